using Engine.Scene;

namespace Kelvane;

public static partial class Util
{
    /// <summary>Adds a <see cref="GMEasterEgg"/> to <paramref name="go"/> when it has none.</summary>
    public static void AddGMEasterEgg(SceneObject? go)
    {
        if (go is { IsDestroyed: false } && go.GetComponent<GMEasterEgg>() is null)
        {
            go.AddComponent<GMEasterEgg>();
        }
    }
}
