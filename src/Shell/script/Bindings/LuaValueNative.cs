using System.Runtime.InteropServices;

namespace Kelvane;

/// <summary>
/// The few Lua C API calls the value-type conversions need (the Lua library KeraLua ships). None of
/// them raises a Lua error on the values they are used with: tables with number fields and the
/// registry.
/// </summary>
internal static unsafe partial class LuaValueNative
{
    private const string Lib = "lua54";

    public const int LUA_REGISTRYINDEX = -1000000 - 1000;
    public const int LUA_TNIL = 0;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TTABLE = 5;

    [LibraryImport(Lib)]
    public static partial int lua_absindex(IntPtr L, int idx);

    [LibraryImport(Lib)]
    public static partial int lua_type(IntPtr L, int idx);

    [LibraryImport(Lib)]
    public static partial void lua_settop(IntPtr L, int idx);

    [LibraryImport(Lib)]
    public static partial void lua_createtable(IntPtr L, int narr, int nrec);

    [LibraryImport(Lib)]
    public static partial void lua_pushnumber(IntPtr L, double n);

    [LibraryImport(Lib)]
    public static partial int lua_rawget(IntPtr L, int idx);

    [LibraryImport(Lib)]
    public static partial void lua_rawset(IntPtr L, int idx);

    [LibraryImport(Lib)]
    public static partial void lua_pushlstring(IntPtr L, byte* s, nuint len);

    [LibraryImport(Lib)]
    public static partial double lua_tonumberx(IntPtr L, int idx, int* isnum);

    [LibraryImport(Lib)]
    public static partial int lua_setmetatable(IntPtr L, int idx);

    public static void PushKey(IntPtr L, ReadOnlySpan<byte> key)
    {
        fixed (byte* p = key)
        {
            lua_pushlstring(L, p, (nuint)key.Length);
        }
    }

    /// <summary>The number in field <paramref name="key"/> of the table at the absolute index <paramref name="table"/> (raw access); <paramref name="fallback"/> when it is not a number.</summary>
    public static float Field(IntPtr L, int table, ReadOnlySpan<byte> key, float fallback)
    {
        PushKey(L, key);
        lua_rawget(L, table);
        int ok;
        double d = lua_tonumberx(L, -1, &ok);
        lua_settop(L, -2);
        return ok != 0 ? (float)d : fallback;
    }

    /// <summary>Sets field <paramref name="key"/> of the table on top of the stack.</summary>
    public static void SetField(IntPtr L, ReadOnlySpan<byte> key, float value)
    {
        PushKey(L, key);
        lua_pushnumber(L, value);
        lua_rawset(L, -3);
    }

    /// <summary>Gives the table on top of the stack the class metatable kept in the registry under <paramref name="className"/>.</summary>
    public static void SetClass(IntPtr L, ReadOnlySpan<byte> className)
    {
        PushKey(L, className);
        if (lua_rawget(L, LUA_REGISTRYINDEX) == LUA_TTABLE)
        {
            lua_setmetatable(L, -2);
        }
        else
        {
            lua_settop(L, -2);
        }
    }
}
