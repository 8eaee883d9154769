using System.Numerics;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;
using Scripting;

namespace Kelvane;

/// <summary>
/// Ties a scene object (typically a UI panel) to the Lua module table named <see cref="luaScriptName"/>:
/// the object's life-cycle events call that table's "Awake" (with the object), "Start" and "OnDestroy",
/// and the scripts bind their functions to the object's buttons, sliders, toggles, input fields, scroll
/// areas, pointer presses, drags and drops. A module function M.F is looked up by its dotted name; a
/// missing one is logged and skipped.
/// </summary>
public class LuaBehaviour : View
{
    /// <summary>The Lua module table that receives the events; set on the object template by its author.</summary>
    public string luaScriptName = string.Empty;

    /// <summary>Free text carried for the scripts; the component does not read it.</summary>
    public string data = string.Empty;

    [NotCloned]
    private Dictionary<string, LuaFunction> _buttons = new(StringComparer.Ordinal);

    [NotCloned]
    private List<LuaFunction?> _scrollrects = new();

    [NotCloned]
    private Dictionary<SceneObject, LuaFunction> _poinsterDowns = new();

    [NotCloned]
    private Dictionary<SceneObject, LuaFunction> _poinsterUps = new();

    /// <summary>The click-type bindings by the bound object's name.</summary>
    public IReadOnlyDictionary<string, LuaFunction> Buttons => _buttons;

    /// <summary>The value-change bindings; released slots are none.</summary>
    public IReadOnlyList<LuaFunction?> ScrollRects => _scrollrects;

    public IReadOnlyDictionary<SceneObject, LuaFunction> PointerDowns => _poinsterDowns;

    public IReadOnlyDictionary<SceneObject, LuaFunction> PointerUps => _poinsterUps;

    protected override void OnCreated() => ScriptCalls.Module(luaScriptName, "Awake", SceneObject);

    protected override void OnStart() => ScriptCalls.Module(luaScriptName, "Start");

    protected override void OnDestroyed()
    {
        ScriptCalls.Module(luaScriptName, "OnDestroy");
        ClearClick();
        Log.Info("~" + SceneObject.Name + " was destroy!");
    }

    /// <summary>For button events bound on the template: the module's "OnClick" without arguments.</summary>
    public void OnClick() => ScriptCalls.Module(luaScriptName, "OnClick");

    /// <summary>The module's "OnClick" with the clicked object.</summary>
    public void OnClickEvent(SceneObject go) => ScriptCalls.Module(luaScriptName, "OnClick", go);

    /// <summary>For animation events: the module's "OnTweenAnimCall" with the message.</summary>
    public void OnTweenAnimCall(string msg) => ScriptCalls.Module(luaScriptName, "OnTweenAnimCall", msg);

    // ------------------------------------------------------------------ click-type bindings

    /// <summary>Calls <paramref name="luafunc"/>(go) on a click of the object's button (added when missing).</summary>
    public void AddClick(SceneObject? go, LuaFunction? luafunc)
    {
        if (go is null || luafunc is null)
        {
            return;
        }
        _buttons[go.Name] = luafunc;
        var button = go.GetComponent<Button>() ?? go.AddComponent<Button>();
        button.OnClick.AddListener(() => ScriptCalls.Call(luafunc, go));
    }

    /// <summary>Removes every click listener of the object's button and the binding under its name (the function is not released).</summary>
    public void RemoveClick(SceneObject? go)
    {
        var button = go?.GetComponent<Button>();
        if (go is null || button is null)
        {
            return;
        }
        button.OnClick.RemoveAllListeners();
        _buttons.Remove(go.Name);
    }

    /// <summary>Releases every click-type function; the listeners stay attached (and call nothing).</summary>
    public void ClearClick()
    {
        foreach (var f in _buttons.Values)
        {
            ScriptCalls.Release(f);
        }
        _buttons.Clear();
    }

    /// <summary>Calls <paramref name="luafunc"/>(slider) when the slider's value changes.</summary>
    public void AddSliderListener(Slider? go, LuaFunction? luafunc)
    {
        if (go is null || luafunc is null)
        {
            return;
        }
        _buttons[go.Name] = luafunc;
        go.OnValueChanged.AddListener(_ => ScriptCalls.Call(luafunc, go));
    }

    /// <summary>Calls <paramref name="luafunc"/>(toggle, isOn) when the toggle changes.</summary>
    public void AddToggleListener(Toggle? go, LuaFunction? luafunc)
    {
        if (go is null || luafunc is null)
        {
            return;
        }
        _buttons[go.Name] = luafunc;
        go.OnValueChanged.AddListener(isOn => ScriptCalls.Call(luafunc, go, isOn));
    }

    /// <summary>Calls <paramref name="luafunc"/>(go, text) when editing of the object's input field ends.</summary>
    public void AddInputFieldEndEditorListener(SceneObject? go, LuaFunction? luafunc)
    {
        var input = go?.GetComponent<InputField>();
        if (go is null || luafunc is null || input is null)
        {
            return;
        }
        _buttons[go.Name] = luafunc;
        input.OnEndEdit.AddListener(_ => ScriptCalls.Call(luafunc, go, input.Text));
    }

    // ------------------------------------------------------------------ value-change bindings

    /// <summary>Calls <paramref name="luafunc"/>(go, value) when the object's slider changes.</summary>
    public void AddSliderChange(SceneObject? go, LuaFunction? luafunc)
    {
        if (go is null)
        {
            return;
        }
        _scrollrects.Add(luafunc);
        go.GetComponent<Slider>()?.OnValueChanged.AddListener(v => ScriptCalls.Call(luafunc, go, v));
    }

    /// <summary>Calls <paramref name="luafunc"/>(go, normalised position) when the object's scroll area moves.</summary>
    public void AddValueChange(SceneObject? go, LuaFunction? luafunc)
    {
        if (go is null)
        {
            return;
        }
        _scrollrects.Add(luafunc);
        go.GetComponent<ScrollArea>()?.OnValueChanged.AddListener((Vector2 p) => ScriptCalls.Call(luafunc, go, p));
    }

    /// <summary>Releases every value-change function; the list keeps its length with empty slots.</summary>
    public void ClearValueChange()
    {
        for (int i = 0; i < _scrollrects.Count; i++)
        {
            ScriptCalls.Release(_scrollrects[i]);
            _scrollrects[i] = null;
        }
    }

    // ------------------------------------------------------------------ pointer bindings

    /// <summary>Calls <paramref name="luafunc"/>(go) on a pointer press on the object; the first registration wins.</summary>
    public void AddPointerDown(SceneObject? go, LuaFunction? luafunc)
    {
        if (go is null || luafunc is null || _poinsterDowns.ContainsKey(go))
        {
            return;
        }
        _poinsterDowns[go] = luafunc;
        EventTriggerListener.Get(go).onDown = o => ScriptCalls.Call(luafunc, o);
    }

    /// <summary>Calls <paramref name="luafunc"/>(go) when a press on the object is released; the first registration wins.</summary>
    public void AddPointerUp(SceneObject? go, LuaFunction? luafunc)
    {
        if (go is null || luafunc is null || _poinsterUps.ContainsKey(go))
        {
            return;
        }
        _poinsterUps[go] = luafunc;
        EventTriggerListener.Get(go).onUp = o => ScriptCalls.Call(luafunc, o);
    }

    // ------------------------------------------------------------------ drag and drop

    /// <summary>Adds another drop target to the object: a drop calls <paramref name="luafunc"/>(obj, data).</summary>
    public void AddDrop(SceneObject? obj, LuaFunction? luafunc)
    {
        if (obj is null)
        {
            return;
        }
        var drop = obj.AddComponent<DropBehaviour>();
        drop.SetGO(obj);
        drop.SetDrop(luafunc);
    }

    public void AddDrag(SceneObject? obj, LuaFunction? luafunc) => Drag(obj)?.SetDrag(luafunc);

    /// <summary>As <see cref="AddDrag(SceneObject?, LuaFunction?)"/>, and the object follows the pointer on the canvas found at <paramref name="panel"/>.</summary>
    public void AddDrag(SceneObject? obj, LuaFunction? luafunc, string panel)
    {
        var drag = Drag(obj);
        if (drag is null)
        {
            return;
        }
        drag.SetDrag(luafunc);
        drag.SetCanvas(panel);
    }

    public void AddBeginDrag(SceneObject? obj, LuaFunction? luafunc) => Drag(obj)?.SetBeginDrag(luafunc);

    /// <summary>As <see cref="AddBeginDrag(SceneObject?, LuaFunction?)"/>, and switches the grid hand-over on (the flag is not consulted).</summary>
    public void AddBeginDrag(SceneObject? obj, LuaFunction? luafunc, bool isTrue, ScrollArea? scroll)
    {
        var drag = Drag(obj);
        if (drag is null)
        {
            return;
        }
        drag.SetBeginDrag(luafunc);
        drag.SetMask(true, scroll);
    }

    public void AddEndDrag(SceneObject? obj, LuaFunction? luafunc) => Drag(obj)?.SetEndDrag(luafunc);

    private static DragBehaviour? Drag(SceneObject? obj)
    {
        if (obj is null)
        {
            return null;
        }
        var drag = obj.GetComponent<DragBehaviour>() ?? obj.AddComponent<DragBehaviour>();
        drag.SetGO(obj);
        return drag;
    }
}
