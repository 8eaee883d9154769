using System.Numerics;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>
/// A path authored on an object: way-points (world positions), a duration, a line kind and an ease. With
/// <see cref="PlayOnStart"/> the object starts moving along it on its first frame; <see cref="Play"/> starts it
/// at any time. <see cref="Tween"/> is the running path tween, or none.
/// </summary>
public sealed class WaypointPath : Component
{
    public List<Vector3> Waypoints = new();

    public float Duration = 1f;

    public PathKind Kind = PathKind.Linear;

    public EaseKind Ease = EaseKind.Linear;

    public int Loops = 1;

    public LoopMode LoopMode = LoopMode.Restart;

    public bool PlayOnStart;

    [NotCloned]
    private PathTween? _tween;

    public PathTween? Tween => _tween is { IsActive: true } t ? t : null;

    /// <summary>Starts the object along the path (again, if it already runs).</summary>
    public PathTween Play()
    {
        _tween?.Kill();
        _tween = Transform.PathTo(Waypoints.ToArray(), Duration, Kind).SetEase(Ease).SetLoops(Loops, LoopMode);
        return _tween;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void OnDestroyed()
    {
        _tween?.Kill();
        _tween = null;
    }
}
