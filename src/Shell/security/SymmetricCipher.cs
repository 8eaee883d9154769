using System.Security.Cryptography;

namespace Shell.Security;

/// <summary>
/// One-shot DES and AES transforms over whole buffers. Wrong key sizes, weak DES keys and bad
/// padding raise the cryptography library's own exceptions; key bytes never go into a message.
/// </summary>
internal static class SymmetricCipher
{
    public static byte[] DesEcb(byte[] data, byte[] key, bool encrypt)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var des = DES.Create();
        des.Key = key;
        return encrypt ? des.EncryptEcb(data, PaddingMode.PKCS7) : des.DecryptEcb(data, PaddingMode.PKCS7);
    }

    public static byte[] DesCbc(byte[] data, byte[] key, byte[] iv, bool encrypt)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var des = DES.Create();
        des.Key = key;
        return encrypt ? des.EncryptCbc(data, iv, PaddingMode.PKCS7) : des.DecryptCbc(data, iv, PaddingMode.PKCS7);
    }

    public static byte[] AesEcb(byte[] data, byte[] key, bool encrypt)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var aes = Aes.Create();
        aes.Key = key;
        return encrypt ? aes.EncryptEcb(data, PaddingMode.PKCS7) : aes.DecryptEcb(data, PaddingMode.PKCS7);
    }

    public static byte[] AesCbc(byte[] data, byte[] key, byte[] iv, PaddingMode padding, bool encrypt)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var aes = Aes.Create();
        aes.Key = key;
        return encrypt ? aes.EncryptCbc(data, iv, padding) : aes.DecryptCbc(data, iv, padding);
    }

    /// <summary>The 8 key bytes of a DES key text (ASCII); the library rejects any other length.</summary>
    public static byte[] AsciiKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return System.Text.Encoding.ASCII.GetBytes(key);
    }
}
