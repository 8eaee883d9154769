using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// The mapping between any C# value and a Lua value, in one place: push any value, read any value,
/// describe a value for an error message. Typed parameters and results go through
/// <see cref="LuaMarshal{T}"/>, which comes back here for <c>object</c>; integer types follow
/// <see cref="IntegerKinds"/> in both.
/// </summary>
internal static unsafe class LuaValues
{
    /// <summary>Pushes any C# value: primitives, strings, byte arrays, references, enums, objects.</summary>
    public static void Push(LuaState state, IntPtr L, object? value)
    {
        switch (value)
        {
            case null:
                LuaApi.lua_pushnil(L);
                return;
            case bool b:
                LuaApi.lua_pushboolean(L, b ? 1 : 0);
                return;
            case double d:
                LuaApi.lua_pushnumber(L, d);
                return;
            case float f:
                LuaApi.lua_pushnumber(L, f);
                return;
            case decimal m:
                LuaApi.lua_pushnumber(L, (double)m);
                return;
            case string s:
                LuaText.PushString(L, s);
                return;
            case byte[] bytes:
                LuaText.PushBytes(L, bytes);
                return;
            case LuaReference r:
                if (r.State != state)
                {
                    throw new LuaBindingException("a Lua reference cannot move to another Lua state");
                }
                r.PushOn(L);
                return;
            case Delegate:
                throw new LuaBindingException($"a C# delegate ({value.GetType().Name}) cannot be passed to Lua; bind a function instead");
            default:
                if (IntegerKinds.Of(value.GetType()) is { } integer)
                {
                    // every integer type and enum, by the one table
                    LuaApi.lua_pushinteger(L, integer.Box(value));
                    return;
                }
                if (value.GetType().IsValueType)
                {
                    throw new LuaBindingException($"the binding has no conversion for {value.GetType().FullName}");
                }
                state.Objects.Push(L, value);
                return;
        }
    }

    /// <summary>Reads any Lua value: integers as long, other numbers as double, tables and functions as references.</summary>
    public static object? Read(LuaState state, IntPtr L, int idx)
    {
        switch (LuaApi.lua_type(L, idx))
        {
            case LuaApi.LUA_TBOOLEAN:
                return LuaApi.lua_toboolean(L, idx) != 0;
            case LuaApi.LUA_TNUMBER:
                if (LuaApi.lua_isinteger(L, idx) != 0)
                {
                    return LuaApi.lua_tointegerx(L, idx, null);
                }
                return LuaApi.lua_tonumberx(L, idx, null);
            case LuaApi.LUA_TSTRING:
                return state.SharedStrings.Read(L, idx);
            case LuaApi.LUA_TTABLE:
                return new LuaTable(state, L, idx);
            case LuaApi.LUA_TFUNCTION:
                return new LuaFunction(state, L, idx);
            case LuaApi.LUA_TUSERDATA:
                {
                    object? o = state.Objects.ReadUserdata(L, idx, out string? problem);
                    if (problem is not null)
                    {
                        throw new LuaBindingException(problem);
                    }
                    return o;
                }
            default:
                return null;
        }
    }

    /// <summary>The type of a stack value as an error message names it (bound objects by their script name).</summary>
    public static string Describe(LuaState state, IntPtr L, int idx)
    {
        if (LuaApi.lua_type(L, idx) == LuaApi.LUA_TUSERDATA)
        {
            TypeDescriptor? d = state.Objects.DescriptorAt(L, idx);
            if (d is not null)
            {
                return d.Name;
            }
        }
        return LuaText.TypeName(L, idx);
    }
}
