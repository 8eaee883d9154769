namespace Engine.Core;

/// <summary>Source of real time in seconds, from an arbitrary origin.</summary>
public interface IClock
{
    double Now { get; }

    /// <summary>Whether the frame loop should sleep to hold the target frame rate (false for test clocks).</summary>
    bool Paces { get; }
}
