using Scripting.Modules;

namespace Scripting.Bench;

/// <summary>
/// lua-cjson, the C library Lua users pick for JSON, loaded as a baseline into the client's own Lua 5.4 VM
/// through the loader of the client's native modules (Debian's package lua-cjson ships a build for 5.4).
/// </summary>
public static class NativeCJson
{
    /// <summary>What to install when the module is missing.</summary>
    public const string Package = "lua-cjson";

    /// <summary>
    /// Loads the module into <paramref name="state"/> as the global <paramref name="global"/>; false with the
    /// reason when it is not installed or does not load.
    /// </summary>
    public static bool TryLoad(LuaState state, string global, out string reason)
    {
        var m = NativeModules.ProbeOther(new NativeModules.Module("cjson", "liblua5.4-cjson.so.0", "luaopen_cjson", Package));
        if (m.Open == IntPtr.Zero)
        {
            reason = $"lua-cjson baseline skipped: {m.Problem}";
            return false;
        }
        using (var loaders = NativeModules.Loaders(state, [m]))
        {
            state.SetGlobal("__loaders", loaders);
        }
        var r = state.DoString($"{global} = __loaders.cjson() __loaders = nil", "=lua-cjson");
        reason = r.Ok ? "lua-cjson baseline: liblua5.4-cjson.so.0 (Debian package lua-cjson)" : $"lua-cjson baseline skipped: it did not load ({r.Error})";
        return r.Ok;
    }
}
