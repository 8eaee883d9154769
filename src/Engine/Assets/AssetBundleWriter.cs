/*
 * Serialises named payloads into one container: a fixed header, then a table of entries, then the
 * payload bytes back to back. Callers chain Add, which checks and stores entries in a sorted
 * dictionary, and ToArray then lays them out. Table and payloads are both written by walking that
 * dictionary, so its order ties each recorded offset to its bytes.
 */
using System.Text;

namespace Engine.Assets;

/// <summary>
/// Builds a bundle container from named entries. The output depends only on the entries: they are
/// ordered by name (ordinal) and kind, so the same content always gives the same bytes.
/// </summary>
public sealed class AssetBundleWriter
{
    private readonly SortedDictionary<(string Name, AssetKind Kind), byte[]> _entries = new(EntryOrder.Instance);

    public AssetBundleWriter(string bundleName)
    {
        BundleName = bundleName ?? throw new ArgumentNullException(nameof(bundleName));
    }

    public string BundleName { get; }

    public int Count => _entries.Count;

    public bool Contains(string name, AssetKind kind) => _entries.ContainsKey((name, kind));

    /// <summary>Adds an entry; a second entry with the same name and kind is an error.</summary>
    public AssetBundleWriter Add(string name, AssetKind kind, byte[] payload)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(payload);
        if (!Enum.IsDefined(kind))
        {
            throw new ArgumentOutOfRangeException(nameof(kind));
        }
        // The array is kept by reference, so changing it before ToArray changes the output. Only
        // the name and kind pair must be unique: a texture and a sprite may both be called "hero".
        if (!_entries.TryAdd((name, kind), payload))
        {
            throw new ArgumentException($"bundle {BundleName} already has a {kind} named \"{name}\"", nameof(name));
        }
        return this;
    }

    /// <summary>The container bytes (without the file prefix).</summary>
    public byte[] ToArray()
    {
        var table = new MemoryStream();
        using (var w = new BinaryWriter(table, Encoding.UTF8, leaveOpen: true))
        {
            ContainerLayout.WriteString(w, BundleName);
            w.Write((uint)_entries.Count);
            // Offsets count from the start of the container, so the table's size must be known
            // before its first row is written.
            long tableLength = MeasureTable();
            long offset = ContainerLayout.HeaderLength + tableLength;
            foreach (var ((name, kind), payload) in _entries)
            {
                ContainerLayout.WriteString(w, name);
                w.Write((byte)kind);
                w.Write(offset);
                w.Write((long)payload.Length);
                w.Write(Crc32.Compute(payload));
                offset += payload.Length;
            }
        }
        var tableBytes = table.ToArray();
        long total = ContainerLayout.HeaderLength + tableBytes.LongLength + _entries.Values.Sum(p => (long)p.Length);
        if (total > int.MaxValue)
        {
            throw new InvalidOperationException($"bundle {BundleName} would exceed 2 GB");
        }
        var output = new MemoryStream((int)total);
        using (var w = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(ContainerLayout.Magic);
            w.Write(ContainerLayout.Version);
            w.Write((ushort)0);
            w.Write(total);
            w.Write((uint)tableBytes.Length);
            w.Write(Crc32.Compute(tableBytes));
            w.Write(tableBytes);
            // Same order as the table rows and no padding, or the stored offsets would point at
            // the wrong bytes.
            foreach (var payload in _entries.Values)
            {
                w.Write(payload);
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// Must match byte for byte what ToArray writes into the table. Bundle "ui" with one entry "a"
    /// gives 2+2+4 = 8, plus 2+1+1+8+8+4 = 24, so payloads start 32 bytes after the header.
    /// </summary>
    private long MeasureTable()
    {
        long n = 2 + Encoding.UTF8.GetByteCount(BundleName) + 4;
        foreach (var (name, _) in _entries.Keys)
        {
            n += 2 + Encoding.UTF8.GetByteCount(name) + 1 + 8 + 8 + 4;
        }
        return n;
    }

    private sealed class EntryOrder : IComparer<(string Name, AssetKind Kind)>
    {
        public static readonly EntryOrder Instance = new();

        public int Compare((string Name, AssetKind Kind) x, (string Name, AssetKind Kind) y)
        {
            // Ordinal comparison keeps the order independent of the machine's culture.
            int c = string.CompareOrdinal(x.Name, y.Name);
            return c != 0 ? c : x.Kind.CompareTo(y.Kind);
        }
    }
}
