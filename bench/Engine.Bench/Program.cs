/*
 * Runs the suite named by the first argument, or frameloop without one, and returns its exit code;
 * an unknown name gives 2. Only frameloop receives the config, so --quick changes nothing for the
 * others.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Engine.Bench;

// dotnet run -c Release --project bench/Engine.Bench -- frameloop [--quick]
//                                                     tweens [N] [--handles]
//                                                     pools [N]
string suite = args.Length > 0 ? args[0] : "frameloop";
bool quick = args.Contains("--quick");
var config = DefaultConfig.Instance.WithOptions(ConfigOptions.JoinSummary);
if (quick)
{
    config = config.AddJob(Job.ShortRun);
}
switch (suite)
{
    case "frameloop":
        var summary = BenchmarkRunner.Run<FrameLoopBench>(config);
        return summary.HasCriticalValidationErrors ? 1 : 0;
    case "tweens":
        // The count must come second and be positive: "tweens --handles 500" fails to parse and
        // runs 10,000.
        return TweenBench.Run(args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 10_000, args.Contains("--handles"));
    case "pools":
        return PoolBench.Run(args.Length > 1 && int.TryParse(args[1], out var fish) && fish > 0 ? fish : 1_000);
    default:
        Console.Error.WriteLine($"unknown suite {suite}; suites: frameloop, tweens, pools");
        return 2;
}
