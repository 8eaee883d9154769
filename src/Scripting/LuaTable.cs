using Scripting.Binding;
using Scripting.Native;

namespace Scripting;

/// <summary>A Lua table held by C#. Field access is raw (no metamethods), so it never raises a Lua error.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaState state, IntPtr L, int idx)
        : base(state, L, idx)
    {
    }

    private protected override LuaReference Reopen(IntPtr L) => new LuaTable(State, L, -1);

    /// <summary>The raw field <paramref name="key"/> (integers as long, other numbers as double).</summary>
    public object? this[string key]
    {
        get
        {
            var s = State;
            IntPtr L = s.CallL;
            int top = LuaApi.lua_gettop(L);
            PushOn(L);
            LuaText.PushString(L, key);
            LuaApi.lua_rawget(L, -2);
            try
            {
                return LuaValues.Read(s, L, -1);
            }
            finally
            {
                LuaApi.lua_settop(L, top);
            }
        }
        set
        {
            var s = State;
            IntPtr L = s.CallL;
            int top = LuaApi.lua_gettop(L);
            PushOn(L);
            LuaText.PushString(L, key);
            try
            {
                LuaValues.Push(s, L, value);
                LuaApi.lua_rawset(L, -3);
            }
            finally
            {
                LuaApi.lua_settop(L, top);
            }
        }
    }

    /// <summary>The raw element <paramref name="index"/> of the array part.</summary>
    public object? this[long index]
    {
        get
        {
            var s = State;
            IntPtr L = s.CallL;
            int top = LuaApi.lua_gettop(L);
            PushOn(L);
            LuaApi.lua_rawgeti(L, -1, index);
            try
            {
                return LuaValues.Read(s, L, -1);
            }
            finally
            {
                LuaApi.lua_settop(L, top);
            }
        }
        set
        {
            var s = State;
            IntPtr L = s.CallL;
            int top = LuaApi.lua_gettop(L);
            PushOn(L);
            try
            {
                LuaValues.Push(s, L, value);
                LuaApi.lua_rawseti(L, -2, index);
            }
            finally
            {
                LuaApi.lua_settop(L, top);
            }
        }
    }

    /// <summary>The raw length of the array part.</summary>
    public long Length
    {
        get
        {
            IntPtr L = State.CallL;
            int top = LuaApi.lua_gettop(L);
            PushOn(L);
            long n = (long)LuaApi.lua_rawlen(L, -1);
            LuaApi.lua_settop(L, top);
            return n;
        }
    }

    /// <summary>The raw function field <paramref name="name"/>, or null.</summary>
    public LuaFunction? GetFunction(string name)
    {
        var s = State;
        IntPtr L = s.CallL;
        int top = LuaApi.lua_gettop(L);
        PushOn(L);
        LuaText.PushString(L, name);
        LuaApi.lua_rawget(L, -2);
        try
        {
            return LuaApi.lua_type(L, -1) == LuaApi.LUA_TFUNCTION ? new LuaFunction(s, L, -1) : null;
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    /// <summary>Every raw key and value (a snapshot).</summary>
    public List<KeyValuePair<object, object?>> ToList()
    {
        var s = State;
        IntPtr L = s.CallL;
        int top = LuaApi.lua_gettop(L);
        var list = new List<KeyValuePair<object, object?>>();
        if (LuaApi.lua_checkstack(L, 4) == 0)
        {
            throw new LuaBindingException("Lua stack overflow");
        }
        PushOn(L);
        LuaApi.lua_pushnil(L);
        try
        {
            while (LuaApi.lua_next(L, top + 1) != 0)
            {
                // keys of a numeric type are read without converting the stack slot, so next() stays valid
                object key = LuaValues.Read(s, L, -2)!;
                list.Add(new(key, LuaValues.Read(s, L, -1)));
                LuaApi.lua_settop(L, -2);
            }
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
        return list;
    }
}
