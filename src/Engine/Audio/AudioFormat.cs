/*
 * Encodings that AudioClip.Sniff tells apart by a file's leading bytes.
 */
namespace Engine.Audio;

public enum AudioFormat
{
    Unknown = 0,
    Wav = 1,
    Ogg = 2,
}
