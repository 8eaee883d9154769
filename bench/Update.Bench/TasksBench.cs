/*
 * Measures how long the two download tasks and aria2c take to fetch the same generated files from
 * a local nginx. Run writes the files with random contents, then has each contender download all
 * of them once per round into an emptied folder and drops round 0 from the figures. Tasks drives a
 * download task by stepping a runtime on its own thread at 30 frames per second, while Aria runs
 * the external tool on a list of URLs. The times are kept in round order, because the closing
 * ratios pair each contender with aria2c by round.
 */
using System.Diagnostics;
using Bench.Shared;
using DevServer;
using Engine.Application;
using Engine.Core;
using Engine.Scene;
using Kelvane;

namespace Update.Bench;

/// <summary>
/// Download types 3 (each file in ranged parts, <see cref="DownloadFilesTask"/>) and 2 (whole files,
/// <see cref="EngineDownloadFilesTask"/>) of the same archives as separate files from nginx, at 30 frames per
/// second, against aria2c -x10 -j10 fetching the same files; alternating rounds after a warm-up round.
/// </summary>
public static class TasksBench
{
    private sealed class Host : Component;

    public static int Run(int archives, int archiveBytes, int rounds)
    {
        string root = Directory.CreateTempSubdirectory("tasks-bench-").FullName;
        try
        {
            string served = Path.Combine(root, "served");
            Directory.CreateDirectory(served);
            // The fixed seed gives the same sizes and bytes on every run with the same arguments,
            // so results of separate runs stay comparable.
            var rng = new Random(11);
            var buffer = new byte[archiveBytes * 2];
            var names = new List<(string Name, long Size)>();
            for (int i = 0; i < archives; i++)
            {
                // Sizes run from half of archiveBytes to just under one and a half times it: 1000
                // gives 500 to 1499, which fits the 2000-byte buffer.
                int size = archiveBytes / 2 + rng.Next(archiveBytes);
                rng.NextBytes(buffer.AsSpan(0, size));
                string name = $"a{i:D5}.zip";
                File.WriteAllBytes(Path.Combine(served, name), buffer.AsSpan(0, size).ToArray());
                names.Add((name, size));
            }
            Console.WriteLine($"tasks: {archives} files, {names.Sum(n => n.Size) / 1048576.0:F1} MiB; {MachineLoad.Line()}");
            using var nginx = NginxProcess.Start(served);
            var results = new Dictionary<string, List<double>> { ["aria2c"] = new(), ["type 3"] = new(), ["type 2"] = new() };
            for (int round = 0; round <= rounds; round++)
            {
                // Reversing the order on odd rounds keeps aria2c and type 2 from always getting
                // the first or the last slot.
                var order = round % 2 == 0 ? new[] { "aria2c", "type 3", "type 2" } : new[] { "type 2", "type 3", "aria2c" };
                foreach (string what in order)
                {
                    string dir = Path.Combine(root, "out");
                    if (Directory.Exists(dir))
                    {
                        Directory.Delete(dir, true);
                    }
                    Directory.CreateDirectory(dir);
                    double ms = what == "aria2c" ? Rounds.TimeMs(() => Aria(nginx.FilesUrl, names, dir)) : Rounds.TimeMs(() => Tasks(what, nginx.FilesUrl, names, dir));
                    if (round > 0)
                    {
                        results[what].Add(ms);
                    }
                }
            }
            Console.WriteLine($"tasks: {rounds} rounds after one warm-up round; {MachineLoad.Line()}");
            foreach (var (what, list) in results)
            {
                // Zip pairs times of the same round, so a ratio above 1 means this contender was
                // faster: 300 ms for aria2c against 200 ms gives 1.50x. The aria2c row compares
                // with itself and shows 1.00x.
                var ratios = results["aria2c"].Zip(list, (a, b) => a / b).ToList();
                Console.WriteLine($"tasks: {what,-8} {Stats.Spread(list).Format("0", " ms")}; aria2c time / this {Stats.Spread(ratios).Format("0.00", "x")}");
            }
            return 0;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static void Aria(string url, List<(string Name, long Size)> names, string dir)
    {
        File.WriteAllLines(Path.Combine(dir, "urls.txt"), names.Select(n => url + "/" + n.Name));
        Exec.Run("aria2c", dir, "-q", "-x10", "-j10", "--allow-overwrite=true", "--file-allocation=none", "-i", "urls.txt");
    }

    private static void Tasks(string what, string url, List<(string Name, long Size)> names, string dir)
    {
        string home = Directory.CreateTempSubdirectory("tasks-bench-home-").FullName;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Application = new ApplicationOptions { HomeDirectory = home } });
            new SceneObject("dispatcher").AddComponent<MainThreadDispatcher>();
            var files = names.Select(n => new FileEntity { fileName = n.Name, fileUrl = url + "/" + n.Name, filePath = Path.Combine(dir, n.Name), size = n.Size }).ToList();
            BaseEnumerator task = what == "type 3" ? new DownloadFilesTask(files) : new EngineDownloadFilesTask(files);
            new SceneObject("host").AddComponent<Host>().StartRoutine(task);
            var pace = Stopwatch.StartNew();
            long frame = 0;
            while (!task.isFinish)
            {
                runtime.Step();
                // Leaves before the pacing sleep, so a finished download is not charged with up to
                // a frame of waiting.
                if (task.isFinish)
                {
                    break;
                }
                // Deadlines count from the start of the loop, not from the previous frame: frame 3
                // is due at 100 ms, so at 90 ms it sleeps 10 ms. A late frame skips the sleep, and
                // later ones catch up.
                double wait = ++frame * 1000.0 / 30 - pace.Elapsed.TotalMilliseconds;
                if (wait > 0)
                {
                    Thread.Sleep(TimeSpan.FromMilliseconds(wait));
                }
            }
            // The cast relies on the choice made above: a task that is not type 3 is an
            // EngineDownloadFilesTask.
            int failed = task is DownloadFilesTask t3 ? t3.failedList.Count : ((EngineDownloadFilesTask)task).failedList.Count;
            // A round with missing files would look fast, so any failure ends the bench instead of
            // being timed.
            if (failed > 0)
            {
                throw new InvalidOperationException($"{what}: {failed} files failed");
            }
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }
}
