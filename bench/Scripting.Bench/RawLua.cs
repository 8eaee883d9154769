using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Scripting.Bench;

/// <summary>
/// The raw KeraLua baselines: a C function registered with lua_pushcclosure from an
/// [UnmanagedCallersOnly] function pointer, reading and pushing through KeraLua's own API (with the GC
/// transition on every call; see <see cref="FastRawLua"/> for the fastest raw call).
/// </summary>
public static unsafe class RawLua
{
    [DllImport("lua54", CallingConvention = CallingConvention.Cdecl)]
    private static extern void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    /// <summary>The state the raw functions read through (the benchmark's single main thread).</summary>
    public static Lua? State;

    public static void PushAdd(Lua lua) => lua_pushcclosure(lua.Handle, &Add, 0);

    public static void PushMul(Lua lua) => lua_pushcclosure(lua.Handle, &Mul, 0);

    public static void PushGetValue(Lua lua) => lua_pushcclosure(lua.Handle, &GetValue, 0);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Add(IntPtr L)
    {
        Lua lua = State!;
        lua.PushNumber(lua.ToNumber(1) + lua.ToNumber(2));
        return 1;
    }

    // self is a userdata holding one double
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Mul(IntPtr L)
    {
        Lua lua = State!;
        double* self = (double*)lua.ToUserData(1);
        lua.PushNumber(*self * lua.ToNumber(2));
        return 1;
    }

    // __index(self, key) of a userdata holding one double: the value
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetValue(IntPtr L)
    {
        Lua lua = State!;
        double* self = (double*)lua.ToUserData(1);
        lua.PushNumber(*self);
        return 1;
    }
}
