/*
 * Writes a packed file into a temporary folder, serves it through nginx and times how long aria2c
 * and the client take to fetch it. Run drives it all: PackedFile.Write makes the data and its
 * records, Aria and Client each do one download, and the figures are gathered per pace and printed
 * at the end. Client changes static settings and takes its downloader from HotResDownloader.Get,
 * so the downloads run one after another. The aria2c program has to be installed.
 */
using Bench.Shared;
using System.Diagnostics;
using System.Security.Cryptography;
using DevServer;
using Download;
using Engine.Application;
using Engine.Core;
using Engine.Scene;
using Kelvane;
using Pelagix;

namespace Update.Bench;

/// <summary>
/// Download type 1 as the client runs it (the hot-resource downloader on a scene object, stepped by the frame:
/// merged ranges of 512 KiB, 10 requests at once, MD5 checks, every archive cut out and saved) of a packed file
/// of 2,000 archives from nginx, against aria2c with 10 connections fetching the same packed file from the
/// same nginx. Alternating rounds after a warm-up round; every round runs aria2c, the client unpaced and the
/// client paced at 15, 30 and 60 frames per second, and the ratios are taken per round.
/// </summary>
public static class DownloadBench
{
    /// <summary>
    /// Frames per second, also the key of the result tables; 0 means that Client never sleeps
    /// between frames.
    /// </summary>
    private static readonly int[] Paces = { 0, 15, 30, 60 };

    /// <summary>Extra runs at 30 fps whose frames make the frame-work percentile.</summary>
    private const int FrameWorkRuns = 25;

    /// <summary>
    /// Returns 0 whenever it gets to the end: the goals are only printed, and a failed download
    /// throws. There must be at least one round, because round 0 is thrown away and the report
    /// reads the last element of each list.
    /// </summary>
    public static int Run(int archives, int archiveBytes, int rounds)
    {
        string root = Directory.CreateTempSubdirectory("download-bench-").FullName;
        try
        {
            string served = Path.Combine(root, "served");
            Directory.CreateDirectory(served);
            // The fixed seed gives the same sizes and bytes on each run with the same arguments,
            // so results can be compared between runs.
            var records = PackedFile.Write(served, archives, archiveBytes, seed: 11);
            long total = records.Sum(r => r.size);
            Console.WriteLine($"download: {archives} archives, {total / 1048576.0:F1} MiB packed; {MachineLoad.Line()}");
            using var nginx = NginxProcess.Start(served);
            string url = nginx.FilesUrl + "/" + AppConst.BundleDataName;

            var aria = new List<double>();
            var ariaCpu = new List<double>();
            var oursCpu = Paces.ToDictionary(p => p, _ => new List<double>());
            // Each list grows by one entry per counted round, in the same order as the aria list;
            // the ratios below pair them by position.
            var ours = Paces.ToDictionary(p => p, _ => new List<double>());
            var frames = Paces.ToDictionary(p => p, _ => new List<double>());
            var frameWork = Paces.ToDictionary(p => p, _ => new List<double>());
            for (int round = 0; round <= rounds; round++)
            {
                bool warmUp = round == 0;
                TimeSpan aCpu = default;
                // Removed outside the timed call, so that aria2c fetches the whole file again.
                // Deleting a file that is not there does nothing, which covers the first round.
                File.Delete(Path.Combine(root, "aria.dat"));
                double a = Rounds.TimeMs(() => aCpu = Aria(root, url));
                var results = new Dictionary<int, (double Ms, List<double> Frames, double Cpu)>();
                // the client's runs alternate their order from round to round
                foreach (int fps in round % 2 == 0 ? Paces : Paces.Reverse())
                {
                    List<double> work = new();
                    string zips = Path.Combine(root, "zips");
                    // Archives saved by the run before are cleared first, outside the timing, so
                    // that each run has all of them to fetch and save.
                    if (Directory.Exists(zips))
                    {
                        Directory.Delete(zips, true);
                    }
                    // Processor time of this whole process, all threads included, taken as a
                    // difference around the run. nginx is a separate process and is not in it.
                    var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                    double ms = Rounds.TimeMs(() => work = Client(nginx.FilesUrl, records, Path.Combine(root, "zips"), fps));
                    results[fps] = (ms, work, (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds);
                }
                if (warmUp)
                {
                    continue;
                }
                aria.Add(a);
                ariaCpu.Add(aCpu.TotalMilliseconds);
                foreach (var (fps, (ms, work, cpu)) in results)
                {
                    oursCpu[fps].Add(cpu);
                    ours[fps].Add(ms);
                    frames[fps].Add(work.Count);
                    frameWork[fps].AddRange(work);
                }
            }

            // the download spans few frames: more runs at the game's pacing give enough frames for a p99
            var paced = new List<double>();
            // These runs feed only the percentile, not the times or ratios. A download of 0.5 s at
            // 30 fps has about 15 frames, too few for a p99; 25 such runs give about 375.
            for (int i = 0; i < FrameWorkRuns; i++)
            {
                string zips = Path.Combine(root, "zips");
                if (Directory.Exists(zips))
                {
                    Directory.Delete(zips, true);
                }
                paced.AddRange(Client(nginx.FilesUrl, records, zips, 30));
            }
            // Sorted ascending, so that the last element is the maximum.
            paced.Sort();

            Console.WriteLine($"download: {rounds} rounds after one warm-up round; {MachineLoad.Line()}");
            Console.WriteLine($"download: aria2c -x10 -s10 -k1M      {Stats.Spread(aria).Format("0", " ms")}  ({total / 1048576.0 / (Stats.Median(aria) / 1000):F0} MiB/s), processor time {Stats.Spread(ariaCpu).Format("0", " ms")}");
            foreach (int fps in Paces)
            {
                string what = fps == 0 ? "client, unpaced" : $"client at {fps} fps";
                // Both fetch the same bytes, so the throughput ratio is aria2c's time over the
                // client's: 1000 ms against 800 ms gives 1.25x, and above 1 the client is faster.
                var ratios = aria.Zip(ours[fps], (x, y) => x / y).ToList();
                Console.WriteLine($"download: {what,-20}           {Stats.Spread(ours[fps]).Format("0", " ms")}  ({total / 1048576.0 / (Stats.Median(ours[fps]) / 1000):F0} MiB/s), processor time {Stats.Spread(oursCpu[fps]).Format("0", " ms")}");
                Console.WriteLine($"download: {what,-20} vs aria2c {Stats.Spread(ratios).Format("0.00", "x")} (per-round throughput ratio; goal: at least 1.0x)");
                if (fps > 0)
                {
                    Console.WriteLine($"download: {what,-20} frames    {Stats.Spread(frames[fps]).Format("0", "")}");
                }
                var work = frameWork[fps];
                work.Sort();
                Console.WriteLine($"download: {what,-20} main-thread frame work over {work.Count} frames: median {Stats.Percentile(work, 0.5):F2} ms, p99 {Stats.Percentile(work, 0.99):F2} ms, max {work[^1]:F2} ms (goal: p99 at most 16 ms)");
            }
            Console.WriteLine($"download: client at 30 fps, {FrameWorkRuns} more runs: main-thread frame work over {paced.Count} frames: median {Stats.Percentile(paced, 0.5):F2} ms, p99 {Stats.Percentile(paced, 0.99):F2} ms, max {paced[^1]:F2} ms (goal: p99 at most 16 ms)");
            return 0;
        }
        finally
        {
            // nginx is disposed on leaving the try block, so the server is stopped before the
            // folder it serves is deleted.
            Directory.Delete(root, true);
        }
    }

    private static TimeSpan Aria(string root, string url)
    {
        // Ten connections need all three options: -x10 allows them to one server, -s10 asks for
        // ten pieces, and -k1M permits pieces small enough for a modest file to be split that far.
        return Exec.Run("aria2c", root, "-q", "-x10", "-s10", "-k1M", "--allow-overwrite=true", "--file-allocation=none", "-d", root, "-o", "aria.dat", url);
    }

    /// <summary>One type 1 download as the client runs it; returns the main thread's work per frame in ms.</summary>
    private static List<double> Client(string filesUrl, List<FileEntity> records, string zips, int fps)
    {
        // A fresh home per run keeps one run's files from the next. Creating it, starting the
        // runtime and deleting it again all fall within the time Run measures for the client.
        string home = Directory.CreateTempSubdirectory("download-bench-home-").FullName;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Application = new ApplicationOptions { HomeDirectory = home } });
            new SceneObject("dispatcher").AddComponent<MainThreadDispatcher>();
            // Static settings, put in place before the downloader gets its files; 524288 bytes are
            // the 512 KiB of a merged range.
            AppConst.downloadMergeFile = 1;
            Downloader.MaxMergeCount = 524288;
            // Run passes the same records to each download, so each works on its own clones and
            // leaves the shared ones alone.
            var files = records.Select(r => r.CloneRecord()).ToList();
            var downloader = HotResDownloader.Get();
            downloader.SetDownloadFiles(files, filesUrl, zips);
            downloader.StartWithCB(null);
            var frames = new List<double>();
            var clock = new Stopwatch();
            var pace = Stopwatch.StartNew();
            long frame = 0;
            while (true)
            {
                // Only the step is timed; the pacing sleep below stays out of the frame's work.
                clock.Restart();
                runtime.Step();
                frames.Add(clock.Elapsed.TotalMilliseconds);
                if (downloader.IsDone)
                {
                    break; // completion is seen in the frame that raised it
                }
                if (fps > 0)
                {
                    // The wait is measured from the start of the run, not from the last frame, so
                    // errors do not add up: at 30 fps the third frame ends at 100 ms, and with 92
                    // ms gone it sleeps 8. After a slow frame the wait is negative, and the loop
                    // runs on without sleeping until it has caught up.
                    double wait = ++frame * 1000.0 / fps - pace.Elapsed.TotalMilliseconds;
                    if (wait > 0)
                    {
                        Thread.Sleep(TimeSpan.FromMilliseconds(wait));
                    }
                }
            }
            // IsDone only says that the download has ended; a failed one must not be counted as a
            // fast time.
            if (!downloader.IsSuccess)
            {
                throw new InvalidOperationException("the client's download failed");
            }
            return frames;
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }
}

/// <summary>A packed file of random archives and its records, as an update server publishes it.</summary>
public static class PackedFile
{
    /// <summary>
    /// The contents are random bytes, not zip files that could be opened. Offsets are stored as
    /// uint, so the packed file has to stay below 4 GiB.
    /// </summary>
    public static List<FileEntity> Write(string folder, int archives, int archiveBytes, int seed)
    {
        var rng = new Random(seed);
        var records = new List<FileEntity>();
        using var packed = File.Create(Path.Combine(folder, AppConst.BundleDataName));
        var buffer = new byte[archiveBytes * 2];
        for (int i = 0; i < archives; i++)
        {
            // Between half and just under one and a half times archiveBytes: 1000 gives 500 to
            // 1499, which fits the buffer of twice that.
            int size = archiveBytes / 2 + rng.Next(archiveBytes);
            rng.NextBytes(buffer.AsSpan(0, size));
            // The position is read before the write, so it is where this archive starts. endPos is
            // the last byte itself: a first archive of 700 bytes covers 0 to 699, and the next
            // starts at 700.
            records.Add(new FileEntity { fileName = $"a{i:D5}.zip", md5 = Convert.ToHexStringLower(MD5.HashData(buffer.AsSpan(0, size))), size = size, startPos = (uint)packed.Position, endPos = (uint)(packed.Position + size - 1) });
            packed.Write(buffer, 0, size);
        }
        return records;
    }
}
