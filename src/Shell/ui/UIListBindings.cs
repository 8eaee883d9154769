/*
 * Describes the list view classes to Lua. Script functions can't be stored in C# events directly,
 * so the small factories at the top wrap them in delegates, and SwapScript or LuaDelegateOrigins
 * links each delegate to its function so that reading an event gives the script its own function
 * back. Several setters also limit the value before it reaches the list.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;
using Scripting;
using Scripting.Binding;

namespace Kelvane;

/// <summary>The list views, their records and items, and their input handlers, as the scripts see them.</summary>
internal static class UIListBindings
{
    /// <summary>
    /// Given to SwapScript as a factory: it turns a function into the delegate that passes the
    /// record on. Call does the same for events without arguments.
    /// </summary>
    private static Action<ListViewItemData> DataCall(LuaFunction f) => d => ScriptCalls.Call(f, d);

    private static Action Call(LuaFunction f) => () => ScriptCalls.Call(f);

    /// <summary>
    /// Unlike the other wrappers this one must return a value, so it calls the function itself. A
    /// released function gives a zero size. A script error is logged and the item's present size is
    /// used, or zero when the record has no item, so that one failing script doesn't break off the
    /// layout. Other exceptions pass through.
    /// </summary>
    private static OnGetSizeDelegate SizeCall(LuaFunction f) => d =>
    {
        try
        {
            return f.IsAlive ? f.Invoke<ListViewItemData, Vector2>(d) : default;
        }
        catch (LuaScriptException ex)
        {
            LuaState.LogCallbackError(ex);
            return d.item?.itemRect is { } r ? new Vector2(r.Rect.Width, r.Rect.Height) : default;
        }
    };

    public static void Bind(LuaState lua)
    {
        lua.BindEnum<LVMovementType>();
        // Scripts may create records, but userData is the only field with a setter; index, item,
        // position and size can only be read.
        lua.Bind<ListViewItemData>(b => b
            .Constructor(() => new ListViewItemData())
            .Field("dataIndex", d => d.dataIndex)
            .Field("item", d => d.item)
            .Field("cachedPosition", d => d.cachedPosition)
            .Field("cachedItemSize", d => d.cachedItemSize)
            .Field("userData", d => d.userData, (d, v) => d.userData = v));
        // Items are read-only for scripts here, as is the record that an item shows.
        lua.Bind<ListViewItemBase>(b => b
            .Field("itemObject", i => i.itemObject)
            .Field("itemRect", i => i.itemRect)
            .Field("visible", i => i.visible));
        lua.Bind<ListViewItem>(b => b
            .Field("data", i => i.data));

        // Each event is known by its name string, which must be the same in the getter, in
        // SwapScript and in the field, or reading would not find the function that was set. The
        // setter passes the present delegate along with the new function. Numbers are limited on
        // the way in: a scrollOffset that is infinite or not a number becomes 0, a negative
        // itemSpacing becomes 0, and poolThreshold stays within 0 to 64, so 100 is stored as 64.
        lua.Bind<ListViewBase>(b => b
            .Field("onSetupEvent", l => l.ScriptFunction("onSetupEvent"), (l, f) => l.onSetupEvent = l.SwapScript("onSetupEvent", l.onSetupEvent, f, DataCall))
            .Field("onWillRecycleEvent", l => l.ScriptFunction("onWillRecycleEvent"), (l, f) => l.onWillRecycleEvent = l.SwapScript("onWillRecycleEvent", l.onWillRecycleEvent, f, DataCall))
            .Field("onInstantiatedEvent", l => l.ScriptFunction("onInstantiatedEvent"), (l, f) => l.onInstantiatedEvent = l.SwapScript("onInstantiatedEvent", l.onInstantiatedEvent, f, DataCall))
            .Field("onBecameVisibleEvent", l => l.ScriptFunction("onBecameVisibleEvent"), (l, f) => l.onBecameVisibleEvent = l.SwapScript("onBecameVisibleEvent", l.onBecameVisibleEvent, f, DataCall))
            .Field("onBecameInvisibleEvent", l => l.ScriptFunction("onBecameInvisibleEvent"), (l, f) => l.onBecameInvisibleEvent = l.SwapScript("onBecameInvisibleEvent", l.onBecameInvisibleEvent, f, DataCall))
            .Field("onGetItemSizeEvent", l => l.ScriptFunction("onGetItemSizeEvent"), (l, f) => l.onGetItemSizeEvent = l.SwapScript("onGetItemSizeEvent", l.onGetItemSizeEvent, f, SizeCall))
            .Field("onStopAutoScroll", l => l.ScriptFunction("onStopAutoScroll"), (l, f) => l.onStopAutoScroll = l.SwapScript("onStopAutoScroll", l.onStopAutoScroll, f, Call))
            .Field("onViewSizeChanged", l => l.ScriptFunction("onViewSizeChanged"), (l, f) => l.onViewSizeChanged = l.SwapScript("onViewSizeChanged", l.onViewSizeChanged, f, Call))
            .Field("onScrolling", l => l.ScriptFunction("onScrolling"), (l, f) => l.onScrolling = l.SwapScript("onScrolling", l.onScrolling, f, Call))
            .Field("onItemPlaced", l => l.ScriptFunction("onItemPlaced"), (l, f) => l.onItemPlaced = l.SwapScript<Action<UIRectangle>>("onItemPlaced", l.onItemPlaced, f, fn => r => ScriptCalls.Call(fn, r)))
            .Field("onReloadDatas", l => l.ScriptFunction("onReloadDatas"), (l, f) => l.onReloadDatas = l.SwapScript("onReloadDatas", l.onReloadDatas, f, Call))
            .Field("viewSize", l => l.viewSize)
            .Field("contentSize", l => l.contentSize)
            .Field("isViewDirty", l => l.isViewDirty, (l, v) => l.isViewDirty = v)
            .Field("axisVector2", l => l.axisVector2)
            .Field("axis", l => l.axis)
            .Field("scrollOffset", l => l.scrollOffset, (l, v) => l.scrollOffset = float.IsFinite(v) ? v : 0f)
            .Field("lastScrollOffset", l => l.lastScrollOffset)
            .Field("isHorizontal", l => l.isHorizontal, (l, v) => l.isHorizontal = v)
            .Field("itemSpacing", l => l.itemSpacing, (l, v) => l.itemSpacing = Math.Max(0f, v))
            .Field("padding", l => l.padding, (l, v) => l.padding = v)
            .Field("poolThreshold", l => l.poolThreshold, (l, v) => l.poolThreshold = Math.Clamp(v, 0, 64))
            .Property("leftSide", l => l.leftSide)
            .Property("listRect", l => l.listRect)
            .Property("normalizedOffset", l => l.normalizedOffset)
            .StaticProperty("FAR_POSITION", () => ListViewBase.FAR_POSITION));

        // ReloadDatas called without an argument passes false. Methods with out parameters return
        // a pair instead, start and size or first and last index, since scripts have no out
        // parameters. UpdateData looks the record up first and logs a bad index, because
        // RefreshData indexes datas directly.
        lua.Bind<ListView>(b => b
            .Property("template", l => l.template, (l, v) => l.template = v)
            .Field("datas", l => l.datas)
            .Field("usedItems", l => l.usedItems)
            .Field("fixedItemSize", l => l.fixedItemSize)
            .Property("Count", l => l.Count)
            .Property("itemObjectCount", l => l.ItemObjectCount)
            .Method("ReloadDatas", (ListView l, Opt<bool> reset) => l.ReloadDatas(reset.Or(false)))
            .Method("AddData", (ListView l, ListViewItemData d) => l.AddData(d))
            .Method("AddLuaData", (ListView l) => l.AddLuaData())
            .Method("AddLuaDatas", (ListView l, int count) => l.AddLuaDatas(count))
            .Method("RemoveData", (ListView l, int i) => l.RemoveData(i))
            .Method("ClearDatas", (ListView l) => l.ClearDatas())
            .Method("GetData", (ListView l, int i) => l.GetData(i))
            .Method("GetDataScrollOffset", (ListView l, int i) => { l.GetDataScrollOffset(i, out float start, out float size); return (start, size); })
            .Method("GetVisibleDataRange", (ListView l) => { l.GetVisibleDataRange(out int s, out int e); return (s, e); })
            .Method("ScrollTo", (ListView l, int i) => l.ScrollTo(i))
            .Method("UpdateData", (ListView l, int i) => { if (l.GetData(i) is null) { Log.Error($"Invalid data index = {i}."); return; } RefreshData(l, i); }));
        lua.Bind<DListView>(_ => { });

        // Speed and the scrolling flag can only be read; the movement settings are stored as
        // given, without limits.
        lua.Bind<ListViewInputHandlerBase>(b => b
            .Field("listView", h => h.listView, (h, v) => h.listView = v)
            .Field("m_MovementType", h => h.m_MovementType, (h, v) => h.m_MovementType = v)
            .Field("m_Elasticity", h => h.m_Elasticity, (h, v) => h.m_Elasticity = v)
            .Field("m_Damp", h => h.m_Damp, (h, v) => h.m_Damp = v)
            .Field("m_Speed", h => h.m_Speed)
            .Field("m_IsScrolling", h => h.m_IsScrolling));
        // centerOn isn't an event of the list view, so it keeps its function by other means: Hold
        // ties it to the handler's object and Remember lets the getter find it again. Assigning
        // nil clears the delegate, but a replaced function stays held until the object is
        // destroyed. centerAt and itemScaleMin are limited to 0 to 1, and both scroll methods pass
        // true when the flag is left out.
        lua.Bind<ListViewSwipeHandler>(b => b
            .Field("centerOn", h => LuaDelegateOrigins.Of(h.centerOn), (h, f) => { ScriptFunctions.Hold(h.SceneObject, f); h.centerOn = f is null ? null : LuaDelegateOrigins.Remember<Action<int>>(f, i => ScriptCalls.Call(f, i)); })
            .Field("centerAt", h => h.centerAt, (h, v) => h.centerAt = Math.Clamp(v, 0f, 1f))
            .Field("itemScaleMin", h => h.itemScaleMin, (h, v) => h.itemScaleMin = Math.Clamp(v, 0f, 1f))
            .Field("nextPageThreshold", h => h.nextPageThreshold, (h, v) => h.nextPageThreshold = v)
            .Field("springStength", h => h.springStength, (h, v) => h.springStength = v)
            .Field("focusedIndex", h => h.focusedIndex)
            .Method("SmoothScrollTo", (ListViewSwipeHandler h, int i, Opt<bool> cb) => h.SmoothScrollTo(i, cb.Or(true)))
            .Method("RawScrollTo", (ListViewSwipeHandler h, int i, Opt<bool> cb) => h.RawScrollTo(i, cb.Or(true))));
    }

    /// <summary>Fills the item showing record <paramref name="i"/> again (when it has one).</summary>
    private static void RefreshData(ListView l, int i)
    {
        // The pattern matches only when the record has an item of type ListViewItem whose data is
        // set; a record scrolled out of view without an item is left alone. The index must be
        // valid, which UpdateData checks beforehand.
        if (l.datas[i].item is ListViewItem { data: { } d })
        {
            // Runs the same setup event that scripts assign, with the record the item holds, so no
            // separate refresh function is needed.
            l.onSetupEvent?.Invoke(d);
        }
    }
}
