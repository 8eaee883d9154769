using System.Numerics;

namespace Engine.Physics;

/// <summary>Result of a 2D ray cast: the collider hit (none when nothing was), the point and normal of entry and the distance along the ray.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public bool Hit => Collider is not null;

    public Engine.Scene.Transform? Transform => Collider?.Transform;
}
