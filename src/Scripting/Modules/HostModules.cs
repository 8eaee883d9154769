namespace Scripting.Modules;

/// <summary>Opens the host's Lua-side runtime in a new state: print, the 5.1 prelude and the modules.</summary>
internal static class HostModules
{
    public static void Open(LuaState state)
    {
    }
}
