using System.Diagnostics;
using System.Globalization;

namespace Update.Bench;

/// <summary>Round timing and the summaries the macro benches print: min/median/max and the machine's load.</summary>
public static class Stats
{
    public static double TimeMs(Action run)
    {
        var clock = Stopwatch.StartNew();
        run();
        return clock.Elapsed.TotalMilliseconds;
    }

    public static double Median(IReadOnlyList<double> xs) => Quantile(xs.Order().ToList(), 0.5);

    /// <summary>The value at fraction <paramref name="q"/> of a sorted list (nearest rank).</summary>
    public static double Quantile(IReadOnlyList<double> sorted, double q) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];

    /// <summary>"min a / median b / max c unit".</summary>
    public static string Describe(IReadOnlyList<double> xs, string unit)
    {
        var s = xs.Order().ToList();
        string f = unit == "x" ? "F2" : unit == "" ? "F0" : "F0";
        return string.Create(CultureInfo.InvariantCulture, $"min {s[0].ToString(f, CultureInfo.InvariantCulture)} / median {Median(s).ToString(f, CultureInfo.InvariantCulture)} / max {s[^1].ToString(f, CultureInfo.InvariantCulture)}{(unit.Length > 0 ? " " + unit : "")}");
    }

    /// <summary>The load averages and the number of cores.</summary>
    public static string Load()
    {
        string avg = File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";
        return $"load {avg} on {Environment.ProcessorCount} cores";
    }
}
