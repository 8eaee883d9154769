namespace Engine.Core;

/// <summary>
/// A clock that moves only when told. With <see cref="FrameStep"/> set, every frame advances it by that
/// many seconds, so frame times are exact and every timing case is reproducible.
/// </summary>
public sealed class TestClock : IClock
{
    private double _now;

    public TestClock(double frameStep = 1.0 / 60.0) => FrameStep = frameStep;

    public double Now => _now;

    public bool Paces => false;

    /// <summary>Seconds added before each frame; 0 leaves the clock to <see cref="Advance"/>.</summary>
    public double FrameStep { get; set; }

    /// <summary>Moves the clock by <see cref="FrameStep"/> when that is set.</summary>
    public void BeginFrame()
    {
        if (FrameStep > 0)
        {
            Advance(FrameStep);
        }
    }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        _now += seconds;
    }
}
