/*
 * Checks how a ScrollArea moves its content by normalised position, drags, inertia and elastic or
 * clamped edges. Vertical builds the shared setup, in which the content's anchored y runs from 0
 * at the top to 1200 at the bottom. Tests then drag through UIScene or call the drag handlers
 * directly, and step frames where motion has to play out.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollAreaTests
{
    /// <summary>A 400 x 400 vertical viewport over 400 x 1600 content whose top starts at the viewport's top.</summary>
    private static (UIScene ui, ScrollArea area, UIRectangle content) Vertical()
    {
        var ui = new UIScene();
        var view = ui.Image("view", null, Vector2.Zero, new Vector2(400, 400));
        view.SceneObject.AddComponent<RectMask>();
        var content = ui.Rect("content", view.Transform, Vector2.Zero, new Vector2(400, 1600));
        // Anchors and pivot at the top centre make anchored y 0 mean that both tops line up, and a
        // positive y moves the content up to show lower parts.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        var area = view.SceneObject.AddComponent<ScrollArea>();
        area.Content = content;
        area.Horizontal = false;
        ui.Step();
        return (ui, area, content);
    }

    [Fact]
    public void Normalised_position_runs_from_bottom_0_to_top_1_and_can_be_set()
    {
        var (ui, area, content) = Vertical();
        using var _ = ui;
        Assert.Equal(1f, area.VerticalNormalizedPosition, 4);
        // The scroll range is 1600 - 400 = 1200, and y is (1 - position) * 1200, so 0 gives 1200
        // and 0.5 gives 600.
        area.VerticalNormalizedPosition = 0f;
        Assert.Equal(1200f, content.AnchoredPosition.Y, 3);
        area.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);
        var seen = new List<Vector2>();
        // Added after the earlier changes, so the listener can report only the move to 0.25, and
        // must do so once.
        area.OnValueChanged.AddListener(seen.Add);
        area.VerticalNormalizedPosition = 0.25f;
        ui.Step();
        Assert.Single(seen);
        Assert.Equal(0.25f, seen[0].Y, 4);
    }

    [Fact]
    public void A_fling_keeps_moving_and_slows_down()
    {
        var (ui, area, content) = Vertical();
        using var _ = ui;
        area.VerticalNormalizedPosition = 0.5f; // room on both sides
        ui.Drag(UIScene.Screen(0, -100), UIScene.Screen(0, 50), steps: 5);
        float released = content.AnchoredPosition.Y;
        // the drag follows the pointer from where it passed the drag threshold
        Assert.True(released >= 600f + 120f, $"content at {released}");
        float v0 = area.Velocity.Y;
        Assert.True(v0 > 500, $"velocity after the fling {v0}");
        ui.Step(10);
        float later = content.AnchoredPosition.Y;
        Assert.True(later > released + 50, "inertia carries the content on");
        Assert.True(area.Velocity.Y < v0 * 0.9f, "and it slows down");
        // After this long run the velocity must be exactly zero, not merely small, or the content
        // would creep on in the frames below.
        ui.Step(600);
        Assert.Equal(Vector2.Zero, area.Velocity);
        float rest = content.AnchoredPosition.Y;
        ui.Step(5);
        Assert.Equal(rest, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Pulling_past_the_edge_resists_and_springs_back()
    {
        var (ui, area, content) = Vertical();
        using var _ = ui;
        // at the top already: pull down by 200
        ui.Drag(UIScene.Screen(0, 100), UIScene.Screen(0, -100), steps: 4, release: false);
        // The button is still held, so this reads the stretched position before the content can
        // spring back.
        float pulled = content.AnchoredPosition.Y;
        Assert.True(pulled < 0 && pulled > -200, $"rubber band gives less than the pointer moved ({pulled})");
        ui.MouseUp(UIScene.Screen(0, -100));
        ui.Step(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        Assert.Equal(1f, area.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Clamped_content_stops_at_the_edge_and_a_disabled_area_ignores_drags()
    {
        var (ui, area, content) = Vertical();
        using var _ = ui;
        area.MovementType = ScrollMovementType.Clamped;
        ui.Drag(UIScene.Screen(0, 100), UIScene.Screen(0, -100));
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        area.Enabled = false;
        // This drag goes up, a direction in which the content has 1200 to scroll, so staying at 0
        // shows that the disabled area ignored it.
        ui.Drag(UIScene.Screen(0, -100), UIScene.Screen(0, 100));
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Drags_passed_on_by_another_handler_move_the_content()
    {
        var (ui, area, content) = Vertical();
        using var _ = ui;
        // Position and press position start out equal, and the handlers are called directly in
        // begin, drag, end order. No threshold is involved, so the content moves by the full 80.
        var data = new Engine.Input.PointerEventData(-1) { Position = UIScene.Screen(0, 0), PressPosition = UIScene.Screen(0, 0) };
        area.OnBeginDrag(data);
        data.Position = UIScene.Screen(0, 80);
        area.OnDrag(data);
        area.OnEndDrag(data);
        Assert.Equal(80f, content.AnchoredPosition.Y, 3);
    }
}
