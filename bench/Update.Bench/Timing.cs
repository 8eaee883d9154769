/*
 * Calls the action untimed for the warm-ups, then times each further run with its own stopwatch
 * and returns the median, so that one slow run hardly shifts the result.
 */
using System.Diagnostics;
using Bench.Shared;

namespace Update.Bench;

/// <summary>Median wall time of repeated runs, after warm-up runs.</summary>
public static class Timing
{
    public static double MedianMs(Action run, int warmups, int runs)
    {
        for (int i = 0; i < warmups; i++)
        {
            run();
        }
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var clock = Stopwatch.StartNew();
            run();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return Stats.Median(times);
    }
}
