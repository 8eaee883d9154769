using System.Diagnostics;

using Bench.Shared;

namespace Scripting.Bench;

/// <summary>
/// The cases of <see cref="BindingBenchmarks"/> measured side by side in one process, for a shared machine:
/// each round times the fastest raw call, the KeraLua raw call and the bound call of a case back to back
/// (in a rotating order), so a change in the machine's load hits all three alike; the figures are the
/// medians over the rounds of each round's ratio to the fastest raw call. BenchmarkDotNet runs each
/// benchmark in a process of its own, one after the other, which a busy machine skews.
/// </summary>
public static class PairedBindingRun
{
    private const int LoopsPerSample = 200;

    public static void Run(int rounds)
    {
        var b = new BindingBenchmarks();
        b.Setup();
        try
        {
            var cases = new (string Name, Func<double> Fast, Func<double> Raw, Func<double> Bound)[]
            {
                ("static(number, number)", b.FastRawStatic, b.RawStatic, b.BoundStatic),
                ("obj:Method(number)", b.FastRawMethod, b.RawMethod, b.BoundMethod),
                ("obj.Property", b.FastRawProperty, b.RawProperty, b.BoundProperty),
            };
            // warm up past tiered compilation
            foreach (var c in cases)
            {
                for (int i = 0; i < 3000; i++)
                {
                    c.Fast();
                    c.Raw();
                    c.Bound();
                }
            }
            Console.WriteLine($"// {rounds} rounds of {LoopsPerSample} x {BindingBenchmarks.N} calls per sample; ratios are medians of the per-round ratios");
            Console.WriteLine($"| {"Case",-22} | {"fast raw",9} | {"KeraLua raw",11} | {"bound",9} | {"KeraLua/fast",12} | {"bound/fast",10} | {"bound/KeraLua",13} |");
            Console.WriteLine($"|{new string('-', 24)}|{new string('-', 11)}|{new string('-', 13)}|{new string('-', 11)}|{new string('-', 14)}|{new string('-', 12)}|{new string('-', 15)}|");
            foreach (var c in cases)
            {
                var fast = new List<double>();
                var raw = new List<double>();
                var bound = new List<double>();
                var rawRatio = new List<double>();
                var boundRatio = new List<double>();
                var boundToRaw = new List<double>();
                for (int r = 0; r < rounds; r++)
                {
                    double f = 0, w = 0, d = 0;
                    // rotate the order so no case always runs first
                    for (int k = 0; k < 3; k++)
                    {
                        switch ((r + k) % 3)
                        {
                            case 0: f = Time(c.Fast); break;
                            case 1: w = Time(c.Raw); break;
                            default: d = Time(c.Bound); break;
                        }
                    }
                    fast.Add(f);
                    raw.Add(w);
                    bound.Add(d);
                    rawRatio.Add(w / f);
                    boundRatio.Add(d / f);
                    boundToRaw.Add(d / w);
                }
                Console.WriteLine($"| {c.Name,-22} | {Stats.Median(fast),6:F1} ns | {Stats.Median(raw),8:F1} ns | {Stats.Median(bound),6:F1} ns | {Stats.Median(rawRatio),11:F2}x | {Stats.Median(boundRatio),9:F2}x | {Stats.Median(boundToRaw),12:F2}x |");
            }
        }
        finally
        {
            b.Cleanup();
        }
    }

    // nanoseconds per call from a script
    private static double Time(Func<double> loop)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < LoopsPerSample; i++)
        {
            loop();
        }
        return Stopwatch.GetElapsedTime(start).TotalNanoseconds / (LoopsPerSample * (double)BindingBenchmarks.N);
    }

}
