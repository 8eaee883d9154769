/*
 * Wraps another presentation and forwards each call to it, timing only BeginFrame and Present with
 * Stopwatch timestamps. The elapsed milliseconds add up across frames until Reset, so a mean per
 * frame needs a Reset before the measured run and a frame count kept by the caller.
 */
using System.Diagnostics;
using Engine.Core;

namespace Fish.Bench;

/// <summary>Passes a presentation through and adds up the time spent in its frame start (swap, input) and its drawing.</summary>
public sealed class TimedPresentation : IPresentation
{
    private readonly IPresentation _inner;

    public TimedPresentation(IPresentation inner) => _inner = inner;

    public double BeginMs { get; private set; }

    public double PresentMs { get; private set; }

    public void Reset() => BeginMs = PresentMs = 0;

    public string Name => _inner.Name;

    public int ScreenWidth => _inner.ScreenWidth;

    public int ScreenHeight => _inner.ScreenHeight;

    public bool CloseRequested => _inner.CloseRequested;

    public void Attach(Runtime runtime) => _inner.Attach(runtime);

    public void BeginFrame(Runtime runtime)
    {
        long t = Stopwatch.GetTimestamp();
        _inner.BeginFrame(runtime);
        // Reached only when the inner call returns, so a frame start that throws adds nothing.
        BeginMs += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    public void Present(Runtime runtime)
    {
        long t = Stopwatch.GetTimestamp();
        _inner.Present(runtime);
        PresentMs += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    public void Dispose() => _inner.Dispose();
}
