/*
 * Checks VerifyCompressFilesTask, DecompressTask and CopyTask on real files. Archive writes a zip
 * with one entry and returns the FileEntity that describes it, with a right or a deliberately
 * wrong MD5; Run gives a task to a routine and steps frames until it is finished. Results are then
 * read from the task, from the disk and from UpdateManager.Instance, where the unpack publishes
 * its progress. The constructor creates both folders first, because Archive writes straight into
 * DataZipPath.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Pipeline;

/// <summary>The verification, unpack and copy tasks, stepped by a routine as a driver runs them.</summary>
[Collection(ShellStatics.Name)]
public sealed class FileTaskTests : IDisposable
{
    private readonly ShellFixture _f = new();

    private sealed class TaskHost : Component;

    public FileTaskTests()
    {
        AppConst.Environment = "DEV";
        Directory.CreateDirectory(AppPaths.DataPath);
        Directory.CreateDirectory(AppPaths.DataZipPath);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Sleeps between frames to give the tasks' worker threads time. After 20 seconds the assertion
    /// fails and shows the logged messages, which often name the cause.
    /// </summary>
    private void Run(BaseEnumerator task)
    {
        new SceneObject("host").AddComponent<TaskHost>().StartRoutine(task);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!task.isFinish && DateTime.UtcNow < until)
        {
            _f.Step();
            Thread.Sleep(1);
        }
        Assert.True(task.isFinish, "the task did not end:\n" + string.Join("\n", _f.Messages));
    }

    /// <summary>
    /// The name must end in a four-character extension such as ".zip": it is cut off to name the
    /// entry, so "lua_ui.zip" unpacks to "lua_ui". The size is left for the test to set.
    /// </summary>
    private static FileEntity Archive(string name, string content, bool rightMd5 = true)
    {
        string path = AppPaths.DataZipPath + "/" + name;
        using (var zip = new ZipArchive(File.Create(path), ZipArchiveMode.Create))
        {
            using var s = zip.CreateEntry(name[..^4]).Open();
            s.Write(Encoding.UTF8.GetBytes(content));
        }
        // Hashed only after the block above has closed the archive, because a zip's directory is
        // written when it is disposed.
        string md5 = Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));
        // A wrong MD5 differs in its last digit alone: it keeps its length and is still valid hex,
        // so only a full comparison can tell.
        return new FileEntity { fileName = name, filePath = path, savePath = AppPaths.DataPath, md5 = rightMd5 ? md5 : md5[..^1] + (md5[^1] == '0' ? '1' : '0') };
    }

    [Fact]
    public void An_unpack_whose_archive_holds_more_than_its_listed_size_can_is_refused_before_anything_is_written()
    {
        var fine = Archive("fine.zip", "small");
        var swollen = Archive("swollen.zip", new string('z', 400_000));
        swollen.size = 100; // the list says 100 bytes: no 100-byte archive unpacks to 400 kB
        // The real size, so this archive has no fault of its own.
        fine.size = new FileInfo(fine.filePath).Length;
        var task = new DecompressTask(new List<FileEntity> { fine, swollen });
        Run(task);
        Assert.Contains("swollen.zip: refused: its entries declare 400000 bytes, more than its listed 100 bytes can hold", task.error);
        // The good archive comes first in the list and is still not unpacked, so the declared
        // sizes of the whole list are checked before the first write.
        Assert.False(File.Exists(AppPaths.DataPath + "/fine"));
        Assert.False(File.Exists(AppPaths.DataPath + "/swollen"));
    }

    /// <summary>
    /// Four files get one worker although two are allowed. When the division leaves a remainder the
    /// last worker takes it: 13 files give 6 and 7, and 100 files for three workers give 33, 33 and
    /// 34.
    /// </summary>
    [Theory]
    [InlineData(4, 2, new[] { 4 })]
    [InlineData(12, 2, new[] { 6, 6 })]
    [InlineData(13, 2, new[] { 6, 7 })]
    [InlineData(100, 10, new[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 10 })]
    [InlineData(100, 3, new[] { 33, 33, 34 })]
    public void Verification_splits_the_list_into_workers(int files, int maxWorkers, int[] shares)
    {
        ThreadManager.MaxWorkerThreads = maxWorkers;
        // None of these files exists, so each worker fails at the first file of its share and
        // thereby shows where that share begins.
        var list = Enumerable.Range(0, files).Select(i => new FileEntity { fileName = $"f{i}.zip", filePath = AppPaths.DataZipPath + $"/missing{i}.zip" }).ToList();
        var task = new VerifyCompressFilesTask(list) { isStop = true };
        Assert.Equal(shares.Length, VerifyCompressFilesTask.WorkerCount(files));
        task.isStop = false;
        Run(task);
        Assert.False(task.verify);
        Assert.Equal(shares.Length, task.failedList.Count); // each worker stops at its first (missing) file
        // The first index of a share is the sum of the shares before it: 33, 33 and 34 give 0, 33
        // and 66. The failed names, such as "f33.zip", are cut down to their number. Both sides
        // are sorted because the workers end in any order.
        Assert.Equal(shares.Select((_, k) => shares.Take(k).Sum()).Order(), task.failedList.Select(e => int.Parse(e.fileName[1..^4], CultureInfo.InvariantCulture)).Order());
    }

    [Fact]
    public void A_wrong_or_missing_archive_fails_verification_and_the_others_pass()
    {
        var good = Enumerable.Range(0, 6).Select(i => Archive($"good{i}.zip", "content " + i)).ToList();
        // Only the last digit of its MD5 is wrong; the archive itself can be read.
        var upper = Archive("upper.zip", "case", rightMd5: false);
        var all = good.Append(upper).ToList();
        var task = new VerifyCompressFilesTask(all);
        Run(task);
        Assert.False(task.verify);
        Assert.Equal(new[] { "upper.zip" }, task.failedList.Select(e => e.fileName));

        var ok = new VerifyCompressFilesTask(good);
        Run(ok);
        Assert.True(ok.verify);
        Assert.Empty(ok.failedList);

        // An empty list counts as verified and must still end, or whoever waits for the task would
        // wait for ever.
        var empty = new VerifyCompressFilesTask(new List<FileEntity>());
        Run(empty);
        Assert.True(empty.verify && empty.finish);
    }

    [Fact]
    public void A_locked_archive_is_checked_again_until_its_holder_lets_go_and_large_archives_hash_right()
    {
        // random bytes do not shrink: archives of several read buffers, hashed one after the other by one worker
        var rng = new Random(3);
        var files = Enumerable.Range(0, 4).Select(i =>
        {
            // From 300,000 to 1,050,000 bytes before encoding, so the archives differ in length
            // and one hash must not carry over into the next.
            var bytes = new byte[300_000 + i * 250_000];
            rng.NextBytes(bytes);
            return Archive($"large{i}.zip", Convert.ToBase64String(bytes));
        }).ToList();
        // The log event can be raised on a worker's thread while the test thread steps frames, so
        // the queue must be thread-safe.
        var lockedLines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Seen(Engine.Logging.LogEntry e)
        {
            if (e.Message.Contains("VerifyLocalData 文件被锁定:" + files[1].filePath, StringComparison.Ordinal))
            {
                lockedLines.Enqueue(e.Message);
            }
        }
        Engine.Logging.Log.ReceivedThreaded += Seen;
        // Opened without sharing and before the task starts, so the worker's first attempt to open
        // this archive is sure to fail.
        var holder = new FileStream(files[1].filePath, FileMode.Open, FileAccess.Read, FileShare.None);
        // Run keeps the test's thread busy, so another thread has to let go of the file while the
        // task is under way.
        var release = new Thread(() =>
        {
            Thread.Sleep(350);
            holder.Dispose();
        });
        release.Start();
        var task = new VerifyCompressFilesTask(files);
        try
        {
            Run(task);
        }
        finally
        {
            // Runs even if the task fails: the file must be released before the cleanup, and the
            // static log event must not keep this handler.
            release.Join();
            Engine.Logging.Log.ReceivedThreaded -= Seen;
        }
        Assert.True(task.verify, string.Join("\n", _f.Messages));
        Assert.Empty(task.failedList);
        Assert.InRange(lockedLines.Count, 1, 9); // checked again while held, hashed once let go

        // a changed byte deep in a large archive is found
        var damaged = File.ReadAllBytes(files[3].filePath);
        // Flipping the lowest bit is certain to change the byte and leaves the length alone. The
        // entity keeps the MD5 of the undamaged archive.
        damaged[^100] ^= 1;
        File.WriteAllBytes(files[3].filePath, damaged);
        var again = new VerifyCompressFilesTask(files);
        Run(again);
        Assert.False(again.verify);
        Assert.Equal(new[] { "large3.zip" }, again.failedList.Select(e => e.fileName));
    }

    [Fact]
    public void Unpacking_goes_on_past_failures_and_collects_every_error()
    {
        // The list alternates good and bad, so the second good archive is unpacked only if the
        // task goes on after the missing one.
        var good = Archive("lua_ui.zip", "-- new script");
        var second = Archive("arts_ui.zip", "new image");
        var missing = new FileEntity { fileName = "gone.zip", filePath = AppPaths.DataZipPath + "/gone.zip", savePath = AppPaths.DataPath };
        string hostilePath = AppPaths.DataZipPath + "/hostile.zip";
        using (var zip = new ZipArchive(File.Create(hostilePath), ZipArchiveMode.Create))
        {
            // Joined to the target folder, this entry name would land two levels above it.
            using var s = zip.CreateEntry("../../outside").Open();
            s.Write("evil"u8);
        }
        var hostile = new FileEntity { fileName = "hostile.zip", filePath = hostilePath, savePath = AppPaths.DataPath };
        var task = new DecompressTask(new List<FileEntity> { good, missing, second, hostile });
        Run(task);
        Assert.Equal("-- new script", File.ReadAllText(AppPaths.DataPath + "/lua_ui"));
        Assert.Equal("new image", File.ReadAllText(AppPaths.DataPath + "/arts_ui"));
        // Each error is added with a line break in front, so two failures split into three pieces,
        // the first of them empty.
        var lines = task.error!.Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.Equal("", lines[0]);
        Assert.Contains(lines, l => l.Contains("gone.zip", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("refused", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(AppPaths.DataPath, "..", "..", "outside")));
        // Failed archives count as dealt with: the progress is full and the description counts
        // down to 0 of 4, although two were not unpacked.
        Assert.Equal(1f, UpdateManager.Instance.decompressPercent);
        Assert.Equal("0/4", UpdateManager.Instance.description);
        Assert.Contains("Decomress finish", _f.Messages);

        var none = new DecompressTask(new List<FileEntity>());
        Run(none);
        // With nothing to do the error stays null and does not become an empty text.
        Assert.Null(none.error);
    }

    /// <summary>The unpack ends with its progress full: a loading bar must not read the last publish before the end.</summary>
    [Fact]
    public void An_ended_unpack_shows_its_whole_progress()
    {
        // Repeated because a last publish that races with the end of the task would go wrong only
        // now and then. Each round writes both archives again with new content.
        for (int run = 0; run < 100; run++)
        {
            var files = new List<FileEntity> { Archive("lua_ui.zip", "-- script " + run), Archive("arts_ui.zip", "image " + run) };
            var task = new DecompressTask(files);
            Run(task);
            Assert.Null(task.error);
            Assert.Equal((1f, "0/2"), (UpdateManager.Instance.decompressPercent, UpdateManager.Instance.description));
        }
    }

    [Fact]
    public void A_folder_is_copied_whole()
    {
        string from = Path.Combine(_f.Home, "from");
        Directory.CreateDirectory(Path.Combine(from, "sub"));
        File.WriteAllText(Path.Combine(from, "sub", "a.txt"), "a");
        // The target folder does not exist yet, so the copy has to create it and the subfolder as
        // well.
        var task = new CopyTask(from, Path.Combine(_f.Home, "to"));
        Run(task);
        Assert.Null(task.error);
        Assert.Equal("a", File.ReadAllText(Path.Combine(_f.Home, "to", "sub", "a.txt")));
    }
}
