using System.Diagnostics;

namespace Update.Bench;

/// <summary>Wall time of one run of a macro bench's round.</summary>
public static class Rounds
{
    public static double TimeMs(Action run)
    {
        var clock = Stopwatch.StartNew();
        run();
        return clock.Elapsed.TotalMilliseconds;
    }
}
