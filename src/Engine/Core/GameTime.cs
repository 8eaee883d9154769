namespace Engine.Core;

/// <summary>Time as the frame loop sees it. Values hold for the whole frame.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Game time in seconds since the first frame (scaled).</summary>
    public double Time { get; internal set; }

    /// <summary>Game seconds of this frame (scaled and clamped to <see cref="MaximumDeltaTime"/>).</summary>
    public float DeltaTime { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Real seconds since the runtime started, read at the start of the frame.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Game seconds of one fixed step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time of the last fixed step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Longest frame delta; a longer pause counts as this much game time.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scale of game time against real time; 0 pauses game time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    /// <summary>Whether the fixed-step phase is running (delta reads the fixed delta then).</summary>
    public bool InFixedStep { get; internal set; }
}
