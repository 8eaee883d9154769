/*
 * Drives a virtualised list through a scripted UI scene and checks its offsets, its live items and
 * the logged messages. The List helper builds the object tree in C#, hands it to Lua through
 * globals and lets a script configure and fill the list; tests then scroll by script, property or
 * pointer and step frames before asserting. Offsets run from 0 at the first record to negative
 * values further down. Items are made one per frame, so a window showing six needs at least six
 * frames. Counters kept by the callbacks are Lua globals, which Text reads back.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.UI;

/// <summary>The virtualised list view, built and filled from Lua and scrolled with the pointer.</summary>
[Collection(ShellStatics.Name)]
public sealed class ListViewTests : IDisposable
{
    private readonly LuaUIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Evaluates a Lua expression by storing its tostring result in the global __r and reading that
    /// back. The cast holds because tostring yields a string even for nil; a float therefore
    /// compares as "0.0", not "0".
    /// </summary>
    private string Text(string expr)
    {
        _ui.Run("__r = tostring(" + expr + ")");
        return (string)_ui.Global("__r")!;
    }

    /// <summary>A 400 x 300 vertical list centred on the screen, items 400 x 50 with a "Label" child, spacing 10.</summary>
    private ListView List(int records, bool swipe = false, int poolThreshold = 0, bool dynamic = false)
    {
        var go = _ui.Rect("Table", null, Vector2.Zero, new Vector2(400, 300));
        go.AddComponent<RectMask>();
        var template = _ui.Rect("Row", go.Transform, Vector2.Zero, new Vector2(400, 50));
        _ui.Rect("Label", template.Transform, Vector2.Zero, new Vector2(300, 40), image: false).AddComponent<Label>();
        template.SetActive(false);
        _ui.SetGlobal("go", go);
        _ui.SetGlobal("template", template);
        // With two dollar signs only double braces interpolate, which leaves single braces free
        // for Lua. The template and callbacks are set before the records are loaded, so the first
        // fill already goes through onSetupEvent and is counted.
        _ui.Run($$"""
            list = go:AddComponent('{{(dynamic ? "Kelvane.DListView" : "Kelvane.ListView")}}')
            list.itemSpacing = 10
            list.poolThreshold = {{poolThreshold}}
            list.template = template
            filled, recycled, made = 0, 0, 0
            list.onSetupEvent = function(data)
                filled = filled + 1
                local label = Kelvane.UIUtility.FindText(data.item.itemObject.transform, 'Label')
                label.text = 'row ' .. data.dataIndex
            end
            list.onWillRecycleEvent = function(data) recycled = recycled + 1 end
            list.onInstantiatedEvent = function(data) made = made + 1 end
            list:AddLuaDatas({{records}})
            list:ReloadDatas(true)
            handler = go:AddComponent('{{(swipe ? "Kelvane.ListViewSwipeHandler" : "Kelvane.ListViewInputHandlerBase")}}')
            """);
        _ui.Step(12);
        return go.GetComponent<ListView>()!;
    }

    [Fact]
    public void A_list_copied_from_a_template_object_uses_its_own_copy_of_the_item_template()
    {
        var prefab = SceneObject.CreateTemplate("TablePrefab");
        prefab.AddComponent<UIRectangle>().SizeDelta = new Vector2(400, 300);
        var row = SceneObject.CreateTemplate("Row");
        row.AddComponent<UIRectangle>().SizeDelta = new Vector2(400, 50);
        row.Transform.SetParent(prefab.Transform, false);
        row.SetActive(false);
        // The row is already a child of the prefab, so instantiating copies it too and the
        // reference can be redirected to that copy; a row outside the prefab would have no copy to
        // point at.
        prefab.AddComponent<ListView>().template = row;
        var copy = SceneObject.Instantiate(prefab, _ui.Root);
        var list = copy.GetComponent<ListView>()!;
        Assert.Same(copy.Transform.Find("Row")!.SceneObject, list.template);
        Assert.Equal(50f, list.fixedItemSize);
        list.AddLuaDatas(10);
        _ui.Step(9);
        Assert.Equal(7, list.usedItems.Count); // slots 0..6: the window's end touches the seventh
    }

    [Fact]
    public void Content_size_and_ScrollTo_follow_the_fixed_item_size()
    {
        var list = List(100);
        Assert.Equal(50f, list.fixedItemSize);
        // 100 records at a pitch of 60, less the spacing after the last, give 100 * 60 - 10 =
        // 5990. Taking off the 300 high window makes -5690 the furthest offset, so record 99 rests
        // at the window's bottom edge, not its top.
        Assert.Equal(5990f, list.contentSize);
        _ui.Run("list:ScrollTo(99)");
        Assert.Equal(-5690f, list.scrollOffset);
        // Indices outside the records are held to the ends: -7 gives the start, a billion gives
        // the same offset as the last record.
        _ui.Run("list:ScrollTo(-7) a = list.scrollOffset list:ScrollTo(1000000000) b = list.scrollOffset");
        Assert.Equal("0.0", Text("a"));
        Assert.Equal("-5690.0", Text("b"));
        Assert.Equal("240.0,50.0", Text("table.concat({list:GetDataScrollOffset(4)}, ',')"));
    }

    [Fact]
    public void Items_appear_one_per_frame_and_show_only_the_window()
    {
        var go = _ui.Rect("Table", null, Vector2.Zero, new Vector2(400, 300));
        var template = _ui.Rect("Row", go.Transform, Vector2.Zero, new Vector2(400, 50));
        template.SetActive(false);
        var list = go.AddComponent<ListView>();
        list.itemSpacing = 10;
        list.template = template;
        list.AddLuaDatas(1000);
        list.ReloadDatas(true);
        _ui.Step();
        Assert.Equal(1, list.ItemObjectCount);
        _ui.Step();
        Assert.Equal(2, list.ItemObjectCount);
        _ui.Step(10);
        // 300 / 60 = 5 slots, and the sixth that the window's end touches
        Assert.Equal(6, list.usedItems.Count);
        var top = list.usedItems.Single(i => i.data!.dataIndex == 0).itemRect!;
        // The row is placed by its centre: the window's top edge is at 300 / 2 = 150, and half a
        // row below that is 125.
        Assert.Equal(new Vector2(0, 125), top.AnchoredPosition);
    }

    [Fact]
    public void A_fling_carries_on_slows_down_and_recycling_keeps_the_items_bounded()
    {
        var list = List(100_000);
        // Moving up 200 units in four steps and letting go while still moving leaves speed for the
        // inertia. The bound of 150 below, rather than 200, allows for movement used up before the
        // drag starts.
        _ui.Drag(LuaUIScene.Screen(0, -100), LuaUIScene.Screen(0, 100), steps: 4);
        float released = list.scrollOffset;
        Assert.True(released < -150, $"drag moved the list ({released})");
        _ui.Step(10);
        Assert.True(list.scrollOffset < released - 100, "inertia carries the list on");
        int maxItems = 0;
        for (int i = 0; i < 600; i++)
        {
            _ui.Step();
            maxItems = Math.Max(maxItems, list.ItemObjectCount);
        }
        float rest = list.scrollOffset;
        _ui.Step(5);
        Assert.Equal(rest, list.scrollOffset);
        Assert.InRange(maxItems, 6, 9);
        int first = list.usedItems.Min(i => i.data!.dataIndex);
        Assert.Equal("row " + first, UIUtility.FindText(list.usedItems.First(i => i.data!.dataIndex == first).itemObject!.Transform, "Label")!.Text);
        Assert.True(int.Parse(Text("recycled"), CultureInfo.InvariantCulture) > 0);
    }

    [Fact]
    public void Pulling_past_the_start_stretches_like_rubber_and_springs_back()
    {
        var list = List(100);
        _ui.Drag(LuaUIScene.Screen(0, 100), LuaUIScene.Screen(0, -100), steps: 4, release: false);
        float pulled = list.scrollOffset;
        Assert.True(pulled > 0 && pulled < 200, $"rubber band gives less than the pointer moved ({pulled})");
        _ui.MouseUp(LuaUIScene.Screen(0, -100));
        _ui.Step(90);
        Assert.Equal(0f, list.scrollOffset, 2);
    }

    [Fact]
    public void A_pool_threshold_parks_items_without_recycling_them()
    {
        var list = List(100, poolThreshold: 2);
        _ui.Run("recycled = 0");
        // At -70 the window starts 70 units down, so record 0, spanning 0 to 50, is outside while
        // record 1, spanning 60 to 110, still shows. Within the threshold of two, record 0 stays
        // in usedItems and is only moved to FAR_POSITION, with no recycle call.
        _ui.Run("list.scrollOffset = -70");
        _ui.Step(3);
        var parked = list.usedItems.Single(i => i.data!.dataIndex == 0);
        Assert.Equal(ListViewBase.FAR_POSITION, parked.itemRect!.AnchoredPosition);
        Assert.Equal("0", Text("recycled"));
    }

    [Fact]
    public void A_script_error_while_filling_is_logged_with_its_traceback_and_the_list_keeps_working()
    {
        var list = List(50);
        _ui.Run("""
            list.onSetupEvent = function(data)
                if data.dataIndex == 7 then error('no such child: Price') end
                filled = filled + 1
            end
            filled = 0
            """);
        // Offset -300 shows records 5 to 10, the last only touched by the window's end. Record 5
        // was already in view before the scroll and 7 raises before counting, which leaves 6, 8, 9
        // and 10: the minimum of 4 asserted below. Record 7 still keeps its item, hence six in
        // use.
        _ui.Run("list:ScrollTo(5)");
        _ui.Step(12);
        Assert.Contains(_ui.Host.Messages, m => m.Contains("no such child: Price") && m.Contains("traceback"));
        Assert.Equal(6, list.usedItems.Count);
        Assert.True(int.Parse(Text("filled"), CultureInfo.InvariantCulture) >= 4);
        _ui.Run("list:ScrollTo(20)");
        _ui.Step(3);
        Assert.Contains(list.usedItems, i => i.data!.dataIndex == 20);
    }

    [Fact]
    public void Bad_input_is_refused_without_breaking_the_list()
    {
        var list = List(10);
        _ui.Run("list:AddLuaDatas(-5) list:RemoveData(99) list:RemoveData(-1) list:UpdateData(42)");
        Assert.Equal(10, list.Count);
        Assert.Contains(_ui.Host.Messages, m => m.Contains("Invalid data index = 42."));
        // a list without a template stays inert and says so before its first frame
        var bare = _ui.Rect("Bare", null, Vector2.Zero, new Vector2(100, 100)).AddComponent<ListView>();
        bare.AddLuaDatas(5);
        _ui.Step(2);
        Assert.Contains(_ui.Host.Messages, m => m.Contains("Setup failed: Template cannot be null!"));
        Assert.Equal(0, bare.ItemObjectCount);
        // removing a record renumbers the rest
        list.RemoveData(0);
        _ui.Step(8);
        Assert.Equal(9, list.Count);
        Assert.Equal(Enumerable.Range(0, 9).ToArray(), list.datas.Select(d => d.dataIndex).ToArray());
        Assert.Equal(list.usedItems.Count, list.usedItems.Select(i => i.data!.dataIndex).Distinct().Count());
    }

    [Fact]
    public void A_destroyed_item_touched_from_Lua_raises_the_released_object_error_and_the_list_goes_on()
    {
        var list = List(30);
        _ui.Run("victim = list:GetData(1).item.itemObject Engine.Scene.SceneObject.Destroy(victim)");
        _ui.Step();
        var r = _ui.Host.Manager.lua!.DoString("local n = victim.name", "=test");
        Assert.False(r.Ok);
        Assert.Contains("released", r.Error);
        // Scrolling to record 20 and back takes record 1 out of the window and in again, so the
        // list has to give it a live object.
        _ui.Run("list:ScrollTo(20)");
        _ui.Step(10);
        _ui.Run("list:ScrollTo(0)");
        _ui.Step(10);
        Assert.All(list.usedItems, i => Assert.False(i.itemObject!.IsDestroyed && i.visible));
        Assert.Contains(list.usedItems, i => i.data!.dataIndex == 1 && !i.itemObject!.IsDestroyed);
    }

    [Fact]
    public void The_swipe_handler_snaps_to_the_nearest_record_and_a_fling_moves_exactly_one()
    {
        var list = List(20, swipe: true);
        var swipe = list.GetComponent<ListViewSwipeHandler>()!;
        // Centres record 5 on the focus line in the middle of the window: 150 - 5 * 60 - 25 =
        // -175.
        swipe.RawScrollTo(5, false);
        _ui.Step(3);
        // a slow drag of 20 units stays on record 5
        _ui.MouseDown(LuaUIScene.Screen(0, 0));
        for (int i = 1; i <= 20; i++)
        {
            _ui.MouseMove(LuaUIScene.Screen(0, i * 1.5f));
        }
        _ui.Step(20);
        _ui.MouseUp(LuaUIScene.Screen(0, 30));
        _ui.Step(120);
        Assert.Equal(5, swipe.focusedIndex);
        Assert.Equal(swipe.m_TargetOffset, list.scrollOffset);
        // a fast flick upward moves one record past the one nearest the focus line at release, never more
        _ui.Drag(LuaUIScene.Screen(0, -60), LuaUIScene.Screen(0, 120), steps: 3, release: false);
        // Inverts the centring formula: an offset of -175 gives (150 + 175 - 25) / 60 = 5. It has
        // to be read while the pointer is still down, since the one record of the fling is counted
        // from here.
        int nearest = (int)MathF.Round((150f - list.scrollOffset - 25f) / 60f);
        _ui.MouseUp(LuaUIScene.Screen(0, 120));
        Assert.True(MathF.Abs(swipe.m_Speed) == 0f || swipe.m_UpdateCentering);
        _ui.Step(180);
        Assert.Equal(nearest + 1, swipe.focusedIndex);
        list.GetDataScrollOffset(nearest + 1, out float start, out float size);
        Assert.Equal(150f - start - size / 2f, list.scrollOffset, 2);
    }

    [Fact]
    public void A_variable_size_list_measures_its_items_and_shifts_the_rest()
    {
        var list = List(20, dynamic: true);
        // The size callback is set after the first fill, so the list must be reloaded to measure
        // again. Odd records become 100 high, even ones stay at 50.
        _ui.Run("""
            list.onGetItemSizeEvent = function(data)
                if data.dataIndex % 2 == 1 then return Vector2.New(400, 100) end
                return Vector2.New(400, 50)
            end
            list:ReloadDatas(true)
            """);
        _ui.Step(12);
        var d = list.datas;
        Assert.Equal(100f, d[1].cachedItemSize);
        // Record 2 begins after the measured 100 of record 1 plus the spacing of 10, not after the
        // template's 50: with record 1 at 60, record 2 lies at 170.
        Assert.Equal(d[1].cachedPosition + 110f, d[2].cachedPosition);
    }
}
