using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Logging;
using Engine.Prefs;
using Shell.Security;

namespace Kelvane;

/// <summary>
/// Named integers, floats and texts kept in the engine's preference store so that neither names nor
/// values can be read there: the entry name is the MD5 of the name (32 lower-case hex digits), the
/// value Base64 of AES-256-CBC over the zero-padded UTF-8 text. Numbers are kept as invariant decimal
/// text. Three in-memory maps hold values that must not outlive the run. The store and the maps
/// belong to the current run. Main thread only.
/// </summary>
public static class CryptoPrefs
{
    private static State S => RunState.Current(static _ => new State());

    private static Dictionary<string, int> m_IntDic => S.Ints;
    private static Dictionary<string, float> m_FloatDic => S.Floats;
    private static Dictionary<string, string> m_strDic => S.Strings;

    /// <summary>The preference store the entries of the current run live in; the boot sets it at start-up.</summary>
    public static Preferences? Store
    {
        get => S.Store;
        set => S.Store = value;
    }

    // the store of one run and the in-memory values that go with the run
    private sealed class State
    {
        public Preferences? Store;
        public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
    }

    public static void SetString(string key, string val)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireStore().SetString(EntryName(key), Encrypt(val ?? string.Empty));
    }

    /// <summary>
    /// The stored text, or <paramref name="defaultValue"/> when there is no entry. A stored value
    /// that does not decrypt (edited or damaged store) is logged and also gives the default, so
    /// a bad entry never stops the caller.
    /// </summary>
    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        defaultValue ??= string.Empty;
        string raw = RequireStore().GetString(EntryName(key), defaultValue);
        if (raw == defaultValue)
        {
            return defaultValue;
        }
        try
        {
            return Decrypt(raw);
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException)
        {
            // neither the value nor the name goes to the log: only the hashed entry name
            Log.Warning("CryptoPrefs: the stored value of entry " + EntryName(key) + " is unreadable (" + ex.GetType().Name + "); using the default");
            return defaultValue;
        }
    }

    public static void SetInt(string key, int val) => SetString(key, val.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float val) => SetString(key, val.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>The stored number, or <paramref name="defaultValue"/> when missing or not an integer.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        string text = GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture));
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : defaultValue;
    }

    /// <summary>The stored number, or <paramref name="defaultValue"/> when missing or not a number.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        string text = GetString(key, defaultValue.ToString("R", CultureInfo.InvariantCulture));
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : defaultValue;
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return RequireStore().HasKey(EntryName(key));
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireStore().DeleteKey(EntryName(key));
    }

    /// <summary>Clears the whole store, entries not written through this class included.</summary>
    public static void DeleteAll() => RequireStore().DeleteAll();

    /// <summary>Writes the store to disk.</summary>
    public static void Save() => RequireStore().Save();

    public static void SetAppInt(string key, int v) => m_IntDic[key] = v;

    public static void SetAppFloat(string key, float v) => m_FloatDic[key] = v;

    public static void SetAppStr(string key, string v) => m_strDic[key] = v;

    public static int GetAppInt(string key) => m_IntDic.GetValueOrDefault(key);

    public static float GetAppFloat(string key) => m_FloatDic.GetValueOrDefault(key);

    public static string? GetAppStr(string key) => m_strDic.GetValueOrDefault(key);

    /// <summary>Empties the three in-memory maps.</summary>
    public static void ClearApp()
    {
        m_IntDic.Clear();
        m_FloatDic.Clear();
        m_strDic.Clear();
    }

    /// <summary>The store's entry name of <paramref name="key"/>: MD5 of its UTF-8 bytes, lower-case hex.</summary>
    public static string EntryName(string key) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(key)));

    /// <summary>UTF-8 → zero padding to a multiple of 16 → AES-256-CBC → Base64.</summary>
    public static string Encrypt(string text)
    {
        byte[] plain = Encoding.UTF8.GetBytes(text);
        int padded = (plain.Length + 15) / 16 * 16;
        Array.Resize(ref plain, padded);
        return Convert.ToBase64String(SymmetricCipher.AesCbc(plain, Key(), IV(), PaddingMode.None, encrypt: true));
    }

    /// <summary>Base64 → AES-256-CBC without padding removal → UTF-8 → trailing NUL characters removed.</summary>
    public static string Decrypt(string stored)
    {
        byte[] cipher = Convert.FromBase64String(stored);
        if (cipher.Length % 16 != 0)
        {
            throw new CryptographicException("the stored value is not a whole number of cipher blocks");
        }
        byte[] plain = SymmetricCipher.AesCbc(cipher, Key(), IV(), PaddingMode.None, encrypt: false);
        return Encoding.UTF8.GetString(plain).TrimEnd('\0');
    }

    private static byte[] Key() => Encoding.UTF8.GetBytes(SecuritySettings.PrefsKey);

    private static byte[] IV() => Convert.FromBase64String(SecuritySettings.PrefsIV);

    private static Preferences RequireStore() =>
        Store ?? throw new InvalidOperationException("CryptoPrefs.Store is not set: the runtime must give it the preference store first");
}
