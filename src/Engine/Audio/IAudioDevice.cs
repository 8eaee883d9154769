namespace Engine.Audio;

/// <summary>What audio sources ask of the sound backend; every call is fire-and-forget.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch);

    void Stop(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void SetVolume(AudioSource source, float volume, float pitch);

    void PlayOneShot(AudioClip clip, float volume);
}
