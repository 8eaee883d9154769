using System.Globalization;

namespace Bench.Shared;

/// <summary>The kept samples of alternating rounds: candidate and baseline, one pair per round.</summary>
public sealed class PairedResult(IReadOnlyList<double> candidate, IReadOnlyList<double> baseline)
{
    public IReadOnlyList<double> Candidate { get; } = candidate;

    public IReadOnlyList<double> Baseline { get; } = baseline;

    /// <summary>Candidate over baseline, round by round.</summary>
    public IEnumerable<double> Ratios => Candidate.Zip(Baseline, (c, b) => c / b);

    /// <summary>Min, median and max of the per-round ratios.</summary>
    public Spread Ratio => Stats.Spread(Ratios);

    /// <summary>"candidate 1.234 ms, baseline 1.000 ms, ratio 1.23x (1.10-1.40x) over 9 rounds" (medians of each side).</summary>
    public string Describe(string unit = "ms", string format = "0.000")
        => string.Create(CultureInfo.InvariantCulture, $"{Stats.Median(Candidate).ToString(format, CultureInfo.InvariantCulture)} {unit} vs baseline {Stats.Median(Baseline).ToString(format, CultureInfo.InvariantCulture)} {unit}; per-round ratio {Ratio.Format("0.000", "x")} over {Candidate.Count} rounds");
}
