using System.Diagnostics;
using System.Security.Cryptography;
using DevServer;
using Engine.Application;
using Engine.Core;
using Kelvane;
using Pelagix;

namespace Update.Bench;

/// <summary>
/// Download type 1 (the engine: merged ranges of 512 KiB, 10 requests at once, MD5 checks, each archive cut
/// out and saved) of a packed file of 2,000 archives from nginx, against curl fetching the same packed file
/// in one stream and aria2c with 10 connections; and the main thread's frame times while the engine runs.
/// </summary>
public static class DownloadBench
{
    public static int Run(int archives, int archiveBytes)
    {
        string root = Directory.CreateTempSubdirectory("download-bench-").FullName;
        try
        {
            string served = Path.Combine(root, "served");
            Directory.CreateDirectory(served);
            var rng = new Random(11);
            var records = new List<FileEntity>();
            using (var packed = File.Create(Path.Combine(served, AppConst.BundleDataName)))
            {
                var buffer = new byte[archiveBytes * 2];
                for (int i = 0; i < archives; i++)
                {
                    int size = archiveBytes / 2 + rng.Next(archiveBytes);
                    rng.NextBytes(buffer.AsSpan(0, size));
                    records.Add(new FileEntity { fileName = $"a{i:D5}.zip", md5 = Convert.ToHexStringLower(MD5.HashData(buffer.AsSpan(0, size))), size = size, startPos = (uint)packed.Position, endPos = (uint)(packed.Position + size - 1) });
                    packed.Write(buffer, 0, size);
                }
            }
            long total = records.Sum(r => r.size);
            Console.WriteLine($"download: {archives} archives, {total / 1048576.0:F1} MiB packed");
            using var nginx = NginxProcess.Start(served);
            string url = nginx.FilesUrl + "/" + AppConst.BundleDataName;

            double curl = Timing.MedianMs(() => Exec.Run("curl", root, "-s", "-o", Path.Combine(root, "curl.dat"), url), 1, 3);
            double aria = Timing.MedianMs(() => Exec.Run("aria2c", root, "-q", "-x10", "-s10", "-k1M", "--allow-overwrite=true", "--file-allocation=none", "-d", root, "-o", "aria.dat", url), 1, 3);
            var frames = new List<double>();
            double engine = Timing.MedianMs(() => frames = Engine(nginx.FilesUrl, records, Path.Combine(root, "zips"), 0), 1, 3);
            var paced = new List<double>();
            double engine30 = Timing.MedianMs(() => paced = Engine(nginx.FilesUrl, records, Path.Combine(root, "zips"), 30), 0, 1);

            Console.WriteLine($"download: curl (one stream)   {curl,8:F0} ms  {total / 1048576.0 / (curl / 1000):F0} MiB/s");
            Console.WriteLine($"download: aria2c -x10         {aria,8:F0} ms  {total / 1048576.0 / (aria / 1000):F0} MiB/s");
            Console.WriteLine($"download: engine, type 1      {engine,8:F0} ms  {total / 1048576.0 / (engine / 1000):F0} MiB/s");
            Console.WriteLine($"download: engine at 30 fps    {engine30,8:F0} ms  {total / 1048576.0 / (engine30 / 1000):F0} MiB/s");
            Console.WriteLine($"download: throughput vs aria2c {aria / engine:F2}x, vs curl {curl / engine:F2}x; at 30 fps {aria / engine30:F2}x aria2c (goal: at least 1.0x aria2c)");
            foreach (var (what, list) in new[] { ("unpaced", frames), ("30 fps", paced) })
            {
                list.Sort();
                Console.WriteLine($"download: main-thread frame work ({what}) over {list.Count} frames: median {list[list.Count / 2]:F2} ms, p99 {list[(int)(list.Count * 0.99)]:F2} ms, max {list[^1]:F2} ms (goal: p99 at most 33 ms)");
            }
            return 0;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>One type 1 download; returns the frame times (update + step) in ms.</summary>
    private static List<double> Engine(string filesUrl, List<FileEntity> records, string zips, int fps)
    {
        if (Directory.Exists(zips))
        {
            Directory.Delete(zips, true);
        }
        Directory.CreateDirectory(zips);
        string home = Directory.CreateTempSubdirectory("download-bench-home-").FullName;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Application = new ApplicationOptions { HomeDirectory = home } });
            // as in the client: request results reach the downloader through the run's dispatcher
            new Engine.Scene.SceneObject("dispatcher").AddComponent<MainThreadDispatcher>();
            var config = new DownloaderConfig(filesUrl + "/", 3, records.Select(r => r.fileName).ToArray())
            {
                startPositions = records.Select(r => r.startPos).ToArray(),
                endPositions = records.Select(r => r.endPos).ToArray(),
                integrationFileName = AppConst.BundleDataName,
                isMergeFile = true,
            };
            config.SetMD5(records.Select(r => r.md5).ToArray());
            bool? ok = null;
            config.OnFileComplete += (_, buff, entry) =>
            {
                int offset = 0;
                for (int k = 0; k < entry.SaveFiles!.Count; k++)
                {
                    int count = (int)(entry.EndPos![k] - entry.StartPos![k] + 1);
                    using (var f = new FileStream(Path.Combine(zips, entry.SaveFiles[k]), FileMode.Create, FileAccess.Write, FileShare.None, 1))
                    {
                        f.Write(buff, offset, count);
                    }
                    offset += count;
                }
            };
            config.OnComplete += s => ok = s;
            Downloader.MaxMergeCount = 524288;
            var downloader = new Downloader(config);
            downloader.SetConcurrentCount(Downloader.ConcurrentCount);
            downloader.Start();
            var frames = new List<double>();
            var clock = new Stopwatch();
            var pace = Stopwatch.StartNew();
            long frame = 0;
            while (ok is null)
            {
                clock.Restart();
                downloader.Update();
                runtime.Step(1);
                frames.Add(clock.Elapsed.TotalMilliseconds);
                if (fps > 0)
                {
                    double next = ++frame * 1000.0 / fps;
                    double wait = next - pace.Elapsed.TotalMilliseconds;
                    if (wait > 0)
                    {
                        Thread.Sleep(TimeSpan.FromMilliseconds(wait));
                    }
                }
            }
            if (ok != true)
            {
                throw new InvalidOperationException("the engine download failed");
            }
            return frames;
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }
}
