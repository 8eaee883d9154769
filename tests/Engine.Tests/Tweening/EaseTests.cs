/*
 * Compares the easing functions with reference values read from a CSV file, one test case per
 * line, and checks the behaviour outside the range 0 to 1. A further test fails when an ease kind
 * has no reference line.
 */
using System.Globalization;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    // ease_values.csv is made by ease_values.py (beside it) from the textbook definitions in double precision
    public static TheoryData<string, float, double> Reference()
    {
        var data = new TheoryData<string, float, double>();
        var path = Path.Combine(AppContext.BaseDirectory, "Tweening", "ease_values.csv");
        // The first line holds the column names. Numbers are parsed with the invariant culture, so
        // a machine with a decimal comma reads the same values.
        foreach (var line in File.ReadLines(path).Skip(1))
        {
            var parts = line.Split(',');
            data.Add(parts[0], float.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Reference))]
    public void EaseMatchesTheReferenceValue(string ease, float t, double expected)
    {
        var kind = Enum.Parse<EaseKind>(ease);
        // The last argument is an absolute tolerance, which covers float results against double
        // references.
        Assert.Equal(expected, Easing.Evaluate(kind, t), 1e-5);
    }

    [Fact]
    public void EveryEaseIsCoveredByTheReferenceAndClampsOutsideZeroToOne()
    {
        var covered = Reference().Select(r => (string)r[0]).ToHashSet();
        foreach (var kind in Enum.GetValues<EaseKind>())
        {
            Assert.Contains(kind.ToString(), covered);
            Assert.Equal(0f, Easing.Evaluate(kind, -0.5f));
            Assert.Equal(1f, Easing.Evaluate(kind, 1.5f));
            // NaN counts as the start of the ease and must not pass through into the result.
            Assert.Equal(0f, Easing.Evaluate(kind, float.NaN));
        }
    }
}
