using System.Security.Cryptography;
using System.Text;

namespace Shell.Security;

/// <summary>
/// PBKDF1 over SHA-1 with the counter extension for outputs longer than one hash (the derivation
/// of the platform's classic password-derived-bytes class, whose output existing data depends on):
/// base = SHA1 applied (iterations − 1) times to password ‖ salt; block 0 = SHA1(base), which is
/// plain PBKDF1; block i ≥ 1 = SHA1(decimal text of i ‖ base). The blocks are concatenated and cut
/// to the requested length. Like the platform class, the base is hashed at least once, so one
/// iteration derives the same bytes as two.
/// </summary>
public static class Pbkdf1
{
    private const int HashSize = 20;

    public static byte[] DeriveSha1(byte[] password, byte[] salt, int iterations, int length)
    {
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(salt);
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        // the counter prefix has at most three digits
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, HashSize * 1000);

        byte[] seed = new byte[password.Length + salt.Length];
        password.CopyTo(seed, 0);
        salt.CopyTo(seed, password.Length);
        byte[] baseValue = SHA1.HashData(seed);
        for (int i = 1; i < iterations - 1; i++)
        {
            baseValue = SHA1.HashData(baseValue);
        }

        var output = new byte[length];
        int written = 0;
        for (int counter = 0; written < length; counter++)
        {
            byte[] prefix = counter == 0 ? [] : Encoding.ASCII.GetBytes(counter.ToString(System.Globalization.CultureInfo.InvariantCulture));
            byte[] block = new byte[prefix.Length + baseValue.Length];
            prefix.CopyTo(block, 0);
            baseValue.CopyTo(block, prefix.Length);
            byte[] hash = SHA1.HashData(block);
            int take = Math.Min(HashSize, length - written);
            hash.AsSpan(0, take).CopyTo(output.AsSpan(written));
            written += take;
        }
        CryptographicOperations.ZeroMemory(seed);
        return output;
    }
}
