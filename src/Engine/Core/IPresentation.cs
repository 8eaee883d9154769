namespace Engine.Core;

/// <summary>
/// The seam between the frame loop and a presentation backend (a window, or nothing). The runtime calls
/// <see cref="BeginFrame"/> first in every frame (input) and <see cref="Present"/> after the late-frame
/// call-backs (drawing).
/// </summary>
public interface IPresentation : IDisposable
{
    string Name { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    void BeginFrame(Runtime runtime);

    void Present(Runtime runtime);
}
