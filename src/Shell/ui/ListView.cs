/*
 * Gives item objects to the records near the window and moves them as scrollOffset changes.
 * OnLateFrame re-reads the window size and calls StepView, which turns an offset change or
 * isViewDirty into a ViewUpdate; that recycles or parks items outside the window and binds missing
 * ones from the pool, or queues them for creation. Methods that change the records mark the view
 * and leave the binding of items to a later frame. usedItems holds the bound items and usedDatas
 * their indices, so the two have to change together.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// A virtualised list of records of one fixed size (the template's): only the records inside the window own
/// an item object. Items are copies of the template recycled through a pool; a new copy is made at most once
/// a frame, a pooled one is reused at once. The work of a frame depends on the items near the window, never
/// on the number of records.
/// </summary>
public class ListView : ListViewBase
{
    // copied with the list (a template inside the list's own tree points at the copy's child)
    private SceneObject? _template;

    /// <summary>
    /// A record's dataIndex equals its position here. Adding and removing keep that true, and
    /// GetData writes it again on each lookup.
    /// </summary>
    [NotCloned] public List<ListViewItemData> datas = new();
    [NotCloned] public List<ListViewItem> usedItems = new(10);
    public float fixedItemSize;
    /// <summary>
    /// Items without a record, ready to be bound again. An item's object may be destroyed while it
    /// waits, so GetItem checks each one it takes out.
    /// </summary>
    [NotCloned] public Queue<ListViewItem> pool = new(10);
    /// <summary>
    /// Indices that own an item now, shown or parked. Key and value are the same number, and
    /// lookups use only the key.
    /// </summary>
    [NotCloned] public Dictionary<int, int> usedDatas = new();
    /// <summary>
    /// Indices waiting for a new copy of the template. StepView serves one a frame, and each window
    /// pass empties and refills the queue.
    /// </summary>
    [NotCloned] public Queue<int> delayItemCreateQueue = new(10);
    /// <summary>
    /// Items parked on each side by the last window pass, counted only when poolThreshold is above
    /// zero.
    /// </summary>
    public int cacheItemsLeft;
    public int cacheItemsRight;
    [NotCloned] public bool isAwaken;
    [NotCloned] public bool shouldUpdateContentSize;

    private static readonly Predicate<ListViewItem> Unbound = static i => i.data is null;
    /// <summary>
    /// Reads the record of both items, so unbound items must be out of the list before it is
    /// sorted.
    /// </summary>
    private static readonly Comparison<ListViewItem> ByIndex = static (a, b) => a.data!.dataIndex.CompareTo(b.data!.dataIndex);

    /// <summary>The item template; setting one on a list that has none yet sets the list up.</summary>
    public SceneObject? template
    {
        get => _template;
        set
        {
            // Once the list is set up, another template serves only for copies made later;
            // fixedItemSize keeps the size measured from the first.
            _template = value;
            if (!isAwaken && value is not null && !IsDestroyed)
            {
                Setup();
            }
        }
    }

    public int Count => datas.Count;

    protected float Pitch => fixedItemSize + itemSpacing;

    protected override void OnCreated()
    {
        // A copied list already has its template, but isAwaken is not copied, so the copy sets
        // itself up here.
        if (_template is not null)
        {
            Setup();
        }
    }

    private void Setup()
    {
        // The axis comes first because it decides whether width or height is read, both for the
        // window below and for the template's size.
        ComputeAxis();
        PreComputeConditions();
        var r = _template!.Transform as UIRectangle;
        var size = r?.Rect ?? default;
        fixedItemSize = axis == 0 ? size.Width : size.Height;
        isAwaken = true;
    }

    protected override void OnStart()
    {
        if (!isAwaken)
        {
            // a list built by the scripts gets its template after it was added; without one by now it stays inert
            Log.Error("Setup failed: Template cannot be null!");
            return;
        }
        // Records added before setup were measured with a fixedItemSize that had not yet been read
        // from the template, so the content length is computed again.
        if (shouldUpdateContentSize && datas.Count > 0)
        {
            UpdateContentSize();
            isViewDirty = true;
        }
        shouldUpdateContentSize = false;
    }

    protected override void OnLateFrame()
    {
        if (!isAwaken)
        {
            return;
        }
        // Runs each frame, even for an empty list, so a resized window is noticed without a call
        // from outside.
        PreComputeConditions();
        if (datas.Count == 0)
        {
            return;
        }
        StepView();
    }

    /// <summary>One frame of the list: follow the offset, recompute the window when dirty, make one queued item.</summary>
    protected virtual void StepView()
    {
        // Whoever moves the list only writes scrollOffset; the change is discovered here by
        // comparing it with the last value. Code that sets both fields, as ClearDatas does,
        // therefore moves the list without raising onScrolling.
        if (MathF.Abs(scrollOffset - lastScrollOffset) > 0.001f)
        {
            isViewDirty = true;
            lastScrollOffset = scrollOffset;
            onScrolling?.Invoke();
        }
        if (isViewDirty)
        {
            // Cleared before the update, so a call-back that marks the view dirty during it gets
            // another pass next frame.
            isViewDirty = false;
            ViewUpdate();
        }
        // Entries that have gained an item or fallen out of range since they were queued are
        // skipped at no cost; the first valid one ends the loop, which spreads the copying over
        // frames.
        while (delayItemCreateQueue.Count > 0)
        {
            int i = delayItemCreateQueue.Dequeue();
            if (!usedDatas.ContainsKey(i) && i >= 0 && i < datas.Count)
            {
                UpdateData(i);
                break;
            }
        }
    }

    public virtual void UpdateContentSize()
    {
        int n = datas.Count;
        // The last record has no spacing after it, so one spacing is taken off. Five records of
        // 100 with spacing 10 and no padding give 110 * 5 - 10 = 540.
        contentSize = n > 0 ? Pitch * n - itemSpacing + padding.X + padding.Y : 0f;
    }

    public virtual void AddData(ListViewItemData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!isAwaken)
        {
            shouldUpdateContentSize = true;
        }
        data.dataIndex = datas.Count;
        datas.Add(data);
        UpdateContentSize();
        isViewDirty = true;
    }

    /// <summary>Adds a plain record and returns it.</summary>
    public ListViewItemData AddLuaData()
    {
        var d = new ListViewItemData();
        AddData(d);
        return d;
    }

    /// <summary>Adds <paramref name="count"/> plain records (a negative count adds none).</summary>
    public void AddLuaDatas(int count)
    {
        if (count <= 0)
        {
            return;
        }
        // Reserves the room once and measures once at the end, where calling AddData in a loop
        // would measure for each record.
        datas.Capacity = Math.Max(datas.Capacity, datas.Count + count);
        for (int i = 0; i < count; i++)
        {
            datas.Add(new ListViewItemData { dataIndex = datas.Count });
        }
        if (!isAwaken)
        {
            shouldUpdateContentSize = true;
        }
        UpdateContentSize();
        isViewDirty = true;
    }

    public virtual void RemoveData(int index)
    {
        if (index < 0 || index >= datas.Count)
        {
            return;
        }
        // the records after it move up one slot: every item is bound again from the new numbering
        RecycleAllItems();
        datas.RemoveAt(index);
        // Removing record 2 of 0 to 4 turns records 3 and 4 into 2 and 3. The items had to be
        // recycled before this, because RecycleItem finds the usedDatas entry by the old
        // dataIndex.
        for (int i = index; i < datas.Count; i++)
        {
            datas[i].dataIndex = i;
        }
        UpdateContentSize();
        isViewDirty = true;
    }

    public void ClearDatas()
    {
        datas.Clear();
        // Works although datas is already empty, since recycling reads the record from the item.
        // The call-backs thus see a list with no records.
        RecycleAllItems();
        contentSize = 0f;
        scrollOffset = 0f;
        lastScrollOffset = 0f;
    }

    public void ReloadDatas(bool resetScrollOffset)
    {
        if (IsDestroyed)
        {
            Log.Error("ReloadDatas is called before Awake!");
            return;
        }
        if (!isAwaken)
        {
            shouldUpdateContentSize = true;
        }
        // The records stay; only their items are released, so the next pass binds them afresh and
        // raises onSetupEvent for each.
        RecycleAllItems();
        if (resetScrollOffset)
        {
            scrollOffset = 0f;
            lastScrollOffset = 0f;
        }
        if (datas.Count > 0)
        {
            UpdateContentSize();
            isViewDirty = true;
        }
        onReloadDatas?.Invoke();
    }

    public virtual void ScrollTo(int index)
    {
        if (datas.Count == 0)
        {
            return;
        }
        index = Math.Clamp(index, 0, datas.Count - 1);
        if (contentSize > viewSize)
        {
            // Puts the record at the window's start, or as near as the end of the content allows.
            // With a pitch of 110, content 540 and window 300, index 1 gives -110, while index 4
            // gives -440, held at -240. Adding 0f turns the negative zero of index 0 into plain
            // zero.
            scrollOffset = Math.Clamp(-Pitch * index, -(contentSize - viewSize), 0f) + 0f;
        }
        // Raised even when the content fits and the offset stays, so that inertia still running is
        // stopped.
        onStopAutoScroll?.Invoke();
    }

    public virtual void GetDataScrollOffset(int dataIndex, out float initialOffset, out float itemSize)
    {
        // Measured from the start of the content, not the window: index 3 with a pitch of 110 and
        // leading padding 10 starts at 340.
        initialOffset = LeadingPadding + Pitch * dataIndex;
        itemSize = fixedItemSize;
    }

    public void GetVisibleDataRange(out int dataStart, out int dataEnd)
    {
        // Both ends are inclusive. With a pitch of 110, window 300 and scrollOffset -120, the
        // offsets 120 and 420 give records 1 to 3.
        dataStart = GetDataIndexFromOffset(-scrollOffset);
        dataEnd = GetDataIndexFromOffset(viewSize - scrollOffset);
    }

    public int GetDataIndexFromOffset(float offset)
    {
        int i = GetDataIndexFromOffsetInternal(offset);
        // An override may return -1 to mean past the last record. An empty list gives -1 here and
        // 0 below, so callers still check against the count.
        if (i == -1)
        {
            return datas.Count - 1;
        }
        return Math.Clamp(i, 0, Math.Max(0, datas.Count - 1));
    }

    protected virtual int GetDataIndexFromOffsetInternal(float offset)
    {
        float pitch = Pitch;
        // Without a positive pitch the division has no useful result, so the first record is
        // taken.
        if (pitch <= 0f || float.IsNaN(offset))
        {
            return 0;
        }
        double i = Math.Floor(offset / pitch);
        // Limited as a double before the cast, because a quotient too large for int has no
        // dependable converted value.
        return i <= 0 ? 0 : i >= int.MaxValue ? int.MaxValue : (int)i;
    }

    public virtual void ViewUpdate()
    {
        GetVisibleDataRange(out int start, out int end);
        UpdateDataRange(start, end);
    }

    protected void UpdateDataRange(int start, int end)
    {
        // Indices queued for the previous window are dropped; the loop at the end queues again
        // those still missing.
        delayItemCreateQueue.Clear();
        if (poolThreshold > 0)
        {
            cacheItemsLeft = cacheItemsRight = 0;
        }
        // Points at the furthest item on the left that may still be parked; it only moves forward
        // during the pass.
        int k = 0;
        for (int i = 0; i < usedItems.Count; i++)
        {
            var item = usedItems[i];
            var data = item.data;
            // A call-back may have recycled this item already. Recycling leaves usedItems alone,
            // so positions stay valid during the loop and the emptied entries are removed after
            // it.
            if (data is null)
            {
                continue;
            }
            int idx = data.dataIndex;
            bool outside = idx < start || idx > end;
            if (outside && item.visible)
            {
                item.visible = false;
                onBecameInvisibleEvent?.Invoke(data);
                if (item.data is null)
                {
                    continue; // recycled by the call-back
                }
            }
            if (idx < start)
            {
                if (poolThreshold <= 0)
                {
                    RecycleItem(item);
                }
                else if (cacheItemsLeft < poolThreshold)
                {
                    Park(item);
                    cacheItemsLeft++;
                }
                else
                {
                    // the list is in index order: the furthest items on the left go, the nearest stay parked
                    while (k < i && usedItems[k].data is null)
                    {
                        k++;
                    }
                    // With a threshold of 2, a window starting at 5 and items 1 to 4, items 1 and
                    // 2 are parked first; item 3 then pushes out 1 and item 4 pushes out 2,
                    // leaving 3 and 4. The count on the left stays the same.
                    RecycleItem(usedItems[k]);
                    k++;
                    if (k - 1 != i)
                    {
                        Park(item);
                    }
                }
            }
            else if (idx > end)
            {
                // In rising order the nearest items on the right come first, so they fill the
                // threshold and those further out are recycled.
                if (poolThreshold <= 0 || cacheItemsRight >= poolThreshold)
                {
                    RecycleItem(item);
                }
                else
                {
                    Park(item);
                    cacheItemsRight++;
                }
            }
            else
            {
                ItemBecameVisible(item);
            }
        }
        usedItems.RemoveAll(Unbound);
        for (int i = start; i <= end && i < datas.Count; i++)
        {
            // Parked items still count as used, so they return to the window with their record
            // intact and without another onSetupEvent.
            if (!usedDatas.ContainsKey(i))
            {
                UpdateDataDelayed(i);
            }
        }
        if (poolThreshold > 0)
        {
            // Items bound in this pass were appended at the end, while the parking above depends
            // on index order.
            usedItems.Sort(ByIndex);
        }
    }

    private static void Park(ListViewItem item)
    {
        if (item.itemRect is { } r)
        {
            r.AnchoredPosition = FAR_POSITION;
        }
    }

    public virtual void UpdateDataDelayed(int dataIndex)
    {
        if (pool.Count > 0)
        {
            UpdateData(dataIndex);
        }
        else
        {
            delayItemCreateQueue.Enqueue(dataIndex);
        }
    }

    public virtual void UpdateData(int dataIndex)
    {
        var item = GetItem(dataIndex);
        if (item is null)
        {
            return;
        }
        // Binding and onSetupEvent are over by now; becoming visible, placing and registering
        // follow in that order, so handlers run before usedDatas knows the index.
        ItemBecameVisible(item);
        usedItems.Add(item);
        usedDatas[dataIndex] = dataIndex;
    }

    public virtual ListViewItemData? GetData(int dataIndex)
    {
        if (dataIndex < 0 || dataIndex >= datas.Count)
        {
            return null;
        }
        var d = datas[dataIndex];
        d.dataIndex = dataIndex;
        return d;
    }

    public virtual ListViewItem? GetItem(int dataIndex)
    {
        var data = GetData(dataIndex);
        if (data is null)
        {
            Log.Error($"Invalid data index = {dataIndex}.");
            return null;
        }
        ListViewItem? pooled = null;
        while (pool.Count > 0)
        {
            var p = pool.Dequeue();
            // Items whose object was destroyed while pooled are dropped for good, and the search
            // goes on until a live one turns up or the pool is empty.
            if (p.itemObject is { IsDestroyed: false })
            {
                pooled = p;
                break;
            }
        }
        ListViewItem item;
        if (pooled is null)
        {
            var obj = SceneObject.Instantiate(_template!, listRect, false);
            obj.Name = _template!.Name;
            if (!obj.ActiveSelf)
            {
                obj.SetActive(true);
            }
            item = new ListViewItem { itemObject = obj, itemRect = obj.Transform as UIRectangle };
            // Bound before the event, so a handler can reach the new object through data.item. A
            // new copy raises onInstantiatedEvent and then onSetupEvent, a reused one only the
            // latter.
            Bind(item, data);
            onInstantiatedEvent?.Invoke(data);
        }
        else
        {
            item = pooled;
            Bind(item, data);
        }
        onSetupEvent?.Invoke(data);
        return item;
    }

    private static void Bind(ListViewItem item, ListViewItemData data)
    {
        item.data = data;
        data.item = item;
    }

    protected void ItemBecameVisible(ListViewItem item)
    {
        if (!item.visible)
        {
            item.visible = true;
            if (item.data is { } d)
            {
                onBecameVisibleEvent?.Invoke(d);
            }
        }
        // Runs even if the item was visible already, since each pass has to move it to the new
        // offset.
        PlaceItem(item);
    }

    public virtual void PlaceItem(ListViewItem item)
    {
        if (item.itemRect is not { } r || item.data is not { } d)
        {
            return;
        }
        // The position is that of the item's centre, counted from the window's centre. In a
        // vertical window of 300 with items of 100, spacing 10 and no padding, record 1 at offset
        // -110 gives 150 - (-110 + 110 + 50) = 100, touching the top edge.
        r.AnchoredPosition = m_LeftSide - axisVector2 * (scrollOffset + Pitch * d.dataIndex + LeadingPadding + fixedItemSize / 2f);
        onItemPlaced?.Invoke(r);
    }

    public virtual void RecycleItem(ListViewItem item)
    {
        var data = item.data;
        // A second call for the same item ends here; otherwise it would enter the pool twice and
        // be bound to two records.
        if (data is null)
        {
            return; // already in the pool
        }
        usedDatas.Remove(data.dataIndex);
        // Raised while record and item are still linked, so a handler can clean up the object
        // through data.item.
        onWillRecycleEvent?.Invoke(data);
        // The record may have been bound to another item since, and that link must survive.
        if (ReferenceEquals(data.item, item))
        {
            data.item = null;
        }
        item.data = null;
        item.visible = false;
        if (item.itemRect is { } r && !r.IsDestroyed)
        {
            r.AnchoredPosition = FAR_POSITION;
        }
        if (item.itemObject is { IsDestroyed: false })
        {
            pool.Enqueue(item);
        }
    }

    public void RecycleAllItems()
    {
        for (int i = 0; i < usedItems.Count; i++)
        {
            RecycleItem(usedItems[i]);
        }
        usedItems.Clear();
        usedDatas.Clear();
        delayItemCreateQueue.Clear();
    }

    /// <summary>The number of item objects the list has made (in use, parked or pooled).</summary>
    public int ItemObjectCount => usedItems.Count + pool.Count;
}
