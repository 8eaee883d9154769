/*
 * Checks how font data is shared between callers and refused when it is not a font. Data is
 * matched by content: a path and a byte array with the same bytes lead to one object, while one
 * changed byte leads to another. The tests that need a real font take one from the system and
 * return early, passing, when there is none.
 */
using Engine.Assets;

namespace Engine.Raylib.Tests;

public sealed class FontDataTests
{
    /// <summary>
    /// The default candidates come before the Latin fallbacks, and the first existing file wins;
    /// null when none exists.
    /// </summary>
    private static string? SystemFont()
        => TrueTypeGlyphSource.DefaultFontCandidates.Concat(TrueTypeGlyphSource.LatinFallbacks).FirstOrDefault(File.Exists);

    [Fact]
    public void A_font_file_is_opened_once_and_a_bundle_font_with_its_bytes_shares_it()
    {
        string? path = SystemFont();
        if (path is null)
        {
            return; // no system font on this machine (CI installs one)
        }
        var file = FontData.FromFile(path);
        Assert.NotNull(file);
        Assert.Same(file, FontData.FromFile(path));
        Assert.Same(file, FontData.FromBytes(File.ReadAllBytes(path)));
    }

    [Fact]
    public void Bytes_that_are_no_font_give_none_and_other_fonts_their_own_data()
    {
        Assert.Null(FontData.FromBytes(new byte[64]));
        Assert.Null(FontData.FromBytes([1, 2, 3]));
        Assert.Null(FontData.FromFile("/nonexistent/font.ttf"));
        string? path = SystemFont();
        if (path is null)
        {
            return;
        }
        // the same font with one byte changed in a table the parser does not check is another font's data
        byte[] copy = File.ReadAllBytes(path);
        // XOR with a non-zero value changes the byte whatever it was, so the content surely
        // differs.
        copy[^1] ^= 0x5A;
        // Only this private copy is disposed; the object from FromFile is shared with other
        // callers.
        using var other = FontData.FromBytes(copy);
        Assert.NotNull(other);
        Assert.NotSame(FontData.FromFile(path), other);
    }

    [Fact]
    public void A_bundle_font_draws_glyphs_like_the_default_font()
    {
        string? path = SystemFont();
        if (path is null)
        {
            return;
        }
        using var source = new TrueTypeGlyphSource(path);
        var asset = new FontAsset("bundle font", File.ReadAllBytes(path));
        var fromDefault = source.GetGlyph(null, 24, 'A');
        var fromBundle = source.GetGlyph(asset, 24, 'A');
        Assert.True(fromDefault.Advance > 0);
        Assert.Equal(fromDefault.Advance, fromBundle.Advance);
    }
}
