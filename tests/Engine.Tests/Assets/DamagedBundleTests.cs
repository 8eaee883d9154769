/*
 * Damages a small valid container in known and random ways and checks how loading fails. Header
 * and table faults must be refused when the bundle is opened, while a bad payload is reported only
 * when its own asset is loaded. Failures have to arrive as AssetBundleFormatException with a
 * message that starts with the source, except for a missing file, which is a
 * FileNotFoundException. Tests that alter bytes work on a clone or a slice, so the shared
 * container stays intact.
 */
using Engine.Assets;
using Engine.Rendering;

namespace Engine.Tests.Assets;

public sealed class DamagedBundleTests : IDisposable
{
    private readonly string _dir = ContentSamples.TempDir();
    private readonly byte[] _container = new AssetBundleWriter("arts_ui")
        .Add("bg", AssetKind.Texture, ContentSamples.Png(4, 4))
        .Add("notes.txt", AssetKind.Text, ContentSamples.Utf8("hello"))
        .ToArray();

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Adds the file prefix to the container, so offsets in the tests count from the container's
    /// start and not from the file's.
    /// </summary>
    private string WriteFile(byte[] container)
    {
        string file = Path.Combine(_dir, "arts_ui");
        File.WriteAllBytes(file, BundleFile.Prefixed(container));
        return file;
    }

    /// <summary>
    /// A count of zero or more is the number of bytes kept; a negative one is taken off the full
    /// length, so -1 drops just the last byte.
    /// </summary>
    public static TheoryData<string, int> Cuts => new()
    {
        { "empty", 0 },
        { "inside the header", 10 },
        { "just the header", 24 },
        { "inside the table", 40 },
        { "last byte missing", -1 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void TruncatedFilesAreRefusedNamingTheFile(string what, int keep)
    {
        int n = keep < 0 ? _container.Length + keep : keep;
        string file = WriteFile(_container[..n]);
        var ex = Assert.Throws<AssetBundleFormatException>(() => AssetBundle.LoadFromFile(file, BundleFile.PrefixLength, new AssetBundleScope()));
        Assert.StartsWith(file + ": ", ex.Message);
        Assert.Matches("truncated|empty", ex.Message);
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// Each row holds a label, the container offset of the byte to change and a pattern the message
    /// must match. A changed length can come out too large or too small, so its row accepts either
    /// complaint.
    /// </summary>
    public static TheoryData<string, int, string> Damages => new()
    {
        { "magic", 0, "not an asset bundle" },
        { "version", 4, "version" },
        { "length", 9, "truncated|unexpected bytes" },
        { "table length", 17, "table" },
        { "table checksum", 21, "checksum" },
        { "table byte", 30, "checksum" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedHeadersAreRefusedNamingTheFile(string what, int index, string expected)
    {
        var bad = (byte[])_container.Clone();
        // XOR with a non-zero value always changes the byte, so no row can leave the container as
        // it was.
        bad[index] ^= 0x5A;
        string file = WriteFile(bad);
        var ex = Assert.Throws<AssetBundleFormatException>(() => AssetBundle.LoadFromFile(file, BundleFile.PrefixLength, new AssetBundleScope()));
        Assert.StartsWith(file, ex.Message);
        Assert.Matches(expected, ex.Message);
        Assert.NotEmpty(what);
    }

    [Fact]
    public void ADamagedPayloadFailsWhenItsAssetIsLoadedAndSparesTheOthers()
    {
        var bad = (byte[])_container.Clone();
        bad[^2] ^= 0xFF; // inside the last payload ("notes.txt"; "bg" sorts first)
        string file = WriteFile(bad);
        // Opening succeeds despite the bad byte, because a payload's checksum is compared only
        // when that asset is loaded.
        var bundle = AssetBundle.LoadFromFile(file, BundleFile.PrefixLength, new AssetBundleScope());
        Assert.NotNull(bundle.LoadAsset<Texture2D>("bg"));
        var ex = Assert.Throws<AssetBundleFormatException>(() => bundle.LoadAsset<TextAsset>("notes.txt"));
        Assert.Equal($"{file}: asset \"notes.txt\" is damaged (checksum mismatch)", ex.Message);
    }

    [Fact]
    public void TrailingBytesAreDamage()
    {
        // One extra zero is enough: the container must end exactly where its header says.
        string file = WriteFile([.. _container, 0]);
        var ex = Assert.Throws<AssetBundleFormatException>(() => AssetBundle.LoadFromFile(file, BundleFile.PrefixLength, new AssetBundleScope()));
        Assert.Contains("unexpected bytes", ex.Message);
    }

    [Fact]
    public void AnyPrefixIsAcceptedAndAMissingFileSaysSo()
    {
        var bytes = BundleFile.Prefixed(_container);
        // The prefix is overwritten with filler and the bundle still loads, so the loader skips
        // those bytes without checking them.
        Array.Fill(bytes, (byte)0xEE, 0, BundleFile.PrefixLength);
        string file = Path.Combine(_dir, "odd-prefix");
        File.WriteAllBytes(file, bytes);
        Assert.Equal("arts_ui", AssetBundle.LoadFromFile(file, BundleFile.PrefixLength, new AssetBundleScope()).Name);
        string missing = Path.Combine(_dir, "nothing");
        Assert.Contains(missing, Assert.Throws<FileNotFoundException>(() => AssetBundle.LoadFromFile(missing, 12)).Message);
    }

    [Fact]
    public void RandomDamageNeverEscapesAsAnotherError()
    {
        // whatever bytes are hit, loading either works or fails with the bundle's own error, quickly
        var rng = new Random(1234);
        for (int round = 0; round < 400; round++)
        {
            var bad = (byte[])_container.Clone();
            int hits = 1 + rng.Next(4);
            for (int i = 0; i < hits; i++)
            {
                // The new value may equal the old one, so a round can leave the container
                // undamaged; that is why a successful load is accepted too.
                bad[rng.Next(bad.Length)] = (byte)rng.Next(256);
            }
            if (rng.Next(4) == 0)
            {
                // About one round in four is also cut short, to any length from 0 to one byte less
                // than the full container.
                bad = bad[..rng.Next(bad.Length)];
            }
            try
            {
                var b = AssetBundle.LoadFromMemory(bad, "fuzz", new AssetBundleScope());
                // Loading each asset brings the payload checks and decoders into play. An
                // exception of another type is not caught below and fails the test.
                foreach (var name in b.GetAllAssetNames())
                {
                    b.LoadAsset(name);
                }
            }
            catch (AssetBundleFormatException ex)
            {
                Assert.StartsWith("fuzz: ", ex.Message);
            }
        }
    }
}
