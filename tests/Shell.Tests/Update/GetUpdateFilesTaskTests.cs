/*
 * Runs GetUpdateFilesTask against a development server that serves a temporary folder, and checks
 * which records it picks for download, which for unpacking and which it books as module updates in
 * UpdateManager. A test writes the installed state with Installed, publishes a list with Served,
 * then calls Run, which steps the fixture's runtime on the test thread until the task ends. The
 * task's outcome depends on the stamps: a new one makes it download the list, an equal one makes
 * it use the cached copy. Failure cases compare snapshots of the data folder taken before and
 * after the run.
 */
using System.Security.Cryptography;
using DevServer;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Update;

/// <summary>The comparison of the server's list with the installed one, against the development update server.</summary>
[Collection(ShellStatics.Name)]
public sealed class GetUpdateFilesTaskTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private readonly string _served = Directory.CreateTempSubdirectory("update-served-").FullName;
    private readonly UpdateServer _server;

    /// <summary>
    /// Adds no behaviour; it only gives the task a component to run on as a routine.
    /// </summary>
    private sealed class TaskHost : Component;

    // no async set-up: the fixture's log capture and the runtime belong to the thread the test runs on
    public GetUpdateFilesTaskTests()
    {
        AppConst.Environment = "DEV";
        Directory.CreateDirectory(DataPath);
        Directory.CreateDirectory(ZipPath);
        _server = UpdateServer.Start(new UpdateServerOptions { UpdateFolder = _served });
    }

    public void Dispose()
    {
        // Dispose is synchronous, so it blocks until the server has stopped; only then is the
        // folder it serves deleted.
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _f.Dispose();
        Directory.Delete(_served, true);
    }

    private static string DataPath => AppPaths.DataPath;

    private static string ZipPath => AppPaths.DataZipPath;

    /// <summary>
    /// The check value is what marks a record as changed between two lists. endPos is inclusive, so
    /// size 100 gives the range 0 to 99; a size of 0 has no such range, so pass at least 1.
    /// </summary>
    private static FileEntity R(string name, string check = "c", int module = 0, long size = 100, string md5 = "00000000000000000000000000000000") =>
        new() { fileName = name, check = check, module = module, size = size, md5 = md5, endPos = (uint)(size - 1) };

    /// <summary>The installed state: the local list, its cached remote copy and the stamp.</summary>
    private static void Installed(string stamp, FileEntity[] local, FileEntity[]? cachedRemote = null)
    {
        // Without cachedRemote both lists are equal, so a run with the same stamp has no changed
        // check to find.
        File.WriteAllBytes(DataPath + "/version.txt", VersionList.Write(local));
        File.WriteAllBytes(DataPath + "/version_remote.txt", VersionList.Write(cachedRemote ?? local));
        File.WriteAllText(DataPath + "/version_num.txt", stamp);
    }

    private void Served(params FileEntity[] remote) => File.WriteAllBytes(Path.Combine(_served, "version.txt"), VersionList.Write(remote));

    /// <summary>
    /// The stamp passed in is compared with the one Installed wrote, which decides between download
    /// and cached list. A task that hangs fails after 20 seconds with the captured log in the
    /// message, and the completion event must have fired exactly once.
    /// </summary>
    private GetUpdateFilesTask Run(string remoteStamp)
    {
        var task = new GetUpdateFilesTask(_server.FilesUrl, ZipPath, remoteStamp) { timeOut = 5 };
        int completions = 0;
        task.OnCompelete += _ => completions++;
        new SceneObject("host").AddComponent<TaskHost>().StartRoutine(task);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!task.isFinish && DateTime.UtcNow < until)
        {
            // The task advances only while the runtime is stepped here; the short sleep leaves the
            // server time to answer.
            _f.Step();
            Thread.Sleep(2);
        }
        Assert.True(task.isFinish, "the task did not end:\n" + string.Join("\n", _f.Messages));
        Assert.Equal(1, completions);
        return task;
    }

    /// <summary>
    /// Takes the top level only, so files in subfolders are not part of the snapshot. Contents are
    /// held as bytes, so a rewritten list or stamp shows up as a difference.
    /// </summary>
    private static Dictionary<string, byte[]> DataFiles() =>
        Directory.EnumerateFiles(DataPath).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [Fact]
    public void A_new_stamp_downloads_the_list_caches_it_and_sorts_every_record()
    {
        // The archive is already on disk with the MD5 that the new list will give, so ready.zip
        // must be left out of the download but still be unpacked.
        File.WriteAllText(ZipPath + "/ready.zip", "already downloaded");
        string readyMd5 = Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(ZipPath + "/ready.zip")));
        Directory.CreateDirectory(DataPath + "/sub");
        // The record's name without ".zip" is the file whose presence shows that the module is
        // unpacked.
        File.WriteAllText(DataPath + "/sub/unpacked_mod", "unpacked");
        Installed("1", new[]
        {
            R("same_base.zip", "s"), R("changed.zip", "old"), R("ready.zip", "old"),
            R("mod_same_unpacked.zip", "m", module: 1), R("sub/unpacked_mod.zip", "u", module: 2), R("mod_changed.zip", "old", module: 4),
        });
        var remote = new[]
        {
            R("same_base.zip", "s"), R("changed.zip", "new", size: 10), R("ready.zip", "new", size: 20, md5: readyMd5), R("new_base.zip", "n", size: 30),
            R("mod_same_unpacked.zip", "m", module: 1, size: 1000), R("sub/unpacked_mod.zip", "u", module: 2, size: 2000),
            R("mod_changed.zip", "new", module: 4, size: 4000), R("mod_new.zip", "x", module: 8, size: 8000),
        };
        Served(remote);

        var task = Run("2");
        Assert.Null(task.error);
        Assert.Equal(new[] { "changed.zip", "new_base.zip" }, task.updateFiles.Select(e => e.fileName));
        Assert.Equal(new[] { "changed.zip", "ready.zip", "new_base.zip" }, task.needUncompressFiles.Select(e => e.fileName));
        // Only the files to download count: changed.zip 10 + new_base.zip 30 = 40, without the 20
        // of ready.zip.
        Assert.Equal(40, task.totalSize);
        Assert.True(task.hasUpdate);
        var m = UpdateManager.Instance;
        // same check: a module record without its unpacked file ("mod_same_unpacked") must be fetched; "sub/unpacked_mod" is there
        Assert.Equal(new[] { "mod_same_unpacked.zip", "mod_changed.zip", "mod_new.zip" }, m.update.Keys);
        // This total is 1000 + 2000 + 4000 + 8000, so it includes sub/unpacked_mod.zip although
        // that record is not in the update map, whose three records add up to 13000.
        Assert.Equal(15000, m.GetTotalHotresSize());
        // The cached copy must match the served bytes, and the new stamp goes with it: a later
        // check with stamp 2 reads this copy instead of downloading.
        Assert.Equal(VersionList.Write(remote), File.ReadAllBytes(DataPath + "/version_remote.txt"));
        Assert.Equal("2", File.ReadAllText(DataPath + "/version_num.txt"));
        Assert.Equal(_server.FilesUrl + "/new_base.zip", task.updateFiles[1].fileUrl);
        Assert.Equal(ZipPath + "/new_base.zip", task.updateFiles[1].filePath);
        Assert.Contains("update=> new new_base.zip", _f.Messages);
        Assert.Contains("update=> modify changed.zip", _f.Messages);
        Assert.Contains(_f.Messages, l => l.StartsWith("start version 7 ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_equal_stamp_compares_the_cached_list_without_asking_the_server()
    {
        Installed("5", new[] { R("a.zip", "old") }, cachedRemote: new[] { R("a.zip", "new") });
        // Any request for the list would now fail with status 500, so a run without an error shows
        // that the cached copy was used. The one update comes from the local check "old" against
        // the cached "new".
        _server.Faults.Set("/hotres/version.txt", FaultRule.Parse("status=500"));
        var task = Run("5");
        Assert.Null(task.error);
        Assert.Equal(new[] { "a.zip" }, task.updateFiles.Select(e => e.fileName));
        Assert.Contains(_f.Messages, l => l.StartsWith("start version 2, ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("status=503", "HTTP/1.1 503")]
    [InlineData("drop=3", "")]
    public void A_failed_list_download_reports_the_error_and_changes_nothing(string fault, string expected)
    {
        Installed("1", new[] { R("a.zip") });
        Served(R("a.zip", "new"));
        _server.Faults.Set("/hotres/version.txt", FaultRule.Parse(fault));
        var before = DataFiles();
        var task = Run("2");
        Assert.NotNull(task.error);
        Assert.Contains(expected, task.error);
        Assert.Contains("GetUpdateFilesTask = " + task.error, _f.Messages);
        // The old stamp must survive as well as the lists. If the new stamp were stored after a
        // failure, the next check would take the stale cached list as current.
        Assert.Equal(before, DataFiles());
    }

    [Theory]
    [InlineData("../../outside.zip")]
    [InlineData("/etc/cron.d/x.zip")]
    [InlineData("a\\..\\b.zip")]
    [InlineData("C:/x.zip")]
    public void A_hostile_name_makes_the_downloaded_list_damaged_and_nothing_is_written(string name)
    {
        Installed("1", new[] { R("a.zip") });
        // One acceptable record stands beside the bad one, to show that the whole list is refused:
        // a.zip must not reach updateFiles either. The names cover parent folders, an absolute
        // path, backslashes and a drive prefix.
        Served(R("a.zip", "new"), R(name));
        var before = DataFiles();
        var task = Run("2");
        Assert.Contains("rejected", task.error);
        Assert.Contains(_server.FilesUrl + "/version.txt", task.error);
        Assert.Empty(task.updateFiles);
        Assert.Equal(before, DataFiles());
    }

    [Fact]
    public void A_damaged_cached_list_or_a_missing_local_list_is_an_error_not_a_crash()
    {
        Installed("3", new[] { R("a.zip") });
        File.WriteAllBytes(DataPath + "/version_remote.txt", new byte[] { 9, 0, 0, 0, 1 });
        Assert.Contains("version_remote.txt", Run("3").error);

        // Writes all three files again, so the damaged cached list is gone and the missing local
        // list is the only cause of the second error.
        Installed("3", new[] { R("a.zip") });
        File.Delete(DataPath + "/version.txt");
        Assert.Contains("version.txt", Run("3").error);
    }

    [Fact]
    public void With_a_public_key_only_a_list_with_its_valid_signature_is_used()
    {
        var keys = VersionListSignature.CreateKeyPair();
        var other = VersionListSignature.CreateKeyPair();
        // Setting a key makes the task demand a signature, which the server offers beside the list
        // as version.txt.sig. The three runs meet no signature, one from another key pair, and the
        // right one.
        AppConst.UpdateListPublicKey = keys.PublicKeyPem;
        var list = new[] { R("a.zip", "new") };
        Served(list);
        string sigFile = Path.Combine(_served, "version.txt.sig");

        Installed("1", new[] { R("a.zip") });
        var before = DataFiles();
        Assert.Contains("signature", Run("2").error); // none published
        // The installed stamp is still 1 after a refusal, so each further Run("2") downloads the
        // list again.
        Assert.Equal(before, DataFiles());

        File.WriteAllBytes(sigFile, VersionListSignature.Sign(VersionList.Write(list), other.PrivateKeyPem));
        Assert.Contains("does not match", Run("2").error);
        Assert.Equal(before, DataFiles());

        // The signature is made over the list's serialized bytes, the same form that Served wrote
        // to the folder.
        File.WriteAllBytes(sigFile, VersionListSignature.Sign(VersionList.Write(list), keys.PrivateKeyPem));
        var task = Run("2");
        Assert.Null(task.error);
        Assert.Single(task.updateFiles);
        Assert.Equal("2", File.ReadAllText(DataPath + "/version_num.txt"));
    }
}
