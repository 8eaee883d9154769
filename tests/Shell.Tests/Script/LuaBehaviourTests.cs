/*
 * Runs LuaBehaviour panels in a live UI scene and checks which Lua functions are called, in what
 * order and with what arguments. Most tests load the Lua text in Module, start a panel, publish
 * scene objects as Lua globals, bind handlers from Lua and then simulate clicks or drags. The
 * handlers append to the global calls table, which Calls joins into one string to compare. Module
 * has to run before the panel is created, because Awake is called during creation.
 */
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Script;

[Collection(ShellStatics.Name)]
public sealed class LuaBehaviourTests : IDisposable
{
    private readonly LuaUIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// log is local to this chunk, so record exposes it to chunks run later. It looks up the global
    /// calls each time, so a test can empty the record with calls = {} and later events land in the
    /// new table. OnDestroy writes the number of entries made before it, which fixes its place in
    /// the order, and a nil object in OnClick shows as "-".
    /// </summary>
    private const string Module = """
        calls = {}
        local function log(s) calls[#calls + 1] = s end
        Panel = {}
        function Panel.Awake(go) log('Awake ' .. go.name) end
        function Panel.Start() log('Start') end
        function Panel.OnClick(go) log('OnClick ' .. (go and go.name or '-')) end
        function Panel.OnTweenAnimCall(msg) log('Tween ' .. msg) end
        function Panel.OnDestroy() log('OnDestroy ' .. tostring(#calls)) end
        function record(s) log(s) end
        """;

    /// <summary>
    /// Lua joins the entries and hands the text over in the global callText. Reading doesn't clear
    /// the record, so repeated checks see it grow; an empty record gives an empty string.
    /// </summary>
    private string Calls()
    {
        _ui.Run("callText = table.concat(calls, ',')");
        return (string)_ui.Global("callText")!;
    }

    /// <summary>
    /// The script name is set on a template first, because Awake runs while the copy is being made
    /// and needs the name to find its module. Awake has therefore run when this returns, while
    /// Start waits for the next step.
    /// </summary>
    private LuaBehaviour Panel(string name = "Panel", string module = "Panel")
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<UIRectangle>();
        template.AddComponent<LuaBehaviour>().luaScriptName = module;
        var panel = SceneObject.Instantiate(template, _ui.Root);
        panel.Name = name;
        return panel.GetComponent<LuaBehaviour>()!;
    }

    /// <summary>A panel whose "Awake" and "Start" have run, with the call record emptied.</summary>
    private LuaBehaviour StartedPanel()
    {
        var behaviour = Panel();
        // Start runs in this step. Emptying the record before it would leave "Start" at the head
        // of the test's own comparisons.
        _ui.Step();
        _ui.Run("calls = {}");
        return behaviour;
    }

    [Fact]
    public void The_life_cycle_events_reach_the_module_and_OnDestroy_comes_before_the_release()
    {
        _ui.Run(Module);
        var behaviour = Panel();
        Assert.Equal("Awake Panel", Calls());
        _ui.Step();
        Assert.Equal("Awake Panel,Start", Calls());

        // OnClick passes no object, so the module logs "-"; OnClickEvent passes on the object it
        // is given.
        behaviour.OnClick();
        behaviour.OnClickEvent(behaviour.SceneObject);
        behaviour.OnTweenAnimCall("hit");
        Assert.Equal("Awake Panel,Start,OnClick -,OnClick Panel,Tween hit", Calls());

        // Destroy takes effect in the step. "OnDestroy 5" counts Awake, Start, two clicks and the
        // tween, so the module was still callable after all of them.
        SceneObject.Destroy(behaviour.SceneObject);
        _ui.Step();
        Assert.Equal("Awake Panel,Start,OnClick -,OnClick Panel,Tween hit,OnDestroy 5", Calls());
        Assert.Contains("~Panel was destroy!", _ui.Host.Messages);
    }

    [Fact]
    public void OnDestroy_sees_the_click_functions_still_bound()
    {
        _ui.Run(Module);
        var behaviour = StartedPanel();
        var button = _ui.Rect("Ok", behaviour.Transform, Vector2.Zero, new Vector2(100, 50));
        _ui.SetGlobal("panel", behaviour);
        _ui.SetGlobal("button", button);
        _ui.Run("""
            local f = function() record('clicked') end
            panel:AddClick(button, f)
            function Panel.OnDestroy() aliveAtDestroy = Kelvane.LuaHelper.GetLuaManager() ~= nil end
            """);
        var bound = Assert.Single(behaviour.Buttons).Value;
        Assert.True(bound.IsAlive);
        bool aliveDuringDestroy = false;
        // The state has to be read from inside OnDestroy: after the step the function is already
        // released, and a check there could not tell whether that happened before or after the
        // script's handler.
        _ui.Host.Manager.lua!.RegisterFunction("probe", _ =>
        {
            aliveDuringDestroy = bound.IsAlive;
            return 0;
        });
        // Replaces the handler set above after the panel has started. This one runs because the
        // module function is looked up when the event fires, not kept from Awake.
        _ui.Run("function Panel.OnDestroy() probe() end");
        SceneObject.Destroy(behaviour.SceneObject);
        _ui.Step();
        Assert.True(aliveDuringDestroy);
        Assert.False(bound.IsAlive);
    }

    /// <summary>
    /// Module isn't run here, so the lookup fails twice: for Awake while the panel is created and
    /// for Start in the step. Each failure logs the full function name and throws nothing into the
    /// test.
    /// </summary>
    [Fact]
    public void A_missing_module_function_is_logged_and_skipped()
    {
        var behaviour = Panel("Lonely", "NoSuchModule");
        _ui.Step();
        Assert.Contains("LuaManager CallFunction func is null funcName = NoSuchModule.Awake", _ui.Host.Messages);
        Assert.Contains(_ui.Host.Messages, m => m.Contains("NoSuchModule.Start", StringComparison.Ordinal));
        Assert.NotNull(behaviour);
    }

    [Fact]
    public void Clicks_call_the_bound_functions_and_shared_names_share_one_entry()
    {
        _ui.Run(Module);
        var behaviour = StartedPanel();
        var a = _ui.Rect("Same", behaviour.Transform, new Vector2(-300, 0), new Vector2(100, 50));
        var b = _ui.Rect("Same", behaviour.Transform, new Vector2(300, 0), new Vector2(100, 50));
        _ui.SetGlobal("panel", behaviour);
        _ui.SetGlobal("a", a);
        _ui.SetGlobal("b", b);
        // Each AddClick with an object and a function adds a listener to that object's button, but
        // Buttons is keyed by object name. Both objects are called "Same", so three listeners
        // leave one entry. The two calls with a nil argument add nothing.
        _ui.Run("""
            panel:AddClick(a, function(go) record('first ' .. go.name) end)
            panel:AddClick(a, function(go) record('second ' .. go.name) end)
            panel:AddClick(b, function(go) record('b') end)
            panel:AddClick(nil, function() end)
            panel:AddClick(a, nil)
            calls = {}
            """);
        Assert.Single(behaviour.Buttons);

        _ui.Click(LuaUIScene.Screen(-300, 0));
        Assert.Equal("first Same,second Same", Calls());
        _ui.Click(LuaUIScene.Screen(300, 0));
        Assert.Equal("first Same,second Same,b", Calls());

        // removing by one object removes the shared entry; the other button keeps its listener
        var entry = behaviour.Buttons["Same"];
        behaviour.RemoveClick(b);
        Assert.Empty(behaviour.Buttons);
        // RemoveClick takes the function out of the table without releasing it, unlike ClearClick
        // below.
        Assert.True(entry.IsAlive);
        _ui.Run("calls = {}");
        _ui.Click(LuaUIScene.Screen(300, 0));
        _ui.Click(LuaUIScene.Screen(-300, 0));
        Assert.Equal("first Same,second Same", Calls());

        // ClearClick releases what is bound; the listeners stay but call nothing released
        _ui.Run("panel:AddClick(a, function() record('third') end) calls = {}");
        // The table was empty before this bind, so the entry is the function just added. The first
        // two are no longer in the table, so ClearClick doesn't release them and they still answer
        // the click, while the third stays silent.
        var third = behaviour.Buttons["Same"];
        behaviour.ClearClick();
        Assert.False(third.IsAlive);
        _ui.Click(LuaUIScene.Screen(-300, 0));
        Assert.Equal("first Same,second Same", Calls());
    }

    /// <summary>
    /// A second AddPointerDown on the same object is ignored, where a second AddClick would add
    /// another listener: only down1 is recorded and PointerDowns keeps one entry. The up handler
    /// must not run until the button is released, hence the check between the two mouse calls.
    /// </summary>
    [Fact]
    public void Pointer_down_keeps_the_first_function_and_pointer_up_fires_on_release()
    {
        _ui.Run(Module);
        var behaviour = StartedPanel();
        var pad = _ui.Rect("Pad", behaviour.Transform, Vector2.Zero, new Vector2(200, 200));
        _ui.SetGlobal("panel", behaviour);
        _ui.SetGlobal("pad", pad);
        _ui.Run("""
            panel:AddPointerDown(pad, function(go) record('down1 ' .. go.name) end)
            panel:AddPointerDown(pad, function(go) record('down2') end)
            panel:AddPointerUp(pad, function(go) record('up') end)
            calls = {}
            """);
        _ui.MouseDown(LuaUIScene.Screen(0, 0));
        Assert.Equal("down1 Pad", Calls());
        _ui.MouseUp(LuaUIScene.Screen(0, 0));
        Assert.Equal("down1 Pad,up", Calls());
        Assert.Single(behaviour.PointerDowns);
        Assert.NotNull(pad.GetComponent<EventTriggerListener>());
    }

    [Fact]
    public void Value_listeners_pass_what_each_kind_promises()
    {
        _ui.Run(Module);
        var behaviour = StartedPanel();
        var sliderObj = _ui.Rect("Volume", behaviour.Transform, Vector2.Zero, new Vector2(200, 20));
        var slider = sliderObj.AddComponent<Slider>();
        var toggleObj = _ui.Rect("Music", behaviour.Transform, new Vector2(0, 100), new Vector2(40, 40));
        var toggle = toggleObj.AddComponent<Toggle>();
        var inputObj = _ui.Rect("Name", behaviour.Transform, new Vector2(0, -100), new Vector2(200, 40));
        var input = inputObj.AddComponent<InputField>();
        var plain = _ui.Rect("Plain", behaviour.Transform, new Vector2(0, 200), new Vector2(20, 20));
        _ui.SetGlobal("panel", behaviour);
        _ui.SetGlobal("slider", slider);
        _ui.SetGlobal("sliderObj", sliderObj);
        _ui.SetGlobal("toggle", toggle);
        _ui.SetGlobal("inputObj", inputObj);
        _ui.SetGlobal("plain", plain);
        // The kinds differ in what they pass. AddSliderListener gives the slider but no value, so
        // v prints as nil; AddSliderChange gives the object and the value; the toggle gives its
        // new state. The end-edit handler gets the object and a text, and on "plain", which has no
        // InputField, nothing is bound.
        _ui.Run("""
            panel:AddSliderListener(slider, function(s, v) record('slider ' .. s.name .. ' ' .. tostring(v)) end)
            panel:AddToggleListener(toggle, function(t, on) record('toggle ' .. tostring(on)) end)
            panel:AddInputFieldEndEditorListener(inputObj, function(go, text) record('input ' .. go.name .. ' ' .. text) end)
            panel:AddInputFieldEndEditorListener(plain, function() record('never') end)
            panel:AddSliderChange(sliderObj, function(go, v) record('change ' .. go.name .. ' ' .. string.format('%.1f', v)) end)
            calls = {}
            """);
        slider.Value = 0.5f;
        toggle.IsOn = !toggle.IsOn;
        input.Text = "fish";
        // The handler reports the field's current text, "fish", not the argument the event was
        // raised with.
        input.OnEndEdit.Invoke("ignored");
        Assert.Equal("slider Volume nil,change Volume 0.5,toggle " + (toggle.IsOn ? "true" : "false") + ",input Name fish", Calls());
        // Slider, toggle and input listeners share the Buttons table, which makes three. The
        // slider change handler is kept in ScrollRects instead.
        Assert.Equal(3, behaviour.Buttons.Count);

        Assert.Single(behaviour.ScrollRects);
        // ClearValueChange empties the slot but leaves it in the list, so the count stays at one
        // with a null inside; code that walks ScrollRects has to expect nulls. The slider listener
        // lives in Buttons and still fires afterwards.
        behaviour.ClearValueChange();
        Assert.Single(behaviour.ScrollRects);
        Assert.Null(behaviour.ScrollRects[0]);
        _ui.Run("calls = {}");
        slider.Value = 0.25f;
        Assert.Equal("slider Volume nil", Calls());
    }

    [Fact]
    public void Drops_call_with_the_object_and_the_event_data()
    {
        _ui.Run(Module);
        var behaviour = StartedPanel();
        var source = _ui.Rect("Card", behaviour.Transform, new Vector2(-300, 0), new Vector2(100, 100));
        var target = _ui.Rect("Slot", behaviour.Transform, new Vector2(300, 0), new Vector2(150, 150));
        _ui.SetGlobal("panel", behaviour);
        _ui.SetGlobal("source", source);
        _ui.SetGlobal("target", target);
        // The drag handler only sets a flag, as the number of drag events depends on how the
        // movement is split up. The drop handler gets the target as its object and finds the
        // dragged one in data.pointerDrag.
        _ui.Run("""
            source:AddComponent('Engine.UI.CanvasGroup')
            panel:AddBeginDrag(source, function(go, data) record('begin ' .. go.name) end)
            panel:AddDrag(source, function(go, data) dragged = true end)
            panel:AddEndDrag(source, function(go, data) record('end') end)
            panel:AddDrop(target, function(go, data) record('drop ' .. go.name .. ' ' .. data.pointerDrag.name) end)
            panel:AddDrop(nil, function() end)
            calls = {}
            """);
        _ui.Drag(LuaUIScene.Screen(-300, 0), LuaUIScene.Screen(300, 0));
        // The drop is reported before the end of the drag, so a script can still rely on its drag
        // state when the drop handler runs.
        Assert.Equal("begin Card,drop Slot Card,end", Calls());
        Assert.Equal(true, _ui.Global("dragged"));
        // Raycasts must be on again after the drag, or the card could not be picked up a second
        // time.
        Assert.True(source.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.Single(target.GetComponents<DropBehaviour>());
    }

    /// <summary>Scroll/Viewport/Content/Grid/Cell/Item: an item two levels below a "Grid" in a scroll area.</summary>
    private (ScrollArea Scroll, SceneObject Item, UIRectangle Content) Grid(LuaBehaviour behaviour)
    {
        var scrollObj = _ui.Rect("Scroll", behaviour.Transform, Vector2.Zero, new Vector2(800, 400));
        var scroll = scrollObj.AddComponent<ScrollArea>();
        var viewport = _ui.Rect("Viewport", scrollObj.Transform, Vector2.Zero, new Vector2(800, 400));
        var content = _ui.Rect("Content", viewport.Transform, Vector2.Zero, new Vector2(2400, 400), image: false);
        var grid = _ui.Rect("Grid", content.Transform, Vector2.Zero, new Vector2(2400, 400), image: false);
        var cell = _ui.Rect("Cell", grid.Transform, Vector2.Zero, new Vector2(200, 200), image: false);
        var item = _ui.Rect("Item", cell.Transform, Vector2.Zero, new Vector2(200, 200));
        scroll.Viewport = (UIRectangle)viewport.Transform;
        scroll.Content = (UIRectangle)content.Transform;
        // With only horizontal scrolling and no inertia, the content moves just while it is
        // dragged, so its position can be compared as soon as the drag ends. Content 2400 wide in
        // a viewport of 800 leaves plenty of travel.
        scroll.Vertical = false;
        scroll.Inertia = false;
        return (scroll, item, (UIRectangle)content.Transform);
    }

    [Fact]
    public void A_mostly_horizontal_hand_over_drag_scrolls_the_grid_and_never_drags_the_item()
    {
        _ui.Run(Module);
        // The hand-over calls this global function by its fixed name; no binding below mentions
        // it.
        _ui.Run("TeamPanel = { ScrollDragCall = function() record('handover') end }");
        var behaviour = StartedPanel();
        var (scroll, item, content) = Grid(behaviour);
        _ui.SetGlobal("panel", behaviour);
        _ui.SetGlobal("item", item);
        _ui.SetGlobal("scroll", scroll);
        // Passing the scroll area as the last argument asks for hand-over mode, which takes hold
        // here because the item sits below "Grid".
        _ui.Run("""
            panel:AddBeginDrag(item, function() record('begin') end, false, scroll)
            panel:AddDrag(item, function() record('drag') end)
            panel:AddEndDrag(item, function() record('end') end)
            calls = {}
            """);
        var drag = item.GetComponent<DragBehaviour>()!;
        Assert.True(drag.needPanDing);
        var before = content.AnchoredPosition;

        _ui.Drag(LuaUIScene.Screen(0, 0), LuaUIScene.Screen(-200, 10));

        // The pointer moves 200 across and 10 along the other axis, so the horizontal part wins
        // and checkMask becomes 1. The scroll area then takes the movement: the script sees the
        // begin and the end, but neither a drag nor the hand-over call.
        Assert.Equal("begin,end", Calls());
        Assert.True(drag.mask);
        Assert.Equal(1, drag.checkMask);
        Assert.True(content.AnchoredPosition.X < before.X - 100, $"content {before} -> {content.AnchoredPosition}");
        // The scroll area must be told of the end as well, or it would still count as being
        // dragged.
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void A_mostly_vertical_hand_over_drag_tells_the_script_once_and_drags_the_item()
    {
        _ui.Run(Module);
        _ui.Run("TeamPanel = { ScrollDragCall = function() record('handover') end }");
        var behaviour = StartedPanel();
        var (scroll, item, content) = Grid(behaviour);
        _ui.SetGlobal("panel", behaviour);
        _ui.SetGlobal("item", item);
        _ui.SetGlobal("scroll", scroll);
        _ui.Run("""
            panel:AddBeginDrag(item, function() record('begin') end, true, scroll)
            panel:AddDrag(item, function() record('drag') end)
            calls = {}
            """);
        var before = content.AnchoredPosition;

        // With 10 across and 200 along the other axis the vertical part wins, and checkMask
        // becomes 2. Four steps spread the movement over several events, which is what makes
        // "once" worth checking.
        _ui.Drag(LuaUIScene.Screen(0, 0), LuaUIScene.Screen(10, 200), steps: 4);

        // Counts only the hand-over entries, so the test doesn't depend on how many drag entries
        // the steps produce.
        _ui.Run("n = 0 for _, c in ipairs(calls) do if c == 'handover' then n = n + 1 end end");
        Assert.Equal(1L, _ui.Global("n"));
        // The script hears of the hand-over before its first drag call, and the content doesn't
        // move at all.
        Assert.StartsWith("begin,handover,drag", Calls(), StringComparison.Ordinal);
        Assert.Equal(2, item.GetComponent<DragBehaviour>()!.checkMask);
        Assert.Equal(before, content.AnchoredPosition);
    }

    [Fact]
    public void Outside_a_grid_the_hand_over_mode_stays_off_and_the_item_follows_the_canvas()
    {
        _ui.Run(Module);
        var behaviour = StartedPanel();
        var item = _ui.Rect("Free", behaviour.Transform, Vector2.Zero, new Vector2(100, 100));
        var scrollObj = _ui.Rect("Scroll", behaviour.Transform, new Vector2(0, 300), new Vector2(100, 100));
        _ui.SetGlobal("panel", behaviour);
        _ui.SetGlobal("item", item);
        _ui.SetGlobal("scroll", scrollObj.AddComponent<ScrollArea>());
        // A scroll area is passed, but the item has no "Grid" above it, so mask stays false and
        // the sideways drag goes to the script instead of scrolling. The Lua handler only records;
        // the item moves because AddDrag was given 'Canvas'.
        _ui.Run("""
            panel:AddBeginDrag(item, function() record('begin') end, false, scroll)
            panel:AddDrag(item, function(go, data) record('drag') end, 'Canvas')
            calls = {}
            """);
        var start = item.Transform.Position;
        _ui.Drag(LuaUIScene.Screen(0, 0), LuaUIScene.Screen(150, 0));
        var drag = item.GetComponent<DragBehaviour>()!;
        Assert.False(drag.mask);
        Assert.StartsWith("begin,drag", Calls(), StringComparison.Ordinal);
        Assert.NotEqual(start, item.Transform.Position);
    }

    /// <summary>
    /// Covers a null object, a null function and an object without the expected component. None of
    /// these calls may throw, leave a table entry or add a Button or EventTriggerListener to
    /// "plain". The log is checked too, since an error could be logged rather than thrown.
    /// </summary>
    [Fact]
    public void Binding_operations_with_missing_objects_do_nothing()
    {
        _ui.Run(Module);
        var behaviour = StartedPanel();
        var plain = _ui.Rect("Plain", behaviour.Transform, Vector2.Zero, new Vector2(10, 10), image: false);
        behaviour.AddClick(null, null);
        behaviour.RemoveClick(null);
        behaviour.RemoveClick(plain);
        behaviour.AddSliderListener(null, null);
        behaviour.AddToggleListener(null, null);
        behaviour.AddInputFieldEndEditorListener(plain, null);
        behaviour.AddSliderChange(null, null);
        behaviour.AddValueChange(null, null);
        behaviour.AddPointerDown(null, null);
        behaviour.AddPointerUp(plain, null);
        behaviour.AddDrop(null, null);
        behaviour.AddDrag(null, null);
        behaviour.AddDrag(null, null, "Canvas");
        behaviour.AddBeginDrag(null, null, true, null);
        behaviour.AddEndDrag(null, null);
        Assert.Empty(behaviour.Buttons);
        Assert.Empty(behaviour.ScrollRects);
        Assert.Empty(behaviour.PointerDowns);
        Assert.Empty(behaviour.PointerUps);
        Assert.Null(plain.GetComponent<Button>());
        Assert.Null(plain.GetComponent<EventTriggerListener>());
        Assert.DoesNotContain(_ui.Host.Shell.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void Drag_and_drop_components_release_their_functions_when_destroyed()
    {
        _ui.Run(Module);
        var behaviour = StartedPanel();
        var item = _ui.Rect("Item", behaviour.Transform, Vector2.Zero, new Vector2(100, 100));
        _ui.SetGlobal("panel", behaviour);
        _ui.SetGlobal("item", item);
        // These functions are held by components on the item, not in the panel's tables, so
        // destroying the item alone has to release them while the panel lives on. AddDrag is
        // called twice to cover binding again.
        _ui.Run("panel:AddDrag(item, function() end) panel:AddDrop(item, function() end) panel:AddDrag(item, function() end)");
        var drag = item.GetComponent<DragBehaviour>()!;
        var drop = item.GetComponent<DropBehaviour>()!;
        // Both functions are fetched before the destroy, so that their state can still be asked
        // for once the components are gone.
        var dragFunc = drag.dragFunc!;
        var dropFunc = drop.dropFunc!;
        SceneObject.Destroy(item);
        _ui.Step();
        Assert.False(dragFunc.IsAlive);
        Assert.False(dropFunc.IsAlive);
    }
}
