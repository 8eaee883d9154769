/*
 * Runs small Lua snippets against a live UI scene to check the helpers that scripts call: child
 * lookups, click and value bindings, the object event listener and component names. A test builds
 * rectangles through LuaUIScene, hands them to Lua as globals, steps or clicks the scene, and
 * reads Lua state back through Text. Helper failures show up in the host's message list, so some
 * tests note its count first and judge only by what was added.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.UI;

[Collection(ShellStatics.Name)]
public sealed class UIUtilityTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so Lua globals and scene objects left
    /// by one test don't reach the next.
    /// </summary>
    private readonly LuaUIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Evaluates a Lua expression by storing its tostring result in the global __r and reading that
    /// back. Because of tostring, nil arrives as "nil", true as "true" and numbers as digits, which
    /// is why the tests compare strings throughout.
    /// </summary>
    private string Text(string expr)
    {
        _ui.Run("__r = tostring(" + expr + ")");
        return (string)_ui.Global("__r")!;
    }

    [Fact]
    public void Lookups_walk_depth_first_with_hidden_objects_and_paths_find_grandchildren()
    {
        var panel = _ui.Rect("Panel", null, Vector2.Zero, new Vector2(400, 400), image: false);
        var a = _ui.Rect("A", panel.Transform, Vector2.Zero, new Vector2(10, 10), image: false);
        var deep = _ui.Rect("Title", a.Transform, Vector2.Zero, new Vector2(10, 10), image: false);
        deep.AddComponent<Label>().Text = "first";
        // The hidden Title sits under A, ahead of the visible Title that is a direct child of the
        // panel. A breadth-first search, or one that skips inactive objects, would return "second"
        // instead of "first".
        deep.SetActive(false);
        var later = _ui.Rect("Title", panel.Transform, Vector2.Zero, new Vector2(10, 10), image: false);
        later.AddComponent<Label>().Text = "second";
        _ui.SetGlobal("panel", panel);
        Assert.Equal("first", Text("Kelvane.UIUtility.FindText(panel.transform, 'Title').text"));
        Assert.Equal("A", Text("Kelvane.UIUtility.FindChildObject(panel.transform, 'A').sceneObject.name"));
        Assert.Equal("Title", Text("Kelvane.UIUtility.FindChildObject(panel.transform, 'A/Title').sceneObject.name"));
        // A nil parent and a child without the wanted component must both give nil without
        // logging, so the message count has to be the same after the two calls.
        int before = _ui.Host.Messages.Count;
        Assert.Equal("nil", Text("Kelvane.UIUtility.FindChildObject(nil, 'A/Title')"));
        Assert.Equal("nil", Text("Kelvane.UIUtility.FindImage(panel.transform, 'Title')"));
        Assert.Equal(before, _ui.Host.Messages.Count);
    }

    [Fact]
    public void AddClickEvent_adds_the_press_aware_button_and_a_pointer_click_calls_the_function()
    {
        var go = _ui.Rect("Buy", null, new Vector2(100, 0), new Vector2(200, 80));
        _ui.SetGlobal("go", go);
        _ui.Run("clicks = {} Kelvane.UIUtility.AddClickEvent(go, function(o, info) clicks[#clicks + 1] = o.name .. ':' .. info end, 'gold')");
        Assert.NotNull(go.GetComponent<MyButton>());
        _ui.Step();
        // The button is 200 wide and centred on x = 100, so this click lands in its middle. One
        // entry in clicks shows that the second click, at -300, called nothing.
        _ui.Click(LuaUIScene.Screen(100, 0));
        _ui.Click(LuaUIScene.Screen(-300, 0)); // outside
        Assert.Equal("Buy:gold", Text("table.concat(clicks, ',')"));
    }

    [Fact]
    public void AddClick_by_name_calls_the_global_function_and_missing_objects_are_logged()
    {
        var go = _ui.Rect("Shop", null, Vector2.Zero, new Vector2(200, 80));
        var child = _ui.Rect("Close", go.Transform, Vector2.Zero, new Vector2(50, 50));
        _ui.SetGlobal("go", go);
        // The handler is given as a name here and looked up as a Lua global. Of the four bindings
        // only the one on Close has an object to attach to; the other three must leave a log line
        // and let the snippet run on.
        _ui.Run("""
            hits = {}
            function OnShop(o, info) hits[#hits + 1] = o.name .. ':' .. tostring(info) end
            Kelvane.UIUtility.AddChildClick(go, 'Close', 'OnShop', 'x')
            Kelvane.UIUtility.AddClick(nil, 'OnShop', 'y')
            Kelvane.UIUtility.AddChildClick(go, 'Nope', 'OnShop', 'z')
            Kelvane.UIUtility.AddChildClickEvent(go, 'Nope', function() end, 'z')
            """);
        _ui.Step();
        // Close lies over the middle of Shop, and the listener was added to Close alone, so the
        // handler receives the child as its object and the entry reads "Close:x".
        _ui.Click(LuaUIScene.Screen(0, 0));
        Assert.Equal("Close:x", Text("table.concat(hits, ',')"));
        Assert.Contains(_ui.Host.Messages, m => m.Contains("Util AddClick go is nil..."));
        Assert.Contains(_ui.Host.Messages, m => m.Contains("Util AddClick can't find Nope"));
        Assert.Contains(_ui.Host.Messages, m => m.Contains("Util AddChildClickEvent go is nil... objName = Nope"));
        // run-time listeners go, the button keeps working
        _ui.Run("Kelvane.UIUtility.RemoveClick(go.transform:Find('Close').sceneObject)");
        _ui.Click(LuaUIScene.Screen(0, 0));
        // The list still holds its one earlier entry, so the click after RemoveClick reached no
        // Lua function although the Button component is still there.
        Assert.Equal("Close:x", Text("table.concat(hits, ',')"));
        Assert.NotNull(child.GetComponent<Button>());
    }

    [Fact]
    public void Value_bindings_pass_the_object_and_bind_twice_to_call_twice()
    {
        var go = _ui.Rect("Volume", null, Vector2.Zero, new Vector2(300, 40));
        go.AddComponent<Slider>();
        _ui.SetGlobal("go", go);
        // The same function is bound twice to the slider on purpose: bindings add up instead of
        // replacing each other. The toggle binding has no Toggle to work on and must only log.
        _ui.Run("""
            n = 0
            local f = function(o) n = n + 1; seen = o.name end
            Kelvane.UIUtility.AddSliderEvent(go, f)
            Kelvane.UIUtility.AddSliderEvent(go, f)
            Kelvane.UIUtility.AddToggleEvent(go, f)
            values = {}
            Kelvane.UIEvent.AddSliderOnValueChange(go.transform, function(v) values[#values + 1] = v end)
            """);
        Assert.Contains(_ui.Host.Messages, m => m.Contains("Util.AddToggleEvent toggleComp is null"));
        // press on the slider's right end: the value follows the pointer
        _ui.Click(LuaUIScene.Screen(149, 0));
        // One click changes the value once, and two bindings turn that into n = 2. The separate
        // UIEvent binding was made once, so values gets a single entry.
        Assert.Equal("2", Text("n"));
        Assert.Equal("Volume", Text("seen"));
        Assert.Equal("1", Text("#values"));
    }

    [Fact]
    public void UIEvent_failures_are_an_information_line_and_never_an_error()
    {
        var go = _ui.Rect("Plain", null, Vector2.Zero, new Vector2(10, 10));
        _ui.SetGlobal("go", go);
        int before = _ui.Host.Messages.Count;
        _ui.Run("Kelvane.UIEvent.SetScrollRectVerticalNormalizedPosition(go.transform, 0.5)");
        // Only the messages added by the call are kept, so a matching line from the scene's set-up
        // can't satisfy the check.
        var added = _ui.Host.Messages.Skip(before).ToList();
        Assert.Single(added, m => m.Contains("function SetScrollRectVerticalNormalizedPosition is error: "));
        _ui.Run("Kelvane.UIEvent.SetScrollRectHorizontalNormalizedPosition(nil, 0.5)");
        Assert.Contains(_ui.Host.Messages, m => m.Contains("function SetScrollRectHhorizontalNormalizedPosition is error: "));
    }

    [Fact]
    public void ObjectEventListener_forwards_the_life_cycle_and_parent_changes()
    {
        var go = _ui.Rect("Watched", null, Vector2.Zero, new Vector2(10, 10));
        var other = _ui.Rect("Other", null, Vector2.Zero, new Vector2(10, 10), image: false);
        _ui.SetGlobal("go", go);
        _ui.SetGlobal("other", other);
        // Handlers that fire once per event append to ev, which records their order. onUpdate goes
        // to its own counter, since its entries would make ev depend on the number of frames.
        _ui.Run("""
            ev = {}
            local function add(s) return function() ev[#ev + 1] = s end end
            local l = Kelvane.ObjectEventListener.Get(go)
            l.onStart = add('start')
            l.onUpdate = function(o) ups = (ups or 0) + 1 end
            l.onBeforeParentChanged = add('before')
            l.onParentChanged = add('after')
            l.onRectSizeChange = add('size')
            l.onUiGroupChanged = add('group')
            l.onDestroy = add('destroy')
            """);
        _ui.Step(3);
        Assert.Equal("start", Text("table.concat(ev, ',')"));
        Assert.True(int.Parse(Text("ups"), CultureInfo.InvariantCulture) >= 3);
        go.Transform.SetParent(other.Transform, false);
        ((UIRectangle)go.Transform).SizeDelta = new Vector2(20, 20);
        // The group is added to the new parent, not to the watched object, so the 'group' entry
        // shows that a change higher up reaches the listener. It relies on the SetParent call
        // above.
        other.AddComponent<CanvasGroup>().Alpha = 0.5f;
        _ui.Step();
        SceneObject.Destroy(go);
        _ui.Step();
        Assert.Equal("start,before,after,size,group,destroy", Text("table.concat(ev, ',')"));
    }

    [Fact]
    public void The_toolkit_components_are_found_by_their_short_names()
    {
        var go = _ui.Rect("Short", null, Vector2.Zero, new Vector2(100, 100));
        _ui.SetGlobal("go", go);
        _ui.Run("""
            Kelvane.UIUtility.AddClickEvent(go, function() end, '')
            b = go:GetComponent('Button')
            lv = go:AddComponent('ListView')
            """);
        // isPress belongs to the press-aware button, so reading it through b shows that the short
        // name 'Button' leads to that component.
        Assert.Equal("true", Text("b ~= nil and b.isPress == false"));
        Assert.Equal("true", Text("go:GetComponent('MyButton') ~= nil and lv.Count == 0"));
        Assert.NotNull(go.GetComponent<ListView>());
    }

    [Fact]
    public void A_destroyed_button_touched_from_Lua_raises_the_released_object_error()
    {
        var go = _ui.Rect("Gone", null, Vector2.Zero, new Vector2(10, 10));
        _ui.SetGlobal("go", go);
        // btn is fetched while the object is alive, so Lua keeps a reference to the component
        // beyond its destruction.
        _ui.Run("Kelvane.UIUtility.AddClickEvent(go, function() end, '') btn = go:GetComponent('Kelvane.MyButton')");
        SceneObject.Destroy(go);
        _ui.Step();
        // DoString reports its outcome as a value, which lets the test look at the error text.
        var r = _ui.Host.Manager.lua!.DoString("btn.isPress = true", "=test");
        Assert.False(r.Ok);
        Assert.Contains("released", r.Error);
    }
}
