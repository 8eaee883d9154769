using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Alpha, interaction and ray blocking for a whole UI subtree. Groups multiply down the tree (alpha) and
/// combine with "and" (interactable, blocks raycasts) until a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;

    public bool Interactable = true;

    public bool BlocksRaycasts = true;

    public bool IgnoreParentGroups;

    /// <summary>The product of the alphas of the groups on and above <paramref name="t"/>.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        float a = 1f;
        Walk(t, g =>
        {
            a *= g.Alpha;
            return true;
        });
        return a;
    }

    /// <summary>False when a group on or above <paramref name="t"/> is not interactable.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        bool ok = true;
        Walk(t, g => ok = g.Interactable);
        return ok;
    }

    /// <summary>False when a group on or above <paramref name="t"/> does not block raycasts.</summary>
    public static bool AllowsRaycasts(Transform t)
    {
        bool ok = true;
        Walk(t, g => ok = g.BlocksRaycasts);
        return ok;
    }

    private static void Walk(Transform t, Func<CanvasGroup, bool> visit)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            var comps = x.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!visit(g))
                    {
                        return;
                    }
                    stop |= g.IgnoreParentGroups;
                }
            }
            if (stop)
            {
                return;
            }
        }
    }
}
