/*
 * Checks 2D raycasts against boxes and circles: nearest hit, layer masks, distance limits, turned
 * shapes, degenerate rays and 3D rays through flat shapes. Place puts the colliders into the scene
 * of the runtime that the test's fixture has just made, so the fixture must come first. The last
 * test covers layer names alone and needs no runtime.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Colliders keep their default size, which the expected numbers rely on: boxes one unit wide
    /// and circles of radius 0.5.
    /// </summary>
    private static T Place<T>(string name, Vector3 at, int layer = 0) where T : Collider2D, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        return o.AddComponent<T>();
    }

    [Fact]
    public void TheNearestColliderInTheMaskIsHitWithPointNormalAndDistance()
    {
        using var f = new EngineFixture();
        Place<BoxCollider2D>("far", new Vector3(6, 0, 0));
        Place<CircleCollider2D>("near", new Vector3(3, 0, 0));
        Place<BoxCollider2D>("ignored", new Vector3(1.5f, 0, 0), layer: 2); // "Ignore Raycast"
        // The direction has length 2 on purpose. The hit is at 3 - 0.5 = 2.5 and the fraction is
        // 2.5 / 10 = 0.25, so the direction's length does not scale the distance.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(2, 0), 10f);
        Assert.True(hit.Hit);
        Assert.Equal("near", hit.Collider!.SceneObject.Name);
        Assert.Equal(2.5f, hit.Distance, 4);
        Assert.Equal(new Vector2(2.5f, 0), hit.Point);
        Assert.Equal(-Vector2.UnitX, hit.Normal);
        Assert.Equal(0.25f, hit.Fraction, 4);

        // The shift binds tighter than the and, so the mask is 1: layer 0 alone.
        var box = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << 0 & ~0);
        Assert.Equal("near", box.Collider!.SceneObject.Name);
        var onlyFar = Physics2D.Raycast(new Vector2(0, 0), Vector2.UnitX, 10f, LayerMask.DefaultRaycastLayers);
        Assert.Equal("near", onlyFar.Collider!.SceneObject.Name);
        var all = new List<RaycastHit2D>();
        // With all layers allowed the box on layer 2 counts as well. The hits come nearest first,
        // although the colliders were made as far, near, ignored.
        Physics2DWorld.For(f.Runtime).RaycastAll(Vector2.Zero, Vector2.UnitX, all, 10f, LayerMask.AllLayers);
        Assert.Equal(new[] { "ignored", "near", "far" }, all.Select(h => h.Collider!.SceneObject.Name));
    }

    [Theory]
    [InlineData(2.4f, false)]  // the circle's edge is at 2.5: too short
    [InlineData(2.6f, true)]
    public void DistanceLimitsTheRay(float distance, bool hits)
    {
        using var f = new EngineFixture();
        Place<CircleCollider2D>("c", new Vector3(3, 0, 0));
        Assert.Equal(hits, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, distance).Hit);
    }

    [Fact]
    public void TurnedBoxesStartInsideAndBadRaysAreMisses()
    {
        using var f = new EngineFixture();
        var box = Place<BoxCollider2D>("box", new Vector3(0, 5, 0));
        box.Transform.LocalRotation = MathUtil.RotationZ(45);
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 10f);
        Assert.Equal(5 - MathF.Sqrt(0.5f), hit.Distance, 4); // the corner points down
        // The ray starts at the box's centre: a hit at distance 0, not a miss.
        var inside = Physics2D.Raycast(new Vector2(0, 5), Vector2.UnitX, 1f);
        Assert.True(inside.Hit);
        Assert.Equal(0f, inside.Distance);
        // Three misses: a direction of zero length, an origin that is not a number, and a ray that
        // points away from the box.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero, 10f).Hit);
        Assert.False(Physics2D.Raycast(new Vector2(float.NaN, 0), Vector2.UnitY, 10f).Hit);
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitY, 10f).Hit);
    }

    [Fact]
    public void ThreeDimensionalRaysHitTheShapesInTheirPlanes()
    {
        using var f = new EngineFixture();
        Place<BoxCollider2D>("back", new Vector3(1, 1, 5));
        Place<BoxCollider2D>("front", new Vector3(1, 1, 2), layer: 9);
        var ray = new Ray(new Vector3(1, 1, -10), Vector3.UnitZ);
        var hit = Physics2D.Raycast(ray, 100f);
        Assert.Equal("front", hit.Collider!.SceneObject.Name);
        // From z -10 to the plane at z 2 is 12, which is why a limit of 11 misses further down.
        Assert.Equal(12f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, -1), hit.Normal);
        // Masking out layer 9 lets the ray pass the front box and reach the one behind it.
        Assert.Equal("back", Physics2D.Raycast(ray, 100f, ~(1 << 9)).Collider!.SceneObject.Name);
        Assert.False(Physics2D.Raycast(ray, 11f).Hit);
        // The boxes span x 0.5 to 1.5, so a ray at x 3 passes beside them.
        Assert.False(Physics2D.Raycast(new Ray(new Vector3(3, 1, -10), Vector3.UnitZ), 100f).Hit);
    }

    [Fact]
    public void LayerNamesMakeMasks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        LayerMask.SetLayerName(12, "Fish");
        Assert.Equal(12, LayerMask.NameToLayer("Fish"));
        // A name without a layer adds no bit and does not throw.
        Assert.Equal((1 << 12) | (1 << 5), LayerMask.GetMask("Fish", "UI", "NoSuchLayer"));
    }
}
