using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// Arbitrates between a scroll area nested in a pager and the pager: each drag event goes to the outer view
/// too, and its direction decides which of the two may move (mostly sideways: the horizontal one; mostly up
/// or down, 45 degrees included: the vertical one). Both are enabled again when the drag ends.
/// </summary>
public sealed class PageViewRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollArea? anotherScrollRect;
    public PageView? pageView;
    public bool thisIsUpAndDown = true;
    [NotCloned] public ScrollArea? thisScrollRect;

    protected override void OnCreated() => thisScrollRect = GetComponent<ScrollArea>();

    public void OnBeginDrag(PointerEventData eventData)
    {
        anotherScrollRect?.OnBeginDrag(eventData);
        pageView?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        anotherScrollRect?.OnDrag(eventData);
        Vector2 d = eventData.Delta;
        if (d.LengthSquared() <= 0f)
        {
            return;
        }
        float a = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(d), Vector2.UnitY), -1f, 1f)) * 180f / MathF.PI;
        bool sideways = a > 45f && a < 135f && MathF.Abs(a - 45f) > 1e-3f && MathF.Abs(a - 135f) > 1e-3f;
        bool innerMoves = sideways ? !thisIsUpAndDown : thisIsUpAndDown;
        if (thisScrollRect is not null)
        {
            thisScrollRect.Enabled = innerMoves;
        }
        if (anotherScrollRect is not null)
        {
            anotherScrollRect.Enabled = !innerMoves;
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        anotherScrollRect?.OnEndDrag(eventData);
        pageView?.OnEndDrag(eventData);
        if (thisScrollRect is not null)
        {
            thisScrollRect.Enabled = true;
        }
        if (anotherScrollRect is not null)
        {
            anotherScrollRect.Enabled = true;
        }
    }
}
