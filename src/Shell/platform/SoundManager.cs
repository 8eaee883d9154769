/*
 * Plays one music channel and a set of effect channels, each through its own audio source added to
 * the manager's scene object. PlayAudio routes channel type 0 to the music source and other types
 * to sourceList, creating a source that is missing or destroyed. Calls that look up a clip by name
 * go through the live effect channels and do not touch the music source. Volumes are read from the
 * preferences when a clip is started, while SetAudioValue writes to the sources without storing
 * anything.
 */
using Engine.Audio;
using Engine.Logging;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// Music and sound effects for the scripts: one music channel and effect channels by a channel type the
/// scripts choose (created on first use), each an audio source on the manager's own object. Volumes come
/// from the stored preferences "BgmVal" (music) and "SoundVal" (effects), 0 when not stored yet.
/// Without a sound device the sources go through the same states silently. Main thread only.
/// </summary>
public class SoundManager : Manager
{
    /// <summary>
    /// Doubles as the preference key and as the name by which SetAudioValue recognises the music
    /// channel.
    /// </summary>
    public const string BgmKey = "BgmVal";
    public const string SoundKey = "SoundVal";

    /// <summary>The music channel, created when the component starts (or on first use before that).</summary>
    public AudioSource? BgmAudioSource;

    /// <summary>Effect channels by channel type.</summary>
    public readonly Dictionary<int, AudioSource> sourceList = new();

    protected override void OnStart() => EnsureBgm();

    /// <summary>
    /// A destroyed component counts as missing, so callers get a live source even after the old one
    /// was removed from the object.
    /// </summary>
    private AudioSource EnsureBgm()
    {
        if (BgmAudioSource is null || BgmAudioSource.IsDestroyed)
        {
            BgmAudioSource = SceneObject.AddComponent<AudioSource>();
        }
        return BgmAudioSource;
    }

    /// <summary>
    /// Gives silence while no preference store is set, and limits a stored value to 0 to 1, so 1.5
    /// plays at 1.
    /// </summary>
    private static float Stored(string key) => CryptoPrefs.Store is null ? 0f : Math.Clamp(CryptoPrefs.GetFloat(key, 0f), 0f, 1f);

    /// <summary>The effect channels whose component is still alive.</summary>
    private IEnumerable<AudioSource> LiveSources()
    {
        // The copy lets a caller change sourceList while it iterates; the destroyed check runs as
        // each source is reached, not when the copy is made.
        foreach (var s in sourceList.Values.ToArray())
        {
            if (!s.IsDestroyed)
            {
                yield return s;
            }
        }
    }

    public void PlayAudio(AudioClip? clip, int type, bool loop, bool wait)
    {
        if (clip is null || clip.IsDestroyed)
        {
            Log.Error("SoundManager.PlayAudio: no audio clip given for channel " + type + " (missing or unloaded sound)");
            return;
        }
        if (type == 0)
        {
            var bgm = EnsureBgm();
            // The same clip given again is stopped and its source disabled first, then enabled and
            // played below; a different clip is assigned directly.
            if (ReferenceEquals(bgm.Clip, clip))
            {
                bgm.Stop();
                bgm.Enabled = false;
            }
            bgm.Clip = clip;
            bgm.Loop = loop;
            bgm.Volume = Stored(BgmKey);
            bgm.Enabled = true;
            bgm.Play();
            return;
        }
        // With wait set, a channel already playing a clip of the same name is left alone,
        // including its loop flag and volume. The comparison is by name, so another clip object
        // with an equal name also counts. A newly created source skips this test.
        if (!sourceList.TryGetValue(type, out var source) || source.IsDestroyed)
        {
            source = AddSource(type);
            Log.Info("sourceList[type]");
        }
        else if (wait && source.IsPlaying && source.Clip is { } playing && playing.Name == clip.Name)
        {
            return;
        }
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = Stored(SoundKey);
        source.Play();
    }

    public void StopBgm()
    {
        if (BgmAudioSource is null || BgmAudioSource.IsDestroyed)
        {
            return;
        }
        Release(BgmAudioSource, "unload BgmAudioSource clip failed");
    }

    /// <summary>
    /// Unloads the audio data only when it is loaded, and logs a refusal without giving up: the
    /// source is stopped and its clip cleared either way. The clip must be read before it is
    /// cleared, and the source itself stays for the next PlayAudio.
    /// </summary>
    private static void Release(AudioSource source, string failure)
    {
        if (source.Clip is { LoadState: AudioDataLoadState.Loaded } clip && !clip.UnloadAudioData())
        {
            LOG.Error(failure);
        }
        source.Stop();
        source.Clip = null;
    }

    public void StopAudio(string audioName, bool isStop)
    {
        audioName ??= string.Empty;
        Log.Info("StopAudio==" + audioName);
        if (audioName.Contains(".ogg", StringComparison.Ordinal))
        {
            // Clip names are compared without extension: "hit.ogg" becomes "hit". The cut is at
            // the first dot, so "a.b.ogg" becomes "a"; a name without ".ogg" is kept whole.
            audioName = audioName[..audioName.IndexOf('.')];
        }
        foreach (var source in LiveSources())
        {
            if (source.Clip is not { } clip)
            {
                continue;
            }
            Log.Info(clip.Name);
            if (clip.Name == audioName)
            {
                // Stopping here means pausing: the clip stays on the channel, so a later call with
                // false finds it by name and resumes it. A channel that holds the clip but is not
                // paused is played instead.
                if (isStop)
                {
                    source.Pause();
                }
                else if (source.IsPaused)
                {
                    source.UnPause();
                }
                else
                {
                    source.Play();
                }
            }
        }
    }

    /// <summary>
    /// Any name other than BgmKey sets all live effect channels, not one clip's channel. The value
    /// is passed on unclamped and lasts until the next PlayAudio on the channel, which reads the
    /// stored volume again.
    /// </summary>
    public void SetAudioValue(string audioName, float value)
    {
        if (audioName == BgmKey)
        {
            EnsureBgm().Volume = value;
            return;
        }
        foreach (var source in LiveSources())
        {
            source.Volume = value;
        }
    }

    public void UpdateAudioVal()
    {
        float v = Stored(BgmKey);
        foreach (var source in LiveSources())
        {
            source.Volume = v;
        }
    }

    /// <summary>
    /// True when a live effect channel holds the clip, whether or not it is playing; the music
    /// channel is not searched.
    /// </summary>
    public bool AudioIsTrue(string audioName) => LiveSources().Any(s => s.Clip is { } c && c.Name == audioName);

    /// <summary>Removes the effect channels holding the named clip; a later <see cref="PlayAudio"/> on the same type creates it again.</summary>
    public void DeleteAudio(string audioName)
    {
        // Works on a copy because entries are removed inside the loop. Entries whose component is
        // already destroyed are dropped on the way, whatever their clip.
        foreach (var (type, source) in sourceList.ToArray())
        {
            if (source.IsDestroyed)
            {
                sourceList.Remove(type);
                continue;
            }
            if (source.Clip is { } c && c.Name == audioName)
            {
                source.Stop();
                source.Clip = null;
                sourceList.Remove(type);
                Component.Destroy(source);
            }
        }
    }

    /// <summary>
    /// Asks for the audio data of clips still assigned to a channel. StopBgm and StopAll clear the
    /// clips, so channels they emptied are passed over. A failed load is logged and the rest still
    /// run.
    /// </summary>
    public void LoadAll()
    {
        if (BgmAudioSource is { IsDestroyed: false, Clip: { } bgmClip } && !bgmClip.LoadAudioData())
        {
            LOG.Error("load BgmAudioSource clip failed");
        }
        foreach (var source in LiveSources())
        {
            if (source.Clip is { } clip && !clip.LoadAudioData())
            {
                LOG.Error("load item clip failed");
            }
        }
    }

    /// <summary>
    /// Empties the channels but keeps their sources in sourceList, so the next PlayAudio on a type
    /// reuses its source.
    /// </summary>
    public void StopAll()
    {
        Log.Info("StopAll===");
        StopBgm();
        foreach (var source in LiveSources())
        {
            if (source.Clip is { LoadState: AudioDataLoadState.Loaded } clip && !clip.UnloadAudioData())
            {
                LOG.Error("unload item clip failed");
            }
            source.Stop();
            source.Clip = null;
        }
    }

    /// <summary>
    /// Writing through the indexer means that an id already present does not throw; the new source
    /// takes over the id.
    /// </summary>
    public AudioSource AddSource(int id)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        sourceList[id] = source;
        return source;
    }
}
