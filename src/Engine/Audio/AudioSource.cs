using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// Plays an audio clip: once or looping, with a volume and pitch, paused and resumed, stopped. The source
/// keeps time itself (unscaled), so <see cref="IsPlaying"/> is the same with or without a sound device.
/// Disabling or destroying the source stops it; unloading the clip's data stops it too.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    public AudioClip? Clip;

    public bool Loop;

    /// <summary>Play when the source is enabled.</summary>
    public bool PlayOnEnable;

    [NotCloned]
    private bool _playing;

    [NotCloned]
    private bool _paused;

    [NotCloned]
    private float _time;

    [NotCloned]
    private AudioClip? _playingClip;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            PushVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            PushVolume();
        }
    }

    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _time;

    private IAudioDevice Device => SceneObject.Runtime is { } rt ? AudioSystem.For(rt).Device : SilentAudioDevice.Instance;

    public void Play()
    {
        if (Clip is null || Clip.IsDestroyed || !IsActiveAndEnabled)
        {
            return;
        }
        if (Clip.LoadState != AudioDataLoadState.Loaded)
        {
            Clip.LoadAudioData();
        }
        if (_playing)
        {
            Device.Stop(this);
        }
        _playing = true;
        _paused = false;
        _time = 0;
        _playingClip = Clip;
        Device.Play(this, Clip, Loop, EffectiveVolume, _pitch);
    }

    public void Pause()
    {
        if (_playing && !_paused)
        {
            _paused = true;
            Device.Pause(this);
        }
    }

    public void UnPause()
    {
        if (_playing && _paused)
        {
            _paused = false;
            Device.Resume(this);
        }
    }

    public void Stop()
    {
        if (_playing)
        {
            _playing = false;
            _paused = false;
            _time = 0;
            Device.Stop(this);
        }
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null || clip.IsDestroyed || !IsActiveAndEnabled)
        {
            return;
        }
        Device.PlayOneShot(clip, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f));
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    private void PushVolume()
    {
        if (_playing && _owner is not null)
        {
            Device.SetVolume(this, EffectiveVolume, _pitch);
        }
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnFrame()
    {
        if (!_playing || _paused)
        {
            return;
        }
        var clip = _playingClip;
        if (clip is null || clip.IsDestroyed || clip.LoadState != AudioDataLoadState.Loaded)
        {
            Stop();
            return;
        }
        _time += (SceneObject.Runtime?.Time.UnscaledDeltaTime ?? 0f) * MathF.Abs(_pitch);
        float length = clip.Length;
        if (length > 0 && _time >= length)
        {
            if (Loop)
            {
                _time %= length;
            }
            else
            {
                Stop();
            }
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();
}
