/*
 * Checks the Util functions that renumber, shift or set the sorting orders and layers of a subtree
 * holding both canvases and renderers. Each test builds a small tree with CanvasAt and SpriteAt,
 * calls one of those functions on its root and reads the orders back. Where drawing matters,
 * DrawOrder asks the render world for the list the camera would draw, so the numbers are checked
 * against their visible effect.
 */
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Script;

/// <summary>Drawing order of subtrees that mix canvases and renderers, down to the camera's draw list.</summary>
[Collection(ShellStatics.Name)]
public sealed class RenderOrderTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private readonly Camera _camera;

    public RenderOrderTests()
    {
        _camera = new SceneObject("camera").AddComponent<Camera>();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Ties the canvas to the test camera and lets it sort by its own order even when nested. The
    /// active flag is set last, once the object is fully configured.
    /// </summary>
    private Canvas CanvasAt(Transform parent, string name, int order, bool active = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent);
        var c = o.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        c.WorldCamera = _camera;
        c.OverrideSorting = true;
        c.SortingOrder = order;
        o.SetActive(active);
        return c;
    }

    private static SpriteRenderer SpriteAt(Transform? parent, string name, int order, bool active = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent);
        var r = o.AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        o.SetActive(active);
        return r;
    }

    /// <summary>
    /// Lists the names of the drawn objects in order; an entry without a renderer stands for a
    /// canvas.
    /// </summary>
    private string DrawOrder() => string.Join(" ", RenderWorld.For(_f.Runtime).BuildDrawList(_camera)
        .Select(d => d.Renderer?.SceneObject.Name ?? d.Canvas!.SceneObject.Name));

    [Fact]
    public void Repack_closes_gaps_keeps_ties_and_the_draw_list_follows()
    {
        var root = new SceneObject("root");
        var a = SpriteAt(root.Transform, "a", 5);
        var hud = CanvasAt(root.Transform, "hud", 9);
        var b = SpriteAt(hud.Transform, "b", 5);
        var hidden = SpriteAt(root.Transform, "hidden", 1, active: false);
        var outside = SpriteAt(null, "outside", 101);

        // Each distinct order among the active items gets the next number after the base: 5, 9, 5
        // become 101, 102, 101. Equal orders stay equal, the highest number used is returned, and
        // the inactive sprite keeps its 1.
        Assert.Equal(102, Util.UpdateRenderOrder(root, 100, false));
        Assert.Equal((101, 101, 102, 1), (a.SortingOrder, b.SortingOrder, hud.SortingOrder, hidden.SortingOrder));
        // The list is static, so anything left in it would carry over into the next call.
        Assert.Empty(Util.sortingOrderList);
        // equal keys draw in enabling order, canvases after renderers
        Assert.Equal("a b outside hud", DrawOrder());

        // the inactive one joins when asked for: it had the lowest order, so it gets the lowest rank
        Assert.Equal(103, Util.UpdateRenderOrder(root, 100, true));
        // The orders going in are 1, 101, 101 and 102, three distinct steps from 101 up to 103
        // after the hidden sprite joins.
        Assert.Equal((101, 102, 102, 103), (hidden.SortingOrder, a.SortingOrder, b.SortingOrder, hud.SortingOrder));
    }

    [Fact]
    public void Shift_moves_everything_up_by_how_far_the_lowest_lies_below()
    {
        var root = new SceneObject("root");
        var low = SpriteAt(root.Transform, "low", -3);
        var canvas = CanvasAt(root.Transform, "canvas", 4);
        // The lowest order, -3, lies 3 below the base of 0, so everything rises by 3 and 4 becomes
        // 7. The result is the base plus that shift.
        Assert.Equal(3, Util.AdjustRenderOrder(root, 0, false));
        Assert.Equal((0, 7), (low.SortingOrder, canvas.SortingOrder));
        // nothing below: nothing changes
        Assert.Equal(-10, Util.AdjustRenderOrder(root, -10, false));
        Assert.Equal((0, 7), (low.SortingOrder, canvas.SortingOrder));
        // near the end of the int32 range the orders stop at the end instead of wrapping round
        low.SortingOrder = int.MinValue;
        // The shift is 10 - (-2147483648) = 2147483658, more than an int can hold. The lowest item
        // must still land exactly on 10, while the canvas and the returned value stop at
        // int.MaxValue.
        Assert.Equal(int.MaxValue, Util.AdjustRenderOrder(root, 10, false));
        Assert.Equal((10, int.MaxValue), (low.SortingOrder, canvas.SortingOrder));
    }

    [Fact]
    public void Empty_subtrees_and_items_that_are_neither_canvas_nor_renderer()
    {
        var empty = new SceneObject("empty");
        // With nothing to number or shift, the base comes back unchanged, and a null root is
        // treated the same way.
        Assert.Equal(100, Util.UpdateRenderOrder(empty, 100, true));
        Assert.Equal(7, Util.AdjustRenderOrder(empty, 7, true));
        Assert.Equal(5, Util.UpdateRenderOrder(null, 5, true));
        Assert.Equal(0, Util.GetRenderOrder(empty.Transform));
        Util.SetRenderOrder((object)empty.Transform, 3);
        var comparer = Util.sortingOrderComparer;
        var big = SpriteAt(null, "big", int.MaxValue);
        var small = SpriteAt(null, "small", int.MinValue);
        // A comparer that subtracted the two orders would overflow here: int.MaxValue -
        // int.MinValue wraps round to -1, the wrong sign.
        Assert.True(comparer.Compare(big, small) > 0);
    }

    [Fact]
    public void Layers_come_before_orders_in_the_draw_list()
    {
        var back = new SceneObject("back");
        var front = new SceneObject("front");
        var fish = SpriteAt(back.Transform, "fish", 50);
        var ui = CanvasAt(front.Transform, "ui", -5);
        var coin = SpriteAt(front.Transform, "coin", 0);
        int fxLayer = SortingLayer.NameToID("RenderOrderTests.Fx");
        Util.SetRenderLayer(front, "RenderOrderTests.Fx", false);
        Assert.Equal(fxLayer, coin.SortingLayerID);
        Assert.Equal(fxLayer, ui.SortingLayerID);
        // The layer decides first: fish draws before ui although its order of 50 is far above -5,
        // because it is still on the layer below.
        Assert.Equal("fish ui coin", DrawOrder());

        // The only item under `back` gets 0 + 1 = 1. All three now share a layer, so the orders
        // -5, 0 and 1 decide.
        Assert.Equal(1, Util.UpdateRenderOrderAndLayer(back, fxLayer, 0, false));
        Assert.Equal(fxLayer, fish.SortingLayerID);
        Assert.Equal("ui coin fish", DrawOrder());

        // The lowest order is -5 and the base 5, so the shift is 10: ui goes to 5, coin to 10, and
        // the result is 5 + 10 = 15. Both also return to layer 0, which puts them before fish
        // whatever their orders.
        Assert.Equal(15, Util.AdjustRenderOrderAndLayer(front, 0, 5, false));
        Assert.Equal((0, 0, 5, 10), (ui.SortingLayerID, coin.SortingLayerID, ui.SortingOrder, coin.SortingOrder));
        Assert.Equal("ui coin fish", DrawOrder());
        Util.SetRenderOrder(front, 3, false);
        // SetRenderOrder gives each item the same number; the earlier distance between them is not
        // kept.
        Assert.Equal((3, 3), (ui.SortingOrder, coin.SortingOrder));
    }
}
