/*
 * Builds the demo's content into a temporary folder, boots it headless and checks the title screen
 * in two ways. Two tests step a Runtime themselves: they call BuildDemo, then BootToTitle, then
 * feed pointer input through Click and look for panels in the scene. The third hands the same
 * built folders to ClientHost.Run with a folder of Lua tests and reads the result from the
 * captured console. Client state outlives a single runtime, so it is reset before each build and
 * again on disposal.
 */
using App;
using Engine.Application;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Kelvane;

namespace App.Tests;

/// <summary>The demo game built by the content tool, booted headless, its title screen checked by Lua tests.</summary>
public sealed class LuaTestRunnerDemoTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("lua-test-demo-").FullName;

    public void Dispose()
    {
        // The reset comes before the delete. A folder that cannot be removed because of an
        // IOException is left behind and does not fail the test; other exceptions still surface.
        ClientState.Reset();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }


    private (string Repo, string Shipped, string Home) BuildDemo()
    {
        ClientState.Reset();
        string repo = ClientState.RepositoryRoot();
        string shipped = Path.Combine(_root, "app", "StreamingAssets");
        var errors = new StringWriter();
        // A result other than 0 fails the test here, with the tool's error text as the message, so
        // a broken build is not mistaken for a broken title screen.
        Assert.True(global::Content.ContentTool.Run(["build", Path.Combine(repo, "demo"), shipped], TextWriter.Null, errors) == 0, errors.ToString());
        // The copy has to follow the build: File.Copy needs an existing target folder, and nothing
        // before the build creates it.
        File.Copy(Path.Combine(repo, "demo", "StreamingAssets", "config.txt"), Path.Combine(shipped, "config.txt"));
        string home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
        return (repo, shipped, home);
    }

    /// <summary>Boots the built demo headless on a 1920 x 1080 screen until its title panel has shown.</summary>
    private static Runtime BootToTitle(string shipped, string home)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            Clock = new TestClock(1 / 60.0),
            Application = new ApplicationOptions { HomeDirectory = home, StreamingAssetsPath = shipped },
            Presentation = new NullPresentation(1920, 1080),
        });
        FirstScene.Register(runtime);
        runtime.Scenes.LoadScene(0);
        // the update check before the scripts waits for the network: frames, then time
        var since = System.Diagnostics.Stopwatch.StartNew();
        // The first 600 frames run without asking KeepBooting; after them it decides from the
        // frame number and the real time elapsed. The loop can also end without a panel and
        // nothing is asserted here, so the callers' own lookups reveal a failed boot.
        for (int i = 0; (i < 600 || App.LuaTestRunner.KeepBooting(i, since)) && SceneObject.Find("TitlePanel") is null; i++)
        {
            runtime.Step();
        }
        runtime.Step(2);
        return runtime;
    }

    private static void Click(Runtime runtime, System.Numerics.Vector2 at)
    {
        // Press and release each get their own frame. Set within one frame, the button would
        // already be up again when Step read it, and no click would be seen.
        var input = InputState.For(runtime);
        input.SetMousePosition(at);
        input.SetMouseButton(PointerButton.Left, true);
        runtime.Step();
        input.SetMouseButton(PointerButton.Left, false);
        runtime.Step();
    }

    private static System.Numerics.Vector2 ScreenPointOf(SceneObject obj) => UIConversions.WorldToScreenPoint(null, obj.Transform.Position);

    [Fact]
    public void The_notice_dialog_opens_over_the_demo_title_panel_and_takes_the_clicks_first()
    {
        var (_, shipped, home) = BuildDemo();
        using var runtime = BootToTitle(shipped, home);
        // the right end of the start button: the dialog's own button ("confirm2", narrower) is not there
        var start = ScreenPointOf(SceneObject.Find("TitlePanel/StartButton")!) + new System.Numerics.Vector2(200, 0);
        int confirmed = 0;

        Abonormal.Show("The server is busy", () => confirmed++, null, false);
        runtime.Step();

        var panel = Abonormal.Panel;
        Assert.NotNull(panel);
        var overlays = RenderWorld.For(runtime).OverlayOrder().ToList();
        var titleCanvas = SceneObject.Find("TitlePanel")!.GetComponent<Canvas>()!;
        var noticeCanvas = SceneObject.Find(Abonormal.LayerPath)!.GetComponent<Canvas>()!;
        // A later place in the overlay order means drawn on top, so the notice canvas must have
        // the higher index.
        Assert.True(overlays.IndexOf(noticeCanvas) > overlays.IndexOf(titleCanvas), "the notice layer draws under the title panel");
        var hits = new List<UIRaycastResult>();
        UISystem.For(runtime).Dispatcher!.RaycastAll(start, hits);
        Assert.Equal(noticeCanvas, hits[0].Canvas);

        // the start button lies under the dialog's cover: the click stays with the dialog
        Click(runtime, start);
        Assert.Null(SceneObject.Find("LoginPanel"));
        Assert.NotNull(Abonormal.Panel);

        Click(runtime, ScreenPointOf(panel!.Transform.Find("confirm2")!.SceneObject));
        Assert.Equal(1, confirmed);
        Assert.Null(Abonormal.Panel);

        // The same point is clicked again with the dialog gone. This shows the point does hit the
        // start button, so the earlier missing LoginPanel was due to the dialog and not to a click
        // that missed.
        Click(runtime, start);
        runtime.Step();
        Assert.NotNull(SceneObject.Find("LoginPanel"));
    }

    [Fact]
    public void A_pointer_click_on_the_demo_start_button_opens_the_sign_in_screen()
    {
        var (_, shipped, home) = BuildDemo();
        using var runtime = BootToTitle(shipped, home);
        var button = SceneObject.Find("TitlePanel/StartButton");
        Assert.NotNull(button);
        Assert.Equal("Fish Client", SceneObject.Find("TitlePanel/Title")?.GetComponent<Label>()?.Text);
        var at = UIConversions.WorldToScreenPoint(null, button!.Transform.Position);

        // a click beside the button changes nothing
        Click(runtime, at + new System.Numerics.Vector2(600, 0));
        runtime.Step();
        Assert.Null(SceneObject.Find("LoginPanel"));

        Click(runtime, at);
        runtime.Step();
        Assert.NotNull(SceneObject.Find("LoginPanel"));
    }

    [Fact]
    public void The_demo_title_screen_and_lobby_pass_their_Lua_tests()
    {
        var (repo, shipped, home) = BuildDemo();
        var previous = Console.Out;
        var output = new StringWriter();
        // Console.Out belongs to the whole process, so the finally block puts the old writer back
        // even when the run throws.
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
        // The count is exact: adding or removing a test in the LuaTestRunnerDemo folder means
        // changing this number.
        Assert.Equal("11 passed, 0 failed", lines[^1].TrimEnd('\r'));
    }
}
