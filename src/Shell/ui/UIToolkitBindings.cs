/*
 * Registers the static helpers, the event listener, the buttons and the other input widgets with a
 * Lua state. Bind runs two halves: BindUtility for UIUtility, UIEvent and ObjectEventListener, and
 * BindButtons for the widget types. The lambdas mostly forward to the C# member, filling in
 * optional arguments and turning a SceneObject into its Transform where needed. Callback fields
 * that store a raw LuaFunction go through Replace, which gives back the previous function when a
 * new one is assigned.
 */
using Engine.Input;
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Scripting;
using Scripting.Binding;

namespace Kelvane;

/// <summary>The UI toolkit as the scripts see it: <c>UIUtility</c>, <c>UIEvent</c>, <c>ObjectEventListener</c>, the buttons and input widgets.</summary>
internal static class UIToolkitBindings
{
    /// <summary>
    /// Stores a script function in a widget's slot, which owns the reference it holds. Assigning B
    /// over A releases A and stores B; assigning nil releases A and leaves the slot empty. The slot
    /// is passed by ref, so the bound members must be real fields and cannot become properties
    /// without changing the callers.
    /// </summary>
    internal static void Replace(ref LuaFunction? slot, LuaFunction? value)
    {
        // Assigning the function that is already stored must not release it, or the slot would go
        // on holding a reference that was given back.
        if (!ReferenceEquals(slot, value))
        {
            // On a first assignment the slot is still null, so Release is called with null here.
            ScriptCalls.Release(slot);
        }
        slot = value;
    }

    /// <summary>
    /// The halves share only the Lua state. A new static helper belongs in the first and a new
    /// widget type in the second.
    /// </summary>
    public static void Bind(LuaState lua)
    {
        BindUtility(lua);
        BindButtons(lua);
    }

    private static void BindUtility(LuaState lua)
    {
        // Several helpers are registered twice under one name, once for a Transform and once for a
        // SceneObject. The SceneObject form passes go?.Transform, so a nil object reaches the
        // helper as a null parent and the lookup returns nil. An omitted info becomes null and an
        // omitted snapping becomes false. AddLongPressEvent cannot omit info, since interval
        // follows it; scripts pass nil there. The Vector3 form of DoMoveAnchorPos drops Z. A type
        // given as a string is resolved by LuaHelper.GetType, and an unresolved, null type makes
        // GetOrAddComponent return nil.
        lua.BindStatic(typeof(UIUtility), "Kelvane.UIUtility", b => b
            .Static("SetTransformOffset", (Transform t, Vector3 o) => UIUtility.SetTransformOffset(t, o))
            .Static("SetTransformRelativeOffset", (Transform t, Transform r, Vector3 o) => UIUtility.SetTransformRelativeOffset(t, r, o))
            .Static("SetTransformRelativeLocalOffset", (Transform t, Transform r, Vector3 o) => UIUtility.SetTransformRelativeLocalOffset(t, r, o))
            .Static("SetLocalPositionOffset", (Transform t, Vector3 o) => UIUtility.SetLocalPositionOffset(t, o))
            .Static("GetOrAddComponent", (Transform? t, string type) => UIUtility.GetOrAddComponent(t, LuaHelper.GetType(type)))
            .Static("GetOrAddComponent", (Transform? t, Type type) => UIUtility.GetOrAddComponent(t, type))
            .Static("GetOrAddComponent", (SceneObject? go, string type) => UIUtility.GetOrAddComponent(go?.Transform, LuaHelper.GetType(type)))
            .Static("FindText", (Transform? p, string name) => UIUtility.FindText(p, name))
            .Static("FindText", (SceneObject? p, string name) => UIUtility.FindText(p?.Transform, name))
            .Static("FindImage", (Transform? p, string name) => UIUtility.FindImage(p, name))
            .Static("FindImage", (SceneObject? p, string name) => UIUtility.FindImage(p?.Transform, name))
            .Static("FindButton", (Transform? p, string name) => UIUtility.FindButton(p, name))
            .Static("FindButton", (SceneObject? p, string name) => UIUtility.FindButton(p?.Transform, name))
            .Static("FindInput", (Transform? p, string name) => UIUtility.FindInput(p, name))
            .Static("FindInput", (SceneObject? p, string name) => UIUtility.FindInput(p?.Transform, name))
            .Static("FindChildObject", (Transform? p, string name) => UIUtility.FindChildObject(p, name))
            .Static("FindChildObject", (SceneObject? p, string name) => UIUtility.FindChildObject(p?.Transform, name))
            .Static("DoMoveAnchorPos", (UIRectangle target, Vector2 end, float duration, Opt<bool> snapping) => UIUtility.DoMoveAnchorPos(target, end, duration, snapping.Or(false)))
            .Static("DoMoveAnchorPos", (UIRectangle target, Vector3 end, float duration, Opt<bool> snapping) => UIUtility.DoMoveAnchorPos(target, new Vector2(end.X, end.Y), duration, snapping.Or(false)))
            .Static("ScaleParticles", (SceneObject? go, float f) => UIUtility.ScaleParticles(go, f))
            .Static("ScaleParticlesWithSize", (SceneObject? go, float x, float y, float z) => UIUtility.ScaleParticlesWithSize(go, x, y, z))
            .Static("AddClick", (SceneObject? go, string fn, Opt<string?> info) => UIUtility.AddClick(go, fn, info.Or(null)))
            .Static("AddChildClick", (SceneObject? p, string child, string fn, Opt<string?> info) => UIUtility.AddChildClick(p, child, fn, info.Or(null)))
            .Static("AddClickEvent", (SceneObject? go, LuaFunction? f, Opt<string?> info) => UIUtility.AddClickEvent(go, f, info.Or(null)))
            .Static("AddLongPressEvent", (SceneObject? go, LuaFunction? f, string? info, float interval) => UIUtility.AddLongPressEvent(go, f, info, interval))
            .Static("AddPressEvent", (SceneObject? go, LuaFunction? f, Opt<string?> info) => UIUtility.AddPressEvent(go, f, info.Or(null)))
            .Static("AddReleaseEvent", (SceneObject? go, LuaFunction? f, Opt<string?> info) => UIUtility.AddReleaseEvent(go, f, info.Or(null)))
            .Static("AddChildClickEvent", (SceneObject? p, string name, LuaFunction? f, Opt<string?> info) => UIUtility.AddChildClickEvent(p, name, f, info.Or(null)))
            .Static("RemoveClick", (SceneObject? go) => UIUtility.RemoveClick(go))
            .Static("AddInputChangeEvent", (SceneObject? go, LuaFunction? f, Opt<string?> info) => UIUtility.AddInputChangeEvent(go, f, info.Or(null)))
            .Static("AddChildInputChangeEvent", (SceneObject? p, string name, LuaFunction? f) => UIUtility.AddChildInputChangeEvent(p, name, f))
            .Static("AddInputValueChange", (SceneObject? go, LuaFunction? f) => UIUtility.AddInputValueChange(go, f))
            .Static("AddSliderEvent", (SceneObject? go, LuaFunction? f) => UIUtility.AddSliderEvent(go, f))
            .Static("AddToggleEvent", (SceneObject? go, LuaFunction? f) => UIUtility.AddToggleEvent(go, f))
            .Static("AddScrollValueChange", (SceneObject? go, LuaFunction? f) => UIUtility.AddScrollValueChange(go, f))
            .Static("AddDrag", (SceneObject? go, LuaFunction? f) => UIUtility.AddDrag(go, f))
            .Static("AddDrag", (SceneObject? go, LuaFunction? f, string panel) => UIUtility.AddDrag(go, f, panel))
            .Static("AddBeginDrag", (SceneObject? go, LuaFunction? f) => UIUtility.AddBeginDrag(go, f))
            .Static("AddBeginDrag", (SceneObject? go, LuaFunction? f, bool isTrue, ScrollArea? scroll) => UIUtility.AddBeginDrag(go, f, isTrue, scroll))
            .Static("AddEndDrag", (SceneObject? go, LuaFunction? f) => UIUtility.AddEndDrag(go, f))
            .Static("AddDrop", (SceneObject? go, LuaFunction? f) => UIUtility.AddDrop(go, f)));

        // These helpers take a Transform only, unlike the UIUtility lookups, which also have
        // SceneObject forms. A nil Transform is forwarded, so handling it is left to UIEvent.
        lua.BindStatic(typeof(UIEvent), "Kelvane.UIEvent", b => b
            .Static("AddToggleValueChange", (Transform? tf, LuaFunction? f) => UIEvent.AddToggleValueChange(tf, f))
            .Static("AddSliderOnValueChange", (Transform? tf, LuaFunction? f) => UIEvent.AddSliderOnValueChange(tf, f))
            .Static("AddInputFieldOnValueChange", (Transform? tf, LuaFunction? f) => UIEvent.AddInputFieldOnValueChange(tf, f))
            .Static("SetVerticalLayoutGroupSpacing", (Transform? tf, float s) => UIEvent.SetVerticalLayoutGroupSpacing(tf, s))
            .Static("SetHorizontalLayoutGroupSpacing", (Transform? tf, float s) => UIEvent.SetHorizontalLayoutGroupSpacing(tf, s))
            .Static("SetScrollRectVerticalNormalizedPosition", (Transform? tf, float p) => UIEvent.SetScrollRectVerticalNormalizedPosition(tf, p))
            .Static("SetScrollRectHorizontalNormalizedPosition", (Transform? tf, float p) => UIEvent.SetScrollRectHorizontalNormalizedPosition(tf, p)));

        // Get takes a SceneObject that must not be nil, and returns the listener whose fields the
        // script then fills in. Each field holds one function, not a list: a second assignment to
        // onUpdate replaces the first and releases it. Reading a field gives the stored function
        // itself, because no delegate wraps it.
        lua.Bind<ObjectEventListener>(b => b
            .Static("Get", (SceneObject go) => ObjectEventListener.Get(go))
            .Field("onCreate", l => l.onCreate, (l, v) => Replace(ref l.onCreate, v))
            .Field("onStart", l => l.onStart, (l, v) => Replace(ref l.onStart, v))
            .Field("onUpdate", l => l.onUpdate, (l, v) => Replace(ref l.onUpdate, v))
            .Field("onActivated", l => l.onActivated, (l, v) => Replace(ref l.onActivated, v))
            .Field("onDestroy", l => l.onDestroy, (l, v) => Replace(ref l.onDestroy, v))
            .Field("onRectSizeChange", l => l.onRectSizeChange, (l, v) => Replace(ref l.onRectSizeChange, v))
            .Field("onBeforeParentChanged", l => l.onBeforeParentChanged, (l, v) => Replace(ref l.onBeforeParentChanged, v))
            .Field("onParentChanged", l => l.onParentChanged, (l, v) => Replace(ref l.onParentChanged, v))
            .Field("onAnimationApplied", l => l.onAnimationApplied, (l, v) => Replace(ref l.onAnimationApplied, v))
            .Field("onUiGroupChanged", l => l.onUiGroupChanged, (l, v) => Replace(ref l.onUiGroupChanged, v))
            .Field("onCanvasChanged", l => l.onCanvasChanged, (l, v) => Replace(ref l.onCanvasChanged, v)));
    }

    /// <summary>
    /// Registers the widgets that scripts receive as instances. Functions reach them in two ways:
    /// fields written through Replace own a single function each, while functions passed to a
    /// method are handed over to the widget, which is then responsible for them.
    /// </summary>
    private static void BindButtons(LuaState lua)
    {
        // Click and long-press handlers can be given as a function name or as a function, whereas
        // press and release accept a function only. The long-press forms need all three arguments,
        // with nil allowed for info. isPress can be written from scripts as well as read.
        lua.Bind<MyButton>(b => b
            .Method("AddClickEvent", (MyButton m, string fn, Opt<string?> info) => m.AddClickEvent(fn, info.Or(null)))
            .Method("AddClickEvent", (MyButton m, LuaFunction? f, Opt<string?> info) => m.AddClickEvent(f, info.Or(null)))
            .Method("AddPressEvent", (MyButton m, LuaFunction? f, Opt<string?> info) => m.AddPressEvent(f, info.Or(null)))
            .Method("AddReleaseEvent", (MyButton m, LuaFunction? f, Opt<string?> info) => m.AddReleaseEvent(f, info.Or(null)))
            .Method("AddLongPressEvent", (MyButton m, string fn, string? info, float interval) => m.AddLongPressEvent(fn, info, interval))
            .Method("AddLongPressEvent", (MyButton m, LuaFunction? f, string? info, float interval) => m.AddLongPressEvent(f, info, interval))
            .Method("Release", (MyButton m) => m.Release())
            .Field("isPress", m => m.isPress, (m, v) => m.isPress = v)
            .Field("changeChildColor", m => m.changeChildColor, (m, v) => m.changeChildColor = v));
        // Scripts may tune the repeat settings, but isPointerDown has no setter and only reports
        // the state. interval is stored without a range check.
        lua.Bind<RepeatButton>(b => b
            .Field("interval", r => r.interval, (r, v) => r.interval = v)
            .Field("invokeOnce", r => r.invokeOnce, (r, v) => r.invokeOnce = v)
            .Field("interactable", r => r.interactable, (r, v) => r.interactable = v)
            .Field("isPointerDown", r => r.isPointerDown)
            .Method("RemoveAddListener", (RepeatButton r) => r.RemoveAddListener()));
        // IsJump is read here and changed through SetIsJump, so a script that assigns the field
        // directly has no setter to reach. The pointer methods are exposed too, which lets a
        // script pass an event on to the animation by hand. Click holds one function, replaced and
        // released as in the listener.
        lua.Bind<ButtonAnimation>(b => b
            .Method("SetIsJump", (ButtonAnimation a, bool v) => a.SetIsJump(v))
            .Method("OnPointerClick", (ButtonAnimation a, PointerEventData e) => a.OnPointerClick(e))
            .Method("OnPointerDown", (ButtonAnimation a, PointerEventData e) => a.OnPointerDown(e))
            .Method("OnPointerUp", (ButtonAnimation a, PointerEventData e) => a.OnPointerUp(e))
            .Field("IsJump", a => a.IsJump)
            .Field("Click", a => a.Click, (a, v) => Replace(ref a.Click, v)));
        // onPressDown and onPressUp are independent slots, so replacing one leaves the other's
        // function alone. IsPointerDown is a method, so scripts must call it and not read it like
        // a field.
        lua.Bind<ButtonPointDown>(b => b
            .Method("IsPointerDown", (ButtonPointDown p) => p.IsPointerDown())
            .Method("OnPointerDown", (ButtonPointDown p, PointerEventData e) => p.OnPointerDown(e))
            .Method("OnPointerUp", (ButtonPointDown p, PointerEventData e) => p.OnPointerUp(e))
            .Field("onPressDown", p => p.onPressDown, (p, v) => Replace(ref p.onPressDown, v))
            .Field("onPressUp", p => p.onPressUp, (p, v) => Replace(ref p.onPressUp, v)));
        // Both callbacks are optional and are cleared by assigning nil, which also releases the
        // stored function.
        lua.Bind<onSlider>(b => b
            .Field("onSliderDown", p => p.onSliderDown, (p, v) => Replace(ref p.onSliderDown, v))
            .Field("onSliderUp", p => p.onSliderUp, (p, v) => Replace(ref p.onSliderUp, v)));
        // The drag callback is handed over by setFunc and not through a field, so Replace plays no
        // part and the MyDrag instance decides what happens to an earlier function.
        // fingerTouchState can only be read, while fingerActionSensitivity is stored as given.
        lua.Bind<MyDrag>(b => b
            .Method("setFunc", (MyDrag d, LuaFunction? f) => d.setFunc(f))
            .Method("ToAddFingerAction", (MyDrag d) => d.ToAddFingerAction())
            .Method("OnPointerDown", (MyDrag d, PointerEventData e) => d.OnPointerDown(e))
            .Method("OnDrag", (MyDrag d, PointerEventData e) => d.OnDrag(e))
            .Method("OnPointerUp", (MyDrag d, PointerEventData e) => d.OnPointerUp(e))
            .Method("OnEndDrag", (MyDrag d, PointerEventData e) => d.OnEndDrag(e))
            .Method("OnPointerEnter", (MyDrag d, PointerEventData e) => d.OnPointerEnter(e))
            .Method("OnPointerExit", (MyDrag d, PointerEventData e) => d.OnPointerExit(e))
            .Field("fingerActionSensitivity", d => d.fingerActionSensitivity, (d, v) => d.fingerActionSensitivity = v)
            .Field("fingerTouchState", d => d.fingerTouchState));
        // GetPoint checks the index first and returns (0, 0) when it is out of range: with 3
        // points, both -1 and 3 give zero. That equals a real point at the origin, so scripts
        // should compare against pointCount to tell them apart. SetPoint has no such check here
        // and forwards the index unchanged.
        lua.Bind<UILine>(b => b
            .Property("thickness", l => l.Thickness, (l, v) => l.Thickness = v)
            .Property("pointCount", l => l.PointCount)
            .Method("AddPoint", (UILine l, Vector2 p) => l.AddPoint(p))
            .Method("SetPoint", (UILine l, int i, Vector2 p) => l.SetPoint(i, p))
            .Method("GetPoint", (UILine l, int i) => i >= 0 && i < l.PointCount ? l.GetPoint(i) : Vector2.Zero)
            .Method("ClearPoints", (UILine l) => l.ClearPoints()));
        // Registered without members of its own, so that the type is known to the scripting layer
        // even though this binding offers nothing to call.
        lua.Bind<DragUICompont>(_ => { });
        // Execute works from an image, a canvas, two centres and a size value, while SquareExecute
        // works from three scene objects. Nil objects are passed on as null, so the mask itself
        // has to deal with them.
        lua.Bind<GuideHighlightMask>(b => b
            .Method("Execute", (GuideHighlightMask m, Image? target, Canvas? canvas, Vector2 cen, Vector2 cen2, float silder) => m.Execute(target, canvas, cen, cen2, silder))
            .Method("SquareExecute", (GuideHighlightMask m, SceneObject? mask, SceneObject? area, SceneObject? canvas) => m.SquareExecute(mask, area, canvas)));
    }
}
