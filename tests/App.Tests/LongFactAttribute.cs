namespace App.Tests;

/// <summary>
/// A long test (kill loops, many processes) that runs only when the environment variable
/// FISH_LONG_TESTS is "1"; skipped otherwise so the ordinary test run stays quick.
/// </summary>
public sealed class LongFactAttribute : FactAttribute
{
    public const string Switch = "FISH_LONG_TESTS";

    public LongFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Switch) != "1")
        {
            Skip = $"a long test: set {Switch}=1 to run it";
        }
    }
}
