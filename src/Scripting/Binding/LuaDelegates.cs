/*
 * Builds, for a delegate type, a reader that takes a Lua function from the stack and wraps it as a
 * delegate of that type. CreateReader maps the type to one of the ActionN or FuncN methods by name
 * and has CompositeMarshal build the reader from it; the Precompile methods register the same
 * readers under the same names and type arguments without that lookup. When a reader runs, Take
 * checks the stack value and makes the LuaFunction, and Remember ties it to the new delegate so
 * that OriginOf can find it later. Nil or a missing value gives a null delegate, so code that
 * receives one must allow for null.
 */
using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// Turns Lua functions into C# delegates of the Action and Func shapes (up to four parameters). The
/// delegate calls the function through a protected call; a Lua error is logged with its traceback and
/// the call returns (a Func then returns the default of its result type). The Lua function stays
/// referenced while the delegate lives and is released after the delegate is collected.
/// </summary>
internal static class LuaDelegates
{
    /// <summary>
    /// Returns null when the type is not a supported shape, such as a custom delegate type or an
    /// Action with five parameters, so the caller must be ready to treat it as something else.
    /// </summary>
    public static Delegate? CreateReader(Type t)
    {
        string? method = null;
        // Stays empty for plain Action, because Action0 has no type parameters to fill.
        Type[] args = [];
        if (t == typeof(Action))
        {
            method = nameof(Action0);
        }
        else if (t.IsGenericType)
        {
            Type def = t.GetGenericTypeDefinition();
            args = t.GetGenericArguments();
            // The open generic definitions are compared, so one test covers all closings of a
            // shape. The argument count then selects the method: Action<int, string> has two
            // arguments and gives "Action2".
            if (def == typeof(Action<>) || def == typeof(Action<,>) || def == typeof(Action<,,>) || def == typeof(Action<,,,>))
            {
                method = "Action" + args.Length;
            }
            else if (def == typeof(Func<>) || def == typeof(Func<,>) || def == typeof(Func<,,>) || def == typeof(Func<,,,>))
            {
                // The last generic argument of a Func is its result, so it is not counted as a
                // parameter: Func<int, string> has two arguments and gives "Func1". The largest
                // shape accepted here has three parameters plus the result.
                method = "Func" + (args.Length - 1);
            }
        }
        if (method is null)
        {
            return null;
        }
        // The method is found by its name as a string, so renaming an ActionN or FuncN method
        // means changing the strings built above too. The type arguments go in declaration order,
        // and the delegate type requested must match the readers' signature: state, L and idx in,
        // a value of type t out.
        return CompositeMarshal.Make(typeof(LuaDelegates), method, args, typeof(Func<,,,>).MakeGenericType(typeof(LuaState), typeof(IntPtr), typeof(int), t));
    }

    // ---- the readers of one delegate shape, named in code (see PrecompiledConversions)

    private static void Add<TD>(string name, Type[] args, Func<LuaState, IntPtr, int, TD> reader) where TD : Delegate
    {
        // The name and args must equal what CreateReader computes for TD, with the result type
        // last for a Func.
        CompositeMarshal.AddPrecompiled(name, args, reader);
        CompositeMarshal.PrecompileDelegatePush<TD>();
    }

    internal static void PrecompileAction() => Add(nameof(Action0), [], Action0);

    internal static void PrecompileAction<T1>() => Add(nameof(Action1), [typeof(T1)], Action1<T1>);

    internal static void PrecompileAction<T1, T2>() => Add(nameof(Action2), [typeof(T1), typeof(T2)], Action2<T1, T2>);

    internal static void PrecompileAction<T1, T2, T3>() => Add(nameof(Action3), [typeof(T1), typeof(T2), typeof(T3)], Action3<T1, T2, T3>);

    internal static void PrecompileAction<T1, T2, T3, T4>() => Add(nameof(Action4), [typeof(T1), typeof(T2), typeof(T3), typeof(T4)], Action4<T1, T2, T3, T4>);

    internal static void PrecompileFunc<TR>() => Add(nameof(Func0), [typeof(TR)], Func0<TR>);

    internal static void PrecompileFunc<T1, TR>() => Add(nameof(Func1), [typeof(T1), typeof(TR)], Func1<T1, TR>);

    internal static void PrecompileFunc<T1, T2, TR>() => Add(nameof(Func2), [typeof(T1), typeof(T2), typeof(TR)], Func2<T1, T2, TR>);

    internal static void PrecompileFunc<T1, T2, T3, TR>() => Add(nameof(Func3), [typeof(T1), typeof(T2), typeof(T3), typeof(TR)], Func3<T1, T2, T3, TR>);

    private static TD Remember<TD>(LuaFunction f, TD d) where TD : Delegate => LuaDelegateOrigins.Remember(f, d);

    /// <summary>The Lua function a delegate was made from, when it belongs to <paramref name="state"/>.</summary>
    public static LuaFunction? OriginOf(Delegate? d, LuaState state) => LuaDelegateOrigins.Of(d) is { } f && f.State == state ? f : null;

    /// <summary>
    /// Lua reports an absent argument as -1 and nil as 0, so the one comparison covers both. Other
    /// values must be real functions: a table with a __call metamethod is rejected, since only the
    /// type tag is tested.
    /// </summary>
    private static LuaFunction? Take(LuaState s, IntPtr L, int idx)
    {
        int type = LuaApi.lua_type(L, idx);
        if (type <= LuaApi.LUA_TNIL)
        {
            return null;
        }
        if (type != LuaApi.LUA_TFUNCTION)
        {
            throw new LuaArgumentException(idx, $"function expected, got {LuaText.TypeName(type)}");
        }
        return new LuaFunction(s, L, idx);
    }

    /// <summary>
    /// Has no try block of its own, unlike the other readers; the delegate comes ready-made from
    /// ToAction.
    /// </summary>
    private static Action Action0(LuaState s, IntPtr L, int idx)
    {
        LuaFunction? f = Take(s, L, idx);
        return f is null ? null! : Remember(f, f.ToAction());
    }

    /// <summary>
    /// The lambda captures f, so the LuaFunction made at read time serves each later call and stays
    /// reachable as long as the delegate does.
    /// </summary>
    private static Action<T1> Action1<T1>(LuaState s, IntPtr L, int idx)
    {
        LuaFunction? f = Take(s, L, idx);
        if (f is null)
        {
            return null!;
        }
        return Remember<Action<T1>>(f, a1 =>
        {
            try
            {
                f.Call(a1);
            }
            catch (Exception ex)
            {
                // Catches any Exception, not just Lua errors, so the C# code invoking the delegate
                // carries on as if the call had returned normally.
                LuaState.LogCallbackError(ex);
            }
        });
    }

    private static Action<T1, T2> Action2<T1, T2>(LuaState s, IntPtr L, int idx)
    {
        LuaFunction? f = Take(s, L, idx);
        if (f is null)
        {
            return null!;
        }
        return Remember<Action<T1, T2>>(f, (a1, a2) =>
        {
            try
            {
                f.Call(a1, a2);
            }
            catch (Exception ex)
            {
                LuaState.LogCallbackError(ex);
            }
        });
    }

    private static Action<T1, T2, T3> Action3<T1, T2, T3>(LuaState s, IntPtr L, int idx)
    {
        LuaFunction? f = Take(s, L, idx);
        if (f is null)
        {
            return null!;
        }
        return Remember<Action<T1, T2, T3>>(f, (a1, a2, a3) =>
        {
            try
            {
                f.Call(a1, a2, a3);
            }
            catch (Exception ex)
            {
                LuaState.LogCallbackError(ex);
            }
        });
    }

    private static Action<T1, T2, T3, T4> Action4<T1, T2, T3, T4>(LuaState s, IntPtr L, int idx)
    {
        LuaFunction? f = Take(s, L, idx);
        if (f is null)
        {
            return null!;
        }
        return Remember<Action<T1, T2, T3, T4>>(f, (a1, a2, a3, a4) =>
        {
            try
            {
                f.Call(a1, a2, a3, a4);
            }
            catch (Exception ex)
            {
                LuaState.LogCallbackError(ex);
            }
        });
    }

    private static Func<TR> Func0<TR>(LuaState s, IntPtr L, int idx)
    {
        LuaFunction? f = Take(s, L, idx);
        if (f is null)
        {
            return null!;
        }
        return Remember<Func<TR>>(f, () =>
        {
            try
            {
                return f.Invoke<TR>();
            }
            catch (Exception ex)
            {
                LuaState.LogCallbackError(ex);
                // The caller gets 0 for an int or null for a string, and only the log tells this
                // from a real result.
                return default!;
            }
        });
    }

    /// <summary>
    /// TR comes last to match the order of Func's own generic arguments, which CreateReader passes
    /// on unchanged.
    /// </summary>
    private static Func<T1, TR> Func1<T1, TR>(LuaState s, IntPtr L, int idx)
    {
        LuaFunction? f = Take(s, L, idx);
        if (f is null)
        {
            return null!;
        }
        return Remember<Func<T1, TR>>(f, a1 =>
        {
            try
            {
                return f.Invoke<T1, TR>(a1);
            }
            catch (Exception ex)
            {
                LuaState.LogCallbackError(ex);
                return default!;
            }
        });
    }

    private static Func<T1, T2, TR> Func2<T1, T2, TR>(LuaState s, IntPtr L, int idx)
    {
        LuaFunction? f = Take(s, L, idx);
        if (f is null)
        {
            return null!;
        }
        return Remember<Func<T1, T2, TR>>(f, (a1, a2) =>
        {
            try
            {
                return f.Invoke<T1, T2, TR>(a1, a2);
            }
            catch (Exception ex)
            {
                LuaState.LogCallbackError(ex);
                return default!;
            }
        });
    }

    private static Func<T1, T2, T3, TR> Func3<T1, T2, T3, TR>(LuaState s, IntPtr L, int idx)
    {
        LuaFunction? f = Take(s, L, idx);
        if (f is null)
        {
            return null!;
        }
        return Remember<Func<T1, T2, T3, TR>>(f, (a1, a2, a3) =>
        {
            try
            {
                return f.Invoke<T1, T2, T3, TR>(a1, a2, a3);
            }
            catch (Exception ex)
            {
                LuaState.LogCallbackError(ex);
                return default!;
            }
        });
    }
}
