using System.Reflection;
using System.Runtime.CompilerServices;
using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// Converts values of type <typeparamref name="T"/> between the Lua stack and C#. The primitive cases
/// are type tests on <typeparamref name="T"/> that the JIT folds away per instantiation, so reading or
/// pushing a number is a direct call with no boxing; composite cases (optional, params, tuples,
/// delegates, arrays) are resolved once per type in the static constructor.
/// </summary>
internal static unsafe class LuaMarshal<T>
{
    private enum Kind
    {
        Other,
        Enum,
        Object,
        LuaFunction,
        LuaTable,
        BoundClass,
        Composite,
    }

    private static readonly Kind s_kind;
    private static readonly Func<LuaState, IntPtr, int, T>? s_compositeRead;
    private static readonly Func<LuaState, IntPtr, int, bool>? s_compositeMatch;
    private static readonly Func<LuaState, IntPtr, T, int>? s_compositePush;

    /// <summary>A registered converter for a value type the binding does not know natively.</summary>
    public static LuaConverter<T>? Custom;

    /// <summary>True for <see cref="Opt{T}"/>: the argument may be absent.</summary>
    public static readonly bool IsOptional;

    /// <summary>True for <see cref="ParamArray{T}"/>: takes every remaining argument.</summary>
    public static readonly bool IsParams;

    /// <summary>Values one push of <typeparamref name="T"/> takes (tuples take several).</summary>
    public static readonly int ResultCount = typeof(T).IsGenericType && typeof(T).FullName!.StartsWith("System.ValueTuple`", StringComparison.Ordinal)
        ? typeof(T).GetGenericArguments().Length
        : 1;

    /// <summary>Script-facing type name for error messages.</summary>
    public static readonly string ExpectedName;

    static LuaMarshal()
    {
        Type t = typeof(T);
        ExpectedName = Describe(t);
        if (t.IsEnum)
        {
            s_kind = Kind.Enum;
        }
        else if (t == typeof(object))
        {
            s_kind = Kind.Object;
        }
        else if (t == typeof(LuaFunction))
        {
            s_kind = Kind.LuaFunction;
        }
        else if (t == typeof(LuaTable))
        {
            s_kind = Kind.LuaTable;
        }
        else if (CompositeMarshal.TryCreate(t, out var read, out var match, out var push, out IsOptional, out IsParams))
        {
            s_kind = Kind.Composite;
            s_compositeRead = (Func<LuaState, IntPtr, int, T>?)read;
            s_compositeMatch = match;
            s_compositePush = (Func<LuaState, IntPtr, T, int>?)push;
        }
        else if (!t.IsValueType && t != typeof(string) && t != typeof(byte[]))
        {
            s_kind = Kind.BoundClass;
        }
        else
        {
            s_kind = Kind.Other;
        }
    }

    private static string Describe(Type t)
    {
        if (t == typeof(double) || t == typeof(float) || t == typeof(int) || t == typeof(long) || t == typeof(short)
            || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong)
            || t.IsEnum)
        {
            return "number";
        }
        if (t == typeof(bool))
        {
            return "boolean";
        }
        if (t == typeof(string) || t == typeof(byte[]))
        {
            return "string";
        }
        if (t == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(t))
        {
            return "function";
        }
        if (t == typeof(LuaTable) || t.IsArray)
        {
            return "table";
        }
        return t.Name;
    }

    /// <summary>True for nil or nothing; false for a value of the expected type; anything else is a mismatch.</summary>
    private static bool IsNilElseRequire(IntPtr L, int idx, int expectedType)
    {
        int type = LuaApi.lua_type(L, idx);
        if (type <= LuaApi.LUA_TNIL)
        {
            return true;
        }
        return type == expectedType ? false : throw Mismatch(L, idx);
    }

    public static LuaArgumentException Mismatch(IntPtr L, int idx)
        => new(idx, $"{ExpectedName} expected, got {LuaText.TypeName(L, idx)}");

    // ------------------------------------------------------------------ read

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Read(LuaState state, IntPtr L, int idx)
    {
        if (!typeof(T).IsValueType)
        {
            // shared code for reference types: skip the primitive tests entirely
            return ReadReference(state, L, idx);
        }
        if (typeof(T) == typeof(double))
        {
            int ok;
            double d = LuaApi.lua_tonumberx(L, idx, &ok);
            if (ok == 0)
            {
                throw Mismatch(L, idx);
            }
            return (T)(object)d;
        }
        if (typeof(T) == typeof(float))
        {
            int ok;
            double d = LuaApi.lua_tonumberx(L, idx, &ok);
            if (ok == 0)
            {
                throw Mismatch(L, idx);
            }
            return (T)(object)(float)d;
        }
        if (typeof(T) == typeof(int))
        {
            return (T)(object)(int)ReadInteger(L, idx);
        }
        if (typeof(T) == typeof(long))
        {
            return (T)(object)ReadInteger(L, idx);
        }
        if (typeof(T) == typeof(bool))
        {
            // Lua truth: nil and false are false, everything else true
            return (T)(object)(LuaApi.lua_toboolean(L, idx) != 0);
        }
        if (typeof(T) == typeof(uint))
        {
            return (T)(object)(uint)ReadInteger(L, idx);
        }
        if (typeof(T) == typeof(short))
        {
            return (T)(object)(short)ReadInteger(L, idx);
        }
        if (typeof(T) == typeof(ushort))
        {
            return (T)(object)(ushort)ReadInteger(L, idx);
        }
        if (typeof(T) == typeof(byte))
        {
            return (T)(object)(byte)ReadInteger(L, idx);
        }
        if (typeof(T) == typeof(sbyte))
        {
            return (T)(object)(sbyte)ReadInteger(L, idx);
        }
        if (typeof(T) == typeof(ulong))
        {
            return (T)(object)(ulong)ReadInteger(L, idx);
        }
        return ReadSlow(state, L, idx);
    }

    private static T ReadReference(LuaState state, IntPtr L, int idx)
    {
        if (s_kind == Kind.BoundClass)
        {
            int type = LuaApi.lua_type(L, idx);
            if (type <= LuaApi.LUA_TNIL)
            {
                return default!;
            }
            object? o = state.Objects.ReadUserdata(L, idx, out var problem);
            if (o is T typed)
            {
                return typed;
            }
            throw new LuaArgumentException(idx, problem ?? $"{state.Bindings.ScriptNameOf(typeof(T))} expected, got {state.DescribeValue(L, idx)}");
        }
        if (typeof(T) == typeof(string))
        {
            int type = LuaApi.lua_type(L, idx);
            if (type == LuaApi.LUA_TSTRING || type == LuaApi.LUA_TNUMBER)
            {
                return (T)(object)LuaText.ToString(L, idx)!;
            }
            if (type <= LuaApi.LUA_TNIL)
            {
                return default!;
            }
            throw Mismatch(L, idx);
        }
        if (typeof(T) == typeof(byte[]))
        {
            int type = LuaApi.lua_type(L, idx);
            if (type == LuaApi.LUA_TSTRING || type == LuaApi.LUA_TNUMBER)
            {
                return (T)(object)LuaText.ToBytes(L, idx)!;
            }
            if (type <= LuaApi.LUA_TNIL)
            {
                return default!;
            }
            throw Mismatch(L, idx);
        }
        return ReadSlow(state, L, idx);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long ReadInteger(IntPtr L, int idx)
    {
        int ok;
        long v = LuaApi.lua_tointegerx(L, idx, &ok);
        if (ok != 0)
        {
            return v;
        }
        double d = LuaApi.lua_tonumberx(L, idx, &ok);
        if (ok == 0)
        {
            throw Mismatch(L, idx);
        }
        // scripts written for Lua 5.1 pass floats such as 10/2 where integers are meant: truncate
        return double.IsFinite(d) ? (long)d : 0;
    }

    private static T ReadSlow(LuaState state, IntPtr L, int idx)
    {
        switch (s_kind)
        {
            case Kind.Enum:
                {
                    long v = ReadInteger(L, idx);
                    return EnumFromInt64(v);
                }
            case Kind.Object:
                return (T)state.ReadAny(L, idx)!;
            case Kind.LuaFunction:
                return IsNilElseRequire(L, idx, LuaApi.LUA_TFUNCTION) ? default! : (T)(object)new LuaFunction(state, L, idx);
            case Kind.LuaTable:
                return IsNilElseRequire(L, idx, LuaApi.LUA_TTABLE) ? default! : (T)(object)new LuaTable(state, L, idx);
            case Kind.BoundClass:
                {
                    int type = LuaApi.lua_type(L, idx);
                    if (type <= LuaApi.LUA_TNIL)
                    {
                        return default!;
                    }
                    object? o = state.Objects.ReadUserdata(L, idx, out var problem);
                    if (o is T typed)
                    {
                        return typed;
                    }
                    throw new LuaArgumentException(idx, problem ?? $"{state.Bindings.ScriptNameOf(typeof(T))} expected, got {state.DescribeValue(L, idx)}");
                }
            case Kind.Composite:
                return s_compositeRead!(state, L, idx);
        }
        if (Custom is not null)
        {
            return Custom.Read(new LuaStack(state, L), idx);
        }
        throw new LuaBindingException($"the binding has no conversion for {typeof(T).FullName}; register a LuaConverter");
    }

    private static T EnumFromInt64(long v)
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1: { byte b = (byte)v; return Unsafe.As<byte, T>(ref b); }
            case 2: { short s = (short)v; return Unsafe.As<short, T>(ref s); }
            case 4: { int i = (int)v; return Unsafe.As<int, T>(ref i); }
            default: return Unsafe.As<long, T>(ref v);
        }
    }

    private static long EnumToInt64(T value)
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1: return Unsafe.As<T, byte>(ref value);
            case 2: return Unsafe.As<T, short>(ref value);
            case 4: return Unsafe.As<T, int>(ref value);
            default: return Unsafe.As<T, long>(ref value);
        }
    }

    // ------------------------------------------------------------------ match (overload choice)

    public static bool Matches(LuaState state, IntPtr L, int idx)
    {
        int type = LuaApi.lua_type(L, idx);
        if (typeof(T) == typeof(double) || typeof(T) == typeof(float) || typeof(T) == typeof(int) || typeof(T) == typeof(long)
            || typeof(T) == typeof(uint) || typeof(T) == typeof(short) || typeof(T) == typeof(ushort) || typeof(T) == typeof(byte)
            || typeof(T) == typeof(sbyte) || typeof(T) == typeof(ulong))
        {
            return type == LuaApi.LUA_TNUMBER;
        }
        if (typeof(T) == typeof(bool))
        {
            return type == LuaApi.LUA_TBOOLEAN;
        }
        if (typeof(T) == typeof(string) || typeof(T) == typeof(byte[]))
        {
            return type == LuaApi.LUA_TSTRING || type == LuaApi.LUA_TNIL;
        }
        switch (s_kind)
        {
            case Kind.Enum:
                return type == LuaApi.LUA_TNUMBER;
            case Kind.Object:
                return true;
            case Kind.LuaFunction:
                return type == LuaApi.LUA_TFUNCTION || type == LuaApi.LUA_TNIL;
            case Kind.LuaTable:
                return type == LuaApi.LUA_TTABLE || type == LuaApi.LUA_TNIL;
            case Kind.BoundClass:
                if (type == LuaApi.LUA_TNIL)
                {
                    return true;
                }
                return type == LuaApi.LUA_TUSERDATA && state.Objects.IsInstance<T>(L, idx);
            case Kind.Composite:
                return s_compositeMatch!(state, L, idx);
        }
        return Custom?.Matches(new LuaStack(state, L), idx) ?? false;
    }

    // ------------------------------------------------------------------ push

    /// <summary>Pushes <paramref name="value"/> and returns the number of stack slots it took (tuples push several).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Push(LuaState state, IntPtr L, T value)
    {
        if (!typeof(T).IsValueType)
        {
            return PushReference(state, L, value);
        }
        if (typeof(T) == typeof(double))
        {
            LuaApi.lua_pushnumber(L, (double)(object)value!);
            return 1;
        }
        if (typeof(T) == typeof(float))
        {
            LuaApi.lua_pushnumber(L, (float)(object)value!);
            return 1;
        }
        if (typeof(T) == typeof(int))
        {
            LuaApi.lua_pushinteger(L, (int)(object)value!);
            return 1;
        }
        if (typeof(T) == typeof(long))
        {
            LuaApi.lua_pushinteger(L, (long)(object)value!);
            return 1;
        }
        if (typeof(T) == typeof(bool))
        {
            LuaApi.lua_pushboolean(L, (bool)(object)value! ? 1 : 0);
            return 1;
        }
        if (typeof(T) == typeof(uint))
        {
            LuaApi.lua_pushinteger(L, (uint)(object)value!);
            return 1;
        }
        if (typeof(T) == typeof(short))
        {
            LuaApi.lua_pushinteger(L, (short)(object)value!);
            return 1;
        }
        if (typeof(T) == typeof(ushort))
        {
            LuaApi.lua_pushinteger(L, (ushort)(object)value!);
            return 1;
        }
        if (typeof(T) == typeof(byte))
        {
            LuaApi.lua_pushinteger(L, (byte)(object)value!);
            return 1;
        }
        if (typeof(T) == typeof(sbyte))
        {
            LuaApi.lua_pushinteger(L, (sbyte)(object)value!);
            return 1;
        }
        if (typeof(T) == typeof(ulong))
        {
            LuaApi.lua_pushinteger(L, unchecked((long)(ulong)(object)value!));
            return 1;
        }
        return PushSlow(state, L, value);
    }

    private static int PushReference(LuaState state, IntPtr L, T value)
    {
        if (typeof(T) == typeof(string))
        {
            LuaText.PushString(L, (string?)(object?)value);
            return 1;
        }
        if (typeof(T) == typeof(byte[]))
        {
            var bytes = (byte[]?)(object?)value;
            if (bytes is null)
            {
                LuaApi.lua_pushnil(L);
            }
            else
            {
                LuaText.PushBytes(L, bytes);
            }
            return 1;
        }
        return PushSlow(state, L, value);
    }

    private static int PushSlow(LuaState state, IntPtr L, T value)
    {
        switch (s_kind)
        {
            case Kind.Enum:
                LuaApi.lua_pushinteger(L, EnumToInt64(value));
                return 1;
            case Kind.Composite:
                return s_compositePush!(state, L, value);
            case Kind.Object:
            case Kind.LuaFunction:
            case Kind.LuaTable:
            case Kind.BoundClass:
                state.PushAny(L, value);
                return 1;
        }
        if (Custom is not null)
        {
            Custom.Push(new LuaStack(state, L), value);
            return 1;
        }
        state.PushAny(L, value);
        return 1;
    }
}
