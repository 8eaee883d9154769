/*
 * Lays out list records of unequal size from starts and sizes cached along the scroll axis.
 * Records enter with fixedItemSize as an estimate; UpdateData raises m_IsItemDirty, and the next
 * StepView measures the bound items, corrects the cache and places the used items again.
 * Scrolling, placement and the offset search read these starts, so a change to datas must keep
 * them ascending and contentSize in step. scrollOffset is 0 at the start of the list and negative
 * further on.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// A list view whose records may differ in size: each record caches its start and size along the axis; an
/// item is measured after it was bound (its rectangle, or <see cref="ListViewBase.onGetItemSizeEvent"/>) and
/// the records after it shift by the difference, keeping the view's trailing end in place.
/// </summary>
public class DListView : ListView
{
    [NotCloned]
    public bool m_IsItemDirty;

    public override void UpdateContentSize()
    {
        // Discards measured sizes. With size 100 and spacing 10, three records start at 0, 110 and
        // 220 and contentSize is 330, as spacing follows the last record too.
        contentSize = 0f;
        for (int i = 0; i < datas.Count; i++)
        {
            var d = datas[i];
            d.dataIndex = i;
            d.cachedItemSize = fixedItemSize;
            d.cachedPosition = contentSize;
            contentSize += fixedItemSize + itemSpacing;
        }
    }

    public override void AddData(ListViewItemData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (fixedItemSize == 0f)
        {
            shouldUpdateContentSize = true;
        }
        data.dataIndex = datas.Count;
        datas.Add(data);
        data.cachedItemSize = fixedItemSize;
        data.cachedPosition = contentSize;
        isViewDirty = true;
        contentSize += fixedItemSize + itemSpacing;
    }

    public override void RemoveData(int index)
    {
        if (index < 0 || index >= datas.Count)
        {
            return;
        }
        float removed = datas[index].cachedItemSize + itemSpacing;
        RecycleAllItems();
        datas.RemoveAt(index);
        for (int i = index; i < datas.Count; i++)
        {
            datas[i].dataIndex = i;
            datas[i].cachedPosition -= removed;
        }
        contentSize -= removed;
        isViewDirty = true;
        ScrollTo(index + 1);
    }

    public override void ScrollTo(int index)
    {
        if (datas.Count == 0)
        {
            return;
        }
        index = Math.Clamp(index, 0, datas.Count - 1);
        if (contentSize > viewSize)
        {
            // With contentSize 330 and viewSize 200, record 2 at 220 asks for -220 and gets -130,
            // the lower limit.
            scrollOffset = Math.Clamp(-datas[index].cachedPosition, -(contentSize - viewSize), 0f);
        }
        onStopAutoScroll?.Invoke();
    }

    public override void GetDataScrollOffset(int dataIndex, out float initialOffset, out float itemSize)
    {
        if (dataIndex < 0 || dataIndex >= datas.Count)
        {
            base.GetDataScrollOffset(dataIndex, out initialOffset, out itemSize);
            return;
        }
        initialOffset = datas[dataIndex].cachedPosition;
        itemSize = datas[dataIndex].cachedItemSize;
    }

    public override void UpdateData(int dataIndex)
    {
        base.UpdateData(dataIndex);
        m_IsItemDirty = true;
    }

    protected override void StepView()
    {
        base.StepView();
        if (m_IsItemDirty)
        {
            m_IsItemDirty = false;
            if (SceneObject.Runtime is { } rt)
            {
                // The refresh comes first because measuring may read the items' rectangles.
                UISystem.For(rt).Refresh();
            }
            UpdateContentSizeDelta();
        }
    }

    private float MeasureAlongAxis(ListViewItem item)
    {
        Vector2 size = onGetItemSizeEvent is { } measure && item.data is { } d
            ? measure(d)
            : item.itemRect is { } r ? new Vector2(r.Rect.Width, r.Rect.Height) : default;
        return axis == 0 ? size.X : size.Y;
    }

    private void UpdateContentSizeDelta()
    {
        float shift = 0f;
        for (int i = 0; i < datas.Count; i++)
        {
            var d = datas[i];
            // Only earlier records move this one; its own change joins shift afterwards. If record
            // 1 grows from 100 to 130, record 2 moves from 220 to 250.
            d.cachedPosition += shift;
            // An item now bound to another record must not size this one.
            if (d.item is ListViewItem item && ReferenceEquals(item.data, d))
            {
                float size = MeasureAlongAxis(item);
                shift += size - d.cachedItemSize;
                d.cachedItemSize = size;
            }
        }
        if (shift == 0f)
        {
            return;
        }
        bool fitted = contentSize <= viewSize;
        contentSize += shift;
        // A view at offset 0 over content that already overflowed stays there; otherwise the
        // offset absorbs the shift, so growth of 30 turns -50 into -80.
        if (contentSize > viewSize && (fitted || scrollOffset != 0f))
        {
            scrollOffset = Math.Max(scrollOffset - shift, -(contentSize - viewSize));
            lastScrollOffset = scrollOffset;
        }
        isViewDirty = true;
        foreach (var item in usedItems)
        {
            PlaceItem(item);
        }
    }

    public override void PlaceItem(ListViewItem item)
    {
        if (item.itemRect is not { } r || item.data is not { } d)
        {
            return;
        }
        float size = MeasureAlongAxis(item);
        // Half the measured size leads to the item's middle: start 110, offset -50 and size 100
        // give 110 along the axis.
        r.AnchoredPosition = m_LeftSide - axisVector2 * (d.cachedPosition + scrollOffset + size / 2f);
    }

    protected override int GetDataIndexFromOffsetInternal(float offset)
    {
        int lo = 0, hi = datas.Count - 1;
        while (lo < hi)
        {
            // Since lo < hi, mid + 1 stays within the list. Starts 0, 110 and 250 with offset 120
            // give record 1 at once.
            int mid = lo + (hi - lo) / 2;
            if (datas[mid].cachedPosition <= offset && offset < datas[mid + 1].cachedPosition)
            {
                return mid;
            }
            if (offset < datas[mid].cachedPosition)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }
        return lo > 0 ? -1 : 0;
    }
}
