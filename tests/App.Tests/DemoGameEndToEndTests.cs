using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using App;
using Engine.Application;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Kelvane;

namespace App.Tests;

/// <summary>
/// The demo game played through, headless on the test clock, by pointer events alone, against the game server
/// the client starts in-process: title, sign-in, lobby, a served table, back to the lobby, quit.
/// </summary>
public sealed class DemoGameEndToEndTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("demo-e2e-").FullName;
    private readonly ConcurrentQueue<string> _errors = new();

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public DemoGameEndToEndTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _output = output;
        Log.ReceivedThreaded += Record;
    }

    public void Dispose()
    {
        Log.ReceivedThreaded -= Record;
        ClientState.Reset();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    private void Record(LogEntry entry)
    {
        if (entry.Level is LogLevel.Error or LogLevel.Assert or LogLevel.Exception)
        {
            _errors.Enqueue(entry.Message);
        }
    }

    /// <summary>The client runs on the test clock, faster than the wall's: the game server takes its hit claims unchecked.</summary>
    private static readonly string[] OnTestClock = ["--no-hit-check"];

    private static object? Lua(string expression)
    {
        var lua = LuaHelper.GetLuaManager()!.lua!;
        var r = lua.DoString("__value = " + expression, "=test");
        Assert.True(r.Ok, r.Error);
        return lua.GetGlobal("__value");
    }

    private static long Number(string expression) => Convert.ToInt64(Lua(expression), System.Globalization.CultureInfo.InvariantCulture);
    private (string Shipped, string Home, string Update) BuildDemo() => PublishedDemo.Build(_root);

    private static Runtime Boot(string shipped, string home) => PublishedDemo.Boot(shipped, home);

    private static bool StepUntil(Runtime runtime, Func<bool> done, int frames) => PublishedDemo.StepUntil(runtime, done, frames);

    /// <summary>
    /// Steps, a few milliseconds apart, until done or 20 s have passed: for what waits on servers, whose clock is
    /// the wall's (the flow's own time-outs count the test clock, so the tests lengthen them).
    /// </summary>
    private static bool StepUntilServed(Runtime runtime, Func<bool> done)
    {
        LuaHelper.GetLuaManager()!.lua!.DoString("Flow.waitSeconds = 120", "=test");
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && wall.Elapsed < TimeSpan.FromSeconds(20))
        {
            runtime.Step();
            Thread.Sleep(5);
        }
        return done();
    }
    private static void Click(Runtime runtime, string path) => PublishedDemo.Click(runtime, path);

    /// <summary>
    /// The screen point of the first served fish well inside the table and clear of the HUD's buttons (a press
    /// there is the button's, not a shot), or null while none is.
    /// </summary>
    private static Vector2? AimPoint(Camera camera)
    {
        var lua = LuaHelper.GetLuaManager()!.lua!;
        var r = lua.DoString(
            "__aims = {}; for _, rec in pairs(FishTable.fish) do local p = rec.obj.transform.position; " +
            "if rec.obj.activeSelf and math.abs(p.x) < 8 and p.y > -3 and p.y < 4.5 then __aims[#__aims + 1] = p.x; __aims[#__aims + 1] = p.y end end", "=aim");
        Assert.True(r.Ok, r.Error);
        var button = SceneObject.Find("TableHud/LobbyButton")?.GetComponent<UIRectangle>();
        long count = Number("#__aims");
        for (int i = 1; i < count; i += 2)
        {
            var world = new Vector3(Convert.ToSingle(Lua($"__aims[{i}]"), CultureInfo.InvariantCulture), Convert.ToSingle(Lua($"__aims[{i + 1}]"), CultureInfo.InvariantCulture), 0);
            var screen3 = camera.WorldToScreenPoint(world);
            var screen = new Vector2(screen3.X, screen3.Y);
            if (button is null || !UIConversions.RectangleContainsScreenPoint(button, screen, null))
            {
                return screen;
            }
        }
        return null;
    }

    [Fact]
    public void Title_sign_in_lobby_a_served_table_and_back_by_pointer_alone()
    {
        var (shipped, home, update) = BuildDemo();
        using var runtime = Boot(shipped, home);
        var log = new StringWriter();
        using var servers = DevServers.Start(CommandLine.Parse(OnTestClock), runtime, log, update);
        Assert.True(servers?.Game is not null && servers.Update is not null, log.ToString());
        PlayThrough(runtime, home, () => string.Join("\n", log.ToString().Split('\n').TakeLast(40)), byRow: servers!.Game);
    }

    /// <summary>A press of the back key held for a frame (the shell asks the scripts while it is held).</summary>
    private static void Escape(Runtime runtime)
    {
        var input = InputState.For(runtime);
        input.SetKey(Key.Escape, true);
        runtime.Step();
        input.SetKey(Key.Escape, false);
        runtime.Step(3);
    }

    private static void ClickDialogButton(Runtime runtime, string button)
    {
        var target = Abonormal.Panel!.Transform.Find(button)!.SceneObject;
        var input = InputState.For(runtime);
        input.SetMousePosition(UIConversions.WorldToScreenPoint(null, target.Transform.Position));
        input.SetMouseButton(PointerButton.Left, true);
        runtime.Step();
        input.SetMouseButton(PointerButton.Left, false);
        runtime.Step(2);
    }

    /// <summary>
    /// Escape goes back one screen on every screen: sign-in -> title, table -> lobby, lobby -> title, and on the
    /// title it asks before quitting ("Stay" keeps the game, "Quit" ends it); the client quits only then.
    /// </summary>
    [Fact]
    public void Escape_goes_back_one_screen_and_asks_before_quitting_from_the_title()
    {
        var (shipped, home, update) = BuildDemo();
        using var runtime = Boot(shipped, home);
        var log = new StringWriter();
        using var servers = DevServers.Start(CommandLine.Parse(Array.Empty<string>()), runtime, log, update);
        Assert.True(servers?.Game is not null, log.ToString());
        FirstScene.Register(runtime);
        runtime.Scenes.LoadScene(0);
        Assert.True(StepUntil(runtime, () => SceneObject.Find("TitlePanel") is not null, 600), "no title screen");
        runtime.Step(2);

        // the title asks; "Stay" keeps the game going
        Escape(runtime);
        Assert.Equal("Quit the game?", Abonormal.ShownMessage);
        Assert.Equal("Quit", Abonormal.ConfirmLabel);
        Assert.False(runtime.Application.IsQuitting);
        ClickDialogButton(runtime, "cancel");
        Assert.Null(Abonormal.Panel);
        Assert.False(runtime.Application.IsQuitting);

        // sign-in -> title
        Click(runtime, "TitlePanel/StartButton");
        Assert.True(StepUntil(runtime, () => SceneObject.Find("LoginPanel") is not null, 30), "no sign-in screen");
        Escape(runtime);
        Assert.Null(SceneObject.Find("LoginPanel"));
        Assert.Null(Abonormal.Panel);
        Assert.False(runtime.Application.IsQuitting);

        // title -> sign-in -> lobby -> a table; the table -> lobby -> title, one screen per press
        Click(runtime, "TitlePanel/TableButton");
        Assert.True(StepUntil(runtime, () => SceneObject.Find("LoginPanel") is not null, 30), "no sign-in screen");
        runtime.Step(2);
        Click(runtime, "LoginPanel/GuestButton");
        Assert.True(StepUntilServed(runtime, () => Lua("FishTable.opened") is true), "the quick seat did not open a table: " + string.Join(" | ", _errors));
        Escape(runtime);
        Assert.NotEqual(true, Lua("FishTable.opened"));
        Assert.NotNull(SceneObject.Find("LobbyPanel/PlayButton"));
        Assert.False(runtime.Application.IsQuitting);
        Escape(runtime);
        Assert.Null(SceneObject.Find("LobbyPanel"));
        Assert.True(SceneObject.Find("TitlePanel")!.ActiveSelf);
        Assert.Null(Abonormal.Panel);
        Assert.False(runtime.Application.IsQuitting);

        // holding the key steps back once, not once per frame
        var input = InputState.For(runtime);
        input.SetKey(Key.Escape, true);
        runtime.Step(20);
        input.SetKey(Key.Escape, false);
        runtime.Step(2);
        Assert.Equal("Quit the game?", Abonormal.ShownMessage);
        Assert.False(runtime.Application.IsQuitting);
        ClickDialogButton(runtime, "confirm");
        Assert.True(runtime.Application.IsQuitting);
        Assert.True(_errors.IsEmpty, "errors in the log:\n" + string.Join("\n", _errors));
    }

    /// <summary>Left alone, the title shows a local table (attract mode); a click or a key brings the title back.</summary>
    [Fact]
    public void Attract_mode_starts_on_an_idle_title_and_any_click_or_key_returns_to_the_title()
    {
        var (shipped, home, update) = BuildDemo();
        using var runtime = Boot(shipped, home);
        var log = new StringWriter();
        using var servers = DevServers.Start(CommandLine.Parse(Array.Empty<string>()), runtime, log, update);
        FirstScene.Register(runtime);
        runtime.Scenes.LoadScene(0);
        Assert.True(StepUntil(runtime, () => SceneObject.Find("TitlePanel") is not null, 600), "no title screen");
        var title = SceneObject.Find("TitlePanel")!;
        var input = InputState.For(runtime);
        foreach (var leave in new Action[] { () => input.TapKey(Key.Space), () => { input.SetMouseButton(PointerButton.Left, true); runtime.Step(); input.SetMouseButton(PointerButton.Left, false); } })
        {
            Assert.True(StepUntil(runtime, () => Lua("Flow.attract") is true, 7 * 30), "no attract mode after five idle seconds");
            Assert.Equal(true, Lua("FishTable.opened"));
            Assert.False(title.ActiveSelf);
            // nobody plays, the table plays itself
            runtime.Step(60);
            Assert.True(Number("FishTable.fired") > 0, "attract mode does not fire");
            leave();
            runtime.Step(3);
            Assert.NotEqual(true, Lua("FishTable.opened"));
            Assert.True(title.ActiveSelf);
            Assert.Null(SceneObject.Find("TableCamera"));
            Assert.Null(SceneObject.Find("LoginPanel"));
            Assert.False(runtime.Application.IsQuitting);
        }
        Assert.True(_errors.IsEmpty, "errors in the log:\n" + string.Join("\n", _errors));
    }

    /// <summary>
    /// The same game against servers of their own: nginx serves the update and the release description, and the
    /// game server runs as its own process; "config.txt" points the client at both, as a deployment's would.
    /// </summary>
    [NginxFact]
    public void The_same_game_against_nginx_and_a_game_server_process()
    {
        var (shipped, home, update) = BuildDemo();
        using var nginx = DevServer.NginxProcess.Start(update);
        // nginx serves the release description as it stands: the file URL goes in by hand, as a deployment's would
        var release = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(update, "release.json")))!;
        release["version"]!["url"] = nginx.FilesUrl;
        File.WriteAllText(Path.Combine(update, "release.json"), release.ToJsonString());
        using var game = GameServerProcess.Start();
        var config = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(shipped, "config.txt")))!;
        config["UpdateUrl"] = nginx.ReleaseUrl;
        config["CheckStopServerUrl"] = nginx.ReleaseUrl;
        var web = new Uri(nginx.BaseUrl);
        config["WebIp"] = web.Host;
        config["WebPort"] = web.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        config["GameIp"] = "127.0.0.1";
        config["GamePort"] = game.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(shipped, "config.txt"), System.Text.Json.JsonSerializer.Serialize(config));
        using var runtime = Boot(shipped, home);
        var log = new StringWriter();
        // a configured update server: the client starts none of its own
        Assert.Null(DevServers.Start(CommandLine.Parse(OnTestClock), runtime, log, update));
        Assert.Contains("names the update server " + nginx.ReleaseUrl, log.ToString());
        PlayThrough(runtime, home, () => string.Join("\n", game.Output.TakeLast(40)), leaveByKey: true);
        // it played on the server process, not on one of its own
        string clientLog = File.ReadAllText(Path.Combine(home, "Log", "output_log.txt"));
        Assert.DoesNotContain("using the local development game server", clientLog);
        Assert.False(game.HasExited);
    }

    /// <summary>
    /// From the title to the quit button by pointer events: sign-in, lobby, a served table where 100 shots at the
    /// fish bring at least one catch the server confirms and a changed score, back to the lobby; no error logged.
    /// </summary>
    private void PlayThrough(Runtime runtime, string home, Func<string> serverNotes, bool leaveByKey = false, global::GameServer.DemoGameServer? byRow = null)
    {
        FirstScene.Register(runtime);
        runtime.Scenes.LoadScene(0);
        Assert.True(StepUntil(runtime, () => SceneObject.Find("TitlePanel") is not null, 600), "no title screen");
        runtime.Step(2);

        // title -> sign-in -> lobby
        Click(runtime, "TitlePanel/StartButton");
        Assert.True(StepUntil(runtime, () => SceneObject.Find("LoginPanel") is not null, 30), "no sign-in screen");
        runtime.Step(2);
        Click(runtime, "LoginPanel/GuestButton");
        Assert.True(StepUntil(runtime, () => SceneObject.Find("LobbyPanel/PlayButton") is not null, 120), "no lobby");
        Assert.Equal(true, Lua("LoginPanel.signedIn"));
        // the first visit's guide covers the lobby for a few seconds
        runtime.Step(7 * 30);

        if (byRow is not null)
        {
            // the lobby lists the server's tables (key exchange and login are done); a click on a row takes a seat there
            Assert.True(StepUntilServed(runtime, () => SceneObject.Find("LobbyPanel/Tables") is { } t && t.GetComponent<ListView>()!.Count == byRow.Tables.Count), "the server's tables are not listed");
            runtime.Step(5);
            var row = SceneObject.Find("LobbyPanel/Tables")!.GetComponent<ListView>()!.usedItems.Single(i => i.data!.dataIndex == 2).itemObject!;
            Assert.Equal("Table 3", UIConversionsText(row, "Name"));
            Click(runtime, row.Transform.GetPath());
        }
        else
        {
            // the lobby's play button: key exchange, login, a seat at the first table with room
            Click(runtime, "LobbyPanel/PlayButton");
        }
        Assert.True(StepUntilServed(runtime, () => Lua("FishTable.opened") is true), "the table did not open: " + string.Join(" | ", _errors) + $" (notice \"{Abonormal.ShownMessage}\", login panel {SceneObject.Find("LoginPanel") is not null}, joining {Lua("tostring(Flow.joining)")})");
        if (byRow is not null)
        {
            Assert.Equal(3L, Number("TableServer.entered.tableId"));
            Assert.Equal(1, byRow.Tables[2].Players);
        }
        Assert.Null(SceneObject.Find("LobbyPanel"));
        Assert.True(runtime.Scenes is not null);
        long startScore = Number("FishTable.score");
        Assert.Equal(1000, startScore);
        var camera = SceneObject.Find("TableCamera")!.GetComponent<Camera>()!;
        // the aim keeps off the HUD's button: its own centre is a point it would refuse
        var lobbyButton = SceneObject.Find("TableHud/LobbyButton")!;
        Assert.True(UIConversions.RectangleContainsScreenPoint(lobbyButton.GetComponent<UIRectangle>()!, UIConversions.WorldToScreenPoint(null, lobbyButton.Transform.Position), null));

        // nobody at the controls: the cannon does not fire, the coins stay (10 s of the table's time)
        runtime.Step(10 * 30);
        Assert.Equal(0L, Number("FishTable.fired"));
        Assert.Equal(startScore, Number("FishTable.score"));

        // play: hold the button and aim at a fish until 100 shots are out and the server confirmed a catch
        var input = InputState.For(runtime);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        bool held = false;
        long maxScore = startScore, minScore = startScore;
        for (int frame = 0; wall.Elapsed < TimeSpan.FromSeconds(50); frame++)
        {
            FailIfTableClosed(home, "during play after " + wall.Elapsed.TotalSeconds.ToString("F1", CultureInfo.InvariantCulture) + " s", serverNotes);
            if (Number("FishTable.fired") >= 100 && Number("TableServer.kills") >= 1)
            {
                break;
            }
            var aim = AimPoint(camera);
            if (aim is { } at)
            {
                input.SetMousePosition(at);
            }
            if (aim is not null != held)
            {
                held = aim is not null;
                input.SetMouseButton(PointerButton.Left, held);
            }
            runtime.Step();
            // the frames run faster than the server's clock (its spawns, the 10 s it keeps a shot): give it time
            Thread.Sleep(aim is null ? 5 : 2);
            maxScore = Math.Max(maxScore, Number("FishTable.score"));
            minScore = Math.Min(minScore, Number("FishTable.score"));
        }
        input.SetMouseButton(PointerButton.Left, false);
        // the score label rolls to the server's score; a late answer of the server may start one more roll,
        // so step (in real time, for the server) until the two meet
        long LabelScore() => long.Parse(System.Text.RegularExpressions.Regex.Replace((string)Lua("FishTable.scoreLabel.text")!, "[^0-9]", ""), System.Globalization.CultureInfo.InvariantCulture);
        bool rolled = false;
        for (int i = 0; i < 900 && !rolled; i++)
        {
            FailIfTableClosed(home, "while the score rolled, " + i.ToString(CultureInfo.InvariantCulture) + " frames after play", serverNotes);
            runtime.Step();
            Thread.Sleep(2);
            rolled = i >= 30 && Number("FishTable.score") == LabelScore();
        }
        long fired = Number("FishTable.fired");
        long kills = Number("TableServer.kills");
        Assert.True(fired >= 100, $"{fired} shots");
        Assert.True(kills >= 1, $"no catch confirmed by the server after {fired} shots ({Number("TableServer.claims")} claims, {Number("TableServer.spawned")} fish)");
        Assert.Equal(kills, Number("FishTable.kills"));
        // the shots' costs and the catches' rewards moved the score (it may end where it began by chance)
        Assert.True(minScore < startScore || maxScore > startScore, "the score never changed");
        // the roll has ended on the server's score
        Assert.True(rolled, $"the score label {LabelScore()} never reached the score {Number("FishTable.score")}");

        // back to the lobby: the table is gone, the connection closed
        if (leaveByKey)
        {
            Escape(runtime);
        }
        else
        {
            Click(runtime, "TableHud/LobbyButton");
        }
        Assert.True(StepUntil(runtime, () => SceneObject.Find("LobbyPanel/PlayButton") is not null, 60), "not back in the lobby");
        Assert.NotEqual(true, Lua("FishTable.opened"));
        Assert.Null(SceneObject.Find("TableCamera"));
        // the lobby keeps the connection for its list, reel and shop
        Assert.Equal(true, Lua("require('net/GameClient').connected"));
        runtime.Step(30);

        // quit from the lobby
        Click(runtime, "LobbyPanel/QuitButton");
        Assert.True(runtime.Application.IsQuitting);
        Assert.True(_errors.IsEmpty, "errors in the log:\n" + string.Join("\n", _errors));
        string written = File.ReadAllText(Path.Combine(home, "Log", "output_log.txt"));
        Assert.Contains("demo: seated at table", written);
        // the first start took the newer update (its title script says so) before the title showed
        Assert.Contains("title screen shown (from the update)", written);
    }

    /// <summary>Fails when the table closed under the test, saying why: the notice the flow showed, the errors, the ends of the client's and the server's logs.</summary>
    private void FailIfTableClosed(string home, string when, Func<string> serverNotes)
    {
        if (Lua("FishTable.opened") is true)
        {
            return;
        }
        string tail = string.Join("\n", File.ReadAllLines(Path.Combine(home, "Log", "output_log.txt")).TakeLast(40));
        Assert.Fail($"the table closed {when} (notice \"{Abonormal.ShownMessage}\", events {Lua("table.concat(require('net/GameClient').events, ',')")}):\n" +
            string.Join("\n", _errors) + "\n--- client log ---\n" + tail + "\n--- server ---\n" + serverNotes());
    }

    private static string? UIConversionsText(SceneObject o, string child) => UIUtility.FindText(o.Transform, child)?.Text;

    private static void ClickRetry(Runtime runtime)
    {
        var panel = Abonormal.Panel;
        Assert.NotNull(panel);
        Assert.Equal("Retry", Abonormal.ConfirmLabel);
        var retry = panel!.Transform.Find("confirm")!.SceneObject;
        var input = InputState.For(runtime);
        input.SetMousePosition(UIConversions.WorldToScreenPoint(null, retry.Transform.Position));
        input.SetMouseButton(PointerButton.Left, true);
        runtime.Step();
        input.SetMouseButton(PointerButton.Left, false);
        runtime.Step();
        Assert.Null(Abonormal.Panel);
    }

    private static void ExpectNotice(Runtime runtime, string text)
    {
        Assert.True(StepUntilServed(runtime, () => Abonormal.Panel is not null && Abonormal.ShownMessage == text),
            $"no notice \"{text}\" (shown: \"{Abonormal.ShownMessage}\", joining {Lua("tostring(Flow.joining)")}, events {Lua("table.concat(require('net/GameClient').events, ',')")}, failures {Lua("tostring(Flow.failures)")})");
        // the player is back in the lobby, and the frames go on
        Assert.NotNull(SceneObject.Find("LobbyPanel/PlayButton"));
        Assert.NotEqual(true, Lua("FishTable.opened"));
        runtime.Step(10);
        Assert.NotNull(Abonormal.Panel);
    }

    [Fact]
    public void A_stopped_server_and_a_kick_show_the_notice_and_its_retry_plays_again()
    {
        var (shipped, home, _) = BuildDemo();
        using var runtime = Boot(shipped, home);
        var log = new StringWriter();
        using var servers = DevServers.Start(CommandLine.Parse(OnTestClock), runtime, log, Path.Combine(_root, "no-update"));
        Assert.True(servers?.Game is not null, log.ToString());
        FirstScene.Register(runtime);
        runtime.Scenes.LoadScene(0);
        Assert.True(StepUntil(runtime, () => SceneObject.Find("TitlePanel") is not null, 600), "no title screen");
        runtime.Step(2);
        Click(runtime, "TitlePanel/StartButton");
        Assert.True(StepUntil(runtime, () => SceneObject.Find("LoginPanel") is not null, 30), "no sign-in screen");
        runtime.Step(2);
        Click(runtime, "LoginPanel/GuestButton");
        Assert.True(StepUntil(runtime, () => SceneObject.Find("LobbyPanel/PlayButton") is not null, 120), "no lobby");
        runtime.Step(7 * 30);

        // the game server is down: the lobby stays, the notice offers a retry
        // (synchronous waits: the Lua state belongs to this thread)
        Stop(servers!.Game!);
        Click(runtime, "LobbyPanel/PlayButton");
        ExpectNotice(runtime, "Cannot reach the game server");

        // the server is back (on another port): the retry seats the player
        var again = new global::GameServer.DemoGameServer(new global::GameServer.GameServerOptions { SpawnInterval = TimeSpan.FromMilliseconds(200), CheckHitGeometry = false });
        using var stopAgain = new Disposer(() => Stop(again));
        again.Start();
        AppConst.SocketAddress = "127.0.0.1";
        AppConst.SocketPort = again.Port;
        ClickRetry(runtime);
        Assert.True(StepUntilServed(runtime, () => Lua("FishTable.opened") is true), "the retry did not open the table");
        Assert.True(StepUntilServed(runtime, () => Number("FishTable.fishCount") > 0), "no fish from the server");

        // kicked by the operator: back in the lobby with the server's text, and the retry plays again
        Assert.True(again.Kick(Convert.ToInt32(Lua("TableServer.me.playerId"), CultureInfo.InvariantCulture), "table closed by the operator"));
        ExpectNotice(runtime, "You were removed from the table: table closed by the operator");
        Assert.Null(SceneObject.Find("TableCamera"));
        ClickRetry(runtime);
        Assert.True(StepUntilServed(runtime, () => Lua("FishTable.opened") is true), "the retry after the kick did not open the table");

        // the server stops while the player sits at the table
        Stop(again);
        ExpectNotice(runtime, "You were removed from the table: server stopping");
    }

    private static void Stop(global::GameServer.DemoGameServer server) => server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    private sealed class Disposer(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }

    /// <summary>
    /// Scripted play for FISH_SOAK_MINUTES (30 by default) at the pace of a 60 Hz display, against the in-process
    /// servers: aiming at fish and firing, a new player at a table every two minutes (so the score never runs
    /// out). Once a second it samples the managed heap, the working set and the frame times; it reports the
    /// slope of memory after a warm-up and the frame-time percentiles (the figures, never timed assertions).
    /// </summary>
    [LongFact]
    public void Soak_scripted_play_samples_memory_and_frame_time()
    {
        double minutes = double.TryParse(Environment.GetEnvironmentVariable("FISH_SOAK_MINUTES"), System.Globalization.CultureInfo.InvariantCulture, out var m) ? m : 30;
        var (shipped, home, update) = BuildDemo();
        using var runtime = new Runtime(new RuntimeOptions
        {
            Clock = new TestClock(1 / 60.0),
            Application = new ApplicationOptions { HomeDirectory = home, StreamingAssetsPath = shipped },
            Presentation = new NullPresentation(1920, 1080),
        });
        var log = new StringWriter();
        using var servers = DevServers.Start(CommandLine.Parse(OnTestClock), runtime, log, update);
        Assert.True(servers?.Game is not null, log.ToString());
        FirstScene.Register(runtime);
        runtime.Scenes.LoadScene(0);
        Assert.True(StepUntil(runtime, () => SceneObject.Find("TitlePanel") is not null, 600), "no title screen");
        runtime.Step(2);
        Click(runtime, "TitlePanel/StartButton");
        Assert.True(StepUntil(runtime, () => SceneObject.Find("LoginPanel") is not null, 60), "no sign-in screen");
        runtime.Step(2);
        Click(runtime, "LoginPanel/GuestButton");
        Assert.True(StepUntil(runtime, () => SceneObject.Find("LobbyPanel/PlayButton") is not null, 240), "no lobby");
        runtime.Step(7 * 60);

        var input = InputState.For(runtime);
        var process = System.Diagnostics.Process.GetCurrentProcess();
        var frameTimes = new List<double>();
        var samples = new List<(double Seconds, long Heap, long WorkingSet)>();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var frameClock = new System.Diagnostics.Stopwatch();
        double nextSample = 1, nextTable = 0;
        int tables = 0, notices = 0;
        long shots = 0, catches = 0;
        bool held = false;
        Camera? camera = null;
        while (wall.Elapsed.TotalMinutes < minutes)
        {
            double now = wall.Elapsed.TotalSeconds;
            if (now >= nextTable)
            {
                // a fresh player at a table: leave the one before, if any, and play again
                nextTable = now + 120;
                if (held)
                {
                    input.SetMouseButton(PointerButton.Left, false);
                    held = false;
                }
                if (Lua("FishTable.opened") is true)
                {
                    shots += Number("FishTable.fired");
                    catches += Number("TableServer.kills");
                    Click(runtime, "TableHud/LobbyButton");
                    Assert.True(StepUntil(runtime, () => SceneObject.Find("LobbyPanel/PlayButton") is not null, 120), "not back in the lobby");
                }
                tables++;
                Assert.True(LuaHelper.GetLuaManager()!.lua!.DoString($"Flow.playerName = 'soak-{tables}'", "=soak").Ok);
                Click(runtime, "LobbyPanel/PlayButton");
                Assert.True(StepUntilServed(runtime, () => Lua("FishTable.opened") is true), "the table did not open");
                camera = SceneObject.Find("TableCamera")!.GetComponent<Camera>()!;
            }
            if (Abonormal.Panel is not null)
            {
                // a notice (a kick, a lost connection) is answered with its retry, as a player would
                notices++;
                input.SetMouseButton(PointerButton.Left, false);
                held = false;
                ClickRetry(runtime);
                StepUntilServed(runtime, () => Lua("FishTable.opened") is true);
                camera = SceneObject.Find("TableCamera")?.GetComponent<Camera>();
                continue;
            }
            var aim = camera is null ? null : AimPoint(camera);
            if (aim is { } at)
            {
                input.SetMousePosition(at);
            }
            if (aim is not null != held)
            {
                held = aim is not null;
                input.SetMouseButton(PointerButton.Left, held);
            }
            frameClock.Restart();
            runtime.Step();
            double ms = frameClock.Elapsed.TotalMilliseconds;
            frameTimes.Add(ms);
            // the pace of a 60 Hz display
            double left = 1000.0 / 60 - ms;
            if (left > 1)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(left));
            }
            if (wall.Elapsed.TotalSeconds >= nextSample)
            {
                nextSample += 1;
                process.Refresh();
                samples.Add((wall.Elapsed.TotalSeconds, GC.GetTotalMemory(false), process.WorkingSet64));
            }
        }
        input.SetMouseButton(PointerButton.Left, false);
        if (Lua("FishTable.opened") is true)
        {
            shots += Number("FishTable.fired");
            catches += Number("TableServer.kills");
        }

        // after a warm-up (two minutes, or a fifth of a shorter run) memory should be flat
        double warm = Math.Min(120, minutes * 60 / 5);
        var settled = samples.Where(x => x.Seconds >= warm).ToList();
        static double Slope(IReadOnlyList<(double X, double Y)> p)
        {
            double mx = p.Average(q => q.X), my = p.Average(q => q.Y);
            double num = p.Sum(q => (q.X - mx) * (q.Y - my)), den = p.Sum(q => (q.X - mx) * (q.X - mx));
            return den == 0 ? 0 : num / den;
        }
        double heapSlope = Slope(settled.Select(x => (x.Seconds / 60, x.Heap / 1024.0)).ToList());
        double wsSlope = Slope(settled.Select(x => (x.Seconds / 60, x.WorkingSet / 1024.0)).ToList());
        var sorted = frameTimes.OrderBy(x => x).ToList();
        double Pct(double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
        string report = string.Join("\n",
            $"soak: {minutes:0.#} min, {frameTimes.Count} frames, {tables} tables, {shots} shots, {catches} server catches, {notices} notices",
            $"soak: managed heap {settled.First().Heap / 1048576.0:0.0} -> {settled.Last().Heap / 1048576.0:0.0} MB, slope {heapSlope:0.0} KB/min after {warm:0} s",
            $"soak: working set {settled.First().WorkingSet / 1048576.0:0.0} -> {settled.Last().WorkingSet / 1048576.0:0.0} MB, slope {wsSlope:0.0} KB/min after {warm:0} s",
            $"soak: frame time p50 {Pct(0.5):0.00} ms, p99 {Pct(0.99):0.00} ms, max {sorted[^1]:0.00} ms");
        _output.WriteLine(report);
        if (Environment.GetEnvironmentVariable("FISH_SOAK_REPORT") is { Length: > 0 } file)
        {
            File.WriteAllText(file, report + "\n");
        }
        Assert.True(catches > 0, report);
        Assert.True(_errors.IsEmpty, "errors in the log:\n" + string.Join("\n", _errors.Take(20)));
    }
}
