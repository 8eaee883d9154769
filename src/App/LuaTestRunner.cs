using Engine.Application;
using Engine.Core;
using Engine.Logging;
using Kelvane;
using Scripting;

namespace App;

/// <summary>
/// The game developers' Lua test runner (<c>--lua-test PATH</c>): once the client has booted and its
/// scripts run, every file ending in "_test.lua" under PATH (a folder, searched at every level, or one
/// file) is loaded in the game's VM. A test file returns a table of functions; each function is one
/// test, run in name order, and fails when it raises an error. Every failure prints one line (file,
/// test name, error with its traceback); the closing line is "N passed, N failed". The exit code is 0
/// only when no test failed; 2 when nothing could run (no such path, no tests found, no scripts).
/// Each test runs as a coroutine stepped by the frame loop, so it may wait with <c>coroutine.wait</c>,
/// <c>coroutine.step</c>, <c>coroutine.yield</c> or the global <c>waitUntil(predicate, seconds)</c>;
/// one that runs longer than <see cref="TestTimeLimit"/> fails. A test that never gives the frame loop back
/// (an endless loop, a native call that does not return) is caught by a watchdog thread: after the limit and
/// <see cref="WatchdogGrace"/> it prints the test's failure, the closing line and its own line, and ends the
/// process with <see cref="FailedExitCode"/>.
/// </summary>
public static class LuaTestRunner
{
    public const string TestSuffix = "_test.lua";

    /// <summary>Exit code when the tests ran and at least one failed.</summary>
    public const int FailedExitCode = 1;

    /// <summary>Exit code when the tests could not run (no such path, no tests found, the scripts never started).</summary>
    public const int CannotRunExitCode = 2;

    /// <summary>Frames the boot may take before the tests give up waiting for the scripts.</summary>
    public const int MaxBootFrames = 3000;

    /// <summary>
    /// The boot waits for the update server (the update check runs before the scripts): after
    /// <see cref="MaxBootFrames"/> frames it goes on stepping, a millisecond apart, until this much time has passed.
    /// </summary>
    public static readonly TimeSpan BootPatience = TimeSpan.FromSeconds(60);

    /// <summary>True while a boot that has stepped <paramref name="frame"/> frames since <paramref name="since"/> may go on waiting.</summary>
    public static bool KeepBooting(int frame, System.Diagnostics.Stopwatch since)
    {
        if (frame < MaxBootFrames)
        {
            return true;
        }
        if (since.Elapsed >= BootPatience)
        {
            return false;
        }
        Thread.Sleep(1);
        return true;
    }

    /// <summary>The longest a test may run (frames stepped while it waits included).</summary>
    public static TimeSpan TestTimeLimit { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>How long past <see cref="TestTimeLimit"/> the watchdog waits for a stuck test before it ends the run.</summary>
    public static TimeSpan WatchdogGrace => TimeSpan.FromSeconds(Math.Clamp(TestTimeLimit.TotalSeconds / 10, 1, 10));

    /// <summary>The watchdog's own last line.</summary>
    public const string WatchdogLine = "lua-test: the watchdog ended the run: a test did not give the frame loop back";

    /// <summary>How long the watchdog lets the process end in order before it kills it.</summary>
    private static readonly TimeSpan ExitGrace = TimeSpan.FromSeconds(5);

    // the test starter: runs a test function as a coroutine and records how it ended; also defines waitUntil
    private const string Harness = """
        local clock = LuaTestClock
        LuaTestClock = nil
        local traceback, xpcall, tostring, type, error = debug.traceback, xpcall, tostring, type, error
        local start, step, stop = coroutine.start, coroutine.step, coroutine.stop
        function waitUntil(predicate, seconds)
          if type(predicate) ~= "function" then
            error("bad argument #1 to 'waitUntil' (function expected, got " .. type(predicate) .. ")", 2)
          end
          seconds = seconds or 10
          local deadline = clock() + seconds
          while not predicate() do
            if clock() >= deadline then
              error("timed out after " .. tostring(seconds) .. " s", 2)
            end
            step(1)
          end
        end
        return function(fn)
          local state = {}
          state.co = start(function()
            local ok, err = xpcall(fn, traceback)
            if not ok then state.err = tostring(err) end
            state.done = true
          end)
          state.stop = function() stop(state.co) end
          return state
        end
        """;

    public static int Run(Runtime runtime, string path, TextWriter? output = null)
    {
        var @out = output ?? Console.Out;
        string full = Path.GetFullPath(path);
        var files = TestFiles(full, @out);
        if (files is null)
        {
            @out.WriteLine($"lua-test: no such file or folder {full}");
            return CannotRunExitCode;
        }
        if (files.Count == 0)
        {
            @out.WriteLine($"lua-test: no tests found under {full} (no regular file ending in {TestSuffix})");
            return CannotRunExitCode;
        }
        var lua = Boot(runtime);
        if (lua is null)
        {
            @out.WriteLine(runtime.Application.FatalError is { } reason
                ? $"lua-test: the client could not start: {reason}"
                : ScriptErrors.For(runtime).Fatal is { } error
                    ? $"lua-test: {error.Headline}: {error.Message}"
                : runtime.Application.IsQuitting
                    ? "lua-test: the client quit before its scripts started"
                    : $"lua-test: the scripts did not start within {MaxBootFrames} frames and {BootPatience.TotalSeconds:0} s");
            return CannotRunExitCode;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        lua.RegisterFunction("LuaTestClock", s => s.Push(clock.Elapsed.TotalSeconds));
        using var starter = lua.Load(Harness, "=lua-test").CallWithResults()[0] as LuaFunction
            ?? throw new InvalidOperationException("the test harness did not load");
        var counts = new Counts();
        foreach (string file in files)
        {
            string shown = Path.GetRelativePath(File.Exists(full) ? Path.GetDirectoryName(full)! : full, file).Replace('\\', '/');
            RunFile(runtime, lua, starter, file, shown, @out, counts);
            lua.DrainReleases();
        }
        int passed = counts.Passed, failed = counts.Failed;
        @out.WriteLine($"{passed} passed, {failed} failed");
        @out.Flush();
        return failed == 0 ? 0 : FailedExitCode;
    }

    /// <summary>
    /// The test files under <paramref name="path"/> in path order; null when the path does not exist.
    /// Only regular files count (a named pipe or a device would block the run or never end), and each
    /// real folder is searched once however many links lead to it, so a link loop ends.
    /// </summary>
    public static List<string>? TestFiles(string path, TextWriter? skipped = null)
    {
        if (File.Exists(path))
        {
            if (RegularFile.Is(path))
            {
                return [path];
            }
            skipped?.WriteLine($"lua-test: {path} is not a regular file; not read");
            return [];
        }
        if (!Directory.Exists(path))
        {
            return null;
        }
        var found = new List<string>();
        var searched = new HashSet<string>(StringComparer.Ordinal);
        var folders = new Stack<string>();
        folders.Push(path);
        while (folders.Count > 0)
        {
            string folder = folders.Pop();
            if (!searched.Add(RealPaths.Resolve(folder)))
            {
                continue;
            }
            string[] entries;
            try
            {
                entries = Directory.GetFileSystemEntries(folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                skipped?.WriteLine($"lua-test: cannot search {folder}: {ex.Message}");
                continue;
            }
            Array.Sort(entries, StringComparer.Ordinal);
            for (int k = entries.Length - 1; k >= 0; k--)
            {
                string entry = entries[k];
                if (Directory.Exists(entry))
                {
                    folders.Push(entry);
                }
                else if (entry.EndsWith(TestSuffix, StringComparison.Ordinal))
                {
                    if (RegularFile.Is(entry))
                    {
                        found.Add(entry);
                    }
                    else
                    {
                        skipped?.WriteLine($"lua-test: {entry} is not a regular file; not read");
                    }
                }
            }
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>True once the boot has run the scripts' <c>Main</c> (the start is complete and the VM is open).</summary>
    public static bool ScriptsStarted(Runtime runtime)
    {
        return GameManager.IsInitialized(runtime) && AppFacade.For(runtime).GetManager<LuaManager>(ManagerName.Lua)?.lua is not null
            && ScriptErrors.For(runtime).Fatal is null;
    }

    /// <summary>Steps the frame loop until the Lua host has started its scripts; the VM, or none.</summary>
    private static LuaState? Boot(Runtime runtime)
    {
        var since = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 0; KeepBooting(frame, since); frame++)
        {
            var facade = AppFacade.For(runtime);
            if (GameManager.IsInitialized(runtime) && ScriptErrors.For(runtime).Fatal is not null)
            {
                // the start stopped on a script error: there is nothing to test against
                return null;
            }
            if (GameManager.IsInitialized(runtime) && facade.GetManager<LuaManager>(ManagerName.Lua)?.lua is { } vm)
            {
                // one more frame so the scripts' first frame has run
                runtime.Step();
                return facade.GetManager<LuaManager>(ManagerName.Lua)?.lua ?? vm;
            }
            if (runtime.Application.IsQuitting || runtime.Application.FatalError is not null)
            {
                return null;
            }
            runtime.Step();
        }
        return null;
    }

    private static void RunFile(Runtime runtime, LuaState lua, LuaFunction starter, string file, string shown, TextWriter @out, Counts counts)
    {
        LuaTable? suite = null;
        try
        {
            using var chunk = lua.Load(File.ReadAllText(file), "@" + shown);
            object?[] results = chunk.CallWithResults();
            suite = results.Length > 0 ? results[0] as LuaTable : null;
            foreach (object? extra in results.Skip(1))
            {
                (extra as IDisposable)?.Dispose();
            }
            if (suite is null)
            {
                (results.Length > 0 ? results[0] as IDisposable : null)?.Dispose();
                Fail(@out, shown, "(file)", "the file does not return a table of test functions", counts);
                return;
            }
        }
        catch (Exception ex) when (ex is LuaScriptException or IOException or UnauthorizedAccessException)
        {
            Fail(@out, shown, "(file)", ex is LuaScriptException lse ? lse.LuaTraceback : ex.Message, counts);
            return;
        }
        using (suite)
        {
            var tests = new List<(string Name, LuaFunction Function)>();
            foreach (var (key, value) in suite.ToList())
            {
                if (value is LuaFunction fn && key is string name)
                {
                    tests.Add((name, fn));
                }
                else
                {
                    (value as IDisposable)?.Dispose();
                }
            }
            foreach (var (name, fn) in tests.OrderBy(t => t.Name, StringComparer.Ordinal))
            {
                using (fn)
                {
                    try
                    {
                        string? error;
                        using (Watchdog.Start(@out, shown, name, counts))
                        {
                            error = RunTest(runtime, starter, fn);
                        }
                        if (error is null)
                        {
                            counts.Passed++;
                        }
                        else
                        {
                            Fail(@out, shown, name, error, counts);
                        }
                    }
                    catch (LuaScriptException ex)
                    {
                        Fail(@out, shown, name, ex.LuaTraceback, counts);
                    }
                    catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException)
                    {
                        Fail(@out, shown, name, ex.GetType().FullName + ": " + ex.Message, counts);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Starts the test as a coroutine and steps frames until it ends; its error text, or none when it passed.
    /// A test still running after <see cref="TestTimeLimit"/> is stopped and fails.
    /// </summary>
    private static string? RunTest(Runtime runtime, LuaFunction starter, LuaFunction test)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var state = starter.CallWithResults(test)[0] as LuaTable
            ?? throw new InvalidOperationException("the test harness returned no state");
        while (state["done"] is not true)
        {
            if (clock.Elapsed > TestTimeLimit)
            {
                using (var stop = state.GetFunction("stop"))
                {
                    stop?.Call();
                }
                return $"the test ran longer than {TestTimeLimit.TotalSeconds:0.###} s and was stopped";
            }
            if (runtime.Application.IsQuitting)
            {
                return "the client quit while the test was running";
            }
            double frameStart = clock.Elapsed.TotalSeconds;
            runtime.Step();
            // on the real clock: a frame takes at least a millisecond, so waiting tests do not spin the machine
            if (clock.Elapsed.TotalSeconds - frameStart < 0.001)
            {
                Thread.Sleep(1);
            }
        }
        return state["err"] as string;
    }

    private static void Fail(TextWriter @out, string file, string test, string error, Counts counts)
    {
        counts.Failed++;
        // one line per failure: the traceback's lines are joined
        string line = string.Join(" | ", error.Replace("\r", "", StringComparison.Ordinal).Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0));
        lock (@out)
        {
            @out.WriteLine($"FAIL {file} {test}: {line}");
        }
        Log.Info($"lua-test FAIL {file} {test}");
    }

    /// <summary>The tests passed and failed so far (the watchdog reads them from its own thread).</summary>
    private sealed class Counts
    {
        public volatile int Passed;
        public volatile int Failed;
    }

    /// <summary>
    /// Waits on a thread of its own while one test runs. When the test has neither ended nor been stopped by
    /// the limit after <see cref="TestTimeLimit"/> + <see cref="WatchdogGrace"/>, the main thread is stuck: the
    /// watchdog reports the test and ends the process (killing it when an orderly exit does not end it).
    /// </summary>
    private sealed class Watchdog : IDisposable
    {
        private readonly object _gate = new();
        private bool _done;

        private Watchdog()
        {
        }

        public static Watchdog Start(TextWriter @out, string file, string test, Counts counts)
        {
            var dog = new Watchdog();
            var wait = TestTimeLimit + WatchdogGrace;
            var thread = new Thread(() =>
            {
                if (dog.WaitDone(wait))
                {
                    return;
                }
                lock (@out)
                {
                    @out.WriteLine($"FAIL {file} {test}: the test did not give the frame loop back within {wait.TotalSeconds:0.###} s (an endless loop or a native call that does not return)");
                    @out.WriteLine($"{counts.Passed} passed, {counts.Failed + 1} failed");
                    @out.WriteLine(WatchdogLine);
                    @out.Flush();
                }
                var killer = new Thread(() =>
                {
                    Thread.Sleep(ExitGrace);
                    System.Diagnostics.Process.GetCurrentProcess().Kill();
                }) { IsBackground = true, Name = "lua-test watchdog kill" };
                killer.Start();
                Environment.Exit(FailedExitCode);
            }) { IsBackground = true, Name = "lua-test watchdog" };
            thread.Start();
            return dog;
        }

        public void Dispose()
        {
            lock (_gate)
            {
                _done = true;
                Monitor.PulseAll(_gate);
            }
        }

        private bool WaitDone(TimeSpan wait)
        {
            var until = DateTime.UtcNow + wait;
            lock (_gate)
            {
                while (!_done)
                {
                    var left = until - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero)
                    {
                        return false;
                    }
                    Monitor.Wait(_gate, left);
                }
                return true;
            }
        }
    }
}
