namespace Engine.Rendering;

/// <summary>GPU texture compressions content may be published in (a device is asked whether it samples them).</summary>
public enum CompressedTextureFormat
{
    /// <summary>ASTC with 8 x 8 blocks, RGBA (about 2 bits per pixel).</summary>
    Astc8x8Rgba,
}
