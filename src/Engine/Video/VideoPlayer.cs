using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/> (a sequence of frame images) on game time. <see cref="Prepare"/> readies the
/// clip and reports <see cref="PrepareCompleted"/> on the next frame; <see cref="Play"/> prepares first when
/// needed. At the end of the clip the player raises <see cref="LoopPointReached"/>; a looping player starts
/// over, otherwise it stops with <see cref="Frame"/> equal to <see cref="FrameCount"/> and the last image shown.
/// </summary>
public sealed class VideoPlayer : Component
{
    [NotCloned]
    private VideoClip? _clip;

    [NotCloned]
    private double _time;

    [NotCloned]
    private bool _prepared;

    [NotCloned]
    private bool _preparing;

    [NotCloned]
    private bool _playing;

    [NotCloned]
    private long _frame = -1;

    public bool IsLooping;

    public float PlaybackSpeed = 1f;

    /// <summary>Starts playing as soon as the object is enabled.</summary>
    public bool PlayOnAwake;

    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            _clip = value;
            _time = 0;
            _frame = value is null ? -1 : 0;
            _prepared = value is not null && _prepared;
        }
    }

    public event Action<VideoPlayer>? PrepareCompleted;

    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Raised when the shown frame changes.</summary>
    public event Action<VideoPlayer, long>? FrameReady;

    public bool IsPrepared => _prepared;

    public bool IsPlaying => _playing;

    /// <summary>Index of the shown frame; <see cref="FrameCount"/> once a clip that does not loop has ended; -1 without a clip.</summary>
    public long Frame => _frame;

    public long FrameCount => _clip?.FrameCount ?? 0;

    public double Time => _time;

    public double Length => _clip?.Length ?? 0;

    /// <summary>The image of the shown frame (the last one after the end); none without a clip.</summary>
    public Texture2D? Texture => _clip is null ? null : _clip.Frames[(int)Math.Clamp(_frame, 0, _clip.FrameCount - 1)];

    /// <summary>The frame image at an index (clamped to the clip).</summary>
    public Texture2D? GetFrame(long index) => _clip is null ? null : _clip.Frames[(int)Math.Clamp(index, 0, _clip.FrameCount - 1)];

    public void Prepare()
    {
        if (_clip is null)
        {
            Log.Warning($"VideoPlayer: {(_owner is null ? "?" : SceneObject.Name)} has no clip to prepare");
            return;
        }
        if (!_prepared)
        {
            _preparing = true;
        }
    }

    public void Play()
    {
        if (_clip is null)
        {
            return;
        }
        if (_frame >= _clip.FrameCount)
        {
            _time = 0;
            _frame = 0;
        }
        Prepare();
        _playing = true;
    }

    public void Pause() => _playing = false;

    public void Stop()
    {
        _playing = false;
        _time = 0;
        _frame = _clip is null ? -1 : 0;
    }

    /// <summary>Jumps to a frame.</summary>
    public void Seek(long frame)
    {
        if (_clip is null)
        {
            return;
        }
        _frame = Math.Clamp(frame, 0, _clip.FrameCount - 1);
        _time = _frame / _clip.FrameRate;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnFrame()
    {
        if (SceneObject.Runtime is { } rt)
        {
            Advance(rt.Time.DeltaTime);
        }
    }

    /// <summary>Moves playback on by <paramref name="seconds"/> of game time (the frame loop calls it).</summary>
    public void Advance(float seconds)
    {
        if (_preparing)
        {
            _preparing = false;
            _prepared = true;
            Raise(PrepareCompleted);
            return; // the first frame shows from the next update on
        }
        var clip = _clip;
        if (!_playing || !_prepared || clip is null || !(seconds > 0))
        {
            return;
        }
        _time += seconds * PlaybackSpeed;
        long frame = (long)(_time * clip.FrameRate);
        if (frame >= clip.FrameCount)
        {
            Raise(LoopPointReached);
            if (!ReferenceEquals(clip, _clip) || !_playing)
            {
                return; // the handler changed the clip or stopped
            }
            if (IsLooping)
            {
                double length = clip.FrameCount / (double)clip.FrameRate;
                _time -= length * Math.Floor(_time / length);
                frame = (long)(_time * clip.FrameRate) % clip.FrameCount;
            }
            else
            {
                _playing = false;
                frame = clip.FrameCount;
            }
        }
        if (frame != _frame)
        {
            _frame = frame;
            try
            {
                FrameReady?.Invoke(this, frame);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "VideoPlayer.FrameReady");
            }
        }
    }

    private void Raise(Action<VideoPlayer>? handler)
    {
        try
        {
            handler?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "VideoPlayer call-back");
        }
    }
}
