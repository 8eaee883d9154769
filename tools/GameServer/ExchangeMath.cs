/*
 * Does the number work of the key exchange without keeping any state: RandomExponent draws a
 * secret exponent, PowMod raises a base to it through MulMod, and ToBytes and FromBytes convert
 * values for the wire. Hmac64 then mixes a challenge and a secret into eight bytes. Both ends must
 * compute identical results, so constants, word order and byte order are part of the protocol.
 */
using System.Buffers.Binary;

namespace GameServer;

/// <summary>
/// The arithmetic of the connection key exchange, server side: powers modulo the prime 2^64 − 59
/// with generator 5, and the 64-bit HMAC built from the MD5 compression rounds. Values travel as
/// 8 little-endian bytes.
/// </summary>
public static class ExchangeMath
{
    public const ulong P = 0xFFFFFFFFFFFFFFC5UL;

    public const ulong G = 5;

    /// <summary>
    /// Entry i is added in step i of Hmac64, so the order matters as much as the values.
    /// </summary>
    private static readonly uint[] K =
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

    /// <summary>
    /// Left rotation for step i of Hmac64. Entries lie between 4 and 23, so both shifts of the
    /// rotation stay within 1 to 31.
    /// </summary>
    private static readonly byte[] R =
    [
        7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22,
        5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20,
        4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23,
        6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21,
    ];

    /// <summary>
    /// The cast widens a before multiplying; a plain ulong product would lose its upper 64 bits
    /// before the remainder is taken.
    /// </summary>
    public static ulong MulMod(ulong a, ulong b) => (ulong)((UInt128)a * b % P);

    /// <summary>a^b mod P (b = 0 gives 1).</summary>
    public static ulong PowMod(ulong a, ulong b)
    {
        a %= P;
        ulong result = 1;
        while (b != 0)
        {
            // Square and multiply: a holds the base raised to 1, 2, 4 and so on, and goes into the
            // result where b has a 1 bit. For 5^3 the result goes 1, 5, then 5 * 25 = 125.
            if ((b & 1) != 0)
            {
                result = MulMod(result, a);
            }
            a = MulMod(a, a);
            b >>= 1;
        }
        return result;
    }

    /// <summary>The 64-bit HMAC of <paramref name="x"/> (the challenge) under <paramref name="y"/> (the secret), as 8 bytes.</summary>
    public static byte[] Hmac64(ulong x, ulong y)
    {
        Span<uint> w = stackalloc uint[16];
        // Fills the 16 words with the same four, high half before low half, challenge before
        // secret; swapping any of them changes the result.
        for (int i = 0; i < 16; i += 4)
        {
            w[i] = (uint)(x >> 32);
            w[i + 1] = (uint)x;
            w[i + 2] = (uint)(y >> 32);
            w[i + 3] = (uint)y;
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
                // The word index differs per round: step 16 reads word 1, step 32 word 5 and step
                // 48 word 0.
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
            uint t = d;
            d = c;
            c = b;
            // The sum has to wrap modulo 2^32; the next line rotates it left.
            uint sum = a + f + K[i] + w[g];
            b += (sum << R[i]) | (sum >> (32 - R[i]));
            a = t;
        }
        var bytes = new byte[8];
        // The four state words are folded into two, without adding the starting values back as
        // full MD5 does.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, c ^ d);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), a ^ b);
        return bytes;
    }

    public static byte[] ToBytes(ulong v)
    {
        var b = new byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, v);
        return b;
    }

    /// <summary>
    /// Needs at least 8 bytes and throws on fewer; bytes after the eighth are ignored.
    /// </summary>
    public static ulong FromBytes(ReadOnlySpan<byte> b) => BinaryPrimitives.ReadUInt64LittleEndian(b);

    /// <summary>A uniformly drawn value in [2, P − 2] from the system's cryptographic generator.</summary>
    public static ulong RandomExponent()
    {
        Span<byte> b = stackalloc byte[8];
        while (true)
        {
            System.Security.Cryptography.RandomNumberGenerator.Fill(b);
            ulong v = BinaryPrimitives.ReadUInt64LittleEndian(b);
            // Values out of range are drawn again, since reducing them would make some results
            // likelier. Only 62 of the 2^64 values are rejected, so a second round is rare.
            if (v >= 2 && v <= P - 2)
            {
                return v;
            }
        }
    }
}
