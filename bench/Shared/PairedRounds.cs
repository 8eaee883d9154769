namespace Bench.Shared;

/// <summary>
/// Times a candidate against its baseline in alternating rounds within one run: warm-up rounds first (not
/// kept), then rounds in which the two swap which goes first, so neither always runs right after the other
/// or always meets the same moment of a shared machine's load. The figure to report is the spread of the
/// per-round ratios, not the ratio of two medians.
/// </summary>
public static class PairedRounds
{
    /// <summary>Runs <paramref name="warmups"/> unkept rounds, then <paramref name="rounds"/> kept ones; each call returns one sample (for example ms per frame).</summary>
    public static PairedResult Run(int warmups, int rounds, Func<double> candidate, Func<double> baseline)
    {
        var pairs = Run<double>(warmups, rounds, candidate, baseline);
        return new PairedResult([.. pairs.Select(p => p.Candidate)], [.. pairs.Select(p => p.Baseline)]);
    }

    /// <summary>The same for samples of any kind (a process run with several figures).</summary>
    public static List<(T Candidate, T Baseline)> Run<T>(int warmups, int rounds, Func<T> candidate, Func<T> baseline)
    {
        for (int i = 0; i < warmups; i++)
        {
            candidate();
            baseline();
        }
        var list = new List<(T, T)>(rounds);
        for (int i = 0; i < rounds; i++)
        {
            if (i % 2 == 0)
            {
                var c = candidate();
                var b = baseline();
                list.Add((c, b));
            }
            else
            {
                var b = baseline();
                var c = candidate();
                list.Add((c, b));
            }
        }
        return list;
    }
}
