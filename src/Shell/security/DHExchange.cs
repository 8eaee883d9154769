using System.Buffers.Binary;
using Engine.Logging;

namespace Shell.Security;

/// <summary>
/// The arithmetic of the connection key exchange: a Diffie-Hellman group modulo the prime
/// <see cref="P"/> with generator <see cref="G"/>, the shared secret and a 64-bit HMAC built on
/// the MD5 compression rounds. Numbers travel as 8 little-endian bytes. The server uses the same
/// constants; changing them breaks every connection.
/// </summary>
public static class DHExchange
{
    /// <summary>The modulus: 2^64 − 59, the largest prime below 2^64.</summary>
    public const ulong P = 0xFFFFFFFFFFFFFFC5UL;

    /// <summary>The generator.</summary>
    public const ulong G = 5;

    /// <summary>MD5 per-step additive constants (floor(|sin(i + 1)| × 2^32)).</summary>
    public static ReadOnlySpan<uint> k =>
    [
        0xd76aa478, 0xe8c7b756, 0x242070db, 0xc1bdceee, 0xf57c0faf, 0x4787c62a, 0xa8304613, 0xfd469501,
        0x698098d8, 0x8b44f7af, 0xffff5bb1, 0x895cd7be, 0x6b901122, 0xfd987193, 0xa679438e, 0x49b40821,
        0xf61e2562, 0xc040b340, 0x265e5a51, 0xe9b6c7aa, 0xd62f105d, 0x02441453, 0xd8a1e681, 0xe7d3fbc8,
        0x21e1cde6, 0xc33707d6, 0xf4d50d87, 0x455a14ed, 0xa9e3e905, 0xfcefa3f8, 0x676f02d9, 0x8d2a4c8a,
        0xfffa3942, 0x8771f681, 0x6d9d6122, 0xfde5380c, 0xa4beea44, 0x4bdecfa9, 0xf6bb4b60, 0xbebfbc70,
        0x289b7ec6, 0xeaa127fa, 0xd4ef3085, 0x04881d05, 0xd9d4d039, 0xe6db99e5, 0x1fa27cf8, 0xc4ac5665,
        0xf4292244, 0x432aff97, 0xab9423a7, 0xfc93a039, 0x655b59c3, 0x8f0ccc92, 0xffeff47d, 0x85845dd1,
        0x6fa87e4f, 0xfe2ce6e0, 0xa3014314, 0x4e0811a1, 0xf7537e82, 0xbd3af235, 0x2ad7d2bb, 0xeb86d391,
    ];

    /// <summary>MD5 per-step rotation amounts.</summary>
    public static ReadOnlySpan<byte> r =>
    [
        7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22,
        5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20,
        4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23,
        6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21,
    ];

    /// <summary>
    /// The client value of the last <see cref="DHexchange"/>: G^x mod P as 8 little-endian bytes
    /// (the private x itself is never kept), kept by the current run. Null before its first exchange.
    /// </summary>
    public static byte[]? DHprivateKey
    {
        get => ConnectionCipher.Current.ClientValue;
        set => ConnectionCipher.Current.ClientValue = value;
    }

    /// <summary>
    /// G^x mod P for the private value x (8 little-endian bytes), stored in <see cref="DHprivateKey"/>
    /// and returned. A longer array is logged and its first 8 bytes used; a shorter one or x = 0
    /// gives null.
    /// </summary>
    public static byte[]? DHexchange(byte[]? _by)
    {
        if (_by is null || _by.Length != 8)
        {
            Log.Error("Invalid dh uint64 key");
            if (_by is null || _by.Length < 8)
            {
                return null;
            }
        }
        ulong x = BinaryPrimitives.ReadUInt64LittleEndian(_by);
        if (x == 0)
        {
            Log.Error("Can't be 0");
            return null;
        }
        byte[] result = Pushqword64(Powmodp(G, x));
        ConnectionCipher.Current.ClientValue = result;
        return (byte[])result.Clone();
    }

    /// <summary>
    /// The shared secret: (stored client value)^Y mod P with Y the server key, as 8 little-endian
    /// bytes. Null (logged) when there is no stored value, a length is wrong or a value is 0.
    /// </summary>
    public static byte[]? DHsecret(byte[]? _by_y)
    {
        ulong x = 1, y = 1;
        if (!Read64(ref x, ref y, ConnectionCipher.Current.ClientValue, _by_y))
        {
            return null;
        }
        if (x == 0 || y == 0)
        {
            Log.Error("Can't be 0  x=" + x + " ,y=" + y);
            return null;
        }
        return Pushqword64(Powmodp(x, y));
    }

    /// <summary>The 64-bit HMAC of X (the challenge) under Y (the secret); the operands do not commute.</summary>
    public static byte[] Hmac64(byte[]? _by_x, byte[]? _by_y)
    {
        ulong x = 0, y = 0;
        Read64(ref x, ref y, _by_x, _by_y);
        if (x == 0 || y == 0)
        {
            // y is the connection secret: only say whether it is zero
            Log.Error("Can't be 0  x=" + x + " ,y=" + (y == 0 ? "0" : "(hidden)"));
        }
        var result = new uint[2];
        Hmac(x, y, result);
        return Pushqword(result);
    }

    /// <summary>
    /// Reads two 8-byte little-endian numbers. When either array is not 8 bytes long the error is
    /// logged, xx and yy stay as they are and the result is false.
    /// </summary>
    public static bool Read64(ref ulong xx, ref ulong yy, byte[]? _by_x, byte[]? _by_y)
    {
        if (_by_x is null || _by_y is null || _by_x.Length != 8 || _by_y.Length != 8)
        {
            Log.Error("Invalid uint64 _by_x=" + (_by_x?.Length ?? 0) + ",_by_y=" + (_by_y?.Length ?? 0));
            return false;
        }
        xx = BinaryPrimitives.ReadUInt64LittleEndian(_by_x);
        yy = BinaryPrimitives.ReadUInt64LittleEndian(_by_y);
        return true;
    }

    /// <summary>a^b mod P for any a (reduced first).</summary>
    public static ulong Powmodp(ulong a, ulong b)
    {
        if (a >= P)
        {
            a %= P;
        }
        return Pow_mod_p(a, b);
    }

    /// <summary>a^b mod P for a &lt; P, by square and multiply; b = 0 gives 1.</summary>
    public static ulong Pow_mod_p(ulong a, ulong b)
    {
        ulong result = 1;
        ulong square = a;
        while (b != 0)
        {
            if ((b & 1) != 0)
            {
                result = Mul_mod_p(result, square);
            }
            b >>= 1;
            if (b != 0)
            {
                square = Mul_mod_p(square, square);
            }
        }
        return result;
    }

    /// <summary>a·b mod P, exact through a 128-bit product.</summary>
    public static ulong Mul_mod_p(ulong a, ulong b) => (ulong)((UInt128)a * b % P);

    /// <summary>
    /// The HMAC core: 16 words made of the high and low halves of x and y (four times), run
    /// through the 64 MD5 steps; result[0] = C xor D, result[1] = A xor B.
    /// </summary>
    public static void Hmac(ulong x, ulong y, uint[] result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Span<uint> w = stackalloc uint[16];
        for (int i = 0; i < 16; i += 4)
        {
            w[i] = (uint)(x >> 32);
            w[i + 1] = (uint)x;
            w[i + 2] = (uint)(y >> 32);
            w[i + 3] = (uint)y;
        }
        Span<uint> abcd = stackalloc uint[4];
        Digest_md5(w, abcd);
        result[0] = abcd[2] ^ abcd[3];
        result[1] = abcd[0] ^ abcd[1];
    }

    /// <summary>
    /// The 64 steps of the MD5 compression over the 16 words <paramref name="w"/>; the registers
    /// after the last step go to <paramref name="result"/> (A, B, C, D) without the starting values added back.
    /// </summary>
    public static void Digest_md5(ReadOnlySpan<uint> w, Span<uint> result)
    {
        if (w.Length != 16 || result.Length != 4)
        {
            throw new ArgumentException("Digest_md5 takes 16 words and 4 result registers");
        }
        uint a = 0x67452301, b = 0xEFCDAB89, c = 0x98BADCFE, d = 0x10325476;
        for (int i = 0; i < 64; i++)
        {
            uint f;
            int g;
            if (i < 16)
            {
                f = (b & c) | (~b & d);
                g = i;
            }
            else if (i < 32)
            {
                f = (d & b) | (~d & c);
                g = (5 * i + 1) % 16;
            }
            else if (i < 48)
            {
                f = b ^ c ^ d;
                g = (3 * i + 5) % 16;
            }
            else
            {
                f = c ^ (b | ~d);
                g = 7 * i % 16;
            }
            uint temp = d;
            d = c;
            c = b;
            b += LEFTROTATE(a + f + k[i] + w[g], r[i]);
            a = temp;
        }
        result[0] = a;
        result[1] = b;
        result[2] = c;
        result[3] = d;
    }

    /// <summary>result[0] then result[1], each 4 bytes little-endian.</summary>
    public static byte[] Pushqword(uint[] result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var bytes = new byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, result[0]);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), result[1]);
        return bytes;
    }

    /// <summary>Rotates <paramref name="x"/> left by <paramref name="c"/> bits.</summary>
    public static uint LEFTROTATE(uint x, int c) => (x << c) | (x >> (32 - c));

    private static byte[] Pushqword64(ulong value)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(bytes, value);
        return bytes;
    }
}
