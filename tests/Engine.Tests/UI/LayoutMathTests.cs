/*
 * Checks the numbers behind canvas scaling, rectangle placement and the two layout groups. Each
 * scene test builds a UIScene, whose default screen is 1920 by 1080 with its centre at (960, 540),
 * and compares world corners or sizes with sums written out in the assertions. Plain rectangle
 * changes are read back at once, whereas scaler and layout group changes are read after a Step,
 * which refreshes them.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutMathTests
{
    /// <summary>
    /// Match 0 takes the width ratio, match 1 the height ratio, and values between blend them
    /// geometrically. For 1024 by 768 the ratios are 0.5333 and 0.7111, and at 0.5 the scale is the
    /// root of their product, 0.6158. The canvas size is the screen divided by the scale: 1024 /
    /// 0.6158 is about 1662.8.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1f, 1920f, 1080f)]
    [InlineData(2340, 1080, 1f, 1f, 2340f, 1080f)]
    [InlineData(2340, 1080, 0f, 1.21875f, 1920f, 886.1538f)]
    [InlineData(1024, 768, 0f, 0.53333336f, 1920f, 1440f)]
    [InlineData(1024, 768, 1f, 0.7111111f, 1440f, 1080f)]
    [InlineData(1024, 768, 0.5f, 0.61584610f, 1662.7657f, 1247.0743f)]
    public void Scaler_sizes_the_canvas_against_1920_by_1080(int w, int h, float match, float scale, float canvasW, float canvasH)
    {
        using var ui = new UIScene(w, h);
        ui.Scaler.MatchWidthOrHeight = match;
        ui.Step();
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(canvasW, ui.Root.Size.X, 1);
        Assert.Equal(canvasH, ui.Root.Size.Y, 1);
        // the canvas covers the screen exactly
        var c = ui.Root.GetWorldCorners();
        Assert.Equal(new Vector3(0, 0, 0), c[0]);
        Assert.Equal(w, c[2].X, 2);
        Assert.Equal(h, c[2].Y, 2);
    }

    /// <summary>
    /// For 2340 by 1080 the ratios are 1.21875 and 1, so Expand picks 1 and Shrink picks 1.21875.
    /// The matching weight plays no part in these modes.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.Expand, 2340, 1080, 1f)]
    [InlineData(ScreenMatchMode.Shrink, 2340, 1080, 1.21875f)]
    [InlineData(ScreenMatchMode.Expand, 1024, 768, 0.53333336f)]
    public void Expand_and_shrink_take_the_smaller_and_larger_ratio(ScreenMatchMode mode, int w, int h, float scale)
    {
        var scaler = new CanvasScaler { ScreenMatchMode = mode };
        Assert.Equal(scale, scaler.ComputeScaleFactor(new Vector2(w, h)), 4);
    }

    [Fact]
    public void Corners_follow_anchors_pivot_and_position()
    {
        using var ui = new UIScene();
        var panel = ui.Rect("panel", null, new Vector2(100, 50), new Vector2(400, 200));
        var corners = panel.GetWorldCorners();
        // Corners run bottom-left, top-left, top-right, bottom-right. The panel's centre is the
        // screen centre plus (100, 50), and half its size, (200, 100), leads from there to each
        // corner.
        Assert.Equal(new Vector3(960 + 100 - 200, 540 + 50 - 100, 0), corners[0]);
        Assert.Equal(new Vector3(960 + 100 - 200, 540 + 50 + 100, 0), corners[1]);
        Assert.Equal(new Vector3(960 + 100 + 200, 540 + 50 + 100, 0), corners[2]);
        Assert.Equal(new Vector3(960 + 100 + 200, 540 + 50 - 100, 0), corners[3]);

        // a child anchored to the top-right corner with its pivot there
        var badge = ui.Rect("badge", panel, Vector2.Zero, new Vector2(20, 10));
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.AnchoredPosition = new Vector2(-5, -5);
        var b = badge.GetWorldCorners();
        // The panel's top-right corner is at (1260, 690). The badge's pivot is its own top-right,
        // so that corner lands at (1255, 685), and its bottom-left lies a further 20 left and 10
        // down.
        Assert.Equal(new Vector3(960 + 300 - 5, 540 + 150 - 5, 0), b[2]);
        Assert.Equal(new Vector3(960 + 300 - 25, 540 + 150 - 15, 0), b[0]);
    }

    [Fact]
    public void Stretched_children_keep_their_offsets_when_the_parent_resizes()
    {
        using var ui = new UIScene();
        var panel = ui.Rect("panel", null, Vector2.Zero, new Vector2(400, 200));
        var fill = ui.Rect("fill", panel, Vector2.Zero, Vector2.Zero);
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        // With anchors on opposite parent corners, the offsets are the insets from those corners,
        // so the size is 400 - 20 by 200 - 20.
        fill.OffsetMin = new Vector2(10, 10);
        fill.OffsetMax = new Vector2(-10, -10);
        var corner = ui.Rect("corner", panel, new Vector2(5, 5), new Vector2(10, 10));
        corner.AnchorMin = corner.AnchorMax = Vector2.Zero;
        corner.AnchoredPosition = new Vector2(5, 5);
        Assert.Equal(new Vector2(380, 180), fill.Size);

        // Only the parent changes here. The stretched child must grow with it to 600 - 20 by 300 -
        // 20, while the child anchored to one point keeps its distance from the bottom-left corner
        // and moves with that corner.
        panel.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(580, 280), fill.Size);
        Assert.Equal(new Vector2(10, 10), fill.OffsetMin);
        Assert.Equal(new Vector2(5, 5), corner.AnchoredPosition);
        Assert.Equal(new Vector3(960 - 300 + 5, 540 - 150 + 5, 0), corner.Position);
    }

    [Fact]
    public void Replacing_the_transform_keeps_place_and_children()
    {
        using var ui = new UIScene();
        var obj = new Engine.Scene.SceneObject("plain");
        obj.Transform.SetParent(ui.Root, false);
        obj.Transform.LocalPosition = new Vector3(30, 40, 0);
        var child = new Engine.Scene.SceneObject("child");
        child.Transform.SetParent(obj.Transform, false);
        // Adding the rectangle swaps out the object's plain transform, so parent link, position
        // and children must all be carried over. A child still pointing at the old transform would
        // drop out of the hierarchy.
        var r = obj.AddComponent<UIRectangle>();
        Assert.Same(r, obj.Transform);
        Assert.Equal(new Vector2(30, 40), r.AnchoredPosition);
        Assert.Same(r, child.Transform.Parent);
    }

    [Fact]
    public void Vertical_layout_places_children_top_down_with_spacing_and_padding()
    {
        using var ui = new UIScene();
        var list = ui.Rect("list", null, Vector2.Zero, new Vector2(300, 500));
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        // The third value is the top padding; the left one is 5.
        group.Padding = new LayoutPadding(5, 5, 20, 0);
        var a = ui.Rect("a", list, Vector2.Zero, new Vector2(100, 50));
        var b = ui.Rect("b", list, Vector2.Zero, new Vector2(100, 30));
        var hidden = ui.Rect("hidden", list, Vector2.Zero, new Vector2(100, 30));
        // An inactive child takes neither room nor spacing, so c follows b directly.
        hidden.SceneObject.SetActive(false);
        var c = ui.Rect("c", list, Vector2.Zero, new Vector2(200, 40));
        ui.Step();
        // The list is 500 high around y 540, so its top edge is 790. The tops of a, b and c then
        // fall at 770, 710 and 670.
        float top = 540 + 250;
        Assert.Equal(top - 20, a.GetWorldCorners()[1].Y, 3);
        Assert.Equal(top - 20 - 50 - 10, b.GetWorldCorners()[1].Y, 3);
        Assert.Equal(top - 20 - 50 - 10 - 30 - 10, c.GetWorldCorners()[1].Y, 3);
        Assert.Equal(960 - 150 + 5, c.GetWorldCorners()[1].X, 3);
        // Axis 1 is the vertical one, and the sum of 160 again leaves out the hidden child.
        Assert.Equal(20 + 50 + 10 + 30 + 10 + 40, group.GetPreferredSize(1), 3);

        // spacing set later moves the children in the next refresh
        group.Spacing = 0;
        ui.Step();
        Assert.Equal(top - 20 - 50, b.GetWorldCorners()[1].Y, 3);
    }

    [Fact]
    public void Horizontal_layout_centres_and_expands_when_asked()
    {
        using var ui = new UIScene();
        var row = ui.Rect("row", null, Vector2.Zero, new Vector2(300, 100));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 20;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var a = ui.Rect("a", row, Vector2.Zero, new Vector2(50, 40));
        var b = ui.Rect("b", row, Vector2.Zero, new Vector2(50, 40));
        ui.Step();
        // 50 + 20 + 50 = 120 wide, centred in 300
        Assert.Equal(960 - 60, a.GetWorldCorners()[0].X, 3);
        Assert.Equal(960 + 10, b.GetWorldCorners()[0].X, 3);
        Assert.Equal(540 - 20, a.GetWorldCorners()[0].Y, 3);

        // Both children now share the width left after spacing, (300 - 20) / 2 = 140 each. The row
        // starts at x 810, so b begins at 810 + 140 + 20 = 970.
        group.ChildControlWidth = group.ChildForceExpandWidth = true;
        ui.Step();
        Assert.Equal(140, a.Size.X, 3);
        Assert.Equal(960 + 10, b.GetWorldCorners()[0].X, 3);
    }
}
