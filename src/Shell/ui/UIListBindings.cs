namespace Kelvane;

internal static class UIListBindings
{
    public static void Bind(Scripting.LuaState lua) { }
}
