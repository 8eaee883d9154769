using Engine.Scene;
using Engine.UI;
using Scripting;

namespace Kelvane;

/// <summary><c>Kelvane.LuaBehaviour</c> and its companions <c>EventTriggerListener</c>, <c>DragBehaviour</c>, <c>DropBehaviour</c>.</summary>
internal static class BehaviourBindings
{
    public static void Bind(LuaState lua)
    {
        lua.Bind<View>(_ => { });
        lua.Bind<LuaBehaviour>(b => b
            .Field("luaScriptName", l => l.luaScriptName)
            .Field("data", l => l.data, (l, v) => l.data = v ?? string.Empty)
            .Method("OnClick", (LuaBehaviour l) => l.OnClick())
            .Method("OnClickEvent", (LuaBehaviour l, SceneObject go) => l.OnClickEvent(go))
            .Method("OnTweenAnimCall", (LuaBehaviour l, string msg) => l.OnTweenAnimCall(msg))
            .Method("AddClick", (LuaBehaviour l, SceneObject? go, LuaFunction? f) => l.AddClick(go, f))
            .Method("RemoveClick", (LuaBehaviour l, SceneObject? go) => l.RemoveClick(go))
            .Method("ClearClick", (LuaBehaviour l) => l.ClearClick())
            .Method("AddSliderListener", (LuaBehaviour l, Slider? go, LuaFunction? f) => l.AddSliderListener(go, f))
            .Method("AddToggleListener", (LuaBehaviour l, Toggle? go, LuaFunction? f) => l.AddToggleListener(go, f))
            .Method("AddInputFieldEndEditorListener", (LuaBehaviour l, SceneObject? go, LuaFunction? f) => l.AddInputFieldEndEditorListener(go, f))
            .Method("AddSliderChange", (LuaBehaviour l, SceneObject? go, LuaFunction? f) => l.AddSliderChange(go, f))
            .Method("AddValueChange", (LuaBehaviour l, SceneObject? go, LuaFunction? f) => l.AddValueChange(go, f))
            .Method("ClearValueChange", (LuaBehaviour l) => l.ClearValueChange())
            .Method("AddPointerDown", (LuaBehaviour l, SceneObject? go, LuaFunction? f) => l.AddPointerDown(go, f))
            .Method("AddPointerUp", (LuaBehaviour l, SceneObject? go, LuaFunction? f) => l.AddPointerUp(go, f))
            .Method("AddDrop", (LuaBehaviour l, SceneObject? go, LuaFunction? f) => l.AddDrop(go, f))
            .Method("AddDrag", (LuaBehaviour l, SceneObject? go, LuaFunction? f, string panel) => l.AddDrag(go, f, panel))
            .Method("AddDrag", (LuaBehaviour l, SceneObject? go, LuaFunction? f) => l.AddDrag(go, f))
            .Method("AddBeginDrag", (LuaBehaviour l, SceneObject? go, LuaFunction? f, bool isTrue, ScrollArea? scroll) => l.AddBeginDrag(go, f, isTrue, scroll))
            .Method("AddBeginDrag", (LuaBehaviour l, SceneObject? go, LuaFunction? f) => l.AddBeginDrag(go, f))
            .Method("AddEndDrag", (LuaBehaviour l, SceneObject? go, LuaFunction? f) => l.AddEndDrag(go, f)));

        lua.Bind<EventTriggerListener>(b => b
            .Static("Get", (SceneObject go) => EventTriggerListener.Get(go))
            .Static("Get", (Transform t) => EventTriggerListener.Get(t))
            .Field("onClick", l => l.onClick, (l, v) => l.onClick = v)
            .Field("onDown", l => l.onDown, (l, v) => l.onDown = v)
            .Field("onEnter", l => l.onEnter, (l, v) => l.onEnter = v)
            .Field("onExit", l => l.onExit, (l, v) => l.onExit = v)
            .Field("onUp", l => l.onUp, (l, v) => l.onUp = v)
            .Field("onSelect", l => l.onSelect, (l, v) => l.onSelect = v)
            .Field("onUpdateSelect", l => l.onUpdateSelect, (l, v) => l.onUpdateSelect = v));

        lua.Bind<DragBehaviour>(b => b
            .Field("obj", d => d.obj)
            .Field("needPanDing", d => d.needPanDing, (d, v) => d.needPanDing = v)
            .Field("mask", d => d.mask)
            .Field("checkMask", d => d.checkMask)
            .Method("SetGO", (DragBehaviour d, SceneObject? go) => d.SetGO(go))
            .Method("SetDrag", (DragBehaviour d, LuaFunction? f) => d.SetDrag(f))
            .Method("SetBeginDrag", (DragBehaviour d, LuaFunction? f) => d.SetBeginDrag(f))
            .Method("SetEndDrag", (DragBehaviour d, LuaFunction? f) => d.SetEndDrag(f))
            .Method("SetCanvas", (DragBehaviour d, string panel) => d.SetCanvas(panel))
            .Method("SetMask", (DragBehaviour d, bool m, ScrollArea? s) => d.SetMask(m, s)));

        lua.Bind<DropBehaviour>(b => b
            .Field("obj", d => d.obj)
            .Method("SetGO", (DropBehaviour d, SceneObject? go) => d.SetGO(go))
            .Method("SetDrop", (DropBehaviour d, LuaFunction? f) => d.SetDrop(f)));
    }
}
