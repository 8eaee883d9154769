/*
 * Measures a complete client update against command-line tools doing the same work on the same
 * archives. Run publishes an update into a temporary folder, serves it, and points a private copy
 * of the client's assets at that server. Each round then calls Client, which starts the built
 * client and times it by polling its log, and Tools, which downloads, checks and unpacks with
 * external programs. Client has to run before the first Tools call, because its list of fetched
 * archives and its worker count are the input to Tools. Results are compared round by round.
 */
using Bench.Shared;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Content;
using DevServer;

namespace Update.Bench;

/// <summary>
/// The whole first-start update as a player gets it: the built client (src/App, Release) started in a window
/// with a fresh home against nginx serving the demo's update plus 2,000 archives of the download bench's sizes
/// (about 190 MiB). Timed from the log line that starts the download ("task.totalSize") to the first line
/// after the new list is written ("oninitialize"): download, verification, unpacking and the list, at the
/// client's own pacing. Against aria2c -x10 -j10 fetching the same archives, then md5sum and unzip of them in
/// as many processes as the client has workers. Alternating rounds after a warm-up round. Run under a display
/// (xvfb-run -a) after `dotnet build -c Release src/App`.
/// </summary>
public static class FirstStartBench
{
    /// <summary>The download's own time in the last client run, from its "OnComplete True, cost time" line.</summary>
    private static double s_lastDownloadMs;

    /// <summary>
    /// Returns 2 when the built client or a display is missing, before anything is created on disk,
    /// and 0 once the results are printed. A failed client run or tool throws instead, and the
    /// temporary folder is still deleted on the way out.
    /// </summary>
    public static int Run(int archives, int archiveBytes, int rounds)
    {
        string repo = RepoRoot();
        string app = Path.Combine(repo, "src", "App", "bin", "Release", "net10.0");
        string baseline = Path.Combine(repo, "src", "App", "obj", "Release", "net10.0", "demo-baseline");
        if (!File.Exists(Path.Combine(app, "FishClient.dll")) || !Directory.Exists(baseline))
        {
            Console.Error.WriteLine($"first-start: build the client first: dotnet build -c Release src/App ({app})");
            return 2;
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("first-start: needs a display (xvfb-run -a dotnet run ...)");
            return 2;
        }
        string root = Directory.CreateTempSubdirectory("first-start-bench-").FullName;
        try
        {
            string update = Publish(repo, baseline, root, archives, archiveBytes);
            using var nginx = NginxProcess.Start(update);
            // The server's address is known only after it has started, so the published release
            // file is rewritten here, before the first client run reads it.
            var release = JsonNode.Parse(File.ReadAllText(Path.Combine(update, "release.json")))!;
            release["version"]!["url"] = nginx.FilesUrl;
            File.WriteAllText(Path.Combine(update, "release.json"), release.ToJsonString());
            string shipped = Path.Combine(root, "shipped");
            // The assets are copied so that the edited config stays in the temporary folder and
            // the build output keeps its own settings.
            Copy(Path.Combine(app, "StreamingAssets"), shipped);
            var config = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "config.txt")))!;
            config["UpdateUrl"] = nginx.ReleaseUrl;
            config["CheckStopServerUrl"] = nginx.ReleaseUrl;
            File.WriteAllText(Path.Combine(shipped, "config.txt"), config.ToJsonString());
            Console.WriteLine($"first-start: {archives} extra archives, {Directory.GetFiles(update, "*.zip", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) / 1048576.0:F1} MiB of archives; {MachineLoad.Line()}");

            var clientMs = new List<double>();
            var toolsMs = new List<double>();
            var downloadMs = new List<double>();
            var packedMs = new List<double>();
            var clientDownloadMs = new List<double>();
            int workers = 0;
            List<string>? fetched = null;
            // Counts from 0 to rounds inclusive, so 3 rounds make 4 passes; pass 0 is the warm-up
            // and its times are dropped below.
            for (int round = 0; round <= rounds; round++)
            {
                double c = 0, t = 0, d = 0, p = 0;
                void ClientRun()
                {
                    var r = Client(app, shipped, Path.Combine(root, "home"));
                    (c, workers, fetched) = (r.Ms, r.Workers, r.Fetched);
                }
                void ToolsRun() => (t, d, p) = Tools(nginx.FilesUrl, fetched!, Path.Combine(root, "tools"), workers);
                // Even rounds run the client first and odd rounds the tools, so that neither side
                // gains from a fixed place in the order. Round 0 is even, which also guarantees
                // that the archive list and worker count exist before the tools need them.
                if (round % 2 == 0 || fetched is null)
                {
                    ClientRun();
                    ToolsRun();
                }
                else
                {
                    ToolsRun();
                    ClientRun();
                }
                if (round > 0)
                {
                    clientMs.Add(c);
                    // Client leaves this time in the static field, and Tools does not touch it, so
                    // it belongs to this round's client run in either order.
                    clientDownloadMs.Add(s_lastDownloadMs);
                    toolsMs.Add(t);
                    downloadMs.Add(d);
                    packedMs.Add(p);
                }
            }
            // Tools time is divided by client time within one round, so above 1 means the client
            // was faster: 3,000 ms against 2,500 ms gives 1.2x.
            var ratios = toolsMs.Zip(clientMs, (x, y) => x / y).ToList();
            // Swaps the per-archive download for the packed-file download and keeps the check and
            // unpack time. With a total of 5,000 ms, 3,000 ms of it download, and 2,000 ms for the
            // packed file, the bound is 4,000 ms.
            var bound = toolsMs.Select((x, i) => x - downloadMs[i] + packedMs[i]).ToList();
            var boundRatios = bound.Zip(clientMs, (x, y) => x / y).ToList();
            Console.WriteLine($"first-start: {rounds} rounds after one warm-up round; {MachineLoad.Line()}");
            Console.WriteLine($"first-start: client (window): download, verify, unpack, list   {Stats.Spread(clientMs).Format("0", " ms")} ({fetched!.Count} archives; of it the download {Stats.Spread(clientDownloadMs).Format("0", " ms")})");
            Console.WriteLine($"first-start: aria2c -x10 -j10 + md5sum + unzip ({workers} processes) {Stats.Spread(toolsMs).Format("0", " ms")} (of it aria2c {Stats.Spread(downloadMs).Format("0", " ms")})");
            Console.WriteLine($"first-start: tools time / client time {Stats.Spread(ratios).Format("0.00", "x")} (per round; goal: at least 1.0x, the client no slower)");
            Console.WriteLine($"first-start: aria2c -x10 of the packed file + md5sum + unzip     {Stats.Spread(bound).Format("0", " ms")} (of it aria2c {Stats.Spread(packedMs).Format("0", " ms")}; cutting the archives out counted as free)");
            Console.WriteLine($"first-start: that lower bound / client time {Stats.Spread(boundRatios).Format("0.00", "x")} (per round)");
            return 0;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>The demo's update with <paramref name="archives"/> loose files of random bytes laid over it.</summary>
    private static string Publish(string repo, string baseline, string root, int archives, int archiveBytes)
    {
        string overlay = Path.Combine(root, "overlay");
        Copy(Path.Combine(repo, "demo", "update"), overlay);
        // The fixed seed gives the same sizes and contents on each run, so results from separate
        // runs can be compared.
        var rng = new Random(11);
        // Twice the nominal size is enough for the largest file: with 100,000 the sizes below run
        // from 50,000 to 149,999 bytes, averaging about the nominal size.
        var buffer = new byte[archiveBytes * 2];
        for (int i = 0; i < archives; i++)
        {
            int size = archiveBytes / 2 + rng.Next(archiveBytes);
            // Random bytes hardly compress, so the archives stay about as large as the files and
            // the download volume follows from the sizes chosen here.
            rng.NextBytes(buffer.AsSpan(0, size));
            string file = Path.Combine(overlay, Publisher.LooseFolder, "bench", $"d{i % 20:D2}", $"f{i:D5}.bin");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, buffer.AsSpan(0, size).ToArray());
        }
        string update = Path.Combine(root, "update");
        new Publisher(TextWriter.Null).Publish(new PublishOptions { ContentDir = Path.Combine(repo, "demo"), UpdateDir = update, Overlay = overlay, Previous = baseline });
        return update;
    }

    /// <summary>One first start in a window; the time from the download's start to the list written.</summary>
    private static (double Ms, int Workers, List<string> Fetched) Client(string app, string shipped, string home)
    {
        // A home left by the previous round would already hold the update, so it is removed to
        // make each run a first start.
        if (Directory.Exists(home))
        {
            Directory.Delete(home, true);
        }
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { Path.Combine(app, "FishClient.dll"), "--home", home, "--streaming-assets", shipped, "--frames", "1000000" })
        {
            psi.ArgumentList.Add(a);
        }
        using var client = Process.Start(psi)!;
        // The output is read and thrown away. Both streams are redirected, and a pipe that nobody
        // empties would fill up and block the client in the middle of the measurement.
        client.OutputDataReceived += (_, _) => { };
        client.ErrorDataReceived += (_, _) => { };
        client.BeginOutputReadLine();
        client.BeginErrorReadLine();
        string log = Path.Combine(home, "Log", "output_log.txt");
        var text = new StringBuilder();
        long offset = 0;
        var clock = Stopwatch.StartNew();
        double? start = null, end = null;
        try
        {
            // Ends on the closing log line, after three minutes, or when the client exits by
            // itself; in the last two cases end can still be null, and the check after the loop
            // turns that into an exception.
            while (end is null && clock.Elapsed < TimeSpan.FromMinutes(3) && !client.HasExited)
            {
                offset = ReadMore(log, offset, text);
                string s = text.ToString();
                // The ??= keeps the time of the first poll that saw the line. Both times come from
                // the same clock and polling loop, so they are accurate to about one poll: the 2
                // ms sleep plus the log read.
                start ??= s.Contains("task.totalSize ", StringComparison.Ordinal) ? clock.Elapsed.TotalMilliseconds : null;
                end ??= start is not null && s.Contains("oninitialize", StringComparison.Ordinal) ? clock.Elapsed.TotalMilliseconds : null;
                Thread.Sleep(2);
            }
        }
        finally
        {
            // The client was given 1,000,000 frames and would run on long after the update, so it
            // is killed here. Waiting for the exit means it no longer runs when the next round
            // deletes its home.
            client.Kill();
            client.WaitForExit();
        }
        string all = text.ToString();
        // Seeing the closing line is not enough; the log must also hold the success line. The text
        // is not read again after the loop, so that line has to be written no later than the part
        // of the log that held the closing one.
        if (end is null || !all.Contains("update finishend 0", StringComparison.Ordinal))
        {
            // Only the last 4,000 characters of the log go into the message, or all of it when it
            // is shorter.
            throw new InvalidOperationException("the client's first start did not finish its update:\n" + all[Math.Max(0, all.Length - 4000)..]);
        }
        // Ten is used when the log does not report a worker limit that can be parsed.
        int workers = 10;
        int at = all.IndexOf("MaxWorkerThreads=", StringComparison.Ordinal);
        // The marker is 17 characters long, so the digits start right after it. A reported 64
        // becomes 10 workers and a reported 1 becomes 2.
        if (at >= 0 && int.TryParse(new string(all[(at + 17)..].TakeWhile(char.IsDigit).ToArray()), NumberStyles.None, CultureInfo.InvariantCulture, out int reported))
        {
            workers = Math.Clamp(reported, 2, 10); // the client clamps the pool's limit the same way
        }
        int cost = all.IndexOf("OnComplete True, cost time ", StringComparison.Ordinal);
        // Skips the 27 characters of the marker and takes digits and dots up to the next other
        // character. The log gives seconds, so 2.5 is stored as 2,500 ms.
        if (cost >= 0 && double.TryParse(new string(all[(cost + 27)..].TakeWhile(ch => char.IsDigit(ch) || ch == '.').ToArray()), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds))
        {
            s_lastDownloadMs = seconds * 1000;
        }
        // The files the client left in its Zips folder, as relative paths, become the tools'
        // download list, so both sides fetch the same archives.
        var fetched = Directory.GetFiles(Path.Combine(home, "Zips"), "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Path.Combine(home, "Zips"), f)).ToList();
        return (end.Value - start!.Value, workers, fetched);
    }

    /// <summary>
    /// Appends what the log has gained since offset and returns the new offset in bytes, so that
    /// each poll reads only the new part. The caller must pass the returned value back in.
    /// </summary>
    private static long ReadMore(string path, long offset, StringBuilder into)
    {
        try
        {
            // The sharing flags let the client keep the log open for writing, and even delete it,
            // while it is read here.
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (s.Length <= offset)
            {
                return offset;
            }
            s.Position = offset;
            var bytes = new byte[s.Length - offset];
            // Reads until the buffer is full or the file ends, and only the n bytes actually read
            // are decoded and counted.
            int n = s.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            into.Append(Encoding.UTF8.GetString(bytes, 0, n));
            return offset + n;
        }
        catch (IOException)
        {
            // A log or folder that does not exist yet raises a kind of IOException. The offset
            // stays as it was, and the next poll tries again.
            return offset;
        }
    }

    /// <summary>aria2c fetches the archives into one folder per worker; then each worker's md5sum and unzip run at once.</summary>
    private static (double Total, double Download, double Packed) Tools(string filesUrl, List<string> archives, string dir, int workers)
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
        Directory.CreateDirectory(dir);
        var input = new StringBuilder();
        for (int i = 0; i < archives.Count; i++)
        {
            string name = archives[i].Replace('\\', '/');
            // Archives are dealt out in turn: with 10 workers, archive 13 goes to folder g3.
            // Slashes in the name become underscores, so "a/b.zip" is saved as "a_b.zip" and each
            // group stays one flat folder that the *.zip patterns below can match. The indented
            // lines are aria2c's options for the URL above them.
            input.Append(CultureInfo.InvariantCulture, $"{filesUrl}/{name}\n  dir={Path.Combine(dir, "g" + (i % workers))}\n  out={name.Replace('/', '_')}\n");
        }
        File.WriteAllText(Path.Combine(dir, "urls.txt"), input.ToString());
        var clock = Stopwatch.StartNew();
        Exec.Run("aria2c", dir, "-q", "-x10", "-j10", "--allow-overwrite=true", "--file-allocation=none", "-i", "urls.txt");
        double download = clock.Elapsed.TotalMilliseconds;
        // With fewer archives than workers some group folders are never created, so those groups
        // are skipped. The pattern for unzip is quoted to reach it unexpanded, because unzip takes
        // only its first plain argument as an archive and the rest as members to extract.
        var jobs = Enumerable.Range(0, workers).Where(g => Directory.Exists(Path.Combine(dir, "g" + g))).Select(g => Task.Run(() =>
            Exec.Run("sh", Path.Combine(dir, "g" + g), "-c", $"md5sum *.zip > /dev/null && unzip -qo '*.zip' -d ../out{g}"))).ToArray();
        Task.WaitAll(jobs);
        // Covers the download and then the slowest group, since the groups run side by side. The
        // packed download comes later, on its own clock, and is not part of this total.
        double total = clock.Elapsed.TotalMilliseconds;
        // the lower bound: the same bytes as one packed file in ten connections (cutting it apart counted as free)
        var packed = Stopwatch.StartNew();
        // Here -s10 splits the single file over ten connections, and -k1M lets aria2c cut it into
        // pieces small enough to use them.
        Exec.Run("aria2c", dir, "-q", "-x10", "-s10", "-k1M", "--allow-overwrite=true", "--file-allocation=none", "-o", "packed.dat", filesUrl + "/" + Publisher.PackedFile);
        return (total, download, packed.Elapsed.TotalMilliseconds);
    }

    /// <summary>
    /// Copies files with their relative paths and overwrites those already there. Folders are
    /// created only as files need them, so empty ones are not carried over.
    /// </summary>
    private static void Copy(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    private static string RepoRoot()
    {
        // Walks up from the folder of the running program, not the current directory, so the bench
        // can be started from anywhere. The parent of the root is null, which ends the loop and
        // leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Client.sln")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("not inside the repository");
    }
}
