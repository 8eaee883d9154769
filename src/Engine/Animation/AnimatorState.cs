namespace Engine.Animation;

/// <summary>One state of an animator's state machine: a clip, a speed, and the state to go to when a clip that does not loop ends.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, SpriteClip? clip, float speed = 1f, string? next = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Clip = clip;
        Speed = speed;
        Next = next;
        FullPath = Animator.BaseLayerName + "." + name;
    }

    public string Name { get; }

    /// <summary>"Base Layer." followed by the name.</summary>
    public string FullPath { get; }

    public SpriteClip? Clip { get; }

    public float Speed { get; }

    /// <summary>The state that follows when the clip ends and does not loop; none: the state holds its last frame.</summary>
    public string? Next { get; }

    public float Length => Clip?.Length ?? 0f;
}
