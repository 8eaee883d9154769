using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>
/// The tweens of one runtime. The frame loop steps it once per frame, after the routines and invokes and
/// before the late-frame call-backs, on the frame's game time (or real time for unscaled tweens). A tween
/// made during a frame first moves in the next one. With no tweens the frame skips the runner entirely;
/// in steady state a frame allocates nothing here.
/// <para>Tweens step in the order they were made. Each has a slot of the play list; the common frame of a
/// plain transform tween (inside one round, nothing to call back) runs from the slot's lane record alone,
/// without reaching the handle, and every other frame through the handle. Both give the same values.</para>
/// </summary>
public sealed class TweenRunner
{
    private readonly List<TweenHandle> _added = new();
    // the play list: slot i holds a handle, its lane record (with a target while the lane runs it) and the
    // offset of an incremental round; slots keep the order tweens joined in
    private TweenHandle?[] _handles = new TweenHandle?[16];
    private TweenLane[] _lanes = new TweenLane[16];
    private Vector3[] _offsets = new Vector3[16];
    private int _count;
    private int _inLane; // slots whose record has a target
    private int _destroyedThisFrame;
    private bool _stepping;
    private bool _usesLane = true;

    internal TweenRunner(Runtime runtime)
    {
        Runtime = runtime;
        runtime.AddFrameStep(FramePoint.AfterUpdate, "tweens", StepIfBusy);
    }

    /// <summary>The runner of <paramref name="runtime"/>, made on first use.</summary>
    public static TweenRunner For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Local(static r => new TweenRunner(r));
    }

    /// <summary>The runner of the current runtime.</summary>
    public static TweenRunner Current => For(Runtime.Current ?? throw new InvalidOperationException("tweens need a running runtime"));

    public Runtime Runtime { get; }

    /// <summary>Scale of every tween's clock, on top of the game's time scale.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// Whether the common frames of plain transform tweens run from the runner's flat lane (the default).
    /// Off, every frame goes through the tween's handle: the same values, more slowly; for comparison.
    /// </summary>
    public bool UsesLane
    {
        get => _usesLane;
        set
        {
            _usesLane = value;
            if (!value)
            {
                for (int i = 0; i < _count; i++)
                {
                    _handles[i]!.LeaveLane();
                }
            }
        }
    }

    /// <summary>Tweens whose frames the lane runs now.</summary>
    public int LaneCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                n += _lanes[i].Target is null ? 0 : 1;
            }
            return n;
        }
    }

    /// <summary>Top-level tweens alive (sequence members count with their sequence).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                var t = _handles[i]!;
                n += t._killed || t._parent is not null ? 0 : 1;
            }
            foreach (var t in _added)
            {
                n += t._killed || t._parent is not null ? 0 : 1;
            }
            return n;
        }
    }

    private void StepIfBusy()
    {
        if (HasWork)
        {
            Step();
        }
    }

    internal bool HasWork => _count > 0 || _added.Count > 0;

    internal void Add(TweenHandle tween)
    {
        _added.Add(tween);
    }

    /// <summary>Takes a tween out of the play list (it joined a sequence).</summary>
    internal void Detach(TweenHandle tween)
    {
        if (!_stepping)
        {
            _added.Remove(tween);
        }
        // otherwise the next compaction drops it: parented tweens are not stepped
    }

    internal void NoteDestroyedTarget() => _destroyedThisFrame++;

    /// <summary>The clock of the tween in lane slot <paramref name="slot"/>.</summary>
    internal double LaneElapsed(int slot) => _lanes[slot].Elapsed;

    /// <summary>Ends the lane's run of slot <paramref name="slot"/>; returns the clock for the handle.</summary>
    internal double ReleaseLane(int slot)
    {
        ref var lane = ref _lanes[slot];
        lane.Target = null;
        _inLane--;
        return lane.Elapsed;
    }

    private void Join(TweenHandle t)
    {
        if (_count == _handles.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _handles, size);
            Array.Resize(ref _lanes, size);
            Array.Resize(ref _offsets, size);
        }
        _handles[_count] = t;
        _lanes[_count] = default;
        t._slot = _count++;
    }

    /// <summary>One frame: new tweens join, every playing tween advances, finished ones leave.</summary>
    internal void Step()
    {
        var time = Runtime.Time;
        float scaled = time.DeltaTime * TimeScale;
        float unscaled = time.UnscaledDeltaTime * TimeScale;
        if (_added.Count > 0)
        {
            foreach (var t in _added)
            {
                if (!t._killed && t._parent is null)
                {
                    Join(t);
                }
            }
            _added.Clear();
        }
        _stepping = true;
        int firstGone;
        try
        {
            firstGone = StepSlots(scaled, unscaled);
        }
        finally
        {
            _stepping = false;
        }
        if (firstGone >= 0)
        {
            Compact(firstGone);
        }
        if (_destroyedThisFrame > 0)
        {
            Log.Warning(_destroyedThisFrame == 1
                ? "tween: a tween ended because its target was destroyed"
                : $"tween: {_destroyedThisFrame} tweens ended because their targets were destroyed");
            _destroyedThisFrame = 0;
        }
    }

    /// <summary>Every slot's frame, in order; returns the first slot whose tween has gone (-1: none).</summary>
    // not inlined into Step: inside its try block the loop's values would live on the stack
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int StepSlots(float scaled, float unscaled)
    {
        // slots do not move during the loop: tweens made meanwhile wait in _added, dead ones stay until after it
        int count = _count;
        int firstGone = -1;
        bool lanes = _usesLane;
        var handles = _handles;
        var lane = _lanes;
        var offsets = _offsets;
        for (int i = 0; i < count; i++)
        {
            if (_inLane > 0 && lane[i].Target is not null)
            {
                i = RunLane(lane, handles, offsets, i, count, scaled, unscaled);
                if (i >= count)
                {
                    break;
                }
            }
            // a general slot, or a lane slot whose round ends (or whose target has gone) this frame
            var t = handles[i]!;
            t.LeaveLane();
            // inside the round shown last only the value changes; otherwise the whole frame
            bool common = t.IsPlaying && !t._killed && t._parent is null && t.TryAdvanceInRound(t.UnscaledTime ? unscaled : scaled);
            if (!common && StepHandle(t, scaled, unscaled))
            {
                if (firstGone < 0)
                {
                    firstGone = i;
                }
            }
            else if (lanes && t._hasLaneForm && t.TryEnterLane(ref lane[i], ref offsets[i]))
            {
                _inLane++;
            }
        }
        return firstGone;
    }

    /// <summary>
    /// The common frames of the lane slots from <paramref name="i"/> on, as the handles would run them, up to the
    /// first slot the lane cannot run this frame; returns that slot (or <paramref name="count"/>).
    /// </summary>
    // not inlined: the short form's loop gets the registers to itself
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunLane(TweenLane[] lanes, TweenHandle?[] handles, Vector3[] offsets, int i, int count, float scaled, float unscaled)
    {
        // count <= lanes.Length == offsets.Length: the records are read without bounds checks
        ref var first = ref MemoryMarshal.GetArrayDataReference(lanes);
        // the short form needs a clock that does not run backwards: its tween's clock starts inside the round
        int shortForm = scaled >= 0f ? 0 : -1;
        double step = scaled;
        for (; i < count; i++)
        {
            ref var s = ref Unsafe.Add(ref first, i);
            var target = s.Target;
            if (target is null)
            {
                break;
            }
            int flags = s.Flags;
            if (flags == shortForm)
            {
                // game time, time scale 1, forwards, no offset, world position: elapsed + step * 1 is elapsed + step
                double elapsed = s.Elapsed + step;
                if (!(elapsed < s.From + s.Length) || target._destroyed)
                {
                    break;
                }
                s.Elapsed = elapsed;
                float eased = Easing.Evaluate((EaseKind)s.Ease, (float)((elapsed - s.From) * s.Scale));
                var v = s.Start + s.Delta * eased;
                // what the world-position setter does, with the parent's case out of line
                if (target.Parent is null)
                {
                    target.LocalPosition = v;
                }
                else
                {
                    SetPosition(target, v);
                }
            }
            else if (!RunFull(ref s, handles[i]!, offsets, i, scaled, unscaled))
            {
                break;
            }
        }
        return i;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SetPosition(Transform target, Vector3 v) => target.Position = v;

    // kept out of the short form's loop, so that loop keeps its values in registers
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool RunFull(ref TweenLane s, TweenHandle handle, Vector3[] offsets, int i, float scaled, float unscaled)
    {
        int flags = s.Flags;
        double elapsed = s.Elapsed + (double)((flags & TweenLane.Unscaled) != 0 ? unscaled : scaled) * handle.TimeScale;
        if (!(elapsed >= s.From && elapsed < s.From + s.Length) || s.Target!._destroyed)
        {
            return false;
        }
        s.Elapsed = elapsed;
        float frac = (float)((elapsed - s.From) * s.Scale);
        if ((flags & TweenLane.Reversed) != 0)
        {
            frac = 1f - frac;
        }
        float eased = Easing.Evaluate((EaseKind)s.Ease, frac);
        var v = s.Start + s.Delta * eased;
        if ((flags & TweenLane.Offset) != 0)
        {
            v += offsets[i];
        }
        Vector3Tween.Write(s.Target, s.Channel, v);
        return true;
    }

    /// <summary>A frame of a tween through its handle, past its round or not playing; true when it has gone from the play list.</summary>
    private bool StepHandle(TweenHandle t, float scaled, float unscaled)
    {
        if (t._killed || t._parent is not null)
        {
            return true;
        }
        if (!t.IsPlaying)
        {
            // paused or kept after completing: it only waits, unless its target has gone
            if (t.TargetDestroyed)
            {
                _destroyedThisFrame++;
                t.KillNow(false);
                return true;
            }
            return false;
        }
        try
        {
            t.Advance(t.UnscaledTime ? unscaled : scaled);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "tween");
            t.KillNow(false);
        }
        return t._killed;
    }

    /// <summary>Drops the dead tweens from slot <paramref name="from"/> on, keeping the order of the rest.</summary>
    private void Compact(int from)
    {
        int w = from;
        for (int i = from; i < _count; i++)
        {
            var t = _handles[i]!;
            if (!t._killed && t._parent is null)
            {
                if (w != i)
                {
                    _handles[w] = t;
                    _lanes[w] = _lanes[i];
                    _offsets[w] = _offsets[i];
                    t._slot = w;
                }
                w++;
            }
            else
            {
                t.LeaveLane();
                t._slot = -1;
            }
        }
        Array.Clear(_handles, w, _count - w);
        Array.Clear(_lanes, w, _count - w);
        _count = w;
    }

    /// <summary>Kills the tweens of <paramref name="target"/> (a scene object also covers tweens of its components); returns how many.</summary>
    public int Kill(object target, bool complete = false) => ForEach(t => Matches(t, target), t => t.Kill(complete));

    /// <summary>Kills the tweens of <paramref name="target"/> that carry the id <paramref name="id"/>.</summary>
    public int Kill(object target, object id, bool complete = false) => ForEach(t => Equals(t.Id, id) && Matches(t, target), t => t.Kill(complete));

    public int KillById(object id, bool complete = false) => ForEach(t => Equals(t.Id, id), t => t.Kill(complete));

    public int KillAll(bool complete = false) => ForEach(static _ => true, t => t.Kill(complete));

    public int Pause(object target) => ForEach(t => Matches(t, target), static t => t.Pause());

    public int PauseById(object id) => ForEach(t => Equals(t.Id, id), static t => t.Pause());

    public int Play(object target) => ForEach(t => Matches(t, target), static t => t.Play());

    public int PlayById(object id) => ForEach(t => Equals(t.Id, id), static t => t.Play());

    public int PauseAll() => ForEach(static _ => true, static t => t.Pause());

    public int PlayAll() => ForEach(static _ => true, static t => t.Play());

    public int Complete(object target) => ForEach(t => Matches(t, target), static t => t.Complete());

    /// <summary>Whether a live tween animates <paramref name="target"/> (playing only, when <paramref name="playingOnly"/>).</summary>
    public bool IsTweening(object target, bool playingOnly = false)
    {
        for (int i = 0; i < _count; i++)
        {
            if (Live(_handles[i]!, target, playingOnly))
            {
                return true;
            }
        }
        foreach (var t in _added)
        {
            if (Live(t, target, playingOnly))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Live(TweenHandle t, object target, bool playingOnly) =>
        !t._killed && t._parent is null && Matches(t, target) && (!playingOnly || t.IsPlaying);

    private static bool Matches(TweenHandle t, object target)
    {
        if (ReferenceEquals(t.Target, target))
        {
            return true;
        }
        return target is SceneObject o && t.Target is Component c && !c.IsDestroyed && c.SceneObject == o;
    }

    private int ForEach(Func<TweenHandle, bool> match, Action<TweenHandle> act)
    {
        ArgumentNullException.ThrowIfNull(match);
        var picked = new List<TweenHandle>();
        for (int i = 0; i < _count; i++)
        {
            var t = _handles[i]!;
            if (!t._killed && t._parent is null && match(t))
            {
                picked.Add(t);
            }
        }
        // a tween is in one of the two lists only (joining moves it from the new ones to the active ones)
        foreach (var t in _added)
        {
            if (!t._killed && t._parent is null && match(t))
            {
                picked.Add(t);
            }
        }
        foreach (var t in picked)
        {
            act(t);
        }
        return picked.Count;
    }
}
