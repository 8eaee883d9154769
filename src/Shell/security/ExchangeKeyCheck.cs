using System.Buffers.Binary;
using System.Security.Cryptography;
using Shell.Security;

namespace Kelvane;

/// <summary>
/// Refuses server keys and agreed keys that give away the connection key: a server key outside 2..P − 2 (legacy
/// mode raised the stored value to any 64-bit number, 0 and values ≥ P included), one of the exponents whose
/// power is ±1 whatever the client drew (P − 1, (P − 1)/2), and agreed keys that are 0, 1 or P − 1 or that DES
/// counts as weak or semi-weak (it would refuse them with a bare "known weak key").
/// </summary>
internal static class ExchangeKeyCheck
{
    /// <summary>Why the server key is refused, or none.</summary>
    public static string? CheckServerKey(ulong serverKey, KeyExchangeMode mode)
    {
        const ulong p = DHExchange.P;
        if (serverKey < 2 || serverKey > p - 2)
        {
            return "the server key is outside 2..P-2";
        }
        if (mode == KeyExchangeMode.Legacy && serverKey == (p - 1) / 2)
        {
            return "the server key (P-1)/2 makes the agreed key 1 or P-1 whatever the client drew";
        }
        return null;
    }

    /// <summary>Why the agreed 8-byte key is refused, or none.</summary>
    public static string? CheckSecret(byte[] secret)
    {
        ulong k = BinaryPrimitives.ReadUInt64LittleEndian(secret);
        if (k is 0 or 1 || k == DHExchange.P - 1)
        {
            return "the agreed key is degenerate (0, 1 or P-1)";
        }
        if (DES.IsWeakKey(secret) || DES.IsSemiWeakKey(secret))
        {
            return "the agreed key is a weak DES key";
        }
        return null;
    }
}
