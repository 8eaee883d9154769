/*
 * Turns drag events and inertia into changes of the list's scrollOffset, which the list notices in
 * its own late frame. A press stores the pointer, the start of a drag stores position and offset,
 * each drag computes the offset from those, and release lets UpdateAutoScrolling take over with
 * the speed measured by OnLateFrame. CalculateOverStreching gives both phases the distance back to
 * the nearest end. When the list jumps by ScrollTo, its onStopAutoScroll event ends the inertia.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// Scrolls the list view beside it by dragging, with inertia after release and, at the ends, a rubber band
/// that springs back (<see cref="LVMovementType.Elastic"/>) or a hard stop (<see cref="LVMovementType.Clamped"/>).
/// Only the primary button and the pointer that pressed drive it.
/// </summary>
public class ListViewInputHandlerBase : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Speed, in list units per second, up to which a list resting within its ends is left alone.
    /// </summary>
    public const float Epsilon = 5.0f;

    public ListView? listView;
    public LVMovementType m_MovementType = LVMovementType.Elastic;
    public float m_Elasticity = 0.1f;
    public float m_Damp = 0.135f;
    public Vector2 m_StartPosition;
    public float m_StartTime;
    public float m_StartOffset;
    public float m_Speed;
    public bool m_IsScrolling;
    public float m_PrevScrollOffset;
    public int currentTouchID = -1;

    /// <summary>
    /// Not copied, so a copied handler subscribes for itself; the flag also keeps a repeated SetUp
    /// from subscribing twice.
    /// </summary>
    [NotCloned]
    private bool _subscribed;

    protected float UnscaledTime => (float)(SceneObject.Runtime?.Time.UnscaledTime ?? 0);

    protected float UnscaledDelta => SceneObject.Runtime?.Time.UnscaledDeltaTime ?? 0f;

    protected override void OnStart() => SetUp();

    /// <summary>Finds the list (on the same object when not set) and follows its programmatic jumps.</summary>
    protected virtual void SetUp()
    {
        listView ??= GetComponent<ListView>();
        if (listView is not null && !_subscribed)
        {
            listView.onStopAutoScroll += OnStopAutoScroll;
            _subscribed = true;
            m_PrevScrollOffset = listView.scrollOffset;
        }
    }

    protected override void OnDestroyed()
    {
        if (listView is not null && _subscribed)
        {
            listView.onStopAutoScroll -= OnStopAutoScroll;
            _subscribed = false;
        }
    }

    private void OnStopAutoScroll()
    {
        m_Speed = 0f;
        // Takes the offset after the jump, so OnLateFrame does not read the jump as speed.
        m_PrevScrollOffset = listView!.scrollOffset;
    }

    private bool Accepts(PointerEventData e) => e.Button == PointerButton.Left && e.PointerId == currentTouchID;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        // Stored at the press, because Accepts compares the later drag events with it.
        currentTouchID = eventData.PointerId;
        InitScroll();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!Accepts(eventData) || listView is null)
        {
            return;
        }
        if (UIConversions.ScreenPointToLocalPointInRectangle(listView.listRect, eventData.Position, eventData.PressEventCamera, out var p))
        {
            StartScrolling(p);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Accepts(eventData) || listView is null)
        {
            return;
        }
        if (UIConversions.ScreenPointToLocalPointInRectangle(listView.listRect, eventData.Position, eventData.PressEventCamera, out var p))
        {
            Scroll(p);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!Accepts(eventData))
        {
            return;
        }
        StopScrolling();
    }

    public virtual void InitScroll() { }

    public virtual void StartScrolling(Vector2 start)
    {
        if (m_IsScrolling || listView is null)
        {
            return;
        }
        m_IsScrolling = true;
        m_StartPosition = start;
        // Read when the drag begins, not at the press, as inertia may have moved the list in
        // between.
        m_StartOffset = listView.scrollOffset;
        m_StartTime = UnscaledTime;
    }

    public virtual void Scroll(Vector2 position)
    {
        var lv = listView!;
        Vector2 d = position - m_StartPosition;
        // Computed from the start of the drag rather than from the last event, so the rubber band
        // below never builds on its own result. In a vertical list, dragging up by 30 from -100
        // gives -130, toward later records.
        lv.scrollOffset = m_StartOffset + (lv.isHorizontal ? d.X : -d.Y);
        if (m_MovementType == LVMovementType.Elastic)
        {
            float o = CalculateOverStreching();
            if (MathF.Abs(o) > float.Epsilon)
            {
                // Adding o puts the offset exactly on the end; subtracting the RubberDelta then
                // lets it stretch past by that amount.
                lv.scrollOffset += o - UIMath.RubberDelta(o, lv.viewSize);
            }
        }
        else
        {
            // Content 540 in a window of 300 allows -240 to 0. The absolute value keeps the lower
            // limit at or below zero, as Math.Clamp throws when its limits are reversed.
            lv.scrollOffset = Math.Clamp(lv.scrollOffset, -MathF.Abs(lv.contentSize - lv.viewSize), 0f);
        }
    }

    public virtual void StopScrolling()
    {
        // m_Speed is kept, and the inertia starts from it.
        m_IsScrolling = false;
        currentTouchID = -1;
    }

    protected override void OnLateFrame()
    {
        if (listView is null)
        {
            return;
        }
        float dt = UnscaledDelta;
        if (m_IsScrolling)
        {
            // A frame of zero length would divide by zero.
            if (dt > 0f)
            {
                // Blends toward the latest speed to smooth out jerky input. A move of -8 in 0.02 s
                // is -400 per second, and with a weight of 0.2 a speed of 0 becomes -80.
                m_Speed = UIMath.Lerp(m_Speed, (listView.scrollOffset - m_PrevScrollOffset) / dt, dt * 10f);
            }
        }
        else
        {
            UpdateAutoScrolling();
        }
        m_PrevScrollOffset = listView.scrollOffset;
    }

    public virtual void UpdateAutoScrolling()
    {
        var lv = listView!;
        float dt = UnscaledDelta;
        float o = CalculateOverStreching();
        if (o == 0f && MathF.Abs(m_Speed) <= Epsilon)
        {
            return;
        }
        if (o == 0f || m_MovementType == LVMovementType.Clamped)
        {
            // The power of dt makes the slowdown independent of the frame rate: at 0.135, a speed
            // of 1000 falls to 135 after one second.
            m_Speed *= MathF.Pow(m_Damp, dt);
            if (MathF.Abs(m_Speed) < 1f)
            {
                m_Speed = 0f;
            }
            lv.scrollOffset += dt * m_Speed;
        }
        else
        {
            // The target is the end itself, and m_Speed serves as the spring's velocity, so
            // inertia passes into the spring without a break.
            lv.scrollOffset = UIMath.SmoothDamp(lv.scrollOffset, lv.scrollOffset + o, ref m_Speed, m_Elasticity, float.PositiveInfinity, dt);
            if (MathF.Abs(CalculateOverStreching()) < 0.01f && MathF.Abs(m_Speed) < Epsilon)
            {
                // settled on the end: put it exactly there
                lv.scrollOffset += CalculateOverStreching();
                m_Speed = 0f;
            }
        }
        if (m_MovementType == LVMovementType.Clamped)
        {
            lv.scrollOffset = Math.Clamp(lv.scrollOffset, -MathF.Abs(lv.contentSize - lv.viewSize), 0f);
        }
    }

    /// <summary>
    /// Returns what must be added to scrollOffset to reach the nearest end, or zero within the
    /// ends. An offset of 30 gives -30; with content 540 and window 300, an offset of -260 leaves
    /// 280 and gives 20, leading back to -240. Content shorter than the window always returns to 0.
    /// </summary>
    public virtual float CalculateOverStreching()
    {
        var lv = listView!;
        if (lv.scrollOffset > 0f)
        {
            return -lv.scrollOffset;
        }
        if (lv.contentSize >= lv.viewSize)
        {
            float r = lv.contentSize - MathF.Abs(lv.scrollOffset);
            return r < lv.viewSize ? lv.viewSize - r : 0f;
        }
        return -lv.scrollOffset;
    }
}
