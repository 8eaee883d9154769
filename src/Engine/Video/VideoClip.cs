/*
 * Derives a clip's size from its first frame and its duration from count and rate, relying on the
 * constructor's checks.
 */
using Engine.Assets;
using Engine.Rendering;

namespace Engine.Video;

/// <summary>A video as a sequence of frame images at a frame rate.</summary>
public sealed class VideoClip : Asset
{
    public VideoClip(string name, IReadOnlyList<Texture2D> frames, float frameRate)
    {
        if (frames is null || frames.Count == 0)
        {
            throw new ArgumentException("a video needs at least one frame", nameof(frames));
        }
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameRate);
        Name = name;
        // Keeps the caller's list, not a copy, so later changes to it show here.
        Frames = frames;
        FrameRate = frameRate;
    }

    public IReadOnlyList<Texture2D> Frames { get; }

    public float FrameRate { get; }

    public long FrameCount => Frames.Count;

    /// <summary>
    /// Seconds, divided as float, then widened: 45 frames at rate 30 give 1.5.
    /// </summary>
    public double Length => Frames.Count / FrameRate;

    public int Width => Frames[0].Width;

    public int Height => Frames[0].Height;
}
