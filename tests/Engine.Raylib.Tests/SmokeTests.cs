/*
 * Draws small scenes through the Raylib window and checks them by reading pixels back, either from
 * a screenshot of the window or from a render texture. Most scenes use flat colours and positions
 * worked out by hand, so a sample shows whether something was drawn, upright and in the right
 * order. The shared path is to open a window, build a runtime on it, create objects, step frames
 * and then read; stepping must come before reading, since it draws the frame. One test goes the
 * other way and expects opening to be refused when the display cannot be reached.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class SmokeTests
{
    /// <summary>
    /// The sample positions below are worked out for this window: a camera showing 10 world units
    /// has 36 pixels to a unit, and a scaled canvas of 1920 x 1080 has a third of a pixel to a
    /// unit.
    /// </summary>
    private const int W = 640, H = 360;

    private static Runtime NewRuntime(RaylibPresentation window, string home) => new(new RuntimeOptions
    {
        Clock = new TestClock(1 / 60.0),
        Application = new Engine.Application.ApplicationOptions { HomeDirectory = home },
        Presentation = window,
    });

    /// <summary>
    /// One flat colour, so a sample gives the same result anywhere inside the sprite.
    /// </summary>
    private static Texture2D Solid(int w, int h, Color c)
    {
        var t = new Texture2D(w, h);
        t.Fill(c);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Compares each colour channel within the tolerance and ignores alpha. With 40, a blue of 128
    /// accepts 88 to 168, so the half-blue background is never taken for the pure blue of an image.
    /// </summary>
    private static bool Near(Color32 p, byte r, byte g, byte b, int tol = 40) =>
        Math.Abs(p.R - r) <= tol && Math.Abs(p.G - g) <= tol && Math.Abs(p.B - b) <= tol;

    /// <summary>Renders the camera into the texture and reads the texture back.</summary>
    private static Texture2D RenderInto(Camera cam, RenderTexture target)
    {
        cam.TargetTexture = target;
        cam.Render();
        // ReadPixels takes its pixels from the active render texture, so the target is made active
        // before the read. Both settings are cleared afterwards, so that the camera draws to the
        // window again and later reads do not come from this texture.
        RenderTexture.Active = target;
        var image = new Texture2D(target.Width, target.Height);
        Assert.True(image.ReadPixels(new Rect(0, 0, target.Width, target.Height), 0, 0));
        RenderTexture.Active = null;
        cam.TargetTexture = null;
        return image;
    }

    /// <summary>
    /// One scene covers the basic kinds of drawing: sprites through a camera, an image and text on
    /// a canvas. Its samples also catch a flipped texture, an unbound one and glyphs drawn as
    /// blocks.
    /// </summary>
    [WindowFact]
    public void Draws_an_image_a_sprite_and_cjk_text_and_takes_a_screenshot()
    {
        var home = Directory.CreateTempSubdirectory("raylib-smoke-").FullName;
        var window = RaylibPresentation.TryOpen(new WindowOptions { Width = W, Height = H, Resizable = false, Audio = false, Title = "smoke" }, out var error);
        Assert.True(window is not null, error);
        using var rt = NewRuntime(window!, home);

        // a 2D camera: 10 world units over 360 pixels
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0, 0, 0.5f, 1);
        camObj.Transform.Position = new Vector3(0, 0, -10);

        var spriteObj = new SceneObject("Sprite");
        var sr = spriteObj.AddComponent<SpriteRenderer>();
        // 32 texture pixels at 32 per unit make one world unit, 36 pixels on screen. At x = -4 the
        // centre falls on 320 - 144 = 176.
        sr.Sprite = Sprite.Create(Solid(32, 32, Color.Red), 32);
        spriteObj.Transform.Position = new Vector3(-4, 0, 0);

        // top half red, bottom half yellow, to see that sprites stand upright
        var split = new Texture2D(32, 32);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // Row 0 of a texture is its bottom row, so rows 16 and up are the upper half.
                split.SetPixel(x, y, y >= 16 ? Color.Red : new Color(1, 1, 0, 1));
            }
        }
        split.Apply();
        var splitObj = new SceneObject("Split");
        splitObj.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(split, 32);
        splitObj.Transform.Position = new Vector3(-1, 0, 0);

        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>();
        var imageObj = new SceneObject("Image");
        imageObj.Transform.SetParent(canvasObj.Transform, false);
        var image = imageObj.AddComponent<Image>();
        // left half blue, right half green: a flat fill would show the texture was not bound
        var halves = new Texture2D(8, 8);
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                halves.SetPixel(x, y, x < 4 ? Color.Blue : Color.Green);
            }
        }
        // Without point filtering, blue and green would blend across the middle of so small a
        // texture when it is enlarged to 100 pixels.
        halves.FilterMode = FilterMode.Point;
        halves.Apply();
        image.Sprite = Sprite.Create(halves);
        image.Color = Color.White;
        // A third of 300 is 100 pixels, and 600 to the right is 200 pixels: the image covers x
        // from 470 to 570 and y from 130 to 230.
        image.Rectangle.SizeDelta = new Vector2(300, 300);
        image.Rectangle.AnchoredPosition = new Vector2(600, 0);

        var textObj = new SceneObject("Text");
        textObj.Transform.SetParent(canvasObj.Transform, false);
        var label = textObj.AddComponent<Label>();
        label.Text = "中文测试";
        label.FontSize = 120;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Rectangle.SizeDelta = new Vector2(900, 200);
        // 330 units down is 110 pixels, which puts the text's centre at y = 70; the font size of
        // 120 becomes 40 pixels.
        label.Rectangle.AnchoredPosition = new Vector2(0, -330);

        rt.Step(3);
        var shot = ScreenCapture.CaptureScreenshotAsTexture(rt);
        Assert.NotNull(shot);
        Assert.Equal(W, shot!.Width);
        Assert.Equal(H, shot.Height);

        // model coordinates: origin bottom-left
        Assert.True(Near(shot.GetPixel32(20, 20), 0, 0, 128), $"background {shot.GetPixel32(20, 20)}");
        Assert.True(Near(shot.GetPixel32(320 - 4 * 36, 180), 255, 0, 0), $"sprite {shot.GetPixel32(176, 180)}");
        // Column 520 is the first of the right half, hence green.
        Assert.True(Near(shot.GetPixel32(320 + 200, 180), 0, 255, 0), $"image {shot.GetPixel32(520, 180)}");
        Assert.True(Near(shot.GetPixel32(320 - 36, 180 + 10), 255, 0, 0), $"upper half of the split sprite {shot.GetPixel32(284, 190)}");
        Assert.True(Near(shot.GetPixel32(320 - 36, 180 - 10), 255, 255, 0), $"lower half of the split sprite {shot.GetPixel32(284, 170)}");
        // The image ends 50 pixels above the centre, so this sample at 45 and the next at 60
        // enclose its upper edge.
        Assert.True(Near(shot.GetPixel32(320 + 200, 180 + 45), 0, 255, 0), "the image's top edge is up, not flipped");
        Assert.True(Near(shot.GetPixel32(320 + 200, 180 + 60), 0, 0, 128), "above the image is background");
        Assert.True(Near(shot.GetPixel32(320 + 200 - 25, 180), 0, 0, 255), $"left half of the image's texture {shot.GetPixel32(495, 180)}");
        Assert.True(Near(shot.GetPixel32(320 + 200 + 25, 180), 0, 255, 0), $"right half of the image's texture {shot.GetPixel32(545, 180)}");

        var glyphs = window!.Glyphs;
        if (glyphs.DefaultFontFile is { } font && font.Contains("LXGW", StringComparison.OrdinalIgnoreCase))
        {
            Assert.True(glyphs.GetGlyph(null, 40, '中').Width > 0);
        }
        // the text: 4 wide characters of 40 pixels centred at (320, 70)
        int lit = 0;
        for (int y = 50; y < 90; y++)
        {
            for (int x = 240; x < 400; x++)
            {
                var p = shot.GetPixel32(x, y);
                // All three channels must be high, which leaves out the background, whose red and
                // green are near 0, and the darker pixels at the edges of strokes.
                if (p.R > 180 && p.G > 180 && p.B > 180)
                {
                    lit++;
                }
            }
        }
        Assert.True(lit > 200, $"text pixels lit: {lit}");
        // glyphs, not solid blocks: most of the text's box stays dark
        Assert.True(lit < 160 * 40 / 2, $"text pixels lit: {lit} (glyphs drawn as blocks?)");
        // x = 200 is 40 pixels left of the text's box. Blue is not tested, since the background
        // itself has some.
        Assert.True(shot.GetPixel32(200, 70) is { R: < 60, G: < 60 }, "nothing left of the text");

        var png = Path.Combine(home, "shot.png");
        Assert.True(ScreenCapture.CaptureScreenshot(png, rt));
        var back = Texture2D.Decode(File.ReadAllBytes(png));
        // PNG loses nothing and no frame was stepped between the two captures, so the colours must
        // match exactly, without a tolerance.
        Assert.Equal(shot.GetPixel32(520, 180), back.GetPixel32(520, 180));
        Directory.Delete(home, true);
    }

    /// <summary>
    /// Takes its capture inside the frame's update, before that frame is drawn, and keeps one
    /// background pixel for the test to inspect after the step.
    /// </summary>
    private sealed class CaptureInUpdate : Component
    {
        /// <summary>
        /// Stays null until an update has run, and becomes null when a capture yields no image; the
        /// test's pattern fails on both.
        /// </summary>
        public Color32? Seen;

        protected override void OnFrame() => Seen = ScreenCapture.CaptureScreenshotAsTexture(SceneObject.Runtime)?.GetPixel32(10, 10);
    }

    [WindowFact]
    public void The_frame_drawn_last_stays_on_the_screen_through_the_next_update_until_the_next_frame_is_drawn()
    {
        var home = Directory.CreateTempSubdirectory("raylib-shown-").FullName;
        var window = RaylibPresentation.TryOpen(new WindowOptions { Width = W, Height = H, Resizable = false, Audio = false }, out var error);
        Assert.True(window is not null, error);
        using var rt = NewRuntime(window!, home);
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Color.Red;
        camObj.Transform.Position = new Vector3(0, 0, -10);
        // Puts red on the screen before the probe exists, so its first update has a known picture
        // to find.
        rt.Step(2);
        var probe = new SceneObject("probe").AddComponent<CaptureInUpdate>();
        // each frame: its update sees the frame before, its end sees its own
        var red = new Color32(255, 0, 0, 255);
        var green = new Color32(0, 255, 0, 255);
        // The colour before in each row is the colour after in the row above it. As the colours
        // alternate, a picture one frame too old or too new always shows the wrong one.
        foreach (var (colour, before, after) in new[] { (Color.Green, red, green), (Color.Red, green, red), (Color.Green, red, green) })
        {
            cam.BackgroundColor = colour;
            rt.Step();
            Assert.True(probe.Seen is { } seen && Near(seen, before.R, before.G, 0), $"in the update: {probe.Seen}, not {before}");
            var now = ScreenCapture.CaptureScreenshotAsTexture(rt)!.GetPixel32(10, 10);
            Assert.True(Near(now, after.R, after.G, 0), $"after drawing: {now}, not {after}");
        }
        Directory.Delete(home, true);
    }

    /// <summary>
    /// Loads the quad batch far beyond its buffers and looks for losses cell by cell, first in the
    /// window and then in a render texture.
    /// </summary>
    [WindowFact]
    public void Every_sprite_of_a_frame_is_drawn_when_its_quads_go_through_every_buffer_of_the_batch_twice()
    {
        var home = Directory.CreateTempSubdirectory("raylib-many-").FullName;
        var window = RaylibPresentation.TryOpen(new WindowOptions { Width = W, Height = H, Resizable = false, Audio = false }, out var error);
        Assert.True(window is not null, error);
        using var rt = NewRuntime(window!, home);
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        cam.OrthographicSize = H / 2f; // a world unit per pixel, origin at the bottom-left
        camObj.Transform.Position = new Vector3(W / 2f, H / 2f, -10);
        Texture2D Cell(Color c)
        {
            var t = Solid(6, 3, c);
            t.FilterMode = FilterMode.Point;
            return t;
        }
        // One texture pixel to a unit, and a unit to a screen pixel, make each cell exactly 6 x 3
        // pixels.
        var red = Sprite.Create(Cell(Color.Red), 1);
        var green = Sprite.Create(Cell(Color.Green), 1);
        // a 100 x 100 grid of cells, each a red sprite covered by a green one drawn later: 20,000 quads, red ones
        // first, so a green quad lost anywhere (a buffer refilled before it was drawn, a flush that dropped the
        // rest) leaves a red cell
        const int Side = 100;
        // Keeps the test meaningful when the batch's constants change: 20,000 quads must be more
        // than two full rounds of its buffers, or Side has to grow.
        Assert.True(2 * Side * Side > 2 * RaylibPresentation.BatchBuffers * RaylibPresentation.FlushQuads, "every buffer is filled twice over");
        for (int order = 0; order < 2; order++)
        {
            for (int r = 0; r < Side; r++)
            {
                for (int c = 0; c < Side; c++)
                {
                    var sr = new SceneObject("cell").AddComponent<SpriteRenderer>();
                    sr.Sprite = order == 0 ? red : green;
                    sr.SortingOrder = order;
                    // The position is the cell's centre. Cell (0, 0) covers x 20 to 26 and y 30 to
                    // 33, and cell (99, 99) ends at x = 620 and y = 330, so the whole grid fits
                    // the window and cells touch without overlapping.
                    sr.Transform.Position = new Vector3(20 + c * 6 + 3, 30 + r * 3 + 1.5f, 0);
                }
            }
        }
        rt.Step(2);
        // The hidden red quads count as well, so a lost red one is noticed here even though no
        // pixel would show it.
        Assert.Equal(2 * Side * Side, window!.QuadsDrawn);
        List<string> NotGreen(Texture2D image)
        {
            var cells = new List<string>();
            for (int r = 0; r < Side; r++)
            {
                for (int c = 0; c < Side; c++)
                {
                    // Reads a pixel in the cell's middle row, away from its edges: (23, 31) for
                    // the first cell.
                    var p = image.GetPixel32(20 + c * 6 + 3, 30 + r * 3 + 1);
                    if (!Near(p, 0, 255, 0))
                    {
                        cells.Add($"({c}, {r}) {p}");
                    }
                }
            }
            return cells;
        }
        var shot = ScreenCapture.CaptureScreenshotAsTexture(rt)!;
        var wrong = NotGreen(shot);
        Assert.True(wrong.Count == 0, $"{wrong.Count} cells not green: {string.Join(", ", wrong.Take(10))}");
        Assert.True(Near(shot.GetPixel32(10, 10), 0, 0, 0), "outside the grid: background");

        // the same through a camera drawing into a render texture: its flushes happen inside the texture's pass
        wrong = NotGreen(RenderInto(cam, new RenderTexture(W, H, 24)));
        Assert.True(wrong.Count == 0, $"render texture: {wrong.Count} cells not green: {string.Join(", ", wrong.Take(10))}");
        Directory.Delete(home, true);
    }

    [WindowFact]
    public void A_display_that_cannot_be_reached_is_reported_without_touching_raylib()
    {
        // raylib would take the whole process down here; opening in the background finds out at once too,
        // before any thread touches raylib
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", ":4093");
            var options = new WindowOptions { Width = W, Height = H, Audio = false };
            // Both ways of opening must return no window and an error naming the display. The
            // using statements around the calls accept null and then dispose nothing.
            static void Refused(RaylibPresentation? window, string? error)
            {
                Assert.Null(window);
                Assert.Contains("\":4093\" cannot be reached", error);
            }
            using (var window = RaylibPresentation.TryOpen(options, out var error))
            {
                Refused(window, error);
            }
            using (var window = RaylibPresentation.BeginOpen(options, out var error))
            {
                Refused(window, error);
            }
        }
        finally
        {
            // The variable belongs to the whole process; left changed, it would make later window
            // tests fail to open theirs.
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }

    /// <summary>
    /// Checks the direction of rows in a render texture: a sprite placed above the centre must be
    /// read back above the centre.
    /// </summary>
    [WindowFact]
    public void A_camera_renders_into_a_render_texture_that_reads_back_upright()
    {
        var home = Directory.CreateTempSubdirectory("raylib-rt-").FullName;
        var window = RaylibPresentation.TryOpen(new WindowOptions { Width = W, Height = H, Resizable = false, Audio = false }, out var error);
        Assert.True(window is not null, error);
        using var rt = NewRuntime(window!, home);
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var top = new SceneObject("Top").AddComponent<SpriteRenderer>();
        top.Sprite = Sprite.Create(Solid(8, 8, Color.Red), 8);
        top.Transform.Position = new Vector3(0, 3, 0);
        rt.Step();

        var image = RenderInto(cam, new RenderTexture(160, 90, 24));
        // y = 3 of 5 up is 0.8 of the height: row 72 of 90
        Assert.True(Near(image.GetPixel32(80, 72), 255, 0, 0), $"top sprite {image.GetPixel32(80, 72)}");
        // Row 18 mirrors row 72, so an image read back upside down would show its red here.
        Assert.True(Near(image.GetPixel32(80, 18), 0, 0, 0), "nothing at the bottom");
        Directory.Delete(home, true);
    }

    [WindowFact]
    public void Sprites_and_a_camera_canvas_draw_in_the_order_of_their_sorting_layers_and_orders()
    {
        var home = Directory.CreateTempSubdirectory("raylib-order-").FullName;
        var window = RaylibPresentation.TryOpen(new WindowOptions { Width = W, Height = H, Resizable = false, Audio = false }, out var error);
        Assert.True(window is not null, error);
        using var rt = NewRuntime(window!, home);
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        camObj.Transform.Position = new Vector3(0, 0, -10);
        // The squares all lie over the origin, so the target's centre pixel shows whichever was
        // drawn last.
        SpriteRenderer Square(string name, Color c, int order)
        {
            var r = new SceneObject(name).AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.Create(Solid(8, 8, c), 4); // two world units wide, over the centre
            r.SortingOrder = order;
            return r;
        }
        var red = Square("red", Color.Red, 5);
        var blue = Square("blue", Color.Blue, 1);
        var canvasObj = new SceneObject("canvas");
        canvasObj.AddComponent<UIRectangle>();
        var canvas = canvasObj.AddComponent<Canvas>();
        // In this mode the canvas is drawn by the camera and takes its place among the sprites by
        // sorting order, so its 3 can fall between their 1 and 5.
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.SortingOrder = 3;
        var panel = new SceneObject("panel");
        panel.Transform.SetParent(canvasObj.Transform, false);
        panel.AddComponent<UIRectangle>().SizeDelta = new Vector2(120, 120);
        panel.AddComponent<Image>().Color = Color.Green;

        var target = new RenderTexture(160, 90, 24);
        // Steps a frame after each change of order, then renders the camera afresh into the one
        // shared target, so each call reads the current order.
        Color32 Centre()
        {
            rt.Step();
            return RenderInto(cam, target).GetPixel32(80, 45);
        }
        Assert.True(Near(Centre(), 255, 0, 0), "red (5) over the canvas (3) over blue (1)");
        red.SortingOrder = 0;
        Assert.True(Near(Centre(), 0, 255, 0), "the canvas (3) over blue (1) over red (0)");
        blue.SortingOrder = 10;
        Assert.True(Near(Centre(), 0, 0, 255), "blue (10) on top");
        // a later sorting layer beats any order in an earlier one
        red.SortingLayerName = "SmokeTests.Front";
        // By order alone -100 would put red beneath everything, so seeing it on top proves that
        // the layer is compared first.
        red.SortingOrder = -100;
        Assert.True(Near(Centre(), 255, 0, 0), "red on the front layer");
        Directory.Delete(home, true);
    }

    /// <summary>
    /// The sprite gets every advantage, a high sorting order and a shader of its own, and must
    /// still lie under the canvas.
    /// </summary>
    [WindowFact]
    public void A_screen_overlay_canvas_draws_over_every_camera_whatever_the_sprites_materials()
    {
        var home = Directory.CreateTempSubdirectory("raylib-overlay-").FullName;
        var window = RaylibPresentation.TryOpen(new WindowOptions { Width = W, Height = H, Resizable = false, Audio = false }, out var error);
        Assert.True(window is not null, error);
        using var rt = NewRuntime(window!, home);
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var fish = new SceneObject("fish").AddComponent<SpriteRenderer>();
        // Eight units of 36 pixels reach 144 pixels to either side of the centre, well past the
        // panel.
        fish.Sprite = Sprite.Create(Solid(8, 8, Color.Red), 1); // eight world units: the middle of the view
        fish.SortingOrder = 1000;
        // The attribute and uniform names are those raylib binds by default. Together the shaders
        // give texture times vertex colour, so the sprite stays red.
        const string Vertex = "#version 330\nin vec3 vertexPosition;\nin vec2 vertexTexCoord;\nin vec4 vertexColor;\nuniform mat4 mvp;\nout vec2 fragTexCoord;\nout vec4 fragColor;\nvoid main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }\n";
        const string Fragment = "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }\n";
        // Registered before the material below refers to the shader by its name.
        Shader.Register(new Shader("SmokeTests/Plain", Vertex, Fragment));
        fish.SharedMaterial = new Material("SmokeTests/Plain");
        var hud = new SceneObject("hud");
        hud.AddComponent<UIRectangle>();
        hud.AddComponent<Canvas>();
        var panel = new SceneObject("panel");
        panel.Transform.SetParent(hud.Transform, false);
        panel.AddComponent<UIRectangle>().SizeDelta = new Vector2(100, 100);
        panel.AddComponent<Image>().Color = Color.Blue;
        rt.Step(3);
        var shot = ScreenCapture.CaptureScreenshotAsTexture(rt)!;
        Assert.True(Near(shot.GetPixel32(W / 2, H / 2), 0, 0, 255), $"the overlay {shot.GetPixel32(W / 2, H / 2)}");
        // 80 pixels from the centre is outside the panel, which reaches at most 50, and inside the
        // sprite; it shows that the sprite was drawn and is merely covered in the middle.
        Assert.True(Near(shot.GetPixel32(W / 2 + 80, H / 2), 255, 0, 0), $"the sprite beside it {shot.GetPixel32(W / 2 + 80, H / 2)}");
        Directory.Delete(home, true);
    }
}
