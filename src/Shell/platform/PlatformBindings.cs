/*
 * Makes the notice dialog and the debug tools callable from Lua by registering lambdas on the one
 * state passed to Bind. They forward to static members, so nothing is stored here.
 */
using Engine.UI;
using Scripting;

namespace Kelvane;

/// <summary><c>Kelvane.Abonormal</c> (the notice dialog; its call-backs are script functions) and <c>Kelvane.DebugTools</c>.</summary>
internal static class PlatformBindings
{
    public static void Bind(LuaState lua)
    {
        // The shorter forms of Show fill in what the script leaves out: Show(text, f) becomes
        // Abonormal.Show(text, f, null, false).
        lua.BindStatic(typeof(Abonormal), "Kelvane.Abonormal", b => b
            .Static("Show", (string text, Action? callbackConfirm, Action? callbackCancel, bool stay) => Abonormal.Show(text, callbackConfirm, callbackCancel, stay))
            .Static("Show", (string text, Action? callbackConfirm, Action? callbackCancel) => Abonormal.Show(text, callbackConfirm, callbackCancel, false))
            .Static("Show", (string text, Action? callbackConfirm) => Abonormal.Show(text, callbackConfirm, null, false))
            .Static("SetTitle", (string title) => Abonormal.SetTitle(title))
            .Static("SetButtonName", (string cancel, string confirm) => Abonormal.SetButtonName(cancel, confirm))
            .Static("SetTextAnchor", (TextAnchor anchor) => Abonormal.SetTextAnchor(anchor)));

        // isShowTools is bound for reading and writing, so a script's assignment changes the same
        // static value that C# code sees.
        lua.Bind<DebugTools>(b => b
            .Static("GetFps", () => DebugTools.GetFps())
            .StaticProperty("isShowTools", () => DebugTools.isShowTools, v => DebugTools.isShowTools = v));
    }
}
