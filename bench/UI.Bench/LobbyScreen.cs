/*
 * Builds the whole screen in the constructor and then hands its widgets out through the
 * properties, so that a caller can drag them, spin them and read their state. The list and the
 * grid are set up in the same order: a masked viewport, a template made with Rect, the call-back
 * that fills one item, and last the record count and the load. Given a Lua state, the call-backs
 * come from two scripts passed to Run, which share the Lua globals, so the list's script has to
 * run before the grid's call-back is used.
 */
using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Kelvane;

namespace UI.Bench;

/// <summary>
/// The demo lobby's widgets on one canvas: a table list of N records, an item grid of N elements, a pager of
/// four banners and a spinning prize reel. The list and the grid are filled from C#, or, given a Lua state,
/// by Lua call-backs written like the demo lobby's.
/// </summary>
public sealed class LobbyScreen
{
    /// <summary>
    /// Made once, so that the C# call-backs hand out an existing string instead of formatting one
    /// per item. They index it modulo 1000: record 1234 shows "Table 0234".
    /// </summary>
    private static readonly string[] Names = Enumerable.Range(0, 1000).Select(i => "Table " + i.ToString("0000", CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The same record count goes to the list and the grid. A Lua state must already carry the
    /// bindings, since the first script reads Kelvane.Util as it runs.
    /// </summary>
    public LobbyScreen(int records, Scripting.LuaState? lua = null)
    {
        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        Root = canvas.Rectangle;
        new SceneObject("EventSystem").AddComponent<PointerEventDispatcher>();

        // The bench's ScrollStep presses the pointer at (-690, -250) for this list and at (60,
        // -350) for the grid, so moving or shrinking either rectangle has to be matched there.
        var tables = Rect("Tables", Root, new Vector2(-690, 0), new Vector2(440, 700), image: true);
        tables.SceneObject.AddComponent<RectMask>();
        var row = Rect("Row", tables, Vector2.Zero, new Vector2(420, 64), image: true);
        Rect("Name", row, new Vector2(-60, 0), new Vector2(280, 50), image: false).SceneObject.AddComponent<Label>();
        // The row serves only as the list's template; switched off, it does not show as a row of
        // its own.
        row.SceneObject.SetActive(false);
        List = tables.SceneObject.AddComponent<ListView>();
        List.itemSpacing = 8;
        List.poolThreshold = 2;
        List.template = row.SceneObject;
        if (lua is null)
        {
            // The lookup goes by the child name "Name" given to the label above; renaming one
            // without the other leaves nothing to set the text on.
            List.onSetupEvent = d => UIUtility.FindText(d.item!.itemObject!.Transform, "Name")!.Text = Names[d.dataIndex % Names.Length];
        }
        else
        {
            // Set before the script runs, because the script assigns onSetupEvent through this
            // global.
            lua.SetGlobal("list", List);
            // the demo lobby's way: children looked up by path and type name, rows renamed, components asked
            // for by name
            Run(lua, """
                names = {}
                for i = 0, 999 do names[i] = string.format('Table %04d', i) end
                local Util = Kelvane.Util
                list.onSetupEvent = function(data)
                    local row = data.item.itemObject
                    row.name = 'Table' .. (data.dataIndex % 1000)
                    Util.Get(row, 'Name', 'Engine.UI.Label').text = names[data.dataIndex % 1000]
                    local button = row:GetComponent('Kelvane.MyButton')
                end
                """);
        }
        // Loaded only after the call-back is in place, so that rows set up by the reload get their
        // text.
        List.AddLuaDatas(records);
        List.ReloadDatas(true);
        tables.SceneObject.AddComponent<ListViewInputHandlerBase>();

        var items = Rect("Items", Root, new Vector2(60, -170), new Vector2(760, 560), image: true);
        items.SceneObject.AddComponent<RectMask>();
        var cell = Rect("Cell", items, Vector2.Zero, new Vector2(170, 170), image: true);
        Rect("Name", cell, new Vector2(0, -58), new Vector2(160, 40), image: false).SceneObject.AddComponent<Label>();
        Grid = items.SceneObject.AddComponent<ScrollView>();
        Grid.template = cell.SceneObject;
        Grid.SetUp();
        Grid.Offset = new GridPadding(10, 10, 10, 10);
        Grid.ElementSize = new Vector2(170, 170);
        Grid.Spacing = new Vector2(14, 14);
        Grid.Direction = EDirection.Vertical;
        Grid.Total = records;
        if (lua is null)
        {
            Grid.SetElement = (t, i) => UIUtility.FindText(t, "Name")!.Text = Names[i % Names.Length];
        }
        else
        {
            // This script reuses the table "names" that the list's script left as a global. Its
            // colour follows the index: i = 5 gives hue 0.85, so about (0.93, 0.48, 0.58). The C#
            // call-back sets the text alone, so the two modes do different work per cell.
            lua.SetGlobal("grid", Grid);
            Run(lua, """
                local Util = Kelvane.Util
                grid.SetElement = function(cell, i)
                    local obj = cell.sceneObject
                    obj.name = 'Item' .. (i % 1000)
                    Util.Get(obj, 'Name', 'Engine.UI.Label').text = names[i % 1000]
                    local hue = (i * 37) % 100 / 100
                    Util.Get(obj, '', 'Engine.UI.Image').color = Color.New(0.5 + hue / 2, 0.9 - hue / 2, 0.3 + hue / 3, 1)
                end
                """);
        }
        Grid.Initialize();

        var banner = Rect("Banner", Root, new Vector2(60, 300), new Vector2(760, 240), image: true);
        banner.SceneObject.AddComponent<RectMask>();
        // Four pages of 760 side by side make 3040; the banner is as wide as one page.
        var pages = Rect("Pages", banner, Vector2.Zero, new Vector2(3040, 240), image: false);
        // With anchors and pivot at the left edge, page i starts at 760 * i, page 2 at 1520. The
        // position is set again afterwards, because Rect placed the object before the anchors
        // changed.
        pages.AnchorMin = pages.AnchorMax = pages.Pivot = new Vector2(0, 0.5f);
        pages.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < 4; i++)
        {
            var p = Rect("Page" + i, pages, new Vector2(760 * i, 0), new Vector2(760, 240), image: true);
            p.AnchorMin = p.AnchorMax = p.Pivot = new Vector2(0, 0.5f);
            p.AnchoredPosition = new Vector2(760 * i, 0);
            Rect("Text", p, Vector2.Zero, new Vector2(700, 80), image: false).SceneObject.AddComponent<Label>().Text = "Banner " + i;
        }
        var area = banner.SceneObject.AddComponent<ScrollArea>();
        area.Content = pages;
        area.Vertical = false;
        Pager = banner.SceneObject.AddComponent<PageView>();
        Pager.content = pages;

        var frame = Rect("ReelFrame", Root, new Vector2(700, 140), new Vector2(260, 200), image: true);
        frame.SceneObject.AddComponent<RectMask>();
        var strip = Rect("Strip", frame, Vector2.Zero, new Vector2(220, 74), image: false);
        // All eight items start at the same spot; laying them out is left to the LoopList. The
        // labels run from "x10" to "x80".
        for (int i = 0; i < 8; i++)
        {
            var item = Rect(i.ToString(CultureInfo.InvariantCulture), strip, Vector2.Zero, new Vector2(220, 74), image: true);
            Rect("Text", item, Vector2.Zero, new Vector2(200, 60), image: false).SceneObject.AddComponent<Label>().Text = "x" + (i + 1) * 10;
        }
        Reel = strip.SceneObject.AddComponent<LoopList>();
        Reel.speed = 24f;
    }

    public UIRectangle Root { get; }

    public ListView List { get; }

    public ScrollView Grid { get; }

    public PageView Pager { get; }

    public LoopList Reel { get; }

    /// <summary>
    /// A script error comes back in the result, so it is thrown here to stop the bench before it
    /// measures a half-built screen. Errors raised later inside the call-backs do not pass through
    /// here.
    /// </summary>
    private static void Run(Scripting.LuaState lua, string code)
    {
        var r = lua.DoString(code, "=lobby");
        if (!r.Ok)
        {
            throw new InvalidOperationException(r.Error);
        }
    }

    /// <summary>
    /// Parents the object first, then sets size and position. The grid's Lua call-back colours the
    /// cell's own Image, so the cell must be made with image: true.
    /// </summary>
    private static UIRectangle Rect(string name, Transform parent, Vector2 position, Vector2 size, bool image)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var r = obj.AddComponent<UIRectangle>();
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        if (image)
        {
            obj.AddComponent<Image>();
        }
        return r;
    }
}
