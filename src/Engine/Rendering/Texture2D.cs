using StbImageSharp;

namespace Engine.Rendering;

/// <summary>
/// A texture with its pixels on the CPU (RGBA bytes, rows from the bottom up as the drawing
/// convention has it: pixel (0, 0) is the lower-left corner). <see cref="Apply"/> hands changes to the GPU.
/// </summary>
public sealed class Texture2D : Texture
{
    private int _width;
    private int _height;
    private Color32[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 1 << 28)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"bad texture size {width} x {height}");
        }
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
    }

    public override int Width => _width;

    public override int Height => _height;

    public Color32 GetPixel32(int x, int y) => _pixels[Index(x, y)];

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)].ToColor();

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color.ToColor32();

    public void SetPixel32(int x, int y, Color32 color) => _pixels[Index(x, y)] = color;

    /// <summary>All pixels, row by row from the bottom.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != _pixels.Length)
        {
            throw new ArgumentException($"expected {_pixels.Length} pixels, got {pixels.Length}", nameof(pixels));
        }
        Array.Copy(pixels, _pixels, pixels.Length);
    }

    /// <summary>The pixel array itself, for fast readers such as the backend's upload.</summary>
    public ReadOnlySpan<Color32> Pixels => _pixels;

    public void Fill(Color color)
    {
        Array.Fill(_pixels, color.ToColor32());
    }

    /// <summary>Hands the current pixels to the GPU on the next draw.</summary>
    public void Apply() => Version++;

    /// <summary>Changes the size; the pixels are cleared.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width));
        }
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>
    /// Copies a block of pixels (origin bottom-left) from the active render texture, or from the frame being
    /// drawn when none is active, to (<paramref name="destX"/>, <paramref name="destY"/>) of this texture.
    /// Call <see cref="Apply"/> afterwards. False (pixels left unchanged) without a window.
    /// </summary>
    public bool ReadPixels(Rect source, int destX, int destY)
    {
        var rt = Core.Runtime.Current;
        if (rt is null)
        {
            return false;
        }
        var world = RenderWorld.For(rt);
        int sx = (int)source.X, sy = (int)source.Y, w = (int)source.Width, h = (int)source.Height;
        w = Math.Min(w, _width - destX);
        h = Math.Min(h, _height - destY);
        if (w <= 0 || h <= 0 || destX < 0 || destY < 0)
        {
            return false;
        }
        var block = new Color32[w * h];
        if (!world.Device.ReadPixels(world.ActiveTarget, sx, sy, w, h, block))
        {
            return false;
        }
        for (int y = 0; y < h; y++)
        {
            Array.Copy(block, y * w, _pixels, (destY + y) * _width + destX, w);
        }
        return true;
    }

    public byte[] EncodeToPNG() => PngEncoder.Encode(this);

    /// <summary>Decodes PNG or JPEG bytes into a new texture.</summary>
    public static Texture2D Decode(byte[] data, string name = "")
    {
        var t = new Texture2D(1, 1) { Name = name };
        if (!t.LoadImage(data))
        {
            throw new InvalidDataException($"{(name.Length > 0 ? name : "image")}: not a PNG or JPEG image");
        }
        return t;
    }

    /// <summary>Replaces size and pixels with a decoded PNG or JPEG; false when the bytes are not an image.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return false;
        }
        if (image?.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            return false;
        }
        _width = image.Width;
        _height = image.Height;
        _pixels = new Color32[_width * _height];
        // images store the top row first; textures the bottom row first
        for (int y = 0; y < _height; y++)
        {
            int src = (_height - 1 - y) * _width * 4;
            for (int x = 0; x < _width; x++)
            {
                int s = src + x * 4;
                _pixels[y * _width + x] = new Color32(image.Data[s], image.Data[s + 1], image.Data[s + 2], image.Data[s + 3]);
            }
        }
        Version++;
        return true;
    }

    protected override void OnDestroy() => _pixels = Array.Empty<Color32>();

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {_width} x {_height}");
        }
        return y * _width + x;
    }
}
