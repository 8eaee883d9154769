/*
 * Gives scripts static helpers to find UI elements, move transforms, scale particles and bind
 * functions to UI events. Most binding methods check the object, get or add the component that
 * raises the event, and hand the function over. Ownership runs through all of them: a LuaFunction
 * received here is either released on a failed check, held for the object's life through
 * ScriptFunctions, or passed to a component such as MyButton or DragBehaviour. A new early return
 * must therefore release the function as well. Handlers given by name are resolved through the Lua
 * manager only when the click happens.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;
using Scripting;

namespace Kelvane;

/// <summary>
/// The scripts' static UI toolkit: find elements below a panel, move transforms, and bind script functions to
/// clicks, presses, value changes and drags. Every binding checks its object first, logs the failure and
/// binds nothing when it is missing; lookups return none instead of failing.
/// </summary>
public static class UIUtility
{
    // ------------------------------------------------------------------ positioning

    public static void SetTransformOffset(Transform t, Vector3 offset) => t.Position += offset;

    /// <summary>
    /// The present position of t is overwritten, not added to; only r and the offset count. The
    /// offset is in world space.
    /// </summary>
    public static void SetTransformRelativeOffset(Transform t, Transform r, Vector3 offset) => t.Position = r.Position + offset;

    /// <summary>
    /// Unlike the world-space version above, the offset is applied in the space of t's parent, so
    /// the parent's rotation and scale affect it.
    /// </summary>
    public static void SetTransformRelativeLocalOffset(Transform t, Transform r, Vector3 offset)
    {
        // This must come first: it places t on r, and the next line then shifts it from there. In
        // the other order the offset would be overwritten.
        t.Position = r.Position;
        t.LocalPosition += offset;
    }

    public static void SetLocalPositionOffset(Transform t, Vector3 offset) => t.LocalPosition += offset;

    /// <summary>
    /// Returns the existing component when there is one, so repeated calls give the same instance.
    /// </summary>
    public static Component? GetOrAddComponent(Transform? t, Type? compType)
    {
        // A type that does not derive from Component is refused with null before it can reach
        // AddComponent.
        if (t is null || compType is null || !typeof(Component).IsAssignableFrom(compType))
        {
            return null;
        }
        return t.SceneObject.GetComponent(compType) ?? t.SceneObject.AddComponent(compType);
    }

    /// <summary>
    /// Typed counterpart for callers in C#. It makes no null check, so go must be tested
    /// beforehand, as the binding methods do.
    /// </summary>
    public static T GetOrAdd<T>(SceneObject go) where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();

    // ------------------------------------------------------------------ lookup

    public static Label? FindText(Transform? parent, string name) => Find<Label>(parent, name);

    public static Image? FindImage(Transform? parent, string name) => Find<Image>(parent, name);

    public static Button? FindButton(Transform? parent, string name) => Find<Button>(parent, name);

    public static InputField? FindInput(Transform? parent, string name) => Find<InputField>(parent, name);

    /// <summary>The first <typeparamref name="T"/> named <paramref name="name"/> at or below <paramref name="parent"/>, depth first in child order, inactive ones included.</summary>
    public static T? Find<T>(Transform? parent, string? name) where T : class
    {
        // Also ends the search at a destroyed object, whose children are then not visited.
        if (parent is null || name is null || parent.SceneObject.IsDestroyed)
        {
            return null;
        }
        // Name and component must match on the same object. If a panel called "Title" has no Label
        // but its child "Title" has one, the search passes over the panel and returns the child's
        // Label.
        if (parent.SceneObject.Name == name && parent.SceneObject.GetComponent<T>() is { } own)
        {
            return own;
        }
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (Find<T>(parent.GetChild(i), name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Hands the search to Transform.Find and not to the recursive Find above, so the name is
    /// matched by that method's rules and no component is required.
    /// </summary>
    public static Transform? FindChildObject(Transform? parent, string? name) =>
        parent is null || name is null || parent.SceneObject.IsDestroyed ? null : parent.Find(name);

    /// <summary>Tweens the anchored position of <paramref name="target"/> to the end value; with snapping each step is rounded to whole units.</summary>
    public static Vector2Tween DoMoveAnchorPos(UIRectangle target, Vector2 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        // The target's own runtime is preferred over the current one, so the tween runs where the
        // object lives. With neither, there is nothing to advance it and the call throws.
        var rt = target.SceneObject.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("tweens need a running runtime");
        // Rounding happens only when a value is written: 10.4 is stored as 10. MathF.Round takes
        // halves to the even number, so 2.5 becomes 2.
        Action<Vector2> set = snapping
            ? v => target.AnchoredPosition = new Vector2(MathF.Round(v.X), MathF.Round(v.Y))
            : v => target.AnchoredPosition = v;
        // The position is passed as a getter, so the tween reads it from the target itself and no
        // start value is fixed here.
        return new Vector2Tween(TweenRunner.For(rt), target, () => target.AnchoredPosition, set, new Vector2(endValue.X, endValue.Y), duration);
    }

    /// <summary>
    /// Multiplies the present scale, so calls add up: a factor of 2 applied twice gives 4 times the
    /// size. Inactive children are included by the true argument.
    /// </summary>
    public static void ScaleParticles(SceneObject? go, float scaleFactor)
    {
        if (go is null)
        {
            return;
        }
        foreach (var p in go.GetComponentsInChildren<ParticleSystem>(true))
        {
            p.Transform.LocalScale *= scaleFactor;
        }
    }

    public static void ScaleParticlesWithSize(SceneObject? go, float x, float y, float z)
    {
        if (go is null)
        {
            return;
        }
        var f = new Vector3(x, y, z);
        foreach (var p in go.GetComponentsInChildren<ParticleSystem>(true))
        {
            // Systems with separate start sizes per axis have those sizes multiplied; the others
            // have no such axes in use, so their transform is scaled instead. Both changes build
            // on the present value, so repeated calls compound.
            if (p.StartSize3D)
            {
                p.StartSizeXYZ *= f;
            }
            else
            {
                p.Transform.LocalScale *= f;
            }
        }
    }

    // ------------------------------------------------------------------ clicks

    public static void AddClick(SceneObject? go, string functionName, string? userInfo)
    {
        if (go is null)
        {
            Log.Error("Util AddClick go is nil...");
            return;
        }
        // An existing button is reused, and each call adds another listener to it. Binding the
        // same name twice therefore runs it twice per click.
        var button = go.GetComponent<Button>() ?? go.AddComponent<Button>();
        // Only the name is captured, so no script function needs holding or releasing on this
        // path.
        button.OnClick.AddListener(() => CallByName(functionName, go, userInfo));
    }

    public static void AddChildClick(SceneObject? parentGo, string childName, string functionName, string? userInfo)
    {
        if (parentGo is null)
        {
            Log.Error("Util AddClick parentGo is nil...");
            return;
        }
        // Resolved once, at binding time. A child added or renamed later is not picked up.
        var child = FindChildObject(parentGo.Transform, childName);
        if (child is null)
        {
            Log.Error("Util AddClick can't find " + childName);
            return;
        }
        AddClick(child.SceneObject, functionName, userInfo);
    }

    /// <summary>Calls the global script function <paramref name="functionName"/> with (object, user info) through the Lua manager.</summary>
    internal static void CallByName(string functionName, SceneObject go, string? userInfo)
    {
        // Fetched at each click and not when the listener is added, so a button can be bound
        // before the manager is ready.
        var mgr = LuaHelper.GetLuaManager();
        if (mgr?.lua is null)
        {
            Log.Error("Util AddClick luamgr is nil");
            return;
        }
        // A script error is logged and stops here, so it does not break the click event for its
        // other listeners. Other exception types still pass through.
        try
        {
            mgr.CallFunctionNoRet(functionName, go, userInfo);
        }
        catch (LuaScriptException ex)
        {
            LuaState.LogCallbackError(ex);
        }
    }

    /// <summary>
    /// Passes the function to a MyButton, added if missing, which takes it over from here. The
    /// long-press, press and release versions below follow the same pattern.
    /// </summary>
    public static void AddClickEvent(SceneObject? go, LuaFunction? luafunc, string? userinfo)
    {
        if (go is null)
        {
            Log.Error("Util AddClickEvent go is nil...");
            // The function will never be bound, so its reference is given back before returning.
            ScriptCalls.Release(luafunc);
            return;
        }
        GetOrAdd<MyButton>(go).AddClickEvent(luafunc, userinfo);
    }

    public static void AddLongPressEvent(SceneObject? go, LuaFunction? luafunc, string? userinfo, float interval)
    {
        if (go is null)
        {
            Log.Error("Util AddLongPressEvent go is nil...");
            ScriptCalls.Release(luafunc);
            return;
        }
        GetOrAdd<MyButton>(go).AddLongPressEvent(luafunc, userinfo, interval);
    }

    public static void AddPressEvent(SceneObject? go, LuaFunction? luafunc, string? userinfo)
    {
        if (go is null)
        {
            Log.Error("Util AddPressEvent go is nil...");
            ScriptCalls.Release(luafunc);
            return;
        }
        GetOrAdd<MyButton>(go).AddPressEvent(luafunc, userinfo);
    }

    public static void AddReleaseEvent(SceneObject? go, LuaFunction? luafunc, string? userinfo)
    {
        if (go is null)
        {
            Log.Error("Util AddReleaseEvent go is nil...");
            ScriptCalls.Release(luafunc);
            return;
        }
        GetOrAdd<MyButton>(go).AddReleaseEvent(luafunc, userinfo);
    }

    /// <summary>
    /// Differs from AddClickEvent in using any Button, and in holding the function and adding the
    /// listener here instead of leaving both to MyButton.
    /// </summary>
    public static void AddChildClickEvent(SceneObject? parent, string objName, LuaFunction? luafunc, string? userinfo)
    {
        if (parent is null)
        {
            Log.Error("Util AddChildClickEvent parent is nil...");
            ScriptCalls.Release(luafunc);
            return;
        }
        var child = FindChildObject(parent.Transform, objName);
        if (child is null)
        {
            Log.Error("Util AddChildClickEvent go is nil... objName = " + objName);
            ScriptCalls.Release(luafunc);
            return;
        }
        var go = child.SceneObject;
        var button = go.GetComponent<Button>() ?? go.AddComponent<Button>();
        // The listener below captures the function, so it has to stay referenced for as long as
        // the object can raise clicks.
        ScriptFunctions.Hold(go, luafunc);
        button.OnClick.AddListener(() => ScriptCalls.Call(luafunc, go, userinfo));
    }

    /// <summary>Removes the listeners added at run time to the click of the object's button; authored ones stay.</summary>
    public static void RemoveClick(SceneObject? go)
    {
        // A null object and an object without a button are both ignored without a log entry.
        if (go?.GetComponent<Button>() is not { } button)
        {
            return;
        }
        button.OnClick.RemoveAllListeners();
        if (button is MyButton my)
        {
            my.ResetClick();
        }
    }

    // ------------------------------------------------------------------ values

    /// <summary>
    /// The component a value call-back binds to: on a missing object or component the call is logged as
    /// "Util.{call} go is null" / "Util.{call} {what} is null" and the script function released; otherwise the
    /// function is held for the object's life.
    /// </summary>
    private static T? ValueTarget<T>(SceneObject? go, LuaFunction? luafunc, string call, string what) where T : Component
    {
        // A null result means that the function has already been released, so callers only return
        // and must not release it again.
        if (go is null)
        {
            Log.Error("Util." + call + " go is null");
            ScriptCalls.Release(luafunc);
            return null;
        }
        var component = go.GetComponent<T>();
        if (component is null)
        {
            Log.Error("Util." + call + " " + what + " is null");
            ScriptCalls.Release(luafunc);
            return null;
        }
        // Reached only after both checks, so a function is either released or held, never both. A
        // missing slider, for example, logs "Util.AddSliderEvent sliderComp is null" and never
        // gets here.
        ScriptFunctions.Hold(go, luafunc);
        return component;
    }

    public static void AddInputChangeEvent(SceneObject? go, LuaFunction? luafunc, string? userInfo)
    {
        var input = ValueTarget<InputField>(go, luafunc, "AddInputChangeEvent", "UIInput");
        if (input is null)
        {
            return;
        }
        // Bound to the end of editing, not to each keystroke. The script receives the object, the
        // text and the user info.
        input.OnEndEdit.AddListener(text => ScriptCalls.Call(luafunc, go, text, userInfo));
    }

    /// <summary>
    /// Does its own checks because the child must be found first. Its log entries say
    /// AddInputChangeEvent, so search for that name when tracing a failure.
    /// </summary>
    public static void AddChildInputChangeEvent(SceneObject? parent, string objName, LuaFunction? luafunc)
    {
        if (parent is null)
        {
            Log.Error("Util.AddInputChangeEvent parent is null");
            ScriptCalls.Release(luafunc);
            return;
        }
        var child = FindChildObject(parent.Transform, objName);
        if (child is null)
        {
            Log.Error("Util.AddInputChangeEvent objName is null objName = " + objName);
            ScriptCalls.Release(luafunc);
            return;
        }
        var go = child.SceneObject;
        var input = go.GetComponent<InputField>();
        if (input is null)
        {
            Log.Error("Util.AddInputChangeEvent UIInput is null");
            ScriptCalls.Release(luafunc);
            return;
        }
        ScriptFunctions.Hold(go, luafunc);
        // Passes the object and the text only; this variant has no user info.
        input.OnEndEdit.AddListener(text => ScriptCalls.Call(luafunc, go, text));
    }

    public static void AddInputValueChange(SceneObject? go, LuaFunction? luafunc)
    {
        var input = ValueTarget<InputField>(go, luafunc, "AddInputValueChange", "UIInput");
        if (input is null)
        {
            return;
        }
        // The new text is dropped and only the object is passed, so the script has to read the
        // value itself. The slider, toggle and scroll versions below do the same.
        input.OnValueChanged.AddListener(_ => ScriptCalls.Call(luafunc, go));
    }

    public static void AddSliderEvent(SceneObject? go, LuaFunction? luafunc)
    {
        var slider = ValueTarget<Slider>(go, luafunc, "AddSliderEvent", "sliderComp");
        if (slider is null)
        {
            return;
        }
        slider.OnValueChanged.AddListener(_ => ScriptCalls.Call(luafunc, go));
    }

    public static void AddToggleEvent(SceneObject? go, LuaFunction? luafunc)
    {
        var toggle = ValueTarget<Toggle>(go, luafunc, "AddToggleEvent", "toggleComp");
        if (toggle is null)
        {
            return;
        }
        toggle.OnValueChanged.AddListener(_ => ScriptCalls.Call(luafunc, go));
    }

    public static void AddScrollValueChange(SceneObject? go, LuaFunction? luafunc)
    {
        var scroll = ValueTarget<ScrollArea>(go, luafunc, "AddScrollValueChange", "scrollRect");
        if (scroll is null)
        {
            return;
        }
        scroll.OnValueChanged.AddListener(_ => ScriptCalls.Call(luafunc, go));
    }

    // ------------------------------------------------------------------ drag and drop

    public static void AddDrag(SceneObject? obj, LuaFunction? luafunc)
    {
        if (obj is null)
        {
            Log.Error("Util.AddDrag obj is null");
            ScriptCalls.Release(luafunc);
            return;
        }
        // Drag, begin-drag and end-drag share one DragBehaviour per object, so each method sets
        // its own callback and leaves the others in place.
        var d = GetOrAdd<DragBehaviour>(obj);
        d.SetGO(obj);
        d.SetDrag(luafunc);
    }

    public static void AddDrag(SceneObject? obj, LuaFunction? luafunc, string panel)
    {
        if (obj is null)
        {
            Log.Error("Util.AddDrag obj is null");
            ScriptCalls.Release(luafunc);
            return;
        }
        // Runs first because it makes sure that the DragBehaviour exists, which the non-null
        // assertion on the next line relies on.
        AddDrag(obj, luafunc);
        // If no object has the panel's name, or it has no Canvas, the field is set to null and the
        // drag binding stays.
        obj.GetComponent<DragBehaviour>()!.canvas = FindByName(panel)?.GetComponent<Canvas>();
    }

    public static void AddBeginDrag(SceneObject? obj, LuaFunction? luafunc)
    {
        if (obj is null)
        {
            Log.Error("Util.AddBeginDrag obj is null");
            ScriptCalls.Release(luafunc);
            return;
        }
        var d = GetOrAdd<DragBehaviour>(obj);
        d.SetGO(obj);
        d.SetBeginDrag(luafunc);
    }

    /// <summary>As <see cref="AddBeginDrag(SceneObject?, LuaFunction?)"/>, with grid hand-over to <paramref name="scroll"/> (on whatever <paramref name="isTrue"/> says).</summary>
    public static void AddBeginDrag(SceneObject? obj, LuaFunction? luafunc, bool isTrue, ScrollArea? scroll)
    {
        if (obj is null)
        {
            Log.Error("Util.AddBeginDrag obj is null");
            ScriptCalls.Release(luafunc);
            return;
        }
        // Adds the DragBehaviour if needed, so the lookup on the next line cannot come back empty.
        AddBeginDrag(obj, luafunc);
        obj.GetComponent<DragBehaviour>()!.SetMask(true, scroll);
    }

    public static void AddEndDrag(SceneObject? obj, LuaFunction? luafunc)
    {
        if (obj is null)
        {
            Log.Error("Util.AddEndDrag obj is null");
            ScriptCalls.Release(luafunc);
            return;
        }
        var d = GetOrAdd<DragBehaviour>(obj);
        d.SetGO(obj);
        d.SetEndDrag(luafunc);
    }

    /// <summary>
    /// A null object releases the function without a log entry, unlike the drag methods.
    /// </summary>
    public static void AddDrop(SceneObject? obj, LuaFunction? luafunc)
    {
        if (obj is null)
        {
            ScriptCalls.Release(luafunc);
            return;
        }
        // Asks for a new component on every call, whereas the drag methods reuse the one already
        // there.
        var d = obj.AddComponent<DropBehaviour>();
        d.SetGO(obj);
        d.SetDrop(luafunc);
    }

    /// <summary>
    /// Depth-first search by name alone, starting with t itself. Of several objects with the name,
    /// the first in child order wins.
    /// </summary>
    private static Transform? FindNamed(Transform t, string name)
    {
        if (t.SceneObject.Name == name)
        {
            return t;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (FindNamed(t.GetChild(i), name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>A scene-wide search of an object by name, in every loaded scene, depth first.</summary>
    internal static SceneObject? FindByName(string? name)
    {
        // An empty name is refused here, so that it cannot match an unnamed object.
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        // The direct lookup goes first; the walk through the scenes below runs only when it finds
        // nothing.
        if (SceneObject.Find(name) is { } direct)
        {
            return direct;
        }
        var rt = Runtime.Current;
        if (rt is null)
        {
            return null;
        }
        // The active scene comes before the surviving one, so if both contain the name, the walk
        // returns the object from the active scene.
        foreach (var scene in new[] { rt.Scenes.ActiveScene, rt.Scenes.Surviving })
        {
            foreach (var root in scene.RootObjects)
            {
                if (FindNamed(root.Transform, name) is { } t)
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }
}
