using System.Numerics;
using Engine.Logging;

namespace Engine.Tweening;

/// <summary>
/// Moves a point along a path that starts at the value read when the tween starts (way-point 0) and goes
/// through the given way-points (1 … n) at an even speed along the path. <see cref="OnWaypointChange"/>
/// hears the index of every way-point reached (0 when the tween starts).
/// </summary>
public sealed class PathTween : TweenHandle
{
    private const int SamplesPerSegment = 16;

    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _points;
    private float[] _lengths = [];   // arc length at each sample
    private float[] _pointAt = [];   // arc length at each way-point
    private Action<int>? _onWaypoint;
    private int _lastWaypoint = -1;

    public PathTween(TweenRunner runner, object? target, Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration, PathKind kind = PathKind.Linear)
        : base(target)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _points = new Vector3[waypoints.Count + 1];
        for (int i = 0; i < waypoints.Count; i++)
        {
            _points[i + 1] = waypoints[i];
        }
        Kind = kind;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        if (waypoints.Count == 0)
        {
            Log.Warning("tween: a path tween without way-points stays where it is");
        }
        Enlist(runner);
    }

    public PathKind Kind { get; }

    /// <summary>Way-points, the start (index 0) included; the start is known once the tween has started.</summary>
    public IReadOnlyList<Vector3> Waypoints => _points;

    /// <summary>Length of the whole path (known once the tween has started).</summary>
    public float PathLength => _lengths.Length > 0 ? _lengths[^1] : 0f;

    public PathTween OnWaypointChange(Action<int>? callback)
    {
        _onWaypoint = callback;
        return this;
    }

    protected override void Startup()
    {
        _points[0] = _getter();
        int segments = _points.Length - 1;
        _lengths = new float[segments * SamplesPerSegment + 1];
        _pointAt = new float[_points.Length];
        var prev = _points[0];
        float total = 0f;
        for (int s = 0; s < segments; s++)
        {
            for (int k = 1; k <= SamplesPerSegment; k++)
            {
                var p = PointOn(s, k / (float)SamplesPerSegment);
                total += Vector3.Distance(prev, p);
                prev = p;
                _lengths[s * SamplesPerSegment + k] = total;
            }
            _pointAt[s + 1] = total;
        }
        if (SpeedBased && _parent is null)
        {
            float speed = Duration;
            Duration = speed > 0f ? total / speed : 0f;
        }
    }

    protected override void ApplyAt(float fraction, int round, bool backwards)
    {
        float eased = Easing.Evaluate(Ease, fraction);
        int segments = _points.Length - 1;
        if (segments == 0)
        {
            _setter(_points[0]);
            Reached(0, backwards);
            return;
        }
        float total = _lengths[^1];
        float target = Math.Clamp(eased, 0f, 1f) * total;
        // the sample interval holding the target length
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] < target)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        float span = _lengths[hi] - _lengths[lo];
        float within = span > 0 ? (target - _lengths[lo]) / span : 0f;
        float sample = lo + within;
        int segment = Math.Min(segments - 1, (int)(sample / SamplesPerSegment));
        float u = sample / SamplesPerSegment - segment;
        _setter(total > 0 ? PointOn(segment, u) : _points[^1]);
        // the last way-point whose place on the path has been reached
        int reached = 0;
        for (int i = _pointAt.Length - 1; i > 0; i--)
        {
            if (target >= _pointAt[i] - 1e-4f * Math.Max(1f, total))
            {
                reached = i;
                break;
            }
        }
        Reached(reached, backwards);
    }

    private void Reached(int index, bool backwards)
    {
        if (index == _lastWaypoint)
        {
            return;
        }
        int from = _lastWaypoint;
        _lastWaypoint = index;
        if (_onWaypoint is null)
        {
            return;
        }
        if (backwards || index < from)
        {
            Call(index);
            return;
        }
        // every way-point passed in this frame, in order
        for (int i = from + 1; i <= index; i++)
        {
            Call(i);
        }
    }

    private void Call(int index)
    {
        try
        {
            _onWaypoint!(index);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "tween way-point call-back");
        }
    }

    private Vector3 PointOn(int segment, float u)
    {
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        if (Kind == PathKind.Linear)
        {
            return p1 + (p2 - p1) * u;
        }
        // the neighbours of the end points mirror the missing ones, so the curve ends without a kink
        var p0 = segment > 0 ? _points[segment - 1] : p1 + (p1 - p2);
        var p3 = segment + 2 < _points.Length ? _points[segment + 2] : p2 + (p2 - p1);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
