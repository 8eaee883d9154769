using System.Globalization;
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
        Object,
        LuaFunction,
        LuaTable,
        BoundClass,
        Composite,
    }

    // Every static below is set by its initializer, in this order, and the class has no static
    // constructor: the runtime may then initialise it ahead of first use, so the code shared by all
    // reference types (a bound member's self and object arguments) reads these fields without an
    // initialisation check on every call.
    private static readonly Shape ShapeOfT = ShapeOf(typeof(T));
    private static readonly Kind KindOfT = ShapeOfT.Kind;
    private static readonly Func<LuaState, IntPtr, int, T>? CompositeRead = (Func<LuaState, IntPtr, int, T>?)ShapeOfT.Read;
    private static readonly Func<LuaState, IntPtr, int, bool>? CompositeMatch = ShapeOfT.Match;
    private static readonly Func<LuaState, IntPtr, T, int>? CompositePush = (Func<LuaState, IntPtr, T, int>?)ShapeOfT.Push;

    /// <summary>A registered converter for a value type the binding does not know natively.</summary>
    public static LuaConverter<T>? Custom;

    /// <summary>True for <see cref="Opt{T}"/>: the argument may be absent.</summary>
    public static readonly bool IsOptional = ShapeOfT.IsOptional;

    /// <summary>True for <see cref="ParamArray{T}"/>: takes every remaining argument.</summary>
    public static readonly bool IsParams = ShapeOfT.IsParams;

    /// <summary>Values one push of <typeparamref name="T"/> takes (tuples take several).</summary>
    public static readonly int ResultCount = typeof(T).IsGenericType && typeof(T).FullName!.StartsWith("System.ValueTuple`", StringComparison.Ordinal)
        ? typeof(T).GetGenericArguments().Length
        : 1;

    /// <summary>Script-facing type name for error messages.</summary>
    public static readonly string ExpectedName = Describe(typeof(T));

    /// <summary>True for parameter types that read nil as null (strings, byte strings, objects, tables, functions).</summary>
    public static bool NilReadsAsNull => KindOfT is Kind.BoundClass or Kind.Object or Kind.LuaFunction or Kind.LuaTable
        || typeof(T) == typeof(string) || typeof(T) == typeof(byte[]);

    /// <summary>The expected type as an error message in <paramref name="state"/> names it (bound classes by script name).</summary>
    public static string ExpectedNameIn(LuaState state)
        => KindOfT == Kind.BoundClass ? state.Bindings.ScriptNameOf(typeof(T)) : KindOfT == Kind.Object ? "value" : ExpectedName;

    private sealed record Shape(Kind Kind, Delegate? Read = null, Func<LuaState, IntPtr, int, bool>? Match = null, Delegate? Push = null,
        bool IsOptional = false, bool IsParams = false);

    private static Shape ShapeOf(Type t)
    {
        if (t.IsEnum)
        {
            return new(Kind.Other); // an integer kind (IntegerKinds)
        }
        if (t == typeof(object))
        {
            return new(Kind.Object);
        }
        if (t == typeof(LuaFunction))
        {
            return new(Kind.LuaFunction);
        }
        if (t == typeof(LuaTable))
        {
            return new(Kind.LuaTable);
        }
        if (CompositeMarshal.TryCreate(t, out var read, out var match, out var push, out bool optional, out bool isParams))
        {
            return new(Kind.Composite, read, match, push, optional, isParams);
        }
        if (!t.IsValueType && t != typeof(string) && t != typeof(byte[]))
        {
            return new(Kind.BoundClass);
        }
        return new(Kind.Other);
    }

    private static string Describe(Type t)
    {
        if (t == typeof(double) || t == typeof(float) || IntegerKinds.Of(t) is not null)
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
        if (typeof(T) == typeof(bool))
        {
            // Lua truth: nil and false are false, everything else true
            return (T)(object)(LuaApi.lua_toboolean(L, idx) != 0);
        }
        if (IntegerKind<T>.Is)
        {
            return FromInt64(ReadInteger(L, idx));
        }
        return ReadSlow(state, L, idx);
    }

    private static T ReadReference(LuaState state, IntPtr L, int idx)
    {
        if (KindOfT == Kind.BoundClass)
        {
            // a live object of the type first (the common case), then nil, a class table, the errors
            object? o = state.Objects.ReadUserdata(L, idx, out var problem);
            return o is T typed ? typed : ReadBoundClassSlow(state, L, idx, problem);
        }
        if (typeof(T) == typeof(string))
        {
            int type = LuaApi.lua_type(L, idx);
            if (type == LuaApi.LUA_TSTRING || type == LuaApi.LUA_TNUMBER)
            {
                return (T)(object)state.SharedStrings.Read(L, idx)!;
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

    private static T ReadBoundClassSlow(LuaState state, IntPtr L, int idx, string? problem)
    {
        int type = LuaApi.lua_type(L, idx);
        if (type <= LuaApi.LUA_TNIL)
        {
            return default!;
        }
        if (type == LuaApi.LUA_TTABLE && typeof(T) == typeof(Type) && state.Bindings.ClassTypeAt(L, idx) is { } classType)
        {
            return (T)(object)classType;
        }
        throw new LuaArgumentException(idx, problem ?? $"{state.Bindings.ScriptNameOf(typeof(T))} expected, got {LuaValues.Describe(state, L, idx)}");
    }

    /// <summary>The integer at <paramref name="idx"/>, checked against the range of <typeparamref name="T"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long ReadInteger(IntPtr L, int idx)
    {
        int ok;
        long v = LuaApi.lua_tointegerx(L, idx, &ok);
        if (ok != 0 && IntegerKind<T>.Kind!.Fits(v))
        {
            return v;
        }
        return ReadIntegerSlow(L, idx, ok != 0, v);
    }

    private static long ReadIntegerSlow(IntPtr L, int idx, bool isInteger, long v)
    {
        IntegerKind kind = IntegerKind<T>.Kind!;
        if (isInteger)
        {
            throw kind.OutOfRange(idx, v.ToString(CultureInfo.InvariantCulture));
        }
        int ok;
        double d = LuaApi.lua_tonumberx(L, idx, &ok);
        if (ok == 0)
        {
            throw Mismatch(L, idx);
        }
        // scripts written for Lua 5.1 pass floats such as 10/2 where integers are meant: truncate
        double t = Math.Truncate(d);
        if (!kind.Fits(t))
        {
            throw kind.OutOfRange(idx, FormatNumber(d));
        }
        return (long)t;
    }

    private static string FormatNumber(double d)
    {
        if (double.IsNaN(d))
        {
            return "nan";
        }
        if (double.IsInfinity(d))
        {
            return d > 0 ? "inf" : "-inf";
        }
        return Math.Abs(d) < 1e15 && d == Math.Truncate(d)
            ? ((long)d).ToString(CultureInfo.InvariantCulture)
            : d.ToString("G14", CultureInfo.InvariantCulture).ToLowerInvariant();
    }

    /// <summary>True when the number at <paramref name="idx"/> fits <typeparamref name="T"/> (for overload choice).</summary>
    private static bool IntegerFits(IntPtr L, int idx)
    {
        int ok;
        long v = LuaApi.lua_tointegerx(L, idx, &ok);
        if (ok != 0)
        {
            return IntegerKind<T>.Kind!.Fits(v);
        }
        double d = LuaApi.lua_tonumberx(L, idx, &ok);
        return ok != 0 && IntegerKind<T>.Kind!.Fits(Math.Truncate(d));
    }

    private static T ReadSlow(LuaState state, IntPtr L, int idx)
    {
        switch (KindOfT)
        {
            case Kind.Object:
                return (T)LuaValues.Read(state, L, idx)!;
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
                    throw new LuaArgumentException(idx, problem ?? $"{state.Bindings.ScriptNameOf(typeof(T))} expected, got {LuaValues.Describe(state, L, idx)}");
                }
            case Kind.Composite:
                return CompositeRead!(state, L, idx);
        }
        if (Custom is not null)
        {
            return Custom.Read(new LuaStack(state, L), idx);
        }
        throw new LuaBindingException($"the binding has no conversion for {typeof(T).FullName}; register a LuaConverter");
    }

    // an integer type or enum from a checked 64-bit value, and back (sign by the type's row)
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static T FromInt64(long v)
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1: { byte b = (byte)v; return Unsafe.As<byte, T>(ref b); }
            case 2: { short s = (short)v; return Unsafe.As<short, T>(ref s); }
            case 4: { int i = (int)v; return Unsafe.As<int, T>(ref i); }
            default: return Unsafe.As<long, T>(ref v);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long ToInt64(T value)
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1: return IntegerKind<T>.Signed ? Unsafe.As<T, sbyte>(ref value) : Unsafe.As<T, byte>(ref value);
            case 2: return IntegerKind<T>.Signed ? Unsafe.As<T, short>(ref value) : Unsafe.As<T, ushort>(ref value);
            case 4: return IntegerKind<T>.Signed ? Unsafe.As<T, int>(ref value) : Unsafe.As<T, uint>(ref value);
            default: return Unsafe.As<T, long>(ref value);
        }
    }

    // ------------------------------------------------------------------ match (overload choice)

    public static bool Matches(LuaState state, IntPtr L, int idx)
    {
        int type = LuaApi.lua_type(L, idx);
        if (typeof(T) == typeof(double) || typeof(T) == typeof(float))
        {
            return type == LuaApi.LUA_TNUMBER;
        }
        if (IntegerKind<T>.Is)
        {
            return type == LuaApi.LUA_TNUMBER && IntegerFits(L, idx);
        }
        if (typeof(T) == typeof(bool))
        {
            return type == LuaApi.LUA_TBOOLEAN;
        }
        if (typeof(T) == typeof(string) || typeof(T) == typeof(byte[]))
        {
            return type == LuaApi.LUA_TSTRING || type == LuaApi.LUA_TNIL;
        }
        switch (KindOfT)
        {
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
                if (type == LuaApi.LUA_TTABLE)
                {
                    return typeof(T) == typeof(Type) && state.Bindings.ClassTypeAt(L, idx) is not null;
                }
                return type == LuaApi.LUA_TUSERDATA && state.Objects.IsInstance<T>(L, idx);
            case Kind.Composite:
                return CompositeMatch!(state, L, idx);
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
        if (typeof(T) == typeof(bool))
        {
            LuaApi.lua_pushboolean(L, (bool)(object)value! ? 1 : 0);
            return 1;
        }
        if (IntegerKind<T>.Is)
        {
            LuaApi.lua_pushinteger(L, ToInt64(value));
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
        switch (KindOfT)
        {
            case Kind.Composite:
                return CompositePush!(state, L, value);
            case Kind.Object:
            case Kind.LuaFunction:
            case Kind.LuaTable:
            case Kind.BoundClass:
                LuaValues.Push(state, L, value);
                return 1;
        }
        if (Custom is not null)
        {
            Custom.Push(new LuaStack(state, L), value);
            return 1;
        }
        LuaValues.Push(state, L, value);
        return 1;
    }
}
