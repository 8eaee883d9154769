/*
 * Turns a block of pixels into a complete PNG in memory. Encode packs the rows top to bottom into
 * a zlib stream, then writes the signature and the IHDR, IDAT and IEND chunks in that order.
 * WriteChunk frames each one with its length, type and checksum, which Update computes from the
 * table built once at type load.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>Writes RGBA PNG files (8 bits a channel, no filter, zlib compressed).</summary>
internal static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(Texture2D texture) => Encode(texture.Width, texture.Height, texture.Pixels, bottomUp: true);

    /// <summary>Encodes pixels; <paramref name="bottomUp"/> says the first row is the bottom one.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels, bool bottomUp)
    {
        using var raw = new MemoryStream();
        // The inner scope ends before raw is read, because disposing the stream writes the last
        // compressed bytes; leaveOpen keeps raw usable after that.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // One filter byte comes before the pixels, so a row 2 pixels wide takes 9 bytes.
            var row = new byte[1 + width * 4];
            for (int y = 0; y < height; y++)
            {
                // PNG stores the top row first: with height 3 and bottom-up input, y = 0 reads row
                // 2.
                int srcRow = bottomUp ? height - 1 - y : y;
                row[0] = 0;
                for (int x = 0; x < width; x++)
                {
                    var p = pixels[srcRow * width + x];
                    int o = 1 + x * 4;
                    row[o] = p.R;
                    row[o + 1] = p.G;
                    row[o + 2] = p.B;
                    row[o + 3] = p.A;
                }
                z.Write(row);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", raw.ToArray());
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        // The length counts the data alone, without type or checksum.
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++)
        {
            head[4 + i] = (byte)type[i];
        }
        s.Write(head);
        s.Write(data);
        uint crc = 0xFFFFFFFF;
        // The checksum covers the type and the data but not the length, so it starts at offset 4.
        crc = Update(crc, head[4..]);
        crc = Update(crc, data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc ^ 0xFFFFFFFF);
        s.Write(tail);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // Eight shifts, one per bit: n = 128 reaches 1 after seven, and the eighth gives
                // 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
