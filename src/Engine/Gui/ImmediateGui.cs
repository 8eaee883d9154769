/*
 * Turns immediate-mode calls into mesh commands in a list that lasts one frame. The first call in
 * a frame resets the list, the group stack, the origin and the clip, and tracks where the left
 * button went down. Drawing calls then shift their rectangles by the current origin and append
 * background and text commands. Groups, windows and scroll views save origin and clip on one
 * shared stack, so each begin needs its matching end. Layout and hit tests use y-down pixels,
 * while the commands hold y-up screen pixels.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Gui;

/// <summary>
/// The immediate-mode layer of one runtime: windows with a title, labels, buttons and scrolled areas, laid
/// out in screen pixels from the top-left corner (y down), redrawn every frame by the components that call
/// it. A button returns true in the frame a click on it ends.
/// </summary>
public sealed class ImmediateGui
{

    private readonly Runtime _runtime;
    private readonly List<GuiCommand> _commands = new();
    private readonly Stack<(Vector2 origin, Rect clip)> _groups = new();
    private readonly TextLayout _layout = new();
    /// <summary>
    /// Starts at -1 so that frame 0 also counts as a new pass.
    /// </summary>
    private long _passFrame = -1;
    private Vector2 _origin;
    private Rect _clip;
    /// <summary>
    /// In y-down pixels. It outlives the frame, so a release in a later frame can be compared with
    /// the press.
    /// </summary>
    private Vector2? _pressAt;

    private ImmediateGui(Runtime runtime) => _runtime = runtime;

    public static ImmediateGui For(Runtime runtime) => runtime.Local(static r => new ImmediateGui(r));

    /// <summary>What this frame's pass drew, in order.</summary>
    public IReadOnlyList<GuiCommand> Commands
    {
        get
        {
            // Without a pass in this frame the list still holds an older frame's drawing.
            // _passFrame stays as it is, so a later drawing call still starts a full pass.
            if (_passFrame != _runtime.Time.FrameCount)
            {
                _commands.Clear();
            }
            return _commands;
        }
    }

    private float ScreenHeight => Math.Max(1, _runtime.Presentation.ScreenHeight);

    private float ScreenWidth => Math.Max(1, _runtime.Presentation.ScreenWidth);

    internal void BeginPassIfNeeded()
    {
        long frame = _runtime.Time.FrameCount;
        if (_passFrame == frame)
        {
            return;
        }
        _passFrame = frame;
        _commands.Clear();
        _groups.Clear();
        _origin = Vector2.Zero;
        _clip = new Rect(0, 0, ScreenWidth, ScreenHeight);
        var input = InputState.For(_runtime);
        if (input.GetMouseButtonDown(0))
        {
            _pressAt = ToGui(input.MousePosition);
        }
        else if (!input.GetMouseButton(0) && !input.GetMouseButtonUp(0))
        {
            // Forgotten only once the button is neither held nor just released, because Button
            // needs the press point in the release frame.
            _pressAt = null;
        }
    }

    /// <summary>
    /// Flips y: at a screen height of 600, a mouse y of 500 becomes 100.
    /// </summary>
    private Vector2 ToGui(Vector2 screen) => new(screen.X, ScreenHeight - screen.Y);

    private Rect Absolute(Rect r) => new(r.X + _origin.X, r.Y + _origin.Y, r.Width, r.Height);

    /// <summary>A y-down rectangle in y-up screen pixels.</summary>
    private Rect ToScreen(Rect gui) => new(gui.X, ScreenHeight - gui.Y - gui.Height, gui.Width, gui.Height);

    private static Rect Intersect(Rect a, Rect b)
    {
        // Rectangles that don't overlap give size zero, not a negative one: x ranges 0 to 100 and
        // 150 to 200 give x0 = 150, x1 = 100 and width 0.
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void Box(Rect gui, GuiStyle style)
    {
        if (style.BackgroundColor.A <= 0 && style.Background is null)
        {
            return;
        }
        var mesh = new UIMesh();
        var color = style.BackgroundColor.A <= 0 ? Color.White : style.BackgroundColor;
        mesh.AddRect(ToScreen(gui), new Rect(0, 0, 1, 1), color);
        // The clip in force now is stored with the command, so ending the group later doesn't
        // change it.
        _commands.Add(new GuiCommand(mesh, style.Background, ToScreen(_clip), null));
    }

    private void Text(Rect gui, string text, GuiStyle style)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        var glyphs = UISystem.For(_runtime).Glyphs;
        var mesh = new UIMesh();
        _layout.Build(text, null, style.FontSize, style.TextColor, true, style.Alignment,
            style.WordWrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1f, ToScreen(gui), 1f, glyphs, mesh);
        _commands.Add(new GuiCommand(mesh, glyphs.GetAtlas(null), ToScreen(_clip), text));
    }

    /// <summary>The height a text needs at a width with a style (for scrolled areas).</summary>
    public float CalcHeight(string text, GuiStyle style, float width)
    {
        // The null mesh makes this a measurement only; no command is added.
        _layout.Build(text ?? "", null, style.FontSize, style.TextColor, true, style.Alignment,
            style.WordWrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1f, new Rect(0, 0, width, 1), 1f,
            UISystem.For(_runtime).Glyphs, null);
        return _layout.PreferredHeight;
    }

    public void Label(Rect position, string text, GuiStyle? style = null)
    {
        BeginPassIfNeeded();
        var r = Absolute(position);
        style ??= GuiStyle.DefaultLabel;
        Box(r, style);
        Text(r, text, style);
    }

    public bool Button(Rect position, string text, GuiStyle? style = null)
    {
        // Must come before Absolute, since a new pass resets the origin that Absolute adds.
        BeginPassIfNeeded();
        var r = Absolute(position);
        style ??= GuiStyle.DefaultButton;
        Box(r, style);
        Text(r, text, style);
        var input = InputState.For(_runtime);
        if (!input.GetMouseButtonUp(0) || _pressAt is not { } press)
        {
            return false;
        }
        var clip = _clip;
        var at = ToGui(input.MousePosition);
        // Press and release must both lie in the button's present rectangle, so dragging off
        // before letting go cancels the click. The clip test rejects a release over a part
        // scrolled or cropped out of view.
        return UIConversions.Contains(r, at) && UIConversions.Contains(r, press) && UIConversions.Contains(clip, at);
    }

    /// <summary>A window: background, title at the top, then <paramref name="contents"/> drawn in window coordinates.</summary>
    public Rect Window(int id, Rect position, Action<int> contents, string title, GuiStyle? style = null)
    {
        BeginPassIfNeeded();
        style ??= GuiStyle.DefaultWindow;
        var r = Absolute(position);
        Box(r, style);
        // With the default font size of 16 the title strip is 24 high and ends 28 pixels below the
        // window's top.
        Text(new Rect(r.X + 4, r.Y + 4, r.Width - 8, Math.Max(style.FontSize + 8, 20)), title, style);
        // Takes the unshifted position because BeginGroup adds the origin itself; passing r would
        // shift twice. Contents start at the window's corner, so they must leave room for the
        // title.
        BeginGroup(position);
        try
        {
            contents(id);
        }
        finally
        {
            // Runs even when contents throws, so later elements don't inherit this window's origin
            // and clip.
            EndGroup();
        }
        return position;
    }

    public void BeginGroup(Rect position)
    {
        BeginPassIfNeeded();
        var r = Absolute(position);
        _groups.Push((_origin, _clip));
        _origin = new Vector2(r.X, r.Y);
        // Intersecting keeps a nested group from drawing outside its parent.
        _clip = Intersect(_clip, r);
    }

    public void EndGroup()
    {
        if (_groups.Count > 0)
        {
            (_origin, _clip) = _groups.Pop();
        }
    }

    /// <summary>
    /// Starts a scrolled area showing <paramref name="viewRect"/> through <paramref name="position"/>, scrolled by
    /// <paramref name="scrollPosition"/>; the mouse wheel over it scrolls. Returns the new scroll position.
    /// </summary>
    public Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect)
    {
        BeginPassIfNeeded();
        var r = Absolute(position);
        var input = InputState.For(_runtime);
        if (UIConversions.Contains(r, ToGui(input.MousePosition)) && input.ScrollDelta != Vector2.Zero)
        {
            // One unit of wheel movement is 20 pixels, and a positive y delta moves back towards
            // the top: 50 becomes 30.
            scrollPosition -= input.ScrollDelta * 20f;
        }
        // Content 500 high in an area 200 high scrolls up to 300. The floor of 0 covers content
        // smaller than the area, where Math.Clamp would otherwise throw because its maximum is
        // below its minimum.
        float maxX = MathF.Max(0, viewRect.Width - position.Width), maxY = MathF.Max(0, viewRect.Height - position.Height);
        scrollPosition = new Vector2(Math.Clamp(scrollPosition.X, 0, maxX), Math.Clamp(scrollPosition.Y, 0, maxY));
        _groups.Push((_origin, _clip));
        _clip = Intersect(_clip, r);
        // Scrolling moves the origin up: with the area at y 100, scroll 30 and a view starting at
        // 0, the origin is 70, so content at y 30 appears at the area's top.
        _origin = new Vector2(r.X - scrollPosition.X + viewRect.X, r.Y - scrollPosition.Y + viewRect.Y);
        // Nothing is remembered here; the caller keeps this value and passes it in again next
        // frame.
        return scrollPosition;
    }

    public void EndScrollView() => EndGroup();

    /// <summary>A label in a scrolled area sized to the text (wrapped at the area's width).</summary>
    public Vector2 ScrolledLabel(Rect position, Vector2 scrollPosition, string text, GuiStyle? style = null)
    {
        // Settled first so that measuring and drawing use the same style.
        style ??= GuiStyle.DefaultLabel;
        float h = CalcHeight(text, style, position.Width);
        // At least as high as the area, so short text still gets a background over all of it and
        // has nothing to scroll.
        scrollPosition = BeginScrollView(position, scrollPosition, new Rect(0, 0, position.Width, MathF.Max(h, position.Height)));
        Label(new Rect(0, 0, position.Width, MathF.Max(h, position.Height)), text, style);
        EndScrollView();
        return scrollPosition;
    }
}
