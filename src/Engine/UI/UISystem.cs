using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The UI state of one runtime: enabled canvases and layout components, and the glyph source for text.
/// <see cref="Refresh"/> places the root canvases for the screen and runs the layouts; the runtime runs it
/// once a frame as its own step, after the late-frame call-backs and before the frame is drawn, so the
/// pointer events of the next frame hit what was drawn.
/// </summary>
public sealed class UISystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Component> _layouts = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<(Component c, int depth)> _layoutOrder = new();

    private UISystem(Runtime runtime)
    {
        Runtime = runtime;
        runtime.AddFrameStep(FramePoint.BeforeDraw, "UI layout", Refresh);
    }

    public static UISystem For(Runtime runtime) => runtime.Local(static r => new UISystem(r));

    /// <summary>The UI system of <paramref name="runtime"/> if it has one.</summary>
    public static UISystem? Find(Runtime runtime) => runtime.FindLocal<UISystem>();

    public Runtime Runtime { get; }

    /// <summary>Metrics and bitmaps for text; the window backend replaces the fixed-metric default.</summary>
    public IGlyphSource Glyphs { get; set; } = FixedGlyphSource.Instance;

    public Vector2 ScreenSize => new(Math.Max(1, Runtime.Presentation.ScreenWidth), Math.Max(1, Runtime.Presentation.ScreenHeight));

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The event dispatcher that handles pointer input (the one enabled last).</summary>
    public Input.PointerEventDispatcher? Dispatcher { get; internal set; }

    internal void Add(Canvas c) => _canvases.Add(c);

    internal void Remove(Canvas c) => _canvases.Remove(c);

    internal void Add(Component layout) => _layouts.Add(layout);

    internal void Remove(Component layout) => _layouts.Remove(layout);

    /// <summary>Places root canvases for the current screen size and applies every layout.</summary>
    public void Refresh()
    {
        var screen = ScreenSize;
        foreach (var c in _canvases)
        {
            if (c.IsRootCanvas)
            {
                c.UpdateGeometry(screen);
            }
        }
        if (_layouts.Count == 0)
        {
            return;
        }
        _layoutOrder.Clear();
        foreach (var l in _layouts)
        {
            if (l.IsActiveAndEnabled)
            {
                int depth = 0;
                for (var t = l.Transform.Parent; t is not null; t = t.Parent)
                {
                    depth++;
                }
                _layoutOrder.Add((l, depth));
            }
        }
        // fitters size themselves from their content, deepest first; groups then place children, outermost first
        _layoutOrder.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        foreach (var (c, _) in _layoutOrder)
        {
            if (c is ILayoutController { SizesSelf: true } f)
            {
                f.ApplyLayout();
            }
        }
        for (int i = _layoutOrder.Count - 1; i >= 0; i--)
        {
            if (_layoutOrder[i].c is ILayoutController { SizesSelf: false } g)
            {
                g.ApplyLayout();
            }
        }
    }

    /// <summary>
    /// Canvases that sort on their own, in drawing order: camera and world canvases by camera depth, sorting
    /// layer and order; then screen-overlay canvases by sorting layer and order.
    /// </summary>
    public IReadOnlyList<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled && c.IsSortingRoot)
            {
                _sorted.Add(c);
            }
        }
        _sorted.Sort(Compare);
        return _sorted;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        bool ao = a.IsOverlay, bo = b.IsOverlay;
        if (ao != bo)
        {
            return ao ? 1 : -1;
        }
        if (!ao)
        {
            float da = a.RootCanvas.WorldCamera?.Depth ?? 0, db = b.RootCanvas.WorldCamera?.Depth ?? 0;
            if (da != db)
            {
                return da.CompareTo(db);
            }
        }
        int la = SortingLayer.GetLayerValueFromID(a.SortingLayerID), lb = SortingLayer.GetLayerValueFromID(b.SortingLayerID);
        if (la != lb)
        {
            return la.CompareTo(lb);
        }
        if (a.SortingOrder != b.SortingOrder)
        {
            return a.SortingOrder.CompareTo(b.SortingOrder);
        }
        // a nested canvas draws over its parent canvas at the same order
        if (a.Transform.IsChildOf(b.Transform) && a != b)
        {
            return 1;
        }
        if (b.Transform.IsChildOf(a.Transform) && a != b)
        {
            return -1;
        }
        return a.Sequence.CompareTo(b.Sequence);
    }
}
