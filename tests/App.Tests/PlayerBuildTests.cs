using System.Diagnostics;
using System.Text.Json.Nodes;
using DevServer;

namespace App.Tests;

/// <summary>
/// A test of the player build: runs in CI (CI=true) or with FISH_PLAYER_BUILD_TESTS=1, since publishing it
/// takes about a minute; skipped with a message otherwise.
/// </summary>
public sealed class PlayerBuildFactAttribute : FactAttribute
{
    public const string Switch = "FISH_PLAYER_BUILD_TESTS";

    public PlayerBuildFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Switch) != "1" && !NginxProcess.InCI)
        {
            Skip = $"publishes the player build (about a minute): runs in CI, or set {Switch}=1";
        }
    }
}

/// <summary>The player build, published once into a temporary folder for the tests of <see cref="PlayerBuildTests"/>.</summary>
public sealed class PlayerBuild : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("player-build-").FullName;
    private readonly Lazy<string> _client;

    public PlayerBuild()
    {
        _client = new Lazy<string>(Publish);
    }

    /// <summary>The folder of the published client (published on first use).</summary>
    public string Folder => _client.Value;

    public string NewFolder(string name) => Directory.CreateDirectory(Path.Combine(_root, name + "-" + Guid.NewGuid().ToString("N")[..8])).FullName;

    private string Publish()
    {
        string output = Path.Combine(_root, "client");
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { "publish", Path.Combine(ClientState.RepositoryRoot(), "src", "App"), "-p:PublishProfile=Release", "-o", output, "-nologo", "-v", "q" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(10)), "dotnet publish ran over 10 minutes");
        Assert.True(p.ExitCode == 0, "dotnet publish failed:\n" + stdout.Result + stderr.Result);
        Assert.True(File.Exists(Path.Combine(output, "FishClient")), "no FishClient in " + output);
        return output;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// The client players run (compiled natively, the framework trimmed, no development servers), published with the
/// Release profile and run against servers of its own: the demo's screens, a round on a game server, a hot
/// update from an update server. Code the trimmed framework lacks fails here, not on a player's machine.
/// </summary>
public sealed class PlayerBuildTests(PlayerBuild build) : IClassFixture<PlayerBuild>
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private static async Task<(int? Code, string All)> Run(string folder, params string[] args)
    {
        using var client = ClientProcess.In(folder, args);
        int? code = await client.ExitAsync(Patience);
        return (code, client.Output + client.Errors);
    }

    [PlayerBuildFact]
    public async Task Its_demo_screens_pass_their_script_tests_and_it_says_it_has_no_development_servers()
    {
        // the lobby lives on a game server: a player build starts none, so the tests name the one started here
        using var server = GameServerProcess.Start();
        string tests = build.NewFolder("lua-tests");
        string demoTests = Path.Combine(ClientState.RepositoryRoot(), "tests", "App.Tests", "LuaTestRunnerDemo");
        foreach (string name in new[] { "title_test.lua", "lobby_test.lua" })
        {
            File.WriteAllText(Path.Combine(tests, name), "Kelvane.AppConst.SocketAddress = \"127.0.0.1\"\nKelvane.AppConst.SocketPort = " + server.Port + "\n" + File.ReadAllText(Path.Combine(demoTests, name)));
        }
        var (code, all) = await Run(build.Folder, "--headless", "--home", build.NewFolder("home"), "--lua-test", tests);
        Assert.True(code == 0, all);
        Assert.Matches(@"\d+ passed, 0 failed", all);
        Assert.Contains("this build has no development servers", all, StringComparison.Ordinal);
    }

    [PlayerBuildFact]
    public async Task The_shipped_example_script_tests_pass_in_it()
    {
        // the host, modules, platform services, tweens and helpers, called from scripts the way games call them
        string examples = Path.Combine(ClientState.RepositoryRoot(), "tests", "App.Tests", "LuaTestRunnerScripts");
        var (code, all) = await Run(build.Folder, "--headless", "--home", build.NewFolder("home"), "--lua-test", examples);
        Assert.True(code == 0, all);
        Assert.Matches(@"\d+ passed, 0 failed", all);
    }

    [PlayerBuildFact]
    public async Task It_plays_a_round_on_a_separate_game_server()
    {
        using var server = GameServerProcess.Start();
        string tests = build.NewFolder("net-tests");
        string body = File.ReadAllText(Path.Combine(ClientState.RepositoryRoot(), "tests", "App.Tests", "LuaTestRunnerDemo", "net_test.lua"));
        const string Check = "    assert(Kelvane.AppConst.SocketPort > 0, \"no game server to connect to\")";
        Assert.Contains(Check, body, StringComparison.Ordinal);
        // a player build starts no game server: the test names the one it started
        File.WriteAllText(Path.Combine(tests, "net_test.lua"), body.Replace(Check,
            "    Kelvane.AppConst.SocketAddress = \"127.0.0.1\"\n    Kelvane.AppConst.SocketPort = " + server.Port, StringComparison.Ordinal));
        var (code, all) = await Run(build.Folder, "--headless", "--home", build.NewFolder("home"), "--lua-test", tests);
        Assert.True(code == 0, all + "\n" + string.Join("\n", server.Output));
        Assert.Contains("1 passed, 0 failed", all, StringComparison.Ordinal);
    }

    [PlayerBuildFact]
    public async Task Its_first_start_brings_the_content_up_to_date_from_a_separate_update_server()
    {
        await using var server = await UpdateServer.StartAsync(new UpdateServerOptions { UpdateFolder = HotUpdateEndToEndTests.PublishedUpdate });
        // the shipped folder of the build, its configuration pointed at this server
        string shipped = build.NewFolder("StreamingAssets");
        foreach (string file in Directory.GetFiles(Path.Combine(build.Folder, "StreamingAssets")))
        {
            File.Copy(file, Path.Combine(shipped, Path.GetFileName(file)));
        }
        string configFile = Path.Combine(shipped, "config.txt");
        var config = JsonNode.Parse(File.ReadAllText(configFile))!.AsObject();
        config["UpdateUrl"] = server.ReleaseUrl;
        config["CheckStopServerUrl"] = server.ReleaseUrl;
        File.WriteAllText(configFile, config.ToJsonString());

        // the title screen of the update comes a few frames after the scripts' Main
        var (code, all) = await Run(build.Folder, "--headless", "--frames", "60", "--home", build.NewFolder("home"), "--streaming-assets", shipped);
        Assert.True(code == 0, all);
        Assert.True(all.Contains("update finishend 0", StringComparison.Ordinal), all);
        Assert.True(all.Contains("title screen shown (from the update)", StringComparison.Ordinal), all);
    }
}
