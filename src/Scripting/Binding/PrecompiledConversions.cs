namespace Scripting.Binding;

/// <summary>
/// The conversions of composite parameter and result types (optional, params, nullable, arrays, tuples, Lua
/// functions as delegates) for given type arguments, named in code ahead of time. The binding otherwise makes them
/// by reflection at the first use of a type; a natively compiled build has no code for a generic method
/// instantiated only by reflection, so it registers, at start, every conversion its bindings use (a generated list,
/// see <see cref="SeenTypes"/>). Each call registers the conversions of one type; a registered conversion is the
/// one the binding takes, in every build.
/// </summary>
public static class PrecompiledConversions
{
    public static void Optional<T>() => CompositeMarshal.PrecompileOptional<T>();

    public static void Params<T>() => CompositeMarshal.PrecompileParams<T>();

    public static void Nullable<T>() where T : struct => CompositeMarshal.PrecompileNullable<T>();

    public static void Array<T>() => CompositeMarshal.PrecompileArray<T>();

    public static void Tuple<T1, T2>() => CompositeMarshal.PrecompileTuple<T1, T2>();

    public static void Tuple<T1, T2, T3>() => CompositeMarshal.PrecompileTuple<T1, T2, T3>();

    public static void Tuple<T1, T2, T3, T4>() => CompositeMarshal.PrecompileTuple<T1, T2, T3, T4>();

    public static void Action() => LuaDelegates.PrecompileAction();

    public static void Action<T1>() => LuaDelegates.PrecompileAction<T1>();

    public static void Action<T1, T2>() => LuaDelegates.PrecompileAction<T1, T2>();

    public static void Action<T1, T2, T3>() => LuaDelegates.PrecompileAction<T1, T2, T3>();

    public static void Action<T1, T2, T3, T4>() => LuaDelegates.PrecompileAction<T1, T2, T3, T4>();

    public static void Func<TR>() => LuaDelegates.PrecompileFunc<TR>();

    public static void Func<T1, TR>() => LuaDelegates.PrecompileFunc<T1, TR>();

    public static void Func<T1, T2, TR>() => LuaDelegates.PrecompileFunc<T1, T2, TR>();

    public static void Func<T1, T2, T3, TR>() => LuaDelegates.PrecompileFunc<T1, T2, T3, TR>();

    /// <summary>Every composite type whose conversions the binding was asked for in this process.</summary>
    public static IReadOnlyCollection<Type> SeenTypes => CompositeMarshal.SeenTypes;

    /// <summary>The composite types among <see cref="SeenTypes"/> whose conversions were made by reflection (none registered).</summary>
    public static IReadOnlyCollection<Type> MadeByReflection => CompositeMarshal.MadeByReflection;

    /// <summary>True when <paramref name="t"/> is a composite type the binding converts (and so needs its conversions).</summary>
    public static bool IsComposite(Type t) => CompositeMarshal.TryCreate(t, out _, out _, out _, out _, out _);
}
