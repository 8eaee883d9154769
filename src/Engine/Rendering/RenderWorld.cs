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
    private readonly List<Renderer> _renderers = new();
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

    /// <summary>Enabled renderers in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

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
        foreach (var r in _renderers)
        {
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
        _drawList.Sort(DrawOrder);
        return _drawList;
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
        int last = _renderers.Count - 1;
        _renderers[i] = _renderers[last];
        _renderers[i]._slot = i;
        _renderers.RemoveAt(last);
        renderer._slot = -1;
    }
}
