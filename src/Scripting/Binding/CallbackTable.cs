using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// The process-wide table of everything Lua can call back into, and the single native entry point that
/// reaches it. Each C closure carries its slot number as upvalue 1; the entry point looks the callable
/// up and runs it under a catch-all, so no managed exception and no Lua error ever crosses the boundary:
/// failures return the error sentinel and a message that the Lua-side wrapper raises (or, for closures
/// pushed without a wrapper, arm the return hook that raises it).
/// </summary>
internal static unsafe class CallbackTable
{
    private static readonly object Gate = new();
    private static LuaCallable?[] s_items = new LuaCallable?[256];
    private static readonly Stack<int> Free = new();
    private static int s_next = 1;

    /// <summary>The light userdata value a failing call returns as its first result.</summary>
    public static readonly IntPtr Sentinel = (IntPtr)0x5C17E1;

    public static int Add(LuaCallable callable)
    {
        lock (Gate)
        {
            int id = Free.Count > 0 ? Free.Pop() : s_next++;
            if (id >= s_items.Length)
            {
                Array.Resize(ref s_items, s_items.Length * 2);
            }
            Volatile.Write(ref s_items[id], callable);
            callable.Id = id;
            return id;
        }
    }

    public static void Remove(LuaCallable callable)
    {
        lock (Gate)
        {
            if (callable.Id > 0 && callable.Id < s_items.Length && ReferenceEquals(s_items[callable.Id], callable))
            {
                s_items[callable.Id] = null;
                Free.Push(callable.Id);
            }
            callable.Id = 0;
        }
    }

    /// <summary>Pushes the unwrapped C closure of <paramref name="callable"/>.</summary>
    public static void PushClosure(IntPtr L, LuaCallable callable)
    {
        if (callable.Id == 0)
        {
            Add(callable);
        }
        LuaApi.lua_pushinteger(L, callable.Id);
        LuaApi.lua_pushcclosure(L, &Dispatch, 1);
    }

    /// <summary>
    /// Pushes a C closure of <paramref name="callable"/> that needs no Lua wrapper: a failing call arms the
    /// return hook of <paramref name="state"/>'s <see cref="ReturnHookRaiser"/>, which raises the message at
    /// the caller's line as soon as the call has returned.
    /// </summary>
    public static void PushRaisingClosure(IntPtr L, LuaCallable callable, LuaState state)
    {
        if (callable.Id == 0)
        {
            Add(callable);
        }
        LuaApi.lua_pushinteger(L, callable.Id);
        LuaApi.lua_pushinteger(L, state.Id);
        LuaApi.lua_pushcclosure(L, &DispatchRaising, 2);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DispatchRaising(IntPtr L)
    {
        int id = (int)LuaApi.lua_tointegerx(L, LuaApi.UpvalueIndex(1), null);
        int n = TryInvoke(L, id, out string? error);
        if (n >= 0)
        {
            return n;
        }
        LuaApi.lua_settop(L, 0);
        int stateId = (int)LuaApi.lua_tointegerx(L, LuaApi.UpvalueIndex(2), null);
        LuaState.FromId(stateId)?.Raiser.Arm(L, error!);
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Dispatch(IntPtr L)
    {
        int id = (int)LuaApi.lua_tointegerx(L, LuaApi.UpvalueIndex(1), null);
        int n = TryInvoke(L, id, out string? error);
        return n >= 0 ? n : PushError(L, error!);
    }

    /// <summary>
    /// Runs the callable in slot <paramref name="id"/> on the stack of <paramref name="L"/> and returns its
    /// result count; on any failure returns -1 with the message in <paramref name="error"/>. Never throws.
    /// </summary>
    public static int TryInvoke(IntPtr L, int id, out string? error)
    {
        LuaCallable? callable = null;
        try
        {
            LuaCallable?[] items = s_items;
            callable = (uint)id < (uint)items.Length ? items[id] : null;
            if (callable is null)
            {
                error = "attempt to call a function of a closed Lua state binding";
                return -1;
            }
            LuaState owner = callable.Owner;
            IntPtr previous = owner.CallL;
            owner.CallL = L;
            try
            {
                error = null;
                return callable.Invoke(L);
            }
            finally
            {
                owner.CallL = previous;
            }
        }
        catch (LuaArgumentException ex)
        {
            error = ex.Format(callable?.Name ?? "?");
        }
        catch (LuaBindingException ex)
        {
            error = ex.Message;
        }
        catch (Exception ex)
        {
            error = $"{ex.GetType().FullName}: {ex.Message}";
        }
        return -1;
    }

    /// <summary>Replaces the call's stack with (sentinel, message); never throws.</summary>
    public static int PushError(IntPtr L, string message)
    {
        try
        {
            LuaApi.lua_settop(L, 0);
            LuaApi.lua_pushlightuserdata(L, Sentinel);
            LuaText.PushString(L, message);
            return 2;
        }
        catch
        {
            return 0;
        }
    }
}
