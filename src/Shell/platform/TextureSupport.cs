using Engine.Core;
using Engine.Rendering;

namespace Kelvane;

/// <summary>The texture compressions of the device the run draws on, asked of its graphics backend.</summary>
internal static class TextureSupport
{
    /// <summary>Whether the GPU samples ASTC 8 x 8 RGBA textures (false with no GPU, headless).</summary>
    public static bool Astc8x8Rgba(Runtime? runtime = null)
    {
        var rt = runtime ?? Runtime.Current;
        return rt is not null && RenderWorld.For(rt).Device.SupportsCompressedFormat(CompressedTextureFormat.Astc8x8Rgba);
    }
}
