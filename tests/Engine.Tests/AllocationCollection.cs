namespace Engine.Tests;

/// <summary>
/// Tests that count the bytes a frame allocates run alone: a runtime stepping in a parallel test would
/// otherwise have its log messages delivered on the measuring thread (every runtime drains the process's
/// log queue at the start of its frame), and those deliveries allocate.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation measurements";
}
