/*
 * Builds a struct's bytes in two lists, 16-bit field entries and length-prefixed payloads, which
 * ToArray joins behind an entry count; callers must add fields in rising tag order.
 */
namespace Scripting.Bench;

/// <summary>Writes one sproto struct with fields in rising tag order (for the benchmark's schema).</summary>
internal sealed class SprotoWriter
{
    private readonly List<ushort> _entries = [];
    private readonly List<byte> _data = [];
    private int _last = -1;

    private void Skip(int tag)
    {
        if (tag > _last + 1)
        {
            // Odd entries mark skipped tags: going from tag 0 to 3 leaves a gap of 2 and writes 3.
            _entries.Add((ushort)((tag - _last - 1) * 2 - 1));
        }
        _last = tag;
    }

    public void Small(int tag, int value)
    {
        Skip(tag);
        // Adding one keeps 0 free for Data's entries, so 5 becomes 12; values from 0 to 32766 fit.
        _entries.Add((ushort)((value + 1) * 2));
    }

    public void String(int tag, string s) => Data(tag, System.Text.Encoding.UTF8.GetBytes(s));

    public void Data(int tag, byte[] bytes)
    {
        Skip(tag);
        _entries.Add(0);
        _data.AddRange(BitConverter.GetBytes((uint)bytes.Length));
        _data.AddRange(bytes);
    }

    /// <summary>
    /// Prefixes each item with its own length; Data adds the outer one.
    /// </summary>
    public static byte[] Elements(params byte[][] items)
    {
        var all = new List<byte>();
        foreach (byte[] item in items)
        {
            all.AddRange(BitConverter.GetBytes((uint)item.Length));
            all.AddRange(item);
        }
        return [.. all];
    }

    public byte[] ToArray()
    {
        var result = new List<byte>();
        // The count includes skip entries.
        result.AddRange(BitConverter.GetBytes((ushort)_entries.Count));
        foreach (ushort e in _entries)
        {
            result.AddRange(BitConverter.GetBytes(e));
        }
        result.AddRange(_data);
        return [.. result];
    }
}
