using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Gui;
using Engine.Input;
using Engine.Logging;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Platform;

/// <summary>The assert window and the frame counter as the immediate-mode layer draws them on a headless screen.</summary>
[Collection(ShellStatics.Name)]
public sealed class GuiDiagnosticsTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Green = new(0, 1, 0, 1);

    private readonly ShellFixture _f = new();
    private readonly NullPresentation _screen = new(1280, 720);

    public GuiDiagnosticsTests() => _f.Runtime.SetPresentation(_screen);

    public void Dispose() => _f.Dispose();

    private IReadOnlyList<GuiCommand> Drawn => ImmediateGui.For(_f.Runtime).Commands;

    private GuiCommand? DrawnText(string text) => Drawn.Where(c => c.Text == text).Cast<GuiCommand?>().FirstOrDefault();

    private static Color TextColour(GuiCommand c) => c.Mesh.Vertices[0].Color;

    private InputState Input => InputState.For(_f.Runtime);

    private void Click(Vector2 screen)
    {
        Input.SetMousePosition(screen);
        Input.SetMouseButton(PointerButton.Left, true);
        _f.Step();
        Input.SetMouseButton(PointerButton.Left, false);
        _f.Step();
    }

    // the window of a 1280 x 720 screen is (320, 180, 640, 360); its "OK" button is the bottom 50 units
    private static readonly Vector2 OkCentre = new(640, 180 + 25);

    [Fact]
    public void A_captured_error_opens_the_window_with_its_title_red_text_and_OK_which_steps_and_then_hides()
    {
        LOG.RegLogHander(true);
        AppConst.showAssertDialog = true;
        Log.Error("first failure");
        Log.Error("second failure");
        _f.Step();

        var title = DrawnText(AssertDialog.Title);
        Assert.NotNull(title);
        Assert.Equal(Color.White, TextColour(title!.Value));
        string first = AssertDialog.CurrentText!;
        Assert.Contains("first failure", first, StringComparison.Ordinal);
        var text = DrawnText(first);
        Assert.NotNull(text);
        Assert.Equal(Red, TextColour(text!.Value));
        Assert.NotNull(DrawnText(AssertDialog.OkLabel));
        Assert.Null(DrawnText(AssertDialog.PendingTexts[1]));
        var d = AssertDialog.Instance!;
        Assert.Equal(new Rect(320, 180, 640, 360), d.WindowRect);
        Assert.Equal((26, 26), (d.Style.FontSize, d.StyleContent.FontSize));
        Assert.True(d.Style.WordWrap && d.StyleContent.WordWrap);

        // a click beside the button does nothing; on it, the next text, then the window goes
        Click(new Vector2(640, 400));
        Assert.Equal(first, AssertDialog.CurrentText);
        Click(OkCentre);
        Assert.Contains("second failure", AssertDialog.CurrentText, StringComparison.Ordinal);
        _f.Step();
        Assert.NotNull(DrawnText(AssertDialog.CurrentText!));
        Assert.Null(DrawnText(first));
        Click(OkCentre);
        Assert.False(AssertDialog.Showing);
        _f.Step();
        Assert.Empty(Drawn);
        Assert.NotNull(AssertDialog.Instance);
    }

    [Fact]
    public void A_long_text_scrolls_under_the_wheel_and_OK_scrolls_back_to_the_top()
    {
        AssertDialog.AssertMessageBox(string.Join("\n", Enumerable.Range(1, 80).Select(i => "line " + i)));
        AssertDialog.AssertMessageBox("short");
        _f.Step();
        Input.SetMousePosition(new Vector2(640, 360));
        Input.AddScroll(new Vector2(0, -5));
        _f.Step();
        var d = AssertDialog.Instance!;
        Assert.True(d.ScrollPosition.Y > 0);
        Click(OkCentre);
        Assert.Equal("short", AssertDialog.CurrentText);
        Assert.Equal(Vector2.Zero, d.ScrollPosition);
    }

    [Fact]
    public void A_portrait_screen_draws_no_window_until_it_turns_landscape()
    {
        _screen.ScreenWidth = 720;
        _screen.ScreenHeight = 1280;
        AssertDialog.AssertMessageBox("waiting");
        _f.Step(3);
        Assert.Empty(Drawn);

        _screen.ScreenWidth = 1280;
        _screen.ScreenHeight = 720;
        _f.Step();
        Assert.NotNull(DrawnText(AssertDialog.Title));
        Assert.NotNull(DrawnText("waiting"));
    }

    [Fact]
    public void The_FPS_label_shows_only_when_asked_in_its_rectangle_green_at_30_and_red_below()
    {
        var tools = new SceneObject("Tools").AddComponent<DebugTools>();
        tools.fps = new Rect(10, 10, 240, 50);
        _f.Step(70);
        Assert.Empty(Drawn);

        DebugTools.isShowTools = true;
        _f.Step();
        var label = DrawnText("FPS: " + DebugTools.GetFps());
        Assert.NotNull(label);
        Assert.Equal(Green, TextColour(label!.Value));
        // drawn from the top-left corner: in y-up screen pixels the label lies at the top of the screen
        Assert.All(label.Value.Mesh.Vertices, v => Assert.InRange(v.Position.Y, 720 - 60, 720));

        _f.Clock.FrameStep = 1.0 / 25; // below 30
        _f.Step(75);
        Assert.InRange(DebugTools.GetFps(), 24, 26);
        Assert.Equal(Red, TextColour(DrawnText("FPS: " + DebugTools.GetFps())!.Value));

        DebugTools.isShowTools = false;
        _f.Step();
        Assert.Empty(Drawn);
    }
}
