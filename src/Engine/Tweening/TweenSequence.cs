using Engine.Logging;

namespace Engine.Tweening;

/// <summary>
/// Tweens and call-backs placed on one time line: <see cref="Append"/> puts a tween after everything so
/// far, <see cref="Join"/> starts it with the last appended one, <see cref="Insert"/> at a given time,
/// intervals leave gaps. The sequence plays, loops, eases (linear by default) and is killed as one tween;
/// its members belong to it and are no longer played on their own. Members are built before the sequence
/// starts; a member looping forever counts as one round, and a speed-based member's value counts as seconds.
/// </summary>
public sealed class TweenSequence : TweenHandle
{
    private readonly List<Entry> _entries = new();
    private readonly List<(double at, Action callback)> _callbacks = new();
    private double _lastAppend;
    private double _end;
    private double _lastTime = -1;
    private int _lastRound;
    private bool _sorted = true;

    private struct Entry
    {
        public double Start;
        public TweenHandle Tween;
    }

    public TweenSequence(TweenRunner runner)
        : this(runner, null)
    {
    }

    /// <summary>A sequence that belongs to <paramref name="target"/> (kill and pause by target; it ends when the target is destroyed).</summary>
    public TweenSequence(TweenRunner runner, object? target)
        : base(target)
    {
        Ease = EaseKind.Linear;
        Enlist(runner);
    }

    /// <summary>Number of member tweens.</summary>
    public int Count => _entries.Count;

    public TweenSequence Append(TweenHandle tween)
    {
        if (Adopt(tween))
        {
            _lastAppend = _end;
            Place(_end, tween);
        }
        return this;
    }

    /// <summary>Starts <paramref name="tween"/> together with the last appended (or joined) one.</summary>
    public TweenSequence Join(TweenHandle tween)
    {
        if (Adopt(tween))
        {
            Place(_lastAppend, tween);
        }
        return this;
    }

    public TweenSequence Insert(double atSeconds, TweenHandle tween)
    {
        if (Adopt(tween))
        {
            Place(Math.Max(0, atSeconds), tween);
        }
        return this;
    }

    /// <summary>Puts <paramref name="tween"/> before everything so far, moving the rest later.</summary>
    public TweenSequence Prepend(TweenHandle tween)
    {
        if (Adopt(tween))
        {
            double length = LengthOf(tween);
            Shift(length);
            Place(0, tween);
            _lastAppend = 0;
        }
        return this;
    }

    public TweenSequence AppendInterval(double seconds)
    {
        if (seconds > 0)
        {
            _end += seconds;
            Duration = (float)_end;
        }
        return this;
    }

    public TweenSequence PrependInterval(double seconds)
    {
        if (seconds > 0)
        {
            Shift(seconds);
        }
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the time line reaches its current end.</summary>
    public TweenSequence AppendCallback(Action? callback) => InsertCallback(_end, callback);

    public TweenSequence InsertCallback(double atSeconds, Action? callback)
    {
        if (callback is null)
        {
            Log.Warning("tween: a sequence call-back was none; nothing is added");
            return this;
        }
        if (!CanEdit())
        {
            return this;
        }
        _callbacks.Add((Math.Max(0, atSeconds), callback));
        return this;
    }

    private bool CanEdit()
    {
        if (_killed)
        {
            return false;
        }
        if (HasStarted)
        {
            Log.Warning("tween: a sequence cannot change once it has started");
            return false;
        }
        return true;
    }

    private bool Adopt(TweenHandle tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanEdit())
        {
            return false;
        }
        if (tween._killed || tween._parent is not null || tween == this || tween.HasStarted)
        {
            Log.Warning("tween: only a new tween that is in no other sequence can join a sequence");
            return false;
        }
        tween._parent = this;
        tween._runner?.Detach(tween);
        if (tween.SpeedBased)
        {
            Log.Warning("tween: a speed-based tween inside a sequence runs its value as seconds");
        }
        return true;
    }

    private static double LengthOf(TweenHandle tween) => tween.FullDuration;

    private void Place(double start, TweenHandle tween)
    {
        _entries.Add(new Entry { Start = start, Tween = tween });
        _sorted = false;
        _end = Math.Max(_end, start + LengthOf(tween));
        Duration = (float)_end;
    }

    private void Shift(double by)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.Start += by;
            _entries[i] = e;
        }
        for (int i = 0; i < _callbacks.Count; i++)
        {
            _callbacks[i] = (_callbacks[i].at + by, _callbacks[i].callback);
        }
        _lastAppend += by;
        _end += by;
        Duration = (float)_end;
    }

    protected override void Startup()
    {
        if (!_sorted)
        {
            // members that start later are shown after earlier ones, so the latest begun wins a shared target
            var sorted = _entries.OrderBy(e => e.Start).ToList();
            _entries.Clear();
            _entries.AddRange(sorted);
            _callbacks.Sort(static (a, b) => a.at.CompareTo(b.at));
            _sorted = true;
        }
        _lastTime = -1;
        _lastRound = 0;
    }

    protected override void ApplyAt(float fraction, int round, bool backwards)
    {
        double time = Easing.Evaluate(Ease, fraction) * _end;
        if (round != _lastRound)
        {
            // finish the call-backs of the round that ended, then begin the new one from its start
            if (!backwards && LoopMode != LoopMode.Yoyo)
            {
                FireCallbacks(_lastTime, _end);
            }
            _lastTime = LoopMode == LoopMode.Yoyo && (round & 1) == 1 ? _end + 1 : -1;
            _lastRound = round;
        }
        bool forward = time >= _lastTime;
        if (forward)
        {
            for (int i = 0; i < _entries.Count && !_killed; i++)
            {
                Show(_entries[i], time);
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0 && !_killed; i--)
            {
                Show(_entries[i], time);
            }
        }
        if (!_killed)
        {
            FireCallbacks(_lastTime, time);
        }
        _lastTime = time;
    }

    private static void Show(in Entry e, double time)
    {
        var t = e.Tween;
        double local = time - e.Start;
        if (local < 0)
        {
            if (t.HasStarted && t.Elapsed > 0)
            {
                t.Render(0);
            }
            return;
        }
        t.Render(local);
    }

    private void FireCallbacks(double from, double to)
    {
        if (_callbacks.Count == 0 || from == to)
        {
            return;
        }
        double lo = Math.Min(from, to), hi = Math.Max(from, to);
        bool forward = to > from;
        for (int k = 0; k < _callbacks.Count && !_killed; k++)
        {
            int i = forward ? k : _callbacks.Count - 1 - k;
            double at = _callbacks[i].at;
            // reached when passed or landed on, in the direction of travel
            bool hit = forward ? at > lo && at <= hi : at >= lo && at < hi;
            if (hit)
            {
                try
                {
                    _callbacks[i].callback();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "tween sequence call-back");
                }
            }
        }
    }

    protected override void OnKilled()
    {
        foreach (var e in _entries)
        {
            e.Tween._parent = null;
            e.Tween.KillNow(true);
        }
        _entries.Clear();
        _callbacks.Clear();
    }
}
