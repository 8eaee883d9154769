using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Engine.Bench;

// dotnet run -c Release --project bench/Engine.Bench -- frameloop [--quick]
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
    default:
        Console.Error.WriteLine($"unknown suite {suite}; suites: frameloop");
        return 2;
}
