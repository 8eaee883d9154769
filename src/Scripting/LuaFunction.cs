/*
 * Calls a Lua function from C# through one fixed sequence on the stack of the state's CallL.
 * BeginCall prepares the call and returns the old stack top, the arguments are pushed, and EndCall
 * runs it with the argument and result counts. The Call forms then reset the stack themselves,
 * while the Invoke forms pass the old top to ReadResult. CallWithResults trades the typed
 * marshalling for boxed values and an open number of results.
 */
using Scripting.Binding;
using Scripting.Native;

namespace Scripting;

/// <summary>
/// A Lua function held by C#. Calls go through lua_pcall with a traceback handler; a Lua error becomes
/// a <see cref="LuaScriptException"/> carrying the traceback. The typed forms push and read values
/// without boxing, so calling with numbers allocates nothing.
/// </summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaState state, IntPtr L, int idx)
        : base(state, L, idx)
    {
    }

    /// <summary>
    /// Index -1 means the function must be on top of the stack of L when this runs; the new handle
    /// belongs to the same State.
    /// </summary>
    private protected override LuaReference Reopen(IntPtr L) => new LuaFunction(State, L, -1);

    public void Call()
    {
        var s = State;
        // Read once, so that every step of the call works on the same Lua thread.
        IntPtr L = s.CallL;
        int top = s.BeginCall(L, this);
        // Zero arguments and zero results: Lua discards whatever the function returns.
        s.EndCall(L, top, 0, 0);
        // Drops what the call left above the old top, so repeated calls don't grow the stack.
        LuaApi.lua_settop(L, top);
    }

    public void Call<T1>(T1 a1)
    {
        var s = State;
        IntPtr L = s.CallL;
        int top = s.BeginCall(L, this);
        int n = LuaMarshal<T1>.Push(s, L, a1);
        s.EndCall(L, top, n, 0);
        LuaApi.lua_settop(L, top);
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        var s = State;
        IntPtr L = s.CallL;
        int top = s.BeginCall(L, this);
        int n = LuaMarshal<T1>.Push(s, L, a1);
        // Summed from what Push returns, since Lua needs the number of stack values, not of C#
        // parameters.
        n += LuaMarshal<T2>.Push(s, L, a2);
        s.EndCall(L, top, n, 0);
        LuaApi.lua_settop(L, top);
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var s = State;
        IntPtr L = s.CallL;
        int top = s.BeginCall(L, this);
        int n = LuaMarshal<T1>.Push(s, L, a1);
        n += LuaMarshal<T2>.Push(s, L, a2);
        n += LuaMarshal<T3>.Push(s, L, a3);
        s.EndCall(L, top, n, 0);
        LuaApi.lua_settop(L, top);
    }

    public void Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var s = State;
        IntPtr L = s.CallL;
        int top = s.BeginCall(L, this);
        int n = LuaMarshal<T1>.Push(s, L, a1);
        n += LuaMarshal<T2>.Push(s, L, a2);
        n += LuaMarshal<T3>.Push(s, L, a3);
        n += LuaMarshal<T4>.Push(s, L, a4);
        s.EndCall(L, top, n, 0);
        LuaApi.lua_settop(L, top);
    }

    public TR Invoke<TR>()
    {
        var s = State;
        IntPtr L = s.CallL;
        int top = s.BeginCall(L, this);
        // Asking for exactly one result makes Lua cut extra ones and fill in nil when the function
        // returns none.
        s.EndCall(L, top, 0, 1);
        return s.ReadResult<TR>(L, top);
    }

    public TR Invoke<T1, TR>(T1 a1)
    {
        var s = State;
        IntPtr L = s.CallL;
        int top = s.BeginCall(L, this);
        int n = LuaMarshal<T1>.Push(s, L, a1);
        s.EndCall(L, top, n, 1);
        return s.ReadResult<TR>(L, top);
    }

    public TR Invoke<T1, T2, TR>(T1 a1, T2 a2)
    {
        var s = State;
        IntPtr L = s.CallL;
        int top = s.BeginCall(L, this);
        int n = LuaMarshal<T1>.Push(s, L, a1);
        n += LuaMarshal<T2>.Push(s, L, a2);
        s.EndCall(L, top, n, 1);
        return s.ReadResult<TR>(L, top);
    }

    public TR Invoke<T1, T2, T3, TR>(T1 a1, T2 a2, T3 a3)
    {
        var s = State;
        IntPtr L = s.CallL;
        int top = s.BeginCall(L, this);
        int n = LuaMarshal<T1>.Push(s, L, a1);
        n += LuaMarshal<T2>.Push(s, L, a2);
        n += LuaMarshal<T3>.Push(s, L, a3);
        s.EndCall(L, top, n, 1);
        return s.ReadResult<TR>(L, top);
    }

    /// <summary>Calls with any values and returns every result (integers as long, other numbers as double).</summary>
    public object?[] CallWithResults(params object?[] args)
    {
        var s = State;
        IntPtr L = s.CallL;
        // The argument count is open here, so room is reserved before anything is pushed.
        if (LuaApi.lua_checkstack(L, args.Length + 4) == 0)
        {
            throw new LuaBindingException("Lua stack overflow");
        }
        int top = s.BeginCall(L, this);
        foreach (object? a in args)
        {
            LuaValues.Push(s, L, a);
        }
        s.EndCall(L, top, args.Length, LuaApi.LUA_MULTRET);
        // Results start at top + 2, as one slot below them stays occupied. With top 5 and three
        // results, first is 7, last is 9 and the length 3; with no results last is 6 and the
        // length 0.
        int first = top + 2;
        int last = LuaApi.lua_gettop(L);
        var results = new object?[Math.Max(0, last - first + 1)];
        try
        {
            for (int i = 0; i < results.Length; i++)
            {
                results[i] = LuaValues.Read(s, L, first + i);
            }
        }
        finally
        {
            // Runs only after the values are read, and also when a Read throws.
            LuaApi.lua_settop(L, top);
        }
        return results;
    }

    /// <summary>A delegate that calls this function and logs (never throws) a Lua error.</summary>
    public Action ToAction() => () =>
    {
        try
        {
            Call();
        }
        catch (Exception ex)
        {
            LuaState.LogCallbackError(ex);
        }
    };
}
