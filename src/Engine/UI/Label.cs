using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A text on a UI rectangle: font (none: the default font, CJK included where available), size in canvas
/// units, colour, alignment, line spacing, wrapping, and rich-text tags for size and colour
/// (&lt;size=30&gt;…&lt;/size&gt;, &lt;color=#ff0000&gt;…&lt;/color&gt;).
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private FontAsset? _font;
    private int _fontSize = 14;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private float _lineSpacing = 1f;
    private bool _supportRichText = true;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;

    [NotCloned]
    private TextLayout? _layout;

    [NotCloned]
    private int _generation = -1;

    [NotCloned]
    private float _builtScale = -1;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                SetVerticesDirty();
            }
        }
    }

    public FontAsset? Font
    {
        get => _font;
        set
        {
            _font = value;
            SetVerticesDirty();
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = Math.Max(1, value);
            SetVerticesDirty();
        }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set
        {
            _alignment = value;
            SetVerticesDirty();
        }
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            _lineSpacing = value;
            SetVerticesDirty();
        }
    }

    public bool SupportRichText
    {
        get => _supportRichText;
        set
        {
            _supportRichText = value;
            SetVerticesDirty();
        }
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set
        {
            _horizontalOverflow = value;
            SetVerticesDirty();
        }
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set
        {
            _verticalOverflow = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The width the text needs on one line per line feed.</summary>
    public float PreferredWidth => Layout().PreferredWidth;

    /// <summary>The height the text needs when wrapped at the current width.</summary>
    public float PreferredHeight => Layout().PreferredHeight;

    /// <summary>The characters shown (rich-text tags removed).</summary>
    public string VisibleText => Layout().VisibleText;

    public int LineCount => Layout().LineCount;

    public override Texture? MainTexture => Glyphs.GetAtlas(_font);

    /// <summary>The caret before visible character <paramref name="index"/> (the text's length: after the last), in local space: bottom of the line and the line's height.</summary>
    public (Vector2 position, float height) GetCaret(int index)
    {
        var carets = Layout().Carets;
        if (carets.Count == 0)
        {
            return (Vector2.Zero, _fontSize);
        }
        var c = carets[Math.Clamp(index, 0, carets.Count - 1)];
        return (c.Position, c.Height);
    }

    private IGlyphSource Glyphs => SceneObject.Runtime is { } rt ? UISystem.For(rt).Glyphs : FixedGlyphSource.Instance;

    private float PixelScale()
    {
        var canvas = Canvas?.RootCanvas;
        if (canvas is null)
        {
            return 1f;
        }
        float s = canvas.ScaleFactor;
        return s > 0 ? s : 1f;
    }

    private TextLayout Layout()
    {
        _layout ??= new TextLayout();
        GetMesh();
        return _layout;
    }

    protected override bool NeedsRebuild() => _generation != Glyphs.Generation || _builtScale != PixelScale();

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        _layout ??= new TextLayout();
        var glyphs = Glyphs;
        _builtScale = PixelScale();
        int before = glyphs.Generation;
        Build();
        if (glyphs.Generation != before)
        {
            // the atlas was rebuilt while glyphs were added: coordinates handed out earlier are stale
            mesh.Clear();
            Build();
        }
        _generation = glyphs.Generation;

        void Build() => _layout.Build(_text, _font, _fontSize, Color, _supportRichText, _alignment, _horizontalOverflow,
            _verticalOverflow, _lineSpacing, Rectangle.Rect, _builtScale, glyphs, mesh);
    }
}
