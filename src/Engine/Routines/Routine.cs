using System.Collections;
using Engine.Scene;

namespace Engine.Routines;

/// <summary>
/// A frame-stepped routine: an iterator stepped by the runtime. What it yields decides when it goes on:
/// null (the next frame), <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="WaitEndOfFrame"/>,
/// <see cref="WaitFixedStep"/>, another <see cref="Routine"/>, a nested iterator (run as a child routine at
/// once), or an <see cref="IPendingOperation"/> (an asynchronous operation or a custom condition).
/// Yielding a routine handle is itself a wait, so routines can wait for each other.
/// </summary>
public sealed class Routine : IPendingOperation
{
    internal readonly IEnumerator _body;
    internal WaitKind _wait;
    internal long _resumeFrame;
    internal double _resumeAt;
    internal Routine? _waitingOn;
    internal IPendingOperation? _pending;
    internal List<Routine>? _waiters;
    internal Routine? _child;
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator body)
    {
        _scheduler = scheduler;
        Owner = owner;
        _body = body;
    }

    /// <summary>The component the routine runs on.</summary>
    public Component Owner { get; }

    /// <summary>Finished, stopped or failed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stopped before it finished (by a stop call, or because its component went away).</summary>
    public bool WasStopped { get; private set; }

    /// <summary>The exception that ended the routine, if one did.</summary>
    public Exception? Error { get; internal set; }

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }
        WasStopped = true;
        _child?.Stop();
        Complete();
    }

    internal void Complete()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        _wait = WaitKind.None;
        Owner._routines?.Remove(this);
        if (_body is IDisposable d)
        {
            try
            {
                d.Dispose();
            }
            catch (Exception ex)
            {
                Logging.Log.Exception(ex, $"routine on {Owner}");
            }
        }
        var waiters = _waiters;
        _waiters = null;
        if (waiters is null)
        {
            return;
        }
        foreach (var w in waiters)
        {
            if (!w.IsDone && w._wait == WaitKind.Routine && w._waitingOn == this)
            {
                _scheduler.Advance(w);
            }
        }
    }
}
