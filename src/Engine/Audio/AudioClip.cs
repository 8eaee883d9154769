using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// A sound: the encoded file (WAV or OGG) and what is known of it. The presentation backend decodes it
/// when it plays; <see cref="UnloadAudioData"/> drops the decoded samples, <see cref="LoadAudioData"/> brings them back.
/// </summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, byte[] data, AudioFormat format)
    {
        Name = name;
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Format = format;
        if (format == AudioFormat.Wav)
        {
            WavInfo.TryRead(data, out var channels, out var frequency, out var samples);
            Channels = channels;
            Frequency = frequency;
            Samples = samples;
        }
    }

    /// <summary>The encoded file.</summary>
    public byte[] Data { get; }

    public AudioFormat Format { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Sample frames; 0 when unknown before decoding (OGG).</summary>
    public int Samples { get; internal set; }

    public float Length => Frequency > 0 ? (float)Samples / Frequency : 0f;

    public AudioDataLoadState LoadState { get; private set; } = AudioDataLoadState.Loaded;

    /// <summary>Handle the presentation backend keeps for its decoded copy.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Raised when the decoded data is dropped, so the backend frees its copy.</summary>
    public event Action<AudioClip>? Unloaded;

    public bool LoadAudioData()
    {
        if (IsDestroyed)
        {
            return false;
        }
        LoadState = AudioDataLoadState.Loaded;
        return true;
    }

    public bool UnloadAudioData()
    {
        if (LoadState != AudioDataLoadState.Loaded)
        {
            return false;
        }
        LoadState = AudioDataLoadState.Unloaded;
        Unloaded?.Invoke(this);
        return true;
    }

    protected override void OnDestroy()
    {
        LoadState = AudioDataLoadState.Unloaded;
        Unloaded?.Invoke(this);
    }

    /// <summary>Tells the format from the first bytes of a file.</summary>
    public static AudioFormat Sniff(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data[8..12].SequenceEqual("WAVE"u8) ? AudioFormat.Wav
        : data.Length >= 4 && data[..4].SequenceEqual("OggS"u8) ? AudioFormat.Ogg
        : AudioFormat.Unknown;
}
