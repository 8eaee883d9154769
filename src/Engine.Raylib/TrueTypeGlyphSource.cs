/*
 * Turns characters into bitmaps in a per-font atlas and returns their metrics and texture
 * coordinates. FaceFor picks the Face for a font, loading it on first use and falling back to the
 * default font; without any face, FixedGlyphSource answers for metrics and glyphs. Face.Glyph
 * rasterises a missing glyph, and Place finds it a cell, calling Grow when the atlas is full.
 * Asking for a glyph can therefore replace or clear the atlas and raise the shared generation
 * counter, so read GetAtlas and Generation after the glyphs of a text have been requested.
 */
using System.Runtime.InteropServices;
using Engine.Assets;
using Engine.Logging;
using Engine.Rendering;
using Engine.UI;
using StbTrueTypeSharp;

namespace Engine.Raylib;

/// <summary>
/// Glyphs rasterised on demand from TrueType fonts (TTF, or the first face of a TTC) into one atlas texture
/// per font; an atlas that fills up doubles in size and keeps its pixels, so only texture coordinates go
/// stale (<see cref="Generation"/> tells). The default font is the first of a list of system fonts with
/// CJK coverage, then DejaVu Sans; when none with CJK is found that is said once in the log.
/// </summary>
public sealed unsafe class TrueTypeGlyphSource : IGlyphSource, IDisposable
{
    /// <summary>
    /// In order of preference: LoadDefault takes the first that loads and has the probe character.
    /// </summary>
    public static readonly string[] DefaultFontCandidates =
    {
        "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Regular.ttf",
        "/usr/share/fonts/truetype/lxgw/LXGWWenKai-Regular.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "C:/Windows/Fonts/msyh.ttc",
        "C:/Windows/Fonts/simsun.ttc",
    };

    public static readonly string[] LatinFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "C:/Windows/Fonts/arial.ttf",
    };

    /// <summary>
    /// Keyed by object identity. A null value records that the font's data gave no face, so it is
    /// parsed and warned about once, then served by the default font.
    /// </summary>
    private readonly Dictionary<FontAsset, Face?> _faces = new(ReferenceEqualityComparer.Instance);
    private Face? _default;
    /// <summary>
    /// Kept apart from _default because null is also a valid outcome of the search; without the
    /// flag, each lookup would search the disk and warn again.
    /// </summary>
    private bool _defaultLoaded;
    /// <summary>
    /// Shared by all faces through ref parameters, so growth in one font's atlas makes cached
    /// coordinates of every font count as stale.
    /// </summary>
    private int _generation;

    public TrueTypeGlyphSource(string? defaultFontPath = null) => DefaultFontPath = defaultFontPath;

    /// <summary>A font file to use instead of the system list.</summary>
    public string? DefaultFontPath { get; }

    /// <summary>The file the default font came from (none when no font was found).</summary>
    public string? DefaultFontFile { get; private set; }

    public int Generation => _generation;

    /// <summary>
    /// Sizes above MaxRasterPixelSize need no clamp here: line metrics are only scaled numbers and
    /// take no atlas space.
    /// </summary>
    public FontLineMetrics GetLineMetrics(FontAsset? font, int pixelSize)
    {
        var face = FaceFor(font);
        return face is null ? FixedGlyphSource.Instance.GetLineMetrics(font, pixelSize) : face.LineMetrics(pixelSize);
    }

    /// <summary>
    /// The largest size glyphs are rasterised at; larger text (a font size from content can be anything)
    /// is drawn from these bitmaps scaled up, so one glyph never outgrows the atlas or the memory.
    /// </summary>
    public const int MaxRasterPixelSize = 512;

    private readonly HashSet<int> _clampedSizes = new();

    public GlyphInfo GetGlyph(FontAsset? font, int pixelSize, int codepoint)
    {
        var face = FaceFor(font);
        if (face is null)
        {
            return FixedGlyphSource.Instance.GetGlyph(font, pixelSize, codepoint);
        }
        if (pixelSize <= MaxRasterPixelSize)
        {
            return face.Glyph(pixelSize, codepoint, ref _generation);
        }
        if (_clampedSizes.Add(pixelSize))
        {
            Log.Warning($"raylib: text at {pixelSize} px is rasterised at {MaxRasterPixelSize} px and scaled up");
        }
        var g = face.Glyph(MaxRasterPixelSize, codepoint, ref _generation);
        float k = (float)pixelSize / MaxRasterPixelSize;
        // For 1024 px text k is 2, so an advance of 300 becomes 600. UV stays as it is, since the
        // quad still samples the same 512 px cell.
        return g with { Advance = g.Advance * k, X0 = g.X0 * k, Y0 = g.Y0 * k, Width = g.Width * k, Height = g.Height * k };
    }

    public Texture2D? GetAtlas(FontAsset? font) => FaceFor(font)?.Atlas;

    private Face? FaceFor(FontAsset? font)
    {
        if (font is null)
        {
            if (!_defaultLoaded)
            {
                _defaultLoaded = true;
                _default = LoadDefault();
            }
            return _default;
        }
        if (!_faces.TryGetValue(font, out var face))
        {
            face = Face.TryCreate(FontData.FromBytes(font.Data), font.Name);
            if (face is null)
            {
                Log.Warning($"raylib: font {font.Name} is not a TrueType font; the default font is used");
            }
            _faces[font] = face;
        }
        // The recursion is one level deep, because a null font takes the branch above.
        return face ?? FaceFor(null);
    }

    private Face? LoadDefault()
    {
        // A given path is then the only candidate, and it must pass the same glyph test as the
        // system fonts.
        var list = DefaultFontPath is not null ? new[] { DefaultFontPath } : DefaultFontCandidates;
        foreach (var path in list)
        {
            if (Face.TryCreate(FontData.FromFile(path), Path.GetFileName(path)) is { } f && f.HasGlyph(0x4E2D))
            {
                DefaultFontFile = path;
                return f;
            }
        }
        Log.Warning("raylib: no font with Chinese characters found (install the package fonts-lxgw-wenkai); CJK text shows as blanks");
        // No probe character is asked for here: any face that loads will do.
        foreach (var path in LatinFallbacks)
        {
            if (Face.TryCreate(FontData.FromFile(path), Path.GetFileName(path)) is { } f)
            {
                DefaultFontFile = path;
                return f;
            }
        }
        Log.Warning("raylib: no font found at all; text is not drawn");
        return null;
    }

    public void Dispose()
    {
        _default?.Dispose();
        foreach (var f in _faces.Values)
        {
            f?.Dispose();
        }
        _faces.Clear();
    }

    private sealed class Face : IDisposable
    {
        private readonly FontData _font;
        private readonly StbTrueType.stbtt_fontinfo _info;
        /// <summary>
        /// Cells are kept in atlas pixels and the stored UV is left at default, because growth
        /// changes the atlas size but not the pixel positions.
        /// </summary>
        private readonly Dictionary<(int size, int cp), (GlyphInfo glyph, int x, int y, int w, int h)> _glyphs = new();
        private readonly Dictionary<int, FontLineMetrics> _metrics = new();
        /// <summary>
        /// Packing cursor: the next free x on the current shelf, that shelf's lowest row, and its
        /// tallest glyph so far.
        /// </summary>
        private int _shelfX, _shelfY, _shelfHeight;
        /// <summary>
        /// An empty pixel between cells, so that bilinear filtering does not blend in a
        /// neighbouring glyph.
        /// </summary>
        private const int Pad = 1;

        private Face(FontData font)
        {
            _font = font;
            _info = font.Info;
            Atlas = new Texture2D(512, 512) { Name = "glyph atlas", FilterMode = FilterMode.Bilinear };
        }

        public Texture2D Atlas { get; private set; }

        /// <summary>A face drawing with <paramref name="font"/> (parsed once, shared); none without a font.</summary>
        public static Face? TryCreate(FontData? font, string name)
        {
            if (font is null)
            {
                return null;
            }
            var face = new Face(font);
            face.Atlas.Name = $"glyph atlas {name}";
            return face;
        }

        private const int MaxAtlasSize = 8192;

        /// <summary>
        /// Index 0 is the font's missing-glyph entry.
        /// </summary>
        public bool HasGlyph(int cp) => StbTrueType.stbtt_FindGlyphIndex(_info, cp) != 0;

        public FontLineMetrics LineMetrics(int px)
        {
            if (!_metrics.TryGetValue(px, out var m))
            {
                int ascent, descent, gap;
                StbTrueType.stbtt_GetFontVMetrics(_info, &ascent, &descent, &gap);
                float scale = StbTrueType.stbtt_ScaleForPixelHeight(_info, px);
                // Font descent is negative below the baseline, hence the sign change. With ascent
                // 1600, descent -400 and px 20, the scale is 0.01, giving 16 and 4.
                m = new FontLineMetrics(ascent * scale, -descent * scale, gap * scale);
                _metrics[px] = m;
            }
            return m;
        }

        public GlyphInfo Glyph(int px, int cp, ref int generation)
        {
            if (_glyphs.TryGetValue((px, cp), out var g))
            {
                return g.glyph with { UV = Uv(g.x, g.y, g.w, g.h) };
            }
            float scale = StbTrueType.stbtt_ScaleForPixelHeight(_info, px);
            int advance, lsb;
            StbTrueType.stbtt_GetCodepointHMetrics(_info, cp, &advance, &lsb);
            int x0, y0, x1, y1;
            StbTrueType.stbtt_GetCodepointBitmapBox(_info, cp, scale, scale, &x0, &y0, &x1, &y1);
            int w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0);
            int ax = 0, ay = 0;
            // Spaces, control characters and empty outlines take no cell but keep their advance.
            // The size limit also guards Place, whose loop would never end for a glyph larger than
            // the biggest atlas.
            if (w > 0 && h > 0 && cp > ' ' && w + Pad <= MaxAtlasSize && h + Pad <= MaxAtlasSize)
            {
                (ax, ay) = Place(w, h, ref generation);
                var bitmap = new byte[w * h];
                fixed (byte* b = bitmap)
                {
                    StbTrueType.stbtt_MakeCodepointBitmap(_info, b, w, h, w, scale, scale, cp);
                }
                for (int row = 0; row < h; row++)
                {
                    // the bitmap's top row goes to the highest atlas row of the cell (atlas rows run bottom-up)
                    int ty = ay + h - 1 - row;
                    for (int col = 0; col < w; col++)
                    {
                        // Coverage goes into alpha over plain white, so the colour can come from
                        // tinting.
                        Atlas.SetPixel32(ax + col, ty, new Color32(255, 255, 255, bitmap[row * w + col]));
                    }
                }
                Atlas.Apply();
            }
            else
            {
                w = h = 0;
            }
            // The rasteriser's y runs down from the baseline and the glyph's runs up: a box from
            // -14 to 3 has height 17 and Y0 = -3, its bottom edge 3 px below the baseline.
            var info = new GlyphInfo(advance * scale, x0, -y1, w, h, default);
            // Stored only after Place, which may have cleared the dictionary; added earlier, this
            // glyph would be lost with the rest.
            _glyphs[(px, cp)] = (info, ax, ay, w, h);
            return info with { UV = Uv(ax, ay, w, h) };
        }

        /// <summary>
        /// Computed from the present atlas size on each request: x = 128 is 0.25 in a 512 atlas and
        /// 0.125 once it is 1024 wide.
        /// </summary>
        private Rect Uv(int x, int y, int w, int h) => new((float)x / Atlas.Width, (float)y / Atlas.Height, (float)w / Atlas.Width, (float)h / Atlas.Height);

        private (int x, int y) Place(int w, int h, ref int generation)
        {
            while (true)
            {
                // Opens a new shelf above when the row is full: at x = 500 in a 512 atlas, a glyph
                // 20 wide needs 521.
                if (_shelfX + w + Pad > Atlas.Width)
                {
                    _shelfY += _shelfHeight + Pad;
                    _shelfX = 0;
                    _shelfHeight = 0;
                }
                if (_shelfY + h + Pad <= Atlas.Height && w + Pad <= Atlas.Width)
                {
                    var at = (_shelfX, _shelfY);
                    _shelfX += w + Pad;
                    _shelfHeight = Math.Max(_shelfHeight, h);
                    return at;
                }
                // Either outcome, a larger atlas or an emptied one, changes coordinates already
                // handed out, so the counter rises and the loop tries again. One glyph may need
                // several rounds.
                Grow();
                generation++;
            }
        }

        private void Grow()
        {
            var old = Atlas;
            int size = old.Width * 2;
            // Sizes run 512, 1024, 2048, 4096, 8192; the next doubling exceeds the limit and
            // empties the atlas instead. Glyphs handed out before that have lost their pixels and
            // must be requested again.
            if (size > MaxAtlasSize)
            {
                // full: start again (glyphs are rasterised anew on demand)
                _glyphs.Clear();
                old.Fill(Color.Clear);
                old.Apply();
                _shelfX = _shelfY = _shelfHeight = 0;
                return;
            }
            var grown = new Texture2D(size, size) { Name = old.Name, FilterMode = old.FilterMode };
            var src = old.Pixels;
            for (int y = 0; y < old.Height; y++)
            {
                for (int x = 0; x < old.Width; x++)
                {
                    // Each pixel keeps its x and y, so the cells in _glyphs and the shelf cursor
                    // stay valid in the larger atlas.
                    grown.SetPixel32(x, y, src[y * old.Width + x]);
                }
            }
            grown.Apply();
            Atlas = grown;
            // The Atlas property already points to the new texture; a caller holding the old one
            // has to fetch it again through GetAtlas.
            old.Destroy();
        }

        public void Dispose() => _font.Dispose();
    }
}
