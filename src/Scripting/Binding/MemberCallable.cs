using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// A bound member as Lua sees it: one callable with one or more overloads. With a single overload the
/// call goes straight to it (its conversions report bad arguments); with several, the first overload
/// (in registration order) whose argument count and argument types fit is called.
/// </summary>
internal sealed class MemberCallable : LuaCallable
{
    private Overload[] _overloads;

    public MemberCallable(LuaState owner, string name, bool instance, Overload first)
        : base(owner, name)
    {
        IsInstance = instance;
        _overloads = [first];
    }

    public bool IsInstance { get; }

    /// <summary>
    /// Set for a member called without a Lua wrapper: the argument count the fixed-arity wrapper would
    /// have passed (missing arguments become nil, extra ones are dropped), or -1 to take the stack as it is.
    /// </summary>
    public int PadTo { get; set; } = -1;

    public void Add(Overload o) => _overloads = [.. _overloads, o];

    /// <summary>The argument count of the member's fixed-arity wrapper, or -1 when it takes any count.</summary>
    public int FixedArity
    {
        get
        {
            Overload only = _overloads[0];
            return _overloads.Length == 1 && only.MinArgs == only.MaxArgs && only.MaxArgs <= 7 && only.Results is 0 or 1 ? only.MaxArgs : -1;
        }
    }

    /// <summary>The Lua-side wrapper that fits the result counts of every overload.</summary>
    public string Wrapper
    {
        get
        {
            Overload only = _overloads[0];
            if (FixedArity >= 0)
            {
                return $"fix{only.MaxArgs}_{only.Results}";
            }
            int n = only.Results;
            foreach (Overload o in _overloads)
            {
                if (o.Results != n)
                {
                    return "wrap";
                }
            }
            return n switch { 0 => "wrap0", 1 => "wrap1", _ => "wrap" };
        }
    }

    public override int Invoke(IntPtr L)
    {
        if (PadTo >= 0)
        {
            LuaApi.lua_settop(L, PadTo);
        }
        Overload[] list = _overloads;
        if (list.Length == 1)
        {
            try
            {
                return InvokeNamingNils(list[0], L);
            }
            catch (LuaArgumentException ex) when (IsInstance && ex.Index == 1)
            {
                throw new LuaArgumentException(1, ex.Problem + " (call it with ':', not '.')");
            }
        }
        int n = LuaApi.lua_gettop(L);
        foreach (Overload o in list)
        {
            if (o.AcceptsCount(n) && o.Matches(Owner, L))
            {
                return InvokeNamingNils(o, L);
            }
        }
        var types = new string[n];
        for (int i = 0; i < n; i++)
        {
            types[i] = LuaValues.Describe(Owner, L, i + 1);
        }
        throw new LuaBindingException($"no overload of '{Name}' takes ({string.Join(", ", types)})");
    }

    // A member that fails on a null while an argument it needed was nil reports that argument, as any
    // other bad argument ("string expected, got nil"), not the null reference it ran into.
    private int InvokeNamingNils(Overload o, IntPtr L)
    {
        try
        {
            return o.Invoke(Owner, L);
        }
        catch (Exception ex) when (ex is NullReferenceException or ArgumentNullException && o.NilArgument(Owner, L) is { } bad)
        {
            throw bad;
        }
    }
}
