/*
 * Asks for glyphs far above the largest raster size and checks that they are the glyphs of that
 * size, enlarged by arithmetic. A glyph at the limit serves as the measure, and the log is watched
 * for the single notice about the scaling.
 */
using Engine.Logging;

namespace Engine.Raylib.Tests;

public sealed class GlyphSizeTests
{
    [Fact]
    public async Task A_huge_font_size_is_rasterised_at_the_largest_raster_size_scaled_up_and_logged_once()
    {
        using var glyphs = new TrueTypeGlyphSource();
        var messages = new List<string>();
        void Listen(LogEntry e)
        {
            // The log is shared by the process, so messages of other origin are filtered out by
            // their prefix.
            if (e.Message.StartsWith("raylib: text at", StringComparison.Ordinal))
            {
                lock (messages)
                {
                    messages.Add(e.Message);
                }
            }
        }
        Log.ReceivedThreaded += Listen;
        try
        {
            var normal = glyphs.GetGlyph(null, TrueTypeGlyphSource.MaxRasterPixelSize, 'W');
            // a text component of content with a font size of 20,000
            var huge = Task.Run(() => (glyphs.GetGlyph(null, 20_000, 'W'), glyphs.GetGlyph(null, 20_000, 'M')));
            // The race with a delay turns an endless rasterisation into a failure after 30 s.
            Assert.Same(huge, await Task.WhenAny(huge, Task.Delay(TimeSpan.FromSeconds(30))));
            var (w, _) = await huge;

            if (glyphs.DefaultFontFile is null)
            {
                return; // no font on this machine: nothing is rasterised at all
            }
            // 20000 / 512 = 39.0625.
            float k = 20_000f / TrueTypeGlyphSource.MaxRasterPixelSize;
            Assert.Equal(normal.Width * k, w.Width, 2);
            Assert.Equal(normal.Height * k, w.Height, 2);
            Assert.Equal(normal.Advance * k, w.Advance, 2);
            // Equal texture coordinates mean that both sizes use the same atlas cell.
            Assert.Equal(normal.UV, w.UV);
            Assert.InRange(glyphs.GetAtlas(null)!.Width, 1, 8192);
            // Two glyphs were requested at 20000 px, yet one message is allowed.
            Assert.Equal(["raylib: text at 20000 px is rasterised at 512 px and scaled up"], messages);
        }
        finally
        {
            Log.ReceivedThreaded -= Listen;
        }
    }
}
