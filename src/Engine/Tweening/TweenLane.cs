using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>
/// The frame state of one plain transform tween while its clock stays inside one round: what a frame reads
/// and writes, in one record of the runner's flat lane, so that the common frame touches this record and the
/// target only. The handle keeps everything else (call-backs, settings, the round arithmetic) and takes the
/// tween back for any frame that is not common. The arithmetic here is the handle's own, step for step, so a
/// tween shows the same values in the lane as through its handle. A record without flags (game time, time scale
/// 1, forwards, no offset, world position) takes the lane's short form. 64 bytes: a frame streams one cache
/// line's worth per tween.
/// </summary>
[StructLayout(LayoutKind.Auto)]
internal struct TweenLane
{
    /// <summary>Unscaled: the tween runs on real time.</summary>
    public const byte Unscaled = 1;

    /// <summary>Reversed: a yoyo round going backwards.</summary>
    public const byte Reversed = 2;

    /// <summary>Offset: an incremental round past the first (the offset is in the runner's side array).</summary>
    public const byte Offset = 4;

    /// <summary>Full: a time scale other than 1 (read from the handle) or a transform value other than the world position.</summary>
    public const byte Full = 8;

    /// <summary>The bits above these flags: the transform value written, as <see cref="TransformChannel"/> − 1.</summary>
    public const int ChannelShift = 4;

    /// <summary>The transform written; none while the slot's tween takes the general path.</summary>
    public Transform? Target;

    /// <summary>The tween's clock (seconds since play, the delay included).</summary>
    public double Elapsed;

    /// <summary>The round: where it starts, 1 / its length and its length (it ends, exclusive, at From + Length).</summary>
    public double From, Scale;

    /// <summary>Value at the start of a round and the change over it.</summary>
    public Vector3 Start, Delta;

    public float Length;

    /// <summary>The ease (an <see cref="EaseKind"/>, kept in a byte).</summary>
    public byte Ease;

    public byte Flags;

    public readonly TransformChannel Channel => (TransformChannel)((Flags >> ChannelShift) + 1);
}
