using Engine.Assets;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Font metrics and glyph bitmaps for text layout. The window backend supplies one that rasterises glyphs
/// on demand into an atlas per font; without a window a fixed-metric source keeps layout testable. A null
/// font means the default font (with CJK coverage where the system has it).
/// </summary>
public interface IGlyphSource
{
    FontLineMetrics GetLineMetrics(FontAsset? font, int pixelSize);

    GlyphInfo GetGlyph(FontAsset? font, int pixelSize, int codepoint);

    /// <summary>The atlas texture the glyphs of <paramref name="font"/> live in (none: no bitmaps).</summary>
    Texture2D? GetAtlas(FontAsset? font);

    /// <summary>Changes whenever an atlas was rebuilt and texture coordinates handed out before are stale.</summary>
    int Generation { get; }
}
