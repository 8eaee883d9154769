/*
 * Runs small Lua scripts through the fixture, lets them fail while loading, in Main or in a frame
 * update, and checks two sides of the result: what ScriptErrors has recorded and which mode
 * ScriptErrorView reports. InitStart makes the first start and ResetLua a later one with the
 * scripts as they are by then. An error that stops the start becomes Errors.Fatal, while one
 * raised afterwards goes into the grouped Errors list. The view settings and the assert switch are
 * static, so a test that changes them affects whatever runs next until they are put back.
 */
using Engine.Input;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.Platform;

/// <summary>
/// Script errors on the screen: the error screen when the start stops on one (message, file:line, the lines
/// around it, traceback; copy, reload), the overlay for later ones grouped by message, the log file's
/// grouped lines, the player's plain notice, the testers' assert window instead of both, and reloading a
/// loose module in place while the game runs.
/// </summary>
[Collection(ShellStatics.Name)]
public sealed class ScriptErrorViewTests : IDisposable
{
    private readonly LuaHostFixture _f = new(updateMode: false);

    public ScriptErrorViewTests()
    {
        LOG.RegLogHander(true);
    }

    /// <summary>
    /// ScriptErrorSettings is static, so without the reset a View set to Player in one test would
    /// carry over into the next.
    /// </summary>
    public void Dispose()
    {
        ScriptErrorSettings.Reset();
        _f.Dispose();
    }

    private ScriptErrors Errors => ScriptErrors.For(_f.Shell.Runtime);

    /// <summary>
    /// Steps one frame before it reads the mode, so a call is not a pure read: update handlers run
    /// once more, and a frame count in a test has to include it.
    /// </summary>
    private string Showing()
    {
        _f.Step();
        return ScriptErrorView.Of(_f.Shell.Runtime)?.Showing ?? "no view";
    }

    /// <summary>
    /// A prefix before the location is skipped, so "coroutine error: game/Flow.lua:7: boom" gives
    /// "game/Flow.lua" and 7. For a failed module load the location after the module's name counts.
    /// A chunk without a file, or a message without a location, gives null and 0.
    /// </summary>
    public static TheoryData<string, string?, int> Locations => new()
    {
        { "ui/Lobby.lua:42: attempt to index a nil value (global 'x')", "ui/Lobby.lua", 42 },
        { "coroutine error: game/Flow.lua:7: boom", "game/Flow.lua", 7 },
        { "error loading module 'ui/TitlePanel': ui/TitlePanel.lua:9: unexpected symbol near '='", "ui/TitlePanel.lua", 9 },
        { "live reload: ui/A.lua:12: '=' expected near 'x'", "ui/A.lua", 12 },
        { "[string \"chunk\"]:3: no file here", null, 0 },
        { "Main.lua defines no function Main", null, 0 },
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void An_error_names_its_file_and_line(string message, string? file, int line)
    {
        Assert.Equal((file, line), ScriptError.Locate(message));
    }

    [Fact]
    public void A_syntax_error_in_a_module_stops_the_start_on_the_error_screen_and_a_reload_after_the_fix_starts_the_game()
    {
        _f.Script("Main.lua", "require('ui/Broken')\nfunction Main() started = true end");
        _f.Script("ui/Broken.lua", "local a = 1\nlocal b = 2\nfunction f()\n  return a = b\nend\nlocal c = 3\n");
        _f.Manager.InitStart();

        var fatal = Errors.Fatal;
        Assert.NotNull(fatal);
        Assert.Equal("The scripts did not start: Main.lua did not load", fatal.Headline);
        Assert.Equal(("ui/Broken.lua", 4), (fatal.File, fatal.Line));
        Assert.Contains("ui/Broken.lua:4:", fatal.Message, StringComparison.Ordinal);
        Assert.Contains((4, "  return a = b"), fatal.Source);
        Assert.Equal(1, fatal.Source[0].Number);
        Assert.True(_f.Manager.StartFailedWithError);
        Assert.Equal("screen", Showing());

        // C copies message, location, source lines and traceback
        InputState.For(_f.Shell.Runtime).TapKey(Key.C);
        // The frame stepped in here is the one that handles the key, so the clipboard may be read
        // only after it.
        Assert.Equal("screen", Showing());
        string copied = _f.Shell.Runtime.Application.Clipboard.GetText();
        Assert.Contains("ui/Broken.lua:4:", copied, StringComparison.Ordinal);
        Assert.Contains(">    4    return a = b", copied, StringComparison.Ordinal);
        Assert.Contains("stack traceback:", copied, StringComparison.Ordinal);

        // fixed, R starts the scripts again and the screen goes
        _f.Script("ui/Broken.lua", "local a = 1\nlocal b = 2\nfunction f()\n  return a + b\nend\n");
        InputState.For(_f.Shell.Runtime).TapKey(Key.R);
        _f.Step(2);
        Assert.Null(Errors.Fatal);
        // Main sets this global, so it shows that Main really ran and not just that the error was
        // cleared.
        Assert.Equal(true, _f.Global("started"));
        Assert.Equal("none", Showing());
    }

    [Fact]
    public void Main_missing_or_failing_stops_the_start_too()
    {
        // The file loads without error but defines no Main, which is a failure of its own with its
        // own headline.
        _f.Script("Main.lua", "x = 1");
        _f.Manager.InitStart();
        Assert.Equal("The scripts did not start: no function Main", Errors.Fatal?.Headline);

        _f.Script("Main.lua", "function Main()\n  local t = nil\n  return t.x\nend");
        _f.Manager.ResetLua();
        Assert.Equal("The scripts did not start: Main() raised an error", Errors.Fatal?.Headline);
        Assert.Equal(("Main.lua", 3), (Errors.Fatal!.File, Errors.Fatal.Line));
    }

    [Fact]
    public void A_later_error_shows_the_overlay_grouped_and_the_log_file_groups_its_repeats()
    {
        _f.Script("Main.lua", """
            function Main()
              UpdateBeat:Add(function()
                local t = nil
                return t.x
              end)
            end
            """);
        _f.Manager.InitStart();
        Assert.Null(Errors.Fatal);
        // These 24 frames and the one inside Showing make the 25 errors counted below.
        _f.Step(24);

        Assert.Equal("overlay", Showing());
        var error = Assert.Single(Errors.Errors);
        Assert.Equal(25, error.Count);
        Assert.Equal(("Main.lua", 4), (error.File, error.Line));
        Assert.Equal(25, Errors.Total);

        // the log file: the first in full, then "(×10)" and "(×20)"... only at powers of ten, then the total
        LogToFile.OnDestory();
        var lines = _f.Shell.LogFileMessagesAfterClose();
        string first = error.Message;
        Assert.Single(lines, l => l == first);
        // Of 25 repeats only the tenth gets a line of its own: 20 is no power of ten and 100 is
        // not reached. The total follows as the second and last count line.
        Assert.Equal(["(×10) " + first, "(×25 in all) " + first], lines.Where(l => l.StartsWith("(×", StringComparison.Ordinal)));
        // Blank lines and those of a traceback are left out; the others must start with a level in
        // brackets followed by a four-digit year.
        Assert.All(File.ReadAllLines(_f.Shell.LogFile).Where(l => l.Length > 0 && !l.StartsWith('\t') && !l.StartsWith("stack traceback", StringComparison.Ordinal)),
            l => Assert.Matches(@"^\[(Info|Warning|Error|Assert|Exception)\]\d{4}-", l));

        // a click opens the detail view; Escape closes it
        ScriptErrorView.Of(_f.Shell.Runtime)!.OpenDetails();
        Assert.Equal("detail", Showing());
        InputState.For(_f.Shell.Runtime).TapKey(Key.Escape);
        // The frame that takes the Escape key still reports the detail view, and the overlay is
        // back one frame later.
        Assert.Equal("detail", Showing());
        Assert.Equal("overlay", Showing());
    }

    [Fact]
    public void The_player_sees_a_plain_notice_and_the_testers_assert_window_shows_errors_alone()
    {
        // For a player an error in a running game shows nothing, and only a failed start brings up
        // the notice.
        ScriptErrorSettings.View = ScriptErrorSettings.Player;
        _f.Script("Main.lua", "function Main() UpdateBeat:Add(function() error('later') end) end");
        _f.Manager.InitStart();
        Assert.Equal("none", Showing());
        _f.Script("Main.lua", "function Main( end");
        _f.Manager.ResetLua();
        Assert.Equal("notice", Showing());

        // with the testers' window on, it alone shows the error (once), not the developer's screen as well
        ScriptErrorSettings.View = ScriptErrorSettings.Developer;
        AppConst.showAssertDialog = true;
        _f.Manager.ResetLua();
        Assert.Equal("none", Showing());
        Assert.Single(AssertDialog.PendingTexts, t => t.Contains("Main.lua:1:", StringComparison.Ordinal));
        AppConst.showAssertDialog = false;
        AssertDialog.Clear();
        // The failed start is still recorded, so switching the testers' window off brings the
        // error screen back without another restart.
        Assert.Equal("screen", Showing());
    }

    [Fact]
    public void A_saved_module_is_reloaded_in_place_a_broken_one_keeps_the_old_code_and_the_fix_recovers()
    {
        string folder = Path.Combine(_f.Shell.Home, "live");
        Directory.CreateDirectory(Path.Combine(folder, "ui"));
        File.WriteAllText(Path.Combine(folder, "Main.lua"), "require('ui/Counter')\nfunction Main() UpdateBeat:Add(function() Counter.Tick() end) end");
        string counter = Path.Combine(folder, "ui", "Counter.lua");
        File.WriteAllText(counter, "Counter = {}\nCounter.step = 1\nfunction Counter.Tick() Counter.total = (Counter.total or 0) + Counter.step end\nreturn Counter");
        var live = LiveScripts.For(_f.Shell.Runtime);
        live.Watch(folder);
        // The folder is watched before this restart, so Main and Counter are loaded from it.
        _f.Manager.ResetLua();
        _f.Step(3);
        // Three frames at step 1. Lua integers arrive as long, hence 3L.
        Assert.Equal(3L, _f.Global("Counter.total"));
        // A second reference to the module's table, to show later that the reload changed that
        // table and did not put a new one in its place.
        _f.Run("held = Counter");

        // a new step: the table the game holds gets the new code and value, and keeps what it stored
        File.WriteAllText(counter, "Counter = {}\nCounter.step = 10\nfunction Counter.Tick() Counter.total = (Counter.total or 0) + Counter.step end\nfunction Counter.OnReload(m) m.reloaded = true end\nreturn Counter");
        Assert.True(live.Reload("ui/Counter.lua"));
        _f.Step(2);
        // The stored 3 plus two frames at step 10 gives 23; a fresh table would have given 20.
        Assert.Equal(23L, _f.Global("Counter.total"));
        Assert.Equal(true, _f.Global("held.reloaded"));
        _f.Run("same = held == Counter");
        Assert.Equal(true, _f.Global("same"));

        // broken: the overlay says where, the old code goes on
        File.WriteAllText(counter, "Counter = {}\nfunction Counter.Tick( Counter.total = 0 end\nreturn Counter");
        Assert.False(live.Reload("ui/Counter.lua"));
        Assert.Equal("overlay", Showing());
        var error = Assert.Single(Errors.Errors);
        Assert.Equal(("ui/Counter.lua", 2), (error.File, error.Line));
        Assert.StartsWith(LiveScripts.FailurePrefix, error.Message, StringComparison.Ordinal);
        // Read only now because Showing has just stepped a frame with the old code, which added
        // another 10.
        long total = (long)_f.Global("Counter.total")!;
        _f.Step(2);
        // Two more frames at the old step of 10: the file that failed to parse changed neither the
        // function nor the total.
        Assert.Equal(total + 20, _f.Global("Counter.total"));

        // fixed: it runs, and its errors go
        File.WriteAllText(counter, "Counter = {}\nCounter.step = 100\nfunction Counter.Tick() Counter.total = (Counter.total or 0) + Counter.step end\nreturn Counter");
        Assert.True(live.Reload("ui/Counter.lua"));
        _f.Step(1);
        Assert.Equal(total + 20 + 100, _f.Global("Counter.total"));
        // A successful reload of the module also removes the errors recorded for it, so the
        // overlay goes.
        Assert.Empty(Errors.Errors);
        Assert.Equal("none", Showing());
    }
}
