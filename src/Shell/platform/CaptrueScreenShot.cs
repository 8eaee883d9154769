using System.Collections;
using Engine;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scene;
using Scripting;

namespace Kelvane;

/// <summary>
/// Renders a camera into an image of a requested size and hands the image to a Lua function (sharing).
/// The camera draws into a render target of the screen's size; at the end of the frame the image is read
/// from its bottom rows, centred horizontally. Without a window there are no pixels: the image then stays
/// black, which the log says once per capture.
/// </summary>
public sealed class CaptrueScreenShot : Component
{
    /// <summary>The Lua function that receives the image.</summary>
    public LuaFunction? function;

    /// <summary>The requested rectangle; only its size is used.</summary>
    public Rect rect;

    /// <summary>Called with the image in C# (after the Lua function), for the shell's own captures.</summary>
    public Action<Texture2D>? Captured;

    public void CaptureShot(Camera? camera, Rect rect, LuaFunction? func)
    {
        if (!ReferenceEquals(function, func))
        {
            function?.Dispose();
        }
        function = func;
        this.rect = rect;
        if (camera is null || camera.IsDestroyed)
        {
            Log.Error("CaptrueScreenShot: no camera to capture");
            return;
        }
        int width = (int)rect.Width, height = (int)rect.Height;
        if (width <= 0 || height <= 0)
        {
            Log.Error("CaptrueScreenShot: the requested size " + width + " x " + height + " is empty");
            return;
        }
        StartRoutine(Capture(camera, width, height));
    }

    private IEnumerator Capture(Camera camera, int width, int height)
    {
        var runtime = SceneObject.Runtime!;
        int screenW = Math.Max(1, runtime.Presentation.ScreenWidth), screenH = Math.Max(1, runtime.Presentation.ScreenHeight);
        var target = new RenderTexture(screenW, screenH, 24);
        target.Create();
        camera.TargetTexture = target;
        camera.Render();
        yield return WaitEndOfFrame.Instance;

        RenderTexture.Active = target;
        var image = new Texture2D(width, height) { Name = "screenshot" };
        // a request wider or higher than the screen reads what the screen has; the rest stays black
        int readW = Math.Min(width, screenW), readH = Math.Min(height, screenH);
        int left = (screenW - readW) / 2;
        if (!image.ReadPixels(new Rect(left, 0, readW, readH), 0, 0))
        {
            Log.Warning("CaptrueScreenShot: there are no pixels to read (no window); the image is black");
        }
        image.Apply();
        if (!camera.IsDestroyed)
        {
            camera.TargetTexture = null;
        }
        RenderTexture.Active = null;
        target.Destroy();

        function?.Call(image);
        Captured?.Invoke(image);
    }

    public const string FolderName = "Screenshots";

    /// <summary>
    /// Saves <paramref name="image"/> as a PNG file named <paramref name="fileName"/> (its file name only, ".png"
    /// added when missing) in the folder "Screenshots" of the persistent data folder; the file's path, or none
    /// when it cannot be written.
    /// </summary>
    public static string? SavePng(Texture2D? image, string? fileName)
    {
        var runtime = Engine.Core.Runtime.Current;
        string name = Path.GetFileName(fileName ?? string.Empty);
        if (image is null || runtime is null || name.Length == 0 || name is "." or "..")
        {
            Log.Error("CaptrueScreenShot.SavePng: no image or no file name");
            return null;
        }
        if (!name.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            name += ".png";
        }
        string folder = Path.Combine(runtime.Application.PersistentDataPath, FolderName);
        string path = Path.Combine(folder, name);
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, image.EncodeToPNG());
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("CaptrueScreenShot.SavePng: cannot write " + path + ": " + ex.Message);
            return null;
        }
    }

    protected override void OnDestroyed()
    {
        function?.Dispose();
        function = null;
    }
}
