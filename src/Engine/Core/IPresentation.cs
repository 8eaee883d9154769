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
}
