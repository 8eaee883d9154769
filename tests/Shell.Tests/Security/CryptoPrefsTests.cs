/*
 * Runs CryptoPrefs over a real Preferences store in a temporary folder and looks at each entry
 * from two sides: through CryptoPrefs in plain form, and through the store under the hashed name
 * from EntryName. The store, the in-memory maps and the security settings are static, so the
 * constructor sets them up, Dispose clears them, and the class joins the SecurityStatics
 * collection. xUnit creates a new instance for each test case, so each one starts with an empty
 * folder and store.
 */
using System.Globalization;
using Engine.Prefs;
using Kelvane;
using static Shell.Tests.Security.SecurityFixtures;

namespace Shell.Tests.Security;

/// <summary>The encrypted preferences over a real preference store on a temporary file.</summary>
[Collection(SecurityStatics.Name)]
public sealed class CryptoPrefsTests : IDisposable
{
    /// <summary>
    /// One folder per instance, so cases do not find each other's prefs.json.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kv-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Preferences _store;

    /// <summary>
    /// Settings are reset first because the preferences key is one of them and a test here changes
    /// it. ClearApp is needed besides the new store, since the in-memory maps do not live in it.
    /// </summary>
    public CryptoPrefsTests()
    {
        SecuritySettings.Reset();
        Directory.CreateDirectory(_folder);
        _store = new Preferences(Path.Combine(_folder, "prefs.json"));
        CryptoPrefs.Store = _store;
        CryptoPrefs.ClearApp();
    }

    /// <summary>
    /// Runs after failed tests as well. The static reference to the store is dropped before its
    /// folder is deleted.
    /// </summary>
    public void Dispose()
    {
        CryptoPrefs.Store = null;
        CryptoPrefs.ClearApp();
        SecuritySettings.Reset();
        Directory.Delete(_folder, true);
    }

    public static TheoryData<string, string> Values => Rows2("prefs_values.tsv");

    public static TheoryData<string, string> Names => Rows2("prefs_names.tsv");

    [Theory]
    [MemberData(nameof(Values))]
    public void StoredValueIsZeroPaddedAes256CbcInBase64(string plainHex, string stored)
    {
        CryptoPrefs.SetString("k", Utf8(plainHex));
        // The default "?" is no valid result, so a missing entry cannot pass for a stored one, not
        // even where the stored text is empty.
        Assert.Equal(stored, _store.GetString(CryptoPrefs.EntryName("k"), "?"));
        Assert.Equal(Utf8(plainHex), CryptoPrefs.GetString("k", "?"));
        // and a value written by the reference reads back
        _store.SetString(CryptoPrefs.EntryName("r"), stored);
        Assert.Equal(Utf8(plainHex), CryptoPrefs.GetString("r", "?"));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EntryNameIsLowerCaseMd5Hex(string nameHex, string entry)
    {
        Assert.Equal(entry, CryptoPrefs.EntryName(Utf8(nameHex)));
        CryptoPrefs.SetString(Utf8(nameHex), "v");
        // The entry is looked up by its expected hash in the store and by its plain name through
        // CryptoPrefs, which shows that both lead to the same entry.
        Assert.True(_store.HasKey(entry));
        Assert.True(CryptoPrefs.HasKey(Utf8(nameHex)));
    }

    [Fact]
    public void NeitherNameNorValueIsReadableInTheStoreFile()
    {
        CryptoPrefs.SetString("tarvik_buyu_evn_key", "{\"Environment\":\"DEV\"}");
        // Setting a value does not write the file; without Save there would be nothing to read on
        // the next line.
        CryptoPrefs.Save();
        string file = File.ReadAllText(_store.FilePath);
        Assert.DoesNotContain("tarvik", file);
        Assert.DoesNotContain("Environment", file);
        // a fresh store on the same file reads it back
        CryptoPrefs.Store = new Preferences(_store.FilePath);
        Assert.Equal("{\"Environment\":\"DEV\"}", CryptoPrefs.GetString("tarvik_buyu_evn_key", "{}"));
    }

    /// <summary>
    /// Values are padded with zeros to 16-byte blocks and then put in Base64. Sixteen bytes stay
    /// one block and give 24 characters, seventeen become 32 bytes and give 44. An exact block gets
    /// no extra one, as PKCS7 would add, and empty text stays empty.
    /// </summary>
    [Theory]
    [InlineData("exactly sixteen!", 24)]   // one block
    [InlineData("seventeen bytes!!", 44)]  // two blocks
    [InlineData("", 0)]
    [InlineData("音", 24)]
    public void ValueTakesWholeBlocks(string value, int storedLength)
    {
        CryptoPrefs.SetString("v", value);
        Assert.Equal(storedLength, _store.GetString(CryptoPrefs.EntryName("v"), "?").Length);
        Assert.Equal(value, CryptoPrefs.GetString("v", "?"));
    }

    [Fact]
    public void TrailingNulCharactersAreLostByTheZeroPadding()
    {
        // Padding zeros look the same as zeros of the value, so reading strips both: "abc" plus
        // two NULs comes back as "abc". Data that may end in NUL needs another encoding before it
        // is stored.
        CryptoPrefs.SetString("nul", "abc\0\0");
        Assert.Equal("abc", CryptoPrefs.GetString("nul", ""));
    }

    [Theory]
    [InlineData("")]
    [InlineData("fallback")]
    public void MissingEntryGivesTheDefault(string fallback)
    {
        Assert.Equal(fallback, CryptoPrefs.GetString("x", fallback));
        Assert.False(CryptoPrefs.HasKey("x"));
        // The defaults come back unchanged for numbers too, and asking for a missing entry does
        // not create it.
        Assert.Equal(-7, CryptoPrefs.GetInt("x", -7));
        Assert.Equal(2.5f, CryptoPrefs.GetFloat("x", 2.5f));
    }

    [Fact]
    public void NamesAreCaseSensitive()
    {
        CryptoPrefs.SetString("Key", "upper");
        CryptoPrefs.SetString("key", "lower");
        Assert.Equal("upper", CryptoPrefs.GetString("Key"));
        Assert.Equal("lower", CryptoPrefs.GetString("key"));
        // Names are hashed as they are, without folding case, so "Key" and "key" make two entries.
        Assert.Equal(2, _store.Keys.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-12)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void IntegersRoundTripAsDecimalText(int value)
    {
        CryptoPrefs.SetInt("i", value);
        Assert.Equal(value, CryptoPrefs.GetInt("i", 99));
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), CryptoPrefs.GetString("i", ""));
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(-3.25f)]
    [InlineData(1e-7f)]
    [InlineData(float.MaxValue)]
    public void FloatsRoundTripWhateverTheCulture(float value)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // a decimal comma must not leak into the stored text
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // Under de-DE, 0.75 would by default be written as "0,75". Writing under one culture
            // and reading under another fails unless both sides use a fixed format.
            CryptoPrefs.SetFloat("f", value);
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(value, CryptoPrefs.GetFloat("f", 99f));
            Assert.DoesNotContain(",", CryptoPrefs.GetString("f", ""));
        }
        finally
        {
            // Restored even after a failed assertion, so the changed culture does not outlast the
            // test.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void TypesMixAsTheirTextAllows()
    {
        // An entry is plain text with no type mark, so what can be read depends on whether the
        // text parses: "3" is a valid float, "1.5" is no integer and gives the default, and spaces
        // around "42" are accepted.
        CryptoPrefs.SetInt("n", 3);
        Assert.Equal(3f, CryptoPrefs.GetFloat("n", -1f));
        Assert.Equal("3", CryptoPrefs.GetString("n", ""));

        CryptoPrefs.SetFloat("n", 1.5f);
        Assert.Equal(-1, CryptoPrefs.GetInt("n", -1));

        CryptoPrefs.SetString("n", "abc");
        Assert.Equal(-1, CryptoPrefs.GetInt("n", -1));
        Assert.Equal(-1f, CryptoPrefs.GetFloat("n", -1f));

        CryptoPrefs.SetString("n", " 42 ");
        Assert.Equal(42, CryptoPrefs.GetInt("n", -1));
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")]                       // 3 bytes: not a whole block
    [InlineData("GSO9+R57n+nnuwYXUnVl")]       // a cut value
    public void CorruptStoredValueGivesTheDefaultAndIsLogged(string raw)
    {
        // Written straight into the store, past the encryption, to place text there that
        // CryptoPrefs could not have produced.
        _store.SetString(CryptoPrefs.EntryName("LocalVersion"), raw);
        using var log = new LogCapture();
        Assert.Equal("1.0.0", CryptoPrefs.GetString("LocalVersion", "1.0.0"));
        Assert.Equal(5, CryptoPrefs.GetInt("LocalVersion", 5));
        // The log names the entry by its hash, which is enough to find it in the store, but must
        // contain neither the plain name nor the stored text.
        Assert.Contains(log.Messages, m => m.Contains(CryptoPrefs.EntryName("LocalVersion"), StringComparison.Ordinal));
        Assert.DoesNotContain(log.Messages, m => m.Contains(raw, StringComparison.Ordinal) || m.Contains("LocalVersion", StringComparison.Ordinal));
    }

    [Fact]
    public void EntryOfAnotherStoreTypeGivesTheDefault()
    {
        // The entry exists but is an integer of the store, not a string. Reads fall back to the
        // default while HasKey still says true, so HasKey does not promise a readable value.
        _store.SetInt(CryptoPrefs.EntryName("n"), 12);
        Assert.Equal("d", CryptoPrefs.GetString("n", "d"));
        Assert.Equal(4, CryptoPrefs.GetInt("n", 4));
        Assert.True(CryptoPrefs.HasKey("n"));
    }

    [Fact]
    public void ValuesUnderAnotherKeyDecryptToGarbageButNeverThrow()
    {
        CryptoPrefs.SetString("v", "hello");
        // Takes effect on the next read. Zero padding carries no check, so a wrong key gives
        // garbage and no error; the exact text is left open, and only the absence of an exception
        // and of the old value is tested.
        SecuritySettings.PrefsKey = "0123456789abcdef0123456789abcdef";
        string read = CryptoPrefs.GetString("v", "d");
        Assert.NotEqual("hello", read);
    }

    [Fact]
    public void DeleteKeyAndDeleteAll()
    {
        CryptoPrefs.SetString("a", "1");
        CryptoPrefs.SetString("b", "2");
        // DeleteAll empties the whole store, including this entry that was not written through
        // CryptoPrefs.
        _store.SetString("foreign", "x");
        CryptoPrefs.DeleteKey("a");
        Assert.False(CryptoPrefs.HasKey("a"));
        Assert.True(CryptoPrefs.HasKey("b"));
        CryptoPrefs.DeleteAll();
        Assert.Empty(_store.Keys);
    }

    [Fact]
    public void SaveWritesTheStore()
    {
        CryptoPrefs.SetInt("LocalVersion", 7);
        Assert.False(File.Exists(_store.FilePath));
        CryptoPrefs.Save();
        Assert.Equal(7, CryptoPrefs.GetInt("LocalVersion", 0));
        // A new store on the same path has only the file to go by, so this read proves that the
        // value reached the disk.
        CryptoPrefs.Store = new Preferences(_store.FilePath);
        Assert.Equal(7, CryptoPrefs.GetInt("LocalVersion", 0));
    }

    /// <summary>
    /// One name can hold an integer, a float and a string side by side, because each type has its
    /// own map. Missing names give 0, 0 and null, and nothing set here shows up in the store or in
    /// HasKey.
    /// </summary>
    [Fact]
    public void InMemoryMapsAreSeparateFromTheStore()
    {
        Assert.Equal(0, CryptoPrefs.GetAppInt("m"));
        Assert.Equal(0f, CryptoPrefs.GetAppFloat("m"));
        Assert.Null(CryptoPrefs.GetAppStr("m"));

        CryptoPrefs.SetAppInt("m", 4);
        CryptoPrefs.SetAppFloat("m", 0.5f);
        CryptoPrefs.SetAppStr("m", "text");
        Assert.Equal(4, CryptoPrefs.GetAppInt("m"));
        Assert.Equal(0.5f, CryptoPrefs.GetAppFloat("m"));
        Assert.Equal("text", CryptoPrefs.GetAppStr("m"));
        Assert.Empty(_store.Keys);
        Assert.False(CryptoPrefs.HasKey("m"));
    }

    [Fact]
    public void WithoutAStoreTheCallFailsClearly()
    {
        CryptoPrefs.Store = null;
        // A missing store is a setup mistake, so it raises an error naming the property to set
        // instead of returning the default.
        var error = Assert.Throws<InvalidOperationException>(() => CryptoPrefs.GetString("a", ""));
        Assert.Contains("CryptoPrefs.Store", error.Message);
    }
}
