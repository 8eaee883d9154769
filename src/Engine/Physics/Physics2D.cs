/*
 * Forwards static 2D queries and layer settings to the collider world of the runtime current at
 * each call, keeping no state itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>Queries on the 2D colliders of the current runtime (see <see cref="Physics2DWorld"/>).</summary>
public static class Physics2D
{
    private static Physics2DWorld? World => Runtime.Current is { } rt ? Physics2DWorld.For(rt) : null;

    /// <summary>
    /// A miss and the absence of a current runtime both return the default hit.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World?.Raycast(origin, direction, distance, layerMask) ?? default;

    /// <summary>A 3D ray against the colliders' planes.</summary>
    public static RaycastHit Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World?.Raycast(ray, maxDistance, layerMask) ?? default;

    /// <summary>
    /// Unlike the ray casts, the default mask includes layer 2; among overlapping colliders the
    /// earliest enabled wins.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.AllLayers) => World?.OverlapPoint(point, layerMask);

    /// <summary>
    /// Changes only the current runtime's matrix; without a runtime nothing happens, not even the
    /// range check.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World?.IgnoreLayerCollision(layer1, layer2, ignore);
}
