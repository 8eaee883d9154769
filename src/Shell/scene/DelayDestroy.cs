using System.Collections;
using Engine.Routines;
using Engine.Scene;

namespace Kelvane;

/// <summary>Destroys its object <see cref="delay"/> seconds of game time after it starts.</summary>
public class DelayDestroy : Component
{
    public float delay = 1f;

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitSeconds(delay);
        SceneObject.Destroy(SceneObject);
    }
}
