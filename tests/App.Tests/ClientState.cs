using Kelvane;

namespace App.Tests;

/// <summary>
/// What the in-process client leaves behind in the process (the configuration record, the log hook and its
/// file, the deployment settings), put back between tests, and the repository the tests read content from.
/// The test assembly runs its classes one after another, so a reset never meets another test's client.
/// </summary>
internal static class ClientState
{
    public static void Reset()
    {
        LOG.UnregLogHander();
        LogToFile.OnDestory();
        AppConst.ResetToDefaults();
        SecuritySettings.Reset();
    }

    /// <summary>The folder of "Client.sln" above the test binaries.</summary>
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Client.sln")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("the repository root (Client.sln) is not above " + AppContext.BaseDirectory);
    }
}
