using System.IO.Compression;
using System.Text;
using Kelvane;

namespace Shell.Tests.Pipeline;

/// <summary>Unpacking: what lands where, and hostile archives refused with nothing written.</summary>
public sealed class ZipArchiveUtilTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("zip-test-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    private string Out => Path.Combine(_root, "data");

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

    private string[] Everything() => Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories)
        .Where(p => !p.EndsWith(".zip", StringComparison.Ordinal)).Select(p => Path.GetRelativePath(_root, p)).Order().ToArray();

    [Fact]
    public void Entries_land_below_the_output_folder_with_their_folders_and_no_temporary_files()
    {
        Directory.CreateDirectory(Out);
        File.WriteAllText(Path.Combine(Out, "lua_ui"), "old content");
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
        string zip = MakeZip(("fine_first", "written?"), (name, "evil"));
        var ex = Assert.Throws<InvalidDataException>(() => ZipArchiveUtil.Decompression(zip, Out));
        Assert.Contains("refused", ex.Message);
        Assert.Empty(Everything());
    }

    [Fact]
    public void Deep_nesting_is_refused()
    {
        string deep = string.Join("/", Enumerable.Repeat("d", 40)) + "/x";
        Assert.Contains("folder levels", Assert.Throws<InvalidDataException>(() => ZipArchiveUtil.Decompression(MakeZip((deep, "x")), Out)).Message);
        Assert.Empty(Everything());
    }

    [Fact]
    public void An_entry_declaring_a_gigabyte_in_a_kilobyte_archive_is_refused()
    {
        string zip = MakeZip(("bomb", new string('z', 1000)));
        var bytes = File.ReadAllBytes(zip);
        // patch the uncompressed size of the entry in its local header (offset 22) and central record (offset 24)
        BitConverter.GetBytes(1_000_000_000u).CopyTo(bytes, 22);
        int central = bytes.AsSpan().LastIndexOf("PK\u0001\u0002"u8);
        BitConverter.GetBytes(1_000_000_000u).CopyTo(bytes, central + 24);
        File.WriteAllBytes(zip, bytes);
        Assert.True(bytes.Length < 1024);
        Assert.Contains("declares 1000000000 bytes", Assert.Throws<InvalidDataException>(() => ZipArchiveUtil.Decompression(zip, Out)).Message);
        Assert.Empty(Everything());
    }

    [Fact]
    public void Compression_makes_a_one_entry_archive_named_after_it()
    {
        string file = Path.Combine(_root, "payload.bin");
        File.WriteAllBytes(file, Enumerable.Range(0, 10_000).Select(i => (byte)i).ToArray());
        string zip = Path.Combine(_root, "payload_bundle.zip");
        ZipArchiveUtil.Compression(file, zip, out long total, out long current, 1000);
        Assert.Equal(10_000, total);
        Assert.Equal(10_000, current);
        ZipArchiveUtil.Decompression(zip, Out);
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(Out, "payload_bundle")));
    }
}
