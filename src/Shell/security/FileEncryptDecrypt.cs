using System.Text;

namespace Shell.Security;

/// <summary>
/// Small DES-encrypted text files (the desktop build's net-café code file): raw DES-CBC blocks with
/// PKCS#7 padding over the UTF-8 text, key and IV both the 8 ASCII bytes of the key text.
/// No header and no Base64. Every error (missing file, wrong key length, bad padding) reaches the caller.
/// </summary>
public static class FileEncryptDecrypt
{
    /// <summary>
    /// Writes <paramref name="sInputFilename"/> — the text itself, not a file name — encrypted into
    /// <paramref name="sOutputFilename"/>. The cipher runs before the file is opened, so a bad key
    /// leaves an existing file untouched.
    /// </summary>
    public static void EncryptFile(string sInputFilename, string sOutputFilename, string sKey)
    {
        ArgumentNullException.ThrowIfNull(sInputFilename);
        ArgumentNullException.ThrowIfNull(sOutputFilename);
        byte[] key = SymmetricCipher.AsciiKey(sKey);
        byte[] cipher = SymmetricCipher.DesCbc(Encoding.UTF8.GetBytes(sInputFilename), key, key, encrypt: true);
        using var stream = new FileStream(sOutputFilename, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(cipher);
    }

    /// <summary>Reads the file and returns its decrypted text.</summary>
    public static string DecryptFile(string sInputFilename, string sKey)
    {
        ArgumentNullException.ThrowIfNull(sInputFilename);
        byte[] key = SymmetricCipher.AsciiKey(sKey);
        byte[] cipher = File.ReadAllBytes(sInputFilename);
        return Encoding.UTF8.GetString(SymmetricCipher.DesCbc(cipher, key, key, encrypt: false));
    }

    /// <summary>Writes the text <paramref name="soce"/> encrypted into <paramref name="filename"/>.</summary>
    public static void Encrypt(string filename, string soce, string key) => EncryptFile(soce, filename, key);

    /// <summary>The decrypted text of <paramref name="filename"/>.</summary>
    public static string Decrypt(string filename, string key) => DecryptFile(filename, key);
}
