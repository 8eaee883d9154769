/*
 * Builds a complete WAV file in memory from one JSON element. Settings and notes are checked
 * first, then every note is added into a shared buffer of doubles, and only then are the header
 * and the rounded samples written. Values out of range give a FormatException, while a missing
 * "notes" or a value of the wrong JSON kind surfaces as the JsonElement's own exception.
 */
using System.Text.Json;

namespace Content;

/// <summary>
/// Synthesises demo sounds as 16-bit mono WAV from a ".wavgen.json" description:
/// <c>{"rate": 22050, "wave": "sine" | "square" | "noise", "volume": 0.5, "decay": 6,
///     "notes": [[frequency Hz, start s, duration s], ...]}</c>.
/// Each note fades out exponentially ("decay" per second) with a short fade-in against clicks.
/// </summary>
public static class SoundGenerator
{
    public static byte[] Generate(JsonElement e)
    {
        int rate = e.TryGetProperty("rate", out var r) ? r.GetInt32() : 22050;
        string wave = e.TryGetProperty("wave", out var wv) ? wv.GetString() ?? "sine" : "sine";
        double volume = e.TryGetProperty("volume", out var v) ? v.GetDouble() : 0.5;
        double decay = e.TryGetProperty("decay", out var d) ? d.GetDouble() : 6;
        if (rate is < 8000 or > 96000 || volume is < 0 or > 1 || decay < 0)
        {
            throw new FormatException("rate must be 8000 to 96000, volume 0 to 1, decay not negative");
        }
        if (wave is not ("sine" or "square" or "noise"))
        {
            throw new FormatException($"unknown wave \"{wave}\" (sine, square, noise)");
        }
        var notes = new List<(double F, double Start, double Len)>();
        foreach (var n in e.GetProperty("notes").EnumerateArray())
        {
            var a = n.EnumerateArray().Select(x => x.GetDouble()).ToArray();
            // The 30-second limit also bounds the buffer: at most 30 * 96000 = 2,880,000 samples.
            if (a.Length != 3 || a[0] <= 0 || a[1] < 0 || a[2] <= 0 || a[1] + a[2] > 30)
            {
                throw new FormatException("a note is [frequency > 0, start >= 0, duration > 0], within 30 seconds");
            }
            notes.Add((a[0], a[1], a[2]));
        }
        if (notes.Count == 0)
        {
            throw new FormatException("a sound needs at least one note");
        }
        int total = (int)Math.Ceiling(notes.Max(n => n.Start + n.Len) * rate);
        var mix = new double[total];
        // A fixed seed makes noise repeatable from run to run; it carries on from note to note, so
        // two noise notes differ.
        uint seed = 22222;
        foreach (var (f, start, len) in notes)
        {
            int s0 = (int)(start * rate), count = (int)(len * rate);
            for (int i = 0; i < count && s0 + i < total; i++)
            {
                double t = (double)i / rate;
                double phase = f * t;
                // Square is 1 in the first half of each cycle and -1 in the second. Noise relies
                // on uint arithmetic wrapping around, then scales the result to -1..1.
                double x = wave switch
                {
                    "sine" => Math.Sin(2 * Math.PI * phase),
                    "square" => phase - Math.Floor(phase) < 0.5 ? 1 : -1,
                    _ => (seed = seed * 1664525 + 1013904223) / (double)uint.MaxValue * 2 - 1,
                };
                // The fade-in lasts 5 ms, about 110 samples at 22050 Hz, and starts from 0. With
                // decay 6, a note is down to exp(-3), about 0.05, after half a second.
                double env = Math.Exp(-decay * t) * Math.Min(1, i / (0.005 * rate));
                mix[s0 + i] += x * env * volume;
            }
        }
        var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8 leading bytes: 44 header bytes + samples - 8.
        w.Write(36 + total * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(total * 2);
        foreach (double s in mix)
        {
            // Overlapping notes add up and can pass 1, so the sum is clamped before scaling to
            // keep it within a short.
            w.Write((short)Math.Round(Math.Clamp(s, -1, 1) * 32767));
        }
        w.Flush();
        return ms.ToArray();
    }
}
