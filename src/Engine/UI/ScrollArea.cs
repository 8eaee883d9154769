/*
 * Moves a content rectangle under a viewport by changing its anchored position. Drag and wheel
 * handlers, and the normalised setters, move it at once; the late-frame step then adds glide or
 * spring-back, measures the drag speed and reports changes. Edge handling goes through one offset
 * calculation that compares the content's bounds with the view's, both in viewport space. The
 * start points saved when a drag begins are what later drag events build on, and the values saved
 * at the end of each late frame serve both the speed and the change check.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A viewport whose content rectangle is dragged horizontally and/or vertically. After a drag the content
/// keeps its speed and slows down (inertia); pulled past its edges it resists and springs back (elastic) or
/// stops (clamped). The normalised position runs from 0 (left, bottom) to 1 (right, top);
/// <see cref="OnValueChanged"/> reports it whenever the content moved. Its drag handlers may also be called
/// directly by another handler that passes a drag on.
/// </summary>
public sealed class ScrollArea : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public UIRectangle? Content;

    /// <summary>The visible area (this object's rectangle when not set).</summary>
    public UIRectangle? Viewport;

    public bool Horizontal = true;

    public bool Vertical = true;

    public ScrollMovementType MovementType = ScrollMovementType.Elastic;

    /// <summary>Seconds the content takes to spring back (elastic).</summary>
    public float Elasticity = 0.1f;

    public bool Inertia = true;

    /// <summary>The part of the speed left after one second.</summary>
    public float DecelerationRate = 0.135f;

    public float ScrollSensitivity = 1f;

    public EventChannel<Vector2> OnValueChanged = new();

    [NotCloned]
    private Vector2 _velocity;

    [NotCloned]
    private bool _dragging;

    /// <summary>
    /// Pointer position in the viewport's local space when the drag began; meaningful only while
    /// dragging.
    /// </summary>
    [NotCloned]
    private Vector2 _pointerStart;

    [NotCloned]
    private Vector2 _contentStart;

    /// <summary>
    /// Content position at the end of the last late frame, the base for both the drag speed and the
    /// change check.
    /// </summary>
    [NotCloned]
    private Vector2 _prevPosition;

    [NotCloned]
    private Rect _prevContentBounds;

    [NotCloned]
    private Rect _prevViewBounds;

    /// <summary>
    /// False until one late frame has stored its values, so the first frame has nothing to compare
    /// and reports no change.
    /// </summary>
    [NotCloned]
    private bool _hasPrev;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    public void StopMovement() => _velocity = Vector2.Zero;

    private UIRectangle? ViewRect => Viewport ?? Transform as UIRectangle;

    /// <summary>The visible area in its own space.</summary>
    public Rect ViewBounds => ViewRect?.Rect ?? default;

    /// <summary>The content's rectangle in the viewport's space.</summary>
    public Rect ContentBounds
    {
        get
        {
            var view = ViewRect;
            if (Content is null || view is null)
            {
                return default;
            }
            // Position and scale alone give the bounds here: a rectangle starting at -50 with
            // width 200, scale 0.5 and position 10 runs from -15 to 85.
            if (Content.Parent == view && Content.LocalRotation == Quaternion.Identity)
            {
                // the usual case, exact: the content sits directly in the viewport
                var r = Content.Rect;
                var s = Content.LocalScale;
                var p0 = Content.LocalPosition;
                return new Rect(p0.X + r.X * s.X, p0.Y + r.Y * s.Y, r.Width * s.X, r.Height * s.Y);
            }
            Span<Vector3> c = stackalloc Vector3[4];
            Content.GetWorldCorners(c);
            var m = view.WorldToLocal;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            // A rotated or more deeply nested content is represented by the axis-aligned box
            // around its four corners in viewport space.
            foreach (var w in c)
            {
                var p = Vector3.Transform(w, m);
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        var content = ContentBounds;
        var view = ViewBounds;
        float cs = axis == 0 ? content.Width : content.Height;
        float vs = axis == 0 ? view.Width : view.Height;
        float cmin = axis == 0 ? content.XMin : content.YMin;
        float vmin = axis == 0 ? view.XMin : view.YMin;
        // Content that fits has no scroll range, so dividing would fail or flip the sign. The
        // result is then just 1 or 0, depending on whether the content starts before the view
        // does.
        if (cs <= vs)
        {
            return vmin > cmin ? 1f : 0f;
        }
        // The hidden length before the view's start, as a part of the whole hidden length. A view
        // of 0..100 over content of -50..250 gives 50 / 200 = 0.25.
        return (vmin - cmin) / (cs - vs);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || ViewRect is null)
        {
            return;
        }
        var content = ContentBounds;
        var view = ViewBounds;
        float cs = axis == 0 ? content.Width : content.Height;
        float vs = axis == 0 ? view.Width : view.Height;
        float hidden = cs - vs;
        float cmin = axis == 0 ? content.XMin : content.YMin;
        float vmin = axis == 0 ? view.XMin : view.YMin;
        // Inverse of the getter: 0.25 with 200 hidden puts the content's start 50 before the
        // view's. The value is not clamped, so numbers outside 0..1 move the content past its
        // edges.
        float targetMin = vmin - value * hidden;
        float shift = targetMin - cmin;
        if (MathF.Abs(shift) <= 0.001f)
        {
            return;
        }
        // The shift was measured in viewport space and is added unchanged, so the anchored
        // position must use the same units.
        var p = Content.AnchoredPosition;
        if (axis == 0)
        {
            p.X += shift;
        }
        else
        {
            p.Y += shift;
        }
        Content.AnchoredPosition = p;
        // Drops the speed on this axis, or inertia would carry the content away from the position
        // just set; the other axis keeps gliding.
        _velocity = axis == 0 ? new Vector2(0, _velocity.Y) : new Vector2(_velocity.X, 0);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            // Pressing on gliding content stops it, even if no drag follows.
            _velocity = Vector2.Zero;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null || ViewRect is null)
        {
            return;
        }
        if (!UIConversions.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStart))
        {
            return;
        }
        _contentStart = Content.AnchoredPosition;
        // Set only after both start points are known, since OnDrag relies on them.
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null || ViewRect is null)
        {
            return;
        }
        if (!UIConversions.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }
        // Computed from the start of the drag instead of adding up steps, so the content stays
        // tied to the pointer even after an edge held it back.
        var position = _contentStart + (local - _pointerStart);
        // The offset calculation measures the content where it is now, so it needs the move
        // relative to the current position.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            var view = ViewBounds;
            if (offset.X != 0)
            {
                // The position already sits on the edge here. The offset points back inside, so
                // subtracting its damped form lets the content stick out by a reduced amount.
                position.X -= RubberDelta(offset.X, view.Width);
            }
            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, view.Height);
            }
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            _dragging = false;
        }
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }
        var delta = eventData.ScrollDelta;
        // Anchored y grows upwards, so a positive wheel delta has to lower the content to show
        // what lies above.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            // With one free axis the stronger wheel direction drives it, so a sideways wheel also
            // scrolls a vertical list: (3, -1) becomes (0, 3).
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }
            delta.Y = 0;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Only clamped content is held at the edge here. Elastic content may overshoot and is
        // pulled back by the late-frame step.
        if (MovementType == ScrollMovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }
        SetContentPosition(position);
    }

    private void SetContentPosition(Vector2 position)
    {
        // Callers must have checked that the content is set. A locked axis keeps its current
        // value, whatever was asked for.
        var current = Content!.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }
        if (!Vertical)
        {
            position.Y = current.Y;
        }
        if (position != current)
        {
            Content.AnchoredPosition = position;
        }
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must go back to lie within its edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || Content is null)
        {
            return Vector2.Zero;
        }
        var content = ContentBounds;
        var view = ViewBounds;
        var pivot = Content.Pivot;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            offset.X = AxisOffset(content.XMin + delta.X, content.XMax + delta.X, view.XMin, view.XMax, pivot.X);
        }
        if (Vertical)
        {
            offset.Y = AxisOffset(content.YMin + delta.Y, content.YMax + delta.Y, view.YMin, view.YMax, pivot.Y);
        }
        return offset;

        // Returns the shift that closes a gap at either edge, or 0 if there is none. Growing small
        // content first makes it at least as long as the view, so a gap can exist at one end only.
        static float AxisOffset(float min, float max, float viewMin, float viewMax, float pivot)
        {
            // content smaller than the view counts as view-sized, grown around its pivot
            float excess = (viewMax - viewMin) - (max - min);
            // The pivot decides where small content rests. In a view of 0..100, content at 20..60
            // with pivot 0 counts as 20..120 and is shifted by -20 to the start; with pivot 1 it
            // counts as -40..60 and is shifted by 40 to the end.
            if (excess > 0)
            {
                min -= excess * pivot;
                max += excess * (1 - pivot);
            }
            if (min > viewMin)
            {
                return viewMin - min;
            }
            if (max < viewMax)
            {
                return viewMax - max;
            }
            return 0f;
        }
    }

    /// <summary>
    /// Resistance grows with the pull, so the result approaches the view size without reaching it.
    /// Pulling 100 too far in a view of 200 shows about 43. The sign follows the input, and an
    /// empty view gives 0 instead of a division by zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    protected internal override void OnDisabled()
    {
        // Ending the drag and the glide here keeps either from resuming when the component is
        // enabled again.
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void OnLateFrame()
    {
        if (Content is null || ViewRect is null)
        {
            return;
        }
        // Unscaled time keeps the movement independent of the game's time scale. Without a runtime
        // the step is 0, which skips movement and speed but still runs the change check.
        float dt = SceneObject.Runtime?.Time.UnscaledDeltaTime ?? 0f;
        var offset = CalculateOffset(Vector2.Zero);
        // The spring and the glide wait while the pointer holds the content, or they would work
        // against the drag.
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float p = axis == 0 ? position.X : position.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float o = axis == 0 ? offset.X : offset.Y;
                if (MovementType == ScrollMovementType.Elastic && o != 0)
                {
                    // Damping only creeps towards its target, so a small remainder is closed in
                    // one step and the axis comes to rest.
                    if (MathF.Abs(o) < 0.01f)
                    {
                        // close enough: land on the edge
                        p += o;
                        v = 0;
                    }
                    else
                    {
                        // The speed is passed by reference, so a glide that crosses an edge flows
                        // into the spring without a jump.
                        p = MathUtil.SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to the elapsed time makes the slowdown independent of the
                    // frame rate: at 0.135, a speed of 1000 is 135 after one second and about 18
                    // after two. Below 1 unit per second it is cut to 0, or the glide would trail
                    // on.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0)
                {
                    position.X = p;
                    _velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    _velocity.Y = v;
                }
            }
            if (MovementType == ScrollMovementType.Clamped)
            {
                // The glide may have stepped over an edge in this frame, so the new position is
                // corrected before it is applied.
                position += CalculateOffset(position - Content.AnchoredPosition);
            }
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            // Must run before the previous position is overwritten below. The blend evens out
            // uneven pointer steps: a frame of 0.02 s takes over 20 % of the new speed, and frames
            // of 0.1 s or more take all of it. What remains on release starts the glide.
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        var contentBounds = ContentBounds;
        var viewBounds = ViewBounds;
        var now = Content.AnchoredPosition;
        // Bounds are compared as well, because resizing the content or the view changes the
        // normalised position without moving anything.
        if (_hasPrev && (now != _prevPosition || contentBounds != _prevContentBounds || viewBounds != _prevViewBounds))
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }
        // These values were read before the event was raised, so content moved by a listener
        // counts as a change in the next late frame.
        _prevPosition = now;
        _prevContentBounds = contentBounds;
        _prevViewBounds = viewBounds;
        _hasPrev = true;
    }
}
