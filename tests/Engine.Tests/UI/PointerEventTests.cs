/*
 * Checks which objects receive pointer events, in what order and with what data, for mouse and
 * touch, along with one-frame key state. Most tests put event-logging components on images, feed
 * input through UIScene, and compare the logged names. Mouse helpers dispatch straight away, while
 * touches and keys set on Input take effect in the next Step. Positions passed to UIScene.Screen
 * are offsets from the screen centre.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Two 100 by 100 images, 200 left and 200 right of the centre, with a gap between them that
    /// hits nothing. The caller owns the returned scene and must dispose it.
    /// </summary>
    private static (UIScene ui, List<string> log, EventLog a, EventLog b) TwoTargets()
    {
        var ui = new UIScene();
        var log = new List<string>();
        var a = ui.Image("a", null, new Vector2(-200, 0), new Vector2(100, 100)).SceneObject.AddComponent<EventLog>();
        var b = ui.Image("b", null, new Vector2(200, 0), new Vector2(100, 100)).SceneObject.AddComponent<EventLog>();
        // One shared list keeps the order of events across both objects, which separate logs would
        // lose.
        a.Events = b.Events = log;
        ui.Step();
        return (ui, log, a, b);
    }

    [Fact]
    public void A_tap_sends_enter_down_up_click_and_selects()
    {
        var (ui, log, _, _) = TwoTargets();
        // A deconstructed tuple cannot be declared with using, so this second variable disposes
        // the scene.
        using var _ui = ui;
        ui.Click(UIScene.Screen(-200, 0));
        Assert.Equal(new[] { "a:enter", "a:select", "a:down", "a:up", "a:click" }, log);
        Assert.Equal("a", ui.Dispatcher.SelectedObject?.Name);
        log.Clear();
        ui.Click(UIScene.Screen(200, 0));
        // The old target is left before the new one is entered, and deselected before the new one
        // is selected, all ahead of the press itself.
        Assert.Equal(new[] { "a:exit", "b:enter", "a:deselect", "b:select", "b:down", "b:up", "b:click" }, log);
    }

    [Fact]
    public void Releasing_elsewhere_is_no_click()
    {
        var (ui, log, _, _) = TwoTargets();
        using var _ui = ui;
        ui.MouseDown(UIScene.Screen(-200, 0));
        // The release is over neither image. The pressed object still gets its up event, but a
        // click also needs the release to be over it.
        ui.MouseUp(UIScene.Screen(0, 300));
        Assert.DoesNotContain("a:click", log);
        Assert.Contains("a:up", log);
    }

    [Fact]
    public void A_drag_starts_after_the_threshold_and_ends_with_drop_on_the_target_below()
    {
        var (ui, log, _, _) = TwoTargets();
        using var _ui = ui;
        ui.MouseDown(UIScene.Screen(-200, 0));
        ui.MouseMove(UIScene.Screen(-195, 0)); // 5 pixels: below the threshold of 10
        Assert.DoesNotContain("a:begindrag", log);
        // Now 200 pixels from the press, well past the threshold. The same move sends both the
        // begin and the first drag event, so the drag is the last entry.
        ui.MouseMove(UIScene.Screen(0, 0));
        Assert.Contains("a:begindrag", log);
        Assert.Equal("a:drag", log[^1]);
        ui.MouseMove(UIScene.Screen(200, 0));
        log.Clear();
        ui.MouseUp(UIScene.Screen(200, 0));
        // The drop reaches the object under the pointer and names the dragged one, and it comes
        // before the drag's end. The exact list also shows that a finished drag gives no click on
        // a.
        Assert.Equal(new[] { "a:up", "b:drop(a)", "a:enddrag" }, log);
    }

    [Fact]
    public void Drag_events_carry_position_delta_press_position_and_button()
    {
        using var ui = new UIScene();
        var target = ui.Image("t", null, Vector2.Zero, new Vector2(200, 200)).SceneObject.AddComponent<Recorder>();
        ui.MouseDown(UIScene.Screen(0, 0));
        ui.MouseMove(UIScene.Screen(30, 40));
        // The single move is 50 pixels long, enough to start the drag, and because it begins at
        // the press position its delta is the whole (30, 40). The mouse's left button uses pointer
        // id -1.
        var d = target.LastDrag!;
        Assert.Equal(UIScene.Screen(30, 40), d.Position);
        Assert.Equal(new Vector2(30, 40), d.Delta);
        Assert.Equal(UIScene.Screen(0, 0), d.PressPosition);
        Assert.Equal(PointerButton.Left, d.Button);
        Assert.Equal(-1, d.PointerId);
    }

    private sealed class Recorder : Component, IDragHandler
    {
        public PointerEventDataCopy? LastDrag;

        /// <summary>
        /// Copies the values out, so the assertions do not depend on later changes to the event
        /// object.
        /// </summary>
        public void OnDrag(PointerEventData d) => LastDrag = new PointerEventDataCopy(d.Position, d.Delta, d.PressPosition, d.Button, d.PointerId);
    }

    private sealed record PointerEventDataCopy(Vector2 Position, Vector2 Delta, Vector2 PressPosition, PointerButton Button, int PointerId);

    [Fact]
    public void A_handler_can_hand_the_drag_to_another_object()
    {
        var (ui, log, a, b) = TwoTargets();
        using var _ui = ui;
        // Replacing PointerDrag during the begin event redirects what follows: b gets the drag and
        // end events although the press and begin went to a.
        a.BeginDragAction = d => d.PointerDrag = b.SceneObject;
        ui.Drag(UIScene.Screen(-200, 0), UIScene.Screen(-100, 0));
        Assert.Contains("a:begindrag", log);
        Assert.DoesNotContain("a:drag", log);
        Assert.Contains("b:drag", log);
        Assert.Contains("b:enddrag", log);
        Assert.DoesNotContain("a:enddrag", log);
    }

    [Fact]
    public void Fingers_are_separate_pointers()
    {
        var (ui, log, _, _) = TwoTargets();
        using var _ui = ui;
        ui.Input.SetTouch(0, UIScene.Screen(-200, 0), true);
        ui.Input.SetTouch(1, UIScene.Screen(200, 0), true);
        ui.Step();
        Assert.Contains("a:down", log);
        Assert.Contains("b:down", log);
        Assert.Equal(2, ui.Input.TouchCount);
        ui.Input.SetTouch(1, UIScene.Screen(200, 0), false);
        ui.Step();
        Assert.Contains("b:click", log);
        // A lifted finger no longer hovers, so its target is exited as well. Finger 0 is still
        // down and must be unaffected.
        Assert.Contains("b:exit", log);
        Assert.DoesNotContain("a:up", log);
        ui.Input.SetTouch(0, UIScene.Screen(-200, 0), false);
        ui.Step();
        Assert.Contains("a:click", log);
        // An ended touch stays readable for the frame in which it ended, and the next step removes
        // it.
        Assert.Equal(TouchPhase.Ended, ui.Input.GetTouch(0).Phase);
        ui.Step();
        Assert.Equal(0, ui.Input.TouchCount);
    }

    [Fact]
    public void With_multi_touch_off_a_second_finger_is_ignored_until_it_lifts()
    {
        var (ui, log, _, _) = TwoTargets();
        using var _ui = ui;
        ui.Input.MultiTouchEnabled = false;
        ui.Input.SetTouch(0, UIScene.Screen(-200, 0), true);
        ui.Input.SetTouch(1, UIScene.Screen(200, 0), true);
        ui.Step();
        Assert.Contains("a:down", log);
        Assert.DoesNotContain("b:down", log);
        Assert.Equal(1, ui.Input.TouchCount);
        ui.Input.SetTouch(1, UIScene.Screen(210, 0), true);   // moves of the ignored finger stay ignored
        ui.Input.SetTouch(1, UIScene.Screen(210, 0), false);
        ui.Input.SetTouch(0, UIScene.Screen(-200, 0), false);
        ui.Step();
        // Both fingers lift within this step, yet the ignored one must send nothing, not even an
        // up or an exit.
        Assert.DoesNotContain(log, e => e.StartsWith("b:", StringComparison.Ordinal));
        ui.Step();
        // once no finger is down, the next one counts again
        ui.Input.SetTouch(1, UIScene.Screen(200, 0), true);
        ui.Step();
        Assert.Contains("b:down", log);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_with_a_handler()
    {
        using var ui = new UIScene();
        var log = new List<string>();
        var parent = ui.Image("parent", null, Vector2.Zero, new Vector2(300, 300));
        parent.SceneObject.AddComponent<EventLog>().Events = log;
        // The icon has no handlers and covers the click point, so the events must climb to its
        // parent.
        ui.Image("icon", parent.Transform, Vector2.Zero, new Vector2(50, 50));
        ui.Click(UIScene.Screen(0, 0));
        Assert.Contains("parent:down", log);
        Assert.Contains("parent:click", log);
    }

    [Fact]
    public void Leaving_the_UI_exits_every_hovered_object_innermost_first_even_when_a_handler_changes_the_hovered_list()
    {
        using var ui = new UIScene();
        var log = new List<string>();
        var outer = ui.Image("outer", null, Vector2.Zero, new Vector2(300, 300));
        var inner = ui.Image("inner", outer.Transform, Vector2.Zero, new Vector2(100, 100));
        outer.SceneObject.AddComponent<EventLog>().Events = log;
        inner.SceneObject.AddComponent<ForgetfulExit>().Events = log;
        ui.MouseMove(UIScene.Screen(0, 0));
        Assert.Equal(new[] { "inner:enter", "outer:enter" }, log);
        log.Clear();
        ui.MouseMove(UIScene.Screen(700, 0));
        // The inner handler empties the hovered list while the exits are being sent. The outer
        // object must still get its exit, so the dispatch cannot rely on that list staying intact.
        Assert.Equal(new[] { "inner:exit", "outer:exit" }, log);
        Assert.Empty(ui.Dispatcher.GetPointerData(-1)!.Hovered);
        Assert.Null(ui.Dispatcher.GetPointerData(-1)!.PointerEnter);
    }

    /// <summary>Logs its exit and empties the pointer's hovered list.</summary>
    private sealed class ForgetfulExit : EventLog, IPointerExitHandler
    {
        /// <summary>
        /// Naming the interface again on this class maps the dispatcher's call to this method. It
        /// runs the inherited handler first to log the exit, then clears the list.
        /// </summary>
        void IPointerExitHandler.OnPointerExit(PointerEventData eventData)
        {
            OnPointerExit(eventData);
            eventData.Hovered.Clear();
        }
    }

    [Fact]
    public void Keyboard_state_reports_presses_for_one_frame_and_escape_is_the_back_key()
    {
        using var ui = new UIScene();
        ui.Input.SetKey(Key.Escape, true);
        ui.Step();
        Assert.True(ui.Input.BackKeyDown);
        Assert.True(ui.Input.GetKey(Key.Escape));
        // The key is still held, so only the pressed-this-frame flag drops.
        ui.Step();
        Assert.False(ui.Input.BackKeyDown);
        Assert.True(ui.Input.GetKey(Key.Escape));
        ui.Input.SetKey(Key.Escape, false);
        ui.Step();
        Assert.True(ui.Input.GetKeyUp(Key.Escape));
        Assert.False(ui.Input.GetKey(Key.Escape));
    }
}
