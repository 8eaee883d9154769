/*
 * Downloads thirty generated archives through HotResDownloader from a development server and
 * checks the files, the reports and the totals. The constructor joins the archives into one packed
 * file, the only file in the served folder, and gives each record its byte range in it. The test
 * then steps the runtime until the pass is done, once for each value of downloadMergeFile.
 */
using System.Security.Cryptography;
using DevServer;
using Download;
using Kelvane;
using Pelagix;
using Pelagix.Download;
using Shell.Tests.Core;

namespace Shell.Tests.Update;

/// <summary>The archive download pass: the update list's own records reach the owner, the archives are on disk when their entry is reported, and the pass completes once.</summary>
[Collection(ShellStatics.Name)]
public sealed class HotResDownloaderTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private readonly string _served = Directory.CreateTempSubdirectory("hotres-served-").FullName;
    private readonly UpdateServer _server;
    private readonly List<FileEntity> _records = new();
    private readonly Dictionary<string, byte[]> _content = new();
    /// <summary>
    /// The limit is static, so its old value is kept here and put back in Dispose for the tests
    /// that follow.
    /// </summary>
    private readonly int _oldMerge = Downloader.MaxMergeCount;

    public HotResDownloaderTests()
    {
        AppConst.Environment = "DEV";
        // A fixed seed repeats the same sizes and contents on each run.
        var rng = new Random(7);
        using var packed = new MemoryStream();
        for (int i = 0; i < 30; i++)
        {
            // The length is at least 1, so the inclusive endPos never falls before startPos.
            var data = new byte[rng.Next(1, 50_000)];
            rng.NextBytes(data);
            // Each third name has a folder part, such as sub/dir/a00.zip and sub/dir/a03.zip. The
            // test does not create these folders under the target, so the download has to.
            string name = i % 3 == 0 ? $"sub/dir/a{i:D2}.zip" : $"a{i:D2}.zip";
            _content[name] = data;
            // The position is read before the data is appended, so it is the archive's offset. If
            // the first archive had 100 bytes, its range would be 0 to 99 and the next would start
            // at 100.
            _records.Add(new FileEntity { fileName = name, md5 = Convert.ToHexStringLower(MD5.HashData(data)), size = data.Length, startPos = (uint)packed.Position, endPos = (uint)(packed.Position + data.Length - 1) });
            packed.Write(data);
        }
        File.WriteAllBytes(Path.Combine(_served, AppConst.BundleDataName), packed.ToArray());
        _server = UpdateServer.Start(new UpdateServerOptions { UpdateFolder = _served });
        Downloader.MaxMergeCount = 524288;
    }

    public void Dispose()
    {
        Downloader.MaxMergeCount = _oldMerge;
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _f.Dispose();
        Directory.Delete(_served, true);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_lists_records_come_back_with_their_archives_saved_and_the_pass_completes_once(int merge)
    {
        AppConst.downloadMergeFile = merge;
        string zips = Path.Combine(_f.Home, "zips");
        var downloader = HotResDownloader.Get();
        downloader.SetDownloadFiles(_records, _server.FilesUrl, zips); // no trailing "/" on either
        var reported = new List<FileEntity>();
        var completions = new List<bool>();
        downloader.OnFileComplete += (_, _, data) =>
        {
            foreach (var file in data.Files)
            {
                // the entry carries the list's own record, and its archive is already on disk
                Assert.Contains(_records, r => ReferenceEquals(r, file));
                Assert.Equal(_content[file.fileName], File.ReadAllBytes(Path.Combine(zips, file.fileName)));
                reported.Add(file);
            }
        };
        downloader.StartWithCB(ok => completions.Add(ok));
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!downloader.IsDone && DateTime.UtcNow < until)
        {
            _f.Step();
            Thread.Sleep(1);
        }
        // Steps on after the end, so that a second completion call would show up in the list
        // checked below.
        for (int i = 0; i < 5; i++)
        {
            _f.Step();
        }
        Assert.Equal(new[] { true }, completions);
        Assert.True(downloader.IsSuccess);
        // Both sides are sorted because the order of completion does not matter; a missing or
        // repeated report still fails.
        Assert.Equal(_records.Select(r => r.fileName).Order(), reported.Select(r => r.fileName).Order());
        Assert.Equal(_records.Sum(r => r.size), downloader.CurrentSize);
        Assert.Equal(1f, UpdateManager.Instance.percent);
        Assert.Empty(Directory.GetFiles(zips, "*" + DownloadTask.PartialSuffix, SearchOption.AllDirectories));
    }
}
