/*
 * Makes the sample assets that the asset tests pack into bundles, so no binary files need to be
 * kept beside the tests. The output depends only on the arguments, apart from TempDir, whose
 * folder the caller must delete.
 */
using System.Text;
using Engine.Rendering;

namespace Engine.Tests.Assets;

/// <summary>Small sources of every asset kind, made in code.</summary>
internal static class ContentSamples
{
    public static Texture2D Checker(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Pixel (1, 0) is 40, 0, 255, 201. Widths and heights up to 7 keep x * 40 and y *
                // 40 within a byte.
                t.SetPixel32(x, y, new Color32((byte)(x * 40), (byte)(y * 40), (byte)((x + y) % 2 * 255), (byte)(200 + x)));
            }
        }
        return t;
    }

    public static byte[] Png(int w, int h) => Checker(w, h).EncodeToPNG();

    /// <summary>A mono 16-bit WAV of a few samples.</summary>
    public static byte[] Wav(int samples = 8, int rate = 8000)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // This size leaves out the first 8 bytes: 10 samples give 20 data bytes, 56 here and a
        // 64-byte file.
        w.Write(36 + samples * 2);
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
        w.Write(samples * 2);
        for (int i = 0; i < samples; i++)
        {
            w.Write((short)(i * 1000));
        }
        w.Flush();
        return ms.ToArray();
    }

    public static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    public static string TempDir() => Directory.CreateTempSubdirectory("bundle-test-").FullName;
}
