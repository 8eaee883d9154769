/*
 * Draws the grey-out and the guide mask through the Raylib window and judges them by pixels of one
 * screenshot. Two equal red panels stand left and right of the centre; the left one is greyed, and
 * a dark full-screen mask with its hole over the right one covers both. A single sample in the
 * middle of each panel then tells the effects apart: the right must stay bright red, the left must
 * lose both its hue and its brightness.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Kelvane;

namespace App.Tests;

/// <summary>The toolkit's grey-out and guide-mask materials as the window backend draws them (under xvfb-run; skipped without a display).</summary>
public sealed class UIAdapterWindowTests
{
    private const int W = 640, H = 360;

    [PlatformWindowTests.WindowFact]
    public void A_greyed_image_draws_grey_and_the_guide_mask_darkens_all_but_its_hole()
    {
        string home = Directory.CreateTempSubdirectory("ui-adapters-window-").FullName;
        var window = RaylibPresentation.TryOpen(new WindowOptions { Width = W, Height = H, Resizable = false, Audio = false, Title = "adapters" }, out var error);
        Assert.True(window is not null, error);
        try
        {
            using var rt = new Runtime(new RuntimeOptions
            {
                Clock = new TestClock(1 / 60.0),
                Application = new Engine.Application.ApplicationOptions { HomeDirectory = home },
                Presentation = window,
            });
            var canvasObj = new SceneObject("Canvas");
            var canvas = canvasObj.AddComponent<Canvas>();
            canvasObj.AddComponent<CanvasScaler>();
            // Puts a coloured image on the canvas, in canvas units counted from its centre: x =
            // -400 lands 133 pixels left of the window's middle. The parent is set before the
            // rectangle gets its size and position.
            UIRectangle Rect(string name, Vector2 pos, Vector2 size, Color color)
            {
                var o = new SceneObject(name);
                o.Transform.SetParent(canvas.Rectangle, false);
                var r = o.AddComponent<UIRectangle>();
                r.SizeDelta = size;
                r.AnchoredPosition = pos;
                o.AddComponent<Image>().Color = color;
                return r;
            }
            // left: a red panel greyed out; right: a red panel as it is; a full-screen mask with a hole on the right one
            var grey = Rect("Grey", new Vector2(-400, 0), new Vector2(400, 400), new Color(1, 0, 0, 1));
            var red = Rect("Red", new Vector2(400, 0), new Vector2(400, 400), new Color(1, 0, 0, 1));
            grey.SceneObject.AddComponent<Gray>().EnableGray();
            var maskRect = Rect("Mask", Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.8f));
            maskRect.StretchToParent();
            maskRect.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
            var mask = maskRect.SceneObject.AddComponent<GuideHighlightMask>();
            mask.Execute(red.SceneObject.GetComponent<Image>(), canvas, Vector2.Zero, Vector2.Zero, 150f);
            // At 1/60 s a frame this gives the scene 1.5 s of clock time before the shot.
            rt.Step(90);
            var shot = ScreenCapture.CaptureScreenshotAsTexture(rt)!;
            // window pixels: the canvas is 1920 x 1080 scaled by 1/3
            var inHole = shot.GetPixel32(W / 2 + 400 / 3, H / 2);
            // Integer division makes 400 / 3 into 133, so the samples are at x = 453 and x = 187,
            // near the panels' centres; a panel reaches about 66 pixels to either side.
            var greyed = shot.GetPixel32(W / 2 - 400 / 3, H / 2);
            // Under the mask's alpha of 0.8 a red of 255 would drop to about 51, so a value over
            // 200 proves that the hole is open here.
            Assert.True(inHole.R > 200 && inHole.G < 60 && inHole.B < 60, $"the hole shows the red panel as it is: {inHole}");
            // grey (0.299 of red) under the dark mask: dim and without hue
            Assert.True(Math.Abs(greyed.R - greyed.G) < 12 && Math.Abs(greyed.G - greyed.B) < 12, $"the greyed panel has no hue: {greyed}");
            // Grey of 0.299 x 255 is about 76, and the mask lets a fifth through, about 15.
            // Without the mask 76 would fail the limit of 60.
            Assert.True(greyed.R < 60, $"and the mask darkens it: {greyed}");
        }
        finally
        {
            // The runtime's scope has ended by now, so it is disposed before its home folder goes.
            Directory.Delete(home, true);
        }
    }
}
