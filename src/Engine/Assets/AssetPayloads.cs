using System.Buffers.Binary;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// The bytes each asset kind is stored as. Prefab, scene, sprite and material entries are their JSON source
/// as written by hand; the others are built here or are the file itself:
/// <list type="bullet">
/// <item>texture: a PNG file; audio clip: a WAV or OGG file; font: a TTF file; text: any bytes.</item>
/// <item>sprite: <c>{"texture": "name in the same bundle", "rect": [x, y, w, h], "pivot": [0.5, 0.5], "pixelsPerUnit": 100, "border": [l, b, r, t]}</c>
///   (all but "texture" optional: the whole texture, centred pivot).</item>
/// <item>material: <c>{"shader": "name", "renderQueue": 3000, "keywords": [...], "floats": {...}, "ints": {...},
///   "vectors": {"_Dir": [x, y, z, w]}, "colors": {"_Color": "#RRGGBBAA"}, "textures": {"_MainTex": {"asset": ..., "bundle": ...}}}</c>.</item>
/// <item>shader: <c>{"name": "Custom/Water", "vertex": "GLSL", "fragment": "GLSL"}</c>.</item>
/// <item>video clip: "PXVC", f32 frame rate, u32 frame count, then per frame u32 length and a PNG file.</item>
/// <item>manifest: the JSON of <see cref="AssetBundleManifest.ToJson"/>.</item>
/// </list>
/// </summary>
public static class AssetPayloads
{
    internal static ReadOnlySpan<byte> VideoMagic => "PXVC"u8;

    public static byte[] Shader(string name, string vertexSource, string fragmentSource)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteString("vertex", vertexSource);
            w.WriteString("fragment", fragmentSource);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    public static byte[] Video(IReadOnlyList<byte[]> pngFrames, float frameRate)
    {
        if (pngFrames.Count == 0)
        {
            throw new ArgumentException("a video needs at least one frame", nameof(pngFrames));
        }
        if (!(frameRate > 0) || !float.IsFinite(frameRate))
        {
            throw new ArgumentOutOfRangeException(nameof(frameRate), "the frame rate must be positive");
        }
        var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer);
        w.Write(VideoMagic);
        w.Write(frameRate);
        w.Write((uint)pngFrames.Count);
        foreach (var f in pngFrames)
        {
            w.Write((uint)f.Length);
            w.Write(f);
        }
        w.Flush();
        return buffer.ToArray();
    }

    /// <summary>Splits a video payload into its frame rate and PNG frames.</summary>
    public static (float FrameRate, List<byte[]> Frames) ReadVideo(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual(VideoMagic))
        {
            throw new FormatException("not a video clip");
        }
        float rate = BinaryPrimitives.ReadSingleLittleEndian(data[4..]);
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(data[8..]);
        if (!(rate > 0) || !float.IsFinite(rate) || count == 0 || count > (data.Length - 12) / 4)
        {
            throw new FormatException("video clip header is damaged");
        }
        var frames = new List<byte[]>((int)count);
        int pos = 12;
        for (int i = 0; i < count; i++)
        {
            if (pos + 4 > data.Length)
            {
                throw new FormatException($"video frame {i} is cut short");
            }
            uint n = BinaryPrimitives.ReadUInt32LittleEndian(data[pos..]);
            pos += 4;
            if (n > data.Length - pos)
            {
                throw new FormatException($"video frame {i} is cut short");
            }
            frames.Add(data.Slice(pos, (int)n).ToArray());
            pos += (int)n;
        }
        if (pos != data.Length)
        {
            throw new FormatException("unexpected bytes after the last video frame");
        }
        return (rate, frames);
    }
}
