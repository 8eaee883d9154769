using System.Numerics;

namespace Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> local units around <see cref="Collider2D.Offset"/>; the larger of the object's x and y scales applies.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    internal override bool IsCircle => true;

    internal override void UpdateShape()
    {
        var m = Transform.LocalToWorld;
        var c = Vector3.Transform(new Vector3(Offset, 0), m);
        var ax = Vector3.TransformNormal(new Vector3(Radius, 0, 0), m);
        var ay = Vector3.TransformNormal(new Vector3(0, Radius, 0), m);
        _center = new Vector2(c.X, c.Y);
        _z = c.Z;
        _radius = MathF.Max(new Vector2(ax.X, ax.Y).Length(), new Vector2(ay.X, ay.Y).Length());
        _axisX = new Vector2(_radius, 0);
        _axisY = new Vector2(0, _radius);
        SetAabb();
    }
}
