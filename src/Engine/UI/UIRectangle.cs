using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent rectangle by anchors (fractions of
/// the parent's size), a pivot (fraction of its own size), an anchored position (of the pivot, relative to
/// the anchor reference point) and a size delta (size minus the anchors' span). Units are canvas units; the
/// local position's x and y are the pivot's place in the parent rectangle's space.
/// </summary>
public class UIRectangle : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Raised after the rectangle's size changed (its own settings or a parent's).</summary>
    public event Action<UIRectangle>? RectangleChanged;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin != value)
            {
                SetAnchorMin(value);
            }
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax != value)
            {
                SetAnchorMax(value);
            }
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot != value)
            {
                SetPivot(value);
            }
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta != value)
            {
                SetSizeDelta(value);
            }
        }
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var r = AnchorReference();
            var p = LocalPosition;
            return new Vector2(p.X - r.X, p.Y - r.Y);
        }
        set
        {
            var r = AnchorReference();
            var p = new Vector3(r.X + value.X, r.Y + value.Y, LocalPosition.Z);
            if (p != LocalPosition)
            {
                LocalPosition = p;
            }
        }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get
        {
            var a = AnchoredPosition;
            return new Vector3(a.X, a.Y, LocalPosition.Z);
        }
        set
        {
            var r = AnchorReference();
            var p = new Vector3(r.X + value.X, r.Y + value.Y, value.Z);
            if (p != LocalPosition)
            {
                LocalPosition = p;
            }
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The rectangle in its own local space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        var size = max - min;
        var pos = min + size * _pivot;
        ChangeGeometry(() => _sizeDelta = size);
        AnchoredPosition = pos;
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var d = _sizeDelta;
        if (axis == 0)
        {
            d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        }
        SizeDelta = d;
    }

    /// <summary>Sets both sizes, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentSize();
        SizeDelta = size - parent * (_anchorMax - _anchorMin);
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("needs room for four corners", nameof(corners));
        }
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorld;
        for (int i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The axis-aligned bounds of the world corners (x and y).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Where the anchored position is measured from, in the parent's local space.</summary>
    private Vector2 AnchorReference()
    {
        if (Parent is not UIRectangle p)
        {
            return Vector2.Zero;
        }
        var pr = p.Rect;
        var a = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return new Vector2(pr.X + pr.Width * a.X, pr.Y + pr.Height * a.Y);
    }

    private Vector2 ParentSize() => Parent is UIRectangle p ? p.Size : Vector2.Zero;

    /// <summary>
    /// Applies a change of anchors, pivot or size so that this rectangle and every rectangle below it keep
    /// their anchored positions, then reports size changes.
    /// </summary>
    // the closures live in their own methods: a setter that captured its value would allocate on every call,
    // also when nothing changes (the canvas sets its anchors and pivot every frame)
    private void SetAnchorMin(Vector2 value) => ChangeGeometry(() => _anchorMin = value);

    private void SetAnchorMax(Vector2 value) => ChangeGeometry(() => _anchorMax = value);

    private void SetPivot(Vector2 value) => ChangeGeometry(() => _pivot = value);

    private void SetSizeDelta(Vector2 value) => ChangeGeometry(() => _sizeDelta = value);

    private void ChangeGeometry(Action change)
    {
        var saved = new List<(UIRectangle rect, Vector3 anchored, Vector2 size)>();
        Capture(this, saved);
        change();
        foreach (var (rect, anchored, _) in saved)
        {
            rect.AnchoredPosition3D = anchored;
        }
        foreach (var (rect, _, size) in saved)
        {
            if (rect.Size != size)
            {
                rect.OnRectangleChanged();
            }
        }

        static void Capture(UIRectangle r, List<(UIRectangle, Vector3, Vector2)> into)
        {
            into.Add((r, r.AnchoredPosition3D, r.Size));
            foreach (var child in r.Children)
            {
                if (child is UIRectangle cr)
                {
                    Capture(cr, into);
                }
            }
        }
    }

    /// <summary>Called after the size changed; raises <see cref="RectangleChanged"/>.</summary>
    protected virtual void OnRectangleChanged() => RectangleChanged?.Invoke(this);

    protected internal override void CopyLocalFrom(Transform template)
    {
        base.CopyLocalFrom(template);
        if (template is UIRectangle r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _sizeDelta = r._sizeDelta;
        }
    }

    /// <summary>Stretches the rectangle over the whole parent (anchors 0..1, no offsets).</summary>
    public void StretchToParent()
    {
        ChangeGeometry(() =>
        {
            _anchorMin = Vector2.Zero;
            _anchorMax = Vector2.One;
            _sizeDelta = Vector2.Zero;
        });
        AnchoredPosition = Vector2.Zero;
    }
}
