/*
 * Builds a complete WAV file in memory, a 44-byte header followed by zero samples, and wraps it in
 * an AudioClip, so that the sound tests need no audio files.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Shell.Tests.Platform;

/// <summary>Small mono 16-bit WAV clips of silence for the sound tests.</summary>
public static class SoundClips
{
    public static AudioClip Wav(string name, float seconds = 1f, int frequency = 8000)
    {
        // A fraction of a sample is cut off. Half a second at 8000 Hz gives 4000 samples, thus
        // 8000 data bytes and an array of 8044.
        int samples = (int)(seconds * frequency);
        var data = new byte[44 + samples * 2];
        "RIFF"u8.CopyTo(data);
        // The RIFF size leaves out its own first 8 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), frequency);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), frequency * 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), samples * 2);
        return new AudioClip(name, data, AudioFormat.Wav);
    }
}
