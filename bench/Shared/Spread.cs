using System.Globalization;

namespace Bench.Shared;

/// <summary>Minimum, median and maximum of a set of samples, printed median first.</summary>
public readonly record struct Spread(double Min, double Median, double Max)
{
    /// <summary>"1.23 (1.10-1.40)" with the given number format.</summary>
    public string Format(string format = "0.00", string unit = "")
        => string.Create(CultureInfo.InvariantCulture, $"{Median.ToString(format, CultureInfo.InvariantCulture)}{unit} ({Min.ToString(format, CultureInfo.InvariantCulture)}-{Max.ToString(format, CultureInfo.InvariantCulture)}{unit})");

    public override string ToString() => Format();
}
