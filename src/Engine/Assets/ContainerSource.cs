using System.Buffers.Binary;

namespace Engine.Assets;

/// <summary>Where a container's bytes come from: a file read in place at an offset, or memory.</summary>
internal abstract class ContainerSource : IDisposable
{
    protected ContainerSource(string name) => Name = name;

    /// <summary>The file path or memory label, used in every error message.</summary>
    public string Name { get; }

    /// <summary>Bytes available from the container's first byte to the end of the source.</summary>
    public abstract long Available { get; }

    /// <summary>Fills <paramref name="dest"/> from <paramref name="offset"/> (relative to the container) or throws naming the source.</summary>
    public abstract void Read(long offset, Span<byte> dest);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases what the source holds open (a file handle); the memory source holds nothing.</summary>
    protected virtual void Dispose(bool disposing)
    {
    }

    /// <summary>Checks the header and reads the table.</summary>
    public (string BundleName, AssetEntry[] Entries) Open()
    {
        if (Available < ContainerLayout.HeaderLength)
        {
            throw new AssetBundleFormatException(Name, Available <= 0
                ? "empty: no bundle data after the prefix"
                : $"truncated: {Available} bytes, a bundle header needs {ContainerLayout.HeaderLength}");
        }
        Span<byte> header = stackalloc byte[ContainerLayout.HeaderLength];
        Read(0, header);
        if (!header[..4].SequenceEqual(ContainerLayout.Magic))
        {
            throw new AssetBundleFormatException(Name, "not an asset bundle (bad magic after the prefix)");
        }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(header[4..]);
        if (version != ContainerLayout.Version)
        {
            throw new AssetBundleFormatException(Name, $"unsupported bundle format version {version}");
        }
        long total = BinaryPrimitives.ReadInt64LittleEndian(header[8..]);
        uint tableLength = BinaryPrimitives.ReadUInt32LittleEndian(header[16..]);
        uint tableCrc = BinaryPrimitives.ReadUInt32LittleEndian(header[20..]);
        if (total < Available)
        {
            throw new AssetBundleFormatException(Name, $"damaged: {Available - total} unexpected bytes after the bundle's {total}");
        }
        if (total > Available)
        {
            throw new AssetBundleFormatException(Name, $"truncated: {Available} of {total} bytes present");
        }
        if (tableLength > total - ContainerLayout.HeaderLength)
        {
            throw new AssetBundleFormatException(Name, "damaged header: the table is longer than the bundle");
        }
        var table = new byte[tableLength];
        Read(ContainerLayout.HeaderLength, table);
        if (Crc32.Compute(table) != tableCrc)
        {
            throw new AssetBundleFormatException(Name, "damaged table (checksum mismatch)");
        }
        return ContainerLayout.ReadTable(table, total, Name);
    }

    /// <summary>An entry's payload, checked against its CRC.</summary>
    public byte[] ReadPayload(AssetEntry entry)
    {
        var bytes = new byte[entry.Length];
        Read(entry.Offset, bytes);
        if (Crc32.Compute(bytes) != entry.Crc)
        {
            throw new AssetBundleFormatException(Name, $"asset \"{entry.Name}\" is damaged (checksum mismatch)");
        }
        return bytes;
    }
}
