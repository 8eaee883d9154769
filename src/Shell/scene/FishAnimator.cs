using Engine.Animation;
using Engine.Logging;
using Engine.Rendering;

namespace Kelvane;

/// <summary>
/// Sprite-animation driver of a fish: plays states of the animator on the same object, puts each state's material
/// on the sprite renderer (the hit flash), and puts the "Idle" material back when a clip ends.
/// </summary>
public class FishAnimator : FishBehaviour, IAnimationEndHandler
{
    public Animator? animator;
    public SpriteRenderer? img;
    public string curPlayName = "Idle";

    protected override void OnCreated()
    {
        animator ??= GetComponent<Animator>();
        img ??= GetComponent<SpriteRenderer>();
    }

    public override float Play(FishController controller, string name)
    {
        if (name is null || !clips.TryGetValue(name, out var entry))
        {
            return -1f;
        }
        if (img is not null && entry.mat is not null)
        {
            img.SharedMaterial = entry.mat;
        }
        controller.EnableCollider(entry.collision);
        if (animator is not null)
        {
            animator.Play(name, 0);
            animator.Speed = entry.speed;
        }
        curPlayName = name;
        return entry.length;
    }

    public override bool IsPlaying(string name) =>
        !string.IsNullOrEmpty(name) && animator is not null && animator.GetCurrentAnimatorStateInfo(0).FullPath == Animator.BaseLayerName + "." + name;

    public override void Speed(float speed)
    {
        if (animator is not null)
        {
            animator.Speed = speed;
        }
    }

    /// <summary>The name of the clip playing on layer 0 ("Idle" when it cannot be told).</summary>
    public string Current()
    {
        if (animator is null)
        {
            Log.Error("FishAnimator current animator is null");
            return "Idle";
        }
        if (animator.CurrentStateName.Length == 0)
        {
            Log.Error("FishAnimator current clipInfos is null or len <= 0");
            return "Idle";
        }
        if (animator.CurrentClip is not { } clip)
        {
            Log.Error("FishAnimator current clipInfo clip is null");
            return "Idle";
        }
        return clip.Name;
    }

    /// <summary>Called at the end of a clip: the "Idle" material goes back on (ending a hit flash).</summary>
    public void OnAnimationEnd(string stateName)
    {
        if (img is not null && clips.TryGetValue("Idle", out var idle) && idle.mat is not null)
        {
            img.SharedMaterial = idle.mat;
        }
    }

    protected override void OnEnabled()
    {
        if (animator is not null)
        {
            animator.Enabled = true;
        }
    }

    protected override void OnDisabled()
    {
        if (animator is { IsDestroyed: false })
        {
            animator.Enabled = false;
        }
    }
}
