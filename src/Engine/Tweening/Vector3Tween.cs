using System.Numerics;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>A tween of a 3-vector (positions, scales, Euler angles).</summary>
public sealed class Vector3Tween : ValueTween<Vector3>
{
    // a world-position tween writes its transform directly: no delegate and closure to reach per frame
    private readonly Transform? _position;

    public Vector3Tween(TweenRunner runner, object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        : base(runner, target, getter, setter, end, duration)
    {
    }

    /// <summary>A tween of <paramref name="transform"/>'s world position.</summary>
    internal Vector3Tween(TweenRunner runner, Transform transform, Vector3 end, float duration)
        : base(runner, transform, () => transform.Position, v => transform.Position = v, end, duration)
    {
        _position = transform;
    }

    protected override void ApplyAt(float fraction, int round, bool backwards) => ApplyInRound(fraction, round);

    // the hot path of position tweens: inline arithmetic, one write
    internal void ApplyInRound(float fraction, int round)
    {
        float e = Easing.Evaluate(Ease, fraction);
        var v = _start + (_end - _start) * e;
        if (round > 0 && LoopMode == LoopMode.Incremental)
        {
            v += _change * round;
        }
        if (_position is { } t)
        {
            t.Position = v;
        }
        else
        {
            _setter(v);
        }
    }

    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    protected override Vector3 Scale(Vector3 a, float k) => a * k;

    protected override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}
