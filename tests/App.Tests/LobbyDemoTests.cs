using System.Globalization;
using System.Numerics;
using App;
using Engine.Application;
using Engine.Core;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Kelvane;

namespace App.Tests;

/// <summary>The demo's lobby, reached from the title with the pointer and driven by its scripts, booted headless on the test clock.</summary>
public sealed class LobbyDemoTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("lobby-demo-").FullName;

    public void Dispose()
    {
        LOG.UnregLogHander();
        LogToFile.OnDestory();
        AppConst.ResetToDefaults();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    private static object? Lua(string expression)
    {
        var lua = LuaHelper.GetLuaManager()!.lua!;
        var r = lua.DoString("__value = " + expression, "=test");
        Assert.True(r.Ok, r.Error);
        return lua.GetGlobal("__value");
    }

    // the frames and the Lua state belong to this thread: the test waits synchronously
    private static void Stop(global::GameServer.DemoGameServer server) => server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    private static Vector2 ScreenOf(SceneObject o) => UIConversions.WorldToScreenPoint(null, o.Transform.Position);

    private static string LobbyText() => (string)Lua("Kelvane.Util.Child(Lobby.panel, 'Prize'):GetComponent('Engine.UI.Label').text")!;

    private static long Coins() => Convert.ToInt64(Lua("Flow.coins"), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// From the title to the lobby by the pointer, against a game server of the test's own: the lobby lists the
    /// server's tables, the guide lets the first click through, holding SPIN stops the reel where the server says
    /// and pays the server's prize, a tile buys an item with the server's coins, the locked VIP button says why,
    /// and the banner opens the event's page.
    /// </summary>
    [Fact]
    public void The_lobby_shows_the_game_servers_tables_reel_and_shop_and_answers_the_pointer()
    {
        LOG.UnregLogHander();
        LogToFile.OnDestory();
        AppConst.ResetToDefaults();
        string repo = Content.ContentFolder.RepositoryRoot();
        string shipped = Path.Combine(_root, "app", "StreamingAssets");
        var errors = new StringWriter();
        Assert.True(global::Content.ContentTool.Run(["build", Path.Combine(repo, "demo"), shipped], TextWriter.Null, errors) == 0, errors.ToString());
        File.Copy(Path.Combine(repo, "demo", "StreamingAssets", "config.txt"), Path.Combine(shipped, "config.txt"));
        string home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
        var server = new global::GameServer.DemoGameServer(new global::GameServer.GameServerOptions { Seed = 7 }).Start();
        using var runtime = new Runtime(new RuntimeOptions
        {
            Clock = new TestClock(1 / 60.0),
            Application = new ApplicationOptions { HomeDirectory = home, StreamingAssetsPath = shipped },
            Presentation = new NullPresentation(1920, 1080),
        });
        var problems = new List<string>();
        void Watch(Engine.Logging.LogEntry e)
        {
            if (e.Level is Engine.Logging.LogLevel.Error or Engine.Logging.LogLevel.Exception)
            {
                problems.Add(e.Message);
            }
        }
        Engine.Logging.Log.Received += Watch;
        // the server's answers come in real time: step a few milliseconds apart until done
        bool Until(Func<bool> done, int seconds = 10)
        {
            var wall = System.Diagnostics.Stopwatch.StartNew();
            while (!done() && wall.Elapsed < TimeSpan.FromSeconds(seconds))
            {
                runtime.Step();
                Thread.Sleep(2);
            }
            return done();
        }
        try
        {
            FirstScene.Register(runtime);
            runtime.Scenes.LoadScene(0);
            // the update check before the scripts waits for the network: frames, then time
            var since = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; (i < 600 || App.LuaTestRunner.KeepBooting(i, since)) && SceneObject.Find("TitlePanel/StartButton") is null; i++)
            {
                runtime.Step();
            }
            Assert.NotNull(SceneObject.Find("TitlePanel/StartButton"));
            AppConst.SocketAddress = "127.0.0.1";
            AppConst.SocketPort = server.Port;
            var pointer = new TestSupport.PointerDriver(InputState.For(runtime), () => runtime.Step());
            runtime.Step(2); // the start's log (the update check finds no server here) arrives first
            problems.Clear(); // what the start logged is not the lobby's (this test's home has no installed list)
            // "Start" leads to the sign-in screen: play as guest (the desktop stand-in answers at once)
            File.WriteAllText(Path.Combine(home, SdkStandIn.FileName), "{\"LoginGuest\":{\"answer\":\"success\"}}");
            pointer.Click(ScreenOf(SceneObject.Find("TitlePanel/StartButton")!));
            runtime.Step(3);
            Assert.NotNull(SceneObject.Find("LoginPanel"));
            pointer.Click(ScreenOf(SceneObject.Find("LoginPanel/GuestButton")!));
            Assert.True(Until(() => Lua("Lobby.opened") is true), "the lobby opened: " + string.Join(" / ", problems));
            var lobby = SceneObject.Find("LobbyPanel")!;

            // the server's eight tables, with the seats taken
            var list = lobby.Transform.Find("Tables")!.SceneObject.GetComponent<ListView>()!;
            Assert.True(Until(() => list.Count == server.Tables.Count && Lua("Flow.coins ~= nil") is true), $"{list.Count} tables listed");
            runtime.Step(5);
            var first = list.usedItems.Single(i => i.data!.dataIndex == 0).itemObject!;
            Assert.Equal("Table 1", UIUtility.FindText(first.Transform, "Name")!.Text);
            Assert.Equal("0/4", UIUtility.FindText(first.Transform, "Seats")!.Text);
            long coins = Coins();
            Assert.Equal(1000, coins);

            // the guide is up; the first click reaches what it was aimed at: the banner opens the event's page
            Assert.True(lobby.Transform.Find("GuideMask")!.SceneObject.ActiveSelf);
            pointer.Click(ScreenOf(lobby.Transform.Find("Banner")!.SceneObject));
            runtime.Step(2);
            Assert.Equal("HOT EVENT", Abonormal.ShownTitle);
            Assert.NotNull(Abonormal.Panel);
            Assert.False(lobby.Transform.Find("GuideMask")!.SceneObject.ActiveSelf);
            pointer.Click(ScreenOf(Abonormal.Panel!.Transform.Find("confirm2")!.SceneObject));
            runtime.Step(2);
            Assert.Null(Abonormal.Panel);

            // a tile of the shop buys its item with the server's coins
            var tile = lobby.Transform.Find("Items/content/Item1")!.SceneObject;
            pointer.Click(ScreenOf(tile));
            Assert.True(Until(() => LobbyText().StartsWith("Bought", StringComparison.Ordinal)), LobbyText());
            Assert.Equal("Bought Net (1 owned)", LobbyText());
            Assert.Equal(coins - 50, Coins());
            Assert.Equal(coins - 50, server.FindPlayer(Convert.ToInt32(Lua("Flow.me.playerId"), CultureInfo.InvariantCulture))!.Account!.Score);
            Assert.Equal("Net 50 x1", UIUtility.FindText(tile.Transform, "Name")!.Text);
            coins -= 50;

            // a tap on SPIN says how; holding it spins the reel, which stops where the server says and pays its prize
            var spin = lobby.Transform.Find("SpinButton")!.SceneObject;
            pointer.Click(ScreenOf(spin));
            Assert.Equal("Hold SPIN to play (25 coins)", LobbyText());
            var reel = lobby.Transform.Find("ReelFrame/Strip")!.SceneObject.GetComponent<LoopList>()!;
            Assert.False(reel.brun, "the reel turned by itself");
            pointer.Down(ScreenOf(spin));
            runtime.Step(40);
            pointer.Up(ScreenOf(spin));
            Assert.True(Until(() => reel.brun), "a long press spins the reel");
            Assert.True(Until(() => Lua("Lobby.spinning") is false, 20), "the reel did not stop");
            int prize = Convert.ToInt32(Lua("Lobby.lastPrize"), System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(0f, reel.Transform.Find(prize.ToString(System.Globalization.CultureInfo.InvariantCulture))!.LocalPosition.Y, 3);
            Assert.Equal(coins - global::GameServer.PrizeReel.Cost + global::GameServer.PrizeReel.Rewards[prize], Coins());
            Assert.Contains(prize == 3 ? "JACKPOT" : global::GameServer.PrizeReel.Rewards[prize].ToString(System.Globalization.CultureInfo.InvariantCulture), LobbyText());

            // the locked VIP button is grey and says why
            var vip = lobby.Transform.Find("VipButton")!.SceneObject;
            Assert.True(vip.GetComponent<Image>()!.Material!.IsKeywordEnabled(Gray.Keyword));
            pointer.Click(ScreenOf(vip));
            Assert.StartsWith("VIP opens at 5000 coins (you have ", LobbyText());
            Assert.Empty(problems);
        }
        finally
        {
            Engine.Logging.Log.Received -= Watch;
            Stop(server);
        }
    }
}
