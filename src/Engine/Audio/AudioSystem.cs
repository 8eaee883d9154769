using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Audio;

/// <summary>The sound backend of one runtime (silent until a window backend opens a device).</summary>
public sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<Runtime, AudioSystem> Table = new();

    private AudioSystem()
    {
    }

    public static AudioSystem For(Runtime runtime) => Table.GetValue(runtime, static _ => new AudioSystem());

    public IAudioDevice Device { get; set; } = SilentAudioDevice.Instance;
}
