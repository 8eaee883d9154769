/*
 * Points a real downloader at a server whose answers do not end and reports how the attempt
 * finishes. Run starts the server and an engine runtime on a temporary home, queues one file, then
 * steps the runtime by hand until the downloader is done or the time is up. Peak memory is sampled
 * between steps, and the error callback leaves its text in a local that is printed last. The
 * outcome is only printed: Run returns 0 whether the download succeeded, failed or ran out of
 * memory.
 */
using Bench.Shared;
using System.Diagnostics;
using System.Globalization;
using DevServer;
using Download;
using Engine.Application;
using Engine.Core;
using Engine.Scene;
using Kelvane;
using Pelagix;

namespace Update.Bench;

/// <summary>
/// A hostile update server whose ranged answers never end (206, no length, endless bytes) against the client's
/// archive download of one 100,000-byte archive: how the download ends, how long it took and the most memory
/// the process held. Run it under a heap limit (DOTNET_GCHeapHardLimit) so a client without a bound cannot
/// take the machine down.
/// </summary>
public static class EndlessBodyBench
{
    public static int Run(int seconds)
    {
        string home = Directory.CreateTempSubdirectory("endless-bench-home-").FullName;
        try
        {
            Console.WriteLine($"endless: heap limit {Environment.GetEnvironmentVariable("DOTNET_GCHeapHardLimit") ?? "none"}; {MachineLoad.Line()}");
            using var server = EndlessBodyServer.Start(206, null, maxTime: TimeSpan.FromSeconds(seconds));
            using var runtime = new Runtime(new RuntimeOptions { Application = new ApplicationOptions { HomeDirectory = home } });
            new SceneObject("dispatcher").AddComponent<MainThreadDispatcher>();
            AppConst.downloadMergeFile = 1;
            Downloader.MaxMergeCount = 524288;
            // The positions are inclusive, so 0 to 99,999 covers exactly the 100,000 bytes given
            // as the size.
            var file = new FileEntity { fileName = "a00000.zip", md5 = "00000000000000000000000000000000", size = 100_000, startPos = 0, endPos = 99_999 };
            var downloader = HotResDownloader.Get();
            string? reason = null;
            downloader.OnFileError += (_, _, r, _) => reason = r;
            downloader.SetDownloadFiles(new List<FileEntity> { file }, server.Url, Path.Combine(home, "zips"));
            var clock = Stopwatch.StartNew();
            long peakHeap = 0;
            try
            {
                downloader.StartWithCB(null);
                // The loop has the same limit in seconds as the server, so a download that never
                // reports done still ends the bench, with IsDone printed as False.
                while (!downloader.IsDone && clock.Elapsed < TimeSpan.FromSeconds(seconds))
                {
                    runtime.Step();
                    // Passing false reads the heap without forcing a collection, so the peak
                    // includes garbage not yet collected, and a spike that comes and goes within
                    // one step is missed.
                    peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
                    Thread.Sleep(1);
                }
            }
            catch (OutOfMemoryException ex)
            {
                Console.WriteLine($"endless: out of memory after {clock.Elapsed.TotalSeconds:F1} s: {ex.Message}");
            }
            using var self = Process.GetCurrentProcess();
            Console.WriteLine($"endless: done {downloader.IsDone}, success {downloader.IsSuccess} after {clock.Elapsed.TotalSeconds:F2} s");
            Console.WriteLine($"endless: peak working set {self.PeakWorkingSet64 / 1048576.0:F0} MiB, peak managed heap {peakHeap / 1048576.0:F0} MiB");
            Console.WriteLine($"endless: body bytes the server got out per connection: {string.Join(", ", server.SentPerConnection.Select(b => (b / 1048576.0).ToString("F1", CultureInfo.InvariantCulture) + " MiB"))}");
            Console.WriteLine($"endless: reasons: {(reason ?? "(none)").Replace("\n", " | ")}");
            return 0;
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }
}
