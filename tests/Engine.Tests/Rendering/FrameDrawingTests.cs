/*
 * Drives whole frames through a runtime with a fake screen, or asks the render world directly for
 * its draw list, and compares the result with a known order. A recording screen logs each call it
 * gets and can read the scene at the moment of drawing. The last test changes a large scene at
 * random between frames and sorts it again from scratch, so any shortcut the render world takes
 * must give the same list as a plain sort.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>
/// What a presentation sees: its devices are attached when the runtime is built, the UI is laid out by the
/// runtime once before drawing (no event dispatcher needed), and the drawing order comes from the render world.
/// </summary>
public sealed class FrameDrawingTests
{
    /// <summary>
    /// Keeps one journal for all calls, so a test checks their order and number in a single
    /// comparison.
    /// </summary>
    private sealed class RecordingPresentation : IPresentation
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Run inside Present, so its text shows the scene as it is when drawing happens, not after
        /// the step. When null it adds nothing and the entry is "present " with the space at the
        /// end.
        /// </summary>
        public Func<string>? AtPresent;

        public string Name => "recording";

        public int ScreenWidth { get; set; } = 800;

        public int ScreenHeight { get; set; } = 600;

        public bool CloseRequested => false;

        public void Attach(Runtime runtime) => Calls.Add("attach");

        public void BeginFrame(Runtime runtime) => Calls.Add("begin");

        public void Present(Runtime runtime) => Calls.Add("present " + AtPresent?.Invoke());

        public void Dispose()
        {
        }
    }

    private static Runtime NewRuntime(IPresentation presentation) =>
        new(new RuntimeOptions { Clock = new TestClock(1.0 / 60.0), Presentation = presentation });

    [Fact]
    public void The_presentation_is_attached_when_the_runtime_is_built_and_again_when_replaced()
    {
        var first = new RecordingPresentation();
        using var rt = NewRuntime(first);
        // No step has run yet, so the attach call comes from building the runtime.
        Assert.Equal(new[] { "attach" }, first.Calls);

        var second = new RecordingPresentation();
        rt.SetPresentation(second);
        rt.Step();
        // The replacement gets its own attach call before its first frame, and one step makes one
        // begin and one present.
        Assert.Equal(new[] { "attach", "begin", "present " }, second.Calls);
    }

    [Fact]
    public void The_UI_is_laid_out_before_drawing_without_a_dispatcher_and_follows_a_resize_in_the_same_frame()
    {
        var screen = new RecordingPresentation();
        using var rt = NewRuntime(screen);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var row = new SceneObject("Row");
        row.Transform.SetParent(canvas.Transform, false);
        var rowRect = row.AddComponent<UIRectangle>();
        rowRect.SizeDelta = new Vector2(300, 100);
        // Cells are 50 wide with a gap of 10, so neighbours should stand 60 apart once the layout
        // has run. Nothing here asks for a layout; the step must do it.
        row.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        var cells = Enumerable.Range(0, 3).Select(i =>
        {
            var cell = new SceneObject("Cell" + i);
            cell.Transform.SetParent(row.Transform, false);
            var r = cell.AddComponent<UIRectangle>();
            r.SizeDelta = new Vector2(50, 50);
            return r;
        }).ToArray();
        // Only stored here and evaluated during each step, so it reads canvas size and cell
        // distance after that frame's layout.
        screen.AtPresent = () => $"{canvas.Rectangle.Size.X}x{canvas.Rectangle.Size.Y} {cells[1].Transform.LocalPosition.X - cells[0].Transform.LocalPosition.X}";

        rt.Step();
        // Changed between two steps: the very next present must already report 1024x768, with no
        // frame at the old size.
        screen.ScreenWidth = 1024;
        screen.ScreenHeight = 768;
        rt.Step();

        Assert.Equal(new[] { "attach", "begin", "present 800x600 60", "begin", "present 1024x768 60" }, screen.Calls);
    }

    [Fact]
    public void A_camera_draws_its_renderers_and_canvases_by_layer_order_queue_and_enabling_order()
    {
        using var rt = NewRuntime(new NullPresentation(640, 480));
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        // Creation order matters to the callers below, since it settles ties between equal sorting
        // orders.
        SpriteRenderer Sprite(string name, int order)
        {
            var r = new SceneObject(name).AddComponent<SpriteRenderer>();
            r.SortingOrder = order;
            return r;
        }
        Sprite("late", 5);
        Sprite("early", -1);
        Sprite("same-a", 2);
        Sprite("same-b", 2);
        var canvasObject = new SceneObject("CameraCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        // Shares order 2 with two sprites made earlier, so the canvas must be listed after both of
        // them but before the sprite with order 5.
        canvas.SortingOrder = 2;
        // Its render mode is left at the default, which counts as an overlay: it belongs to no
        // camera and appears only in the overlay list.
        var overlay = new SceneObject("Overlay").AddComponent<Canvas>();
        var hidden = Sprite("hidden", 0);
        hidden.SceneObject.Layer = 5;
        // Clears bit 5 and leaves the others set, so the camera skips just the objects on layer 5,
        // here the hidden sprite.
        camera.CullingMask = ~(1 << 5);

        // An entry comes from either a renderer or a canvas; the name is taken from whichever is
        // there.
        var names = RenderWorld.For(rt).BuildDrawList(camera)
            .Select(i => i.Renderer?.SceneObject.Name ?? i.Canvas!.SceneObject.Name)
            .ToArray();

        Assert.Equal(new[] { "early", "same-a", "same-b", "CameraCanvas", "late" }, names);
        Assert.Equal(new[] { overlay }, RenderWorld.For(rt).OverlayOrder());
        Assert.DoesNotContain(canvas, RenderWorld.For(rt).OverlayOrder());
    }
    [Fact]
    public void The_draw_list_keeps_the_order_a_full_sort_gives_while_renderers_change_keys_come_and_go_between_frames()
    {
        using var rt = NewRuntime(new NullPresentation(640, 480));
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // Layer 7 is the one this camera does not draw; a change below moves renderers in and out
        // of it.
        camera.CullingMask = ~(1 << 7);
        // A fixed seed makes each run pick the same renderers and orders, so a failure can be
        // repeated.
        var rng = new Random(3);
        var all = new List<SpriteRenderer>();
        for (int i = 0; i < 300; i++)
        {
            var r = new SceneObject("r" + i).AddComponent<SpriteRenderer>();
            r.SortingOrder = i == 100 ? 1 : 0; // mostly equal keys: the list comes in order, or nearly
            all.Add(r);
        }
        string back = "DrawListTests.Back" + Guid.NewGuid().ToString("N");
        var world = RenderWorld.For(rt);
        // what changes between frames: nothing, one order, enabling, destroying, layers (a few out of place), many
        // orders (out of order everywhere), most destroyed at once
        var changes = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("one order", () => all[rng.Next(all.Count)].SortingOrder = rng.Next(-5, 6)),
            ("disable and enable", () => { for (int k = 0; k < 10; k++) { var r = all[rng.Next(all.Count)]; r.Enabled = !r.Enabled; } }),
            ("destroy and add", () =>
            {
                // Three go and three come, so the total stays at 300 while the new ones get later
                // places among equal keys.
                for (int k = 0; k < 3; k++)
                {
                    int at = rng.Next(all.Count);
                    SceneObject.Destroy(all[at].SceneObject);
                    all.RemoveAt(at);
                    var r = new SceneObject("n" + k).AddComponent<SpriteRenderer>();
                    r.SortingOrder = rng.Next(-1, 2);
                    all.Add(r);
                }
            }),
            ("sorting layer", () => all[rng.Next(all.Count)].SortingLayerName = back),
            ("hidden object layer", () => all[rng.Next(all.Count)].SceneObject.Layer = rng.Next(2) == 0 ? 7 : 0),
            ("many orders", () => { for (int k = 0; k < 40; k++) { all[rng.Next(all.Count)].SortingOrder = rng.Next(-5, 6); } }),
            ("all but a few destroyed", () =>
            {
                // Copied to an array first, because the loop removes from the list it walks. The
                // first frame cuts 300 renderers to 20; in the next two there is nothing left to
                // skip past, so the list rests.
                foreach (var r in all.Skip(20).ToArray())
                {
                    SceneObject.Destroy(r.SceneObject);
                    all.Remove(r);
                }
            }),
        };
        // The changes build on each other: each starts from the scene the previous ones left, so
        // their order affects what is tested.
        foreach (var (what, change) in changes)
        {
            // Each change is applied again before each of its three frames, 24 frames in all, so a
            // list kept from one frame is updated repeatedly.
            for (int frame = 0; frame < 3; frame++)
            {
                change();
                rt.Step();
                // This scene has no canvas, so each entry has a renderer.
                var listed = world.BuildDrawList(camera).Select(d => d.Renderer!).ToArray();
                // The reference answer: filter by enabled state and layer, then sort by layer
                // value, order, queue and finally sequence. A new sorting key in the render world
                // must be added here in the same place.
                var expected = all.Where(r => r.IsActiveAndEnabled && r.SceneObject.Layer != 7)
                    .OrderBy(r => SortingLayer.GetLayerValueFromID(r.SortingLayerID)).ThenBy(r => r.SortingOrder).ThenBy(r => r.RenderQueue).ThenBy(r => r.Sequence)
                    .ToArray();
                Assert.True(expected.SequenceEqual(listed), $"after {what}: listed {listed.Length}, expected {expected.Length}");
                // The registered renderers include those on the hidden layer, because culling
                // belongs to the camera; only disabled or destroyed ones drop out.
                Assert.Equal(all.Count(r => r.IsActiveAndEnabled), world.Renderers.Count);
            }
        }
    }
}
