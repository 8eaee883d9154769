using System.Security.Cryptography;
using System.Text;

namespace Shell.Security;

/// <summary>
/// General helpers of the native side: text encodings, Base64, MD5 and SHA-1, hex dumps,
/// password-based AES and the 4-bit packing of numeric text.
/// </summary>
public static class CryptoUtil
{
    /// <summary>Iterations of the password derivation.</summary>
    public const int DeriveIterations = 100;

    private static readonly byte[] Iv = Convert.FromBase64String("Pw3JtX6nRm0aZc4vBy7hLf==");
    private static readonly byte[] Salt = Convert.FromBase64String("Ge8YkN1pDs5wQx2mVj6tHb==");

    /// <summary>Nibble code → character; code 0 (end or filler) is the character 0 and stands for no character.</summary>
    public const string s_lookup_chars_tab = "\01234567890.-+E ";

    private static readonly string[] Strings = BuildStringTable();

    static CryptoUtil()
    {
        // legacy code pages (GBK, Big5, Shift-JIS, ...) for the code-page forms below
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    /// <summary>The AES initialisation vector of the password-based AES (16 bytes).</summary>
    public static ReadOnlySpan<byte> m_btIV => Iv;

    /// <summary>The salt of the password derivation (16 bytes).</summary>
    public static ReadOnlySpan<byte> m_salt => Salt;

    /// <summary>Byte → its two packed characters (high nibble first, the filler giving none).</summary>
    public static IReadOnlyList<string> s_lookup_string_tab => Strings;

    public static byte[] GetBytesFromString(string text) => Encoding.UTF8.GetBytes(text);

    public static byte[] GetBytesFromString(string text, int codepage) => Encoding.GetEncoding(codepage).GetBytes(text);

    public static byte[] GetBytesFromString(string text, string encoding) => Encoding.GetEncoding(encoding).GetBytes(text);

    public static string GetStringFromBytes(byte[] data) => Encoding.UTF8.GetString(data);

    public static string GetStringFromBytes(byte[] data, int codepage) => Encoding.GetEncoding(codepage).GetString(data);

    public static string GetStringFromBytes(byte[] data, string encoding) => Encoding.GetEncoding(encoding).GetString(data);

    public static string EncodeBase64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    public static string DecodeBase64(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));

    public static byte[] HashMD5(byte[] data) => MD5.HashData(data);

    public static byte[] HashSHA1(byte[] data) => SHA1.HashData(data);

    /// <summary>Upper-case hex of each byte, separated by single spaces.</summary>
    public static string MakeHexStringOfBytes(byte[] data) => MakeHexStringOfBytes(data, " ", string.Empty, string.Empty);

    /// <summary><paramref name="prefix"/>, the bytes as upper-case hex with <paramref name="delimeter"/> between them, <paramref name="suffix"/>; empty for no bytes.</summary>
    public static string MakeHexStringOfBytes(byte[] data, string delimeter, string prefix, string suffix)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0)
        {
            return string.Empty;
        }
        var text = new StringBuilder(prefix.Length + suffix.Length + data.Length * (2 + delimeter.Length));
        text.Append(prefix);
        for (int i = 0; i < data.Length; i++)
        {
            if (i > 0)
            {
                text.Append(delimeter);
            }
            text.Append(data[i].ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        text.Append(suffix);
        return text.ToString();
    }

    /// <summary>
    /// AES-256-CBC with PKCS#7 under 32 bytes derived from <paramref name="EncryptKey"/> (PBKDF1, SHA-1,
    /// 100 iterations, <see cref="m_salt"/>) and the IV <see cref="m_btIV"/>. No bytes give no bytes.
    /// </summary>
    public static byte[] AESEncrypt(byte[] EncryptByte, string EncryptKey)
    {
        ArgumentNullException.ThrowIfNull(EncryptByte);
        if (EncryptByte.Length == 0)
        {
            return [];
        }
        if (string.IsNullOrEmpty(EncryptKey))
        {
            throw new ArgumentException("Encrypt Key不得为空");
        }
        return PasswordAes(EncryptByte, EncryptKey, encrypt: true);
    }

    /// <summary>Base64 of the byte form over the UTF-8 bytes of the text.</summary>
    public static string AESEncrypt(string EncryptString, string EncryptKey)
    {
        ArgumentNullException.ThrowIfNull(EncryptString);
        return Convert.ToBase64String(AESEncrypt(Encoding.UTF8.GetBytes(EncryptString), EncryptKey));
    }

    /// <summary>The inverse of the byte form of <see cref="AESEncrypt(byte[], string)"/>; no bytes give no bytes.</summary>
    public static byte[] AESDecrypt(byte[] DecryptByte, string DecryptKey)
    {
        ArgumentNullException.ThrowIfNull(DecryptByte);
        if (DecryptByte.Length == 0)
        {
            return [];
        }
        if (string.IsNullOrEmpty(DecryptKey))
        {
            throw new ArgumentException("AESDecrypt DecryptKey not null.");
        }
        return PasswordAes(DecryptByte, DecryptKey, encrypt: false);
    }

    /// <summary>Base64-decodes the text, decrypts it and returns the UTF-8 plaintext.</summary>
    public static string AESDecrypt(string DecryptString, string DecryptKey)
    {
        ArgumentNullException.ThrowIfNull(DecryptString);
        return Encoding.UTF8.GetString(AESDecrypt(Convert.FromBase64String(DecryptString), DecryptKey));
    }

    /// <summary>Packs numeric text two characters per byte (high nibble first); null for null or empty text.</summary>
    public static byte[]? EnpackFloatNumberString(string? numbers)
    {
        if (string.IsNullOrEmpty(numbers))
        {
            return null;
        }
        var packed = new byte[(numbers.Length + 1) / 2];
        for (int i = 0; i < packed.Length; i++)
        {
            char low = 2 * i + 1 < numbers.Length ? numbers[2 * i + 1] : '\0';
            packed[i] = EnpackTwoCharsIntoOneByte(numbers[2 * i], low);
        }
        return packed;
    }

    public static byte EnpackTwoCharsIntoOneByte(char charH, char charL) =>
        (byte)(EnpackCharToByte(charH) * 16 + EnpackCharToByte(charL));

    /// <summary>The nibble code of one character of the packing alphabet (the character 0 gives 0).</summary>
    public static byte EnpackCharToByte(char c) => c switch
    {
        '\0' => 0,
        >= '1' and <= '9' => (byte)(c - '0'),
        '0' => 10,
        '.' => 11,
        '-' => 12,
        '+' => 13,
        'E' => 14,
        ' ' => 15,
        _ => throw new ArgumentException("invalid char in packing float number string"),
    };

    /// <summary>The characters of the high and low nibble of <paramref name="b"/> (the character 0 for the filler).</summary>
    public static void UnpackTwoCharsFromOneByte(byte b, out char charH, out char charL)
    {
        charH = s_lookup_chars_tab[b >> 4];
        charL = s_lookup_chars_tab[b & 0x0F];
    }

    public static string UnpackStringFromOneByte(byte b) => Strings[b];

    /// <summary>Placeholder: no bytes.</summary>
    public static byte[] EncryptDES() => [];

    /// <summary>Placeholder: no bytes.</summary>
    public static byte[] DecryptDES() => [];

    /// <summary>Placeholder: no bytes.</summary>
    public static byte[] EncryptAES() => [];

    /// <summary>Placeholder: no bytes.</summary>
    public static byte[] EncryptTripleDES() => [];

    private static byte[] PasswordAes(byte[] data, string password, bool encrypt)
    {
        byte[] key = Pbkdf1.DeriveSha1(Encoding.UTF8.GetBytes(password), Salt, DeriveIterations, 32);
        try
        {
            return SymmetricCipher.AesCbc(data, key, Iv, PaddingMode.PKCS7, encrypt);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
        }
    }

    private static string[] BuildStringTable()
    {
        var table = new string[256];
        for (int b = 0; b < 256; b++)
        {
            var text = new StringBuilder(2);
            if (b >> 4 != 0)
            {
                text.Append(s_lookup_chars_tab[b >> 4]);
            }
            if ((b & 0x0F) != 0)
            {
                text.Append(s_lookup_chars_tab[b & 0x0F]);
            }
            table[b] = text.ToString();
        }
        return table;
    }
}
