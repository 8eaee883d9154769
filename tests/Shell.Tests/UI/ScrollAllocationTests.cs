using System.Globalization;
using System.Numerics;
using Engine.UI;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;
using TestSupport;

namespace Shell.Tests.UI;

/// <summary>
/// A list and a grid scrolled up and down by the pointer, the way the lobby's are, in steady state. The
/// collection runs alone: a parallel test's log lines would be delivered (and allocate) on this thread.
/// </summary>
[Collection(ShellStatics.Name)]
public sealed class ScrollAllocationTests : IDisposable
{
    private static readonly string[] Names = Enumerable.Range(0, 100).Select(i => "Table " + i.ToString("000", CultureInfo.InvariantCulture)).ToArray();

    private readonly LuaUIScene _ui = new();

    // how far the drags took the list (negative offsets) and the grid (positive content positions)
    private float _lowest, _highest;

    public void Dispose() => _ui.Dispose();

    private (ListView list, ScrollView grid) Lobby(bool fromLua)
    {
        var tables = _ui.Rect("Tables", null, new Vector2(-690, 0), new Vector2(440, 700));
        tables.AddComponent<RectMask>();
        var row = _ui.Rect("Row", tables.Transform, Vector2.Zero, new Vector2(420, 64));
        _ui.Rect("Name", row.Transform, Vector2.Zero, new Vector2(280, 50), image: false).AddComponent<Label>();
        row.SetActive(false);
        var list = tables.AddComponent<ListView>();
        list.itemSpacing = 8;
        list.poolThreshold = 2;
        list.template = row;

        var items = _ui.Rect("Items", null, new Vector2(60, -170), new Vector2(760, 560));
        items.AddComponent<RectMask>();
        var cell = _ui.Rect("Cell", items.Transform, Vector2.Zero, new Vector2(170, 170));
        _ui.Rect("Name", cell.Transform, new Vector2(0, -58), new Vector2(160, 40), image: false).AddComponent<Label>();
        var grid = items.AddComponent<ScrollView>();
        grid.template = cell;
        grid.SetUp();
        grid.Offset = new GridPadding(10, 10, 10, 10);
        grid.ElementSize = new Vector2(170, 170);
        grid.Spacing = new Vector2(14, 14);
        grid.Direction = EDirection.Vertical;
        grid.Total = 100;
        if (fromLua)
        {
            _ui.SetGlobal("list", list);
            _ui.SetGlobal("grid", grid);
            _ui.Run("""
                -- the demo lobby's call-backs: children looked up by path and type name, objects renamed,
                -- components asked for by name, colours made
                names = {}
                for i = 0, 99 do names[i] = string.format('Table %03d', i) end
                local Util = Kelvane.Util
                list.onSetupEvent = function(data)
                    local row = data.item.itemObject
                    row.name = 'Table' .. (data.dataIndex % 100)
                    Util.Get(row, 'Name', 'Engine.UI.Label').text = names[data.dataIndex % 100]
                    local button = row:GetComponent('Kelvane.MyButton')
                end
                grid.SetElement = function(cell, i)
                    local obj = cell.sceneObject
                    obj.name = 'Item' .. (i % 100)
                    Util.Get(obj, 'Name', 'Engine.UI.Label').text = names[i % 100]
                    local hue = (i * 37) % 100 / 100
                    Util.Get(obj, '', 'Engine.UI.Image').color = Color.New(0.5 + hue / 2, 0.9 - hue / 2, 0.3 + hue / 3, 1)
                end
                """);
        }
        else
        {
            list.onSetupEvent = d => UIUtility.FindText(d.item!.itemObject!.Transform, "Name")!.Text = Names[d.dataIndex % Names.Length];
            grid.SetElement = (t, i) => UIUtility.FindText(t, "Name")!.Text = Names[i % Names.Length];
        }
        list.AddLuaDatas(100);
        list.ReloadDatas(true);
        tables.AddComponent<ListViewInputHandlerBase>();
        grid.Initialize();
        _ui.Step(2);
        return (list, grid);
    }

    /// <summary>Drags the list and then the grid 468 units and back, 40 frames each way, releasing between (the lobby bench's drags).</summary>
    private void Cycle(ListView list, ScrollView grid)
    {
        for (int which = 0; which < 2; which++)
        {
            // the grid's drag ends a little past its edge: the pointer leaves the grid and comes back
            float x = which == 0 ? -690f : 60f, y0 = which == 0 ? -250f : -350f;
            _ui.MouseDown(LuaUIScene.Screen(x, y0));
            for (int t = 1; t < 79; t++)
            {
                float dy = t < 40 ? t * 12f : (80 - t) * 12f;
                _ui.MouseMove(LuaUIScene.Screen(x, y0 + dy));
                _lowest = Math.Min(_lowest, list.scrollOffset);
                _highest = Math.Max(_highest, grid.Content!.AnchoredPosition.Y);
            }
            _ui.MouseUp(LuaUIScene.Screen(x, y0));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scrolling_a_list_and_a_grid_allocates_nothing_once_warm(bool fromLua)
    {
        var (list, grid) = Lobby(fromLua);
        Cycle(list, grid);
        Cycle(list, grid);
        _lowest = _highest = 0f;
        var bytes = SteadyAllocation.OfThreeCycles(() => Cycle(list, grid));
        Assert.True(bytes.Min() == 0, $"bytes of three cycles: {string.Join(", ", bytes)}");
        // the drags scrolled both far enough to recycle items, and the items show their records
        Assert.True(_lowest < -300f && _highest > 300f, $"list scrolled to {_lowest}, grid to {_highest}");
        Assert.All(list.usedItems, i => Assert.Equal(Names[i.data!.dataIndex], UIUtility.FindText(i.itemObject!.Transform, "Name")!.Text));
        Assert.All(grid.m_UseList, e => Assert.Equal(Names[e.index % 100], UIUtility.FindText(e.ts, "Name")!.Text));
    }
}
