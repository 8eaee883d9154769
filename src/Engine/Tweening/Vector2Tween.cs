/*
 * Supplies the two-component arithmetic that the base class uses to work out start, end and
 * change, to interpolate each update and to turn a speed into a duration; delegates and the
 * incremental loop offset stay in the base.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>A tween of a 2-vector (UI anchored positions and sizes).</summary>
public sealed class Vector2Tween : ValueTween<Vector2>
{
    public Vector2Tween(TweenRunner runner, object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        : base(runner, target, getter, setter, end, duration)
    {
    }

    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    protected override Vector2 Scale(Vector2 a, float k) => a * k;

    protected override float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}
