/*
 * Switches the effects of all groups off before it switches the requested group on, so a number
 * outside the range leaves them hidden.
 */
using Engine.Scene;

namespace Kelvane;

/// <summary>Numbered groups of effects (from 1); showing one hides the others.</summary>
public class EffectShowOrHide : Component
{
    public EffectArrays[] _Effect = { new() };

    public void HideAllEffect()
    {
        foreach (var g in _Effect ?? Array.Empty<EffectArrays>())
        {
            TurretEffect.Set(g?.effects, false);
        }
    }

    public void UpdateEffect(int num)
    {
        HideAllEffect();
        // With two groups, 2 picks _Effect[1], while 0 and 3 show nothing.
        if (_Effect is not null && num >= 1 && num <= _Effect.Length && _Effect[num - 1]?.effects is { Length: > 0 } group)
        {
            TurretEffect.Set(group, true);
        }
    }
}
