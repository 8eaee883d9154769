using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// The error for a member a bound class does not have, with the nearest names it does have:
/// "Engine.UI.Label has no member 'fontsize'; did you mean 'fontSize'?".
/// </summary>
internal static class MemberErrors
{
    public static string NoMember(string typeName, string key, IEnumerable<string> names) =>
        $"{typeName} has no member '{key}'{NearestNames.Hint(key, names)}";

    /// <summary>The string keys of the tables at the given stack indices.</summary>
    public static List<string> Keys(IntPtr L, IEnumerable<int> tables)
    {
        var names = new List<string>();
        foreach (int idx in tables)
        {
            if (LuaApi.lua_type(L, idx) != LuaApi.LUA_TTABLE)
            {
                continue;
            }
            int t = LuaApi.lua_absindex(L, idx);
            LuaApi.lua_pushnil(L);
            while (LuaApi.lua_next(L, t) != 0)
            {
                if (LuaApi.lua_type(L, -2) == LuaApi.LUA_TSTRING && LuaText.ToString(L, -2) is { } k && !k.StartsWith("__", StringComparison.Ordinal))
                {
                    names.Add(k);
                }
                LuaApi.lua_settop(L, -2);
            }
        }
        return names;
    }

    /// <summary>How a key reads in the message (strings as they are, other values as Lua prints them).</summary>
    public static string KeyText(IntPtr L, int idx) => LuaApi.lua_type(L, idx) == LuaApi.LUA_TSTRING
        ? LuaText.ToString(L, idx) ?? "?"
        : LuaApi.lua_type(L, idx) == LuaApi.LUA_TNUMBER ? (LuaText.ToString(L, idx) ?? "?") : "(" + LuaText.TypeName(L, idx) + ")";
}
