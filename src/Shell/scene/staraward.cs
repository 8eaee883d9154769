using Engine.Animation;
using Engine.Scene;

namespace Kelvane;

/// <summary>A one-shot animation that hides its object once it has played through.</summary>
#pragma warning disable CS8981 // the name is the scripts' and the assets'
public class staraward : Component
{
    public Animator? animator;

    protected override void OnCreated() => animator ??= GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (animator is not null && animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1f)
        {
            SceneObject.SetActive(false);
        }
    }
}
#pragma warning restore CS8981
