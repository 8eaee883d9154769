using Engine.Audio;
using Engine.Logging;
using RL = Raylib_cs.Raylib;
using Sound = Raylib_cs.Sound;

namespace Engine.Raylib;

/// <summary>
/// Sound through raylib: each clip is decoded once (WAV or OGG), each playing source gets its own voice on
/// the clip's data, looping sources are restarted when their voice ends. When no device opens,
/// <see cref="Open"/> says so once and returns none, and the game runs silent.
/// <see cref="OpenInBackground"/> opens the device on a worker thread so the start does not wait for the
/// sound system (opening a device that is not there takes longer than opening one): the first sound
/// played waits for it if it is not open yet; until then nothing else does.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound?> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, (Sound voice, bool loop)> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> _oneShots = new();

    private readonly Task<bool>? _opening;
    private bool _ready;

    private RaylibAudioDevice(Task<bool>? opening)
    {
        _opening = opening;
        _ready = opening is null;
    }

    public static RaylibAudioDevice? Open()
        => InitDevice() ? new RaylibAudioDevice(null) : null;

    /// <summary>A device that opens on a worker thread; silent (with the same one log line) when none opens.</summary>
    public static RaylibAudioDevice OpenInBackground()
        => new(Task.Run(InitDevice));

    private static bool InitDevice()
    {
        if (NoSoundOnThisMachine() is { } why)
        {
            // asking the sound library anyway only fills the console with its search for a card
            Log.Warning("raylib: " + why + "; the game runs silent");
            return false;
        }
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warning("raylib: no audio device could be opened; the game runs silent");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Why no device can open on this machine (Linux: no sound card in /proc/asound and no sound server socket),
    /// or none when one may. A machine without either (a server, a container, CI) would print a screen of
    /// sound-library errors for nothing.
    /// </summary>
    public static string? NoSoundOnThisMachine()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        string cards = "/proc/asound/cards";
        bool card = File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        if (card)
        {
            return null;
        }
        string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        bool server = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtimeDir) && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))));
        return server ? null : "no audio device: no sound card (" + cards + ") and no sound server";
    }

    /// <summary>True once the device is open; waits for a background opening to finish.</summary>
    private bool Ready
    {
        get
        {
            if (!_ready && _opening is not null)
            {
                _ready = _opening.GetAwaiter().GetResult();
            }
            return _ready;
        }
    }

    /// <summary>True when the device is open, without waiting (no voice exists before it is).</summary>
    private bool ReadyNow => _ready || (_opening is { IsCompleted: true } && Ready);

    private Sound? SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s))
        {
            return s;
        }
        string type = clip.Format == AudioFormat.Ogg ? ".ogg" : ".wav";
        var wave = RL.LoadWaveFromMemory(type, clip.Data);
        Sound? sound = null;
        if (RL.IsWaveValid(wave))
        {
            sound = RL.LoadSoundFromWave(wave);
            RL.UnloadWave(wave);
        }
        else
        {
            Log.Warning($"raylib: audio clip {clip.Name} could not be decoded");
        }
        _clips[clip] = sound;
        clip.Unloaded += Forget;
        return sound;
    }

    private void Forget(AudioClip clip)
    {
        if (_clips.Remove(clip, out var s) && s is { } sound)
        {
            foreach (var src in _voices.Keys.ToArray())
            {
                if (src.Clip == clip)
                {
                    Stop(src);
                }
            }
            RL.UnloadSound(sound);
        }
        clip.Unloaded -= Forget;
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch)
    {
        if (!Ready)
        {
            return;
        }
        Stop(source);
        if (SoundOf(clip) is not { } sound)
        {
            return;
        }
        var voice = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(voice, volume);
        RL.SetSoundPitch(voice, pitch);
        RL.PlaySound(voice);
        _voices[source] = (voice, loop);
    }

    public void Stop(AudioSource source)
    {
        if (!ReadyNow)
        {
            return;
        }
        if (_voices.Remove(source, out var v))
        {
            RL.StopSound(v.voice);
            RL.UnloadSoundAlias(v.voice);
        }
    }

    public void Pause(AudioSource source)
    {
        if (!ReadyNow)
        {
            return;
        }
        if (_voices.TryGetValue(source, out var v))
        {
            RL.PauseSound(v.voice);
        }
    }

    public void Resume(AudioSource source)
    {
        if (!ReadyNow)
        {
            return;
        }
        if (_voices.TryGetValue(source, out var v))
        {
            RL.ResumeSound(v.voice);
        }
    }

    public void SetVolume(AudioSource source, float volume, float pitch)
    {
        if (!ReadyNow)
        {
            return;
        }
        if (_voices.TryGetValue(source, out var v))
        {
            RL.SetSoundVolume(v.voice, volume);
            RL.SetSoundPitch(v.voice, pitch);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Ready)
        {
            return;
        }
        if (SoundOf(clip) is not { } sound)
        {
            return;
        }
        var voice = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(voice, volume);
        RL.PlaySound(voice);
        _oneShots.Add(voice);
    }

    /// <summary>Once a frame: loops restart, finished one-shots are freed.</summary>
    public void Update()
    {
        if (!ReadyNow)
        {
            return;
        }
        foreach (var (src, v) in _voices)
        {
            if (v.loop && src.IsPlaying && !RL.IsSoundPlaying(v.voice))
            {
                RL.PlaySound(v.voice);
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!RL.IsSoundPlaying(_oneShots[i]))
            {
                RL.UnloadSoundAlias(_oneShots[i]);
                _oneShots.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }
        foreach (var src in _voices.Keys.ToArray())
        {
            Stop(src);
        }
        foreach (var v in _oneShots)
        {
            RL.UnloadSoundAlias(v);
        }
        _oneShots.Clear();
        foreach (var s in _clips.Values)
        {
            if (s is { } sound)
            {
                RL.UnloadSound(sound);
            }
        }
        _clips.Clear();
        RL.CloseAudioDevice();
    }
}
