/*
 * Runs the screenshot component and the clipboard against a real Raylib window, because both need
 * the platform behind it. The window is opened first and handed to a Runtime as its presentation,
 * on a test clock of 1/60 s per frame; the scene holds just a camera with a blue background. The
 * shot arrives through a callback while frames are stepped, so the test asks, steps and only then
 * looks. The nested fact attribute guards the test and also serves other window tests in this
 * namespace.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scene;
using Kelvane;

namespace App.Tests;

/// <summary>The screenshot component and the clipboard in a real window (under xvfb-run; skipped without a display).</summary>
public sealed class PlatformWindowTests
{
    public sealed class WindowFactAttribute : FactAttribute
    {
        /// <summary>
        /// Runs when xUnit reads the attribute, so a skipped test never reaches its body. DISPLAY
        /// counts on Linux alone; on other systems the test goes ahead.
        /// </summary>
        public WindowFactAttribute()
        {
            if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Skip = "no display (run under xvfb-run)";
            }
        }
    }

    [WindowFact]
    public void A_shot_of_a_real_window_has_the_requested_size_and_the_cameras_pixels()
    {
        string home = Directory.CreateTempSubdirectory("platform-window-").FullName;
        var window = RaylibPresentation.TryOpen(new WindowOptions { Width = 640, Height = 360, Resizable = false, Audio = false, Title = "shot" }, out var error);
        Assert.True(window is not null, error);
        try
        {
            using var rt = new Runtime(new RuntimeOptions
            {
                Clock = new TestClock(1 / 60.0),
                Application = new Engine.Application.ApplicationOptions { HomeDirectory = home },
                Presentation = window,
            });
            var camObj = new SceneObject("Camera");
            var cam = camObj.AddComponent<Camera>();
            cam.BackgroundColor = new Color(0, 0, 1, 1);
            camObj.Transform.Position = new Vector3(0, 0, -10);
            rt.Step(2);

            var shooter = new SceneObject("Share").AddComponent<CaptrueScreenShot>();
            Texture2D? shot = null;
            shooter.Captured = t => shot = t;
            // A quarter of the 640 x 360 window's area, so a plain copy of the window would fail
            // the size check. The callback is set before the request.
            shooter.CaptureShot(cam, new Rect(0, 0, 320, 180), null);
            rt.Step(2);

            Assert.NotNull(shot);
            Assert.Equal((320, 180), (shot!.Width, shot.Height));
            var px = shot.GetPixels32();
            Assert.All(new[] { px[0], px[px.Length / 2], px[^1] }, p => Assert.True(p.B > 200 && p.R < 40 && p.G < 40, p.ToString()));
            // The camera must be left drawing to the window, not into a texture used for the shot.
            Assert.Null(cam.TargetTexture);

            // the system clipboard through the window
            rt.Application.Clipboard.SetText("邀请码 42");
            Assert.Equal("邀请码 42", rt.Application.Clipboard.GetText());
        }
        finally
        {
            // The runtime is declared inside the try, so it is disposed before the window it
            // presents to.
            window!.Dispose();
            try
            {
                Directory.Delete(home, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
