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

    /// <summary>Screen point of a canvas point relative to the canvas centre (1920 x 1080, canvas scale 1).</summary>
    private static Vector2 Screen(float x, float y) => new(960 + x, 540 + y);

    [Fact]
    public void The_title_opens_the_lobby_whose_lists_scroll_and_whose_reel_stops_on_the_prize()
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
        try
        {
            FirstScene.Register(runtime);
            runtime.Scenes.LoadScene(0);
            // the update check before the scripts waits for the network: frames, then time
            var since = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; (i < 600 || App.LuaTestRunner.KeepBooting(i, since)) && SceneObject.Find("TitlePanel/LobbyButton") is null; i++)
            {
                runtime.Step();
            }
            Assert.NotNull(SceneObject.Find("TitlePanel/LobbyButton"));
            var pointer = new TestSupport.PointerDriver(InputState.For(runtime), () => runtime.Step());
            runtime.Step(2); // the start's log (the update check finds no server here) arrives first
            problems.Clear(); // what the start logged is not the lobby's (this test's home has no installed list)
            // the lobby is behind the sign-in screen: play as guest (the desktop stand-in answers at once)
            File.WriteAllText(Path.Combine(home, SdkStandIn.FileName), "{\"LoginGuest\":{\"answer\":\"success\"}}");
            pointer.Click(Screen(-700, -340));
            runtime.Step(3);
            Assert.NotNull(SceneObject.Find("LoginPanel"));
            pointer.Click(Screen(0, 40));
            for (int i = 0; i < 300 && Lua("Lobby.opened") is not true; i++)
            {
                runtime.Step();
            }
            Assert.True(Lua("Lobby.opened") is true, "the lobby opened: " + string.Join(" / ", problems));
            var lobby = SceneObject.Find("LobbyPanel")!;
            var list = lobby.Transform.Find("Tables")!.SceneObject.GetComponent<ListView>()!;
            Assert.Equal(1000, list.Count);
            runtime.Step(30);
            Assert.Equal("Table 0001", UIUtility.FindText(list.usedItems.Single(i => i.data!.dataIndex == 0).itemObject!.Transform, "Name")!.Text);
            // the guide mask is over the screen; it lets the pointer through
            runtime.Step(400);
            // drag the table list up: later tables come in, the item count stays small
            pointer.Drag(Screen(-690, -250), Screen(-690, 250), steps: 10);
            runtime.Step(120);
            Assert.True(list.scrollOffset < -400, $"the list scrolled ({list.scrollOffset})");
            Assert.InRange(list.ItemObjectCount, 10, 18);
            // the grid scrolls too
            var grid = lobby.Transform.Find("Items")!.SceneObject.GetComponent<ScrollView>()!;
            pointer.Drag(Screen(60, -400), Screen(60, 0), steps: 10);
            runtime.Step(120);
            Assert.True(grid.Content!.AnchoredPosition.Y > 100, "the grid scrolled");
            // hold SPIN: the reel runs and stops on the chosen prize, which the scripts announce
            Lua("(function() Lobby.nextPrize = 5 return true end)()");
            var reel = lobby.Transform.Find("ReelFrame/Strip")!.SceneObject.GetComponent<LoopList>()!;
            pointer.Down(Screen(700, -130));
            runtime.Step(40);
            pointer.Up(Screen(700, -130));
            Assert.True(reel.brun, "a long press spins the reel");
            for (int i = 0; i < 60 * 15 && reel.brun; i++)
            {
                runtime.Step();
            }
            Assert.False(reel.brun);
            Assert.Equal(0f, reel.Transform.Find("5")!.LocalPosition.Y, 3);
            Assert.Equal("You won 200!", Lua("Kelvane.Util.Child(Lobby.panel, 'Prize'):GetComponent('Engine.UI.Label').text"));
            // the locked VIP button is grey and does not answer
            var vip = lobby.Transform.Find("VipButton")!.SceneObject;
            Assert.True(vip.GetComponent<Image>()!.Material!.IsKeywordEnabled(Gray.Keyword));
            pointer.Click(Screen(700, -300));
            Assert.NotEqual("VIP is locked", Lua("Kelvane.Util.Child(Lobby.panel, 'Prize'):GetComponent('Engine.UI.Label').text"));
            Assert.Empty(problems);
        }
        finally
        {
            Engine.Logging.Log.Received -= Watch;
        }
    }
}
