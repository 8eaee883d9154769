using System.Security.Cryptography;
using System.Text;
using Engine.Logging;
using Shell.Security;

namespace Kelvane;

/// <summary>
/// Ciphers, hashes and encodings for the scripts and the network layer: random strings, RSA with
/// XML keys, the connection DES cipher agreed by the key exchange, DES and AES with explicit keys,
/// and Base64. Cipher, padding and Base64 errors are not caught here: they reach the caller.
/// </summary>
public static class UEncrypt
{
    /// <summary>The alphabet of <see cref="GenerateRandom"/>: a–z then A–Z.</summary>
    public const string constant = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>A free slot for scripts; the host never reads it.</summary>
    public static string DESprivateKey { get; set; } = string.Empty;

    /// <summary>Whether a connection cipher has been installed by <see cref="SetDesKey"/> in the current run.</summary>
    public static bool HasDesKey => ConnectionCipher.Current.HasKey;

    /// <summary><paramref name="Length"/> letters drawn uniformly from <see cref="constant"/>.</summary>
    public static string GenerateRandom(int Length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(Length);
        return string.Create(Length, 0, static (chars, _) =>
        {
            for (int i = 0; i < chars.Length; i++)
            {
                chars[i] = constant[Random.Shared.Next(constant.Length)];
            }
        });
    }

    /// <summary><paramref name="length"/> pseudo-random bytes (not for key material).</summary>
    public static byte[] ByteRandom(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var bytes = new byte[length];
        Random.Shared.NextBytes(bytes);
        return bytes;
    }

    /// <summary>A new RSA key pair of the library's default size, both as XML key-value text.</summary>
    public static void RSAGenerateKey(out string privateKey, out string publicKey)
    {
        using var rsa = RSA.Create();
        privateKey = rsa.ToXmlString(true);
        publicKey = rsa.ToXmlString(false);
    }

    /// <summary>The UTF-8 bytes of <paramref name="key"/> RSA-encrypted (PKCS#1 v1.5) with <see cref="SecuritySettings.RsaPublicKeyXml"/>.</summary>
    public static byte[] RSAEncrypt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        using var rsa = RSA.Create();
        rsa.FromXmlString(SecuritySettings.RsaPublicKeyXml);
        return rsa.Encrypt(Encoding.UTF8.GetBytes(key), RSAEncryptionPadding.Pkcs1);
    }

    /// <summary>RSA-decrypts (PKCS#1 v1.5) with the XML private key <paramref name="privateKey"/>.</summary>
    public static byte[] RSADecrypt(byte[] data, string privateKey)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(privateKey);
        using var rsa = RSA.Create();
        rsa.FromXmlString(privateKey);
        return rsa.Decrypt(data, RSAEncryptionPadding.Pkcs1);
    }

    /// <summary>
    /// The client's exchange value: Base64 of G^x mod P for a fresh random private x, or an empty
    /// text when the exchange fails. The value stays in <see cref="DHExchange.DHprivateKey"/>; x is dropped.
    /// </summary>
    public static string DHExchangeEncrypt()
    {
        // x is the only secret of the exchange: drawn from the system's cryptographic generator
        byte[] x = RandomNumberGenerator.GetBytes(8);
        byte[]? value = DHExchange.DHexchange(x);
        bool keep = value is not null && SecuritySettings.KeyExchangeMode == KeyExchangeMode.Sound;
        // the private exponent of the exchange, kept (by the run) only in the sound exchange mode
        ConnectionCipher.Current.KeepExponent(keep ? x : null);
        if (!keep)
        {
            CryptographicOperations.ZeroMemory(x);
        }
        return value is null ? string.Empty : Convert.ToBase64String(value);
    }

    /// <summary>
    /// Completes the exchange: derives the secret from the server key, installs it as the
    /// connection cipher and returns Base64 of the HMAC of the challenge under it.
    /// </summary>
    public static string GetHmac64String(string _challenge, string _skey)
    {
        ArgumentNullException.ThrowIfNull(_challenge);
        ArgumentNullException.ThrowIfNull(_skey);
        byte[] challenge = Convert.FromBase64String(_challenge);
        byte[] serverKey = Convert.FromBase64String(_skey);
        var mode = SecuritySettings.KeyExchangeMode;
        if (serverKey.Length == 8 && ExchangeKeyCheck.CheckServerKey(System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(serverKey), mode) is { } badKey)
        {
            return RefuseExchange(badKey);
        }
        byte[]? secret = mode == KeyExchangeMode.Sound ? SoundSecret(serverKey) : DHExchange.DHsecret(serverKey);
        if (secret is null)
        {
            Log.Error("chmac == null");
            return string.Empty;
        }
        if (ExchangeKeyCheck.CheckSecret(secret) is { } badSecret)
        {
            CryptographicOperations.ZeroMemory(secret);
            return RefuseExchange(badSecret);
        }
        SetDesKey(secret);
        byte[] chmac = DHExchange.Hmac64(challenge, secret);
        CryptographicOperations.ZeroMemory(secret);
        return Convert.ToBase64String(chmac);
    }

    /// <summary>
    /// Ends an exchange that would agree on a key an observer knows: the error line, no connection cipher (a frame
    /// sent under the cipher now fails and ends the connection), and an empty answer.
    /// </summary>
    private static string RefuseExchange(string reason)
    {
        Log.Error("key exchange refused: " + reason + "; the connection must not go on");
        ClearDesKey();
        return string.Empty;
    }

    /// <summary>
    /// The sound exchange: (G^s)^x mod P from the server's value and the exponent kept by the last
    /// <see cref="DHExchangeEncrypt"/>; none (logged like the stored-value form) when either is missing or 0.
    /// </summary>
    private static byte[]? SoundSecret(byte[] serverValue)
    {
        byte[]? x = ConnectionCipher.Current.CopyExponent();
        ulong xv = 1, yv = 1;
        if (!DHExchange.Read64(ref xv, ref yv, x, serverValue))
        {
            return null;
        }
        if (x is not null)
        {
            CryptographicOperations.ZeroMemory(x);
        }
        if (xv == 0 || yv == 0 || yv >= DHExchange.P)
        {
            Log.Error("Can't be 0  x=" + (xv == 0 ? "0" : "(hidden)") + " ,y=" + yv);
            return null;
        }
        var secret = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(secret, DHExchange.Powmodp(yv, xv));
        return secret;
    }

    /// <summary>Installs the connection cipher of the current run: DES, ECB, PKCS#7 under the 8-byte <paramref name="key"/>.</summary>
    public static void SetDesKey(byte[] key) => ConnectionCipher.Current.Install(key);

    /// <summary>Removes the current run's connection cipher (the next connection installs its own).</summary>
    public static void ClearDesKey() => ConnectionCipher.Current.Clear();

    /// <summary>Encrypts with the connection cipher.</summary>
    public static byte[] DirectDESEncrypt(byte[] data) => Connection(data, encrypt: true);

    /// <summary>Encrypts the UTF-8 bytes of <paramref name="data"/> with the connection cipher.</summary>
    public static byte[] DirectDESEncryptString(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Connection(Encoding.UTF8.GetBytes(data), encrypt: true);
    }

    /// <summary>Decrypts with the connection cipher.</summary>
    public static byte[] DirectDESDecrypt(byte[] data) => Connection(data, encrypt: false);

    /// <summary>The outgoing frame transform: encrypts with the connection cipher.</summary>
    public static byte[] DESEncryptByBytes(byte[] data) => Connection(data, encrypt: true);

    /// <summary>The incoming frame transform: decrypts with the connection cipher.</summary>
    public static byte[] DESDecryptByBytes(byte[] data) => Connection(data, encrypt: false);

    /// <summary>DES-ECB with PKCS#7 under the UTF-8 bytes of <paramref name="desrgbKey"/> (must be 8 bytes).</summary>
    public static byte[] DESEncrypt(byte[] data, string desrgbKey)
    {
        ArgumentNullException.ThrowIfNull(desrgbKey);
        return SymmetricCipher.DesEcb(data, Encoding.UTF8.GetBytes(desrgbKey), encrypt: true);
    }

    /// <summary>The inverse of <see cref="DESEncrypt(byte[], string)"/>.</summary>
    public static byte[] DESDecrypt(byte[] data, string desrgbKey)
    {
        ArgumentNullException.ThrowIfNull(desrgbKey);
        return SymmetricCipher.DesEcb(data, Encoding.UTF8.GetBytes(desrgbKey), encrypt: false);
    }

    /// <summary>AES-ECB with PKCS#7; a 16, 24 or 32-byte key selects AES-128, -192 or -256.</summary>
    public static byte[] AESEncrypt(byte[] encryptStr, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return SymmetricCipher.AesEcb(encryptStr, key, encrypt: true);
    }

    /// <summary>The inverse of <see cref="AESEncrypt"/>.</summary>
    public static byte[] AESDecrypt(byte[] decryptStr, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return SymmetricCipher.AesEcb(decryptStr, key, encrypt: false);
    }

    public static string Base64_encode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Convert.ToBase64String(data);
    }

    public static byte[] Base64_decode(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Convert.FromBase64String(data);
    }

    private static byte[] Connection(byte[] data, bool encrypt) =>
        encrypt ? ConnectionCipher.Current.Encrypt(data) : ConnectionCipher.Current.Decrypt(data);
}
