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

    /// <summary>Feed touch points as fingers (on the desktop raylib reports the mouse as a touch, so off there).</summary>
    public bool TouchInput { get; init; }
}
