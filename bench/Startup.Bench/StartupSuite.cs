using System.Globalization;
using Bench.Shared;

namespace Startup.Bench;

/// <summary>The start-up comparisons of the client against the bare programs, as alternating pairs.</summary>
public static class StartupSuite
{
    /// <summary>The client's line once the scripts' Main has returned (--exit-after-main).</summary>
    public const string ClientMark = "client: Main returned after";

    /// <summary>The demo scripts' line once the title screen is up.</summary>
    public const string TitleMark = "title screen shown";

    /// <summary>The minimal .NET program's one line.</summary>
    public const string BareMark = "bare: started";

    public static int Run(string[] args, int width, int height)
    {
        string? app = null;
        int pairs = 10;
        var cases = new HashSet<string>(["window", "headless", "memory"]);
        // players' clients talk to real servers: the development servers the client starts for
        // "dotnet run" on embedded defaults are left out unless asked for
        bool devServers = false;
        // ... but a player's client does reach an update server: one answers the release request unless asked not to
        bool updateServer = true;
        string? cores = null;
        string? bare = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--app" when i + 1 < args.Length:
                    app = Path.GetFullPath(args[++i]);
                    break;
                case "--pairs" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0:
                    pairs = n;
                    i++;
                    break;
                case "--with-dev-servers":
                    devServers = true;
                    break;
                case "--no-update-server":
                    updateServer = false;
                    break;
                case "--cores" when i + 1 < args.Length:
                    // the client and the bare programs run on these cores only (taskset -c), the update server anywhere
                    cores = args[++i];
                    break;
                case "--bare" when i + 1 < args.Length:
                    // the bare programs from another build of this benchmark (one compiled natively, as the client is)
                    bare = Path.GetFullPath(args[++i]);
                    break;
                case "--cases" when i + 1 < args.Length:
                    cases = [.. args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)];
                    break;
                default:
                    Console.Error.WriteLine($"Startup.Bench: unknown option {args[i]}");
                    return 2;
            }
        }
        app ??= DefaultApp();
        if (app is null || !File.Exists(app))
        {
            Console.Error.WriteLine("Startup.Bench: no client executable; build it (dotnet build -c Release src/App) or pass --app PATH");
            return 2;
        }
        if ((cases.Contains("window") || cases.Contains("memory")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Startup.Bench: needs a display (run under xvfb-run -a)");
            return 3;
        }
        // the bare programs are this benchmark's own executable (its apphost, also when run through "dotnet x.dll")
        string self = bare ?? Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Startup.Bench.exe" : "Startup.Bench");
        if (!File.Exists(self))
        {
            Console.Error.WriteLine($"Startup.Bench: no bare program at {self}");
            return 2;
        }
        string home = Directory.CreateTempSubdirectory("startup-bench-").FullName;
        string scratch = Directory.CreateTempSubdirectory("startup-bench-assets-").FullName;
        UpdateServerProcess? server = null;
        try
        {
            string size = $"{width}x{height}";
            string[] common = devServers ? ["--home", home] : ["--home", home, "--no-dev-servers"];
            if (updateServer && !devServers)
            {
                server = UpdateServerProcess.Start(app, scratch);
                common = [.. common, "--streaming-assets", server.StreamingAssets];
            }
            ProcessRun Run(string file, string[] runArgs, string? mark = null, TimeSpan? stopAfterMark = null)
                => cores is null ? ProcessRun.Start(file, runArgs, mark, stopAfterMark) : ProcessRun.Start("taskset", ["-c", cores, file, .. runArgs], mark, stopAfterMark);
            string[] windowArgs = ["--exit-after-main", "--size", size, .. common];
            string[] headlessArgs = ["--headless", "--exit-after-main", .. common];
            // the title screen for 300 frames at 60 Hz, counted from the scripts' "title screen shown": the frames
            // before the window is open run unpaced and show nothing (a fast start used up a --frames 300 budget
            // before the title was ever drawn)
            string[] titleArgs = ["--frames", "100000", "--size", size, .. common];

            // the first start prepares the home (first-start extraction); every measured start is a later one
            var first = Check(Run(app, headlessArgs), "client");
            Console.WriteLine($"client: {app}{(devServers ? " (with its development servers)" : " --no-dev-servers")}{(server is null ? ", no update server (the release request is refused)" : $", update server {server.ReleaseUrl} in a process of its own")}{(cores is null ? "" : $"; client and bare programs on cores {cores} (taskset)")}");
            Console.WriteLine($"bare programs: {self}");
            Console.WriteLine(MachineLoad.Line());
            Console.WriteLine($"first start (prepares the home): {Ms(first.Seconds)}");
            Console.WriteLine(MainMark(first.Output) is { } mark ? "  " + mark : "  (no Main mark in the log)");

            var window = cases.Contains("window") ? Pairs(pairs, () => Run(app, windowArgs, ClientMark), () => Run(self, ["bare-window", "1"], BareWindow.Mark)) : null;
            var headless = cases.Contains("headless") ? Pairs(pairs, () => Run(app, headlessArgs, ClientMark), () => Run(self, ["bare"], BareMark)) : null;
            var memory = cases.Contains("memory") ? Pairs(Math.Max(5, pairs / 2), () => CheckMark(Run(app, titleArgs, TitleMark, TimeSpan.FromSeconds(300 / 60.0)), "client"), () => Run(self, ["bare-window", "300"]), marks: false) : null;

            Console.WriteLine();
            Console.WriteLine($"{"case",-44} {"client",10} {"baseline",10} {"ratio",7}");
            // start to the mark (end of Main; first frame presented; the bare program running), then start to exit
            if (window is not null)
            {
                Report("to end of Main, window vs bare window", window, r => r.MarkSeconds, Ms);
                Report("  to exit", window, r => r.Seconds, Ms);
            }
            if (headless is not null)
            {
                Report("to end of Main, headless vs bare .NET", headless, r => r.MarkSeconds, Ms);
                double extra = Stats.Median(headless.Select(p => p.Client.MarkSeconds - p.Baseline.MarkSeconds));
                Console.WriteLine($"{"  headless, client minus bare .NET",-44} {Ms(extra),10}");
                Report("  to exit", headless, r => r.Seconds, Ms);
            }
            Console.WriteLine($"(medians of {pairs} alternating pairs; {MachineLoad.Line()})");
            if (memory is null)
            {
                return 0;
            }
            Report("peak RSS after 300 frames vs bare window", memory, r => r.PeakBytes, v => Mb(v));
            long content = DirectorySize(Path.Combine(Path.GetDirectoryName(app)!, "StreamingAssets"))
                + FileSize(Path.Combine(Path.GetDirectoryName(app)!, "builtin.assetbundle"));
            double bareMem = Stats.Median(memory.Select(p => (double)p.Baseline.PeakBytes));
            double clientMem = Stats.Median(memory.Select(p => (double)p.Client.PeakBytes));
            Console.WriteLine($"{"  content shipped beside the client",-44} {Mb(content),10}");
            Console.WriteLine($"{"  goal: 1.4 x bare + content",-44} {Mb(1.4 * bareMem + content),10} {(clientMem <= 1.4 * bareMem + content ? "met" : "not met"),10}");
            // each run against the line drawn from its own pair's bare window
            int under = memory.Count(p => p.Client.PeakBytes <= 1.4 * p.Baseline.PeakBytes + content);
            Console.WriteLine($"{"  runs under their line",-44} {under + " of " + memory.Count,10} {string.Join(" ", memory.Select(p => Mb(p.Client.PeakBytes).Replace(" MB", "", StringComparison.Ordinal))),10}");
            Console.WriteLine($"(memory: medians of {memory.Count} pairs)");
            return 0;
        }
        finally
        {
            server?.Dispose();
            foreach (string dir in new[] { home, scratch })
            {
                try
                {
                    Directory.Delete(dir, true);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    private static List<(ProcessRun Client, ProcessRun Baseline)> Pairs(int n, Func<ProcessRun> client, Func<ProcessRun> baseline, bool marks = true)
    {
        if (marks)
        {
            var (c0, b0) = (client, baseline);
            client = () => CheckMark(c0(), "client");
            baseline = () => CheckMark(b0(), "baseline");
        }
        // one unmeasured pair warms the disk cache for both sides; the sides then alternate which goes first
        return PairedRounds.Run(1, n, () => Check(client(), "client"), () => Check(baseline(), "baseline"));
    }

    private static ProcessRun Check(ProcessRun r, string what)
    {
        if (r.ExitCode != 0)
        {
            throw new InvalidOperationException($"{what} exited with {r.ExitCode}:\n{r.Output}");
        }
        return r;
    }

    private static ProcessRun CheckMark(ProcessRun r, string what)
    {
        if (double.IsNaN(r.MarkSeconds))
        {
            throw new InvalidOperationException($"{what} never wrote its mark line:\n{r.Output}");
        }
        return r;
    }

    private static void Report(string name, List<(ProcessRun Client, ProcessRun Baseline)> pairs, Func<ProcessRun, double> value, Func<double, string> format)
    {
        double c = Stats.Median(pairs.Select(p => value(p.Client)));
        double b = Stats.Median(pairs.Select(p => value(p.Baseline)));
        var ratio = Stats.Spread(pairs.Select(p => value(p.Client) / value(p.Baseline)));
        Console.WriteLine($"{name,-44} {format(c),10} {format(b),10} {ratio.Median.ToString("0.00", CultureInfo.InvariantCulture) + "x",7} (per pair {ratio.Min.ToString("0.00", CultureInfo.InvariantCulture)}-{ratio.Max.ToString("0.00", CultureInfo.InvariantCulture)}x)");
    }

    private static string? MainMark(string output)
        => output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.Contains("Main returned after", StringComparison.Ordinal));


    private static string Ms(double seconds) => (seconds * 1000).ToString("0", CultureInfo.InvariantCulture) + " ms";

    private static string Mb(double bytes) => (bytes / (1024 * 1024)).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    private static long DirectorySize(string dir)
        => Directory.Exists(dir) ? new DirectoryInfo(dir).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length) : 0;

    private static long FileSize(string file) => File.Exists(file) ? new FileInfo(file).Length : 0;

    private static string? DefaultApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln")))
            {
                string exe = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "FishClient.exe" : "FishClient");
                return exe;
            }
        }
        return null;
    }
}
