using System.Text.Json;
using Engine;
using Engine.Rendering;

namespace Content;

/// <summary>
/// Draws demo textures by code from a ".texgen.json" description:
/// <c>{"width": 64, "height": 64, "pattern": "checker" | "gradient" | "disc", "colors": ["#RRGGBBAA", ...], "cell": 8}</c>.
/// checker: squares of "cell" pixels in the first two colours; gradient: bottom (first colour) to top (second);
/// disc: a filled circle of the first colour with a rim of the second on a transparent ground;
/// fish: a fish facing +x (body in the first colour, belly and stripes in the second, fins and tail in the third,
/// an eye), its tail swung by "phase" (0 to 1, one beat), on a transparent ground.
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
        float phase = e.TryGetProperty("phase", out var ph) ? ph.GetSingle() : 0f;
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
                    "fish" => Fish(x, y, w, h, a, b, C(2, b), phase),
                    _ => throw new FormatException($"unknown pattern \"{pattern}\" (checker, gradient, disc, fish)"),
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

    private static Color32 Fish(int x, int y, int w, int h, Color32 body, Color32 belly, Color32 fin, float phase)
    {
        float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
        float swing = MathF.Sin(phase * MathF.PI * 2f) * 0.12f;
        // eye
        float ex = (u - 0.78f) / 0.05f, ey = (v - 0.58f) / (0.05f * w / h);
        if (ex * ex + ey * ey <= 1f)
        {
            return ex * ex + ey * ey <= 0.35f ? new Color32(10, 10, 20, 255) : new Color32(250, 250, 250, 255);
        }
        // body: an ellipse
        float bx = (u - 0.56f) / 0.36f, by = (v - 0.5f) / 0.34f;
        if (bx * bx + by * by <= 1f)
        {
            bool stripe = MathF.Abs(((u * 6f) % 1f) - 0.5f) < 0.09f && u < 0.8f;
            return v < 0.42f || stripe ? belly : body;
        }
        // dorsal fin
        if (v > 0.7f && v < 0.9f && u > 0.4f && u < 0.65f && (v - 0.7f) < (0.65f - u) * 0.9f)
        {
            return fin;
        }
        // tail: a triangle on the left whose tip swings
        if (u < 0.24f)
        {
            float centre = 0.5f + swing * (0.24f - u) / 0.24f;
            float half = 0.06f + (0.24f - u) * 1.3f;
            if (MathF.Abs(v - centre) < half)
            {
                return fin;
            }
        }
        return new Color32(0, 0, 0, 0);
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
