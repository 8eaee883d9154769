using Engine.Logging;
using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// Raises the error of a C# function that returns straight to the VM with no Lua wrapper on the path:
/// the instance <c>__index</c> and the instance methods. Managed code never raises; instead the failing
/// function arms a one-shot return hook on its thread and returns. As soon as the managed frame is gone,
/// the VM's return hook (the debug library's native hook) runs a small Lua function that puts the
/// thread's previous hook back and raises the message at the caller's line, so the error unwinds native
/// and Lua frames only. The success path costs nothing: no wrapper frame, no status test in Lua.
/// <para>
/// Hooks are off while a debug hook or a finalizer runs on the thread; an error armed there would surface
/// at some later, unrelated return, so it is logged instead.
/// </para>
/// </summary>
internal sealed class ReturnHookRaiser
{
    private readonly LuaState _state;
    private readonly IntPtr _nativeHook;
    private readonly int _hookTableRef;
    private readonly int _raiserRef;
    private readonly int _inHookRef;

    // the one armed error (the hook fires on the very next return of the thread)
    private IntPtr _armedL;
    private string? _message;
    private IntPtr _previousHook;
    private int _previousMask;
    private int _previousCount;
    private int _previousFunctionRef;

    public ReturnHookRaiser(LuaState state, IntPtr L)
    {
        _state = state;
        // the debug library's hook and its table of per-thread hook functions, taken from a scratch coroutine
        _state.CallHelper("hookprobe", 0, 2);
        _nativeHook = LuaApi.lua_gethook(LuaApi.lua_tothread(L, -2));
        _hookTableRef = LuaApi.luaL_ref(L, LuaApi.LUA_REGISTRYINDEX);
        LuaApi.lua_settop(L, -2);
        if (_nativeHook == IntPtr.Zero)
        {
            throw new InvalidOperationException("the Lua debug library's hook is not available");
        }
        state.PushRaw(L, new RawCallable(state, "raise", s => Take(s.Handle)));
        _state.CallHelper("raiser", 1, 1);
        _raiserRef = LuaApi.luaL_ref(L, LuaApi.LUA_REGISTRYINDEX);
        _inHookRef = state.HelperRef("inhook");
    }

    /// <summary>
    /// Arranges for <paramref name="message"/> to be raised when the running C function of
    /// <paramref name="L"/> returns. Call it right before returning; never throws.
    /// </summary>
    public void Arm(IntPtr L, string message)
    {
        try
        {
            if (_message is not null && _armedL == L)
            {
                _message = message;
                return;
            }
            switch (HooksOff(L))
            {
                case "hook":
                    // hooks are off while a hook runs: the error could only surface somewhere else later
                    Log.Error("error in a debug hook: " + message);
                    return;
                case "__gc":
                    // and while a finalizer runs (Lua itself only warns of errors there)
                    Log.Error("error in a finalizer (__gc): " + message);
                    return;
            }
            _previousHook = LuaApi.lua_gethook(L);
            _previousMask = LuaApi.lua_gethookmask(L);
            _previousCount = LuaApi.lua_gethookcount(L);
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, _hookTableRef);
            LuaApi.lua_pushthread(L);
            LuaApi.lua_rawget(L, -2);
            _previousFunctionRef = LuaApi.luaL_ref(L, LuaApi.LUA_REGISTRYINDEX);
            LuaApi.lua_pushthread(L);
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, _raiserRef);
            LuaApi.lua_rawset(L, -3);
            LuaApi.lua_settop(L, -2);
            _armedL = L;
            _message = message;
            LuaApi.lua_sethook(L, _nativeHook, LuaApi.LUA_MASKRET, 0);
        }
        catch (Exception ex)
        {
            Log.Error("could not raise a script error: " + ex.Message + " (" + message + ")");
        }
    }

    // "hook" or "__gc" while hooks are off on this thread, else null
    private string? HooksOff(IntPtr L)
    {
        int top = LuaApi.lua_gettop(L);
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, _inHookRef);
        string? off = LuaApi.lua_pcall(L, 0, 1, 0) != LuaApi.LUA_OK ? "hook" : LuaText.ToString(L, -1);
        LuaApi.lua_settop(L, top);
        return off;
    }

    // called by the raiser inside the hook: restore the thread's previous hook, hand over the message
    private int Take(IntPtr L)
    {
        if (_message is null || _armedL != L)
        {
            return 0;
        }
        string message = _message;
        _message = null;
        _armedL = IntPtr.Zero;
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, _hookTableRef);
        LuaApi.lua_pushthread(L);
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, _previousFunctionRef);
        LuaApi.lua_rawset(L, -3);
        LuaApi.lua_settop(L, -2);
        LuaApi.luaL_unref(L, LuaApi.LUA_REGISTRYINDEX, _previousFunctionRef);
        LuaApi.lua_sethook(L, _previousHook, _previousMask, _previousCount);
        LuaText.PushString(L, message);
        return 1;
    }
}
