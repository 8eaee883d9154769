using Engine.Scene;

namespace Kelvane;

/// <summary>One numbered group of effects of <see cref="EffectShowOrHide"/>.</summary>
[Serializable]
public class EffectArrays
{
    public SceneObject?[] effects = Array.Empty<SceneObject?>();
}
