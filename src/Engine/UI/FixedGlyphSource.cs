using Engine.Assets;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Glyph metrics without a font file: half an em for narrow characters, a full em for wide ones (CJK and
/// other East Asian scripts), ascent 0.8 em, descent 0.2 em. Used without a window; gives no bitmaps.
/// </summary>
public sealed class FixedGlyphSource : IGlyphSource
{
    public static readonly FixedGlyphSource Instance = new();

    public int Generation => 0;

    public FontLineMetrics GetLineMetrics(FontAsset? font, int pixelSize) => new(pixelSize * 0.8f, pixelSize * 0.2f, 0f);

    public GlyphInfo GetGlyph(FontAsset? font, int pixelSize, int codepoint)
    {
        float advance = IsWide(codepoint) ? pixelSize : pixelSize * 0.5f;
        if (codepoint is '\n' or '\r')
        {
            advance = 0;
        }
        return new GlyphInfo(advance, 0, 0, codepoint == ' ' ? 0 : advance, codepoint == ' ' ? 0 : pixelSize * 0.8f, default);
    }

    public Texture2D? GetAtlas(FontAsset? font) => null;

    /// <summary>East Asian wide characters (CJK ideographs, kana, hangul, full-width forms).</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD;
}
