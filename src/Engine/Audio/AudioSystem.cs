using Engine.Core;

namespace Engine.Audio;

/// <summary>The sound backend of one runtime (silent until a window backend opens a device).</summary>
public sealed class AudioSystem
{

    private AudioSystem()
    {
    }

    public static AudioSystem For(Runtime runtime) => runtime.Local(static _ => new AudioSystem());

    public IAudioDevice Device { get; set; } = SilentAudioDevice.Instance;
}
