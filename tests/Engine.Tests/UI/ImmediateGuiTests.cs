/*
 * Puts an immediate-mode window through one UIScene and checks what it draws and when its button
 * reports a click. The dialog's OnGui opens the window, whose callback stores the scroll offset
 * returned by the label and counts button hits. The test reads the command list after a step, then
 * sends press and release positions.
 */
using Engine.Gui;
using Engine.Input;
using Engine.Scene;

namespace Engine.Tests.UI;

public class ImmediateGuiTests
{
    public sealed class Dialog : GuiComponent
    {
        public int Clicks;
        public System.Numerics.Vector2 Scroll;

        protected override void OnGui(ImmediateGui gui)
        {
            gui.Window(1, new Rect(100, 100, 400, 300), _ =>
            {
                Scroll = gui.ScrolledLabel(new Rect(5, 35, 380, 210), Scroll, "line one\nline two");
                if (gui.Button(new Rect(0, 250, 400, 50), "OK"))
                {
                    Clicks++;
                }
            }, "Assert");
        }
    }

    [Fact]
    public void A_window_draws_its_parts_and_its_button_reports_a_click()
    {
        using var ui = new UIScene();
        var dialog = new SceneObject("AssetDialog").AddComponent<Dialog>();
        ui.Step();
        var texts = ImmediateGui.For(ui.Runtime).Commands.Select(c => c.Text).Where(t => t is not null).ToArray();
        Assert.Equal(new[] { "Assert", "line one\nline two", "OK" }, texts);

        // the button is at y 350..400 from the top of a 1080-high screen
        var inside = new System.Numerics.Vector2(300, 1080 - 375);
        ui.MouseDown(inside);
        Assert.Equal(0, dialog.Clicks);
        ui.MouseUp(inside);
        Assert.Equal(1, dialog.Clicks);
        ui.Step();
        Assert.Equal(1, dialog.Clicks);
        // This press is at y 120 from the top, inside the window but above the button, so
        // releasing over the button must not count.
        ui.MouseDown(new System.Numerics.Vector2(300, 1080 - 120));
        ui.MouseUp(inside);
        Assert.Equal(1, dialog.Clicks);
    }
}
