using Scripting.Native;

namespace Scripting.Binding;

/// <summary>The stack of the Lua thread that made a call, for raw functions and converters (indices are 1-based).</summary>
public readonly struct LuaStack
{
    internal LuaStack(LuaState state, IntPtr L)
    {
        State = state;
        Handle = L;
    }

    public LuaState State { get; }

    /// <summary>The native lua_State* of the calling thread.</summary>
    public IntPtr Handle { get; }

    public int Top => LuaApi.lua_gettop(Handle);

    public LuaValueType TypeOf(int idx) => (LuaValueType)LuaApi.lua_type(Handle, idx);

    public bool IsNoneOrNil(int idx) => LuaApi.lua_type(Handle, idx) <= LuaApi.LUA_TNIL;

    public T Get<T>(int idx) => LuaMarshal<T>.Read(State, Handle, idx);

    public bool Is<T>(int idx) => LuaMarshal<T>.Matches(State, Handle, idx);

    /// <summary>Pushes a value and returns the number of stack slots used (1, or more for tuples).</summary>
    public int Push<T>(T value) => LuaMarshal<T>.Push(State, Handle, value);

    public void PushNil() => LuaApi.lua_pushnil(Handle);

    /// <summary>The bytes of the string at <paramref name="idx"/>, valid while the value stays on the stack.</summary>
    public ReadOnlySpan<byte> GetBytes(int idx)
    {
        if (LuaApi.lua_type(Handle, idx) != LuaApi.LUA_TSTRING && LuaApi.lua_type(Handle, idx) != LuaApi.LUA_TNUMBER)
        {
            throw new LuaArgumentException(idx, $"string expected, got {LuaText.TypeName(Handle, idx)}");
        }
        return LuaText.ToSpan(Handle, idx);
    }

    public void PushBytes(ReadOnlySpan<byte> bytes) => LuaText.PushBytes(Handle, bytes);

    public string TypeNameAt(int idx) => LuaValues.Describe(State, Handle, idx);

    /// <summary>The index as seen from the bottom of the stack (stays valid while values are pushed).</summary>
    public int AbsIndex(int idx) => LuaApi.lua_absindex(Handle, idx);

    public bool IsTable(int idx) => LuaApi.lua_type(Handle, idx) == LuaApi.LUA_TTABLE;

    /// <summary>Pushes a new table with room for <paramref name="arrayItems"/> and <paramref name="fields"/>.</summary>
    public void NewTable(int arrayItems = 0, int fields = 0) => LuaApi.lua_createtable(Handle, arrayItems, fields);

    /// <summary>
    /// The number in field <paramref name="key"/> (raw access, no metamethods) of the table at
    /// <paramref name="table"/> (an absolute index); <paramref name="fallback"/> when it is not a number.
    /// </summary>
    public double GetNumberField(int table, ReadOnlySpan<byte> key, double fallback = 0)
    {
        LuaText.PushBytes(Handle, key);
        LuaApi.lua_rawget(Handle, table);
        double d;
        int ok;
        unsafe
        {
            d = LuaApi.lua_tonumberx(Handle, -1, &ok);
        }
        LuaApi.lua_settop(Handle, -2);
        return ok != 0 ? d : fallback;
    }

    /// <summary>The value of field <paramref name="key"/> (raw access) of the table at <paramref name="table"/> (an absolute index), read as <typeparamref name="T"/>.</summary>
    public T GetField<T>(int table, ReadOnlySpan<byte> key)
    {
        LuaText.PushBytes(Handle, key);
        LuaApi.lua_rawget(Handle, table);
        try
        {
            return LuaMarshal<T>.Read(State, Handle, -1);
        }
        finally
        {
            LuaApi.lua_settop(Handle, -2);
        }
    }

    /// <summary>Sets field <paramref name="key"/> of the table on top of the stack to <paramref name="value"/> (raw access).</summary>
    public void SetField<T>(ReadOnlySpan<byte> key, T value)
    {
        LuaText.PushBytes(Handle, key);
        LuaMarshal<T>.Push(State, Handle, value);
        LuaApi.lua_rawset(Handle, -3);
    }

    /// <summary>Sets field <paramref name="key"/> of the table on top of the stack to a number (raw access).</summary>
    public void SetNumberField(ReadOnlySpan<byte> key, double value)
    {
        LuaText.PushBytes(Handle, key);
        LuaApi.lua_pushnumber(Handle, value);
        LuaApi.lua_rawset(Handle, -3);
    }

    /// <summary>
    /// Gives the table on top of the stack the metatable kept in the registry under
    /// <paramref name="registryKey"/>; false (the table unchanged) when there is no such table.
    /// </summary>
    public bool SetMetatableFromRegistry(ReadOnlySpan<byte> registryKey)
    {
        LuaText.PushBytes(Handle, registryKey);
        if (LuaApi.lua_rawget(Handle, LuaApi.LUA_REGISTRYINDEX) == LuaApi.LUA_TTABLE)
        {
            LuaApi.lua_setmetatable(Handle, -2);
            return true;
        }
        LuaApi.lua_settop(Handle, -2);
        return false;
    }
}
