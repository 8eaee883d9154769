using Engine.Core;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// The drawable state of one runtime: enabled cameras and renderers, and the graphics device (a window
/// backend, or <see cref="NullGraphicsDevice"/>). Components enlist themselves when enabled.
/// </summary>
public sealed class RenderWorld
{

    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer?> _renderers = new();
    private int _holes;
    private readonly List<Camera> _sortedCameras = new();
    private readonly List<DrawItem> _drawList = new();
    private bool _camerasDirty = true;
    private readonly List<Canvas> _overlays = new();

    private static readonly Comparison<DrawItem> DrawOrder = static (a, b) =>
        a.LayerRank != b.LayerRank ? a.LayerRank.CompareTo(b.LayerRank)
        : a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue)
        : a.Sequence.CompareTo(b.Sequence);

    private RenderWorld(Runtime runtime) => Runtime = runtime;

    public static RenderWorld For(Runtime runtime) => runtime.Local(static r => new RenderWorld(r));

    public Runtime Runtime { get; }

    public IGraphicsDevice Device { get; set; } = NullGraphicsDevice.Instance;

    /// <summary>The render texture that <see cref="Texture2D.ReadPixels"/> reads (none: the frame being drawn).</summary>
    public RenderTexture? ActiveTarget { get; set; }

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled renderers in the order they were enabled.</summary>
    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            CloseHoles();
            return _renderers!;
        }
    }

    /// <summary>Enabled cameras by depth (then enabling order).</summary>
    public IReadOnlyList<Camera> SortedCameras()
    {
        if (_camerasDirty)
        {
            _sortedCameras.Clear();
            _sortedCameras.AddRange(_cameras);
            _sortedCameras.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence));
            _camerasDirty = false;
        }
        else
        {
            // depth may be changed at any time by scripts; keep the order right cheaply
            for (int i = 1; i < _sortedCameras.Count; i++)
            {
                if (_sortedCameras[i - 1].Depth > _sortedCameras[i].Depth)
                {
                    _camerasDirty = true;
                    return SortedCameras();
                }
            }
        }
        return _sortedCameras;
    }

    /// <summary>
    /// What <paramref name="camera"/> draws, in drawing order: every enabled renderer on a layer the camera
    /// sees and every sorting canvas drawn through it (camera canvases of this camera, world canvases without
    /// a camera), ordered by sorting layer (in the order the layers were defined), then sorting order, then
    /// render queue, then enabling order (canvases after renderers of the same keys, in their own order).
    /// The backend draws exactly this list. The list is reused: it holds until the next call.
    /// </summary>
    public IReadOnlyList<DrawItem> BuildDrawList(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        _drawList.Clear();
        int mask = camera.CullingMask;
        CloseHoles();
        for (int ri = 0; ri < _renderers.Count; ri++)
        {
            var r = _renderers[ri]!;
            if ((mask & (1 << (r.SceneObject.Layer & 31))) == 0)
            {
                continue;
            }
            _drawList.Add(new DrawItem(r, null, SortingLayer.GetLayerValueFromID(r.SortingLayerID), r.SortingOrder, r.RenderQueue, r.Sequence));
        }
        var canvases = UISystem.For(Runtime).SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var root = c.RootCanvas;
            bool mine = !c.IsOverlay && (root.WorldCamera == camera || (root.RenderMode == CanvasRenderMode.WorldSpace && root.WorldCamera is null));
            if (mine && (mask & (1 << (c.SceneObject.Layer & 31))) != 0)
            {
                // the canvases' own order (nested over parent) is kept among equal keys
                _drawList.Add(new DrawItem(null, c, SortingLayer.GetLayerValueFromID(c.SortingLayerID), c.SortingOrder, 3000, long.MaxValue / 2 + i));
            }
        }
        SortDrawList();
        return _drawList;
    }

    // the keys are unique (enabling order last), so any sort gives the one order. Renderers are listed in enabling
    // order and most keep their keys from frame to frame: the list is usually in order already, or nearly
    private void SortDrawList()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_drawList);
        int descents = 0;
        for (int i = 1; i < span.Length; i++)
        {
            if (DrawOrder(span[i - 1], span[i]) > 0 && ++descents > 16)
            {
                _drawList.Sort(DrawOrder);
                return;
            }
        }
        // a few out of place: move each back to where it belongs
        for (int i = 1; descents > 0 && i < span.Length; i++)
        {
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && DrawOrder(span[j], item) > 0)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }

    /// <summary>The screen-overlay canvases, in drawing order (over every camera). The list is reused by the next call.</summary>
    public IReadOnlyList<Canvas> OverlayOrder()
    {
        _overlays.Clear();
        var canvases = UISystem.For(Runtime).SortedCanvases();
        for (int i = 0; i < canvases.Count; i++) // not foreach: no boxed enumerator per frame
        {
            var c = canvases[i];
            if (c.IsOverlay)
            {
                _overlays.Add(c);
            }
        }
        return _overlays;
    }

    /// <summary>
    /// Puts an enabled camera or renderer into the render world of its run (none outside a run) and
    /// gives it the next number of its kind's enabling order.
    /// </summary>
    internal static long Enter(Engine.Scene.Component member, ref RenderWorld? world, ref long sequence)
    {
        long order = Interlocked.Increment(ref sequence);
        if (member.SceneObject.Runtime is { } rt)
        {
            world = For(rt);
            if (member is Camera camera)
            {
                world.Add(camera);
            }
            else
            {
                world.Add((Renderer)member);
            }
        }
        return order;
    }

    /// <summary>Takes a disabled camera or renderer out of the render world it was in.</summary>
    internal static void Leave(Engine.Scene.Component member, ref RenderWorld? world)
    {
        if (member is Camera camera)
        {
            world?.Remove(camera);
        }
        else
        {
            world?.Remove((Renderer)member);
        }
        world = null;
    }

    internal void Add(Camera camera)
    {
        _cameras.Add(camera);
        _camerasDirty = true;
    }

    internal void Remove(Camera camera)
    {
        _cameras.Remove(camera);
        _camerasDirty = true;
    }

    internal void Add(Renderer renderer)
    {
        if (renderer._slot >= 0)
        {
            return;
        }
        if (_holes > 16 && 2 * _holes > _renderers.Count)
        {
            CloseHoles(); // with no camera listing them every frame the holes would pile up
        }
        renderer._slot = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        int i = renderer._slot;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != renderer)
        {
            return;
        }
        // a hole, closed before the next listing: the rest keep the enabling order (the draw list then needs no
        // sorting when keys are equal), and removing many at once stays one pass
        _renderers[i] = null;
        _holes++;
        renderer._slot = -1;
    }

    private void CloseHoles()
    {
        if (_holes == 0)
        {
            return;
        }
        int w = 0;
        for (int r = 0; r < _renderers.Count; r++)
        {
            if (_renderers[r] is { } x)
            {
                x._slot = w;
                _renderers[w++] = x;
            }
        }
        _renderers.RemoveRange(w, _renderers.Count - w);
        _holes = 0;
    }
}
