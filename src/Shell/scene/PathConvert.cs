using Engine.Scene;
using Engine.Tweening;

namespace Kelvane;

/// <summary>
/// Authoring helper for objects that carry authored paths: <see cref="Convert"/> makes every authored path on
/// its object or below it play once (loop count 1), whatever the author set.
/// </summary>
public class PathConvert : Component
{
    /// <summary>Sets the loop count of every authored path found on this object or below it (inactive ones too) to 1.</summary>
    public void Convert()
    {
        foreach (WaypointPath path in SceneObject.GetComponentsInChildren<WaypointPath>(includeInactive: true))
        {
            path.Loops = 1;
        }
    }
}
