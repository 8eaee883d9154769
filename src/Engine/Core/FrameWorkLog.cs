namespace Engine.Core;

/// <summary>
/// The work time of the latest frames a paced run stepped (the frame's own time, without the wait that paces
/// it), kept in a fixed ring so recording allocates nothing. Read it after a run for the frame time a player
/// actually gets: median, a high percentile and the worst frame.
/// </summary>
public sealed class FrameWorkLog
{
    private readonly double[] _seconds;
    private long _recorded;

    public FrameWorkLog(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _seconds = new double[capacity];
    }

    /// <summary>How many frames the log holds (at most its capacity).</summary>
    public int Count => (int)Math.Min(_recorded, _seconds.Length);

    public void Record(double seconds)
    {
        _seconds[_recorded % _seconds.Length] = seconds;
        _recorded++;
    }

    /// <summary>The frame time in seconds below which <paramref name="percent"/> of the held frames lie (nearest rank); 0 with no frames.</summary>
    public double Percentile(double percent)
    {
        int n = Count;
        if (n == 0)
        {
            return 0;
        }
        var sorted = new double[n];
        Array.Copy(_seconds, sorted, n);
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * n);
        return sorted[Math.Clamp(rank - 1, 0, n - 1)];
    }
}
