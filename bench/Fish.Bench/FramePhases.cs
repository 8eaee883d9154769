using System.Diagnostics;
using Engine.Core;

namespace Fish.Bench;

/// <summary>
/// Splits the frames of a run into phases by time stamps: the presentation's frame start (swap, input), the
/// update (time, posted work, fixed steps, starts, every component's frame call, routines, invokes, tweens), the 2D
/// physics, late update and layout, showing the frame before (the swap: waiting for the renderer to finish it),
/// drawing, and the end of the frame (end-of-frame routines, destroys). Marks come
/// from frame steps added after the run's own steps at each point (make the physics world and the UI first).
/// </summary>
public sealed class FramePhases : IPresentation
{
    public static readonly string[] Names = ["frame start", "update", "physics", "late + layout", "showing the last frame", "drawing", "end of frame"];

    private readonly long[] _ticks = new long[Names.Length];
    private readonly long[] _bytes = new long[Names.Length];
    private long _mark;
    private long _markBytes;
    private IPresentation _inner;

    public FramePhases(Runtime runtime, IPresentation inner)
    {
        _inner = inner;
        runtime.AddFrameStep(FramePoint.AfterUpdate, "bench mark", () => Lap(1));
        runtime.AddFrameStep(FramePoint.BeforeLateUpdate, "bench mark", () => Lap(2));
        runtime.AddFrameStep(FramePoint.BeforeDraw, "bench mark", () => Lap(3));
    }

    public IPresentation Inner
    {
        get => _inner;
        set => _inner = value;
    }

    public int Frames { get; private set; }

    /// <summary>Milliseconds per frame in each phase since the last <see cref="Reset"/>.</summary>
    public double Ms(int phase) => Frames == 0 ? 0 : Stopwatch.GetElapsedTime(0, _ticks[phase]).TotalMilliseconds / Frames;

    /// <summary>Managed bytes allocated on this thread in each phase since the last <see cref="Reset"/>.</summary>
    public long Bytes(int phase) => _bytes[phase];

    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        Frames = 0;
    }

    /// <summary>Runs one frame with its phases timed.</summary>
    public void Step(Runtime runtime)
    {
        _mark = Stopwatch.GetTimestamp();
        _markBytes = GC.GetAllocatedBytesForCurrentThread();
        runtime.Step();
        Lap(6);
        Frames++;
    }

    // the time since the last mark goes to phase i
    private void Lap(int i)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _ticks[i] += now - _mark;
        _bytes[i] += bytes - _markBytes;
        _mark = now;
        _markBytes = bytes;
    }

    public string Name => _inner.Name;

    public int ScreenWidth => _inner.ScreenWidth;

    public int ScreenHeight => _inner.ScreenHeight;

    public bool CloseRequested => _inner.CloseRequested;

    public bool PacesFrames => _inner.PacesFrames;

    public void Attach(Runtime runtime) => _inner.Attach(runtime);

    public void BeginFrame(Runtime runtime)
    {
        _inner.BeginFrame(runtime);
        Lap(0);
    }

    public void Present(Runtime runtime)
    {
        if (_inner is Engine.Raylib.RaylibPresentation window)
        {
            window.FinishFrame(); // what drawing does first: swap once the renderer is done with the last frame
        }
        Lap(4);
        _inner.Present(runtime);
        Lap(5);
    }

    public void Dispose()
    {
    }
}
