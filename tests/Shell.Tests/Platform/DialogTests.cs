using Engine.UI;
using System.Numerics;
using Engine.Logging;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Platform;

[Collection(ShellStatics.Name)]
public sealed class DialogTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_same_text_twice_is_listed_once_and_OK_steps_through_the_texts()
    {
        AssertDialog.AssertMessageBox("one");
        AssertDialog.AssertMessageBox("one");
        AssertDialog.AssertMessageBox("two");
        Assert.Equal(new[] { "one", "two" }, AssertDialog.PendingTexts);
        Assert.True(AssertDialog.Showing);
        Assert.NotNull(AssertDialog.Instance);
        Assert.Equal(AssertDialog.ObjectName, AssertDialog.Instance!.SceneObject.Name);
        Assert.Same(_f.Runtime.Scenes.Surviving, AssertDialog.Instance.SceneObject.Scene);

        Assert.Equal("one", AssertDialog.CurrentText);
        AssertDialog.Ok();
        Assert.Equal("two", AssertDialog.CurrentText);
        AssertDialog.Ok();
        Assert.False(AssertDialog.Showing);
        Assert.Empty(AssertDialog.PendingTexts);
        Assert.Null(AssertDialog.CurrentText);

        // the window stays for the next text
        var window = AssertDialog.Instance;
        AssertDialog.AssertMessageBox("three");
        Assert.Same(window, AssertDialog.Instance);
        Assert.Equal("three", AssertDialog.CurrentText);
    }

    [Fact]
    public void A_portrait_screen_shows_no_window_until_it_turns_wider_than_high()
    {
        AssertDialog.AssertMessageBox("text");
        var d = AssertDialog.Instance!;
        Assert.False(d.Layout(720, 1280));
        Assert.False(d.Layout(1000, 1000));
        Assert.False(d.IsRectInit);
        Assert.True(d.Layout(1280, 720));
        Assert.Equal(new Engine.Rect(320, 180, 640, 360), d.WindowRect);
        // fixed at the first landscape pass
        Assert.True(d.Layout(1920, 1080));
        Assert.Equal(new Engine.Rect(320, 180, 640, 360), d.WindowRect);
        Assert.Equal(new Engine.Rect(5, 35, 620, 270), d.TextArea);
        Assert.Equal(new Engine.Rect(0, 310, 640, 50), d.OkButton);
    }

    [Fact]
    public void Errors_reach_the_window_when_it_is_enabled()
    {
        LOG.RegLogHander(true);
        Log.Error("bad thing");
        Assert.Empty(AssertDialog.PendingTexts);

        AppConst.showAssertDialog = true;
        Log.Info("just info");
        Log.Error("bad thing");
        Log.Error("bad thing");
        var text = Assert.Single(AssertDialog.PendingTexts);
        Assert.StartsWith("截图给开发：[exception message]:bad thing\r\n[stack trace]:", text);
        Assert.EndsWith("\r\n", text);
    }

    [Fact]
    public void An_error_on_a_worker_thread_creates_the_window_on_the_main_thread()
    {
        LOG.RegLogHander(true);
        AppConst.showAssertDialog = true;
        var worker = new Thread(() => Log.Error("from a worker"));
        worker.Start();
        worker.Join();
        Assert.Single(AssertDialog.PendingTexts);
        _f.Step();
        Assert.NotNull(AssertDialog.Instance);
        Assert.Single(_f.Runtime.Scenes.Surviving.RootObjects, o => o.Name == AssertDialog.ObjectName);
    }

    private static SceneObject PanelTemplate()
    {
        var root = SceneObject.CreateTemplate("AbnormalPanel");
        foreach (string button in new[] { "confirm", "confirm2", "cancel" })
        {
            var b = SceneObject.CreateTemplate(button);
            b.Transform.SetParent(root.Transform);
            SceneObject.CreateTemplate("Text").Transform.SetParent(b.Transform);
        }
        var bg = SceneObject.CreateTemplate("bg_in");
        bg.Transform.SetParent(root.Transform);
        SceneObject.CreateTemplate("content").Transform.SetParent(bg.Transform);
        SceneObject.CreateTemplate("title").Transform.SetParent(root.Transform);
        return root;
    }

    private static SceneObject NoticeLayer()
    {
        var appMain = new SceneObject("AppMain");
        var ui = new SceneObject("UIRoot");
        ui.Transform.SetParent(appMain.Transform);
        var canvas = new SceneObject("Canvas");
        canvas.Transform.SetParent(ui.Transform);
        var layer = new SceneObject("FX_NOTICE");
        layer.Transform.SetParent(canvas.Transform);
        new SceneObject("other").Transform.SetParent(layer.Transform);
        return layer;
    }

    [Fact]
    public void Without_the_notice_layer_Show_shows_nothing()
    {
        Abonormal.PanelTemplate = PanelTemplate();
        bool called = false;
        Abonormal.Show("text", () => called = true, null, false);
        Assert.Null(Abonormal.Panel);
        Abonormal.ClickConfirm2();
        Assert.False(called);
    }

    [Fact]
    public void Show_with_a_cancel_callback_offers_confirm_and_cancel_in_front_of_the_layer()
    {
        var layer = NoticeLayer();
        Abonormal.PanelTemplate = PanelTemplate();
        Abonormal.SetTitle("Version update");
        Abonormal.SetButtonName("skip", "update");
        Abonormal.SetTextAnchor(TextAnchor.MiddleLeft);
        string? outcome = null;

        Abonormal.Show("new version", () => outcome = "confirm", () => outcome = "cancel", false);

        var panel = Abonormal.Panel!;
        Assert.Same(layer.Transform, panel.Transform.Parent);
        Assert.Equal(layer.Transform.ChildCount - 1, panel.Transform.GetSiblingIndex());
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        Assert.True(Abonormal.ConfirmVisible && Abonormal.CancelVisible);
        Assert.False(Abonormal.Confirm2Visible);
        Assert.Equal(("Version update", "new version", "update", "skip", TextAnchor.MiddleLeft),
            (Abonormal.ShownTitle, Abonormal.ShownMessage, Abonormal.ConfirmLabel, Abonormal.CancelLabel, Abonormal.ShownAlignment));

        Abonormal.ClickCancel();
        Assert.Equal("cancel", outcome);
        Assert.Null(Abonormal.Panel);
    }

    [Fact]
    public void With_stay_set_confirm_keeps_the_dialog_open_and_still_calls_back()
    {
        NoticeLayer();
        Abonormal.PanelTemplate = PanelTemplate();
        int confirmed = 0;
        Abonormal.Show("stay", () => confirmed++, null, true);
        Assert.True(Abonormal.Confirm2Visible);
        Assert.False(Abonormal.ConfirmVisible || Abonormal.CancelVisible);

        Abonormal.ClickConfirm2();
        Abonormal.ClickConfirm2();

        Assert.Equal(2, confirmed);
        Assert.NotNull(Abonormal.Panel);
    }

    [Fact]
    public void Confirm_without_stay_closes_first_and_the_next_dialog_is_back_to_the_defaults()
    {
        NoticeLayer();
        Abonormal.PanelTemplate = PanelTemplate();
        Abonormal.SetTitle("custom");
        string? titleWhenCalled = null;
        Abonormal.Show("go", () => titleWhenCalled = Abonormal.ShownTitle, () => { }, false);
        Assert.Equal("custom", Abonormal.ShownTitle);

        Abonormal.ClickConfirm();
        Assert.Null(Abonormal.Panel);
        Assert.Equal("custom", titleWhenCalled);
        _f.Step();

        Abonormal.Show("again", null, null, false);
        Assert.Equal(("tips", "Confirm", "Cancel", TextAnchor.MiddleCenter),
            (Abonormal.ShownTitle, Abonormal.Confirm2Label, Abonormal.CancelLabel, Abonormal.ShownAlignment));
        Assert.Single(SceneObject.Find("AppMain/UIRoot/Canvas/FX_NOTICE")!.Transform.Children, t => t.SceneObject.Name == "AbnormalPanel");
    }

    [Fact]
    public void A_second_Show_reuses_the_panel_and_hides_the_buttons_of_the_first()
    {
        NoticeLayer();
        Abonormal.PanelTemplate = PanelTemplate();
        Abonormal.Show("first", () => { }, () => { }, false);
        var panel = Abonormal.Panel;
        Abonormal.Show("second", () => { }, null, false);
        Assert.Same(panel, Abonormal.Panel);
        Assert.True(Abonormal.Confirm2Visible);
        Assert.False(Abonormal.ConfirmVisible || Abonormal.CancelVisible);
        Assert.Equal("second", Abonormal.ShownMessage);
    }

    [Fact]
    public void The_frame_counter_counts_frames_over_real_time()
    {
        var tools = new SceneObject("Debug").AddComponent<DebugTools>();
        _f.Step(70); // 60 frames a second on the test clock
        Assert.InRange(DebugTools.GetFps(), 59, 61);
        DebugTools.isShowTools = false;
        Assert.Null(DebugTools.LabelText);
        DebugTools.isShowTools = true;
        Assert.Equal("FPS: " + DebugTools.GetFps(), DebugTools.LabelText);
        Assert.Equal(new Engine.Color(0, 1, 0, 1), DebugTools.LabelColor);
        DebugTools.isShowTools = false;

        _f.Clock.FrameStep = 0.05; // 20 frames a second
        _f.Step(45);
        Assert.InRange(DebugTools.GetFps(), 19, 21);
        Assert.Equal(new Engine.Color(1, 0, 0, 1), DebugTools.LabelColor);
        Assert.False(tools.IsDestroyed);
    }
}
