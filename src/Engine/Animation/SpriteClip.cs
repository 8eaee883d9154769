using Engine.Assets;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>An animation of sprite frames shown at a frame rate.</summary>
public sealed class SpriteClip : Asset
{
    public SpriteClip(string name, IReadOnlyList<Sprite> frames, float frameRate = 12f, bool loop = true)
    {
        if (frames is null || frames.Count == 0)
        {
            throw new ArgumentException("a clip needs at least one frame", nameof(frames));
        }
        if (!(frameRate > 0) || float.IsInfinity(frameRate))
        {
            throw new ArgumentOutOfRangeException(nameof(frameRate), "the frame rate must be a positive number");
        }
        Name = name;
        Frames = frames;
        FrameRate = frameRate;
        Loop = loop;
    }

    public IReadOnlyList<Sprite> Frames { get; }

    public float FrameRate { get; }

    /// <summary>Whether the clip starts over at its end (else it holds its last frame).</summary>
    public bool Loop { get; }

    /// <summary>The calls made as the clip passes their times, in the order they were added.</summary>
    public List<AnimationEvent> Events { get; } = new();

    /// <summary>Length in seconds at speed 1.</summary>
    public float Length => Frames.Count / FrameRate;
}
