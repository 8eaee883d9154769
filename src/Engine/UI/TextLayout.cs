/*
 * Turns a string into positioned lines, caret positions and, when a mesh is given, character
 * quads. Build drives each step in a fixed order: parse into _chars, measure into _glyphs and
 * _advances, break into _lines, align the lines, then emit carets and quads. The lists _chars,
 * _glyphs and _advances run in parallel, so one index means the same character in all of them.
 * They are reused by each Build, which replaces the results of the one before. Glyphs are measured
 * in pixels and divided by the pixel scale to get layout units, and y grows upwards.
 */
using System.Numerics;
using Engine.Assets;

namespace Engine.UI;

/// <summary>
/// Lays out a text in a rectangle: rich-text sizes and colours, line feeds, wrapping at spaces (or between
/// wide characters), alignment, line spacing, truncation. It emits one quad per character of the visible
/// text, line feeds and spaces included (as empty quads), so character n owns vertices 4n to 4n + 3.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<RichTextParser.StyledChar> _chars = new();
    private readonly List<Line> _lines = new();
    private readonly List<float> _advances = new();
    private readonly List<GlyphInfo> _glyphs = new();

    private struct Line
    {
        public int Start;
        public int End; // exclusive
        /// <summary>
        /// Width up to the last character that is neither a space nor a line feed; alignment and
        /// PreferredWidth use it, so trailing spaces do not shift the text.
        /// </summary>
        public float Width;
        public float Height;
        public float Ascent;
        public float Top;
        public float X;
    }

    /// <summary>
    /// Position is the left end of the caret at the bottom of its line, and Height reaches up to
    /// the line's top.
    /// </summary>
    public readonly record struct Caret(Vector2 Position, float Height);

    /// <summary>
    /// Indexed like VisibleText with one extra entry for the end of the text: "abc" gives four
    /// carets, and an empty text gives one.
    /// </summary>
    public List<Caret> Carets { get; } = new();

    public float PreferredWidth { get; private set; }

    public float PreferredHeight { get; private set; }

    /// <summary>
    /// Counts the lines hidden by truncation too.
    /// </summary>
    public int LineCount => _lines.Count;

    /// <summary>The characters shown after the rich-text tags were taken out.</summary>
    public string VisibleText { get; private set; } = "";

    /// <summary>
    /// Null text is laid out as empty. Without a mesh only the sizes, lines and carets are
    /// produced; with one, quads are added and the mesh is not cleared here, so numbering vertices
    /// from 4n relies on receiving it empty.
    /// </summary>
    public void Build(string text, FontAsset? font, float fontSize, Color color, bool richText, TextAnchor alignment,
        HorizontalWrapMode horizontal, VerticalWrapMode vertical, float lineSpacing, Rect rect, float pixelScale,
        IGlyphSource glyphs, UIMesh? mesh)
    {
        // The scale is a divisor throughout, so zero, negative and NaN values are replaced before
        // it is used.
        if (pixelScale <= 0 || float.IsNaN(pixelScale))
        {
            pixelScale = 1f;
        }
        RichTextParser.Parse(text ?? "", fontSize, color, richText, _chars);
        // tags always take characters out: as many characters as the text means the text itself is shown
        VisibleText = text is not null && _chars.Count == text.Length ? text : string.Create(_chars.Count, _chars, static (span, list) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                span[i] = list[i].Char;
            }
        });
        Measure(font, pixelScale, glyphs);
        float wrapWidth = horizontal == HorizontalWrapMode.Wrap && rect.Width > 0 ? rect.Width : float.PositiveInfinity;
        // The first pass has no wrap limit and only serves PreferredWidth; the second replaces
        // _lines with the wrapped lines that PreferredHeight and everything below use.
        BreakLines(float.PositiveInfinity, font, fontSize, pixelScale, glyphs, lineSpacing);
        PreferredWidth = 0;
        foreach (var l in _lines)
        {
            PreferredWidth = MathF.Max(PreferredWidth, l.Width);
        }
        BreakLines(wrapWidth, font, fontSize, pixelScale, glyphs, lineSpacing);
        float total = 0;
        foreach (var l in _lines)
        {
            total += l.Height;
        }
        PreferredHeight = total;

        int shown = _lines.Count;
        if (vertical == VerticalWrapMode.Truncate && rect.Height > 0)
        {
            float h = 0;
            shown = 0;
            for (int i = 0; i < _lines.Count; i++)
            {
                // The first line is kept even when it is taller than the rectangle, so truncation
                // never hides the whole text. The 0.01 absorbs rounding in the summed heights.
                if (i > 0 && h + _lines[i].Height > rect.Height + 0.01f)
                {
                    break;
                }
                h += _lines[i].Height;
                shown++;
            }
            // Alignment below then centres or bottom-aligns the shown lines only.
            total = h;
        }

        // The anchor is read as three rows of three: 5 gives row 1 and column 2, which is middle
        // right. For the middle row, a total of 40 in a rectangle from 0 to 100 puts the top at 50
        // + 20 = 70.
        int row = (int)alignment / 3;
        int col = (int)alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height / 2f + total / 2f,
            _ => rect.YMin + total,
        };
        for (int i = 0; i < _lines.Count; i++)
        {
            var l = _lines[i];
            l.Top = top;
            l.X = col switch
            {
                0 => rect.XMin,
                1 => rect.XMin + (rect.Width - l.Width) / 2f,
                _ => rect.XMax - l.Width,
            };
            top -= l.Height;
            // Line is a struct, so l is a copy and must be written back.
            _lines[i] = l;
        }

        Carets.Clear();
        for (int li = 0; li < _lines.Count; li++)
        {
            var l = _lines[li];
            float pen = l.X;
            // Ascent is not scaled by the line spacing while Height is, so extra spacing falls
            // below the characters of a line.
            float baseline = l.Top - l.Ascent;
            bool visible = li < shown;
            for (int i = l.Start; i < l.End; i++)
            {
                Carets.Add(new Caret(new Vector2(pen, l.Top - l.Height), l.Height));
                var ch = _chars[i];
                var g = _glyphs[i];
                float s = pixelScale;
                if (mesh is not null)
                {
                    float x0 = pen + g.X0 / s, y0 = baseline + g.Y0 / s;
                    // Hidden lines still emit quads, with zero size, to keep four vertices per
                    // character.
                    float w = visible ? g.Width / s : 0, h = visible ? g.Height / s : 0;
                    var uv = g.UV;
                    mesh.AddQuad(
                        new UIVertex(new Vector3(x0, y0, 0), ch.Color, new Vector2(uv.XMin, uv.YMin)),
                        new UIVertex(new Vector3(x0, y0 + h, 0), ch.Color, new Vector2(uv.XMin, uv.YMax)),
                        new UIVertex(new Vector3(x0 + w, y0 + h, 0), ch.Color, new Vector2(uv.XMax, uv.YMax)),
                        new UIVertex(new Vector3(x0 + w, y0, 0), ch.Color, new Vector2(uv.XMax, uv.YMin)));
                }
                pen += _advances[i];
            }
            if (li == _lines.Count - 1)
            {
                Carets.Add(new Caret(new Vector2(pen, l.Top - l.Height), l.Height));
            }
        }
        // Reached only for an empty text; the caret is placed where a line of the base font size
        // would be aligned.
        if (_lines.Count == 0)
        {
            var m = glyphs.GetLineMetrics(font, PixelSize(fontSize, pixelScale));
            float h = m.LineHeight / pixelScale * lineSpacing;
            float x = col switch { 0 => rect.XMin, 1 => rect.XMin + rect.Width / 2f, _ => rect.XMax };
            float y = row switch { 0 => rect.YMax - h, 1 => rect.Y + rect.Height / 2f - h / 2f, _ => rect.YMin };
            Carets.Add(new Caret(new Vector2(x, y), h));
        }
    }

    /// <summary>
    /// At least 1, so a tiny size or scale never requests a zero-pixel glyph.
    /// </summary>
    private static int PixelSize(float size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));

    private void Measure(FontAsset? font, float scale, IGlyphSource glyphs)
    {
        _advances.Clear();
        _glyphs.Clear();
        for (int i = 0; i < _chars.Count; i++)
        {
            var ch = _chars[i];
            int cp = ch.Char;
            if (char.IsHighSurrogate(ch.Char) && i + 1 < _chars.Count && char.IsLowSurrogate(_chars[i + 1].Char))
            {
                cp = char.ConvertToUtf32(ch.Char, _chars[i + 1].Char);
            }
            else if (char.IsLowSurrogate(ch.Char))
            {
                // The high surrogate before it carries the glyph of the pair; this entry has no
                // width and only keeps the lists parallel.
                _advances.Add(0);
                _glyphs.Add(default);
                continue;
            }
            GlyphInfo g = cp is '\n' or '\r' ? default : glyphs.GetGlyph(font, PixelSize(ch.Size, scale), cp);
            _glyphs.Add(g);
            _advances.Add(g.Advance / scale);
        }
    }

    /// <summary>
    /// Breaks greedily, with lastSpace as the last index after which a break is allowed. With
    /// advances of 10 and a limit of 50, "ab cdef" overflows at "e": the cut falls after the space
    /// at index 2, "cd" is carried over as pen = 20, and "e" follows it. A line feed belongs to the
    /// line it ends.
    /// </summary>
    private void BreakLines(float wrapWidth, FontAsset? font, float fontSize, float scale, IGlyphSource glyphs, float lineSpacing)
    {
        _lines.Clear();
        int start = 0;
        float pen = 0;
        int lastSpace = -1;
        for (int i = 0; i < _chars.Count; i++)
        {
            char c = _chars[i].Char;
            if (c == '\n')
            {
                AddLine(start, i + 1);
                start = i + 1;
                pen = 0;
                lastSpace = -1;
                continue;
            }
            float adv = _advances[i];
            if (FixedGlyphSource.IsWide(c) && i > start)
            {
                lastSpace = i - 1; // a break is allowed before a wide character
            }
            // The i > start test leaves at least one character on each line, however narrow the
            // limit. A space never starts a wrap but may hang over the edge, and the 0.001 keeps
            // text that fits exactly on one line.
            if (pen + adv > wrapWidth + 0.001f && i > start && c != ' ')
            {
                int cut;
                if (lastSpace >= start)
                {
                    cut = lastSpace + 1; // the space stays at the end of the line
                }
                else
                {
                    // No break is allowed since the line began, so the word is split before this
                    // character.
                    cut = i;
                }
                AddLine(start, cut);
                start = cut;
                pen = 0;
                for (int k = start; k < i; k++)
                {
                    pen += _advances[k];
                }
                lastSpace = -1;
            }
            if (c == ' ')
            {
                lastSpace = i;
            }
            pen += adv;
        }
        if (start < _chars.Count)
        {
            AddLine(start, _chars.Count);
        }

        void AddLine(int s, int e)
        {
            float width = 0, visibleWidth = 0;
            float asc = 0, height = 0;
            for (int k = s; k < e; k++)
            {
                width += _advances[k];
                if (_chars[k].Char is not (' ' or '\n'))
                {
                    visibleWidth = width;
                }
                var m = glyphs.GetLineMetrics(font, PixelSize(_chars[k].Size, scale));
                asc = MathF.Max(asc, m.Ascent / scale);
                height = MathF.Max(height, m.LineHeight / scale);
            }
            // Falls back to the base font size when no character gave a positive height.
            if (height <= 0)
            {
                var m = glyphs.GetLineMetrics(font, PixelSize(fontSize, scale));
                asc = m.Ascent / scale;
                height = m.LineHeight / scale;
            }
            _lines.Add(new Line { Start = s, End = e, Width = visibleWidth, Ascent = asc, Height = height * lineSpacing });
        }
    }
}
