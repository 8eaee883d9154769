using System.Buffers.Binary;

namespace Scripting.Native;

/// <summary>
/// A state's cache of the short strings its scripts pass to the host again and again (names, keys, labels):
/// reading one whose bytes match a string read before answers that same string object, so passing it again
/// allocates nothing. A hit compares every byte, so it is always exactly the string the bytes decode to.
/// Strings go into sets of four by a hash of their bytes; a set keeps its four latest (a miss replaces them
/// in turn), so a handful of strings that share a set do not push each other out. One state runs on one
/// thread at a time, and so does its cache.
/// </summary>
internal sealed unsafe class SharedStrings
{
    /// <summary>Strings of at most this many bytes are cached; longer ones are decoded each time.</summary>
    public const int MaxBytes = 64;

    private const int SetBits = 8, Ways = 4;

    private struct Entry
    {
        public uint Hash;
        public string? Value;
    }

    private readonly Entry[] _entries = new Entry[(1 << SetBits) * Ways];
    private readonly byte[] _next = new byte[1 << SetBits];

    /// <summary>The string (or number, converted in place) at <paramref name="idx"/>, as <see cref="LuaText.ToString(IntPtr, int)"/> reads it; null for other types.</summary>
    public string? Read(IntPtr L, int idx)
    {
        byte* p = LuaApi.lua_tolstring(L, idx, out nuint len);
        if (p == null)
        {
            return null;
        }
        int n = checked((int)len);
        if (n > MaxBytes)
        {
            return LuaText.Utf8.GetString(p, n);
        }
        var bytes = new ReadOnlySpan<byte>(p, n);
        ulong h = Hash(bytes);
        uint tag = (uint)h;
        int set = (int)(h >> (64 - SetBits));
        var ways = _entries.AsSpan(set * Ways, Ways);
        for (int i = 0; i < ways.Length; i++)
        {
            ref Entry e = ref ways[i];
            if (e.Hash == tag && e.Value is { } cached && Matches(cached, bytes))
            {
                return cached;
            }
        }
        string s = LuaText.Utf8.GetString(p, n);
        int victim = _next[set];
        _next[set] = (byte)((victim + 1) % Ways);
        ways[victim] = new Entry { Hash = tag, Value = s };
        return s;
    }

    private static ulong Hash(ReadOnlySpan<byte> bytes)
    {
        // the length and the first, middle and last eight bytes (every byte of a shorter string), mixed so that
        // every input bit reaches the top bits, which pick the set
        int n = bytes.Length;
        ulong h;
        if (n >= 8)
        {
            h = (BinaryPrimitives.ReadUInt64LittleEndian(bytes) * 0x9E3779B97F4A7C15)
                ^ (BinaryPrimitives.ReadUInt64LittleEndian(bytes[(n / 2 - 4)..]) * 0xC2B2AE3D27D4EB4F)
                ^ (BinaryPrimitives.ReadUInt64LittleEndian(bytes[(n - 8)..]) * 0x165667B19E3779F9);
        }
        else
        {
            h = 0;
            for (int i = 0; i < n; i++)
            {
                h |= (ulong)bytes[i] << (8 * i);
            }
            h *= 0x9E3779B97F4A7C15;
        }
        return Mix(h ^ (ulong)n);
    }

    private static ulong Mix(ulong x)
    {
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EB;
        return x ^ (x >> 31);
    }

    private static bool Matches(string cached, ReadOnlySpan<byte> bytes)
    {
        if (cached.Length == bytes.Length)
        {
            // as many characters as bytes: the string matches only if every byte is the character itself (ASCII);
            // a character that differs (a replaced invalid byte among them) is a miss, never a wrong hit
            for (int i = 0; i < bytes.Length; i++)
            {
                if (cached[i] != bytes[i])
                {
                    return false;
                }
            }
            return true;
        }
        if (cached.Length > bytes.Length)
        {
            return false;
        }
        // a decoded string has no lone surrogates, so it encodes back to exactly the bytes it came from; invalid
        // bytes decoded to U+FFFD encode differently and simply miss
        Span<byte> again = stackalloc byte[MaxBytes];
        return LuaText.Utf8.TryGetBytes(cached, again, out int written) && again[..written].SequenceEqual(bytes);
    }
}
