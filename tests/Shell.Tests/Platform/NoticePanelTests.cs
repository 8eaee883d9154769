/*
 * Drives the static Abonormal dialog from outside, as a player would: a test builds a NoticeScene,
 * calls Show with a message and handlers, and steps a frame before it reads the panel or clicks.
 * The scene then finds parts by their path below the open panel and turns pointer clicks into two
 * frames of input. Since the panel is reached through a static property, the scene has to exist
 * before Show is called, and a part lookup works only while a dialog is open.
 */
using System.Numerics;
using Engine.UI;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Platform;

/// <summary>The demo's notice panel on a headless screen: loaded from its bundle, laid out, and clicked through the UI input.</summary>
public sealed class NoticePanelTests
{
    [Fact]
    public void The_panel_comes_from_its_bundle_under_the_notice_layer_with_its_texts_set()
    {
        using var s = new NoticeScene();
        Abonormal.SetTitle("Version update");
        // The first name goes to the cancel button and the second to confirm, as the two text
        // checks below show.
        Abonormal.SetButtonName("skip", "update");
        Abonormal.SetTextAnchor(TextAnchor.MiddleLeft);

        // The last argument picks the buttons: false shows confirm and cancel, true shows
        // "confirm2" by itself.
        Abonormal.Show("New version", () => { }, () => { }, false);
        s.Step();

        var panel = Abonormal.Panel!;
        Assert.Same(s.Layer.Transform, panel.Transform.Parent);
        Assert.Contains(NoticeScene.PanelBundle, s.Resources.LoadedBundleNames);
        Assert.Contains(NoticeScene.ArtBundle, s.Resources.LoadedBundleNames);
        Assert.Equal("Version update", s.Text("title").Text);
        Assert.Equal("New version", s.Text("bg_in/content").Text);
        Assert.Equal(TextAnchor.MiddleLeft, s.Text("bg_in/content").Alignment);
        Assert.Equal("update", s.Text("confirm/Text").Text);
        Assert.Equal("skip", s.Text("cancel/Text").Text);
        Assert.True(s.Part("confirm").ActiveInHierarchy && s.Part("cancel").ActiveInHierarchy);
        Assert.False(s.Part("confirm2").ActiveInHierarchy);

        // the art reached the images, and the panel covers the whole screen
        Assert.NotNull(s.Part("bg").GetComponent<Image>()!.Sprite);
        // The default screen equals the canvas's 1920 x 1080 reference size, so the scale is 1 and
        // the rectangle can be compared exactly.
        Assert.Equal(new Engine.Rect(0, 0, 1920, 1080), ((UIRectangle)panel.Transform).WorldRect);
    }

    [Fact]
    public void A_rich_text_size_tag_in_the_message_is_markup_not_text()
    {
        using var s = new NoticeScene();
        const string text = "New version detected（12.5M），Update to the latest version？\n\n<size=30>You are using a mobile network</size>";
        Abonormal.Show(text, () => { }, () => { }, false);
        s.Step();
        var content = s.Text("bg_in/content");
        // Text keeps the raw string with its tag, while VisibleText is what remains once the
        // markup is taken out.
        Assert.Equal(text, content.Text);
        Assert.DoesNotContain("<size", content.VisibleText, StringComparison.Ordinal);
        Assert.Contains("You are using a mobile network", content.VisibleText, StringComparison.Ordinal);
    }

    /// <summary>
    /// The reference size, the same shape at two thirds of it, a wider screen and a narrower one,
    /// so that the scaler, set to match width and height half and half, is tried in both
    /// directions.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 1920, 1080 }, { 1280, 720 }, { 2400, 1080 }, { 1024, 768 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Clicking_the_centre_of_confirm_calls_the_handler_once_and_closes_the_dialog(int width, int height)
    {
        using var s = new NoticeScene(width, height);
        int confirmed = 0, cancelled = 0;
        Abonormal.Show("go?", () => confirmed++, () => cancelled++, false);
        s.Step();

        // the button sits where the layout puts it: right of the screen's centre and below it, on screen
        var centre = s.CentreOf("confirm");
        // Screen Y grows upwards, so "below the centre" means a smaller Y. On 1280 x 720 the
        // button must lie within X 641 to 1280 and Y 0 to 359.
        Assert.InRange(centre.X, width / 2f + 1, width);
        Assert.InRange(centre.Y, 0, height / 2f - 1);

        s.Click(centre);
        Assert.Equal((1, 0), (confirmed, cancelled));
        s.Step();
        Assert.Null(Abonormal.Panel);

        // nothing is left to click
        s.Click(centre);
        Assert.Equal((1, 0), (confirmed, cancelled));
    }

    [Fact]
    public void Cancel_and_the_single_button_answer_their_clicks_and_stay_keeps_the_dialog()
    {
        using var s = new NoticeScene();
        string? outcome = null;
        Abonormal.Show("two", () => outcome = "confirm", () => outcome = "cancel", false);
        s.Step();
        s.Click(s.CentreOf("cancel"));
        Assert.Equal("cancel", outcome);
        s.Step();

        int ok = 0;
        Abonormal.Show("one", () => ok++, null, true);
        s.Step();
        var single = s.CentreOf("confirm2");
        s.Click(single);
        s.Click(single);
        // Both clicks land because this dialog stays open after its button is pressed, unlike the
        // one with two buttons, which closes after confirm.
        Assert.Equal(2, ok);
        Assert.NotNull(Abonormal.Panel);
    }

    [Fact]
    public void The_dialog_is_modal_hidden_buttons_and_what_lies_below_get_no_clicks()
    {
        using var s = new NoticeScene();
        // a button of the game under the notice layer, at the screen's centre
        var below = new Engine.Scene.SceneObject("GameButton");
        below.Transform.SetParent(s.Canvas.Transform, false);
        // As first sibling the button lies below the notice layer. Left as the last child it would
        // be above the dialog and take the clicks itself.
        below.Transform.SetAsFirstSibling();
        below.AddComponent<UIRectangle>().SizeDelta = new Vector2(1920, 1080);
        below.AddComponent<Image>();
        int gameClicks = 0;
        below.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);
        s.Step();
        // This click proves the game button can be reached without a dialog, so a count that stays
        // at 1 later on means the dialog blocked it.
        s.Click(new Vector2(960, 540));
        Assert.Equal(1, gameClicks);

        int confirmed = 0, single = 0;
        Abonormal.Show("two buttons", () => confirmed++, () => { }, false);
        s.Step();
        // "confirm2" is hidden: a click at its place hits the dim cover, not the button and not the game
        var confirm2 = ((UIRectangle)s.Part("confirm2").Transform).WorldRect;
        s.Click(new Vector2(confirm2.X + confirm2.Width / 2, confirm2.Y + confirm2.Height / 2));
        // A point near the screen's corner, away from the dialog's buttons but still over the
        // full-screen game button.
        s.Click(new Vector2(40, 40));
        Assert.Equal((0, 0, 1), (confirmed, single, gameClicks));
        Assert.NotNull(Abonormal.Panel);
    }
}
