namespace Engine.Tweening;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/> from its value at the start (read through the
/// getter when the delay has passed) to an end value, written through the setter on every change.
/// </summary>
public abstract class ValueTween<T> : TweenHandle where T : struct
{
    private readonly Func<T> _getter;
    private protected readonly Action<T> _setter;
    private readonly T _endSetting;
    private protected T _start;
    private protected T _end;
    private protected T _change;
    private bool _hasFrom;
    private T _from;

    protected ValueTween(TweenRunner runner, object? target, Func<T> getter, Action<T> setter, T end, float duration)
        : base(target)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _endSetting = end;
        _end = end;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Enlist(runner);
    }

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>The end value is an offset from the start value.</summary>
    public bool Relative { get; set; }

    /// <summary>Starts from <paramref name="from"/> instead of the value at the start.</summary>
    public ValueTween<T> From(T from)
    {
        _hasFrom = true;
        _from = from;
        return this;
    }

    protected override void Startup()
    {
        _start = _hasFrom ? _from : _getter();
        _end = Relative ? Add(_start, _endSetting) : _endSetting;
        _change = Subtract(_end, _start);
        if (SpeedBased && _parent is null)
        {
            float speed = Duration;
            Duration = speed > 0f ? Distance(_start, _end) / speed : 0f;
        }
    }

    protected override void ApplyAt(float fraction, int round, bool backwards)
    {
        float eased = Easing.Evaluate(Ease, fraction);
        T value = Lerp(_start, _end, eased);
        if (LoopMode == LoopMode.Incremental && round > 0)
        {
            value = Add(value, Scale(_change, round));
        }
        _setter(value);
    }

    /// <summary>a + (b − a) × t, without clamping (the Back and Elastic eases overshoot).</summary>
    protected abstract T Lerp(T a, T b, float t);

    protected abstract T Add(T a, T b);

    protected abstract T Subtract(T a, T b);

    protected abstract T Scale(T a, float k);

    /// <summary>The length of the way from a to b, for speed-based tweens.</summary>
    protected abstract float Distance(T a, T b);
}
