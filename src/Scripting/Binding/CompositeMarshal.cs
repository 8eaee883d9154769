/*
 * Turns a composite .NET type into up to three delegates: one that reads a Lua argument, one that
 * tests whether an argument fits, and one that pushes a result. TryCreate is the way in:
 * TryCreateCore picks the conversion methods from the shape of the type, and Make binds them, from
 * the precompiled registry if it holds them and otherwise by reflection. The conversions handle
 * only the outer shape and pass the inner values to LuaMarshal of the element type. The Precompile
 * methods fill the registry and must run before a type is first converted, since a delegate
 * already handed out is not replaced.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// Builds, once per type, the conversions of composite parameter and result types: <see cref="Opt{T}"/>,
/// <see cref="ParamArray{T}"/>, nullable values, arrays (Lua sequences), value tuples (several results)
/// and delegates (Lua functions called back through a protected call). Reflection runs only here, at the
/// first use of a type; the delegates it produces are what the calls use.
/// </summary>
internal static class CompositeMarshal
{
    /// <summary>
    /// NonPublic is needed because the conversion methods Make looks up by name here are private.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Static;

    // conversions made ahead of time (PrecompiledConversions), by generic method and type arguments: a natively
    // compiled build has no code for a generic method instantiated by reflection, only for the ones its code names
    private static readonly ConcurrentDictionary<string, Delegate> Precompiled = new(StringComparer.Ordinal);

    // every composite type whose conversions were asked for, and the ones that had to be made by reflection
    private static readonly ConcurrentDictionary<Type, bool> Seen = new();

    /// <summary>
    /// A snapshot: types converted later do not show up in a collection already returned.
    /// </summary>
    internal static IReadOnlyCollection<Type> SeenTypes => [.. Seen.Keys];

    /// <summary>
    /// Keeps the types whose flag in Seen is true, meaning at least one generic conversion was
    /// missing from the registry when the type was made.
    /// </summary>
    internal static IReadOnlyCollection<Type> MadeByReflection => [.. Seen.Where(e => e.Value).Select(e => e.Key)];

    /// <summary>
    /// Registering the same name and type arguments again replaces the earlier delegate.
    /// </summary>
    internal static void AddPrecompiled(string name, Type[] args, Delegate d) => Precompiled[KeyOf(name, args)] = d;

    /// <summary>
    /// The arguments are those of the conversion method, not the composite type: int[] and int?
    /// both give a key with System.Int32, told apart by the method name. Without arguments the key
    /// is the bare name.
    /// </summary>
    private static string KeyOf(string name, Type[] args) => args.Length == 0 ? name : name + "<" + string.Join(",", args.Select(a => a.AssemblyQualifiedName)) + ">";

    // set by Make when it falls back to reflection, per thread (bindings are built on any thread)
    [ThreadStatic]
    private static bool s_reflected;

    /// <summary>
    /// The flag is cleared first, because an earlier conversion on this thread may have left it
    /// set. A type that is refused, or whose creation throws, is not recorded in Seen.
    /// </summary>
    public static bool TryCreate(Type t, out Delegate? read, out Func<LuaState, IntPtr, int, bool>? match, out Delegate? push,
        out bool isOptional, out bool isParams)
    {
        s_reflected = false;
        bool made = TryCreateCore(t, out read, out match, out push, out isOptional, out isParams);
        if (made)
        {
            Seen[t] = s_reflected;
        }
        return made;
    }

    /// <summary>
    /// Returns false, with the delegates null, for a type of no known shape. On success a null read
    /// or push means that direction does not exist: Opt and ParamArray are parameters only, value
    /// tuples are results only. For int[], args becomes [int], read is ReadArray over int, match is
    /// MatchTable and push is PushArray over int.
    /// </summary>
    private static bool TryCreateCore(Type t, out Delegate? read, out Func<LuaState, IntPtr, int, bool>? match, out Delegate? push,
        out bool isOptional, out bool isParams)
    {
        read = null;
        match = null;
        push = null;
        isOptional = false;
        isParams = false;
        string? reader = null, matcher = null, pusher = null;
        Type[] args = t.IsGenericType ? t.GetGenericArguments() : [];
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Opt<>))
        {
            (reader, matcher, pusher) = (nameof(ReadOpt), nameof(MatchOpt), null);
            isOptional = true;
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ParamArray<>))
        {
            (reader, matcher, pusher) = (nameof(ReadParams), nameof(MatchParams), null);
            isParams = true;
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Nullable<>))
        {
            (reader, matcher, pusher) = (nameof(ReadNullable), nameof(MatchNullable), nameof(PushNullable));
        }
        else if (t.IsArray && t != typeof(byte[]) && t.GetArrayRank() == 1)
        {
            // An array type is not generic, so its element type has to be supplied as the argument
            // for ReadArray and PushArray.
            args = [t.GetElementType()!];
            (reader, matcher, pusher) = (nameof(ReadArray), nameof(MatchTable), nameof(PushArray));
        }
        else if (t.IsGenericType && t.FullName!.StartsWith("System.ValueTuple`", StringComparison.Ordinal) && args.Length is >= 2 and <= 4)
        {
            // The name is put together from the item count, so a pair leads to PushTuple2.
            // Renaming those methods, or accepting more than four items, means changing this
            // branch and the PrecompileTuple overloads too.
            pusher = "PushTuple" + args.Length;
            matcher = nameof(MatchNever);
        }
        else if (typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate))
        {
            // Reading depends on the delegate's own signature, so LuaDelegates builds it; matching
            // and pushing are the same for any delegate type.
            read = LuaDelegates.CreateReader(t);
            if (read is null)
            {
                return false; // a delegate type of another shape: no conversion
            }
            match = MatchFunction;
            push = Make(nameof(PushDelegate), [t], typeof(Func<,,,>).MakeGenericType(typeof(LuaState), typeof(IntPtr), t, typeof(int)));
            return true;
        }
        else
        {
            return false;
        }
        if (reader is not null)
        {
            read = Make(reader, args, typeof(Func<,,,>).MakeGenericType(typeof(LuaState), typeof(IntPtr), typeof(int), t));
        }
        if (pusher is not null)
        {
            push = Make(pusher, args, typeof(Func<,,,>).MakeGenericType(typeof(LuaState), typeof(IntPtr), t, typeof(int)));
        }
        // MatchNever and MatchTable are not generic, so they get no type arguments. Each branch
        // that reaches this point has set matcher.
        match = (Func<LuaState, IntPtr, int, bool>)Make(matcher!, matcher == nameof(MatchNever) || matcher == nameof(MatchTable) ? [] : args,
            typeof(Func<LuaState, IntPtr, int, bool>));
        return true;
    }

    private static Delegate Make(string name, Type[] args, Type delegateType) => Make(typeof(CompositeMarshal), name, args, delegateType);

    /// <summary>
    /// The delegate of a conversion method (generic over <paramref name="args"/>): the one made ahead of time, else
    /// one made by reflection (noted in <see cref="MadeByReflection"/> under the composite type being converted).
    /// </summary>
    internal static Delegate Make(Type owner, string name, Type[] args, Type delegateType)
    {
        // the registry is empty in a build that compiles as it runs: no key is built there
        if (!Precompiled.IsEmpty && Precompiled.TryGetValue(KeyOf(name, args), out var made) && made.GetType() == delegateType)
        {
            return made;
        }
        // The lookup is by name alone, so a conversion method must not be overloaded: GetMethod
        // throws when a name is ambiguous.
        MethodInfo m = owner.GetMethod(name, Flags)!;
        if (m.IsGenericMethodDefinition)
        {
            // Only generic methods count as reflected. A plain one such as MatchTable is compiled
            // anyway and needs no registration.
            s_reflected = true;
            // Stops with a message naming the missing conversion instead of instantiating a method
            // that may have no native code.
            if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported)
            {
                throw new LuaBindingException($"the conversion {name}<{string.Join(", ", args.Select(a => a.FullName))}> was not compiled into this build; "
                    + "regenerate the precompiled conversions (dotnet run --project tools/ApiDoc) and build again");
            }
            m = m.MakeGenericMethod(args);
        }
        return m.CreateDelegate(delegateType);
    }

    /// <summary>
    /// Value tuples have no reader, so an overload with a tuple parameter must not be chosen for
    /// any argument.
    /// </summary>
    private static bool MatchNever(LuaState s, IntPtr L, int idx) => false;

    // ---- the conversions of one composite type, named in code (see PrecompiledConversions)

    private static void Add<TD>(string name, Type[] args, TD d) where TD : Delegate => AddPrecompiled(name, args, d);

    /// <summary>
    /// Naming the closed methods here makes the compiler generate their code. The delegate types
    /// must equal those TryCreateCore builds, or Make ignores the entries.
    /// </summary>
    internal static void PrecompileOptional<T>()
    {
        Add<Func<LuaState, IntPtr, int, Opt<T>>>(nameof(ReadOpt), [typeof(T)], ReadOpt<T>);
        Add<Func<LuaState, IntPtr, int, bool>>(nameof(MatchOpt), [typeof(T)], MatchOpt<T>);
    }

    internal static void PrecompileParams<T>()
    {
        Add<Func<LuaState, IntPtr, int, ParamArray<T>>>(nameof(ReadParams), [typeof(T)], ReadParams<T>);
        Add<Func<LuaState, IntPtr, int, bool>>(nameof(MatchParams), [typeof(T)], MatchParams<T>);
    }

    /// <summary>
    /// Keyed by T rather than T?, because the generic argument of int? is int.
    /// </summary>
    internal static void PrecompileNullable<T>() where T : struct
    {
        Add<Func<LuaState, IntPtr, int, T?>>(nameof(ReadNullable), [typeof(T)], ReadNullable<T>);
        Add<Func<LuaState, IntPtr, int, bool>>(nameof(MatchNullable), [typeof(T)], MatchNullable<T>);
        Add<Func<LuaState, IntPtr, T?, int>>(nameof(PushNullable), [typeof(T)], PushNullable<T>);
    }

    /// <summary>
    /// No matcher is registered, since MatchTable is shared by all element types.
    /// </summary>
    internal static void PrecompileArray<T>()
    {
        Add<Func<LuaState, IntPtr, int, T[]>>(nameof(ReadArray), [typeof(T)], ReadArray<T>);
        Add<Func<LuaState, IntPtr, T[], int>>(nameof(PushArray), [typeof(T)], PushArray<T>);
    }

    /// <summary>
    /// The literal name must equal the one TryCreateCore puts together from the item count.
    /// </summary>
    internal static void PrecompileTuple<T1, T2>() => Add<Func<LuaState, IntPtr, ValueTuple<T1, T2>, int>>("PushTuple2", [typeof(T1), typeof(T2)], PushTuple2<T1, T2>);

    internal static void PrecompileTuple<T1, T2, T3>() => Add<Func<LuaState, IntPtr, ValueTuple<T1, T2, T3>, int>>("PushTuple3", [typeof(T1), typeof(T2), typeof(T3)], PushTuple3<T1, T2, T3>);

    internal static void PrecompileTuple<T1, T2, T3, T4>()
        => Add<Func<LuaState, IntPtr, ValueTuple<T1, T2, T3, T4>, int>>("PushTuple4", [typeof(T1), typeof(T2), typeof(T3), typeof(T4)], PushTuple4<T1, T2, T3, T4>);

    /// <summary>
    /// The key holds the delegate type itself, as TryCreateCore passes it, not its generic
    /// arguments.
    /// </summary>
    internal static void PrecompileDelegatePush<TD>() where TD : Delegate => Add<Func<LuaState, IntPtr, TD, int>>(nameof(PushDelegate), [typeof(TD)], PushDelegate<TD>);

    // a delegate read back: the Lua function it was made from; nil for none or for a delegate of C# code
    private static int PushDelegate<TD>(LuaState s, IntPtr L, TD value) where TD : Delegate
    {
        if (LuaDelegates.OriginOf(value, s) is { } f)
        {
            f.PushOn(L);
        }
        else
        {
            LuaApi.lua_pushnil(L);
        }
        return 1;
    }

    /// <summary>
    /// Nil is accepted, but a missing argument is not: its type is none (-1), not nil (0).
    /// </summary>
    private static bool MatchFunction(LuaState s, IntPtr L, int idx)
    {
        int type = LuaApi.lua_type(L, idx);
        return type == LuaApi.LUA_TFUNCTION || type == LuaApi.LUA_TNIL;
    }

    /// <summary>
    /// Looks only at the outer value: a table, nil, or a LuaArray of whatever element type.
    /// Elements are checked later, when ReadArray converts them.
    /// </summary>
    private static bool MatchTable(LuaState s, IntPtr L, int idx)
    {
        int type = LuaApi.lua_type(L, idx);
        return type == LuaApi.LUA_TTABLE || type == LuaApi.LUA_TNIL
            || (type == LuaApi.LUA_TUSERDATA && s.Objects.ReadUserdata(L, idx, out _) is { } o && o.GetType().IsGenericType && o.GetType().GetGenericTypeDefinition() == typeof(LuaArray<>));
    }

    /// <summary>
    /// The comparison covers both none (-1) and nil (0), so an omitted argument and an explicit nil
    /// both give the default Opt.
    /// </summary>
    private static Opt<T> ReadOpt<T>(LuaState s, IntPtr L, int idx)
        => LuaApi.lua_type(L, idx) <= LuaApi.LUA_TNIL ? default : new Opt<T>(LuaMarshal<T>.Read(s, L, idx));

    private static bool MatchOpt<T>(LuaState s, IntPtr L, int idx)
        => LuaApi.lua_type(L, idx) <= LuaApi.LUA_TNIL || LuaMarshal<T>.Matches(s, L, idx);

    private static T? ReadNullable<T>(LuaState s, IntPtr L, int idx) where T : struct
        => LuaApi.lua_type(L, idx) <= LuaApi.LUA_TNIL ? null : LuaMarshal<T>.Read(s, L, idx);

    private static bool MatchNullable<T>(LuaState s, IntPtr L, int idx) where T : struct
        => LuaApi.lua_type(L, idx) <= LuaApi.LUA_TNIL || LuaMarshal<T>.Matches(s, L, idx);

    private static int PushNullable<T>(LuaState s, IntPtr L, T? value) where T : struct
    {
        if (value is null)
        {
            LuaApi.lua_pushnil(L);
            return 1;
        }
        return LuaMarshal<T>.Push(s, L, value.Value);
    }

    /// <summary>
    /// Takes the arguments from idx to the top of the stack, so idx must be a positive index. With
    /// idx 2 and top 4 it reads three items; with top 1 it returns an empty array, not null.
    /// </summary>
    private static ParamArray<T> ReadParams<T>(LuaState s, IntPtr L, int idx)
    {
        int top = LuaApi.lua_gettop(L);
        // A lone table is unpacked as the whole list, unless T itself accepts a table, in which
        // case it is the single element.
        if (top == idx && LuaApi.lua_type(L, idx) == LuaApi.LUA_TTABLE && !LuaMarshal<T>.Matches(s, L, idx))
        {
            return new ParamArray<T>(ReadArray<T>(s, L, idx));
        }
        int n = Math.Max(0, top - idx + 1);
        var items = new T[n];
        for (int i = 0; i < n; i++)
        {
            items[i] = LuaMarshal<T>.Read(s, L, idx + i);
        }
        return new ParamArray<T>(items);
    }

    /// <summary>
    /// A lone table is accepted without looking inside; ReadParams decides whether it is the list
    /// or one element. With no arguments left the loop does not run and the match succeeds.
    /// </summary>
    private static bool MatchParams<T>(LuaState s, IntPtr L, int idx)
    {
        int top = LuaApi.lua_gettop(L);
        if (top == idx && LuaApi.lua_type(L, idx) == LuaApi.LUA_TTABLE)
        {
            return true;
        }
        for (int i = idx; i <= top; i++)
        {
            if (!LuaMarshal<T>.Matches(s, L, i))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Missing or nil gives null, not an empty array. A LuaArray view gives back its own array, so
    /// changes are seen on both sides, while a table is copied into a new one.
    /// </summary>
    private static T[] ReadArray<T>(LuaState s, IntPtr L, int idx)
    {
        int type = LuaApi.lua_type(L, idx);
        if (type <= LuaApi.LUA_TNIL)
        {
            return null!;
        }
        if (type == LuaApi.LUA_TUSERDATA && s.Objects.ReadUserdata(L, idx, out _) is LuaArray<T> view)
        {
            return view.Items; // the array itself, as a script was handed it
        }
        if (type != LuaApi.LUA_TTABLE)
        {
            throw new LuaArgumentException(idx, $"table expected, got {LuaText.TypeName(type)}");
        }
        // Pushing an element shifts what a negative index refers to, so the table's index is made
        // absolute before the loop.
        idx = LuaApi.lua_absindex(L, idx);
        // The raw length ignores a __len metamethod, and for a table with holes it may be any
        // border.
        int n = (int)LuaApi.lua_rawlen(L, idx);
        var items = new T[n];
        if (LuaApi.lua_checkstack(L, 2) == 0)
        {
            throw new LuaBindingException("Lua stack overflow");
        }
        for (int i = 0; i < n; i++)
        {
            LuaApi.lua_rawgeti(L, idx, i + 1);
            try
            {
                items[i] = LuaMarshal<T>.Read(s, L, -1);
            }
            catch (LuaArgumentException ex)
            {
                // The element was read at index -1, which means nothing to the script. The error
                // is raised again with the table's index and the 1-based position, so a bad third
                // item reports "bad element [3]".
                throw new LuaArgumentException(idx, $"bad element [{i + 1}]: {ex.Problem}");
            }
            finally
            {
                // Pops the element even when reading throws, which keeps the stack level; Read
                // must therefore leave the stack as it found it.
                LuaApi.lua_settop(L, -2);
            }
        }
        return items;
    }

    /// <summary>
    /// Null becomes nil, the reverse of ReadArray.
    /// </summary>
    private static int PushArray<T>(LuaState s, IntPtr L, T[]? items)
    {
        if (items is null)
        {
            LuaApi.lua_pushnil(L);
            return 1;
        }
        if (LuaApi.lua_checkstack(L, 3) == 0)
        {
            throw new LuaBindingException("Lua stack overflow");
        }
        LuaApi.lua_createtable(L, items.Length, 0);
        for (int i = 0; i < items.Length; i++)
        {
            // Must push exactly one value, because the next call expects the table right below it
            // at -2. Item 0 goes to key 1.
            LuaMarshal<T>.Push(s, L, items[i]);
            LuaApi.lua_rawseti(L, -2, i + 1);
        }
        return 1;
    }

    /// <summary>
    /// Pushed in item order, so Item1 is the script's first result. The returned count is fixed, so
    /// each item must push exactly one value.
    /// </summary>
    private static int PushTuple2<T1, T2>(LuaState s, IntPtr L, ValueTuple<T1, T2> v)
    {
        LuaMarshal<T1>.Push(s, L, v.Item1);
        LuaMarshal<T2>.Push(s, L, v.Item2);
        return 2;
    }

    private static int PushTuple3<T1, T2, T3>(LuaState s, IntPtr L, ValueTuple<T1, T2, T3> v)
    {
        LuaMarshal<T1>.Push(s, L, v.Item1);
        LuaMarshal<T2>.Push(s, L, v.Item2);
        LuaMarshal<T3>.Push(s, L, v.Item3);
        return 3;
    }

    private static int PushTuple4<T1, T2, T3, T4>(LuaState s, IntPtr L, ValueTuple<T1, T2, T3, T4> v)
    {
        LuaMarshal<T1>.Push(s, L, v.Item1);
        LuaMarshal<T2>.Push(s, L, v.Item2);
        LuaMarshal<T3>.Push(s, L, v.Item3);
        LuaMarshal<T4>.Push(s, L, v.Item4);
        return 4;
    }
}
