namespace Shell.Tests.Core;

/// <summary>
/// Tests of the boot, the facade, the log file and the dialogs share process-wide state (the
/// configuration record, the manager registry, the log hook, the preference store of the encrypted
/// preferences): they run one after another, apart from every other collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellStatics
{
    public const string Name = "shell statics";
}
