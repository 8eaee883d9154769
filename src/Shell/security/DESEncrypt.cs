using System.Text;
using Shell.Security;

namespace Kelvane;

/// <summary>
/// DES text encryption for scripts: DES-CBC with PKCS#7, key and IV both the ASCII bytes of
/// <see cref="KEY"/>, Base64 text outside.
/// </summary>
public static class DESEncrypt
{
    /// <summary>The key text (8 ASCII characters); backed by <see cref="SecuritySettings.DesTextKey"/>.</summary>
    public static string KEY
    {
        get => SecuritySettings.DesTextKey;
        set => SecuritySettings.DesTextKey = value;
    }

    /// <summary>Base64 of the DES-CBC encryption of the UTF-8 bytes of <paramref name="input"/>.</summary>
    public static string encrypt(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        byte[] key = SymmetricCipher.AsciiKey(KEY);
        return Convert.ToBase64String(SymmetricCipher.DesCbc(Encoding.UTF8.GetBytes(input), key, key, encrypt: true));
    }

    /// <summary>The UTF-8 text of the decrypted Base64 <paramref name="input"/>; raises on bad Base64, key or padding.</summary>
    public static string decrypt(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        byte[] key = SymmetricCipher.AsciiKey(KEY);
        byte[] cipher = Convert.FromBase64String(input);
        return Encoding.UTF8.GetString(SymmetricCipher.DesCbc(cipher, key, key, encrypt: false));
    }
}
