/*
 * Builds small UI trees in a LuaUIScene, adds one adapter component to each, and compares the
 * resulting rates, vertices or material values with numbers worked out by hand. Most tests follow
 * the same path: set the screen or object up, let Step or GetMesh run the component, then read the
 * result. The canvas is 1920 by 1080 units with its origin in the middle, so its corners lie at
 * plus or minus 960 and 540. Every test gets its own scene, disposed afterwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.UI;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.UI;

/// <summary>The visual adapters: screen fitting, grey-out, the guide mask and the mesh effects.</summary>
[Collection(ShellStatics.Name)]
public sealed class AdapterTests : IDisposable
{
    private readonly LuaUIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_wide_screen_is_letterboxed_to_sixteen_by_nine()
    {
        // The screen size is set before the components exist, so the first Step already fits them
        // to 2340 by 1080.
        _ui.Host.Shell.Runtime.SetPresentation(new NullPresentation(2340, 1080));
        var camera = new SceneObject("UICamera").AddComponent<Engine.Rendering.Camera>();
        var go = _ui.Rect("Fit", null, Vector2.Zero, new Vector2(10, 10), image: false);
        var canvas = go.AddComponent<Canvas>();
        canvas.WorldCamera = camera;
        var scaler = go.AddComponent<CanvasScaler>();
        var share = go.AddComponent<FixScreenRatioShare>();
        _ui.Step();
        // 2340 / 1080 = 2.1667, and divided by 16 / 9 that is 1.21875. The camera then takes 1 /
        // 1.21875 = 0.8205 of the width and is centred by a left margin of (1 - 0.8205) / 2 =
        // 0.0897.
        Assert.Equal(1.21875f, share.rateW, 5);
        Assert.Equal(1f, share.rateH, 5);
        Assert.Equal(1f, FixScreenRatioShare.windowRate, 5);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        Assert.Equal(0.8205f, camera.Rect.Width, 4);
        Assert.Equal(0.0897f, camera.Rect.X, 4);
        // No Step follows, so this component has to work out its rates as soon as it is added.
        var fix = go.AddComponent<FixScreenRatio>();
        Assert.Equal(1f, FixScreenRatio.windowRate, 5);
        Assert.Equal(1.21875f, fix.rateW, 5);
    }

    [Fact]
    public void A_four_by_three_screen_stretches_the_background_by_a_third()
    {
        var r = UIStretchAdaptater.Ratio(1024f / 768f);
        Assert.Equal(1f, r.X);
        // (16 / 9) / (4 / 3) = 1.3333. Only Y grows on a narrower screen, and at exactly 16:9 both
        // factors are 1.
        Assert.Equal(1.3333334f, r.Y, 5);
        Assert.Equal(new Vector2(1, 1), UIStretchAdaptater.Ratio(16f / 9f));
    }

    [Fact]
    public void Letter_spacing_moves_every_character_after_the_first_of_each_line()
    {
        var go = _ui.Rect("Spaced", null, Vector2.Zero, new Vector2(400, 200), image: false);
        var label = go.AddComponent<Label>();
        label.Text = "AB\nCD";
        label.Alignment = TextAnchor.UpperLeft;
        var plain = label.GetMesh();
        // Copied before the spacing component is added, so the second mesh has an independent
        // baseline.
        var before = plain.Vertices.ToArray();
        go.AddComponent<TextSpacing>()._textSpacing = 5;
        var spaced = label.GetMesh().Vertices;
        // Each character owns four vertices, the line break included: A starts at 0, B at 4, the
        // break at 8, C at 12 and D at 16.
        Assert.Equal(before[0].Position, spaced[0].Position);          // A stays
        Assert.Equal(before[4].Position.X + 5, spaced[4].Position.X);  // B moves 5
        Assert.Equal(before[12].Position, spaced[12].Position);        // C starts its line
        Assert.Equal(before[16].Position.X + 5, spaced[16].Position.X); // D moves 5
        // This object has an Image but no Label, so building its mesh must log the missing text
        // component instead of spacing anything.
        var lone = _ui.Rect("NoText", null, Vector2.Zero, new Vector2(10, 10));
        lone.AddComponent<TextSpacing>();
        lone.GetComponent<Image>()!.GetMesh();
        Assert.Contains(_ui.Host.Messages, m => m.Contains("Missing Text component"));
    }

    [Fact]
    public void Grey_out_switches_the_keyword_and_materials_are_pooled()
    {
        var a = _ui.Rect("Locked", null, Vector2.Zero, new Vector2(100, 50));
        var gray = a.AddComponent<Gray>();
        gray.EnableGray();
        var image = a.GetComponent<Image>()!;
        Assert.NotNull(image.Material);
        Assert.Equal("UI/UIGray", image.Material!.ShaderName);
        Assert.True(image.Material.IsKeywordEnabled("ORVAN_UI_GRAYSCALE"));
        Assert.NotNull(Engine.Rendering.Shader.Find("UI/UIGray"));
        // Held separately because image.Material becomes null below, and the pool check at the end
        // needs the same instance.
        var m = image.Material;
        gray.DisableGray();
        Assert.False(m.IsKeywordEnabled("ORVAN_UI_GRAYSCALE"));
        gray.Enabled = false; // clears: the material goes back to the pool
        Assert.Null(image.Material);
        var b = _ui.Rect("Other", null, Vector2.Zero, new Vector2(100, 50)).AddComponent<Gray>();
        // Assert.Same compares references. The second Gray can receive this material only because
        // the first one gave it back when it was disabled.
        Assert.Same(m, b.material);
    }

    [Fact]
    public void The_guide_mask_opens_over_the_whole_canvas_and_shrinks_to_its_default_hole()
    {
        var target = _ui.Rect("Target", null, new Vector2(300, 100), new Vector2(120, 120));
        var maskObj = _ui.Rect("Mask", null, Vector2.Zero, Vector2.Zero);
        ((UIRectangle)maskObj.Transform).StretchToParent();
        var mask = maskObj.AddComponent<GuideHighlightMask>();
        mask.Execute(target.GetComponent<Image>(), _ui.Canvas, Vector2.Zero, Vector2.Zero, 0f);
        Assert.Equal(new Vector2(300, 100), mask.Center);
        float start = mask.current;
        // The start radius reaches the corner farthest from the target, so the hole covers the
        // whole canvas: the offsets are 1260 and 640, which gives about 1413.
        Assert.Equal(Vector2.Distance(new Vector2(-960, -540), new Vector2(300, 100)), start, 1);
        var material = maskObj.GetComponent<Image>()!.Material!;
        Assert.Equal(start, material.GetFloat("_Silder"), 1);
        // 120 frames are two seconds, enough for the radius to settle. Zero decimals in the checks
        // below leave room for a remainder of the easing.
        _ui.Step(120);
        Assert.Equal(115f, mask.current, 0);
        Assert.Equal(115f, material.GetFloat("_Silder"), 0);
        // The vector holds the left and bottom edges, then the width and height, of the stretched
        // mask.
        Assert.Equal(new System.Numerics.Vector4(-960, -540, 1920, 1080), material.GetVector("_MaskRect"));
    }

    [Fact]
    public void Both_guide_centres_are_screen_points_converted_into_the_canvas()
    {
        // a half-size screen: the canvas is scaled by one half, so a screen pixel is two canvas units
        _ui.Host.Shell.Runtime.SetPresentation(new NullPresentation(960, 540));
        // The canvas must take up the new screen size before the objects are placed and measured.
        _ui.Step();
        var target = _ui.Rect("Target", null, new Vector2(300, 100), new Vector2(120, 120));
        var maskObj = _ui.Rect("Mask", null, Vector2.Zero, Vector2.Zero);
        ((UIRectangle)maskObj.Transform).StretchToParent();
        var mask = maskObj.AddComponent<GuideHighlightMask>();
        _ui.Step();
        // The first vector is a pixel offset from the target, the second a screen position. With
        // the offset, x is 630 + 50 = 680 pixels, and (680 - 480) * 2 = 400 canvas units; y is
        // (320 - 270) * 2 = 100.
        mask.Execute(target.GetComponent<Image>(), _ui.Canvas, new Vector2(50, 0), new Vector2(480, 270), 0f);
        // the target's centre is the screen point (630, 320); 50 pixels to the right is 100 canvas units
        Assert.Equal(400f, mask.Center.X, 2);
        Assert.Equal(100f, mask.Center.Y, 2);
        var material = maskObj.GetComponent<Image>()!.Material!;
        var second = material.GetVector("_Center2");
        // the screen's centre is the canvas's centre
        Assert.Equal(0f, second.X, 2);
        Assert.Equal(0f, second.Y, 2);
        Assert.Equal(1, material.GetInt("_IsSetCenter2"));
    }

    [Fact]
    public void A_skewed_image_moves_its_corners_and_extends_its_picture()
    {
        var go = _ui.Rect("Skew", null, Vector2.Zero, new Vector2(200, 100), image: false);
        var skew = go.AddComponent<UISkewImage>();
        skew.NeedVary = true;
        skew.OffsetRightTop = new Vector3(40, 0, 0);
        var v = skew.GetMesh().Vertices;
        // Vertex 2 is the right top corner, (100, 50) in a 200 by 100 rectangle, moved 40 to the
        // right. Its U grows in the same proportion, 1 + 40 / 200 = 1.2, so the picture is
        // extended and not squeezed.
        Assert.Equal(new Vector3(140, 50, 0), v[2].Position);
        Assert.Equal(1.2f, v[2].UV.X, 4);
        Assert.Equal(new Vector3(-100, -50, 0), v[0].Position);
        var corners = go.AddComponent<VariantImage>();
        corners.leftBottomX = -10;
        corners.Refresh();
        // Vertex 0 is the left bottom corner, so -100 - 10 = -110. The offset set on VariantImage
        // has to reach the skewed image's own mesh.
        Assert.Equal(-110f, skew.GetMesh().Vertices[0].Position.X);
    }
}
