/*
 * Casts a 2D ray on each frame from the object's position along its Z axis and deactivates the
 * parent of the "Fish" collider it hits, unless that parent is also its own.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;

namespace Kelvane;

/// <summary>A ray probe ahead of a fish: a fish of another parent on the ray is reported and deactivated.</summary>
public class FishRaycast : Component
{
    public float distance = 1f;
    public int mask;
    public Vector3 forward;
    public Vector2 origin;
    public Vector2 direction;
    public RaycastHit2D hit;

    protected override void OnFrame()
    {
        var rt = SceneObject.Runtime;
        if (rt is null)
        {
            return;
        }
        forward = Transform.TransformDirection(Vector3.UnitZ);
        var p = Transform.Position;
        origin = new Vector2(p.X, p.Y);
        // Only the part of the axis within the XY plane counts: a forward of (0.6, 0, 0.8) gives
        // (0.6, 0).
        direction = new Vector2(forward.X, forward.Y);
        hit = Physics2DWorld.For(rt).Raycast(origin, direction, distance);
        if (hit.Collider is { } c && c.SceneObject.CompareTag("Fish"))
        {
            var parent = c.Transform.Parent;
            // A collider without a parent is passed over, since the parent is what gets
            // deactivated.
            if (parent is not null && !ReferenceEquals(parent, Transform.Parent))
            {
                Log.Info("hit  " + parent.SceneObject.Name);
                parent.SceneObject.SetActive(false);
            }
        }
    }
}
