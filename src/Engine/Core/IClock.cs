namespace Engine.Core;

/// <summary>Source of real time in seconds, from an arbitrary origin.</summary>
public interface IClock
{
    double Now { get; }

    /// <summary>Whether the frame loop should sleep to hold the target frame rate (false for test clocks).</summary>
    bool Paces { get; }

    /// <summary>Called by the frame loop before it reads the time of a new frame (a test clock steps here).</summary>
    void BeginFrame()
    {
    }
}
