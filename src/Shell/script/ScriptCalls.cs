using Scripting;

namespace Kelvane;

/// <summary>
/// Calls of script functions held by components (UI listeners, pointer and drag handlers): a released
/// function is skipped, and a Lua error is logged with its traceback without leaving the handler.
/// </summary>
internal static class ScriptCalls
{
    public static void Call(LuaFunction? f)
    {
        if (f is not { IsAlive: true })
        {
            return;
        }
        try
        {
            f.Call();
        }
        catch (LuaScriptException ex)
        {
            LuaState.LogCallbackError(ex);
        }
    }

    public static void Call<T1, T2, T3, T4>(LuaFunction? f, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (f is not { IsAlive: true })
        {
            return;
        }
        try
        {
            f.Call(a1, a2, a3, a4);
        }
        catch (LuaScriptException ex)
        {
            LuaState.LogCallbackError(ex);
        }
    }

    public static void Call<T1, T2, T3>(LuaFunction? f, T1 a1, T2 a2, T3 a3)
    {
        if (f is not { IsAlive: true })
        {
            return;
        }
        try
        {
            f.Call(a1, a2, a3);
        }
        catch (LuaScriptException ex)
        {
            LuaState.LogCallbackError(ex);
        }
    }

    public static void Call<T1>(LuaFunction? f, T1 a1)
    {
        if (f is not { IsAlive: true })
        {
            return;
        }
        try
        {
            f.Call(a1);
        }
        catch (LuaScriptException ex)
        {
            LuaState.LogCallbackError(ex);
        }
    }

    public static void Call<T1, T2>(LuaFunction? f, T1 a1, T2 a2)
    {
        if (f is not { IsAlive: true })
        {
            return;
        }
        try
        {
            f.Call(a1, a2);
        }
        catch (LuaScriptException ex)
        {
            LuaState.LogCallbackError(ex);
        }
    }

    /// <summary>The module function M.F through the host's call convention; a script error is logged.</summary>
    public static void Module(string module, string func)
    {
        try
        {
            Util.CallMethod(module, func);
        }
        catch (LuaScriptException ex)
        {
            LuaState.LogCallbackError(ex);
        }
    }

    public static void Module<T1>(string module, string func, T1 a1)
    {
        try
        {
            Util.CallMethod(module, func, a1);
        }
        catch (LuaScriptException ex)
        {
            LuaState.LogCallbackError(ex);
        }
    }

    /// <summary>Releases a function reference (once its VM is still open).</summary>
    public static void Release(LuaFunction? f)
    {
        if (f is not null && !f.State.IsDisposed)
        {
            f.Dispose();
        }
    }
}
