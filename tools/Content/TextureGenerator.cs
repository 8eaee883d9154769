using System.Text.Json;
using Engine;
using Engine.Rendering;

namespace Content;

/// <summary>
/// Draws demo textures by code from a ".texgen.json" description:
/// <c>{"width": 64, "height": 64, "pattern": "checker" | "gradient" | "disc", "colors": ["#RRGGBBAA", ...], "cell": 8}</c>.
/// checker: squares of "cell" pixels in the first two colours; gradient: bottom (first colour) to top (second);
/// disc: a filled circle of the first colour with a rim of the second on a transparent ground.
/// </summary>
public static class TextureGenerator
{
    public static byte[] Generate(JsonElement e)
    {
        int w = Int(e, "width", 64), h = Int(e, "height", 64), cell = Int(e, "cell", 8);
        if (w is < 1 or > 4096 || h is < 1 or > 4096 || cell < 1)
        {
            throw new FormatException("width and height must be 1 to 4096, cell at least 1");
        }
        string pattern = e.TryGetProperty("pattern", out var p) ? p.GetString() ?? "" : "checker";
        var colors = e.TryGetProperty("colors", out var cs) ? cs.EnumerateArray().Select(ParseColor).ToArray() : Array.Empty<Color32>();
        Color32 C(int i, Color32 fallback) => i < colors.Length ? colors[i] : fallback;
        var a = C(0, new Color32(255, 255, 255, 255));
        var b = C(1, new Color32(0, 0, 0, 255));
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                t.SetPixel32(x, y, pattern switch
                {
                    "checker" => ((x / cell) + (y / cell)) % 2 == 0 ? a : b,
                    "gradient" => Lerp(a, b, h == 1 ? 0 : (float)y / (h - 1)),
                    "disc" => Disc(x, y, w, h, a, b),
                    _ => throw new FormatException($"unknown pattern \"{pattern}\" (checker, gradient, disc)"),
                });
            }
        }
        return t.EncodeToPNG();
    }

    private static Color32 Disc(int x, int y, int w, int h, Color32 fill, Color32 rim)
    {
        float cx = (w - 1) / 2f, cy = (h - 1) / 2f, r = MathF.Min(w, h) / 2f;
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return d > r ? new Color32(0, 0, 0, 0) : d > r * 0.85f ? rim : fill;
    }

    private static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        byte L(byte x, byte y) => (byte)MathF.Round(x + (y - x) * t);
        return new Color32(L(a.R, b.R), L(a.G, b.G), L(a.B, b.B), L(a.A, b.A));
    }

    private static Color32 ParseColor(JsonElement e)
    {
        string s = e.GetString() ?? "";
        if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.AllowHexSpecifier, null, out uint v))
        {
            v = s.Length == 7 ? (v << 8) | 0xFF : v;
            return new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        throw new FormatException($"colour \"{s}\" is not #RRGGBB or #RRGGBBAA");
    }

    private static int Int(JsonElement e, string key, int fallback) =>
        e.TryGetProperty(key, out var v) ? v.TryGetInt32(out int i) ? i : throw new FormatException($"\"{key}\" must be a whole number") : fallback;
}
