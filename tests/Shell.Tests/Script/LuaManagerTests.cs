/*
 * Drives LuaManager through its life: InitStart runs Main.lua and attaches the loop that ticks
 * UpdateBeat, ReloadAll swaps in a new VM, and Close leaves none. Tests that need scripts write
 * them through the fixture before InitStart, because that call reads the entry script; they then
 * advance frames with Step and read results back as Lua globals, where integers arrive as long. A
 * reload or close asked for by a script, and ReloadAllCor from another thread, take effect at a
 * later frame, so those tests check the VM both before and after a Step.
 */
using Engine.Logging;
using Engine.Scene;
using Kelvane;
using Scripting;
using Shell.Tests.Core;

namespace Shell.Tests.Script;

[Collection(ShellStatics.Name)]
public sealed class LuaManagerTests
{
    /// <summary>
    /// Entry script whose counters tell runs apart. `starts` counts executions of the file and
    /// `mainRuns` calls of Main; both build on their old value, so they would reach 2 if a reload
    /// kept the old globals. `frames` grows by one per UpdateBeat tick, and `lastLevel` holds the
    /// last index passed to OnLevelWasLoaded.
    /// </summary>
    private const string CountingMain = """
        starts = (starts or 0) + 1
        frames = 0
        function Main()
            mainRuns = (mainRuns or 0) + 1
            UpdateBeat:Add(function(dt) frames = frames + 1 end)
        end
        function OnLevelWasLoaded(level) lastLevel = level end
        """;

    [Fact]
    public void The_start_runs_Main_and_turns_the_loop_every_frame()
    {
        using var f = new LuaHostFixture();
        f.Script("Main.lua", CountingMain);
        f.Manager.InitStart();

        Assert.Equal(1L, f.Global("mainRuns"));
        Assert.Contains("loader.beZip=False", f.Messages);
        Assert.NotNull(f.Manager.loop);
        f.Step(5);
        // One UpdateBeat tick per stepped frame: five steps give exactly 5, so the loop neither
        // skips a frame nor ticks twice.
        Assert.Equal(5L, f.Global("frames"));
        Assert.True(f.Manager.levelLoaded?.IsAlive);
    }

    [Fact]
    public void The_boot_starts_the_scripts_and_completes_the_start()
    {
        using var f = new ShellFixture();
        var config = ConfigText.Full();
        config["UpdateMode"] = "false";
        config["LuaBundleMode"] = "false";
        f.WriteShipped("config.txt", ConfigText.Json(config));
        // with the update mode off, loose scripts are searched in the persistent folder's "StreamingAssets"
        Directory.CreateDirectory(Path.Combine(f.Persistent, "StreamingAssets"));
        // Main calls a C# helper, so the value "ab" shows both that the script ran and that the
        // Kelvane bindings were registered before it.
        File.WriteAllText(Path.Combine(f.Persistent, "StreamingAssets", "Main.lua"), "function Main() booted = Kelvane.Util.BuildString('a', 'b') end");
        f.Boot();
        f.Step(10);

        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!;
        Assert.Equal("ab", lua.lua!.GetGlobal("booted"));
        var messages = f.Messages.ToList();
        int main = messages.IndexOf("loader.beZip=False");
        int done = messages.IndexOf("GameInitComplete=============================");
        // IndexOf gives -1 for a missing message, so `main >= 0` must be checked too; otherwise a
        // start that never logged the loader line would pass. The joined log is the failure text.
        Assert.True(main >= 0 && done > main, string.Join("\n", messages));
        Assert.True(GameManager.initialize);
    }

    [Fact]
    public void A_missing_or_failing_entry_script_is_logged_and_the_start_still_completes()
    {
        using var f = new LuaHostFixture();
        // No Main.lua has been written, so the file fails to open and then both global functions
        // are missing. Each miss is logged instead of thrown, and the loop is still created.
        f.Manager.InitStart();
        Assert.Contains(f.Shell.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cannot open Main.lua", StringComparison.Ordinal));
        Assert.Contains(f.Messages, m => m.Contains("Lua function Main does not exist", StringComparison.Ordinal));
        Assert.Contains(f.Messages, m => m.Contains("Lua function OnLevelWasLoaded does not exist", StringComparison.Ordinal));
        Assert.NotNull(f.Manager.loop);

        using var g = new LuaHostFixture();
        g.Script("Main.lua", "function Main() error('boom in main') end");
        g.Manager.InitStart();
        // An error inside Main is logged together with a Lua stack traceback, and InitStart goes
        // on to create the loop.
        Assert.Contains(g.Shell.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom in main", StringComparison.Ordinal)
            && e.Message.Contains("stack traceback", StringComparison.Ordinal));
        Assert.NotNull(g.Manager.loop);
    }

    [Fact]
    public void Every_scene_load_calls_OnLevelWasLoaded_with_the_build_index()
    {
        using var f = new LuaHostFixture();
        // Registration order sets the build index: "First" is 0 and "Second" is 1.
        f.Shell.Runtime.Scenes.Register("First", _ => { });
        f.Shell.Runtime.Scenes.Register("Second", _ => { });
        f.Script("Main.lua", CountingMain);
        f.Manager.InitStart();

        f.Shell.Runtime.Scenes.LoadScene(1);
        f.Step();
        Assert.Equal(1L, f.Global("lastLevel"));
        // Going back to index 0 proves that the callback runs again and that zero is passed as a
        // real value, since an unset global would read as null.
        f.Shell.Runtime.Scenes.LoadScene(0);
        f.Step();
        Assert.Equal(0L, f.Global("lastLevel"));
    }

    [Fact]
    public void ReloadAll_runs_Main_again_in_a_fresh_VM_with_a_fresh_loop()
    {
        using var f = new LuaHostFixture();
        f.Script("Main.lua", CountingMain);
        f.Manager.InitStart();
        f.Step(3);
        var oldVm = f.Manager.lua!;
        var oldLoop = f.Manager.loop!;
        // A global that Main.lua does not define; it can only vanish if the globals are really
        // new.
        f.Run("leftover = true");

        f.Manager.ReloadAll();
        f.Step(2);

        Assert.NotSame(oldVm, f.Manager.lua);
        Assert.True(oldVm.IsDisposed);
        Assert.Null(f.Global("leftover"));
        Assert.Equal(1L, f.Global("starts"));
        Assert.Equal(1L, f.Global("mainRuns"));
        // Only the two steps after the reload count. A value of 5 would mean the three earlier
        // frames had carried over.
        Assert.Equal(2L, f.Global("frames"));
        Assert.True(oldLoop.IsDestroyed);
        // The manager object must end up with a single looper; a leftover one would be a second
        // component ticking on the same object.
        Assert.Same(f.Manager.loop, Assert.Single(f.ManagerObject.GetComponents<LuaLooper>()));
        // The loader line is logged once per start, so the first start and the reload make two.
        Assert.Equal(2, f.Messages.Count(m => m == "loader.beZip=False"));
    }

    [Fact]
    public void A_script_that_reloads_or_closes_its_own_VM_gets_it_at_the_next_frame()
    {
        using var f = new LuaHostFixture();
        f.Script("Main.lua", CountingMain);
        f.Manager.InitStart();
        var first = f.Manager.lua!;
        // The script asks for the reload while its own VM is still executing it. Disposing the VM
        // at once would pull it from under the running chunk, so the manager waits, and the
        // assignment to `after` still runs in the old VM.
        f.Run("Kelvane.LuaHelper.GetLuaManager():ReloadAll() after = 'still running'");
        Assert.Same(first, f.Manager.lua);
        Assert.Equal("still running", f.Global("after"));
        f.Step();
        Assert.NotSame(first, f.Manager.lua);
        Assert.True(first.IsDisposed);

        // Close follows the same rule: the VM is still there when Run returns and is gone after
        // the next frame.
        f.Run("Kelvane.LuaHelper.GetLuaManager():Close()");
        Assert.NotNull(f.Manager.lua);
        f.Step();
        Assert.Null(f.Manager.lua);
        Assert.Null(f.Manager.loader);
    }

    [Fact]
    public void ReloadAllCor_from_another_thread_resets_on_the_main_thread()
    {
        using var f = new LuaHostFixture();
        // The dispatcher is what carries work from other threads to the main thread, so it has to
        // be present before the worker makes its request.
        f.ManagerObject.AddComponent<MainThreadDispatcher>();
        f.Script("Main.lua", CountingMain);
        f.Manager.InitStart();
        var first = f.Manager.lua!;
        var manager = f.Manager;
        var worker = new Thread(() => manager.ReloadAllCor());
        worker.Start();
        // Joining first guarantees that the request has been made before the next check. The VM
        // being unchanged then shows that the worker only queued the reset; the Step on this
        // thread carries it out.
        worker.Join();
        Assert.Same(first, f.Manager.lua);
        f.Step();
        Assert.True(first.IsDisposed);
        Assert.Equal(1L, f.Global("mainRuns"));
    }

    [Fact]
    public void Close_leaves_no_VM_and_every_call_becomes_a_no_op()
    {
        using var f = new LuaHostFixture();
        f.Script("Main.lua", CountingMain);
        f.Manager.InitStart();
        var loop = f.Manager.loop!;
        f.Manager.Close();

        Assert.Null(f.Manager.lua);
        Assert.Null(f.Manager.loader);
        // Closing stops the loop but keeps its component, unlike ReloadAll, which destroys the old
        // one.
        Assert.False(loop.IsRunning);
        Assert.False(loop.IsDestroyed);
        f.Manager.CallFunction("Main");
        // With no VM, a call returns the default of its result type: null for the object array, 0
        // for int. Nothing throws, so callers need not check whether the manager is closed.
        Assert.Null(f.Manager.CallFunction("Main", 1, 2));
        Assert.Equal(0, f.Manager.CallFunction<int, int>("Main", 1));
        Assert.Null(f.Manager.GetFunction("Main"));
        Assert.False(f.Manager.IsLuaBundle("lua"));
        f.Manager.LuaGC();
        // Frames must also pass quietly after a close, with the stopped loop still attached to the
        // object.
        f.Step(2);
    }

    [Fact]
    public void CallFunction_calls_by_dotted_name_and_logs_a_miss()
    {
        using var f = new LuaHostFixture();
        f.Manager.InitStart();
        f.Run("""
            Game = { Add = function(a, b) return a + b, 'sum' end, Hello = function(s) return 'hi ' .. s end }
            function Game.Touch() touched = (touched or 0) + 1 end
            function Game.Pair(a, b) pair = a .. ',' .. tostring(b) end
            """);

        f.Manager.CallFunction("Game.Touch");
        Assert.Equal(1L, f.Global("touched"));
        // The untyped call returns all Lua results in an array, and the integer sum 2 + 3 arrives
        // as the long 5L. The typed call below converts the first result and drops the second: 3 +
        // 4.5 gives 7.5 and "sum" is ignored.
        Assert.Equal(new object?[] { 5L, "sum" }, f.Manager.CallFunction("Game.Add", 2, 3));
        Assert.Equal(7.5, f.Manager.CallFunction<double, double, double>("Game.Add", 3, 4.5));
        Assert.Equal("hi you", f.Manager.CallFunction<string, string>("Game.Hello", "you"));
        f.Manager.CallFunctionNoRet("Game.Pair", "x", true);
        Assert.Equal("x,true", f.Global("pair"));

        f.Manager.CallFunction("Game.Nope");
        Assert.Null(f.Manager.CallFunction("Game.Nope", 1));
        // A dotted name whose first table is already missing counts as an ordinary miss, not as an
        // error from indexing nil.
        Assert.Null(f.Manager.CallFunction<int, string>("Nope.Deeper.Still", 1));
        Assert.Equal(0, f.Manager.CallFunction<int, int>("Game.Nope", 1));
        f.Manager.CallFunctionNoRet("Game.Nope", 1, 2);
        Assert.Contains("LuaManager CallFunction func is null funcName = Game.Nope", f.Messages);
        Assert.Contains("LuaManager CallFunction func is null funcName = Nope.Deeper.Still", f.Messages);
        // The no-return variant logs its own text at error level, so the messages of the two
        // methods can be told apart.
        Assert.Contains(f.Shell.Entries, e => e.Level == LogLevel.Error && e.Message == "LuaManager CallFunctionNoRet func is null funcName = Game.Nope");

        // Passing false silences the "does not exist" line. This check has to come before
        // GetFunction, which does log that line, because the message list only grows.
        Assert.Null(f.Manager.GetLuaFunction("Game.Nope", false));
        Assert.DoesNotContain(f.Messages, m => m.Contains("Lua function Game.Nope", StringComparison.Ordinal));
        Assert.Null(f.Manager.GetFunction("Game.Nope"));
        Assert.Contains("Lua function Game.Nope does not exist", f.Messages);

        // a script error reaches the C# caller
        f.Run("function Game.Fail() error('bad call') end");
        // A missing function is only logged, but an error raised inside an existing function is
        // thrown to the C# caller.
        var ex = Assert.Throws<LuaScriptException>(() => f.Manager.CallFunction("Game.Fail"));
        Assert.Contains("bad call", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void DoFile_and_require_read_through_the_loader_and_report_a_missing_file()
    {
        using var f = new LuaHostFixture();
        f.Script("ui/panel/Login.lua", "return { name = 'login' }");
        f.Script("tools/Extra.lua", "extra = (extra or 0) + 1");
        f.Manager.InitStart();

        // Dots in a module name become slashes, so both spellings lead to ui/panel/Login.lua.
        f.Run("viaDots = require('ui.panel.Login').name viaSlashes = require('ui/panel/Login').name");
        Assert.Equal("login", f.Global("viaDots"));
        Assert.Equal("login", f.Global("viaSlashes"));
        f.Manager.DoFile("tools/Extra.lua");
        // DoFile executes the file on each call, with or without the extension, so the counter
        // reaches 2.
        f.Manager.DoFile("tools/Extra");
        Assert.Equal(2L, f.Global("extra"));
        var ex = Assert.Throws<LuaScriptException>(() => f.Manager.DoFile("tools/Missing.lua"));
        Assert.Contains("cannot open tools/Missing.lua", ex.Message, StringComparison.Ordinal);

        f.Run("local ok, err = pcall(require, 'no.such.module') missingError = err");
        // The error from require names the path it tried, with the dots already turned into
        // slashes.
        Assert.Contains("no/such/module.lua", (string)f.Global("missingError")!, StringComparison.Ordinal);
    }

    [Fact]
    public void AddSearchPath_needs_an_absolute_path_and_later_paths_are_searched_after()
    {
        using var f = new LuaHostFixture();
        f.Script("Shared.lua", "return 'data folder'");
        string extra = Path.Combine(f.Shell.Home, "extra");
        Directory.CreateDirectory(extra);
        File.WriteAllText(Path.Combine(extra, "Shared.lua"), "return 'extra folder'");
        File.WriteAllText(Path.Combine(extra, "OnlyExtra.lua"), "return 'only extra'");
        f.Manager.InitStart();
        // The extra folder goes behind the folder the fixture writes to. "Shared" exists in both
        // and comes from the first, while "OnlyExtra" is found only by searching on.
        f.Manager.AddSearchPath(extra);

        f.Run("shared = require('Shared') onlyExtra = require('OnlyExtra')");
        Assert.Equal("data folder", f.Global("shared"));
        Assert.Equal("only extra", f.Global("onlyExtra"));
        // A relative path is refused with an exception in C#; when the call comes from Lua, the
        // same refusal surfaces as an error that pcall can catch.
        Assert.Throws<ArgumentException>(() => f.Manager.AddSearchPath("relative/dir"));
        f.Run("local ok, err = pcall(function() Kelvane.LuaHelper.GetLuaManager():AddSearchPath('rel') end) relError = err");
        Assert.Contains("absolute", (string)f.Global("relError")!, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_the_update_mode_the_scripts_come_from_the_persistent_StreamingAssets_folder()
    {
        using var f = new LuaHostFixture(updateMode: false);
        // The loader and its single search path already exist before InitStart. Paths are kept as
        // patterns with forward slashes, where "?" takes the script name.
        Assert.Equal(new[] { Path.Combine(f.Shell.Persistent, "StreamingAssets").Replace('\\', '/') + "/?.lua" }, f.Manager.loader!.searchPaths);
        f.Script("Main.lua", "function Main() fromPersistent = true end");
        f.Manager.InitStart();
        Assert.Equal(true, f.Global("fromPersistent"));
    }

    [Fact]
    public void Loose_mode_is_not_a_script_bundle()
    {
        using var f = new LuaHostFixture();
        f.Manager.InitStart();
        Assert.False(f.Manager.IsLuaBundle("lua"));
        // Asking again from Lua checks that the result crosses the binding as a real boolean, not
        // as nil.
        f.Run("isBundle = Kelvane.LuaHelper.GetLuaManager():IsLuaBundle('lua')");
        Assert.Equal(false, f.Global("isBundle"));
    }

    [Fact]
    public void Destroying_the_manager_closes_its_VM()
    {
        using var f = new LuaHostFixture();
        f.Manager.InitStart();
        var vm = f.Manager.lua!;
        Component.Destroy(f.Manager);
        // The VM is checked after a frame has passed, which gives the destruction time to take
        // effect.
        f.Step();
        Assert.True(vm.IsDisposed);
    }
}
