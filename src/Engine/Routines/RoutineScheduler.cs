/*
 * Drives iterators as routines: Start runs a body up to its first yield, Advance makes one move,
 * and Wait turns the yielded value into a wait kind with a resume frame or time. Step runs once
 * per phase call and advances the routines whose wait is met. A routine waiting for another is not
 * polled; the other's Complete advances it. Finished routines leave their owner's list at once,
 * but leave the active list only at the end of a Step.
 */
using System.Collections;
using Engine.Core;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Routines;

/// <summary>Steps the routines of one runtime in the phases of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _active = new();
    /// <summary>
    /// Advance calls now on the stack; nested iterators and waiters woken by Complete recurse
    /// through it.
    /// </summary>
    private int _depth;

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>Number of routines not yet done.</summary>
    public int Count => _active.Count(r => !r.IsDone);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(this, owner, body);
        (owner._routines ??= new List<Routine>()).Add(routine);
        _active.Add(routine);
        // Runs before returning, so the caller may get a routine that is already done.
        Advance(routine);
        return routine;
    }

    /// <summary>Resumes routines waiting for the frame, a delay, another routine or an operation.</summary>
    internal void StepFrame() => Step(WaitKind.Frame);

    internal void StepEndOfFrame() => Step(WaitKind.EndOfFrame);

    internal void StepFixed() => Step(WaitKind.FixedStep);

    internal void StopAllOf(Component owner)
    {
        if (owner._routines is null)
        {
            return;
        }
        // Iterates a copy because Stop removes the routine from this list through Complete.
        foreach (var r in owner._routines.ToArray())
        {
            r.Stop();
        }
    }

    private void Step(WaitKind phase)
    {
        var time = _runtime.Time;
        // Routines started during the pass sit past this count; they have already run to their
        // first yield.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.IsDone)
            {
                continue;
            }
            bool ready = phase switch
            {
                WaitKind.Frame => r._wait switch
                {
                    WaitKind.Frame => r._resumeFrame <= time.FrameCount,
                    WaitKind.GameTime => time.Time + InvokeScheduler.TimeEpsilon >= r._resumeAt,
                    WaitKind.RealTime => time.RealtimeSinceStartup + InvokeScheduler.TimeEpsilon >= r._resumeAt,
                    WaitKind.Pending => IsPendingDone(r),
                    _ => false,
                },
                _ => r._wait == phase && r._resumeFrame <= time.FrameCount,
            };
            if (ready)
            {
                Advance(r);
            }
        }
        _active.RemoveAll(r => r.IsDone);
    }

    private static bool IsPendingDone(Routine r)
    {
        if (r._resumeFrame > r.Owner.SceneObject.Runtime!.Time.FrameCount)
        {
            return false;
        }
        try
        {
            return r._pending!.IsDone;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"routine condition on {r.Owner}");
            r.Error = ex;
            // A condition that throws counts as met, so the body resumes instead of the condition
            // throwing again every frame.
            return true;
        }
    }

    internal void Advance(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }
        // The 257th nested call ends its routine with an error; the count is undone by hand
        // because the finally below is not reached.
        if (++_depth > 256)
        {
            _depth--;
            r.Error = new InvalidOperationException("routines nested too deeply");
            Log.Error($"routine on {r.Owner}: routines nested too deeply");
            r.Complete();
            return;
        }
        try
        {
            bool more;
            try
            {
                more = r._body.MoveNext();
            }
            catch (Exception ex)
            {
                r.Error = ex;
                Log.Exception(ex, $"routine on {r.Owner}");
                r.Complete();
                return;
            }
            if (r.IsDone)
            {
                return; // stopped from inside its own step
            }
            if (!more)
            {
                r.Complete();
                return;
            }
            Wait(r, r._body.Current);
        }
        finally
        {
            _depth--;
        }
    }

    private void Wait(Routine r, object? yielded)
    {
        var time = _runtime.Time;
        r._waitingOn = null;
        r._pending = null;
        r._child = null;
        // Earliest frame to resume: a plain yield in frame 10 waits for frame 11, even if the
        // frame phase of 10 is still to come.
        r._resumeFrame = time.FrameCount + 1;
        switch (yielded)
        {
            case null:
                r._wait = WaitKind.Frame;
                break;
            case WaitSeconds s:
                r._wait = WaitKind.GameTime;
                r._resumeAt = time.Time + s.Seconds;
                break;
            case WaitRealSeconds s:
                r._wait = WaitKind.RealTime;
                r._resumeAt = time.RealtimeSinceStartup + s.Seconds;
                break;
            case WaitEndOfFrame:
                r._wait = WaitKind.EndOfFrame;
                // Yielded in frame 10, this is due in frame 10, or in 11 when InEndOfFrame is
                // already set.
                r._resumeFrame = _runtime.InEndOfFrame ? time.FrameCount + 1 : time.FrameCount;
                break;
            case WaitFixedStep:
                r._wait = WaitKind.FixedStep;
                // Due in the current frame already, so a later fixed step of the same frame can
                // resume it.
                r._resumeFrame = time.FrameCount;
                break;
            // Has to precede the IPendingOperation case, which Routine also matches; here Complete
            // wakes the waiter without polling.
            case Routine other:
                WaitFor(r, other);
                break;
            case IEnumerator nested:
                var child = new Routine(this, r.Owner, nested);
                (r.Owner._routines ??= new List<Routine>()).Add(child);
                _active.Add(child);
                // Lets Stop on the parent stop the child too.
                r._child = child;
                // Registered before the child first runs, so a child that finishes without
                // yielding resumes the parent at once through Complete, not a frame later.
                WaitFor(r, child);
                if (!child.IsDone)
                {
                    Advance(child);
                }
                break;
            case IPendingOperation op:
                r._wait = WaitKind.Pending;
                r._pending = op;
                break;
            default:
                r._wait = WaitKind.Frame;
                break;
        }
    }

    private static void WaitFor(Routine r, Routine other)
    {
        if (other == r)
        {
            Log.Error($"routine on {r.Owner} waits for itself; it goes on next frame");
            r._wait = WaitKind.Frame;
            return;
        }
        // A finished routine has already woken its waiters, so registering now would leave this
        // one waiting forever.
        if (other.IsDone)
        {
            r._wait = WaitKind.Frame;
            return;
        }
        r._wait = WaitKind.Routine;
        r._waitingOn = other;
        (other._waiters ??= new List<Routine>()).Add(r);
    }
}
