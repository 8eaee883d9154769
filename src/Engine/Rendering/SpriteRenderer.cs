/*
 * Turns the current sprite into one textured quad per call: the corners are laid out around the
 * pivot in local units, moved to world space by the transform and appended to the caller's list.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws a sprite in world space at its pixels-per-unit size around the sprite's pivot.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;

    public Color Color = Color.White;

    /// <summary>
    /// Flipping swaps texture coordinates only; the corners stay put, so an off-centre pivot is not
    /// mirrored.
    /// </summary>
    public bool FlipX;

    public bool FlipY;

    public override void CollectQuads(List<RenderQuad> into)
    {
        var sprite = Sprite;
        if (sprite is null || sprite.IsDestroyed)
        {
            return;
        }
        var size = sprite.Size;
        // Puts the pivot on the local origin: a size of 2 x 1 with a centred pivot spans x -1 to 1
        // and y -0.5 to 0.5.
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        var m = Transform.LocalToWorld;
        var uv = sprite.UV;
        var q = new RenderQuad
        {
            Texture = sprite.Texture,
            Material = SharedMaterial,
            P0 = Vector3.Transform(new Vector3(x0, y0, 0), m),
            P1 = Vector3.Transform(new Vector3(x0, y1, 0), m),
            P2 = Vector3.Transform(new Vector3(x1, y1, 0), m),
            P3 = Vector3.Transform(new Vector3(x1, y0, 0), m),
            UvMin = new Vector2(FlipX ? uv.XMax : uv.XMin, FlipY ? uv.YMax : uv.YMin),
            UvMax = new Vector2(FlipX ? uv.XMin : uv.XMax, FlipY ? uv.YMin : uv.YMax),
            Color = Color,
        };
        into.Add(q);
    }
}
