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

    public string TypeNameAt(int idx) => State.DescribeValue(Handle, idx);
}
