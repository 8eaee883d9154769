namespace Engine.Rendering;

/// <summary>How a material's pixels combine with what is drawn below them.</summary>
public enum BlendMode
{
    /// <summary>Ordinary transparency.</summary>
    Alpha = 0,

    /// <summary>Colours add up (glows, sparks).</summary>
    Additive = 1,
}
