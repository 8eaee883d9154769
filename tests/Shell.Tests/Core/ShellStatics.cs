namespace Shell.Tests.Core;

/// <summary>
/// Tests that change process-wide state (the configuration record, which the boot writes; the log hook
/// and its file; the assert window's texts) run one after another, after every parallel collection.
/// The rest of the shell's state belongs to the runtime, so tests that leave these alone need no collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellStatics
{
    public const string Name = "shell statics";
}
