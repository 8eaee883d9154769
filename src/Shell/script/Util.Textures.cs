using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.Video;
using QRCoder;

namespace Kelvane;

// run-time textures: QR codes, rotation, screen-sized render textures, PNG files, decoded pictures; video files
public static partial class Util
{
    /// <summary>
    /// A QR code of <paramref name="url"/> drawn black on white at <paramref name="width"/> × <paramref name="height"/>
    /// pixels (with the code's quiet zone); none for an empty text. A text too long for any QR code is an error.
    /// </summary>
    public static Texture2D? Url2QRCode(string? url, int width, int height)
    {
        if (string.IsNullOrEmpty(url))
        {
            return null;
        }
        if (width <= 0 || height <= 0 || (long)width * height > 16L * 1024 * 1024)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a QR code texture of {width} x {height} pixels cannot be made");
        }
        var modules = QRModules(url);
        int n = modules.Count;
        var tex = new Texture2D(width, height) { Name = "QRCode" };
        var dark = new Color32(0, 0, 0, 255);
        var light = new Color32(255, 255, 255, 255);
        for (int y = 0; y < height; y++)
        {
            // texture rows count from the bottom, the code's rows from the top
            var row = modules[Math.Min(n - 1, (int)((long)(height - 1 - y) * n / height))];
            for (int x = 0; x < width; x++)
            {
                tex.SetPixel32(x, y, row[Math.Min(n - 1, (int)((long)x * n / width))] ? dark : light);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>The module matrix (quiet zone included, top row first) the QR encoder makes for <paramref name="text"/>.</summary>
    internal static List<System.Collections.BitArray> QRModules(string text)
    {
        try
        {
            using var generator = new QRCodeGenerator();
            using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
            return data.ModuleMatrix;
        }
        catch (QRCoder.Exceptions.DataTooLongException ex)
        {
            throw new ArgumentException($"the text ({text.Length} characters) is too long for a QR code: {ex.Message}", nameof(text), ex);
        }
    }

    /// <summary>A new texture with width and height swapped: the pixel (x, y) goes to (y, width − 1 − x).</summary>
    public static Texture2D RotateTexture(Texture2D tex)
    {
        ArgumentNullException.ThrowIfNull(tex);
        int w = tex.Width, h = tex.Height;
        var result = new Texture2D(h, w) { Name = tex.Name, FilterMode = tex.FilterMode };
        var src = tex.Pixels;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                result.SetPixel32(y, w - 1 - x, src[y * w + x]);
            }
        }
        result.Apply();
        return result;
    }

    /// <summary>A render texture of (1920 × r) by 1080 pixels without depth buffer, r = screen width ÷ height (whole; at least 1).</summary>
    public static RenderTexture CreatRender()
    {
        int w = Math.Max(1, Rt.Presentation.ScreenWidth), h = Math.Max(1, Rt.Presentation.ScreenHeight);
        int r = Math.Max(1, w / h);
        return new RenderTexture(1920 * r, 1080, 0);
    }

    /// <summary>Writes the PNG encoding to <paramref name="path"/> + <paramref name="name"/> (making the folder) or, without a name, to <paramref name="path"/>; returns the bytes.</summary>
    public static byte[] Texture2DEncodeToPNG(Texture2D tex, string path, string? name)
    {
        ArgumentNullException.ThrowIfNull(tex);
        ArgumentException.ThrowIfNullOrEmpty(path);
        var bytes = tex.EncodeToPNG();
        string file;
        if (!string.IsNullOrEmpty(name))
        {
            Directory.CreateDirectory(path);
            file = path + name;
        }
        else
        {
            file = path;
        }
        File.WriteAllBytes(file, bytes);
        return bytes;
    }

    /// <summary>Writes the PNG encoding to the data folder + "/" + <paramref name="savePath"/>.</summary>
    public static void SaveTexture2D(Texture2D texture2D, string savePath)
    {
        ArgumentNullException.ThrowIfNull(texture2D);
        var file = DataPath + "/" + savePath;
        if (Path.GetDirectoryName(file) is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
        }
        File.WriteAllBytes(file, texture2D.EncodeToPNG());
    }

    /// <summary>Decodes PNG or JPEG bytes into a new texture (the 2 × 2 start texture when the bytes are not an image, with a warning).</summary>
    public static Texture2D GeTexByData(byte[]? data)
    {
        var tex = new Texture2D(2, 2);
        if (data is null || !tex.LoadImage(data))
        {
            LogWarning("GeTexByData: the bytes are not a PNG or JPEG image");
        }
        return tex;
    }

    /// <summary>Decodes the bytes and shows them in the raw image with the full UV rectangle.</summary>
    public static void SetRawImageByData(RawImage? rawImg, byte[]? data)
    {
        if (rawImg is null)
        {
            return;
        }
        rawImg.Texture = GeTexByData(data);
        rawImg.UVRect = new Rect(0, 0, 1, 1);
    }

    /// <summary>Point (nearest-neighbour) filtering.</summary>
    public static void SetTexture2DFormate(Texture2D? texture2D)
    {
        if (texture2D is not null)
        {
            texture2D.FilterMode = FilterMode.Point;
        }
    }

    public static int GetTextureFormatByInt(int t) => t;

    /// <summary>Opens the video file (a frame-sequence clip) at <paramref name="path"/> in the transform's video player and plays it.</summary>
    public static void VedioPlay(Transform? transform, VideoFileLocation fileLocation, string? path)
    {
        if (transform is null)
        {
            return;
        }
        var player = transform.SceneObject.GetComponent<VideoPlayer>();
        if (player is null)
        {
            LogWarning("VedioPlay: " + transform.SceneObject.Name + " has no video player");
            return;
        }
        if (string.IsNullOrEmpty(path))
        {
            LogWarning("VedioPlay: no file");
            return;
        }
        string file = fileLocation switch
        {
            VideoFileLocation.RelativeToStreamingAssetsFolder => Path.Combine(Rt.Application.StreamingAssetsPath, path),
            VideoFileLocation.RelativeToDataFolder => Path.Combine(DataPath, path),
            VideoFileLocation.RelativeToPersistentDataFolder => Path.Combine(Rt.Application.PersistentDataPath, path),
            _ => path,
        };
        VideoClip clip;
        try
        {
            var (rate, pngs) = AssetPayloads.ReadVideo(File.ReadAllBytes(file));
            clip = new VideoClip(Path.GetFileNameWithoutExtension(file), pngs.Select((p, i) => Texture2D.Decode(p, $"{file}#{i}")).ToList(), rate);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            Engine.Logging.Log.Error("VedioPlay: cannot open " + file + ": " + ex.Message);
            return;
        }
        player.Clip = clip;
        player.Play();
    }

    public static void VedioStop(Transform? transform) => transform?.SceneObject.GetComponent<VideoPlayer>()?.Stop();
}
