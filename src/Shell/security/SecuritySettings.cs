using System.Security.Cryptography;
using System.Text;

namespace Kelvane;

/// <summary>
/// The built-in key material of the security classes, in one place. Every value has a default that
/// matches what shipped builds use; configuration overrides them at start-up (before the first
/// cipher call). Setters check the shape of a value (length, encoding) and reject a bad one
/// without repeating it in the error text: these values are secrets and never appear in logs.
/// </summary>
public static class SecuritySettings
{
    /// <summary>Default RSA public key of <see cref="UEncrypt.RSAEncrypt"/> (2048-bit modulus, exponent 65537).</summary>
    public const string DefaultRsaPublicKeyXml =
        "<RSAKeyValue><Modulus>mfqoQ0InEOQwRlokbp0y/wWE4mxd/cjlMXnWDt4WZex5o4r5u2grsaNrIxXM1vNHOrkytMmqizvJ6Vr0kOi/uH/hPbFYOL/LNOgFgkg0QkH4nkEohDMKbzNVZ70ab9l+MNNIW1zrun+6WLuwEIXK0Mj7YvL+dA7v0Ass1tMQKPM3LYPc2qHUwUXHANmPSRjkm8+Q5KY6PunmWgkPCt/l+Nl0BwZJXL0SlXn8KZMevbC5pbsm/GRxVJ1ktsp3CCM5Mb8hi4JPq/4Q6YJdlb9nNXAPHlNNROzgqEn4iIN+u9XwbXlIyrIQcfDw3pJdJH9mauqdRBzLUSkASs3ByS/pPw==</Modulus><Exponent>AQAB</Exponent></RSAKeyValue>";

    /// <summary>Default key of <see cref="DESEncrypt"/> (8 ASCII characters, used as key and IV).</summary>
    public const string DefaultDesTextKey = "pq937264";

    /// <summary>Default key text of <see cref="CryptoPrefs"/> (32 characters, its UTF-8 bytes are the AES-256 key).</summary>
    public const string DefaultPrefsKey = "Rk4xVm9hTzJwcXc3Ym5MZGU4c0p5QWhj";

    /// <summary>Default IV of <see cref="CryptoPrefs"/> (Base64 of 16 bytes).</summary>
    public const string DefaultPrefsIV = "Hn2QvL8xTd5cWb1rKs9eUg==";

    /// <summary>Default key of the desktop build's net-café code file (8 ASCII characters, key and IV).</summary>
    public const string DefaultCafeFileKey = "Wq7TzR2m";

    private static volatile int s_keyExchangeMode = (int)Kelvane.KeyExchangeMode.Legacy;

    /// <summary>
    /// How <see cref="UEncrypt.GetHmac64String"/> derives the connection key from the server key; the
    /// game server must use the same mode. <see cref="Kelvane.KeyExchangeMode.Legacy"/> by default.
    /// </summary>
    public static KeyExchangeMode KeyExchangeMode
    {
        get => (KeyExchangeMode)s_keyExchangeMode;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "unknown key exchange mode");
            }
            s_keyExchangeMode = (int)value;
        }
    }

    private static volatile string s_rsaPublicKeyXml = DefaultRsaPublicKeyXml;
    private static volatile string s_desTextKey = DefaultDesTextKey;
    private static volatile string s_prefsKey = DefaultPrefsKey;
    private static volatile string s_prefsIV = DefaultPrefsIV;
    private static volatile string s_cafeFileKey = DefaultCafeFileKey;

    /// <summary>RSA public key (XML key-value text) that <see cref="UEncrypt.RSAEncrypt"/> encrypts with.</summary>
    public static string RsaPublicKeyXml
    {
        get => s_rsaPublicKeyXml;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            try
            {
                using var rsa = RSA.Create();
                rsa.FromXmlString(value);
            }
            catch (Exception ex) when (ex is CryptographicException or FormatException or System.Xml.XmlException)
            {
                throw new ArgumentException("RsaPublicKeyXml is not an RSA key in XML key-value form", nameof(value));
            }
            s_rsaPublicKeyXml = value;
        }
    }

    /// <summary>Key of <see cref="DESEncrypt"/>; scripts see it as <c>DESEncrypt.KEY</c>.</summary>
    public static string DesTextKey
    {
        get => s_desTextKey;
        set => s_desTextKey = CheckDesKey(value, nameof(DesTextKey));
    }

    /// <summary>Key text of the encrypted preferences.</summary>
    public static string PrefsKey
    {
        get => s_prefsKey;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Encoding.UTF8.GetByteCount(value) != 32)
            {
                throw new ArgumentException("PrefsKey must be 32 bytes in UTF-8", nameof(value));
            }
            s_prefsKey = value;
        }
    }

    /// <summary>IV of the encrypted preferences, as Base64 of 16 bytes.</summary>
    public static string PrefsIV
    {
        get => s_prefsIV;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            byte[] iv;
            try
            {
                iv = Convert.FromBase64String(value);
            }
            catch (FormatException)
            {
                throw new ArgumentException("PrefsIV must be Base64 of 16 bytes", nameof(value));
            }
            if (iv.Length != 16)
            {
                throw new ArgumentException("PrefsIV must be Base64 of 16 bytes", nameof(value));
            }
            s_prefsIV = value;
        }
    }

    /// <summary>Key of the desktop build's net-café code file.</summary>
    public static string CafeFileKey
    {
        get => s_cafeFileKey;
        set => s_cafeFileKey = CheckDesKey(value, nameof(CafeFileKey));
    }

    /// <summary>Puts every value back to its default.</summary>
    public static void Reset()
    {
        s_rsaPublicKeyXml = DefaultRsaPublicKeyXml;
        s_desTextKey = DefaultDesTextKey;
        s_prefsKey = DefaultPrefsKey;
        s_prefsIV = DefaultPrefsIV;
        s_cafeFileKey = DefaultCafeFileKey;
        s_keyExchangeMode = (int)Kelvane.KeyExchangeMode.Legacy;
    }

    private static string CheckDesKey(string value, string name)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != 8 || value.Any(c => c > 0x7F))
        {
            throw new ArgumentException(name + " must be 8 ASCII characters", nameof(value));
        }
        return value;
    }
}
