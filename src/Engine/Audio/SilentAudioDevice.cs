namespace Engine.Audio;

/// <summary>No sound card or no window: sources keep their state and timing, nothing is heard.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void Pause(AudioSource source)
    {
    }

    public void Resume(AudioSource source)
    {
    }

    public void SetVolume(AudioSource source, float volume, float pitch)
    {
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
    }
}
