/*
 * Registers the grid scroll view, looping reel and page views with a Lua state, so that scripts
 * can call their methods and read or write their fields. Bind makes one pass over the types and
 * keeps no state of its own. Callback fields share one path: the setter passes the function to
 * Hold, which ties it to the widget's object, then wraps it in a delegate that calls it through
 * ScriptCalls. LuaDelegateOrigins remembers the pairing, so that the getter can hand the script
 * its own function back instead of the wrapper. Assigning nil clears the delegate.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Scripting;
using Scripting.Binding;

namespace Kelvane;

/// <summary>The grid scroll view, the looping reel and the page views, as the scripts see them.</summary>
internal static class UIScrollBindings
{
    /// <summary>The function is given back when the widget's object is destroyed.</summary>
    private static void Hold(Component c, LuaFunction? f) => ScriptFunctions.Hold(c.SceneObject, f);

    /// <summary>
    /// The strings are the names scripts look up, so they must keep their exact spelling, odd ones
    /// included. A member given only a getter here cannot be assigned through its binding.
    /// </summary>
    public static void Bind(LuaState lua)
    {
        lua.BindEnum<EDirection>();
        // Some setters correct their input before the widget sees it. Total is floored at 0, so -5
        // becomes 0; each side of ElementSize is at least 1, so (0, 50) becomes (1, 50); negative
        // Spacing parts become 0, so (-3, 4) becomes (0, 4). The other fields are stored as given.
        // SetOffset takes its four integers in the order left, right, top, bottom.
        lua.Bind<ScrollView>(b => b
            .Method("Initialize", (ScrollView s) => s.Initialize())
            .Method("UpdateRow", (ScrollView s) => s.UpdateRow())
            .Method("UpdateUI", (ScrollView s) => s.UpdateUI())
            .Method("OnBeginDrag", (ScrollView s, Engine.Input.PointerEventData e) => s.OnBeginDrag(e))
            .Method("OnDrag", (ScrollView s, Engine.Input.PointerEventData e) => s.OnDrag(e))
            .Method("OnEndDrag", (ScrollView s, Engine.Input.PointerEventData e) => s.OnEndDrag(e))
            .Method("Hide", (ScrollView s) => s.Hide())
            .Method("Destroy", (ScrollView s) => s.Destroy())
            .Field("SetElement", s => LuaDelegateOrigins.Of(s.SetElement), (s, f) => { Hold(s, f); s.SetElement = f is null ? null : LuaDelegateOrigins.Remember<Action<Transform, int>>(f, (t, i) => ScriptCalls.Call(f, t, i)); })
            .Field("OnStartDrag", s => LuaDelegateOrigins.Of(s.OnStartDrag), (s, f) => { Hold(s, f); s.OnStartDrag = f is null ? null : LuaDelegateOrigins.Remember<Action>(f, () => ScriptCalls.Call(f)); })
            .Field("Total", s => s.Total, (s, v) => s.Total = Math.Max(0, v))
            .Field("template", s => s.template, (s, v) => s.template = v)
            .Field("ElementSize", s => s.ElementSize, (s, v) => s.ElementSize = new Vector2(Math.Max(1f, v.X), Math.Max(1f, v.Y)))
            .Field("Spacing", s => s.Spacing, (s, v) => s.Spacing = Vector2.Max(v, Vector2.Zero))
            .Field("Direction", s => s.Direction, (s, v) => s.Direction = v)
            .Field("Smooth", s => s.Smooth, (s, v) => s.Smooth = v)
            .Field("Content_x", s => s.Content_x, (s, v) => s.Content_x = v)
            .Method("SetOffset", (ScrollView s, int left, int right, int top, int bottom) => { s.Offset = new GridPadding(left, right, top, bottom); })
            .Property("content", s => s.Content)
            .Property("elementCount", s => s.ElementObjectCount));

        // Numeric fields are stored without range checks, while brun has no setter and can only be
        // read.
        lua.Bind<LoopList>(b => b
            .Method("ResetItems", (LoopList l, bool reset) => l.ResetItems(reset))
            .Method("ResetStataus", (LoopList l) => l.ResetStataus())
            .Method("ResetPosition", (LoopList l) => l.ResetPosition())
            .Method("Run", (LoopList l, int id, LuaFunction? f, float delay) =>
            {
                // The id is checked against id_order before a delegate is built, because ownership
                // of the function depends on the outcome.
                if (!l.id_order.ContainsKey(id))
                {
                    // The call below passes null in place of f, so nothing would keep or call the
                    // function; its reference is given back here.
                    ScriptCalls.Release(f);
                    l.Run(id, null, 0f); // logs the unknown id
                    return;
                }
                // A NaN or infinite delay becomes 0, while a negative one passes through
                // unchanged. A nil function gives a run without a callback.
                l.Run(id, f is null ? null : () => ScriptCalls.Call(f), float.IsFinite(delay) ? delay : 0f);
            })
            .Method("RunCheck", (LoopList l) => l.RunCheck())
            .Field("speed", l => l.speed, (l, v) => l.speed = v)
            .Field("accelete", l => l.accelete, (l, v) => l.accelete = v)
            .Field("time", l => l.time, (l, v) => l.time = v)
            .Field("changde_value", l => l.changde_value, (l, v) => l.changde_value = v)
            .Field("offsetY", l => l.offsetY, (l, v) => l.offsetY = v)
            .Field("brun", l => l.brun));

        // OnPageChanged hands the script an integer and IsOnDrag a boolean; despite its name,
        // IsOnDrag is a callback and not a flag to read. curIndex and pageCount have no setter.
        lua.Bind<PageView>(b => b
            .Method("OnBeginDrag", (PageView p, Engine.Input.PointerEventData e) => p.OnBeginDrag(e))
            .Method("OnEndDrag", (PageView p, Engine.Input.PointerEventData e) => p.OnEndDrag(e))
            .Method("PageTo", (PageView p, int page) => p.PageTo(page))
            .Method("Rebuild", (PageView p) => p.Rebuild())
            .Field("OnPageChanged", p => LuaDelegateOrigins.Of(p.OnPageChanged), (p, f) => { Hold(p, f); p.OnPageChanged = f is null ? null : LuaDelegateOrigins.Remember<Action<int>>(f, i => ScriptCalls.Call(f, i)); })
            .Field("IsOnDrag", p => LuaDelegateOrigins.Of(p.IsOnDrag), (p, f) => { Hold(p, f); p.IsOnDrag = f is null ? null : LuaDelegateOrigins.Remember<Action<bool>>(f, v => ScriptCalls.Call(f, v)); })
            .Field("content", p => p.content, (p, v) => p.content = v)
            .Field("curIndex", p => p.curIndex)
            .Property("pageCount", p => p.PageCount));
        // These are plain references and a flag, stored as given with no check and no script
        // function to hold.
        lua.Bind<PageViewRect>(b => b
            .Field("anotherScrollRect", p => p.anotherScrollRect, (p, v) => p.anotherScrollRect = v)
            .Field("pageView", p => p.pageView, (p, v) => p.pageView = v)
            .Field("thisIsUpAndDown", p => p.thisIsUpAndDown, (p, v) => p.thisIsUpAndDown = v));
    }
}
