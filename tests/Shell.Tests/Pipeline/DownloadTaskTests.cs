/*
 * Runs the two list tasks and a bare DownloadTask against a local UpdateServer that serves a
 * temporary folder, then inspects the failed lists and what is on disk. The constructor writes
 * three archives of random bytes and keeps the same bytes in _content, from which Entities builds
 * the download list and AssertIntact checks the result. A test sets its fault for one URL before
 * it starts a task, and Run steps frames until the task reports its end. The timeouts are static,
 * so they are read before a test can change them and put back in Dispose.
 */
using System.Security.Cryptography;
using DevServer;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Pipeline;

/// <summary>
/// Download types 3 (ranged parts) and 2 (whole files with retry rounds) against the development server's
/// fault switches: each fault ends as a retry or a failure with its reason, never with a corrupt or half
/// file under the archive's name.
/// </summary>
[Collection(ShellStatics.Name)]
public sealed class DownloadTaskTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private readonly string _served = Directory.CreateTempSubdirectory("tasks-served-").FullName;
    private readonly UpdateServer _server;
    private readonly Dictionary<string, byte[]> _content = new();
    private readonly int _oldTimeout = DownloadTask.TIMEOUT;
    private readonly int _oldEngineTimeout = EngineDownloadTask.TIMEOUT;

    /// <summary>
    /// A component with no behaviour of its own: a routine needs an owner in the scene, and Run
    /// gives each task a new one.
    /// </summary>
    private sealed class TaskHost : Component;

    public DownloadTaskTests()
    {
        AppConst.Environment = "DEV";
        Directory.CreateDirectory(AppPaths.DataZipPath);
        // A fixed seed gives the same bytes in every run, so a failure can be repeated.
        var rng = new Random(3);
        // The sizes pick the cases: 70,000 bytes go in one part, 2,621,440 bytes (2.5 MiB) in two,
        // and one byte is the smallest file that is not empty.
        foreach (var (name, size) in new[] { ("small.zip", 70_000), ("two_parts.zip", 2_621_440), ("third.zip", 1) })
        {
            var data = new byte[size];
            rng.NextBytes(data);
            _content[name] = data;
            File.WriteAllBytes(Path.Combine(_served, name), data);
        }
        _server = UpdateServer.Start(new UpdateServerOptions { UpdateFolder = _served });
    }

    public void Dispose()
    {
        DownloadTask.TIMEOUT = _oldTimeout;
        EngineDownloadTask.TIMEOUT = _oldEngineTimeout;
        // Dispose cannot await, so it blocks until the server has ended. That comes before its
        // folder is deleted below.
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _f.Dispose();
        Directory.Delete(_served, true);
    }

    /// <summary>
    /// Builds new entities at each call, so a test may change a URL without touching another list.
    /// Size and MD5 come from the bytes in memory and not from the download, so they tell a damaged
    /// file from a whole one.
    /// </summary>
    private List<FileEntity> Entities() => _content.Select(kv => new FileEntity
    {
        fileName = kv.Key,
        fileUrl = _server.FilesUrl + "/" + kv.Key,
        filePath = AppPaths.DataZipPath + "/" + kv.Key,
        savePath = AppPaths.DataPath,
        size = kv.Value.Length,
        md5 = Convert.ToHexStringLower(MD5.HashData(kv.Value)),
    }).ToList();

    /// <summary>
    /// Steps the routine on the test's own thread; the short sleep gives the server and the sockets
    /// time between frames. The limit of 40 seconds turns a task that hangs into a failed
    /// assertion.
    /// </summary>
    private void Run(BaseEnumerator task)
    {
        new SceneObject("host").AddComponent<TaskHost>().StartRoutine(task);
        var until = DateTime.UtcNow.AddSeconds(40);
        while (!task.isFinish && DateTime.UtcNow < until)
        {
            _f.Step();
            Thread.Sleep(1);
        }
        Assert.True(task.isFinish, "the task did not end");
    }

    private void AssertIntact(string name) => Assert.Equal(_content[name], File.ReadAllBytes(AppPaths.DataZipPath + "/" + name));

    /// <summary>
    /// Looks for part files of every archive in the folder, not only the named one, so it must be
    /// called after the whole task has ended.
    /// </summary>
    private void AssertNothingUnder(string name)
    {
        Assert.False(File.Exists(AppPaths.DataZipPath + "/" + name), name + " was left under its name");
        Assert.Empty(Directory.GetFiles(AppPaths.DataZipPath, "*.part"));
    }

    [Fact]
    public void Ranged_parts_bring_every_file_intact()
    {
        var task = new DownloadFilesTask(Entities());
        Run(task);
        Assert.Empty(task.failedList);
        foreach (var name in _content.Keys)
        {
            AssertIntact(name);
        }
        Assert.Equal(task.allSize, task.currentSize);
        Assert.Equal(1f, UpdateManager.Instance.percent);
        Assert.Empty(Directory.GetFiles(AppPaths.DataZipPath, "*.part"));
    }

    /// <summary>
    /// The end positions are inclusive. 2.5 MiB holds two whole mebibytes, so two parts of
    /// 1,310,720 bytes. 7 MiB would give seven but is held to five: 7,340,032 / 5 is 1,468,006
    /// rounded down, and the last part takes the two bytes left over. 500 bytes hold no whole
    /// mebibyte and still get one part.
    /// </summary>
    [Theory]
    [InlineData(2_621_440L, new[] { 0L, 1_310_720L }, new[] { 1_310_719L, 2_621_439L })]
    [InlineData(7_340_032L, new[] { 0L, 1_468_006L, 2_936_012L, 4_404_018L, 5_872_024L }, new[] { 1_468_005L, 2_936_011L, 4_404_017L, 5_872_023L, 7_340_031L })]
    [InlineData(500L, new[] { 0L }, new[] { 499L })]
    public void A_file_is_split_into_one_part_per_whole_mebibyte_at_most_five(long length, long[] froms, long[] tos)
    {
        var file = Path.Combine(_served, "sized.bin");
        // Only the ranges and the final length are checked, so the file gets a length and no
        // content. The block closes it before the server has to read it.
        using (var fs = File.Create(file))
        {
            fs.SetLength(length);
        }
        var t = new DownloadTask();
        t.Download(_server.FilesUrl + "/sized.bin", AppPaths.DataZipPath + "/sized.bin");
        var until = DateTime.UtcNow.AddSeconds(20);
        // The parts are known only after the probe's answer. An early failure sets finish and ends
        // the wait too.
        while (!t.isStartSubTask && !t.finish && DateTime.UtcNow < until)
        {
            _f.Step();
            Thread.Sleep(1);
        }
        var parts = t.subTasks.ToArray(); // read in the frame the parts started: none has ended yet
        Assert.Equal(froms, parts.Select(p => p.from));
        Assert.Equal(tos, parts.Select(p => p.to));
        while (!t.finish && DateTime.UtcNow < until)
        {
            _f.Step();
            Thread.Sleep(1);
        }
        Assert.Null(t.error);
        Assert.Equal(length, new FileInfo(AppPaths.DataZipPath + "/sized.bin").Length);
    }

    /// <summary>
    /// An empty reason is contained in any error text, so the drop and empty cases ask only that
    /// the file fails with some error.
    /// </summary>
    [Theory]
    [InlineData("status=503", "503")]
    [InlineData("drop=1000", "")]
    [InlineData("norange=1", "response code 200 to a ranged request")]
    [InlineData("empty=1", "")]
    public void A_broken_answer_fails_the_file_and_leaves_nothing_under_its_name(string fault, string reason)
    {
        // The fault is bound to one path, so the other archives of the same list are served
        // normally and show that one failure does not stop them.
        _server.Faults.Set("/hotres/two_parts.zip", FaultRule.Parse(fault));
        var task = new DownloadFilesTask(Entities());
        Run(task);
        var failed = Assert.Single(task.failedList);
        Assert.EndsWith("two_parts.zip", failed.path);
        Assert.Contains(reason, failed.error);
        AssertNothingUnder("two_parts.zip");
        AssertIntact("small.zip");
    }

    [Fact]
    public void A_part_that_takes_too_long_times_out_as_TimedOut()
    {
        DownloadTask.TIMEOUT = 1;
        // the probe gets its headers at once; the body of the one part comes at 10 KB/s and needs 7 s
        _server.Faults.Set("/hotres/small.zip", FaultRule.Parse("throttle=10000"));
        var task = new DownloadFilesTask(Entities().Where(e => e.fileName == "small.zip").ToList());
        Run(task);
        var failed = Assert.Single(task.failedList);
        // Shows that the timeout struck the part and not the probe; the length checked next was
        // learned before the body began.
        Assert.True(failed.isStartSubTask, "the probe did not get through: " + failed.error);
        Assert.Equal(70_000, failed.length);
        Assert.Equal("TimedOut\n", failed.error);
        AssertNothingUnder("small.zip");
    }

    [Theory]
    [InlineData(2, null, "response body runs past its bound: ")] // whole-file download: bounded by the list's size
    [InlineData(3, 10_737_418_240L, "is 70000 bytes in the list, 10737418240 bytes announced")] // ranged parts: the probe's length against the list
    [InlineData(3, null, "the server sent no content length")]
    public void An_endless_body_fails_the_file_at_its_size_in_the_list(int downloadType, long? announced, string reason)
    {
        using var endless = EndlessBodyServer.Start(200, announced, maxBytesPerConnection: 256L << 20, maxTime: TimeSpan.FromSeconds(30));
        // Without this the whole-file task would ask the endless server again in its retry rounds.
        AppConst.dowloadRetryTimes = 0;
        var entity = Entities().Single(e => e.fileName == "small.zip");
        // Only the address changes: the listed size stays at 70,000 bytes, and that is the bound
        // under test.
        entity.fileUrl = endless.Url + "/small.zip";
        BaseEnumerator task = downloadType == 2 ? new EngineDownloadFilesTask(new() { entity }) : new DownloadFilesTask(new() { entity });
        Run(task);
        string? error = task is EngineDownloadFilesTask engine ? Assert.Single(engine.failedList).error : Assert.Single(((DownloadFilesTask)task).failedList).error;
        Assert.Contains(reason, error);
        AssertNothingUnder("small.zip");
        var until = DateTime.UtcNow.AddSeconds(10);
        // The server records a connection on its own time, so the test waits for the first entry
        // before it reads the totals.
        while (endless.SentPerConnection.Count == 0 && DateTime.UtcNow < until)
        {
            Thread.Sleep(10);
        }
        // 32 MiB leaves room for what the sockets buffer, yet is far below the 256 MiB that the
        // server would send to a client that keeps reading.
        Assert.All(endless.SentPerConnection, sent => Assert.True(sent < 32L << 20, $"{sent} bytes went out on one connection"));
    }

    [Fact]
    public void A_corrupt_byte_passes_the_download_but_not_the_verification()
    {
        // A changed byte leaves the length as it was, so the download has nothing to object to;
        // only the MD5 comparison of the second task can find it.
        _server.Faults.Set("/hotres/small.zip", FaultRule.Parse("corrupt=1234"));
        var entities = Entities();
        var download = new DownloadFilesTask(entities);
        Run(download);
        Assert.Empty(download.failedList);
        var verify = new VerifyCompressFilesTask(entities);
        Run(verify);
        Assert.False(verify.verify);
        Assert.Equal(new[] { "small.zip" }, verify.failedList.Select(e => e.fileName));
    }

    [Fact]
    public void Whole_file_downloads_retry_failed_files_in_rounds()
    {
        AppConst.dowloadRetryTimes = 2;
        // Two retry rounds make three tries in all: two are answered with 503 and the third brings
        // the file.
        _server.Faults.Set("/hotres/small.zip", FaultRule.Parse("status=503,times=2"));
        var task = new EngineDownloadFilesTask(Entities());
        Run(task);
        Assert.Empty(task.failedList);
        foreach (var name in _content.Keys)
        {
            AssertIntact(name);
        }

        _server.Faults.Set("/hotres/small.zip", FaultRule.Parse("status=503,times=3")); // first try and both rounds
        var failing = new EngineDownloadFilesTask(Entities());
        Run(failing);
        Assert.Equal(new[] { "small.zip" }, failing.failedList.Select(t => t.fileEntity!.fileName));
        // No fault is left over, so small.zip was really asked for three times before it was given
        // up.
        Assert.Empty(_server.Faults.Describe());
        AssertNothingUnder("small.zip");
    }

    [Fact]
    public void Whole_file_downloads_time_out_by_size_and_retry()
    {
        // The limit of 2 MiB is inclusive: 2,097,152 bytes still get 60 seconds, one byte more
        // gets four times that. This is asked before TIMEOUT is lowered.
        Assert.Equal(60, EngineDownloadTask.TimeoutFor(2097152));
        Assert.Equal(240, EngineDownloadTask.TimeoutFor(2097153));
        EngineDownloadTask.TIMEOUT = 1;
        AppConst.dowloadRetryTimes = 2;
        // The stall outlasts the timeout of one second but happens once, so the first retry round
        // is served at once.
        _server.Faults.Set("/hotres/third.zip", FaultRule.Parse("stall=4,times=1"));
        var task = new EngineDownloadFilesTask(Entities().Where(e => e.fileName == "third.zip").ToList());
        Run(task);
        Assert.Empty(task.failedList);
        AssertIntact("third.zip");
    }
}
