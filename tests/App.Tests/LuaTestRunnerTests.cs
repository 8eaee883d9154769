/*
 * Runs the client's Lua test mode from end to end and checks its exit code and printed lines. The
 * constructor lays out a temporary home with a configuration file, two small game scripts and an
 * empty test folder; a test writes Lua files with Test, starts the client with Run and reads the
 * summary from the last line. Run works inside this process by swapping the console writer, while
 * the watchdog test starts a real client process. Configuration, time limit and socket target are
 * static, so tests that change them must do so before the run, and state is reset around each
 * test.
 */
using System.Text.Json;
using App;
using Kelvane;

// the client's boot keeps process-wide state (configuration, manager registry): its runs take turns
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace App.Tests;

public sealed class LuaTestRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no two tests share a home, and files written
    /// by one are not found by another.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("lua-test-home-").FullName;
    private readonly string _shipped;
    private readonly string _tests;

    public LuaTestRunnerTests()
    {
        ClientState.Reset();
        _shipped = Directory.CreateDirectory(Path.Combine(_home, "shipped", "StreamingAssets")).FullName;
        _tests = Directory.CreateDirectory(Path.Combine(_home, "tests")).FullName;
        var config = new Dictionary<string, string>
        {
            ["Channel"] = "Default", ["ChannelCode"] = "PX0SN10000", ["LuaBundleMode"] = "false", ["UpdateMode"] = "false",
            ["UpdateCheck"] = "false", ["UpdateUrl"] = "http://127.0.0.1:1/u", ["CheckStopServerUrl"] = "http://127.0.0.1:1/u",
            ["GM"] = "false", ["Visitor"] = "false", ["Environment"] = "DEV", ["VersionFlag"] = "TEST",
            ["ExcuteEnvironment"] = "DEFAULT", ["isReleaseEnvironment"] = "false", ["GameIp"] = "127.0.0.1",
            ["GamePort"] = "8888", ["WebIp"] = "127.0.0.1", ["WebPort"] = "80",
        };
        // The file holds JSON despite its extension. The two game server tests read it back,
        // change some keys and write it again, which must happen before Run because the client
        // reads it while booting.
        File.WriteAllText(Path.Combine(_shipped, "config.txt"), JsonSerializer.Serialize(config));
        // without the update mode, loose scripts are read from the home's "StreamingAssets" folder
        string scripts = Directory.CreateDirectory(Path.Combine(_home, "StreamingAssets")).FullName;
        // Game.started turns true only when the client calls Main, which lets a Lua test prove
        // that the game's scripts were started before the tests. Calc.lua is there to be loaded
        // with require.
        File.WriteAllText(Path.Combine(scripts, "Main.lua"), "Game = { started = false } function Main() Game.started = true end");
        File.WriteAllText(Path.Combine(scripts, "Calc.lua"), "return { add = function(a, b) return a + b end }");
    }

    public void Dispose()
    {
        ClientState.Reset();
        try
        {
            Directory.Delete(_home, true);
        }
        catch (IOException)
        {
        }
    }


    /// <summary>
    /// The path may contain folders, as in "nested/deeper/more_test.lua"; missing ones are created
    /// first because WriteAllText does not create them.
    /// </summary>
    private void Test(string relativePath, string code)
    {
        string path = Path.Combine(_tests, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, code);
    }

    /// <summary>
    /// Runs the client in this process and collects what it prints. Empty lines are dropped and a
    /// trailing carriage return is cut, so lines[^1] is the last line with text on any platform and
    /// can be compared exactly.
    /// </summary>
    private (int Code, string[] Lines) Run(string path)
    {
        var previous = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        int code;
        try
        {
            code = ClientHost.Run(CommandLine.Parse(["--headless", "--home", _home, "--streaming-assets", _shipped, "--lua-test", path]));
        }
        finally
        {
            Console.SetOut(previous);
        }
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());
    }

    [Fact]
    public void Tests_may_wait_for_frames_time_and_conditions()
    {
        // The first function goes through each way of waiting: a number of frames, a single yield,
        // a time and a condition. The other two fail on purpose, one by running out of time and
        // one by passing a number where a function belongs, which gives 1 passed and 2 failed.
        Test("wait_test.lua", """
            return {
                a_waits = function()
                    local n = 0
                    UpdateBeat:Add(function() n = n + 1 end)
                    coroutine.step(3)
                    assert(n >= 3, 'frames stepped: ' .. n)
                    coroutine.yield()
                    coroutine.wait(0.05)
                    waitUntil(function() return n >= 10 end, 5)
                end,
                b_times_out = function() waitUntil(function() return false end, 0.2) end,
                c_bad_predicate = function() waitUntil(42) end,
            }
            """);

        var (code, lines) = Run(_tests);

        Assert.Equal(LuaTestRunner.FailedExitCode, code);
        Assert.Equal("1 passed, 2 failed", lines[^1]);
        string timedOut = Assert.Single(lines, l => l.StartsWith("FAIL wait_test.lua b_times_out: ", StringComparison.Ordinal));
        Assert.Contains("wait_test.lua:11: timed out after 0.2 s", timedOut, StringComparison.Ordinal);
        Assert.Contains(lines, l => l.StartsWith("FAIL wait_test.lua c_bad_predicate: ", StringComparison.Ordinal) && l.Contains("function expected, got number", StringComparison.Ordinal));
    }

    [Fact]
    public void A_test_that_runs_too_long_fails_with_a_clear_line_and_the_next_one_runs()
    {
        // a_forever hands control back on every frame, so the runner gets the chance to stop it.
        // b_after then shows that stopping one test does not end the run.
        Test("slow_test.lua", """
            return {
                a_forever = function() while true do coroutine.step(1) end end,
                b_after = function() end,
            }
            """);
        // The limit is static and would carry over into later tests, so the old value is kept and
        // restored in the finally block.
        var previous = LuaTestRunner.TestTimeLimit;
        LuaTestRunner.TestTimeLimit = TimeSpan.FromSeconds(0.5);
        try
        {
            var (code, lines) = Run(_tests);
            Assert.Equal(LuaTestRunner.FailedExitCode, code);
            Assert.Equal("1 passed, 1 failed", lines[^1]);
            Assert.Contains("FAIL slow_test.lua a_forever: the test ran longer than 0.5 s and was stopped", lines);
        }
        finally
        {
            LuaTestRunner.TestTimeLimit = previous;
        }
    }

    /// <summary>
    /// A test that never gives the frame loop back (an endless loop inside the VM) cannot be stopped by the
    /// limit: the watchdog reports it and ends the run with its own line (a real process: it ends the process).
    /// </summary>
    [Fact]
    public async Task A_test_stuck_inside_the_vm_is_reported_by_the_watchdog_which_ends_the_run()
    {
        // b_spins never yields, so no frame follows it and a check made between frames could not
        // run. The passing test before it shows that earlier results are kept in the summary.
        Test("stuck_test.lua", """
            return {
                a_passes = function() end,
                b_spins = function() while true do end end,
                c_never_runs = function() end,
            }
            """);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var client = new ClientProcess("--headless", "--home", _home, "--streaming-assets", _shipped, "--lua-test", _tests, "--lua-test-limit", "1");
        // The wait is bounded, and a null code means the process had not ended within 60 seconds;
        // the message then carries both of its output streams.
        int? code = await client.ExitAsync(TimeSpan.FromSeconds(60));
        Assert.True(code is not null, "the run did not end:\n" + client.Output + client.Errors);
        var lines = client.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(LuaTestRunner.FailedExitCode, code);
        // The last three lines have a fixed order: the failure of the stuck test, the summary,
        // then the watchdog's own line. With a limit of 1, the failure line names 2 s.
        Assert.Equal(LuaTestRunner.WatchdogLine, lines[^1]);
        Assert.Equal("1 passed, 1 failed", lines[^2]);
        Assert.StartsWith("FAIL stuck_test.lua b_spins: the test did not give the frame loop back within 2 s", lines[^3]);
        // The test after the stuck one is neither run nor reported, so the summary counts two of
        // the three.
        Assert.DoesNotContain(lines, l => l.Contains("c_never_runs", StringComparison.Ordinal));
        // This bound is stricter than the 60 second wait: a run that ends after 50 seconds returns
        // a code but still fails here.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(45), clock.Elapsed.ToString());
    }

    [Fact]
    public void By_default_the_client_starts_its_own_game_server_and_the_Lua_tests_reach_it()
    {
        // no socket target and the built-in update server: the client starts its development servers
        var config = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(_shipped, "config.txt")))!;
        // Both addresses replace the local ones from the constructor. Only with the default
        // address in place does the client start its own servers, which the last assertion
        // confirms from the printed line.
        config["UpdateUrl"] = AppConst.DefaultUpdateUrl;
        config["CheckStopServerUrl"] = AppConst.DefaultUpdateUrl;
        File.WriteAllText(Path.Combine(_shipped, "config.txt"), System.Text.Json.JsonSerializer.Serialize(config));
        var (code, lines) = Run(Path.Combine(ClientState.RepositoryRoot(), "tests", "App.Tests", "LuaTestRunnerNet"));
        Assert.True(code == 0, string.Join("\n", lines));
        Assert.Equal("3 passed, 0 failed", lines[^1]);
        Assert.Contains(lines, l => l.StartsWith("client: development game server on 127.0.0.1:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case names the key exchange twice, as the server's mode and as the client's setting,
    /// and the two must agree. The third value switches TLS on both sides, so the cases cover both
    /// exchanges over plain TCP and the legacy one over TLS.
    /// </summary>
    [Theory]
    [InlineData(global::GameServer.KeyExchangeMode.Legacy, "legacy", "tcp")]
    [InlineData(global::GameServer.KeyExchangeMode.Sound, "sound", "tcp")]
    [InlineData(global::GameServer.KeyExchangeMode.Legacy, "legacy", "tls")]
    public async Task A_Lua_test_plays_against_the_demo_game_server_over_enciphered_frames(global::GameServer.KeyExchangeMode mode, string setting, string transport)
    {
        await using var server = new global::GameServer.DemoGameServer(new global::GameServer.GameServerOptions
        {
            KeyExchangeMode = mode,
            SpawnInterval = TimeSpan.FromMilliseconds(100),
            Tls = transport == "tls",
        });
        // The server may log from other threads while this one is busy inside Run, so the lines go
        // into a concurrent queue. They are shown only if the run fails.
        var serverLog = new System.Collections.Concurrent.ConcurrentQueue<string>();
        server.Logged += serverLog.Enqueue;
        server.Start();
        // the client's setting comes from its configuration, like a deployment's
        var config = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(_shipped, "config.txt")))!;
        config["KeyExchangeMode"] = setting;
        config["GameTransport"] = transport;
        // The pin is written only when the server has one; otherwise the key stays out of the
        // configuration altogether.
        if (server.CertificatePin is { } pin)
        {
            // the scripts' exchange and frames run inside TLS, the server's certificate pinned
            config["GameServerPin"] = pin;
        }
        File.WriteAllText(Path.Combine(_shipped, "config.txt"), System.Text.Json.JsonSerializer.Serialize(config));
        // With a socket target set, the client connects to this server instead of starting its
        // own. The port is read after Start, as the options above do not choose one.
        AppConst.SocketAddress = "127.0.0.1";
        AppConst.SocketPort = server.Port;
        try
        {
            var (code, lines) = Run(Path.Combine(ClientState.RepositoryRoot(), "tests", "App.Tests", "LuaTestRunnerNet"));
            Assert.True(code == 0, string.Join("\n", lines) + "\nserver: " + string.Join("\n", serverLog));
            Assert.Equal("3 passed, 0 failed", lines[^1]);
            // A passing run leaves exactly one protocol error on the server, not zero, and no
            // server error. Changing what the LuaTestRunnerNet scripts send can change this
            // number.
            Assert.Equal(1, server.ProtocolErrors);
            Assert.Equal(0, server.ServerErrors);
        }
        finally
        {
            // These settings and the key are static, so they are cleared even when an assertion
            // fails; otherwise the next test would start with this case's key exchange, transport
            // and key.
            SecuritySettings.Reset();
            GameChannelSettings.Reset();
            UEncrypt.ClearDesKey();
        }
    }

    [Fact]
    public void All_passing_tests_exit_zero_with_the_closing_line()
    {
        Test("calc_test.lua", """
            local calc = require('Calc')
            return {
                adds = function() assert(calc.add(2, 3) == 5) end,
                main_ran = function() assert(Game.started, 'Main did not run') end,
                utility = function() assert(Kelvane.Util.FormatString('1234') == '1,234') end,
            }
            """);
        // The file lies two folders down, so its one test is counted only if the search goes into
        // subfolders: 3 from calc_test.lua and 1 from here make 4.
        Test("nested/deeper/more_test.lua", "return { one = function() end }");
        Test("helper.lua", "error('not a test file: never loaded')");

        var (code, lines) = Run(_tests);

        Assert.Equal(0, code);
        Assert.Equal("4 passed, 0 failed", lines[^1]);
        Assert.DoesNotContain(lines, l => l.StartsWith("FAIL", StringComparison.Ordinal));
    }

    [Fact]
    public void Failures_print_one_line_each_with_file_test_and_traceback_and_exit_non_zero()
    {
        // One test passes and two fail here. The next two files fail as a whole, one by returning
        // a number instead of a table and one by not being valid Lua; each counts as a single
        // failure under the name "(file)", so the total is 1 passed, 4 failed.
        Test("a_test.lua", """
            local function deep() error('expected 3, got 4') end
            return {
                ok = function() end,
                broken = function() deep() end,
                bad_call = function() Kelvane.UEncrypt.DESEncrypt('x', 'short') end,
            }
            """);
        Test("b_test.lua", "return 42");
        Test("c_test.lua", "this is not lua");

        var (code, lines) = Run(_tests);

        Assert.Equal(LuaTestRunner.FailedExitCode, code);
        Assert.Equal("1 passed, 4 failed", lines[^1]);
        string broken = Assert.Single(lines, l => l.StartsWith("FAIL a_test.lua broken: ", StringComparison.Ordinal));
        Assert.Contains("a_test.lua:1: expected 3, got 4", broken, StringComparison.Ordinal);
        Assert.Contains("stack traceback:", broken, StringComparison.Ordinal);
        // Lua calls deep an upvalue because broken captures it from the enclosing file. Its name
        // in the traceback shows that the stack is recorded where the error was raised, not after
        // unwinding.
        Assert.Contains("in upvalue 'deep'", broken, StringComparison.Ordinal);
        // An exception thrown by .NET code reaches the Lua test as an ordinary failure, with its
        // type name kept in the line.
        Assert.Contains(lines, l => l.StartsWith("FAIL a_test.lua bad_call: ", StringComparison.Ordinal) && l.Contains("System.ArgumentException", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("FAIL b_test.lua (file): ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("FAIL c_test.lua (file): ", StringComparison.Ordinal));
        // Counting the lines proves that each failure takes just one, although a traceback
        // normally spans several.
        Assert.Equal(4, lines.Count(l => l.StartsWith("FAIL ", StringComparison.Ordinal)));
    }

    [Fact]
    public void One_file_can_be_given_and_a_missing_path_cannot_run()
    {
        Test("only_test.lua", "return { a = function() end, b = function() error('b fails') end }");
        Test("other_test.lua", "return { c = function() end }");

        // Given a file, the runner leaves its neighbours alone: the total is 2, so the test in
        // other_test.lua was not run.
        var (code, lines) = Run(Path.Combine(_tests, "only_test.lua"));
        Assert.Equal(LuaTestRunner.FailedExitCode, code);
        Assert.Equal("1 passed, 1 failed", lines[^1]);
        Assert.Contains(lines, l => l.StartsWith("FAIL only_test.lua b: ", StringComparison.Ordinal));

        // The constructor's reset covers only the first run, so a second one in the same test
        // needs its own.
        ClientState.Reset();
        var (missing, missingLines) = Run(Path.Combine(_tests, "nothing_here"));
        Assert.Equal(LuaTestRunner.CannotRunExitCode, missing);
        Assert.Contains(missingLines, l => l.StartsWith("lua-test: no such file or folder", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_example_tests_pass()
    {
        string examples = Path.Combine(ClientState.RepositoryRoot(), "tests", "App.Tests", "LuaTestRunnerScripts");
        var (code, lines) = Run(examples);
        Assert.True(code == 0, string.Join("\n", lines));
        // The pattern accepts any number of passed tests, so examples can be added without
        // touching this test.
        Assert.Matches(@"^\d+ passed, 0 failed$", lines[^1]);
    }

    [Fact]
    public async Task Only_regular_files_are_read_and_each_real_folder_is_searched_once()
    {
        // The links below make this one file reachable by several paths, such as
        // real/one_test.lua, again/one_test.lua and real/loop/real/one_test.lua. A summary of 1
        // passed proves that it was run once.
        Test("real/one_test.lua", "return { one = function() end }");
        // a loop back to the top and a second route into the same folder
        Directory.CreateSymbolicLink(Path.Combine(_tests, "real", "loop"), _tests);
        Directory.CreateSymbolicLink(Path.Combine(_tests, "again"), Path.Combine(_tests, "real"));
        // a named pipe nobody writes to: opening it for reading would wait for ever
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_tests, "pipe_test.lua")))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        // The run goes to another thread so that a search that hangs on the pipe or the loop fails
        // after 60 seconds instead of blocking the whole test run. The later await fetches the
        // result and passes on any exception.
        var run = Task.Run(() => Run(_tests));
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))));
        var (code, lines) = await run;

        Assert.Equal(0, code);
        Assert.Equal("1 passed, 0 failed", lines[^1]);
        // The pipe is named in the output but not counted as a failure, so the exit code stays 0.
        Assert.Contains(lines, l => l.Contains("pipe_test.lua is not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_without_tests_says_so_and_cannot_run()
    {
        // The folder is not empty, but helper.lua does not have the _test.lua ending and so is not
        // a test. The exit code is the same as for a missing path; only the message tells the two
        // apart.
        Test("helper.lua", "return {}");
        var (code, lines) = Run(_tests);
        Assert.Equal(LuaTestRunner.CannotRunExitCode, code);
        Assert.StartsWith("lua-test: no tests found under ", lines[^1], StringComparison.Ordinal);
    }
}
