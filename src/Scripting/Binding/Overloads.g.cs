// Generated shapes of bound members: one class per arity for functions and for actions.
namespace Scripting.Binding;

internal sealed class FuncOverload<TR> : Overload
{
    private readonly Func<TR> _f;

    public FuncOverload(Func<TR> f)
        : this(f, Bounds())
    {
    }

    private FuncOverload(Func<TR> f, (int Min, int Max) b)
        : base(b.Min, b.Max)
    {
        _f = f;
    }

    public override int Results => LuaMarshal<TR>.ResultCount;

    public override bool Matches(LuaState s, IntPtr L) => true;

    public override int Invoke(LuaState s, IntPtr L)
    {
        TR r = _f();
        return LuaMarshal<TR>.Push(s, L, r);
    }
}

internal sealed class ActionOverload : Overload
{
    private readonly Action _f;

    public ActionOverload(Action f)
        : this(f, Bounds())
    {
    }

    private ActionOverload(Action f, (int Min, int Max) b)
        : base(b.Min, b.Max)
    {
        _f = f;
    }

    public override int Results => 0;

    public override bool Matches(LuaState s, IntPtr L) => true;

    public override int Invoke(LuaState s, IntPtr L)
    {
        _f();
        return 0;
    }
}

internal sealed class FuncOverload<T1, TR> : Overload
{
    private readonly Func<T1, TR> _f;

    public FuncOverload(Func<T1, TR> f)
        : this(f, Bounds((LuaMarshal<T1>.IsOptional, LuaMarshal<T1>.IsParams)))
    {
    }

    private FuncOverload(Func<T1, TR> f, (int Min, int Max) b)
        : base(b.Min, b.Max)
    {
        _f = f;
    }

    public override int Results => LuaMarshal<TR>.ResultCount;

    public override bool Matches(LuaState s, IntPtr L) => Arg<T1>(s, L, 1);

    public override int Invoke(LuaState s, IntPtr L)
    {
        var a1 = LuaMarshal<T1>.Read(s, L, 1);
        TR r = _f(a1);
        return LuaMarshal<TR>.Push(s, L, r);
    }
}

internal sealed class ActionOverload<T1> : Overload
{
    private readonly Action<T1> _f;

    public ActionOverload(Action<T1> f)
        : this(f, Bounds((LuaMarshal<T1>.IsOptional, LuaMarshal<T1>.IsParams)))
    {
    }

    private ActionOverload(Action<T1> f, (int Min, int Max) b)
        : base(b.Min, b.Max)
    {
        _f = f;
    }

    public override int Results => 0;

    public override bool Matches(LuaState s, IntPtr L) => Arg<T1>(s, L, 1);

    public override int Invoke(LuaState s, IntPtr L)
    {
        var a1 = LuaMarshal<T1>.Read(s, L, 1);
        _f(a1);
        return 0;
    }
}

internal sealed class FuncOverload<T1, T2, TR> : Overload
{
    private readonly Func<T1, T2, TR> _f;

    public FuncOverload(Func<T1, T2, TR> f)
        : this(f, Bounds((LuaMarshal<T1>.IsOptional, LuaMarshal<T1>.IsParams), (LuaMarshal<T2>.IsOptional, LuaMarshal<T2>.IsParams)))
    {
    }

    private FuncOverload(Func<T1, T2, TR> f, (int Min, int Max) b)
        : base(b.Min, b.Max)
    {
        _f = f;
    }

    public override int Results => LuaMarshal<TR>.ResultCount;

    public override bool Matches(LuaState s, IntPtr L) => Arg<T1>(s, L, 1) && Arg<T2>(s, L, 2);

    public override int Invoke(LuaState s, IntPtr L)
    {
        var a1 = LuaMarshal<T1>.Read(s, L, 1);
        var a2 = LuaMarshal<T2>.Read(s, L, 2);
        TR r = _f(a1, a2);
        return LuaMarshal<TR>.Push(s, L, r);
    }
}

internal sealed class ActionOverload<T1, T2> : Overload
{
    private readonly Action<T1, T2> _f;

    public ActionOverload(Action<T1, T2> f)
        : this(f, Bounds((LuaMarshal<T1>.IsOptional, LuaMarshal<T1>.IsParams), (LuaMarshal<T2>.IsOptional, LuaMarshal<T2>.IsParams)))
    {
    }

    private ActionOverload(Action<T1, T2> f, (int Min, int Max) b)
        : base(b.Min, b.Max)
    {
        _f = f;
    }

    public override int Results => 0;

    public override bool Matches(LuaState s, IntPtr L) => Arg<T1>(s, L, 1) && Arg<T2>(s, L, 2);

    public override int Invoke(LuaState s, IntPtr L)
    {
        var a1 = LuaMarshal<T1>.Read(s, L, 1);
        var a2 = LuaMarshal<T2>.Read(s, L, 2);
        _f(a1, a2);
        return 0;
    }
}

internal sealed class FuncOverload<T1, T2, T3, TR> : Overload
{
    private readonly Func<T1, T2, T3, TR> _f;

    public FuncOverload(Func<T1, T2, T3, TR> f)
        : this(f, Bounds((LuaMarshal<T1>.IsOptional, LuaMarshal<T1>.IsParams), (LuaMarshal<T2>.IsOptional, LuaMarshal<T2>.IsParams), (LuaMarshal<T3>.IsOptional, LuaMarshal<T3>.IsParams)))
    {
    }

    private FuncOverload(Func<T1, T2, T3, TR> f, (int Min, int Max) b)
        : base(b.Min, b.Max)
    {
        _f = f;
    }

    public override int Results => LuaMarshal<TR>.ResultCount;

    public override bool Matches(LuaState s, IntPtr L) => Arg<T1>(s, L, 1) && Arg<T2>(s, L, 2) && Arg<T3>(s, L, 3);

    public override int Invoke(LuaState s, IntPtr L)
    {
        var a1 = LuaMarshal<T1>.Read(s, L, 1);
        var a2 = LuaMarshal<T2>.Read(s, L, 2);
        var a3 = LuaMarshal<T3>.Read(s, L, 3);
        TR r = _f(a1, a2, a3);
        return LuaMarshal<TR>.Push(s, L, r);
    }
}

internal sealed class ActionOverload<T1, T2, T3> : Overload
{
    private readonly Action<T1, T2, T3> _f;

    public ActionOverload(Action<T1, T2, T3> f)
        : this(f, Bounds((LuaMarshal<T1>.IsOptional, LuaMarshal<T1>.IsParams), (LuaMarshal<T2>.IsOptional, LuaMarshal<T2>.IsParams), (LuaMarshal<T3>.IsOptional, LuaMarshal<T3>.IsParams)))
    {
    }

    private ActionOverload(Action<T1, T2, T3> f, (int Min, int Max) b)
        : base(b.Min, b.Max)
    {
        _f = f;
    }

    public override int Results => 0;

    public override bool Matches(LuaState s, IntPtr L) => Arg<T1>(s, L, 1) && Arg<T2>(s, L, 2) && Arg<T3>(s, L, 3);

    public override int Invoke(LuaState s, IntPtr L)
    {
        var a1 = LuaMarshal<T1>.Read(s, L, 1);
        var a2 = LuaMarshal<T2>.Read(s, L, 2);
        var a3 = LuaMarshal<T3>.Read(s, L, 3);
        _f(a1, a2, a3);
        return 0;
    }
}

internal sealed class FuncOverload<T1, T2, T3, T4, TR> : Overload
{
    private readonly Func<T1, T2, T3, T4, TR> _f;

    public FuncOverload(Func<T1, T2, T3, T4, TR> f)
        : this(f, Bounds((LuaMarshal<T1>.IsOptional, LuaMarshal<T1>.IsParams), (LuaMarshal<T2>.IsOptional, LuaMarshal<T2>.IsParams), (LuaMarshal<T3>.IsOptional, LuaMarshal<T3>.IsParams), (LuaMarshal<T4>.IsOptional, LuaMarshal<T4>.IsParams)))
    {
    }

    private FuncOverload(Func<T1, T2, T3, T4, TR> f, (int Min, int Max) b)
        : base(b.Min, b.Max)
    {
        _f = f;
    }

    public override int Results => LuaMarshal<TR>.ResultCount;

    public override bool Matches(LuaState s, IntPtr L) => Arg<T1>(s, L, 1) && Arg<T2>(s, L, 2) && Arg<T3>(s, L, 3) && Arg<T4>(s, L, 4);

    public override int Invoke(LuaState s, IntPtr L)
    {
        var a1 = LuaMarshal<T1>.Read(s, L, 1);
        var a2 = LuaMarshal<T2>.Read(s, L, 2);
        var a3 = LuaMarshal<T3>.Read(s, L, 3);
        var a4 = LuaMarshal<T4>.Read(s, L, 4);
        TR r = _f(a1, a2, a3, a4);
        return LuaMarshal<TR>.Push(s, L, r);
    }
}

internal sealed class ActionOverload<T1, T2, T3, T4> : Overload
{
    private readonly Action<T1, T2, T3, T4> _f;

    public ActionOverload(Action<T1, T2, T3, T4> f)
        : this(f, Bounds((LuaMarshal<T1>.IsOptional, LuaMarshal<T1>.IsParams), (LuaMarshal<T2>.IsOptional, LuaMarshal<T2>.IsParams), (LuaMarshal<T3>.IsOptional, LuaMarshal<T3>.IsParams), (LuaMarshal<T4>.IsOptional, LuaMarshal<T4>.IsParams)))
    {
    }

    private ActionOverload(Action<T1, T2, T3, T4> f, (int Min, int Max) b)
        : base(b.Min, b.Max)
    {
        _f = f;
    }

    public override int Results => 0;

    public override bool Matches(LuaState s, IntPtr L) => Arg<T1>(s, L, 1) && Arg<T2>(s, L, 2) && Arg<T3>(s, L, 3) && Arg<T4>(s, L, 4);

    public override int Invoke(LuaState s, IntPtr L)
    {
        var a1 = LuaMarshal<T1>.Read(s, L, 1);
        var a2 = LuaMarshal<T2>.Read(s, L, 2);
        var a3 = LuaMarshal<T3>.Read(s, L, 3);
        var a4 = LuaMarshal<T4>.Read(s, L, 4);
        _f(a1, a2, a3, a4);
        return 0;
    }
}

internal sealed class FuncOverload<T1, T2, T3, T4, T5, TR> : Overload
{
    private readonly Func<T1, T2, T3, T4, T5, TR> _f;

    public FuncOverload(Func<T1, T2, T3, T4, T5, TR> f)
        : this(f, Bounds((LuaMarshal<T1>.IsOptional, LuaMarshal<T1>.IsParams), (LuaMarshal<T2>.IsOptional, LuaMarshal<T2>.IsParams), (LuaMarshal<T3>.IsOptional, LuaMarshal<T3>.IsParams), (LuaMarshal<T4>.IsOptional, LuaMarshal<T4>.IsParams), (LuaMarshal<T5>.IsOptional, LuaMarshal<T5>.IsParams)))
    {
    }

    private FuncOverload(Func<T1, T2, T3, T4, T5, TR> f, (int Min, int Max) b)
        : base(b.Min, b.Max)
    {
        _f = f;
    }

    public override int Results => LuaMarshal<TR>.ResultCount;

    public override bool Matches(LuaState s, IntPtr L) => Arg<T1>(s, L, 1) && Arg<T2>(s, L, 2) && Arg<T3>(s, L, 3) && Arg<T4>(s, L, 4) && Arg<T5>(s, L, 5);

    public override int Invoke(LuaState s, IntPtr L)
    {
        var a1 = LuaMarshal<T1>.Read(s, L, 1);
        var a2 = LuaMarshal<T2>.Read(s, L, 2);
        var a3 = LuaMarshal<T3>.Read(s, L, 3);
        var a4 = LuaMarshal<T4>.Read(s, L, 4);
        var a5 = LuaMarshal<T5>.Read(s, L, 5);
        TR r = _f(a1, a2, a3, a4, a5);
        return LuaMarshal<TR>.Push(s, L, r);
    }
}

internal sealed class ActionOverload<T1, T2, T3, T4, T5> : Overload
{
    private readonly Action<T1, T2, T3, T4, T5> _f;

    public ActionOverload(Action<T1, T2, T3, T4, T5> f)
        : this(f, Bounds((LuaMarshal<T1>.IsOptional, LuaMarshal<T1>.IsParams), (LuaMarshal<T2>.IsOptional, LuaMarshal<T2>.IsParams), (LuaMarshal<T3>.IsOptional, LuaMarshal<T3>.IsParams), (LuaMarshal<T4>.IsOptional, LuaMarshal<T4>.IsParams), (LuaMarshal<T5>.IsOptional, LuaMarshal<T5>.IsParams)))
    {
    }

    private ActionOverload(Action<T1, T2, T3, T4, T5> f, (int Min, int Max) b)
        : base(b.Min, b.Max)
    {
        _f = f;
    }

    public override int Results => 0;

    public override bool Matches(LuaState s, IntPtr L) => Arg<T1>(s, L, 1) && Arg<T2>(s, L, 2) && Arg<T3>(s, L, 3) && Arg<T4>(s, L, 4) && Arg<T5>(s, L, 5);

    public override int Invoke(LuaState s, IntPtr L)
    {
        var a1 = LuaMarshal<T1>.Read(s, L, 1);
        var a2 = LuaMarshal<T2>.Read(s, L, 2);
        var a3 = LuaMarshal<T3>.Read(s, L, 3);
        var a4 = LuaMarshal<T4>.Read(s, L, 4);
        var a5 = LuaMarshal<T5>.Read(s, L, 5);
        _f(a1, a2, a3, a4, a5);
        return 0;
    }
}

internal sealed class FuncOverload<T1, T2, T3, T4, T5, T6, TR> : Overload
{
    private readonly Func<T1, T2, T3, T4, T5, T6, TR> _f;

    public FuncOverload(Func<T1, T2, T3, T4, T5, T6, TR> f)
        : this(f, Bounds((LuaMarshal<T1>.IsOptional, LuaMarshal<T1>.IsParams), (LuaMarshal<T2>.IsOptional, LuaMarshal<T2>.IsParams), (LuaMarshal<T3>.IsOptional, LuaMarshal<T3>.IsParams), (LuaMarshal<T4>.IsOptional, LuaMarshal<T4>.IsParams), (LuaMarshal<T5>.IsOptional, LuaMarshal<T5>.IsParams), (LuaMarshal<T6>.IsOptional, LuaMarshal<T6>.IsParams)))
    {
    }

    private FuncOverload(Func<T1, T2, T3, T4, T5, T6, TR> f, (int Min, int Max) b)
        : base(b.Min, b.Max)
    {
        _f = f;
    }

    public override int Results => LuaMarshal<TR>.ResultCount;

    public override bool Matches(LuaState s, IntPtr L) => Arg<T1>(s, L, 1) && Arg<T2>(s, L, 2) && Arg<T3>(s, L, 3) && Arg<T4>(s, L, 4) && Arg<T5>(s, L, 5) && Arg<T6>(s, L, 6);

    public override int Invoke(LuaState s, IntPtr L)
    {
        var a1 = LuaMarshal<T1>.Read(s, L, 1);
        var a2 = LuaMarshal<T2>.Read(s, L, 2);
        var a3 = LuaMarshal<T3>.Read(s, L, 3);
        var a4 = LuaMarshal<T4>.Read(s, L, 4);
        var a5 = LuaMarshal<T5>.Read(s, L, 5);
        var a6 = LuaMarshal<T6>.Read(s, L, 6);
        TR r = _f(a1, a2, a3, a4, a5, a6);
        return LuaMarshal<TR>.Push(s, L, r);
    }
}

internal sealed class ActionOverload<T1, T2, T3, T4, T5, T6> : Overload
{
    private readonly Action<T1, T2, T3, T4, T5, T6> _f;

    public ActionOverload(Action<T1, T2, T3, T4, T5, T6> f)
        : this(f, Bounds((LuaMarshal<T1>.IsOptional, LuaMarshal<T1>.IsParams), (LuaMarshal<T2>.IsOptional, LuaMarshal<T2>.IsParams), (LuaMarshal<T3>.IsOptional, LuaMarshal<T3>.IsParams), (LuaMarshal<T4>.IsOptional, LuaMarshal<T4>.IsParams), (LuaMarshal<T5>.IsOptional, LuaMarshal<T5>.IsParams), (LuaMarshal<T6>.IsOptional, LuaMarshal<T6>.IsParams)))
    {
    }

    private ActionOverload(Action<T1, T2, T3, T4, T5, T6> f, (int Min, int Max) b)
        : base(b.Min, b.Max)
    {
        _f = f;
    }

    public override int Results => 0;

    public override bool Matches(LuaState s, IntPtr L) => Arg<T1>(s, L, 1) && Arg<T2>(s, L, 2) && Arg<T3>(s, L, 3) && Arg<T4>(s, L, 4) && Arg<T5>(s, L, 5) && Arg<T6>(s, L, 6);

    public override int Invoke(LuaState s, IntPtr L)
    {
        var a1 = LuaMarshal<T1>.Read(s, L, 1);
        var a2 = LuaMarshal<T2>.Read(s, L, 2);
        var a3 = LuaMarshal<T3>.Read(s, L, 3);
        var a4 = LuaMarshal<T4>.Read(s, L, 4);
        var a5 = LuaMarshal<T5>.Read(s, L, 5);
        var a6 = LuaMarshal<T6>.Read(s, L, 6);
        _f(a1, a2, a3, a4, a5, a6);
        return 0;
    }
}
