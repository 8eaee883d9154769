using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security;

namespace Scripting.Bench;

/// <summary>
/// The fastest raw baselines: C functions from [UnmanagedCallersOnly] function pointers that call the Lua
/// API through imports with the same attributes as the binding's own (Cdecl, no GC transition for calls
/// that cannot allocate or call back), and check <c>self</c> the way any binding must: the userdata is
/// there and carries this type's tag; a wrong self returns nothing instead of reading foreign memory.
/// </summary>
[SuppressUnmanagedCodeSecurity]
public static unsafe class FastRawLua
{
    private const string Lib = "lua54";

    /// <summary>The tag at the start of every benchmark userdata.</summary>
    public const uint Tag = 0xB0B5EED;

    /// <summary>A userdata as the fast baselines see it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Box
    {
        public uint Tag;
        public double Value;
    }

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    private static extern double lua_tonumberx(IntPtr L, int idx, int* isnum);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    private static extern void lua_pushnumber(IntPtr L, double n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    private static extern IntPtr lua_touserdata(IntPtr L, int idx);

    // pushing a closure allocates: it keeps the GC transition, as in the binding
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    public static void PushAdd(IntPtr L) => lua_pushcclosure(L, &Add, 0);

    public static void PushMul(IntPtr L) => lua_pushcclosure(L, &Mul, 0);

    public static void PushGetValue(IntPtr L) => lua_pushcclosure(L, &GetValue, 0);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Add(IntPtr L)
    {
        int ok1, ok2;
        double a = lua_tonumberx(L, 1, &ok1);
        double b = lua_tonumberx(L, 2, &ok2);
        if ((ok1 & ok2) == 0)
        {
            return 0;
        }
        lua_pushnumber(L, a + b);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Mul(IntPtr L)
    {
        var self = (Box*)lua_touserdata(L, 1);
        int ok;
        double x = lua_tonumberx(L, 2, &ok);
        if (self == null || self->Tag != Tag || ok == 0)
        {
            return 0;
        }
        lua_pushnumber(L, self->Value * x);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetValue(IntPtr L)
    {
        var self = (Box*)lua_touserdata(L, 1);
        if (self == null || self->Tag != Tag)
        {
            return 0;
        }
        lua_pushnumber(L, self->Value);
        return 1;
    }
}
