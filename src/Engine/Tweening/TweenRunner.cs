using Engine.Core;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>
/// The tweens of one runtime. The frame loop steps it once per frame, after the routines and invokes and
/// before the late-frame call-backs, on the frame's game time (or real time for unscaled tweens). A tween
/// made during a frame first moves in the next one. With no tweens the frame skips the runner entirely;
/// in steady state a frame allocates nothing here.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<TweenHandle> _active = new();
    private readonly List<TweenHandle> _added = new();
    private int _destroyedThisFrame;
    private bool _stepping;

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

    /// <summary>Top-level tweens alive (sequence members count with their sequence).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _active)
            {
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

    internal bool HasWork => _active.Count > 0 || _added.Count > 0;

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
                    _active.Add(t);
                }
            }
            _added.Clear();
        }
        _stepping = true;
        int count = _active.Count;
        bool gone = false;
        try
        {
            var active = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_active);
            for (int i = 0; i < count; i++)
            {
                var t = active[i];
                if (t.IsPlaying && !t._killed && t._parent is null && t.TryAdvanceInRound(t.UnscaledTime ? unscaled : scaled))
                {
                    continue; // the common frame: inside the round shown last, only the value changes
                }
                if (t._killed || t._parent is not null)
                {
                    gone = true;
                    continue;
                }
                if (!t.IsPlaying)
                {
                    // paused or kept after completing: it only waits, unless its target has gone
                    if (t.TargetDestroyed)
                    {
                        _destroyedThisFrame++;
                        t.KillNow(false);
                        gone = true;
                    }
                    continue;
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
                gone |= t._killed;
            }
        }
        finally
        {
            _stepping = false;
        }
        if (gone)
        {
            int w = 0;
            for (int i = 0; i < _active.Count; i++)
            {
                var t = _active[i];
                if (!t._killed && t._parent is null)
                {
                    _active[w++] = t;
                }
            }
            _active.RemoveRange(w, _active.Count - w);
        }
        if (_destroyedThisFrame > 0)
        {
            Log.Warning(_destroyedThisFrame == 1
                ? "tween: a tween ended because its target was destroyed"
                : $"tween: {_destroyedThisFrame} tweens ended because their targets were destroyed");
            _destroyedThisFrame = 0;
        }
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
        return Any(_active, target, playingOnly) || Any(_added, target, playingOnly);
    }

    private static bool Any(List<TweenHandle> list, object target, bool playingOnly)
    {
        foreach (var t in list)
        {
            if (!t._killed && t._parent is null && Matches(t, target) && (!playingOnly || t.IsPlaying))
            {
                return true;
            }
        }
        return false;
    }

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
        foreach (var t in _active)
        {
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
