using System.Numerics;

namespace Engine.Physics;

/// <summary>Result of a 3D ray cast against the colliders' planes: the collider hit, the point, the plane's normal and the distance.</summary>
public readonly record struct RaycastHit(Collider2D? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public bool Hit => Collider is not null;

    public Engine.Scene.Transform? Transform => Collider?.Transform;
}
