/*
 * Walks the chunks of a WAVE file, taking channels and frequency from the fmt chunk and counting
 * sample frames once a later data chunk turns up.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads the format chunk of a RIFF/WAVE file.</summary>
public static class WavInfo
{
    public static bool TryRead(ReadOnlySpan<byte> data, out int channels, out int frequency, out int samples)
    {
        channels = frequency = samples = 0;
        if (AudioClip.Sniff(data) != AudioFormat.Wav)
        {
            return false;
        }
        int pos = 12;
        int bitsPerSample = 0;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            // The sum is done in long so a huge size cannot wrap; a body may end one byte short of
            // its claimed size, no more.
            if (size < 0 || pos + 8 + (long)size > data.Length + 1L)
            {
                return false;
            }
            var body = data.Slice(pos + 8, Math.Min(size, data.Length - pos - 8));
            if (id.SequenceEqual("fmt "u8) && body.Length >= 16)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bitsPerSample = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8) && channels > 0 && bitsPerSample > 0)
            {
                // 16-bit stereo takes 2 * 16 / 8 = 4 bytes a frame, so 400 bytes give 100.
                samples = body.Length / (channels * bitsPerSample / 8);
                return true;
            }
            // An odd-sized body is followed by a pad byte: size 5 advances 14.
            pos += 8 + size + (size & 1);
        }
        // Channels and frequency may already be set here.
        return false;
    }
}
