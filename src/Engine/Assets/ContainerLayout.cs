using System.Buffers.Binary;
using System.Text;

namespace Engine.Assets;

/// <summary>
/// The byte layout of a bundle container (all integers little-endian, offsets from the container's first byte):
/// <code>
///  0  "PXAB"                 magic
///  4  u16 version (1)        6  u16 flags (0)
///  8  u64 container length   the whole container, header included
/// 16  u32 table length      20  u32 CRC-32 of the table
/// 24  table: name (u16 length + UTF-8), u32 entry count, then per entry:
///            name, u8 kind, u64 offset, u64 length, u32 CRC-32 of the payload
///     payloads, one after another in table order
/// </code>
/// </summary>
internal static class ContainerLayout
{
    public const int HeaderLength = 24;
    public const ushort Version = 1;
    public const int MaxNameBytes = 4096;

    /// <summary>Bytes of the smallest possible entry (empty name).</summary>
    public const int MinEntryLength = 2 + 1 + 8 + 8 + 4;

    public static ReadOnlySpan<byte> Magic => "PXAB"u8;

    public static void WriteString(BinaryWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        if (bytes.Length > MaxNameBytes)
        {
            throw new ArgumentException($"name too long ({bytes.Length} bytes): {s[..40]}...");
        }
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    /// <summary>Reads the table; every failure is a <see cref="AssetBundleFormatException"/> naming <paramref name="source"/>.</summary>
    public static (string BundleName, AssetEntry[] Entries) ReadTable(ReadOnlySpan<byte> table, long containerLength, string source)
    {
        int pos = 0;
        string bundleName = ReadString(table, ref pos, source);
        uint count = ReadU32(table, ref pos, source);
        if (count > (uint)(table.Length - pos) / MinEntryLength)
        {
            throw new AssetBundleFormatException(source, $"damaged table: {count} entries cannot fit in {table.Length} bytes");
        }
        long payloadStart = HeaderLength + (long)table.Length;
        var entries = new AssetEntry[count];
        for (int i = 0; i < count; i++)
        {
            string name = ReadString(table, ref pos, source);
            if (pos + 21 > table.Length)
            {
                throw new AssetBundleFormatException(source, "damaged table: entry cut short");
            }
            byte kind = table[pos];
            long offset = BinaryPrimitives.ReadInt64LittleEndian(table[(pos + 1)..]);
            long length = BinaryPrimitives.ReadInt64LittleEndian(table[(pos + 9)..]);
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(table[(pos + 17)..]);
            pos += 21;
            if (!Enum.IsDefined(typeof(AssetKind), kind))
            {
                throw new AssetBundleFormatException(source, $"damaged table: asset \"{name}\" has unknown kind {kind}");
            }
            if (offset < payloadStart || length < 0 || length > int.MaxValue || offset > containerLength - length)
            {
                throw new AssetBundleFormatException(source, $"damaged table: asset \"{name}\" lies outside the container");
            }
            entries[i] = new AssetEntry(name, (AssetKind)kind, offset, length, crc);
        }
        if (pos != table.Length)
        {
            throw new AssetBundleFormatException(source, "damaged table: unexpected bytes after the last entry");
        }
        return (bundleName, entries);
    }

    private static string ReadString(ReadOnlySpan<byte> table, ref int pos, string source)
    {
        if (pos + 2 > table.Length)
        {
            throw new AssetBundleFormatException(source, "damaged table: name cut short");
        }
        int n = BinaryPrimitives.ReadUInt16LittleEndian(table[pos..]);
        pos += 2;
        if (n > table.Length - pos)
        {
            throw new AssetBundleFormatException(source, "damaged table: name cut short");
        }
        string s;
        try
        {
            s = new UTF8Encoding(false, true).GetString(table.Slice(pos, n));
        }
        catch (DecoderFallbackException)
        {
            throw new AssetBundleFormatException(source, "damaged table: a name is not UTF-8");
        }
        pos += n;
        return s;
    }

    private static uint ReadU32(ReadOnlySpan<byte> table, ref int pos, string source)
    {
        if (pos + 4 > table.Length)
        {
            throw new AssetBundleFormatException(source, "damaged table: entry count cut short");
        }
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(table[pos..]);
        pos += 4;
        return v;
    }
}
