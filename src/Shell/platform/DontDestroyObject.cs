using Engine.Scene;

namespace Kelvane;

/// <summary>Keeps its scene object alive across scene loads.</summary>
public sealed class DontDestroyObject : Component
{
    protected override void OnCreated() => SceneObject.SurviveSceneLoads();
}
