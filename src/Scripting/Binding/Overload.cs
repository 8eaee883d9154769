namespace Scripting.Binding;

/// <summary>
/// One C# signature of a bound member: how many arguments it takes and whether the arguments on the
/// stack fit it (for overload choice), and the call itself. Parameter i of the lambda is stack slot i
/// (for instance members the first parameter is the object itself).
/// </summary>
internal abstract class Overload
{
    protected Overload(int minArgs, int maxArgs)
    {
        MinArgs = minArgs;
        MaxArgs = maxArgs;
    }

    public int MinArgs { get; }

    public int MaxArgs { get; }

    /// <summary>Number of values a call pushes, or -1 when it varies.</summary>
    public virtual int Results => -1;

    /// <summary>The bound lambda (for the generated API reference: its parameters and the member it calls).</summary>
    public abstract Delegate Function { get; }

    public bool AcceptsCount(int n) => n >= MinArgs && n <= MaxArgs;

    public abstract bool Matches(LuaState s, IntPtr L);

    public abstract int Invoke(LuaState s, IntPtr L);

    /// <summary>
    /// The first argument that is nil (or missing) where its parameter reads nil as null (a string, a
    /// bound object, ...), as a bad-argument error; none when every such argument has a value. Asked when
    /// the call failed on a null, to name the argument that caused it.
    /// </summary>
    public abstract LuaArgumentException? NilArgument(LuaState s, IntPtr L);

    protected static LuaArgumentException? Nil<T>(LuaState s, IntPtr L, int i)
    {
        if (!LuaMarshal<T>.NilReadsAsNull)
        {
            return null;
        }
        int type = Scripting.Native.LuaApi.lua_type(L, i);
        if (type > Scripting.Native.LuaApi.LUA_TNIL)
        {
            return null;
        }
        return new LuaArgumentException(i, $"{LuaMarshal<T>.ExpectedNameIn(s)} expected, got {(type == Scripting.Native.LuaApi.LUA_TNONE ? "no value" : "nil")}");
    }

    /// <summary>Argument count bounds of a parameter list: trailing optionals lower the minimum, params lifts the maximum.</summary>
    protected static (int Min, int Max) Bounds(params (bool Optional, bool Params)[] ps)
    {
        int max = ps.Length;
        int min = ps.Length;
        if (ps.Length > 0 && ps[^1].Params)
        {
            max = int.MaxValue;
            min--;
        }
        while (min > 0 && ps[min - 1].Optional)
        {
            min--;
        }
        return (min, max);
    }

    protected static bool Arg<T>(LuaState s, IntPtr L, int i) => LuaMarshal<T>.Matches(s, L, i);
}
