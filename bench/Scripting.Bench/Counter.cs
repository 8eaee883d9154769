namespace Scripting.Bench;

/// <summary>The bound object of the benchmarks.</summary>
public sealed class Counter
{
    public double Value { get; set; } = 1.5;

    public static double Add(double a, double b) => a + b;

    public double Mul(double x) => Value * x;
}
