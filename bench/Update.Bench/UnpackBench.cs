/*
 * Compares the time the file tasks need to check and unpack a set of zip archives with that of
 * md5sum followed by unzip. Run generates the archives and their expected hashes before any
 * timing, then passes both contenders to Timing.MedianMs with one warm-up and three timed runs.
 * Tasks builds a runtime for each run and steps it until verification has finished, and only then
 * starts decompression on the same entities. Every run unpacks into a folder of its own.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine.Application;
using Engine.Core;
using Engine.Scene;
using Kelvane;

namespace Update.Bench;

/// <summary>
/// Verifying (MD5) and unpacking 2,000 archives with the file tasks against <c>md5sum *.zip</c> plus one
/// <c>unzip -o '*.zip'</c> of the same files (both tools single processes, single-threaded).
/// </summary>
public static class UnpackBench
{
    private sealed class Host : Component;

    public static int Run(int archives)
    {
        string root = Directory.CreateTempSubdirectory("unpack-bench-").FullName;
        try
        {
            string zips = Path.Combine(root, "zips");
            Directory.CreateDirectory(zips);
            var rng = new Random(5);
            var names = new List<string>();
            for (int i = 0; i < archives; i++)
            {
                string name = $"bundle_{i:D5}";
                // The archive must be closed before its size and hash are read, since ZipArchive
                // writes its central directory on disposal. The entry stream, declared inside the
                // block, closes before the archive does.
                using (var zip = new ZipArchive(File.Create(Path.Combine(zips, name + ".zip")), ZipArchiveMode.Create))
                {
                    using var s = zip.CreateEntry(name).Open();
                    // Each entry holds 2000 to 5999 words from a small vocabulary, so the data
                    // compresses and unpacking has real inflating to do.
                    var words = string.Join(' ', Enumerable.Range(0, 2000 + rng.Next(4000)).Select(_ => "fish" + rng.Next(5000)));
                    s.Write(Encoding.UTF8.GetBytes(words));
                }
                names.Add(name + ".zip");
            }
            long bytes = names.Sum(n => new FileInfo(Path.Combine(zips, n)).Length);
            Console.WriteLine($"unpack: {archives} archives, {bytes / 1048576.0:F1} MiB");
            var md5s = names.ToDictionary(n => n, n => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Path.Combine(zips, n)))));

            // Both lambdas advance this one counter: the tools use 0 to 3 and the tasks 4 to 7,
            // one warm-up and three timed runs each.
            int run = 0;
            double tools = Timing.MedianMs(() =>
            {
                string outDir = Path.Combine(root, "tools" + run++);
                Directory.CreateDirectory(outDir);
                // The shell is needed to expand the wildcard and to discard the output.
                Exec.Run("sh", zips, "-c", "md5sum *.zip > /dev/null");
                // one unzip process for all archives (unzip expands a quoted wildcard itself)
                Exec.Run("unzip", zips, "-qo", "*.zip", "-d", outDir);
            }, 1, 3);
            double ours = Timing.MedianMs(() => Tasks(root, zips, names, md5s, run++), 1, 3);
            Console.WriteLine($"unpack: md5sum + unzip -o     {tools,8:F0} ms");
            Console.WriteLine($"unpack: verify + decompress   {ours,8:F0} ms (workers: {ThreadManager.MaxWorkerThreads})");
            // Above 1 the tasks are slower than the tools: 600 ms against 500 ms prints 1.20x,
            // just within the goal.
            Console.WriteLine($"unpack: ratio {ours / tools:F2}x (goal: at most 1.2x)");
            return 0;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static void Tasks(string root, string zips, List<string> names, Dictionary<string, string> md5s, int run)
    {
        string outDir = Path.Combine(root, "ours" + run);
        Directory.CreateDirectory(outDir);
        using var runtime = new Runtime(new RuntimeOptions { Application = new ApplicationOptions { HomeDirectory = Path.Combine(root, "home" + run) } });
        var entities = names.Select(n => new FileEntity { fileName = n, filePath = Path.Combine(zips, n), savePath = outDir, md5 = md5s[n] }).ToList();
        var host = new SceneObject("host").AddComponent<Host>();
        var verify = new VerifyCompressFilesTask(entities);
        host.StartRoutine(verify);
        // Steps follow each other without a sleep, so frame pacing adds nothing to the measured
        // time.
        while (!verify.isFinish)
        {
            runtime.Step(1);
        }
        // Finishing does not mean passing: the result is a separate flag, and a mismatch stops the
        // bench before anything is unpacked.
        if (!verify.verify)
        {
            throw new InvalidOperationException("verification failed");
        }
        var unpack = new DecompressTask(entities);
        host.StartRoutine(unpack);
        while (!unpack.isFinish)
        {
            runtime.Step(1);
        }
        if (unpack.error is not null)
        {
            throw new InvalidOperationException(unpack.error);
        }
    }
}
