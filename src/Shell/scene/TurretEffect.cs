using Engine.Scene;

namespace Kelvane;

/// <summary>The turret's effect sets; one set shows at a time.</summary>
public class TurretEffect : Component
{
    public SceneObject?[] idleEffects = Array.Empty<SceneObject?>();
    public SceneObject?[] attackEffects = Array.Empty<SceneObject?>();
    public SceneObject?[] rampageIdleEffects = Array.Empty<SceneObject?>();
    public SceneObject?[] rampageAttackEffects = Array.Empty<SceneObject?>();
    public SceneObject?[] switchEffects = Array.Empty<SceneObject?>();
    public SceneObject?[] enterEffects = Array.Empty<SceneObject?>();

    protected override void OnCreated() => HideAllEffect();

    public void HideAllEffect()
    {
        Set(idleEffects, false);
        Set(attackEffects, false);
        Set(rampageIdleEffects, false);
        Set(rampageAttackEffects, false);
        Set(switchEffects, false);
        Set(enterEffects, false);
    }

    /// <summary>0 enter, 2 attack, 3 rampage attack, 4 rampage idle, 5 switch, anything else idle.</summary>
    public void UpdateEffect(int index)
    {
        HideAllEffect();
        Set(index switch
        {
            0 => enterEffects,
            2 => attackEffects,
            3 => rampageAttackEffects,
            4 => rampageIdleEffects,
            5 => switchEffects,
            _ => idleEffects,
        }, true);
    }

    internal static void Set(IEnumerable<SceneObject?>? objects, bool active)
    {
        if (objects is null)
        {
            return;
        }
        foreach (var o in objects)
        {
            if (o is { IsDestroyed: false })
            {
                o.SetActive(active);
            }
        }
    }
}
