/*
 * Checks the camera's coordinate conversions, the ordering of cameras and sorting layers, the
 * quads of a sprite renderer, and what screen capture returns without a window. The camera tests
 * share a helper that builds an engine with a 1280 by 720 screen and a camera ten units behind the
 * origin, so the expected pixels can be worked out by hand. Screen Y grows upward from the bottom
 * edge. Scene objects are created after the engine fixture, and each test disposes its fixture at
 * the end.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The fixture is returned along with the camera because the caller owns it and must dispose
    /// it; disposing it here would end the engine before the test has used it.
    /// </summary>
    private static (EngineFixture fx, Camera cam) Make(bool ortho)
    {
        var fx = new EngineFixture();
        fx.Runtime.SetPresentation(new NullPresentation(1280, 720));
        var obj = new SceneObject("Camera");
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = ortho;
        // The camera looks along positive Z, so a point at depth z lies z + 10 units in front of
        // it: 3 gives 13.
        obj.Transform.Position = new Vector3(0, 0, -10);
        return (fx, cam);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void World_screen_and_viewport_points_convert_both_ways(bool ortho)
    {
        var (fx, cam) = Make(ortho);
        using var _ = fx;
        var world = new Vector3(1.5f, -2f, 3f);
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(13f, screen.Z, 3); // distance in front of the camera
        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
        var centre = cam.WorldToViewportPoint(new Vector3(0, 0, 5));
        Assert.Equal(0.5f, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The plane passes through the original point and faces the camera, so the ray must hit it
        // at that same point. This ties the ray to the other conversions in both projections.
        Assert.True(ray.IntersectPlane(world, -Vector3.UnitZ, out float d));
        Assert.Equal(world.X, ray.GetPoint(d).X, 2);
        Assert.Equal(world.Y, ray.GetPoint(d).Y, 2);
    }

    [Fact]
    public void An_orthographic_camera_sees_twice_its_size_in_height()
    {
        var (fx, cam) = Make(true);
        using var _ = fx;
        // The size is left at its default of 5, so 10 units fill 720 pixels, which makes 72 pixels
        // a unit. Y = 5 is the top edge and Y = -5 the bottom.
        Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(0, 5, 0)).Y, 3);
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, -5, 0)).Y, 3);
        // Half the width plus one unit: 640 + 72 = 712.
        Assert.Equal(640f + 360f / 5f, cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X, 3);
        // a viewport rectangle maps into its part of the screen
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1);
        // The right half of the screen starts at 640 and is 640 wide, so its centre lies at 640 +
        // 320 = 960.
        Assert.Equal(960f, cam.WorldToScreenPoint(Vector3.Zero).X, 3);
        Assert.Equal(new Rect(640, 0, 640, 720), cam.PixelRect);
    }

    [Fact]
    public void Cameras_sort_by_depth_and_main_is_found_by_tag()
    {
        var (fx, cam) = Make(true);
        using var _ = fx;
        var other = new SceneObject("UI Camera").AddComponent<Camera>();
        // The first camera keeps its default depth, which lies between -1 and 5, so this one moves
        // from before it to behind it.
        other.Depth = -1;
        cam.SceneObject.Tag = "MainCamera";
        Assert.Same(cam, Camera.Main);
        Assert.Equal(new[] { other, cam }, Camera.AllCameras);
        other.Depth = 5;
        Assert.Equal(new[] { cam, other }, Camera.AllCameras);
    }

    [Fact]
    public void Sorting_layers_are_ordered_as_defined_and_known_by_name_and_id()
    {
        // Layers are registered statically and outlive a test, hence the class name as a prefix.
        int fish = SortingLayer.Define("CameraTests.Fish");
        int fx = SortingLayer.Define("CameraTests.Effects");
        Assert.Equal(fish, SortingLayer.NameToID("CameraTests.Fish"));
        Assert.Equal("CameraTests.Effects", SortingLayer.IDToName(fx));
        Assert.True(SortingLayer.GetLayerValueFromID(fx) > SortingLayer.GetLayerValueFromID(fish));
        Assert.Equal(0, SortingLayer.GetLayerValueFromID(0));
        // An id that was never defined falls back to the default layer's name.
        Assert.Equal("Default", SortingLayer.IDToName(123456));
        var r = new SceneObject("r").AddComponent<SpriteRenderer>();
        r.SortingLayerName = "CameraTests.Effects";
        Assert.Equal(fx, r.SortingLayerID);
    }

    [Fact]
    public void Sprite_renderers_hand_out_flipped_quads_at_pixels_per_unit_size()
    {
        using var fx = new EngineFixture();
        var tex = new Texture2D(64, 32);
        var r = new SceneObject("fish").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(tex, 32);
        r.Transform.Position = new Vector3(10, 0, 0);
        var quads = new List<RenderQuad>();
        r.CollectQuads(quads);
        var q = Assert.Single(quads);
        // 64 by 32 pixels at 32 pixels a unit give 2 by 1 units. Centred on (10, 0), the quad runs
        // from 9 to 11 and from -0.5 to 0.5.
        Assert.Equal(new Vector3(9, -0.5f, 0), q.P0);
        Assert.Equal(new Vector3(11, 0.5f, 0), q.P2);
        Assert.Equal(Vector2.Zero, q.UvMin);
        r.FlipX = true;
        quads.Clear();
        r.CollectQuads(quads);
        // Flipping swaps the texture coordinates and not the corners, so the minimum U becomes 1.
        Assert.Equal(new Vector2(1, 0), quads[0].UvMin);
        var m = new Material("Sprites/Default");
        r.SharedMaterial = m;
        // Reading Material gives the renderer a copy of its own, which then also takes the place
        // of the shared one.
        Assert.NotSame(m, r.Material);
        Assert.Same(r.Material, r.SharedMaterial);
    }

    [Fact]
    public void Without_a_window_screenshots_and_reads_give_nothing()
    {
        using var fx = new EngineFixture();
        Assert.Null(ScreenCapture.CaptureScreenshotAsTexture(fx.Runtime));
        var t = new Texture2D(4, 4);
        // Missing pixels are reported by the return value, not by an exception.
        Assert.False(t.ReadPixels(new Rect(0, 0, 4, 4), 0, 0));
    }
}
