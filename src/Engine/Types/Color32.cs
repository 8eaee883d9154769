namespace Engine;

/// <summary>An RGBA colour in bytes, the pixel format of textures.</summary>
public record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public Color ToColor() => Color.FromBytes(R, G, B, A);
}
