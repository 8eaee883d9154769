using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree. A root canvas in screen-overlay mode covers the screen (its world units are screen
/// pixels, origin bottom-left); in screen-camera mode it fills its camera's view at the plane distance; in
/// world mode it stays where it is put. A canvas scaler on the object sets the scale factor. Canvases are
/// ordered by sorting layer and sorting order; a nested canvas with <see cref="OverrideSorting"/> sorts on its own.
/// </summary>
public sealed class Canvas : Component
{
    private static long s_sequence;

    private int _sortingLayerId;

    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;

    public Camera? WorldCamera;

    public float PlaneDistance = 100f;

    public bool OverrideSorting;

    public int SortingOrder;

    /// <summary>Whether the canvas takes part in pointer raycasts.</summary>
    public bool ReceivesPointerEvents = true;

    public float ReferencePixelsPerUnit = 100f;

    /// <summary>Screen pixels per canvas unit (set from the canvas scaler when there is one).</summary>
    public float ScaleFactor = 1f;

    [NotCloned]
    private UISystem? _system;

    /// <summary>Order of enabling, the last tie-breaker of drawing order.</summary>
    public long Sequence { get; private set; }

    public int SortingLayerID
    {
        get => _sortingLayerId;
        set => _sortingLayerId = value;
    }

    public string SortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayerId);
        set => _sortingLayerId = SortingLayer.NameToID(value);
    }

    public UIRectangle Rectangle => Transform as UIRectangle ?? SceneObject.AddComponent<UIRectangle>();

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas; p is not null; p = p.ParentCanvas)
            {
                c = p;
            }
            return c;
        }
    }

    /// <summary>A root canvas, or a nested one that sorts on its own.</summary>
    public bool IsSortingRoot => OverrideSorting || IsRootCanvas;

    private Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                // an index loop: a foreach over the read-only list would box an enumerator on every call
                var components = t.SceneObject.Components;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is Canvas canvas && canvas.Enabled)
                    {
                        return canvas;
                    }
                }
            }
            return null;
        }
    }

    /// <summary>The camera pointer rays and conversions use (none: screen overlay).</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : root.WorldCamera;
        }
    }

    /// <summary>True when the canvas is drawn over everything in screen pixels.</summary>
    public bool IsOverlay
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode == CanvasRenderMode.ScreenSpaceOverlay
                || (root.RenderMode == CanvasRenderMode.ScreenSpaceCamera && root.WorldCamera is null);
        }
    }

    /// <summary>Places and sizes a root canvas for a screen of <paramref name="screen"/> pixels.</summary>
    public void UpdateGeometry(Vector2 screen)
    {
        if (!IsRootCanvas || RenderMode == CanvasRenderMode.WorldSpace)
        {
            return;
        }
        var rect = Rectangle;
        var camera = RenderMode == CanvasRenderMode.ScreenSpaceCamera ? WorldCamera : null;
        var pixels = camera is not null ? camera.PixelRect.Size : screen;
        if (pixels.X <= 0 || pixels.Y <= 0)
        {
            return;
        }
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.Enabled)
        {
            ScaleFactor = scaler.ComputeScaleFactor(pixels);
            ReferencePixelsPerUnit = scaler.ReferencePixelsPerUnit;
        }
        float s = ScaleFactor > 0 ? ScaleFactor : 1f;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = pixels / s;
        if (camera is null)
        {
            SetWorld(new Vector3(screen.X / 2f, screen.Y / 2f, 0), Quaternion.Identity, s);
        }
        else
        {
            var ct = camera.Transform;
            float worldPerPixel = camera.Orthographic
                ? 2f * camera.OrthographicSize / pixels.Y
                : 2f * PlaneDistance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / pixels.Y;
            var centre = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, PlaneDistance));
            SetWorld(centre, ct.Rotation, worldPerPixel * s);
        }
    }

    private void SetWorld(Vector3 position, Quaternion rotation, float scale)
    {
        var t = Transform;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), scale / NonZero(parentScale.Z));
        if (t.LocalScale != local)
        {
            t.LocalScale = local;
        }
        if (t.Rotation != rotation)
        {
            t.Rotation = rotation;
        }
        if (Vector3.DistanceSquared(t.Position, position) > 1e-10f)
        {
            t.Position = position;
        }

        static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
    }

    /// <summary>
    /// The graphics drawn by this canvas in drawing order (tree order, later siblings on top), skipping inactive
    /// objects and nested canvases that sort on their own.
    /// </summary>
    public void CollectItems(List<CanvasItem> into)
    {
        into.Clear();
        if (!IsActiveAndEnabled)
        {
            return;
        }
        var canvasToWorld = Transform.LocalToWorld;
        Matrix4x4.Invert(canvasToWorld, out var worldToCanvas);
        float alpha = 1f;
        bool blocks = true;
        if (Transform.Parent is { } parent && !IsRootCanvas)
        {
            // a nested canvas that sorts on its own still sits under the groups above it
            alpha = CanvasGroup.EffectiveAlpha(parent);
            blocks = CanvasGroup.AllowsRaycasts(parent);
        }
        Visit(Transform, alpha, blocks, false, default, worldToCanvas, into, isRoot: true);
    }

    private void Visit(Transform t, float alpha, bool blocks, bool hasClip, Rect clip, Matrix4x4 worldToCanvas, List<CanvasItem> into, bool isRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf)
        {
            return;
        }
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas nested when !isRoot && nested.Enabled && nested.OverrideSorting:
                    return;
                case CanvasGroup g when g.Enabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case RectMask m when m.Enabled && t is UIRectangle r:
                    var mine = LocalBounds(r, worldToCanvas);
                    clip = hasClip ? Intersect(clip, mine) : mine;
                    hasClip = true;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
            {
                g.Depth = into.Count;
                into.Add(new CanvasItem(g, alpha, blocks, hasClip, clip));
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], alpha, blocks, hasClip, clip, worldToCanvas, into, isRoot: false);
        }
    }

    private static Rect LocalBounds(UIRectangle r, Matrix4x4 worldToCanvas)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in c)
        {
            var p = Vector3.Transform(w, worldToCanvas);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    protected internal override void OnCreated() => _ = Rectangle;

    protected internal override void OnEnabled()
    {
        Sequence = Interlocked.Increment(ref s_sequence);
        if (SceneObject.Runtime is { } rt)
        {
            _system = UISystem.For(rt);
            _system.Add(this);
            UpdateGeometry(_system.ScreenSize);
        }
    }

    protected internal override void OnDisabled()
    {
        _system?.Remove(this);
        _system = null;
    }
}
