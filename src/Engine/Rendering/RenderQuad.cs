using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One textured quad in world space, as renderers hand it to the backend: corners bottom-left, top-left,
/// top-right, bottom-right, and the texture coordinates at the bottom-left and top-right corners
/// (swapped for flipped sprites).
/// </summary>
public struct RenderQuad
{
    public Texture? Texture;
    public Material? Material;
    public Vector3 P0;
    public Vector3 P1;
    public Vector3 P2;
    public Vector3 P3;
    public Vector2 UvMin;
    public Vector2 UvMax;
    public Color Color;
}
