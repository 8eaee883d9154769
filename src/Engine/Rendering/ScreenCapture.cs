using Engine.Core;
using Engine.Logging;

namespace Engine.Rendering;

/// <summary>Pictures of the frame drawn last: after drawing (end-of-frame routines) and until the next frame is drawn (its update too).</summary>
public static class ScreenCapture
{
    /// <summary>The whole frame as a texture, or none without a window (said in the log).</summary>
    public static Texture2D? CaptureScreenshotAsTexture(Runtime? runtime = null)
    {
        runtime ??= Runtime.Current;
        if (runtime is null)
        {
            return null;
        }
        var device = RenderWorld.For(runtime).Device;
        int w = Math.Max(1, runtime.Presentation.ScreenWidth), h = Math.Max(1, runtime.Presentation.ScreenHeight);
        var pixels = new Color32[w * h];
        if (!device.HasPixels || !device.ReadPixels(null, 0, 0, w, h, pixels))
        {
            Log.Warning("screenshot: there is no window, so there are no pixels to capture");
            return null;
        }
        var tex = new Texture2D(w, h) { Name = "screenshot" };
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>Writes the frame as a PNG file; false without a window or when the file cannot be written.</summary>
    public static bool CaptureScreenshot(string path, Runtime? runtime = null)
    {
        var tex = CaptureScreenshotAsTexture(runtime);
        if (tex is null)
        {
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            File.WriteAllBytes(path, tex.EncodeToPNG());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot: cannot write {path}: {ex.Message}");
            return false;
        }
        finally
        {
            tex.Destroy();
        }
    }
}
