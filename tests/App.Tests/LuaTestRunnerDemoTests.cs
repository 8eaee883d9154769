using App;
using Kelvane;

namespace App.Tests;

/// <summary>The demo game built by the content tool, booted headless, its title screen checked by Lua tests.</summary>
public sealed class LuaTestRunnerDemoTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("lua-test-demo-").FullName;

    public void Dispose()
    {
        Reset();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    private static void Reset()
    {
        LOG.UnregLogHander();
        LogToFile.OnDestory();
        AppConst.ResetToDefaults();
        AppFacade.Reset();
        GameManager.initialize = false;
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Client.sln")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("no Client.sln above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_demo_title_screen_is_built_from_its_prefab_and_its_button_changes_the_text()
    {
        Reset();
        string repo = RepositoryRoot();
        string shipped = Path.Combine(_root, "app", "StreamingAssets");
        var errors = new StringWriter();
        Assert.True(global::Content.ContentTool.Run(["build", Path.Combine(repo, "demo"), shipped], TextWriter.Null, errors) == 0, errors.ToString());
        File.Copy(Path.Combine(repo, "demo", "StreamingAssets", "config.txt"), Path.Combine(shipped, "config.txt"));
        string home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;

        var previous = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        int code;
        try
        {
            code = ClientHost.Run(CommandLine.Parse(["--headless", "--home", home, "--streaming-assets", shipped,
                "--lua-test", Path.Combine(repo, "tests", "App.Tests", "LuaTestRunnerDemo")]));
        }
        finally
        {
            Console.SetOut(previous);
        }
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == 0, output.ToString());
        Assert.Equal("3 passed, 0 failed", lines[^1].TrimEnd('\r'));
    }
}
