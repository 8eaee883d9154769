using System.Numerics;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> local units around <see cref="Collider2D.Offset"/>, turning and scaling with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    internal override bool IsCircle => false;

    internal override void UpdateShape()
    {
        var m = Transform.LocalToWorld;
        var o = new Vector3(Offset, 0);
        var c = Vector3.Transform(o, m);
        var ax = Vector3.TransformNormal(new Vector3(Size.X * 0.5f, 0, 0), m);
        var ay = Vector3.TransformNormal(new Vector3(0, Size.Y * 0.5f, 0), m);
        _center = new Vector2(c.X, c.Y);
        _z = c.Z;
        _axisX = new Vector2(ax.X, ax.Y);
        _axisY = new Vector2(ay.X, ay.Y);
        SetAabb();
    }
}
