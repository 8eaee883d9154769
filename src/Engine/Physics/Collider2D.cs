using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// A 2D shape on a scene object, in the object's XY plane. Two overlapping colliders of which at least one
/// is a trigger send trigger enter, stay and exit call-backs to the components of both objects that
/// implement <see cref="ITriggerHandler2D"/>. Colliders take part in ray casts by their object's layer.
/// </summary>
public abstract class Collider2D : Component
{
    private static int s_nextId;

    [NotCloned]
    internal Physics2DWorld? _world;

    [NotCloned]
    internal int _slot = -1;

    [NotCloned]
    internal int _group = -1;   // the world's group of this collider (layer and trigger flag), -1 when in none

    [NotCloned]
    internal int _groupSlot = -1;   // its place among the group's members

    [NotCloned]
    internal readonly int _id = Interlocked.Increment(ref s_nextId);

    // world shape, refreshed by the world before each contact pass and each query
    [NotCloned]
    internal Vector2 _center;

    [NotCloned]
    internal Vector2 _axisX;   // half extent along the box's local x, in world units

    [NotCloned]
    internal Vector2 _axisY;   // half extent along the box's local y

    [NotCloned]
    internal float _radius;

    [NotCloned]
    internal float _z;

    [NotCloned]
    internal Vector2 _min;

    [NotCloned]
    internal Vector2 _max;

    [NotCloned]
    private ITriggerHandler2D[] _handlers = Array.Empty<ITriggerHandler2D>();

    [NotCloned]
    private int _handlersVersion = -1;

    /// <summary>Centre of the shape relative to the object's origin, in local units.</summary>
    public Vector2 Offset;

    /// <summary>A trigger reports overlaps; colliders here never push each other.</summary>
    public bool IsTrigger;

    /// <summary>The world-space bounding box as of the last physics pass or query.</summary>
    public Rect Bounds => new(_min.X, _min.Y, _max.X - _min.X, _max.Y - _min.Y);

    /// <summary>The world-space centre of the shape as of the last physics pass or query.</summary>
    public Vector2 WorldCenter => _center;

    internal abstract bool IsCircle { get; }

    /// <summary>Recomputes the world shape from the transform.</summary>
    internal abstract void UpdateShape();

    /// <summary>Whether a world point lies inside the shape (as of the last refresh).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        UpdateShape();
        return Contains(point);
    }

    internal bool Contains(Vector2 p)
    {
        var d = p - _center;
        if (IsCircle)
        {
            return d.LengthSquared() <= _radius * _radius;
        }
        float lx = _axisX.LengthSquared(), ly = _axisY.LengthSquared();
        if (lx <= 0 || ly <= 0)
        {
            return false;
        }
        float u = Vector2.Dot(d, _axisX) / lx, v = Vector2.Dot(d, _axisY) / ly;
        return MathF.Abs(u) <= 1f && MathF.Abs(v) <= 1f;
    }

    internal ITriggerHandler2D[] Handlers
    {
        get
        {
            var owner = SceneObject;
            if (owner._componentsVersion != _handlersVersion)
            {
                _handlersVersion = owner._componentsVersion;
                _handlers = HandlersOf<ITriggerHandler2D>(owner._components);
            }
            return _handlers;
        }
    }

    protected internal override void OnEnabled()
    {
        if (SceneObject.Runtime is { } rt)
        {
            _world = Physics2DWorld.For(rt);
            _world.Add(this);
        }
        _ = Handlers; // found now, not on the frame of the first contact
    }

    protected internal override void OnDisabled()
    {
        _world?.Remove(this);
        _world = null;
    }

    internal void SetAabb()
    {
        if (IsCircle)
        {
            _min = _center - new Vector2(_radius);
            _max = _center + new Vector2(_radius);
            return;
        }
        var e = new Vector2(MathF.Abs(_axisX.X) + MathF.Abs(_axisY.X), MathF.Abs(_axisX.Y) + MathF.Abs(_axisY.Y));
        _min = _center - e;
        _max = _center + e;
    }
}
