/*
 * Lays out a small client installation in a temporary folder, starts the client in-process through
 * its command line, and checks exit codes, console text and the log file when the home folder is
 * damaged. The constructor writes the shipped files, each test then puts one bad file into the
 * home, and Run starts the client and hands back what it printed. Console streams and client
 * settings belong to the whole process, so Run restores them after each start, and these tests
 * must not overlap with others that use either.
 */
using System.Text.Json;
using Kelvane;

namespace App.Tests;

/// <summary>Starts that fail, and damaged homes, through the client's own command line.</summary>
public sealed class BootFailureTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("boot-failure-").FullName;
    private readonly string _home;
    private readonly string _shipped;

    public BootFailureTests()
    {
        // Clears static client state that an earlier test class may have left, before this one
        // sets anything up.
        ClientState.Reset();
        _home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
        _shipped = Directory.CreateDirectory(Path.Combine(_root, "app", "StreamingAssets")).FullName;
        // Booleans and ports are strings too, because the dictionary is written out as one flat
        // JSON object of strings.
        var config = new Dictionary<string, string>
        {
            ["Channel"] = "Default", ["ChannelCode"] = "PX0SN10000", ["LuaBundleMode"] = "false", ["UpdateMode"] = "true",
            ["UpdateCheck"] = "false", ["UpdateUrl"] = "http://127.0.0.1:1/u", ["CheckStopServerUrl"] = "http://127.0.0.1:1/u",
            ["GM"] = "false", ["Visitor"] = "false", ["Environment"] = "DEV", ["VersionFlag"] = "TEST",
            ["ExcuteEnvironment"] = "DEFAULT", ["isReleaseEnvironment"] = "false", ["GameIp"] = "127.0.0.1",
            ["GamePort"] = "8888", ["WebIp"] = "127.0.0.1", ["WebPort"] = "80",
        };
        File.WriteAllText(Path.Combine(_shipped, "config.txt"), JsonSerializer.Serialize(config));
        File.WriteAllText(Path.Combine(_shipped, "version.txt"), "list");
        File.WriteAllText(Path.Combine(_shipped, "version_num.txt"), "1");
        File.WriteAllText(Path.Combine(_shipped, "Main.lua"), "function Main() end");
        Directory.CreateDirectory(Path.Combine(_root, "tests"));
        File.WriteAllText(Path.Combine(_root, "tests", "one_test.lua"), "return { one = function() end }");
    }

    public void Dispose()
    {
        // The log file lies under _root, so the reset, which lets go of it, comes before the
        // delete. An IOException only leaves a temporary folder behind and does not fail the test;
        // other exceptions still surface.
        ClientState.Reset();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The extra arguments follow the fixed ones that point the client at this test's folders. If
    /// the client throws, nothing is returned, but the console is still restored.
    /// </summary>
    private (int Code, string Output, string Errors) Run(params string[] extra)
    {
        var previousOut = Console.Out;
        var previousError = Console.Error;
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        int code;
        try
        {
            code = ClientHost.Run(CommandLine.Parse(["--headless", "--home", _home, "--streaming-assets", _shipped, .. extra]));
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousError);
            // Resetting after each start lets a test start the client again and read its log file
            // in between.
            ClientState.Reset();
        }
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void A_start_that_cannot_prepare_its_data_folder_ends_frames_and_lua_test_runs_non_zero()
    {
        // a file where the data folder should be
        File.WriteAllText(Path.Combine(_home, "StreamingAssets"), "in the way");

        // The blocking file stays in place, so both starts below meet the same obstacle.
        var frames = Run("--frames", "60");
        Assert.Equal(GameManager.FailedStartExitCode, frames.Code);
        Assert.Contains("client: the start failed: the data folder ", frames.Errors, StringComparison.Ordinal);

        // In this mode the message is expected on standard output, whereas the frames run reports
        // on standard error.
        var tests = Run("--lua-test", Path.Combine(_root, "tests"));
        Assert.Equal(LuaTestRunner.CannotRunExitCode, tests.Code);
        Assert.Contains("lua-test: the client could not start: the data folder ", tests.Output, StringComparison.Ordinal);
        Assert.Contains("the start failed: the data folder ", File.ReadAllText(Path.Combine(_home, "Log", "output_log.txt")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_preferences_file_with_a_key_twice_is_set_aside_and_the_log_file_says_so()
    {
        // The key "a" appears twice with different values, "x" and "y"; the text is otherwise
        // well-formed JSON.
        File.WriteAllText(Path.Combine(_home, "prefs.json"), "{\"a\": {\"t\": \"s\", \"v\": \"x\"}, \"a\": {\"t\": \"s\", \"v\": \"y\"}}");

        var (code, _, errors) = Run("--frames", "30");

        Assert.True(code == 0, errors);
        string log = File.ReadAllText(Path.Combine(_home, "Log", "output_log.txt"));
        Assert.Contains("prefs: the store file " + Path.Combine(_home, "prefs.json") + " is corrupt", log, StringComparison.Ordinal);
        Assert.Contains("GameInitComplete", log, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_home, "prefs.json.corrupt")));
        // This file inside the home's data folder shows that the start went on past the damaged
        // preferences and prepared its data.
        Assert.True(File.Exists(Path.Combine(_home, "StreamingAssets", "version_remote.txt")));
    }
}
