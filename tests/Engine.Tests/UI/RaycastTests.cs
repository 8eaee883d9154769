/*
 * Checks which graphics a screen point hits and in what order, frontmost first. Each test builds a
 * small hierarchy in a UIScene, then asks the dispatcher through Hits and compares object names.
 * The cases cover sibling and canvas order, the settings that take a graphic out of the result,
 * clipping by a mask, and a canvas placed in front of a camera.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public class RaycastTests
{
    /// <summary>
    /// Keeps the order in which RaycastAll filled the list, so callers can assert the order as well
    /// as the members.
    /// </summary>
    private static List<string> Hits(UIScene ui, Vector2 p)
    {
        var hits = new List<UIRaycastResult>();
        ui.Dispatcher.RaycastAll(p, hits);
        return hits.ConvertAll(h => h.SceneObject.Name);
    }

    [Fact]
    public void Later_siblings_and_children_are_hit_first()
    {
        using var ui = new UIScene();
        var back = ui.Image("back", null, Vector2.Zero, new Vector2(400, 400));
        var front = ui.Image("front", null, Vector2.Zero, new Vector2(200, 200));
        ui.Image("child", back.Transform, new Vector2(0, 0), new Vector2(100, 100));
        ui.Step();
        // Hit order is the reverse of hierarchy order: back, then its child, then the later
        // sibling front.
        Assert.Equal(new[] { "front", "child", "back" }, Hits(ui, UIScene.Screen(0, 0)));
        // This point is inside back, which reaches 200 from the centre, but outside front and
        // child, which reach 100 and 50.
        Assert.Equal(new[] { "back" }, Hits(ui, UIScene.Screen(150, 150)));
        Assert.Empty(Hits(ui, UIScene.Screen(300, 0)));

        // As first sibling, front comes before back and its child in the hierarchy, so it is hit
        // last.
        front.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "child", "back", "front" }, Hits(ui, UIScene.Screen(0, 0)));
    }

    [Fact]
    public void Canvases_are_hit_by_sort_order_not_by_creation()
    {
        using var ui = new UIScene();
        ui.Image("low", null, Vector2.Zero, new Vector2(100, 100));
        var top = new SceneObject("TopCanvas");
        var topCanvas = top.AddComponent<Canvas>();
        top.AddComponent<CanvasScaler>();
        topCanvas.SortingOrder = 5;
        ui.Image("high", top.Transform, Vector2.Zero, new Vector2(100, 100));
        // The scene's own canvas exists first but now has the higher order, 10 against 5, so
        // creation order cannot explain the result.
        ui.Canvas.SortingOrder = 10;
        ui.Step();
        Assert.Equal(new[] { "low", "high" }, Hits(ui, UIScene.Screen(0, 0)));
        // No step follows, so the new order must already count in the next raycast.
        ui.Canvas.SortingOrder = 0;
        Assert.Equal(new[] { "high", "low" }, Hits(ui, UIScene.Screen(0, 0)));
    }

    [Fact]
    public void Raycast_targets_groups_and_masks_decide_what_is_hit()
    {
        using var ui = new UIScene();
        var back = ui.Image("back", null, Vector2.Zero, new Vector2(400, 400));
        var decoration = ui.Image("decoration", null, Vector2.Zero, new Vector2(400, 400));
        decoration.RaycastTarget = false;
        var panel = ui.Rect("panel", null, Vector2.Zero, new Vector2(400, 400));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        ui.Image("button", panel, Vector2.Zero, new Vector2(100, 100));
        // The decoration lies over back at the same size but is no raycast target. The panel is a
        // bare rectangle and adds no hit of its own.
        Assert.Equal(new[] { "button", "back" }, Hits(ui, UIScene.Screen(0, 0)));

        // Switching the group off removes the graphics below it, and the ray goes on to back.
        group.BlocksRaycasts = false;
        Assert.Equal(new[] { "back" }, Hits(ui, UIScene.Screen(0, 0)));

        // an inner group cannot switch blocking back on, unless it ignores its parents
        var inner = ui.Rect("inner", panel, Vector2.Zero, new Vector2(50, 50));
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        ui.Image("deep", inner, Vector2.Zero, new Vector2(20, 20));
        Assert.Equal(new[] { "back" }, Hits(ui, UIScene.Screen(0, 0)));
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(new[] { "deep", "back" }, Hits(ui, UIScene.Screen(0, 0)));

        // a mask clips its children for pointer rays
        var view = ui.Rect("view", null, Vector2.Zero, new Vector2(100, 100));
        view.SceneObject.AddComponent<RectMask>();
        // The content spans y -50 to 250 around the centre, the mask only -50 to 50. A point at 20
        // is in both, while one at 120 is in the content but clipped.
        ui.Image("content", view, new Vector2(0, 100), new Vector2(100, 300));
        Assert.Contains("content", Hits(ui, UIScene.Screen(0, 20)));
        Assert.DoesNotContain("content", Hits(ui, UIScene.Screen(0, 120)));
    }

    [Fact]
    public void Inactive_objects_and_disabled_graphics_are_not_hit()
    {
        using var ui = new UIScene();
        var a = ui.Image("a", null, Vector2.Zero, new Vector2(100, 100));
        var b = ui.Image("b", null, Vector2.Zero, new Vector2(100, 100));
        // Two separate ways out of the result: a whole object made inactive, and a single graphic
        // disabled on an active object.
        a.SceneObject.SetActive(false);
        b.Enabled = false;
        Assert.Empty(Hits(ui, UIScene.Screen(0, 0)));
        Assert.False(ui.Dispatcher.IsPointerOverUIElement());
        b.Enabled = true;
        ui.MouseMove(UIScene.Screen(0, 0));
        Assert.True(ui.Dispatcher.IsPointerOverUIElement());
    }

    [Fact]
    public void A_camera_canvas_is_hit_through_its_camera()
    {
        using var ui = new UIScene();
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Engine.Rendering.Camera>();
        camObj.Transform.Position = new Vector3(0, 0, -10);
        ui.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        ui.Canvas.WorldCamera = cam;
        ui.Canvas.PlaneDistance = 50;
        ui.Image("right", null, new Vector2(480, 0), new Vector2(200, 200));
        ui.Step();
        // the canvas fills the camera's view: canvas x 480 is screen x 1440
        Assert.Equal(new[] { "right" }, Hits(ui, new Vector2(1440, 540)));
        // The image is 200 wide around screen x 1440, so the screen centre misses it.
        Assert.Empty(Hits(ui, new Vector2(960, 540)));
        var c = ui.Root.GetWorldCorners();
        // The camera stands at z -10 and the plane is 50 in front of it, giving 40.
        Assert.Equal(40, c[0].Z, 3);
        Assert.Equal(5f, c[1].Y, 3); // the orthographic camera sees 5 units up
    }
}
