/*
 * Puts its own channels between the input events and the script functions. The base OnClick runs
 * OnClickHandler, which passes the click to onClickNew unless isPress is set; press, release and
 * long press arrive from RepeatButton components added on registration. Script functions
 * registered by reference are collected in _held and given back by Release or on destruction.
 * Child colours are recorded once at creation and put back when the button returns to its normal
 * state.
 */
using Engine;
using Engine.Scene;
using Engine.UI;
using Scripting;

namespace Kelvane;

/// <summary>
/// A button with press, release and long-press events on top of the click. A press or long press marks the
/// button pressed so the click that ends it is swallowed. With <see cref="changeChildColor"/> the child texts
/// and images take the disabled colour while the button is disabled and get their own colours back after.
/// </summary>
public class MyButton : Button
{
    /// <summary>
    /// Set by a press or long press and cleared by the next click or release; while set, a click
    /// does not reach onClickNew.
    /// </summary>
    public bool isPress;
    public bool changeChildColor;
    /// <summary>
    /// When true, the Add methods attach no RepeatButton and only add the script listener.
    /// </summary>
    public bool has_longPress;

    public EventChannel onLongPress = new();
    public EventChannel onPress = new();
    public EventChannel onRelease = new();
    public EventChannel onClickNew = new();

    /// <summary>
    /// Colours as they stood at creation, by transform. Children added later have no entry and are
    /// not restored.
    /// </summary>
    [NotCloned]
    public Dictionary<Transform, Color> nomalColors = new();

    /// <summary>
    /// One entry per registration, so a function registered twice is also released twice.
    /// </summary>
    [NotCloned]
    private readonly List<LuaFunction> _held = new();

    /// <summary>
    /// Guards the click handler: attached twice, it would swallow the first call after a press and
    /// let the second through.
    /// </summary>
    [NotCloned]
    private bool _listening;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Inactive children are included, so those shown later can be restored too.
        foreach (var g in SceneObject.GetComponentsInChildren<Graphic>(true))
        {
            if (g is Label or Image)
            {
                nomalColors[g.Transform] = g.Color;
            }
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        Listen();
    }

    private void Listen()
    {
        if (!_listening)
        {
            _listening = true;
            OnClick.AddListener(OnClickHandler);
        }
    }

    private void OnClickHandler()
    {
        if (isPress)
        {
            // Only one click is swallowed; the next one counts again.
            isPress = false;
            return;
        }
        onClickNew.Invoke();
    }

    private void OnPressHandler()
    {
        // Marked before the listeners run, so they already see the button as pressed.
        isPress = true;
        onPress.Invoke();
    }

    private void OnReleaseHandler()
    {
        // Clears the mark even when no click follows, so it cannot swallow a later click.
        isPress = false;
        onRelease.Invoke();
    }

    private void OnLongPressHandler()
    {
        isPress = true;
        onLongPress.Invoke();
    }

    private LuaFunction? Hold(LuaFunction? f)
    {
        // A null function is not recorded, as there is nothing to give back.
        if (f is not null)
        {
            _held.Add(f);
        }
        return f;
    }

    /// <summary>On click: the global script function <paramref name="functionName"/>(button object, user info).</summary>
    public void AddClickEvent(string functionName, string? userInfo)
    {
        // Scripts may register before OnStart has run, so the handler is attached here if needed.
        Listen();
        // The function is named anew at each click and no reference is held, so nothing needs
        // releasing.
        onClickNew.AddListener(() => UIUtility.CallByName(functionName, SceneObject, userInfo));
    }

    public void AddClickEvent(LuaFunction? luafunc, string? userinfo)
    {
        Listen();
        Hold(luafunc);
        onClickNew.AddListener(() => ScriptCalls.Call(luafunc, SceneObject, userinfo));
    }

    public void AddPressEvent(LuaFunction? luafunc, string? userinfo)
    {
        if (!has_longPress)
        {
            // A press comes from onClickDown; the onPress of RepeatButton drives the long press
            // instead.
            SceneObject.AddComponent<RepeatButton>().onClickDown.AddListener(OnPressHandler);
        }
        Hold(luafunc);
        onPress.AddListener(() => ScriptCalls.Call(luafunc, SceneObject, userinfo));
    }

    public void AddReleaseEvent(LuaFunction? luafunc, string? userinfo)
    {
        if (!has_longPress)
        {
            SceneObject.AddComponent<RepeatButton>().onRelease.AddListener(OnReleaseHandler);
        }
        Hold(luafunc);
        onRelease.AddListener(() => ScriptCalls.Call(luafunc, SceneObject, userinfo));
    }

    public void AddLongPressEvent(string functionName, string? userInfo, float interval)
    {
        AddLongPressRepeat(interval);
        onLongPress.AddListener(() => UIUtility.CallByName(functionName, SceneObject, userInfo));
    }

    public void AddLongPressEvent(LuaFunction? luafunc, string? userinfo, float interval)
    {
        AddLongPressRepeat(interval);
        Hold(luafunc);
        onLongPress.AddListener(() => ScriptCalls.Call(luafunc, SceneObject, userinfo));
    }

    private void AddLongPressRepeat(float interval)
    {
        if (!has_longPress)
        {
            var repeat = SceneObject.AddComponent<RepeatButton>();
            // The interval belongs to the RepeatButton added by this call.
            repeat.interval = interval;
            repeat.onPress.AddListener(OnLongPressHandler);
        }
    }

    /// <summary>Removes the script listeners of the button's own events and gives their functions back.</summary>
    public void Release()
    {
        RemoveScriptListeners();
    }

    /// <summary>After the base click's run-time listeners were cleared: the click listeners go, the button's own handler comes back.</summary>
    internal void ResetClick()
    {
        onClickNew.RemoveAllListeners();
        // _listening is still true although the handler was cleared, so Listen would do nothing;
        // it is attached directly. Held functions stay in _held until Release or destruction.
        if (_listening)
        {
            OnClick.AddListener(OnClickHandler);
        }
    }

    internal void RemoveScriptListeners()
    {
        // Listeners go before their functions are released, so no channel can still call a
        // released one. The button's own handlers on OnClick and RepeatButton stay, so clicks can
        // be registered again.
        onClickNew.RemoveAllListeners();
        onPress.RemoveAllListeners();
        onRelease.RemoveAllListeners();
        onLongPress.RemoveAllListeners();
        foreach (var f in _held)
        {
            ScriptCalls.Release(f);
        }
        _held.Clear();
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        if (changeChildColor && Transition == SelectableTransition.ColorTint)
        {
            // Only the disabled and normal states touch the children; in other states they keep
            // the colour they have.
            if (state == SelectionState.Disabled)
            {
                foreach (var g in SceneObject.GetComponentsInChildren<Graphic>(false))
                {
                    if (g is Label or Image)
                    {
                        g.Color = Colors.DisabledColor;
                    }
                }
            }
            else if (state == SelectionState.Normal)
            {
                // Only active children are visited. A colour set by other code after creation is
                // overwritten with the recorded one.
                foreach (var g in SceneObject.GetComponentsInChildren<Graphic>(false))
                {
                    if ((g is Label or Image) && nomalColors.TryGetValue(g.Transform, out var c))
                    {
                        g.Color = c;
                    }
                }
            }
        }
        base.DoStateTransition(state, instant);
    }

    protected override void OnDestroyed()
    {
        OnClick.RemoveListener(OnClickHandler);
        if (has_longPress)
        {
            GetComponent<RepeatButton>()?.onPress.RemoveListener(OnLongPressHandler);
        }
        // Gives back what Release has not; Release empties the list, so nothing is released twice.
        foreach (var f in _held)
        {
            ScriptCalls.Release(f);
        }
        _held.Clear();
        base.OnDestroyed();
    }
}
