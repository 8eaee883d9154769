/*
 * Supplies the float arithmetic for a value tween; each render eases the round's progress, blends
 * start and end by it and passes the result to the setter.
 */
namespace Engine.Tweening;

/// <summary>A tween of a float.</summary>
public sealed class FloatTween : ValueTween<float>
{
    public FloatTween(TweenRunner runner, object? target, Func<float> getter, Action<float> setter, float end, float duration)
        : base(runner, target, getter, setter, end, duration)
    {
    }

    /// <summary>
    /// The value follows from fraction and round alone, so backwards plays no part.
    /// </summary>
    protected override void ApplyAt(float fraction, int round, bool backwards)
    {
        float e = Easing.Evaluate(Ease, fraction);
        float v = _start + (_end - _start) * e;
        if (round > 0 && LoopMode == LoopMode.Incremental)
        {
            // Rounds count from 0: with start 0, end 10 and _change 10, an eased 0.5 in round 2
            // gives 5 + 20 = 25.
            v += _change * round;
        }
        _setter(v);
    }

    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;

    protected override float Add(float a, float b) => a + b;

    protected override float Subtract(float a, float b) => a - b;

    protected override float Scale(float a, float k) => a * k;

    protected override float Distance(float a, float b) => MathF.Abs(b - a);
}
