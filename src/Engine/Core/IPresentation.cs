namespace Engine.Core;

/// <summary>
/// The seam between the frame loop and a presentation backend (a window, or nothing). The runtime calls
/// <see cref="Attach"/> when it is built (or given this presentation), <see cref="BeginFrame"/> first in
/// every frame (input) and <see cref="Present"/> after the late-frame call-backs and the UI layout (drawing only).
/// </summary>
public interface IPresentation : IDisposable
{
    string Name { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>
    /// Whether <see cref="Runtime.Run"/> paces frames to the target frame rate. A window that is still being
    /// opened shows nothing to pace against: the frames before it is open (the start's) run as fast as they go.
    /// </summary>
    bool PacesFrames => true;

    /// <summary>Hands the backend's devices (graphics, glyphs, audio) to <paramref name="runtime"/>.</summary>
    void Attach(Runtime runtime)
    {
    }

    void BeginFrame(Runtime runtime);

    void Present(Runtime runtime);

    /// <summary>
    /// Shows the frame <see cref="Present"/> drew, if it is not shown yet. A window may keep a drawn frame back
    /// until the next one is drawn, so that a renderer still busy with it works while the next frame is
    /// simulated; <see cref="Runtime.Run"/> calls this before it waits to pace, when that wait would hide the
    /// renderer's work anyway and keeping the frame back would only show it later.
    /// </summary>
    void FinishFrame()
    {
    }
}
