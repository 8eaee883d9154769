/*
 * Moves text and raw bytes between managed code and the Lua stack. The Push methods hand over a
 * temporary or pinned buffer, which Lua copies during the call. The To methods go through
 * lua_tolstring, which turns a number on the stack into a string in place, and the lengths are
 * cast with checked, so one above int.MaxValue throws.
 */
using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;

namespace Scripting.Native;

/// <summary>UTF-8 strings and byte strings across the stack, without intermediate copies where possible.</summary>
internal static unsafe class LuaText
{
    /// <summary>
    /// Invalid bytes become U+FFFD when decoded, so binary data does not survive a round trip
    /// through string; use the byte methods for it.
    /// </summary>
    public static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public static void PushString(IntPtr L, string? s)
    {
        if (s is null)
        {
            LuaApi.lua_pushnil(L);
            return;
        }
        // The upper bound is three bytes for each character plus three, so 169 characters (510)
        // still use the stack and 170 (513) rent an array.
        int max = Utf8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n;
            fixed (char* c = s)
            {
                n = Utf8.GetBytes(c, s.Length, buf, max);
            }
            LuaApi.lua_pushlstring(L, buf, (nuint)n);
            return;
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int n = Utf8.GetBytes(s, 0, s.Length, rented, 0);
            fixed (byte* p = rented)
            {
                LuaApi.lua_pushlstring(L, p, (nuint)n);
            }
        }
        finally
        {
            // Returning the array here is fine because Lua has already copied the bytes.
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            // Pinning an empty span gives a null pointer, so a real address is passed with length
            // 0.
            byte dummy = 0;
            LuaApi.lua_pushlstring(L, p == null ? &dummy : p, (nuint)bytes.Length);
        }
    }

    /// <summary>Reads the string (or number, converted in place) at <paramref name="idx"/>; null for other types.</summary>
    public static string? ToString(IntPtr L, int idx)
    {
        byte* p = LuaApi.lua_tolstring(L, idx, out nuint len);
        return p == null ? null : Utf8.GetString(p, checked((int)len));
    }

    /// <summary>
    /// Null means the value is neither string nor number; an empty string gives an empty array.
    /// </summary>
    public static byte[]? ToBytes(IntPtr L, int idx)
    {
        byte* p = LuaApi.lua_tolstring(L, idx, out nuint len);
        if (p == null)
        {
            return null;
        }
        var result = new byte[checked((int)len)];
        new ReadOnlySpan<byte>(p, result.Length).CopyTo(result);
        return result;
    }

    /// <summary>
    /// The span points into Lua's own memory, so use it before the value leaves the stack. Other
    /// types give an empty span, just as an empty string does.
    /// </summary>
    public static ReadOnlySpan<byte> ToSpan(IntPtr L, int idx)
    {
        byte* p = LuaApi.lua_tolstring(L, idx, out nuint len);
        return p == null ? default : new ReadOnlySpan<byte>(p, checked((int)len));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static string TypeName(IntPtr L, int idx) => TypeName(LuaApi.lua_type(L, idx));

    /// <summary>
    /// Both kinds of userdata share one name, as in Lua's own type function.
    /// </summary>
    public static string TypeName(int type) => type switch
    {
        LuaApi.LUA_TNONE => "no value",
        LuaApi.LUA_TNIL => "nil",
        LuaApi.LUA_TBOOLEAN => "boolean",
        LuaApi.LUA_TLIGHTUSERDATA => "userdata",
        LuaApi.LUA_TNUMBER => "number",
        LuaApi.LUA_TSTRING => "string",
        LuaApi.LUA_TTABLE => "table",
        LuaApi.LUA_TFUNCTION => "function",
        LuaApi.LUA_TUSERDATA => "userdata",
        LuaApi.LUA_TTHREAD => "thread",
        _ => "unknown",
    };
}
