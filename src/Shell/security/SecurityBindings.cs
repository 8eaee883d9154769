/*
 * Exposes three static C# classes to Lua scripts under fixed dotted names. Bind makes one
 * BindStatic call per class, and each registered entry is a small lambda that forwards its
 * arguments to the C# member and hands back the result. Nothing is stored here, but the property
 * entries reach static state: a script that assigns DESEncrypt.KEY changes
 * SecuritySettings.DesTextKey for C# callers as well.
 */
using Scripting;

namespace Kelvane;

/// <summary><c>Kelvane.UEncrypt</c>, <c>Kelvane.DESEncrypt</c> and <c>Kelvane.CryptoPrefs</c>; byte arrays travel as Lua strings.</summary>
internal static class SecurityBindings
{
    /// <summary>
    /// The quoted names are what scripts call, so renaming a C# method leaves scripts working as
    /// long as its string stays the same.
    /// </summary>
    public static void Bind(LuaState lua)
    {
        // Assigning nil to DESprivateKey is meant to clear it, so a null becomes an empty string
        // before it reaches the property. Bytes and text both arrive as Lua strings, which is why
        // DirectDESEncrypt and DirectDESEncryptString need separate names.
        lua.BindStatic(typeof(UEncrypt), "Kelvane.UEncrypt", b => b
            .Constant("constant", UEncrypt.constant)
            .StaticProperty("DESprivateKey", () => UEncrypt.DESprivateKey, v => UEncrypt.DESprivateKey = v ?? string.Empty)
            .Static("GenerateRandom", (int length) => UEncrypt.GenerateRandom(length))
            .Static("ByteRandom", (int length) => UEncrypt.ByteRandom(length))
            .Static("RSAGenerateKey", () =>
            {
                // The out parameters are gathered into one tuple, so the lambda can return both
                // keys.
                UEncrypt.RSAGenerateKey(out string privateKey, out string publicKey);
                // Private key first, then public: both are strings, so swapping them would still
                // compile.
                return (privateKey, publicKey);
            })
            .Static("RSAEncrypt", (string key) => UEncrypt.RSAEncrypt(key))
            .Static("RSADecrypt", (byte[] data, string privateKey) => UEncrypt.RSADecrypt(data, privateKey))
            .Static("DHExchangeEncrypt", () => UEncrypt.DHExchangeEncrypt())
            .Static("GetHmac64String", (string challenge, string skey) => UEncrypt.GetHmac64String(challenge, skey))
            .Static("SetDesKey", (byte[] key) => UEncrypt.SetDesKey(key))
            .Static("DirectDESEncrypt", (byte[] data) => UEncrypt.DirectDESEncrypt(data))
            .Static("DirectDESEncryptString", (string data) => UEncrypt.DirectDESEncryptString(data))
            .Static("DirectDESDecrypt", (byte[] data) => UEncrypt.DirectDESDecrypt(data))
            .Static("DESEncryptByBytes", (byte[] data) => UEncrypt.DESEncryptByBytes(data))
            .Static("DESDecryptByBytes", (byte[] data) => UEncrypt.DESDecryptByBytes(data))
            .Static("DESEncrypt", (byte[] data, string key) => UEncrypt.DESEncrypt(data, key))
            .Static("DESDecrypt", (byte[] data, string key) => UEncrypt.DESDecrypt(data, key))
            .Static("AESEncrypt", (byte[] data, byte[] key) => UEncrypt.AESEncrypt(data, key))
            .Static("AESDecrypt", (byte[] data, byte[] key) => UEncrypt.AESDecrypt(data, key))
            .Static("Base64_encode", (byte[] data) => UEncrypt.Base64_encode(data))
            .Static("Base64_decode", (string data) => UEncrypt.Base64_decode(data)));

        // KEY has no null fallback: the setter behind it throws on null or on anything but 8 ASCII
        // characters, and the previous key stays. encrypt and decrypt read KEY on every call, so a
        // new key applies from the next call.
        lua.BindStatic(typeof(DESEncrypt), "Kelvane.DESEncrypt", b => b
            .StaticProperty("KEY", () => DESEncrypt.KEY, v => DESEncrypt.KEY = v)
            .Static("encrypt", (string input) => DESEncrypt.encrypt(input))
            .Static("decrypt", (string input) => DESEncrypt.decrypt(input)));

        // An omitted default becomes an empty string, 0 or 0f, so GetInt with only a key passes 0.
        // GetString also turns a null default into an empty string. The GetApp entries take no
        // default.
        lua.BindStatic(typeof(CryptoPrefs), "Kelvane.CryptoPrefs", b => b
            .Static("SetString", (string key, string val) => CryptoPrefs.SetString(key, val))
            .Static("GetString", (string key, Scripting.Binding.Opt<string> def) => CryptoPrefs.GetString(key, def.Or(string.Empty) ?? string.Empty))
            .Static("SetInt", (string key, int val) => CryptoPrefs.SetInt(key, val))
            .Static("GetInt", (string key, Scripting.Binding.Opt<int> def) => CryptoPrefs.GetInt(key, def.Or(0)))
            .Static("SetFloat", (string key, float val) => CryptoPrefs.SetFloat(key, val))
            .Static("GetFloat", (string key, Scripting.Binding.Opt<float> def) => CryptoPrefs.GetFloat(key, def.Or(0f)))
            .Static("HasKey", (string key) => CryptoPrefs.HasKey(key))
            .Static("DeleteKey", (string key) => CryptoPrefs.DeleteKey(key))
            .Static("DeleteAll", () => CryptoPrefs.DeleteAll())
            .Static("Save", () => CryptoPrefs.Save())
            .Static("SetAppInt", (string key, int v) => CryptoPrefs.SetAppInt(key, v))
            .Static("SetAppFloat", (string key, float v) => CryptoPrefs.SetAppFloat(key, v))
            .Static("SetAppStr", (string key, string v) => CryptoPrefs.SetAppStr(key, v))
            .Static("GetAppInt", (string key) => CryptoPrefs.GetAppInt(key))
            .Static("GetAppFloat", (string key) => CryptoPrefs.GetAppFloat(key))
            .Static("GetAppStr", (string key) => CryptoPrefs.GetAppStr(key)));
    }
}
