namespace Engine.UI;

/// <summary>
/// One rasterised glyph at a pixel size: advance, the bitmap's box relative to the pen on the baseline
/// (x right, y up; <see cref="Y0"/> is the bitmap's bottom) and its place in the font's atlas texture.
/// </summary>
public readonly record struct GlyphInfo(float Advance, float X0, float Y0, float Width, float Height, Rect UV);
