/*
 * Moves the list by its scrollOffset, which falls as higher indices come to the focus line.
 * StopScrolling picks a record from the item nearest the line and the remaining speed, Target
 * turns its index into the offset that centres it, and UpdateAutoScrolling springs there over
 * later calls. RawScrollTo takes the same path but jumps. Events of the list, subscribed in SetUp,
 * snap again after a resize and scale items as they are placed.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// Snaps the list so that one record's centre rests on the focus line (<see cref="centerAt"/> of the window
/// from its leading edge): after a drag it springs to the nearest record, or to the next or previous one when
/// the release was a fling; items away from the line can shrink toward <see cref="itemScaleMin"/>.
/// </summary>
public class ListViewSwipeHandler : ListViewInputHandlerBase
{
    [NotCloned]
    public Action<int>? centerOn;
    public float centerAt = 0.5f;
    public float itemScaleMin = 1f;
    public float nextPageThreshold = 5f;
    public float springStength = 10f;
    /// <summary>
    /// True while UpdateAutoScrolling springs toward m_TargetOffset; otherwise the list coasts on
    /// the decaying m_Speed.
    /// </summary>
    public bool m_UpdateCentering;
    public float m_TargetOffset;
    /// <summary>
    /// Stays -1 until a record is first focused, so a resize before that moves nothing.
    /// </summary>
    public int focusedIndex = -1;

    /// <summary>
    /// Keeps a repeated SetUp from subscribing twice.
    /// </summary>
    [NotCloned]
    private bool _swipeSubscribed;

    protected override void SetUp()
    {
        base.SetUp();
        if (listView is not null && !_swipeSubscribed)
        {
            listView.onViewSizeChanged += OnViewSizeChanged;
            listView.onItemPlaced += OnItemPlaced;
            _swipeSubscribed = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (listView is not null && _swipeSubscribed)
        {
            listView.onViewSizeChanged -= OnViewSizeChanged;
            listView.onItemPlaced -= OnItemPlaced;
            _swipeSubscribed = false;
        }
        base.OnDestroyed();
    }

    private void OnViewSizeChanged()
    {
        // The target offset depends on viewSize, so the old one no longer centres the record.
        if (focusedIndex >= 0)
        {
            RawScrollTo(focusedIndex, false);
        }
    }

    public void SmoothScrollTo(int index, bool triggerCallback)
    {
        if (!Target(ref index))
        {
            return;
        }
        m_UpdateCentering = true;
        // Speed left over here would carry the list off the line again once the spring has ended.
        m_Speed = 0f;
        // centerOn is called as the move starts, not on arrival.
        Focus(index, triggerCallback);
    }

    public void RawScrollTo(int index, bool triggerCallback)
    {
        if (!Target(ref index))
        {
            return;
        }
        listView!.scrollOffset = m_TargetOffset;
        m_UpdateCentering = false;
        m_Speed = 0f;
        Focus(index, triggerCallback);
    }

    private bool Target(ref int index)
    {
        if (listView is null)
        {
            return false;
        }
        // Pulls fling targets of -1 or Count back into range; an empty list gives index 0.
        index = Math.Clamp(index, 0, Math.Max(0, listView.Count - 1));
        listView.GetDataScrollOffset(index, out float start, out float size);
        // Solves offset + start + size / 2 = centerAt * viewSize: window 400, centerAt 0.5, start
        // 300 and size 100 give 200 - 300 - 50 = -150.
        m_TargetOffset = centerAt * listView.viewSize - start - size / 2f;
        return true;
    }

    private void Focus(int index, bool triggerCallback)
    {
        if (index != focusedIndex)
        {
            focusedIndex = index;
            if (triggerCallback)
            {
                centerOn?.Invoke(index);
            }
        }
    }

    public override void InitScroll()
    {
        base.InitScroll();
        m_UpdateCentering = false;
    }

    public override void StopScrolling()
    {
        base.StopScrolling();
        Recenter();
    }

    private void Recenter()
    {
        if (listView is null)
        {
            return;
        }
        var item = GetClosestItemToCenter();
        // With no visible bound item the list goes to record 0.
        int index = item?.data?.dataIndex ?? 0;
        float v = m_Speed * UnscaledDelta;
        // Positive speed raises scrollOffset and brings lower indices in: speed 600 over 1/60 s is
        // 10, above the default threshold 5, so the previous record is chosen.
        int target = v > nextPageThreshold ? index - 1 : v < -nextPageThreshold ? index + 1 : index;
        SmoothScrollTo(target, true);
    }

    private ListViewItem? GetClosestItemToCenter()
    {
        ListViewItem? best = null;
        float bestDistance = float.MaxValue;
        foreach (var item in listView!.usedItems)
        {
            if (item.data is null || item.itemRect is null || !item.visible)
            {
                continue;
            }
            // DistanceToCenter is negated, so adding the line's distance leaves the gap between
            // item and line.
            float d = MathF.Abs(centerAt * listView.viewSize + DistanceToCenter(item.itemRect));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = item;
            }
        }
        return best;
    }

    /// <summary>The negated distance of the item's centre from the window's leading edge.</summary>
    public float DistanceToCenter(UIRectangle rect)
    {
        var lv = listView!;
        float e = lv.axis == 0 ? lv.m_LeftSide.X : lv.m_LeftSide.Y;
        float p = lv.axis == 0 ? rect.AnchoredPosition.X : rect.AnchoredPosition.Y;
        return lv.isHorizontal ? e - p : p - e;
    }

    public override void UpdateAutoScrolling()
    {
        var lv = listView!;
        float dt = UnscaledDelta;
        if (!m_UpdateCentering)
        {
            if (MathF.Abs(m_Speed) > Epsilon)
            {
                // Raising m_Damp to dt makes the decay over a second independent of the frame
                // rate.
                m_Speed *= MathF.Pow(m_Damp, dt);
                lv.scrollOffset += dt * m_Speed;
            }
            return;
        }
        lv.scrollOffset = UIMath.Lerp(lv.scrollOffset, m_TargetOffset, UIMath.SpringLerp(springStength, dt));
        // Ends the approach on the exact offset once the rest is too small to see.
        if (MathF.Abs(lv.scrollOffset - m_TargetOffset) < 0.01f)
        {
            lv.scrollOffset = m_TargetOffset;
            m_UpdateCentering = false;
        }
    }

    private void OnItemPlaced(UIRectangle rect)
    {
        if (itemScaleMin == 1f || listView is null)
        {
            return;
        }
        float h = listView.viewSize * centerAt;
        if (h <= 0f)
        {
            return;
        }
        // The scale falls linearly with the gap to the line: h = 200 and a gap of 100 give (400 -
        // 100) / 400 = 0.75. itemScaleMin must not exceed 1, or Math.Clamp throws.
        float s = Math.Clamp((2f * h - MathF.Abs(h + DistanceToCenter(rect))) / (2f * h), itemScaleMin, 1f);
        rect.LocalScale = new Vector3(s, s, 1f);
    }

    public override float CalculateOverStreching()
    {
        var lv = listView!;
        // The limits are the focus line, not the window edges, so the first and last records can
        // reach it. With the line at 200, offset 230 returns -30; content 1000 at offset -850 ends
        // at 150 and returns 50.
        float a = lv.viewSize * centerAt;
        if (lv.contentSize < a)
        {
            return 0f;
        }
        if (lv.scrollOffset > a)
        {
            return a - lv.scrollOffset;
        }
        float b = lv.contentSize + lv.scrollOffset - a;
        return b < 0f ? -b : 0f;
    }
}
