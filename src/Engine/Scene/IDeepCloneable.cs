namespace Engine.Scene;

/// <summary>
/// A field value that instantiation must copy deeply (an event holding authored listeners, a list of
/// settings) instead of sharing. References into the template tree are remapped through <paramref name="remap"/>.
/// </summary>
public interface IDeepCloneable
{
    object CloneWith(ICloneRemap remap);
}
