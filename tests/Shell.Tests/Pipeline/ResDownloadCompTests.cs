/*
 * Drives module downloads through ResDownloadComp against a local UpdateServer and checks the
 * order of its callbacks and the files it leaves. The constructor builds six small zip archives,
 * serves them both singly and joined in one packed file, and registers them with UpdateManager as
 * pending for module 2. Each test makes a component with Comp, starts it, and steps frames with
 * StepUntil until the wanted text appears in the shared event list. Download settings live in
 * static AppConst fields, so a test sets those it depends on before it starts the download.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using DevServer;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Pipeline;

/// <summary>The script-driven module download with each download type, against the development server.</summary>
[Collection(ShellStatics.Name)]
public sealed class ResDownloadCompTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private readonly string _served = Directory.CreateTempSubdirectory("module-served-").FullName;
    private readonly UpdateServer _server;
    private readonly List<FileEntity> _module = new();
    private readonly Dictionary<string, string> _contents = new();
    /// <summary>
    /// Callbacks append here in the order they fire, so comparing the whole list checks both the
    /// order and that nothing extra was called.
    /// </summary>
    private readonly List<string> _events = new();

    public ResDownloadCompTests()
    {
        AppConst.Environment = "DEV";
        Directory.CreateDirectory(AppPaths.DataPath);
        Directory.CreateDirectory(AppPaths.DataZipPath);
        using var packed = new MemoryStream();
        for (int i = 0; i < 6; i++)
        {
            string bundle = $"fish_module_{i}";
            // The length differs per bundle: 7 characters times 500 gives 3500 for bundle 0, and 7
            // times 1000 gives 7000 for bundle 5. A mixed-up range or file therefore shows in the
            // unpacked text.
            string text = string.Concat(Enumerable.Repeat($"fish {i} ", 500 + i * 100));
            _contents[bundle] = text;
            using var ms = new MemoryStream();
            // The stream is left open because the zip directory is written only when the archive
            // is disposed; the bytes can be taken only after this block.
            using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
            {
                using var s = zip.CreateEntry(bundle).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
            var bytes = ms.ToArray();
            File.WriteAllBytes(Path.Combine(_served, bundle + ".zip"), bytes);
            // The range is inclusive at both ends and counts from the start of the packed file.
            // With a first archive of 100 bytes it is 0 to 99, and the next one starts at 100.
            _module.Add(new FileEntity
            {
                fileName = bundle + ".zip",
                md5 = Convert.ToHexStringLower(MD5.HashData(bytes)),
                size = bytes.Length,
                check = "c" + i,
                module = 2,
                startPos = (uint)packed.Position,
                endPos = (uint)(packed.Position + bytes.Length - 1),
            });
            // Writing moves Position on, which gives the next archive its startPos, so this must
            // come after the record is made.
            packed.Write(bytes);
        }
        File.WriteAllBytes(Path.Combine(_served, AppConst.BundleDataName), packed.ToArray());
        _server = UpdateServer.Start(new UpdateServerOptions { UpdateFolder = _served });
        // The records go through the text form of the version list and back, so the tests use
        // entities as the client parses them, not the ones built above.
        var remote = UpdateManager.ParseVersion(VersionList.Write(_module), _server.FilesUrl);
        var m = UpdateManager.Instance;
        m.hotresUpdateUrl = _server.FilesUrl;
        m.SetRemoteVersion(remote);
        // A module download takes its work from the pending bundles, so every parsed entity is
        // entered as one.
        foreach (var e in remote.Values)
        {
            m.InsertUpdateBundle(e.fileName, e);
        }
    }

    public void Dispose()
    {
        // Dispose cannot await, so it blocks until the server has stopped; only then is the folder
        // it serves deleted.
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _f.Dispose();
        Directory.Delete(_served, true);
    }

    /// <summary>
    /// Makes a component whose callbacks each write one line to the event list. The compress size
    /// and error text are left out of the lines, so expected lists need no exact values for them.
    /// </summary>
    private ResDownloadComp Comp()
    {
        var comp = ResDownloadComp.ResDownload(new SceneObject("modules"));
        comp.onStartDownload = (n, _) => _events.Add("download " + n);
        comp.onStartCompress = size => _events.Add("compress");
        comp.onFinished = () => _events.Add("finished");
        // A null list is written as "-", which keeps a failure without a file list apart from one
        // with an empty list, written as 0.
        comp.onDownloadFailed = list => _events.Add("download failed " + (list?.Length.ToString(CultureInfo.InvariantCulture) ?? "-"));
        comp.onVerifyFailed = list => _events.Add("verify failed " + list.Length);
        comp.onCompressFailed = error => _events.Add("compress failed");
        return comp;
    }

    /// <summary>
    /// Steps frames until the condition holds or 30 seconds of real time have passed. The short
    /// sleep lets the server and background work proceed between frames. The condition is tested
    /// once more after the loop, and a timeout reports the events seen so far.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done() && DateTime.UtcNow < until)
        {
            _f.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), "timed out: " + string.Join(", ", _events));
    }

    private void AssertUnpacked()
    {
        foreach (var (bundle, text) in _contents)
        {
            Assert.Equal(text, File.ReadAllText(AppPaths.DataPath + "/" + bundle));
        }
    }

    [Theory]
    [InlineData(DownloadType.NewDownload)]
    [InlineData(DownloadType.EngineDownload)]
    [InlineData(DownloadType.HttpClientDownload)]
    public void A_module_downloads_verifies_and_unpacks_with_each_download_type(DownloadType type)
    {
        AppConst.UseDownloadType = type;
        var comp = Comp();
        // A component that has not started anything reports full progress, the same value as after
        // a finished run.
        Assert.Equal(1f, comp.GetProgress());
        comp.StartDownload(2);
        Assert.True(comp.updateting);
        StepUntil(() => _events.Contains("finished"));
        // One "download 6" line means the start callback fires once for the whole set, not once
        // per archive.
        Assert.Equal(new[] { "download 6", "compress", "finished" }, _events);
        Assert.False(comp.updateting);
        Assert.Equal(1f, comp.GetProgress());
        AssertUnpacked();
    }

    [Fact]
    public void Archives_already_downloaded_are_not_fetched_again_and_a_module_without_updates_finishes_at_once()
    {
        // Putting the archives where downloads are stored leaves only unpacking to do.
        foreach (var e in _module)
        {
            File.Copy(Path.Combine(_served, e.fileName), AppPaths.DataZipPath + "/" + e.fileName);
        }
        // A request for the packed file would get status 500, so the run cannot finish by quietly
        // fetching it again.
        _server.Faults.Set("/hotres/" + AppConst.BundleDataName, DevServer.FaultRule.Parse("status=500"));
        var comp = Comp();
        comp.StartDownload(2);
        StepUntil(() => _events.Contains("finished"));
        Assert.Equal(new[] { "compress", "finished" }, _events);
        AssertUnpacked();

        _events.Clear();
        comp.StartDownload(4); // no archive of module 4 is pending
        // There is no stepping between the start and this check, so the finish callback has to run
        // inside StartDownload.
        Assert.Equal(new[] { "finished" }, _events);
    }

    [Fact]
    public void A_failed_download_stops_before_unpacking_and_keeps_the_module_pending()
    {
        AppConst.UseDownloadType = DownloadType.NewDownload;
        _server.Faults.Set("/hotres/" + AppConst.BundleDataName, DevServer.FaultRule.Parse("status=500"));
        var comp = Comp();
        comp.StartDownload(2);
        StepUntil(() => _events.Any(e => e.StartsWith("download failed", StringComparison.Ordinal)));
        // This download type reads the packed file, so one bad answer fails the set as a whole and
        // the callback gets null instead of a list of files.
        Assert.Equal(new[] { "download 6", "download failed -" }, _events);
        Assert.True(comp.updateting);
        Assert.False(File.Exists(AppPaths.DataPath + "/fish_module_0"));
        // the module is still under way at its failed stage: the progress is the download's, not done
        UpdateManager.Instance.percent = 0.25f;
        Assert.Equal(0.25f, comp.GetProgress());
    }

    /// <summary>
    /// These two types request each archive by its own name, so a fault can be set on single files;
    /// NewDownload is therefore not among the cases.
    /// </summary>
    [Theory]
    [InlineData(DownloadType.EngineDownload)]
    [InlineData(DownloadType.HttpClientDownload)]
    public void Every_file_that_fails_to_download_is_reported_to_the_analytics_endpoint(DownloadType type)
    {
        AppConst.UseDownloadType = type;
        // With no retries the first 404 already counts as the file's failure.
        AppConst.dowloadRetryTimes = 0;
        AppConst.isGameDotEnable = true;
        AppConst.WebIp = "127.0.0.1";
        // The reports go to WebIp and WebPort, so both are pointed at the test server, whose port
        // is known only once it runs.
        AppConst.WebPort = new Uri(_server.BaseUrl).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _server.Faults.Set("/hotres/fish_module_1.zip", DevServer.FaultRule.Parse("status=404"));
        _server.Faults.Set("/hotres/fish_module_4.zip", DevServer.FaultRule.Parse("status=404"));
        var comp = Comp();
        comp.StartDownload(2);
        StepUntil(() => _events.Any(e => e.StartsWith("download failed", StringComparison.Ordinal)));
        // Two of the six archives answer 404, so the list passed to the callback has two entries.
        Assert.Equal("download failed 2", _events[^1]);
        // Reports may arrive after the failure callback, so the test waits for two. The five
        // further frames give a surplus report the chance to show up before the exact comparison.
        StepUntil(() => _server.Analytics.Events.Count >= 2);
        _f.Step(5);
        var types = _server.Analytics.Events.Select(e => System.Text.Json.JsonDocument.Parse(e.Param).RootElement.GetProperty("type").GetString()).ToList();
        Assert.Equal(new[] { "3", "3" }, types);
        Assert.Equal(2, _f.Messages.Count(m => m.StartsWith("fail file : ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Unpacking_an_archive_in_a_folder_releases_the_bundle_of_that_folder()
    {
        AppConst.UseDownloadType = DownloadType.HttpClientDownload;
        var managers = new SceneObject(ManagerName.Game);
        var rm = AppFacade.Instance.AddManager<ResourceManager>(ManagerName.Resource);
        const string bundle = "mods/fish_module_9";
        Directory.CreateDirectory(AppPaths.DataPath + "/mods");
        // The bundle is written and loaded first, so that the name is in LoadedBundleNames and its
        // later absence proves the release.
        Engine.Assets.BundleFile.Write(AppPaths.DataPath + "/" + bundle, Shell.Tests.Script.BundleShelf.Text(bundle, "note", "old"));
        Assert.NotNull(rm.LoadAssetBundle(bundle));
        Assert.Contains(bundle, rm.LoadedBundleNames);

        byte[] newBundle = File.ReadAllBytes(AppPaths.DataPath + "/" + bundle);
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            // The entry name carries the folder, so the name to release is "mods/fish_module_9"
            // and not just the last part.
            using var e = zip.CreateEntry(bundle).Open();
            e.Write(newBundle);
        }
        Directory.CreateDirectory(Path.Combine(_served, "mods"));
        File.WriteAllBytes(Path.Combine(_served, bundle + ".zip"), ms.ToArray());
        // startPos stays 0 and endPos is the length minus one, so the range covers the whole
        // archive.
        var record = new FileEntity { fileName = bundle + ".zip", md5 = Convert.ToHexStringLower(MD5.HashData(ms.ToArray())), size = ms.Length, check = "m9", module = 8, endPos = (uint)(ms.Length - 1) };
        var entity = UpdateManager.ParseVersion(VersionList.Write(new[] { record }), _server.FilesUrl).Values.Single();
        // The archive's name contains a folder, which has to exist below the zip path before the
        // download is stored there.
        Directory.CreateDirectory(AppPaths.DataZipPath + "/mods");

        var comp = Comp();
        // This entity was never entered as pending; DownloadWithFiles takes the list straight from
        // the caller.
        comp.DownloadWithFiles(8, new List<FileEntity> { entity });
        // Waiting for a failure line as well lets a broken run fail at the next comparison with
        // its events, not after the full timeout.
        StepUntil(() => _events.Contains("finished") || _events.Any(e => e.Contains("failed", StringComparison.Ordinal)));
        Assert.Equal(new[] { "download 1", "compress", "finished" }, _events);
        Assert.DoesNotContain(bundle, rm.LoadedBundleNames);
        SceneObject.DestroyImmediate(managers);
    }
}
