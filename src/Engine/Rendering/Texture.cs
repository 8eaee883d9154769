using Engine.Assets;

namespace Engine.Rendering;

/// <summary>Something that can be sampled when drawing: a texture with pixels, or a render texture.</summary>
public abstract class Texture : Asset
{
    public abstract int Width { get; }

    public abstract int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Raised to a new number whenever the pixels the GPU should see changed.</summary>
    public int Version { get; protected set; }

    /// <summary>Handle the presentation backend keeps for its GPU copy; not used by the model.</summary>
    public object? BackendHandle { get; set; }
}
