/*
 * Checks ZipArchiveUtil: where unpacked entries land, which archives are refused, and how declared
 * sizes are totalled. Each test builds its archives in a private temporary folder, with MakeZip
 * for ordinary content and MakeZeroEntriesZip for entries that declare huge sizes, and unpacks
 * them into Out below it. Everything then lists what exists apart from the archives, so a refusal
 * can be shown to have left no file or folder behind.
 */
using System.IO.Compression;
using System.Text;
using Kelvane;

namespace Shell.Tests.Pipeline;

/// <summary>Unpacking: what lands where, and hostile archives refused with nothing written.</summary>
public sealed class ZipArchiveUtilTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("zip-test-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// The path is only computed here. Tests that expect nothing to be written do not create the
    /// folder, so its mere existence would make them fail.
    /// </summary>
    private string Out => Path.Combine(_root, "data");

    /// <summary>
    /// Writes the entries in the given order and returns the path of a uniquely named archive. A
    /// null text makes an entry without data, used for folder names ending in a slash. The archive
    /// is disposed as the method returns, so the file is complete and closed for the caller.
    /// </summary>
    private string MakeZip(params (string Name, string? Text)[] entries)
    {
        string path = Path.Combine(_root, "a" + Guid.NewGuid().ToString("N") + ".zip");
        using var zip = new ZipArchive(File.Create(path), ZipArchiveMode.Create, false, Encoding.UTF8);
        foreach (var (name, text) in entries)
        {
            var e = zip.CreateEntry(name);
            if (text is not null)
            {
                using var s = e.Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return path;
    }

    /// <summary>
    /// Folders are listed as well as files, relative to the root and sorted. An empty result
    /// therefore means that not even the output folder was made.
    /// </summary>
    private string[] Everything() => Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories)
        .Where(p => !p.EndsWith(".zip", StringComparison.Ordinal)).Select(p => Path.GetRelativePath(_root, p)).Order().ToArray();

    [Fact]
    public void Entries_land_below_the_output_folder_with_their_folders_and_no_temporary_files()
    {
        Directory.CreateDirectory(Out);
        File.WriteAllText(Path.Combine(Out, "lua_ui"), "old content");
        // One archive covers four cases: replacing an existing file, an explicit folder entry, a
        // file inside that folder, and names outside ASCII whose folder has no entry of its own.
        ZipArchiveUtil.Decompression(MakeZip(("lua_ui", "new content"), ("arts/pathbin/", null), ("arts/pathbin/paths.bytes", "paths"), ("鱼/名.txt", "fish")), Out);
        Assert.Equal("new content", File.ReadAllText(Path.Combine(Out, "lua_ui")));
        Assert.Equal("paths", File.ReadAllText(Path.Combine(Out, "arts", "pathbin", "paths.bytes")));
        Assert.Equal("fish", File.ReadAllText(Path.Combine(Out, "鱼", "名.txt")));
        Assert.DoesNotContain(Everything(), p => p.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("/etc/evil")]
    [InlineData("../evil")]
    [InlineData("a/../../evil")]
    [InlineData("C:/evil")]
    [InlineData("..\\evil")]
    [InlineData("a\0b")]
    [InlineData("./a")]
    public void An_entry_with_a_hostile_name_refuses_the_whole_archive(string name)
    {
        // The harmless entry comes first, so code that checked each name only when reaching it
        // would already have written a file.
        string zip = MakeZip(("fine_first", "written?"), (name, "evil"));
        var ex = Assert.Throws<InvalidDataException>(() => ZipArchiveUtil.Decompression(zip, Out));
        Assert.Contains("refused", ex.Message);
        Assert.Empty(Everything());
    }

    [Fact]
    public void Deep_nesting_is_refused()
    {
        // Forty folders of one letter each keep the path short, about 80 characters, so the depth
        // is what is refused and not the length.
        string deep = string.Join("/", Enumerable.Repeat("d", 40)) + "/x";
        Assert.Contains("folder levels", Assert.Throws<InvalidDataException>(() => ZipArchiveUtil.Decompression(MakeZip((deep, "x")), Out)).Message);
        Assert.Empty(Everything());
    }

    [Fact]
    public void An_entry_declaring_a_gigabyte_in_a_kilobyte_archive_is_refused()
    {
        // A thousand equal characters deflate to a few bytes, which keeps the whole archive below
        // the 1024 checked further down.
        string zip = MakeZip(("bomb", new string('z', 1000)));
        var bytes = File.ReadAllBytes(zip);
        // patch the uncompressed size of the entry in its local header (offset 22) and central record (offset 24)
        BitConverter.GetBytes(1_000_000_000u).CopyTo(bytes, 22);
        // The central record follows the entry's data, so searching from the end finds it without
        // matching earlier bytes. Both copies of the size are changed so that they agree.
        int central = bytes.AsSpan().LastIndexOf("PK\u0001\u0002"u8);
        BitConverter.GetBytes(1_000_000_000u).CopyTo(bytes, central + 24);
        File.WriteAllBytes(zip, bytes);
        Assert.True(bytes.Length < 1024);
        Assert.Contains("declares 1000000000 bytes", Assert.Throws<InvalidDataException>(() => ZipArchiveUtil.Decompression(zip, Out)).Message);
        Assert.Empty(Everything());
    }

    /// <summary>
    /// The cases also cover another letter case, a .tmp suffix and a trailing slash, so an exact
    /// comparison with the plain file names would not be enough.
    /// </summary>
    [Theory]
    [InlineData("version_remote.txt")]
    [InlineData("version.txt")]
    [InlineData("VERSION_NUM.TXT")]
    [InlineData("version.txt.tmp")]
    [InlineData("prefs.json")]
    [InlineData("client.lock")]
    [InlineData("version_remote.txt/")]
    public void An_entry_naming_one_of_the_clients_own_files_refuses_the_archive(string name)
    {
        Directory.CreateDirectory(Out);
        File.WriteAllText(Path.Combine(Out, "version_remote.txt"), "the cached list");
        // A name ending in a slash is a folder entry and gets no text; the others carry content
        // that would replace the cached list if it were written.
        string zip = MakeZip(("fine_first", "written?"), (name, name.EndsWith('/') ? null : "hostile list"));
        var ex = Assert.Throws<InvalidDataException>(() => ZipArchiveUtil.Decompression(zip, Out));
        Assert.Contains("would overwrite the client's own file", ex.Message);
        // The folder and the cached list were there before, so fine_first must be missing although
        // it precedes the refused entry.
        Assert.Equal(new[] { "data", Path.Combine("data", "version_remote.txt") }, Everything());
        Assert.Equal("the cached list", File.ReadAllText(Path.Combine(Out, "version_remote.txt")));

        // the same names below a folder are content like any other
        ZipArchiveUtil.Decompression(MakeZip(("lists/" + name.TrimEnd('/'), "content")), Out);
        // The slash is trimmed so that the last case, too, is unpacked as a file that can be read
        // back.
        Assert.Equal("content", File.ReadAllText(Path.Combine(Out, "lists", name.TrimEnd('/'))));
    }

    [Fact]
    public void Two_archives_holding_the_same_entries_unpack_side_by_side()
    {
        var big = new string('x', 4 << 20);
        // Each text starts with its index, so the 4 MiB contents differ and a file holding another
        // entry's data would be noticed.
        var entries = Enumerable.Range(0, 4).Select(i => ("shared" + i, (string?)(i + big))).ToArray();
        string first = MakeZip(entries), second = MakeZip(entries);
        for (int round = 0; round < 5; round++)
        {
            // Both calls write the same four names into the same folder at once, five times over.
            // An exception in either call comes out of Parallel.Invoke and fails the test.
            Parallel.Invoke(() => ZipArchiveUtil.Decompression(first, Out), () => ZipArchiveUtil.Decompression(second, Out));
        }
        // The exact listing also shows that no temporary file of either call is left.
        Assert.Equal(entries.Select(e => Path.Combine("data", e.Item1)).Prepend("data").Order(), Everything());
        Assert.Equal("2" + big, File.ReadAllText(Path.Combine(Out, "shared2")));
    }

    /// <summary>Three entries of 1023 MiB each (every one below the entry bound) in a few megabytes: refused as a whole, nothing written.</summary>
    [Fact]
    public void An_archive_whose_entries_declare_more_than_the_archive_bound_in_all_is_refused_before_anything_is_written()
    {
        // 1023 MiB is 1072693248 bytes, and three of them make 3218079744, which no longer fits an
        // int; the total has to be counted in long.
        const long Entry = 1023L << 20;
        string zip = MakeZeroEntriesZip(3, Entry);
        Assert.True(new FileInfo(zip).Length < 64 << 20);
        // The sum comes from the sizes the archive declares; its data is far smaller, as the line
        // above checks.
        Assert.Equal(3 * Entry, ZipArchiveUtil.DeclaredBytes(zip));
        var ex = Assert.Throws<InvalidDataException>(() => ZipArchiveUtil.Decompression(zip, Out));
        Assert.Contains($"declare {3 * Entry} bytes in all (at most {ZipArchiveUtil.MaxArchiveBytes})", ex.Message);
        Assert.Empty(Everything());
    }

    /// <summary>
    /// Each archive is given as its name, declared bytes and listed bytes, followed by the free
    /// disk space and part of the expected refusal, or null for none. A listed size of 0 sets no
    /// limit: 100 declared bytes against 0 listed fail only for the 99 free. Two archives of 60 fit
    /// 100 singly but not together. Rows with long.MaxValue rule out the disk as the reason.
    /// </summary>
    public static TheoryData<(string, long, long)[], long, string?> Totals => new()
    {
        { new[] { ("a.zip", 50L, 100L) }, 100, null },
        { new[] { ("a.zip", 100L, 0L) }, 99, "the update's archives need 100 bytes unpacked and the disk has 99 free" },
        { new[] { ("a.zip", 60L, 0L), ("b.zip", 60L, 0L) }, 100, "need 120 bytes" },
        { new[] { ("a.zip", 2_000_000L, 1000L) }, long.MaxValue, "a.zip: refused: its entries declare 2000000 bytes, more than its listed 1000 bytes can hold" },
        { new[] { ("a.zip", 10L, 0L), ("b.zip", ZipArchiveUtil.MaxArchiveBytes + 1, 0L) }, long.MaxValue, "b.zip: refused: its entries declare 1073741824 bytes in all" },
    };

    [Theory]
    [MemberData(nameof(Totals))]
    public void The_totals_of_an_unpack_are_checked_against_the_listed_sizes_and_the_free_disk((string, long, long)[] archives, long available, string? refusal)
    {
        // CheckTotals reports a refusal as text and an acceptance as null; it does not throw.
        string? why = ZipArchiveUtil.CheckTotals(archives, available);
        if (refusal is null)
        {
            Assert.Null(why);
        }
        else
        {
            Assert.Contains(refusal, why);
        }
    }

    /// <summary>An archive of <paramref name="count"/> entries of <paramref name="bytes"/> zeros, their deflate data made once and shared.</summary>
    private string MakeZeroEntriesZip(int count, long bytes)
    {
        byte[] deflated;
        using (var ms = new MemoryStream())
        {
            // The stream stays open for reading, but the last deflate block is written only on
            // dispose, so ToArray has to wait until after this block.
            using (var d = new DeflateStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                var zeros = new byte[1 << 20];
                // One buffer of 1 MiB is written again and again, so 1023 MiB of zeros need only
                // 1023 writes and never exist in memory at once. Min shortens the last write when
                // the size is no multiple of the buffer.
                for (long left = bytes; left > 0; left -= zeros.Length)
                {
                    d.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
                }
            }
            deflated = ms.ToArray();
        }
        string path = Path.Combine(_root, "zeros.zip");
        // The archive is written by hand because the entries share one ready-made deflate block.
        // BinaryWriter writes little-endian, as the zip format requires, and the width of each
        // cast must match its field.
        using var w = new BinaryWriter(File.Create(path));
        var offsets = new List<uint>();
        for (int i = 0; i < count; i++)
        {
            // The directory has to point back to each local header, so its position is noted
            // before anything of the entry is written.
            offsets.Add((uint)w.BaseStream.Position);
            byte[] name = Encoding.ASCII.GetBytes("big" + i);
            w.Write(0x04034b50u);
            w.Write((ushort)20);
            w.Write((ushort)0);
            w.Write((ushort)8);
            w.Write(0u); // time and date
            w.Write(0u); // crc: never read, the archive is refused from its directory
            w.Write((uint)deflated.Length);
            // Sizes are 32-bit fields here, so the bytes argument must stay below 4 GiB or the
            // cast would wrap.
            w.Write((uint)bytes);
            w.Write((ushort)name.Length);
            w.Write((ushort)0);
            w.Write(name);
            w.Write(deflated);
        }
        long directory = w.BaseStream.Position;
        for (int i = 0; i < count; i++)
        {
            byte[] name = Encoding.ASCII.GetBytes("big" + i);
            // The directory record repeats the method, sizes and name of the local header; the two
            // loops must be changed together.
            w.Write(0x02014b50u);
            w.Write((ushort)20);
            w.Write((ushort)20);
            w.Write((ushort)0);
            w.Write((ushort)8);
            w.Write(0u);
            w.Write(0u);
            w.Write((uint)deflated.Length);
            w.Write((uint)bytes);
            w.Write((ushort)name.Length);
            w.Write((ushort)0);
            w.Write((ushort)0);
            w.Write((ushort)0);
            w.Write((ushort)0);
            w.Write(0u);
            w.Write(offsets[i]);
            w.Write(name);
        }
        // Taken before the end record is written, so that end minus directory is exactly the
        // length of the directory.
        long end = w.BaseStream.Position;
        w.Write(0x06054b50u);
        w.Write((ushort)0);
        w.Write((ushort)0);
        w.Write((ushort)count);
        w.Write((ushort)count);
        w.Write((uint)(end - directory));
        w.Write((uint)directory);
        w.Write((ushort)0);
        return path;
    }

    [Fact]
    public void Compression_makes_a_one_entry_archive_named_after_it()
    {
        string file = Path.Combine(_root, "payload.bin");
        // The cast keeps the low byte, so the values 0 to 255 repeat through the 10000 bytes and a
        // lost or shifted piece shows in the comparison.
        File.WriteAllBytes(file, Enumerable.Range(0, 10_000).Select(i => (byte)i).ToArray());
        string zip = Path.Combine(_root, "payload_bundle.zip");
        ZipArchiveUtil.Compression(file, zip, out long total, out long current, 1000);
        Assert.Equal(10_000, total);
        Assert.Equal(10_000, current);
        ZipArchiveUtil.Decompression(zip, Out);
        // The entry takes the archive's name without its extension, payload_bundle, and not the
        // name of the source file payload.bin.
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(Out, "payload_bundle")));
    }
}
