/*
 * Runs the content tool's publish and keygen commands in process through PublishRun and inspects
 * the folders they write. The demo's baseline and update folders come from one DemoPublish fixture
 * shared by the tests here, which only read it and write their own output to temporary folders.
 * The other tests publish the small source folder from SmallContent, changing it between runs
 * where a case needs that. Checks work on exit codes, captured output and file bytes, with
 * version.txt parsed by List.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Content;
using Kelvane;

namespace Tools.Tests;

/// <summary><c>Content publish</c> and <c>keygen</c>: what an update folder holds, that it is deterministic, and how errors leave it.</summary>
public sealed class PublishTests : IClassFixture<DemoPublish>
{
    /// <summary>
    /// xUnit builds the fixture once for the class, so a test that changed its folders would affect
    /// the others.
    /// </summary>
    private readonly DemoPublish _demo;

    public PublishTests(DemoPublish demo) => _demo = demo;

    private static List<FileEntity> List(string dir) => VersionList.Read(File.ReadAllBytes(Path.Combine(dir, "version.txt")), dir);

    /// <summary>A small content folder: two scripts and a text asset.</summary>
    private static TempFolder SmallContent()
    {
        var t = new TempFolder("publish-src-");
        t.Write("lua/Main.lua", "function Main() end\n");
        t.Write("lua/ui/Panel.lua", "return {}\n");
        t.Write("content/arts/text/credits.txt", "made here\n");
        return t;
    }

    [Fact]
    public void Publishing_the_demo_twice_gives_byte_identical_folders()
    {
        // Both outputs go below one temporary folder from the same source, so a difference can
        // only come from the publish itself.
        using var t = new TempFolder();
        var a = PublishRun.Of("publish", _demo.Demo, t["a"]);
        var b = PublishRun.Of("publish", _demo.Demo, t["b"]);
        Assert.True(a.Code == 0 && b.Code == 0, a.Err + b.Err);
        var first = TempFolder.Snapshot(t["a"]);
        var second = TempFolder.Snapshot(t["b"]);
        // Snapshot sorts its keys ordinally, so this compares names in a stable order; it must
        // hold before second[name] can be looked up.
        Assert.Equal(first.Keys, second.Keys);
        foreach (var (name, bytes) in first)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(second[name]), name + " differs");
        }
        // Only the names are compared with the baseline; the bytes were compared between the two
        // fresh runs.
        Assert.Equal(TempFolder.Snapshot(_demo.Baseline).Keys, first.Keys);
        Assert.Contains("version.txt", first.Keys);
        Assert.Contains("shipped/version.txt", first.Keys);
        Assert.Contains("res_bundle_data.dat", first.Keys);
        Assert.Contains("release.json", first.Keys);
        Assert.Contains("lua_ui.zip", first.Keys);
    }

    [Fact]
    public void The_list_describes_every_archive_and_its_range_in_the_packed_file()
    {
        var list = List(_demo.Update);
        var packed = File.ReadAllBytes(Path.Combine(_demo.Update, "res_bundle_data.dat"));
        // The list must already be in ordinal name order; sorting it again may not move an entry.
        Assert.Equal(list.Select(e => e.fileName).Order(StringComparer.Ordinal), list.Select(e => e.fileName));
        // Offset where the next archive must start. Archives of 100 and 50 bytes would have the
        // ranges 0-99 and 100-149, leaving next at 150, the length of the packed file.
        uint next = 0;
        foreach (var e in list)
        {
            var archive = File.ReadAllBytes(Path.Combine(_demo.Update, e.fileName));
            Assert.Equal(archive.Length, e.size);
            // The MD5 covers the zip as stored, while check further down is computed from the
            // entry's name and its unpacked bytes.
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(archive)), e.md5);
            Assert.Equal(next, e.startPos);
            // endPos is inclusive, hence the minus 1; it can be used directly as the end of an
            // HTTP byte range.
            Assert.Equal(e.startPos + (uint)archive.Length - 1, e.endPos);
            Assert.True(packed.AsSpan((int)e.startPos, archive.Length).SequenceEqual(archive), e.fileName + ": packed slice differs");
            next = e.endPos + 1;
            using var zip = new ZipArchive(new MemoryStream(archive));
            var entry = Assert.Single(zip.Entries);
            // Cutting the four characters of ".zip" gives the entry's name: lua_ui.zip holds the
            // single entry lua_ui.
            Assert.Equal(e.fileName[..^4], entry.FullName);
            using var ms = new MemoryStream();
            entry.Open().CopyTo(ms);
            Assert.Equal(Publisher.Check(entry.FullName, ms.ToArray()), e.check);
            Assert.Equal(0, e.module);
        }
        // With the gapless ranges checked in the loop, this shows that nothing follows the last
        // archive in the packed file.
        Assert.Equal(packed.Length, (long)next);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_demo.Update, "version.txt")), File.ReadAllBytes(Path.Combine(_demo.Update, "shipped", "version.txt")));
        // version_num.txt holds just the lowercase hex MD5 of version.txt; a trailing newline
        // would fail this comparison.
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Path.Combine(_demo.Update, "version.txt")))), File.ReadAllText(Path.Combine(_demo.Update, "version_num.txt")));
        using var release = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_demo.Update, "release.json")));
        Assert.Equal(0, release.RootElement.GetProperty("error_code").GetInt32());
        Assert.Equal(AppConst.Version, release.RootElement.GetProperty("version").GetProperty("version").GetString());
    }

    [Fact]
    public void The_demo_update_changes_exactly_the_script_and_the_image_bundle()
    {
        // Compares the check values and not the MD5s, so a change means that the content of an
        // entry differs, not just its zip.
        var before = List(_demo.Baseline).ToDictionary(e => e.fileName, e => e.check);
        var after = List(_demo.Update).ToDictionary(e => e.fileName, e => e.check);
        // Equal name sets also make the before[kv.Key] lookup below valid for each entry.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.Equal(new[] { "arts_ui.zip", "lua_ui.zip" }, after.Where(kv => before[kv.Key] != kv.Value).Select(kv => kv.Key).Order());
        Assert.Contains("lua_ui.zip: ", _demo.UpdateLog);
        // Single fails when the log has no line for the archive or more than one. The "] " in
        // front ties the match to the start of the name, after the bracketed prefix.
        Assert.Contains(", changed", _demo.UpdateLog.Split('\n').Single(l => l.Contains("] lua_ui.zip:", StringComparison.Ordinal)));
        Assert.Contains(", unchanged", _demo.UpdateLog.Split('\n').Single(l => l.Contains("] lua.zip:", StringComparison.Ordinal)));
        // The log has one bracketed line per archive, counting the unchanged ones too.
        Assert.Equal(after.Count, _demo.UpdateLog.Split('\n').Count(l => l.StartsWith("publish: [", StringComparison.Ordinal)));
    }

    [Fact]
    public void Modules_loose_files_and_the_previous_version_go_into_the_list()
    {
        using var src = SmallContent();
        // A file below loose/ keeps its relative path as its archive name, with .zip added.
        // modules.json names it by that path and a bundle by its name, both without .zip.
        src.Write("loose/arts/pathbin/paths.bytes", "path data");
        src.Write("modules.json", "{ \"modules\": { \"lua_ui\": 2, \"arts/pathbin/paths.bytes\": 5 } }");
        using var t = new TempFolder();
        var first = PublishRun.Of("publish", src.Path, t["v1"], "--version", "2.0.1");
        Assert.True(first.Code == 0, first.Err);
        // No --version is given here, yet 2.0.1 is expected below, so the number has to come from
        // the folder passed as --previous.
        var second = PublishRun.Of("publish", src.Path, t["v2"], "--previous", t["v1"], "--url", "http://127.0.0.1:9/hotres");
        Assert.True(second.Code == 0, second.Err);

        var list = List(t["v2"]).ToDictionary(e => e.fileName);
        // Ordinal order puts the capital S first, "/" before "_" (arts/pathbin before arts_text)
        // and "." before "_" (lua.zip before lua_ui.zip).
        Assert.Equal(new[] { "StreamingAssets.zip", "arts/pathbin/paths.bytes.zip", "arts_text.zip", "lua.zip", "lua_ui.zip" }, list.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(2, list["lua_ui.zip"].module);
        Assert.Equal(5, list["arts/pathbin/paths.bytes.zip"].module);
        // A bundle that modules.json does not mention gets module 0.
        Assert.Equal(0, list["lua.zip"].module);
        using var zip = ZipFile.OpenRead(t["v2/arts/pathbin/paths.bytes.zip"]);
        Assert.Equal("arts/pathbin/paths.bytes", Assert.Single(zip.Entries).FullName);
        using var release = JsonDocument.Parse(File.ReadAllBytes(t["v2/release.json"]));
        Assert.Equal("2.0.1", release.RootElement.GetProperty("version").GetProperty("version").GetString());
        Assert.Equal("http://127.0.0.1:9/hotres", release.RootElement.GetProperty("version").GetProperty("url").GetString());
        Assert.Contains(", unchanged", second.Out);
    }

    /// <summary>
    /// Each row holds a file to write into the good source, its text, and the name the error must
    /// mention. The 4096 row uses lua, a bundle that exists, so there it is the number that is
    /// refused.
    /// </summary>
    public static TheoryData<string, string, string> BrokenSources() => new()
    {
        { "content/Prefabs/Title/Broken.prefab.json", "{ not json", "Broken.prefab.json" },
        { "content/arts/ui/fake.png", "not a png", "fake.png" },
        { "modules.json", "{ \"modules\": { \"no_such_bundle\": 1 } }", "modules.json" },
        { "modules.json", "{ \"modules\": { \"lua\": 4096 } }", "modules.json" },
        { "modules.json", "[1, 2", "modules.json" },
    };

    [Theory]
    [MemberData(nameof(BrokenSources))]
    public void An_error_names_the_source_file_and_leaves_the_update_folder_as_it_was(string file, string text, string named)
    {
        using var src = SmallContent();
        using var t = new TempFolder();
        // A good publish has to come first: the snapshot of its result is what the failed run is
        // compared with.
        Assert.Equal(0, PublishRun.Of("publish", src.Path, t["up"]).Code);
        var before = TempFolder.Snapshot(t["up"]);
        src.Write(file, text);

        var broken = PublishRun.Of("publish", src.Path, t["up"]);
        Assert.Equal(1, broken.Code);
        Assert.Contains(named, broken.Err);
        Assert.StartsWith("content: error: ", broken.Err);
        var after = TempFolder.Snapshot(t["up"]);
        // Equal keys rule out added or missing files, including leftovers of the failed run; the
        // next check compares the contents.
        Assert.Equal(before.Keys, after.Keys);
        Assert.All(before, kv => Assert.Equal(kv.Value, after[kv.Key]));

        // The broken file is still in the source. TempFolder creates only its root, so t["fresh"]
        // could exist only if the publish had made it.
        Assert.Equal(1, PublishRun.Of("publish", src.Path, t["fresh"]).Code);
        Assert.False(Directory.Exists(t["fresh"]), "a failed publish created the update folder");
    }

    [Fact]
    public void Signed_lists_verify_with_the_public_key_and_an_unsigned_publish_removes_old_signatures()
    {
        using var src = SmallContent();
        using var t = new TempFolder();
        var keygen = PublishRun.Of("keygen", t["keys"]);
        Assert.True(keygen.Code == 0, keygen.Err);
        Assert.Equal(1, PublishRun.Of("keygen", t["keys"]).Code); // never overwrites a key
        string key = t["keys/" + ContentTool.PrivateKeyFile];
        string pub = File.ReadAllText(t["keys/" + ContentTool.PublicKeyFile]);
        // Unix file modes are not supported on Windows, where the call would throw. Elsewhere only
        // the owner may read and write the private key.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        }

        var signed = PublishRun.Of("publish", src.Path, t["up"], "--sign", key);
        Assert.True(signed.Code == 0, signed.Err);
        // The shipped copy carries its own signatures, so both folders are checked for the list
        // and for the stamp.
        foreach (string dir in new[] { t["up"], t["up/shipped"] })
        {
            var list = File.ReadAllBytes(Path.Combine(dir, "version.txt"));
            var stamp = File.ReadAllBytes(Path.Combine(dir, "version_num.txt"));
            Assert.True(VersionListSignature.Verify(list, File.ReadAllBytes(Path.Combine(dir, "version.txt.sig")), pub));
            Assert.True(VersionListSignature.Verify(stamp, File.ReadAllBytes(Path.Combine(dir, "version_num.txt.sig")), pub));
            // Flips the lowest bit of the last byte, in memory only. The files stay intact for the
            // checks after the loop.
            list[^1] ^= 1;
            Assert.False(VersionListSignature.Verify(list, File.ReadAllBytes(Path.Combine(dir, "version.txt.sig")), pub));
        }
        // List and signature still match here; only the key is wrong, which separates this case
        // from the altered list.
        var other = VersionListSignature.CreateKeyPair();
        Assert.False(VersionListSignature.Verify(File.ReadAllBytes(t["up/version.txt"]), File.ReadAllBytes(t["up/version.txt.sig"]), other.PublicKeyPem));

        // version.txt is an existing file that holds no private key, so the failure is about its
        // content and not a missing path.
        Assert.Equal(1, PublishRun.Of("publish", src.Path, t["bad"], "--sign", t["up/version.txt"]).Code);
        // Publishes into the folder that was signed above; without --sign the old signature file
        // must not stay next to the new list.
        Assert.Equal(0, PublishRun.Of("publish", src.Path, t["up"]).Code);
        Assert.False(File.Exists(t["up/version.txt.sig"]));
    }
}
