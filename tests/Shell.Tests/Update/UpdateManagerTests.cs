/*
 * Tests UpdateManager without a server: lists are built in memory, turned into maps by Map, and
 * set as the local and remote versions. The tests then book updates, finish them with
 * UpdateVersion or Complete, and read the written local list back from disk. The manager caches
 * module sizes between list writes, so the order of the calls affects the sizes it returns.
 */
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Update;

/// <summary>Parsing lists into maps, module bookkeeping and the writing of the new local list.</summary>
[Collection(ShellStatics.Name)]
public sealed class UpdateManagerTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public UpdateManagerTests()
    {
        AppConst.Environment = "DEV";
        Directory.CreateDirectory(AppPaths.DataPath);
        Directory.CreateDirectory(AppPaths.DataZipPath);
    }

    public void Dispose() => _f.Dispose();

    private static FileEntity R(string name, string check = "c", int module = 0, long size = 100, string md5 = "00000000000000000000000000000000") =>
        new() { fileName = name, check = check, module = module, size = size, md5 = md5, endPos = (uint)(size - 1) };

    /// <summary>
    /// Goes through the binary form and ParseVersion, so the records carry the file paths and URLs
    /// that the parser fills in.
    /// </summary>
    private static Dictionary<string, FileEntity> Map(params FileEntity[] records) =>
        UpdateManager.ParseVersion(VersionList.Write(records), "http://127.0.0.1:1/res");

    private string LocalListFile => AppPaths.DataPath + "/" + AppConst.HotresVersion;

    [Fact]
    public void ParseVersion_joins_paths_with_a_slash_and_keeps_the_later_of_a_repeated_name()
    {
        var map = Map(R("a.zip", "first"), R("sub/b.zip"), R("a.zip", "second"));
        // The repeated a.zip keeps its first place in the map but takes the check of the later
        // record, and the repeat is logged.
        Assert.Equal(new[] { "a.zip", "sub/b.zip" }, map.Keys);
        Assert.Equal("second", map["a.zip"].check);
        Assert.Equal(AppPaths.DataZipPath + "/sub/b.zip", map["sub/b.zip"].filePath);
        Assert.Equal(AppPaths.DataPath, map["sub/b.zip"].savePath);
        Assert.Equal("http://127.0.0.1:1/res/sub/b.zip", map["sub/b.zip"].fileUrl);
        Assert.Contains("ParseVersion fileName AlreadyExist = a.zip", _f.Messages);
    }

    [Fact]
    public void UpdateVersion_of_the_base_keeps_untouched_modules_and_brings_the_base_up_to_the_remote()
    {
        // The base is module 0. base_old.zip goes because the remote list lacks it, mod1.zip keeps
        // old1 because its module was not updated, and mod2.zip stays although the remote list
        // lacks it. shared.zip is in module 4 locally but in the base remotely, so the remote
        // record replaces it.
        var m = UpdateManager.Instance;
        m.SetLocalVersion(Map(R("base_old.zip"), R("mod1.zip", "old1", module: 1), R("mod2.zip", "old2", module: 2), R("shared.zip", "local", module: 4)));
        m.SetRemoteVersion(Map(R("base_new.zip", "new"), R("mod1.zip", "new1", module: 1), R("shared.zip", "remote", module: 0)));
        m.InsertUpdateBundle("mod1.zip", m.remoteEntities["mod1.zip"]);
        Assert.True(m.UpdateVersion(0));

        var written = VersionList.Read(File.ReadAllBytes(LocalListFile), "written");
        Assert.Equal(new[] { "mod1.zip:old1", "mod2.zip:old2", "base_new.zip:new", "shared.zip:remote" }, written.Select(e => e.fileName + ":" + e.check));
        // Updating the base must not drop the pending module update.
        Assert.True(m.update.ContainsKey("mod1.zip"));
        Assert.False(File.Exists(LocalListFile + ".tmp"));
    }

    [Fact]
    public void A_module_update_takes_the_remote_module_records_and_later_updates_keep_it()
    {
        var m = UpdateManager.Instance;
        m.SetLocalVersion(Map(R("base.zip"), R("mod1.zip", "old1", module: 1), R("mod2.zip", "old2", module: 2)));
        m.SetRemoteVersion(Map(R("base.zip"), R("mod1.zip", "new1", module: 1), R("mod2.zip", "new2", module: 2)));
        m.InsertUpdateBundle("mod1.zip", m.remoteEntities["mod1.zip"]);
        m.InsertUpdateBundle("mod2.zip", m.remoteEntities["mod2.zip"]);
        // Two pending records of 100 each. This call also fills the size cache, which the check
        // after Complete(1) relies on.
        Assert.Equal(200, m.GetUpdateModuleAssetsSize(UpdateManager.allAssetsModule));

        m.Complete(1);
        Assert.False(m.NeedUpdate(1));
        Assert.True(m.NeedUpdate(2));
        Assert.Equal(100, m.GetUpdateModuleAssetsSize(UpdateManager.allAssetsModule)); // the cache was cleared
        m.Complete(2);

        var written = VersionList.Read(File.ReadAllBytes(LocalListFile), "written");
        // mod1.zip must still be new1 after the second Complete, so that one starts from the list
        // the first one left.
        Assert.Equal(new[] { "base.zip:c", "mod1.zip:new1", "mod2.zip:new2" }, written.Select(e => e.fileName + ":" + e.check).Order());
        Assert.Empty(m.update);
    }

    [Fact]
    public void A_failed_write_leaves_the_old_list_in_place()
    {
        var m = UpdateManager.Instance;
        var old = VersionList.Write(new[] { R("kept.zip") });
        File.WriteAllBytes(LocalListFile, old);
        Directory.CreateDirectory(LocalListFile + ".tmp"); // the temporary file cannot be created
        m.SetRemoteVersion(Map(R("new.zip")));
        // The failure comes back as false and a log line, not as an exception. The old list
        // survives because the new one goes to the temporary file first.
        Assert.False(m.UpdateVersion(0));
        Assert.Equal(old, File.ReadAllBytes(LocalListFile));
        Assert.Contains(_f.Messages, l => l.StartsWith("UpdateVersion: could not write", StringComparison.Ordinal));
    }

    [Fact]
    public void Module_sizes_count_what_is_left_and_NeedUpdate_of_zero_is_false()
    {
        var m = UpdateManager.Instance;
        // The record gets this file's real MD5, so done.zip counts as already downloaded.
        File.WriteAllText(AppPaths.DataZipPath + "/done.zip", "archive bytes");
        string md5 = Util.md5file(AppPaths.DataZipPath + "/done.zip");
        m.InsertUpdateBundle("done.zip", R("done.zip", module: 1, size: 30, md5: md5));
        m.InsertUpdateBundle("left.zip", R("left.zip", module: 1, size: 50));
        m.InsertUpdateBundle("other.zip", R("other.zip", module: 2, size: 7));
        Assert.False(m.NeedUpdate(0));
        Assert.True(m.NeedUpdate(1));
        // The full size is 30 + 50 = 80, while the real size leaves out done.zip and gives 50.
        // other.zip belongs to module 2 and counts in neither.
        Assert.Equal(80, m.GetUpdateModuleAssetsSize(1));
        Assert.Equal(50, m.GetRealUpdateModuleSize(1));
        Assert.Equal(new[] { "done.zip", "left.zip" }, m.GetModuleFileEntity(1).Select(e => e.fileName));
        // Removing a record directly from the map does not clear the cached size, so the full size
        // stays 80.
        m.update.Remove("left.zip");
        Assert.Equal(80, m.GetUpdateModuleAssetsSize(1)); // cached until the next list write
    }

    [Fact]
    public void Each_run_has_its_own_instance()
    {
        // A second runtime exists beside the first, to show that the instance is looked up by
        // runtime and not shared.
        using var other = new ShellFixture();
        Assert.NotSame(UpdateManager.For(_f.Runtime), UpdateManager.For(other.Runtime));
        Assert.Same(UpdateManager.For(_f.Runtime), UpdateManager.For(_f.Runtime));
    }
}
