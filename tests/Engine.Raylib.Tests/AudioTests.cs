/*
 * Plays a generated beep through the audio system and checks when a source counts as playing. The
 * same steps run with a device opened at once, with one opened in the background, and with none
 * where the machine has no sound. Time comes from a test clock of 0.1 s a frame, so play, pause
 * and loop are checked by counting frames.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class AudioTests
{
    /// <summary>
    /// Builds a mono 16-bit PCM file with a 440 Hz tone; BinaryWriter writes little-endian, as RIFF
    /// wants. For 0.5 s at 8000 Hz that is 4000 samples, 8000 data bytes and a RIFF size of 8036.
    /// </summary>
    private static byte[] Wav(float seconds, int rate = 8000)
    {
        int samples = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (int i = 0; i < samples; i++)
        {
            w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 3000));
        }
        w.Flush();
        return ms.ToArray();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // opened on a worker thread: the first sound waits for it
    public void Sources_play_and_finish_with_or_without_a_sound_device(bool background)
    {
        var lines = new List<string>();
        void Capture(LogEntry e)
        {
            // A background opening may log from its worker thread, hence the lock here and around
            // the check.
            lock (lines)
            {
                lines.Add(e.Message);
            }
        }
        Log.ReceivedThreaded += Capture;
        RaylibAudioDevice? device;
        try
        {
            device = background ? RaylibAudioDevice.OpenInBackground() : RaylibAudioDevice.Open();
        }
        finally
        {
            Log.ReceivedThreaded -= Capture;
        }
        lock (lines)
        {
            // A failed direct opening must be logged exactly once. A background one may still be
            // under way when the listener is removed, so its log is not judged.
            if (device is null && !background)
            {
                Assert.Single(lines, l => l.Contains("audio", StringComparison.OrdinalIgnoreCase));
            }
        }

        var home = Directory.CreateTempSubdirectory("raylib-audio-").FullName;
        using (var rt = new Runtime(new RuntimeOptions { Clock = new TestClock(0.1), Application = new Engine.Application.ApplicationOptions { HomeDirectory = home } }))
        {
            if (device is not null)
            {
                AudioSystem.For(rt).Device = device;
            }
            var clip = new AudioClip("beep", Wav(0.5f), AudioFormat.Wav);
            Assert.Equal(0.5f, clip.Length, 3);
            var source = new SceneObject("Sound").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Play();
            Assert.True(source.IsPlaying);
            // Two frames play 0.2 s, the ten paused ones add nothing, and the six after UnPause
            // cover the remaining 0.3 s.
            rt.Step(2);
            source.Pause();
            Assert.False(source.IsPlaying);
            rt.Step(10);
            source.UnPause();
            Assert.True(source.IsPlaying);
            rt.Step(6);
            Assert.False(source.IsPlaying); // 0.5 s of sound played out

            source.Loop = true;
            source.Play();
            // 1.2 s is more than two lengths of the clip, so without looping the source would have
            // stopped.
            rt.Step(12);
            Assert.True(source.IsPlaying);
            source.Enabled = false;
            Assert.False(source.IsPlaying);
            source.Enabled = true;
            source.Play();
            clip.UnloadAudioData();
            rt.Step();
            Assert.False(source.IsPlaying);
        }
        // The runtime's block has closed before this, so its audio system no longer needs the
        // device.
        device?.Dispose();
        Directory.Delete(home, true);
    }
}
