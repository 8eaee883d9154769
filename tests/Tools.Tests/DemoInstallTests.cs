/*
 * Installs the demo update into a temporary home and compares the result with the published
 * archives. Install does the work for each pairing of server and DownloadType: it parses the
 * version list, downloads the archives into the zip folder in one of three ways, then verifies,
 * unpacks and compares. The order matters, since each stage needs what the one before left on
 * disk. Tasks run as routines through Run, while the Downloader is polled once per frame;
 * StepUntil drives both.
 */
using System.IO.Compression;
using Engine.Application;
using Engine.Core;
using Engine.Scene;
using Kelvane;
using Pelagix;

namespace Tools.Tests;

/// <summary>
/// The demo update installed end to end as a client does it with download type 1: the download engine fetches
/// merged ranges of the packed file from a real server, the archives are cut out and saved, verified and
/// unpacked; the data folder then holds exactly the published bundles.
/// </summary>
[Collection(InstallCollection.Name)]
public sealed class DemoInstallTests : IClassFixture<DemoPublish>
{
    private readonly DemoPublish _demo;

    public DemoInstallTests(DemoPublish demo) => _demo = demo;

    private sealed class TaskHost : Component;

    [Theory]
    [InlineData(DownloadType.NewDownload)]
    [InlineData(DownloadType.EngineDownload)]
    [InlineData(DownloadType.HttpClientDownload)]
    public async Task The_demo_update_installs_from_the_development_server(DownloadType type)
    {
        await using var server = await DevServer.UpdateServer.StartAsync(new DevServer.UpdateServerOptions { UpdateFolder = _demo.Update });
        Install(server.FilesUrl, type);
    }

    [NginxTheory]
    [InlineData(DownloadType.NewDownload)]
    [InlineData(DownloadType.EngineDownload)]
    [InlineData(DownloadType.HttpClientDownload)]
    public void The_demo_update_installs_from_nginx(DownloadType type)
    {
        using var nginx = DevServer.NginxProcess.Start(_demo.Update);
        Install(nginx.FilesUrl, type);
    }

    private void Install(string filesUrl, DownloadType type)
    {
        using var home = new TempFolder("install-");
        Directory.CreateDirectory(home["app/StreamingAssets"]);
        var clock = new TestClock(1.0 / 60.0);
        using var runtime = new Runtime(new RuntimeOptions
        {
            Clock = clock,
            Application = new ApplicationOptions { HomeDirectory = home.Path, StreamingAssetsPath = home["app/StreamingAssets"] },
        });
        string data = AppPaths.DataPath, zips = AppPaths.DataZipPath;
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(zips);
        var entities = UpdateManager.ParseVersion(File.ReadAllBytes(Path.Combine(_demo.Update, "version.txt")), filesUrl).Values.ToList();
        Assert.Equal(zips + "/lua_ui.zip", entities.Single(e => e.fileName == "lua_ui.zip").filePath);

        switch (type)
        {
            case DownloadType.EngineDownload:
                var engine = new EngineDownloadFilesTask(entities);
                Run(runtime, engine);
                Assert.Empty(engine.failedList);
                Assert.Equal(engine.allSize, engine.currentSize);
                break;
            case DownloadType.HttpClientDownload:
                var parts = new DownloadFilesTask(entities);
                Run(runtime, parts);
                Assert.Empty(parts.failedList.Select(t => t.path + ": " + t.error));
                break;
            default:
                DownloadRanges(runtime, filesUrl, entities, zips);
                break;
        }
        Assert.Empty(Directory.GetFiles(zips, "*.part"));

        // Verification comes before unpacking, so a damaged archive is reported by its name and
        // not as an unpacking error.
        var verify = new VerifyCompressFilesTask(entities);
        Run(runtime, verify);
        Assert.True(verify.verify, string.Join(", ", verify.failedList.Select(e => e.fileName)));
        var unpack = new DecompressTask(entities);
        Run(runtime, unpack);
        Assert.Null(unpack.error);

        foreach (var e in entities)
        {
            // The expected bytes come from the publish folder, not from the downloaded copy, so an
            // archive damaged on the way cannot confirm itself.
            using var zip = ZipFile.OpenRead(Path.Combine(_demo.Update, e.fileName));
            var entry = Assert.Single(zip.Entries);
            using var ms = new MemoryStream();
            entry.Open().CopyTo(ms);
            Assert.True(File.ReadAllBytes(data + "/" + entry.FullName).AsSpan().SequenceEqual(ms.ToArray()), e.fileName);
        }
        // The loop has found one file for each archive, so equal counts show that nothing else
        // lies at the top level of the data folder.
        Assert.Equal(entities.Count, Directory.GetFiles(data).Length);
    }

    /// <summary>
    /// Downloads through the merging Downloader. Names, start positions, end positions and MD5
    /// values are parallel arrays, so the four must keep the order of entities.
    /// </summary>
    private static void DownloadRanges(Runtime runtime, string filesUrl, List<FileEntity> entities, string zips)
    {
        int saved = 0;
        bool? success = null;
        var config = new DownloaderConfig(filesUrl + "/", 3, entities.Select(e => e.fileName).ToArray())
        {
            startPositions = entities.Select(e => e.startPos).ToArray(),
            endPositions = entities.Select(e => e.endPos).ToArray(),
            integrationFileName = AppConst.BundleDataName,
            isMergeFile = true,
        };
        config.SetMD5(entities.Select(e => e.md5).ToArray());
        config.OnFileComplete += (_, buff, entry) =>
        {
            // A merged entry delivers several archives back to back in one buffer. Ends are
            // inclusive: ranges 0-99 and 100-149 give 100 bytes at offset 0, then 50 at offset
            // 100.
            int offset = 0;
            for (int k = 0; k < entry.SaveFiles!.Count; k++)
            {
                int count = (int)(entry.EndPos![k] - entry.StartPos![k] + 1);
                File.WriteAllBytes(zips + "/" + entry.SaveFiles[k], buff.AsSpan(offset, count).ToArray());
                offset += count;
                saved++;
            }
        };
        config.OnComplete += ok => success = ok;
        // The limit is static and would carry over to later tests, so finally puts it back. It
        // must be set before the Downloader is constructed, because the entries are already merged
        // once the constructor returns.
        int old = Downloader.MaxMergeCount;
        Downloader.MaxMergeCount = 524288;
        try
        {
            var downloader = new Downloader(config);
            // Fewer entries than archives proves that merging happened; without it the slicing
            // above would not be tested.
            Assert.True(downloader.Entries.Count < entities.Count, "nothing was merged");
            downloader.SetConcurrentCount(Downloader.ConcurrentCount);
            downloader.Start();
            StepUntil(runtime, () => success is not null, downloader.Update);
        }
        finally
        {
            Downloader.MaxMergeCount = old;
        }
        Assert.True(success);
        // This counts archives, not entries, so one dropped from a merged range shows up even when
        // OnComplete reports success.
        Assert.Equal(entities.Count, saved);

    }

    private static void Run(Runtime runtime, BaseEnumerator task)
    {
        new SceneObject("host").AddComponent<TaskHost>().StartRoutine(task);
        StepUntil(runtime, () => task.isFinish, null);
    }

    /// <summary>
    /// perFrame runs before each step and may be null, as it is for tasks run as routines. After 60
    /// seconds the final check fails the test instead of leaving it hanging.
    /// </summary>
    private static void StepUntil(Runtime runtime, Func<bool> done, Action? perFrame)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!done() && DateTime.UtcNow < until)
        {
            perFrame?.Invoke();
            runtime.Step(1);
            Thread.Sleep(1);
        }
        Assert.True(done(), "timed out");
    }
}

/// <summary>
/// Keeps these tests from running beside other collections, because they change the static
/// Downloader.MaxMergeCount.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InstallCollection
{
    public const string Name = "install (process-wide download settings)";
}
