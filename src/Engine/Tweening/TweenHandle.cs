using Engine.Logging;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>
/// One running animation: a value tween, a path tween or a sequence of them. A tween waits for its
/// <see cref="Delay"/>, then runs <see cref="Loops"/> rounds of <see cref="Duration"/> seconds each (−1:
/// forever), shaped by its ease. Its state at any moment is a function of the time since it was played, so
/// a sequence can place it at any time and a test clock reproduces every frame.
/// <para>Call-backs, in order within one frame: start (once, when the delay has passed), update (after
/// every change of the value), step complete (after every finished round), complete (once, after the last
/// round), kill (once, when the tween goes, completed or not). A tween ends itself after completing unless
/// <see cref="AutoKill"/> is off; a tween whose target is destroyed ends quietly.</para>
/// </summary>
public abstract class TweenHandle
{
    internal TweenRunner? _runner;
    internal TweenSequence? _parent;
    internal bool _killed;
    // the runner's slot of a tween in its play list (-1 before it joins and after it leaves), and whether the
    // slot's lane record holds the clock: then _elapsed is stale until the tween leaves the lane
    internal int _slot = -1;
    internal bool _inLane;
    internal bool _hasLaneForm;
    private readonly Component? _guard;
    private double _elapsed;
    private bool _started;
    private bool _complete;
    private int _stepsFired;
    private float _delay;
    private int _loops = 1;
    private LoopMode _loopMode;
    private Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;
    // the round shown last: while the clock stays inside it, a frame needs no round arithmetic
    private double _roundFrom = double.MaxValue, _roundTo = double.MinValue;
    private double _roundScale;
    private int _round;
    private bool _roundReversed;
    private List<IDisposable>? _owned;
    private EaseKind _ease = EaseKind.OutQuad;
    private float _timeScale = 1f;
    private bool _unscaled;

    /// <summary>A tween of <paramref name="target"/>; a component target (or a scene object's transform) ends the tween when destroyed.</summary>
    protected TweenHandle(object? target)
    {
        Target = target;
        _guard = target switch
        {
            Component c => c,
            SceneObject o => o.Transform,
            _ => null,
        };
    }

    /// <summary>What the tween animates (for kill by target), or none.</summary>
    public object? Target { get; }

    /// <summary>A key of the caller's choosing for kill and pause by id.</summary>
    public object? Id { get; set; }

    /// <summary>Seconds of one round (for a speed-based tween: units per second until it starts).</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds before the first round begins; negative values count as 0.</summary>
    public float Delay
    {
        get => _delay;
        set
        {
            _delay = float.IsFinite(value) && value > 0f ? value : 0f;
            ForgetRound();
        }
    }

    /// <summary>Number of rounds; −1 (or any negative number) loops forever, 0 counts as 1.</summary>
    public int Loops
    {
        get => _loops;
        set
        {
            _loops = value < 0 ? -1 : Math.Max(1, value);
            ForgetRound();
        }
    }

    public LoopMode LoopMode
    {
        get => _loopMode;
        set
        {
            _loopMode = value;
            ForgetRound();
        }
    }

    private void ForgetRound()
    {
        LeaveLane();
        _roundFrom = double.MaxValue;
        _roundTo = double.MinValue;
    }

    public EaseKind Ease
    {
        get => _ease;
        set
        {
            LeaveLane();
            _ease = value;
        }
    }

    /// <summary>Speed of this tween's clock against the frame's time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            LeaveLane();
            _timeScale = value;
        }
    }

    /// <summary>Runs on real time: not slowed or stopped by the game's time scale.</summary>
    public bool UnscaledTime
    {
        get => _unscaled;
        set
        {
            LeaveLane();
            _unscaled = value;
        }
    }

    /// <summary>Ends (and releases) the tween once it completes; off keeps it for replays.</summary>
    public bool AutoKill { get; set; } = true;

    /// <summary><see cref="Duration"/> is a speed (units per second); the real duration is fixed when the tween starts.</summary>
    public bool SpeedBased { get; set; }

    public bool IsPlaying { get; private set; } = true;

    /// <summary>False once killed.</summary>
    public bool IsActive => !_killed;

    public bool IsComplete => _complete;

    /// <summary>Whether the delay has passed and the tween has begun.</summary>
    public bool HasStarted => _started;

    /// <summary>Rounds finished so far.</summary>
    public int CompletedLoops => _stepsFired;

    /// <summary>Seconds played, the delay included.</summary>
    public double Elapsed => _inLane ? _runner!.LaneElapsed(_slot) : _elapsed;

    /// <summary>The sequence this tween belongs to, or none.</summary>
    public TweenSequence? Parent => _parent;

    /// <summary>Delay plus all rounds (one round when looping forever).</summary>
    public double FullDuration => _delay + (double)Duration * (_loops < 0 ? 1 : _loops);

    public TweenHandle OnStart(Action? callback)
    {
        _onStart = callback;
        return this;
    }

    public TweenHandle OnUpdate(Action? callback)
    {
        LeaveLane();
        _onUpdate = callback;
        return this;
    }

    public TweenHandle OnStepComplete(Action? callback)
    {
        _onStepComplete = callback;
        return this;
    }

    public TweenHandle OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    public TweenHandle OnKill(Action? callback)
    {
        _onKill = callback;
        return this;
    }

    /// <summary>Hands the tween something to release when it is killed (a script function it calls).</summary>
    public void Own(IDisposable resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        if (_killed)
        {
            resource.Dispose();
            return;
        }
        (_owned ??= new List<IDisposable>(2)).Add(resource);
    }

    public void Pause()
    {
        LeaveLane();
        IsPlaying = false;
    }

    /// <summary>Resumes a paused tween; a completed one that was kept stays at its end.</summary>
    public void Play()
    {
        if (!_killed && !_complete)
        {
            IsPlaying = true;
        }
    }

    public void TogglePause()
    {
        if (IsPlaying)
        {
            Pause();
        }
        else
        {
            Play();
        }
    }

    /// <summary>Back to the start value and playing again (the delay too, unless <paramref name="includeDelay"/> is false).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed || _parent is not null)
        {
            return;
        }
        Render(includeDelay ? 0 : _delay);
        IsPlaying = true;
    }

    /// <summary>Jumps to the end (every round played out) and fires the completion; looping forever, it does nothing.</summary>
    public void Complete()
    {
        if (_killed || _complete || _loops < 0 || _parent is not null)
        {
            return;
        }
        Render(FullDuration);
    }

    /// <summary>Places the tween at <paramref name="seconds"/> after it was played, firing the call-backs on the way.</summary>
    public void Goto(double seconds, bool andPlay = false)
    {
        if (_killed || _parent is not null)
        {
            return;
        }
        Render(seconds);
        if (andPlay && !_complete)
        {
            IsPlaying = true;
        }
    }

    /// <summary>
    /// Ends the tween (after jumping to the end when <paramref name="complete"/>). A tween inside a sequence
    /// goes with its sequence only: killing it alone is refused with a warning.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed)
        {
            return;
        }
        if (_parent is not null)
        {
            Log.Warning("tween: a tween inside a sequence cannot be killed alone; kill the sequence");
            return;
        }
        if (complete)
        {
            Complete();
            if (_killed)
            {
                return;
            }
        }
        KillNow(true);
    }

    internal void KillNow(bool callBack)
    {
        if (_killed)
        {
            return;
        }
        LeaveLane();
        _killed = true;
        IsPlaying = false;
        OnKilled();
        if (callBack)
        {
            Fire(_onKill);
        }
        if (_owned is { } owned)
        {
            _owned = null;
            foreach (var r in owned)
            {
                try
                {
                    r.Dispose();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "tween: releasing a call-back");
                }
            }
        }
        _onStart = _onUpdate = _onStepComplete = _onComplete = _onKill = null;
    }

    /// <summary>Whether the target is gone (a destroyed component or scene object).</summary>
    internal bool TargetDestroyed => _guard is { IsDestroyed: true };

    /// <summary>
    /// The common frame of a playing top-level tween without an update call-back: its clock stays inside the
    /// round shown last, so only the value changes. False (nothing done) when the frame needs the full
    /// <see cref="Advance"/>.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool TryAdvanceInRound(float deltaTime)
    {
        double elapsed = _elapsed + (double)deltaTime * TimeScale;
        if (elapsed >= _roundFrom && elapsed < _roundTo && _onUpdate is null && _guard is not { IsDestroyed: true })
        {
            _elapsed = elapsed;
            float frac = (float)((elapsed - _roundFrom) * _roundScale);
            if (this is Vector3Tween v)
            {
                v.ApplyInRound(_roundReversed ? 1f - frac : frac, _round);
            }
            else
            {
                ApplyAt(_roundReversed ? 1f - frac : frac, _round, false);
            }
            return true;
        }
        return false;
    }

    /// <summary>One frame of <paramref name="deltaTime"/> seconds (the runner's clock for this tween).</summary>
    internal void Advance(float deltaTime)
    {
        if (!IsPlaying || _killed)
        {
            return;
        }
        double elapsed = _elapsed + (double)deltaTime * TimeScale;
        if (elapsed >= _roundFrom && elapsed < _roundTo && !TargetDestroyed)
        {
            // the common frame: inside the round shown last, no boundary crossed, nothing to fire but update
            _elapsed = elapsed;
            float frac = (float)((elapsed - _roundFrom) * _roundScale);
            ApplyAt(_roundReversed ? 1f - frac : frac, _round, false);
            if (_onUpdate is { } update && !_killed)
            {
                Fire(update);
            }
            return;
        }
        Render(elapsed, frame: true);
    }

    /// <summary>
    /// The tween at <paramref name="elapsed"/> seconds since play (the delay included). On a <paramref name="frame"/>
    /// step at most one round's step call-back fires: a round far shorter than the frame (a 1e-30 s tween looping
    /// forever crosses billions of rounds a frame) counts its rounds but calls back once.
    /// </summary>
    internal void Render(double elapsed, bool frame = false)
    {
        LeaveLane();
        if (double.IsNaN(elapsed) || elapsed < 0)
        {
            elapsed = 0;
        }
        bool backwards = elapsed < _elapsed;
        _elapsed = elapsed;
        ForgetRound();
        if (elapsed < _delay)
        {
            if (backwards)
            {
                _complete = false;
                _stepsFired = 0;
                if (_started)
                {
                    ApplyAt(0f, 0, true);
                }
            }
            return;
        }
        if (TargetDestroyed)
        {
            if (_parent is null)
            {
                _runner?.NoteDestroyedTarget();
                KillNow(false);
            }
            return;
        }
        if (!_started)
        {
            _started = true;
            Startup();
            if (_killed)
            {
                return;
            }
            Fire(_onStart);
            if (_killed)
            {
                return;
            }
        }
        double local = elapsed - _delay;
        double d = Duration;
        int round;
        bool done;
        double pos;
        if (d <= 0)
        {
            done = _loops >= 0;
            round = done ? _loops - 1 : 0;
            pos = 1;
            d = 1;
        }
        else
        {
            double rounds = Math.Floor(local / d);
            if (_loops >= 0 && rounds >= _loops)
            {
                done = true;
                round = _loops - 1;
                pos = d;
            }
            else
            {
                done = false;
                round = rounds > int.MaxValue ? int.MaxValue : (int)rounds;
                pos = local - rounds * d;
            }
        }
        int finished = done ? _loops : round;
        if (backwards)
        {
            _stepsFired = Math.Min(_stepsFired, finished);
            _complete &= done;
        }
        float frac = (float)(pos / d);
        bool reversed = LoopMode == LoopMode.Yoyo && (round & 1) == 1;
        if (reversed)
        {
            frac = 1f - frac;
        }
        ApplyAt(frac, round, backwards);
        if (!done && Duration > 0 && _parent is null)
        {
            _roundFrom = _delay + (double)round * Duration;
            _roundTo = _roundFrom + Duration;
            _roundScale = 1.0 / Duration;
            _round = round;
            _roundReversed = reversed;
        }
        if (_killed)
        {
            return;
        }
        Fire(_onUpdate);
        if (frame && finished - _stepsFired > 1)
        {
            _stepsFired = finished - 1;
        }
        while (_stepsFired < finished && !_killed)
        {
            _stepsFired++;
            Fire(_onStepComplete);
        }
        if (done && !_complete && !_killed)
        {
            _complete = true;
            IsPlaying = false;
            Fire(_onComplete);
            if (AutoKill && _parent is null && !_killed)
            {
                KillNow(true);
            }
        }
    }

    /// <summary>Takes the clock back from the runner's lane: from here on the handle runs the tween.</summary>
    internal void LeaveLane()
    {
        if (_inLane)
        {
            _inLane = false;
            _elapsed = _runner!.ReleaseLane(_slot);
        }
    }

    /// <summary>
    /// Hands the common frames of this tween to the runner's lane when they need nothing but the value: the
    /// tween plays at top level inside a known round, without an update call-back, and its kind has a lane form.
    /// </summary>
    internal bool TryEnterLane(ref TweenLane lane, ref System.Numerics.Vector3 offset)
    {
        if (!_hasLaneForm || _inLane || !IsPlaying || _killed || _parent is not null || _onUpdate is not null || !(_roundFrom < _roundTo)
            || (uint)_ease > byte.MaxValue || TargetDestroyed)
        {
            return false;
        }
        lane.Flags = 0;
        if (!FillLane(ref lane, ref offset, _round))
        {
            lane.Target = null;
            return false;
        }
        // the lane's clock starts inside its round (the round arithmetic can land a hair before it), and the lane
        // finds the round's end from its length as the handle did
        if (!(_elapsed >= _roundFrom && _elapsed < _roundTo) || _roundFrom + Duration != _roundTo)
        {
            lane.Target = null;
            return false;
        }
        lane.Elapsed = _elapsed;
        lane.From = _roundFrom;
        lane.Length = Duration;
        lane.Scale = _roundScale;
        lane.Ease = (byte)_ease;
        if (_unscaled)
        {
            lane.Flags |= TweenLane.Unscaled;
        }
        if (_roundReversed)
        {
            lane.Flags |= TweenLane.Reversed;
        }
        if (_timeScale != 1f || lane.Channel != TransformChannel.Position)
        {
            lane.Flags |= TweenLane.Full;
        }
        _inLane = true;
        return true;
    }

    /// <summary>Fills the value part of a lane record (target, start, change, offset of round <paramref name="round"/>); false: no lane form.</summary>
    private protected virtual bool FillLane(ref TweenLane lane, ref System.Numerics.Vector3 offset, int round) => false;

    /// <summary>Reads start values (and fixes the duration of a speed-based tween) when the delay has passed.</summary>
    protected virtual void Startup()
    {
    }

    /// <summary>Shows the state at progress <paramref name="fraction"/> of round <paramref name="round"/> (not yet eased).</summary>
    protected abstract void ApplyAt(float fraction, int round, bool backwards);

    /// <summary>Runs once when the tween is killed, before the kill call-back.</summary>
    protected virtual void OnKilled()
    {
    }

    /// <summary>Forgets the start so the next render reads fresh start values (a sequence replaying from scratch).</summary>
    internal void ResetForReplay()
    {
        _started = false;
        _complete = false;
        _stepsFired = 0;
        _elapsed = 0;
    }

    private static void Fire(Action? callback)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "tween call-back");
        }
    }

    /// <summary>Puts a new tween in its runner's play list.</summary>
    protected void Enlist(TweenRunner runner)
    {
        _runner = runner;
        runner.Add(this);
    }
}
