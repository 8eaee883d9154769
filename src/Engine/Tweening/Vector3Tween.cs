/*
 * Animates a three-component vector either through caller-supplied getter and setter delegates or
 * bound to one channel of a transform. Both forms take start, end and change from the base class's
 * startup. A bound tween can describe its round to a runner lane through FillLane; otherwise
 * ApplyAt forwards to ApplyInRound, which computes the value and writes it once. Both routes must
 * describe the same motion, so a change to the formula belongs in both.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>A tween of a 3-vector (positions, scales, Euler angles).</summary>
public sealed class Vector3Tween : ValueTween<Vector3>
{
    // a tween of a transform's position, local position or scale writes it directly (no delegate and closure
    // to reach per frame) and may run its common frames in the runner's lane
    private readonly Transform? _transform;
    private readonly TransformChannel _channel;

    public Vector3Tween(TweenRunner runner, object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        : base(runner, target, getter, setter, end, duration)
    {
    }

    /// <summary>A tween of one of <paramref name="transform"/>'s values.</summary>
    internal Vector3Tween(TweenRunner runner, Transform transform, TransformChannel channel, Vector3 end, float duration)
        : base(runner, transform, Getter(transform, channel), Setter(transform, channel), end, duration)
    {
        // The base constructor has already enlisted the tween by now; until these fields are set,
        // FillLane refuses a lane.
        _transform = transform;
        _channel = channel;
        _hasLaneForm = true;
    }

    /// <summary>
    /// Evaluated before the base constructor's body, so an unsupported channel throws before the
    /// tween is enlisted. Write has no such check: its default case sets the local scale.
    /// </summary>
    private static Func<Vector3> Getter(Transform t, TransformChannel c) => c switch
    {
        TransformChannel.Position => () => t.Position,
        TransformChannel.LocalPosition => () => t.LocalPosition,
        TransformChannel.LocalScale => () => t.LocalScale,
        _ => throw new ArgumentOutOfRangeException(nameof(c)),
    };

    private static Action<Vector3> Setter(Transform t, TransformChannel c) => v => Write(t, c, v);

    internal static void Write(Transform t, TransformChannel c, Vector3 v)
    {
        switch (c)
        {
            case TransformChannel.Position:
                t.Position = v;
                break;
            case TransformChannel.LocalPosition:
                t.LocalPosition = v;
                break;
            default:
                t.LocalScale = v;
                break;
        }
    }

    protected override void ApplyAt(float fraction, int round, bool backwards) => ApplyInRound(fraction, round);

    // the hot path of transform tweens on the general path: inline arithmetic, one write
    internal void ApplyInRound(float fraction, int round)
    {
        float e = Easing.Evaluate(Ease, fraction);
        var v = _start + (_end - _start) * e;
        if (round > 0 && LoopMode == LoopMode.Incremental)
        {
            // Each completed round shifts the path by one whole change: from 0 to 10 at e = 0.5,
            // round 2 gives 5 + 20 = 25.
            v += _change * round;
        }
        if (_transform is { } t)
        {
            if (_channel == TransformChannel.Position)
            {
                t.Position = v;
            }
            else
            {
                Write(t, _channel, v);
            }
        }
        else
        {
            _setter(v);
        }
    }

    private protected override bool FillLane(ref TweenLane lane, ref Vector3 offset, int round)
    {
        if (_transform is null)
        {
            return false;
        }
        lane.Target = _transform;
        // The channel is stored as its distance from Position, so Position adds no bits. This only
        // ORs, so the channel bits must be clear beforehand.
        lane.Flags |= (byte)((_channel - TransformChannel.Position) << TweenLane.ChannelShift);
        lane.Start = _start;
        lane.Delta = _end - _start;
        if (round > 0 && LoopMode == LoopMode.Incremental)
        {
            // The offset is written only together with its flag; otherwise the caller's value
            // stays untouched.
            offset = _change * round;
            lane.Flags |= TweenLane.Offset;
        }
        return true;
    }

    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    protected override Vector3 Scale(Vector3 a, float k) => a * k;

    protected override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}
