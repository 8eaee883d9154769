namespace Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Client";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Resizable { get; init; } = true;

    /// <summary>Open the window hidden (tests and captures that need no visible window).</summary>
    public bool Hidden { get; init; }

    /// <summary>Open the audio device (a silent fallback is used when it does not open).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>A font file for text without a font of its own (default: a system font with CJK glyphs).</summary>
    public string? DefaultFontPath { get; init; }

    /// <summary>
    /// A player's start: until the game sets a target frame rate (and for at most <see cref="FastStartSeconds"/>
    /// of the run), frames are not paced and the window draws at most one of them per display refresh; the
    /// frames in between run whole (call-backs, routines, layout) but are not drawn, as a display could not show
    /// them. The start's frame-stepped work (the version list compared record by record, one frame each for the
    /// last ones) then takes the time its frames need, not one refresh per frame. Runs of a number of frames keep
    /// every frame paced and drawn.
    /// </summary>
    public bool FastStart { get; init; }

    /// <summary>How long a fast start may run unpaced before frames are paced anyway (a slow server, a download).</summary>
    public double FastStartSeconds { get; init; } = 2.0;

    /// <summary>Feed touch points as fingers (on the desktop raylib reports the mouse as a touch, so off there).</summary>
    public bool TouchInput { get; init; }
}
