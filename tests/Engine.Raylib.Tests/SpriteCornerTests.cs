/*
 * Checks SceneDrawer.SpriteCorners against a slower route to the same answer. The theory builds
 * one camera and one sprite, bends that scene according to a setup name, then projects the quad
 * from CollectQuads point by point and compares it with the corners computed straight from the
 * camera's matrix. Both routes read the same projection, so a mismatch comes from the corner
 * calculation or the quad. The fact covers the false result, when there is nothing to draw.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Raylib.Tests;

/// <summary>
/// Sprites seen by an orthographic camera are drawn from their local corners in one transform; the corners and
/// texture coordinates must be those of the general path (the renderer's world quad through the projection).
/// </summary>
public sealed class SpriteCornerTests
{
    /// <summary>
    /// Each name except "plain" needs a matching case in the switch below; a name without one would
    /// run the plain scene again and pass without testing anything new.
    /// </summary>
    public static TheoryData<string> Cases() => new() { "plain", "turned", "mirrored", "flipped", "parented", "off-centre", "camera turned", "viewport" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_direct_corners_of_a_sprite_are_the_projected_corners_of_its_world_quad(string setup)
    {
        using var rt = new Runtime(new RuntimeOptions { Clock = new TestClock(1 / 60.0), Presentation = new NullPresentation(1280, 720) });
        var camObj = new SceneObject("Camera");
        var camera = camObj.AddComponent<Camera>();
        camera.OrthographicSize = 360;
        camObj.Transform.Position = new Vector3(640, 360, -10);
        var texture = new Texture2D(64, 32);
        var sprite = Sprite.Create(texture, 1f);
        var obj = new SceneObject("fish");
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        obj.Transform.Position = new Vector3(300, 200, 0);
        switch (setup)
        {
            // Unequal scales under a rotation make the order of the two matter: swapping them
            // would shear the quad and move its corners.
            case "turned":
                obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
                obj.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1);
                break;
            case "mirrored":
                // a fish swimming the other way: turned about its vertical axis
                obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
                break;
            // The negative X scale works against FlipX while Y is flipped and stretched, so flips
            // and signed scales are tested together.
            case "flipped":
                renderer.FlipX = true;
                renderer.FlipY = true;
                obj.Transform.LocalScale = new Vector3(-1, 2, 1);
                break;
            // The turns add up to -1.1 + 0.4 = -0.7 radians, and the parent's scale of 2 also
            // doubles the local offset (40, -20).
            case "parented":
                var parent = new SceneObject("school");
                parent.Transform.Position = new Vector3(100, 50, 3);
                parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.1f);
                parent.Transform.LocalScale = new Vector3(2, 2, 1);
                obj.Transform.SetParent(parent.Transform, false);
                obj.Transform.LocalPosition = new Vector3(40, -20, 0);
                obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
                break;
            // The rectangle spans 16 to 48 of 64 and 8 to 24 of 32, so the texture coordinates run
            // from 0.25 to 0.75.
            case "off-centre":
                renderer.Sprite = new Sprite(texture, new Rect(16, 8, 32, 16), new Vector2(0.1f, 0.9f), 2f);
                break;
            case "camera turned":
                camObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f);
                camera.OrthographicSize = 200;
                break;
            case "viewport":
                camera.Rect = new Rect(0.25f, 0.1f, 0.5f, 0.6f);
                break;
        }
        // Taken only after the switch, because two setups change the camera.
        var projection = camera.GetProjection();
        var quads = new List<RenderQuad>();
        renderer.CollectQuads(quads);
        var q = Assert.Single(quads);

        Assert.True(SceneDrawer.SpriteCorners(renderer, projection.WorldToScreenMatrix, out var a, out var b, out var c, out var d, out var uvMin, out var uvMax));

        // Compared by index, so the order of the corners counts as well as their positions.
        var expected = new[] { q.P0, q.P1, q.P2, q.P3 }.Select(projection.WorldToScreen).ToArray();
        var actual = new[] { a, b, c, d };
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-3f, $"corner {i}: {actual[i]}, general path {expected[i]}");
        }
        Assert.Equal(q.UvMin, uvMin);
        Assert.Equal(q.UvMax, uvMax);
    }

    [Fact]
    public void A_sprite_without_its_sprite_or_with_a_destroyed_one_has_no_corners()
    {
        using var rt = new Runtime(new RuntimeOptions { Clock = new TestClock(1 / 60.0), Presentation = new NullPresentation(640, 360) });
        var renderer = new SceneObject("empty").AddComponent<SpriteRenderer>();
        Assert.False(SceneDrawer.SpriteCorners(renderer, Matrix4x4.Identity, out _, out _, out _, out _, out _, out _));
        renderer.Sprite = Sprite.Create(new Texture2D(4, 4));
        Assert.True(SceneDrawer.SpriteCorners(renderer, Matrix4x4.Identity, out _, out _, out _, out _, out _, out _));
        // The renderer still has the sprite assigned, so this differs from the null case above.
        renderer.Sprite.Destroy();
        Assert.False(SceneDrawer.SpriteCorners(renderer, Matrix4x4.Identity, out _, out _, out _, out _, out _, out _));
    }
}
