namespace Engine.Rendering;

/// <summary>What the model asks of the graphics backend outside the regular drawing of a frame.</summary>
public interface IGraphicsDevice
{
    /// <summary>True when pixels exist (a window is open).</summary>
    bool HasPixels { get; }

    /// <summary>Draws one camera now into its target texture.</summary>
    void RenderCamera(Camera camera);

    /// <summary>
    /// Reads a block of pixels (origin bottom-left) from a render texture, or from the frame being drawn when
    /// <paramref name="source"/> is null (valid from drawing to the end of the frame). Rows are written
    /// bottom row first. False when the device has no pixels.
    /// </summary>
    bool ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> into);

    /// <summary>Whether the GPU samples textures in <paramref name="format"/>; false without a GPU.</summary>
    bool SupportsCompressedFormat(CompressedTextureFormat format) => false;

    /// <summary>
    /// Frees the GPU copies of textures that were not drawn in the last frame (they are uploaded again when
    /// drawn); copies of destroyed or unreferenced textures go at the end of every frame anyway.
    /// </summary>
    void ReleaseUnusedTextures()
    {
    }
}
