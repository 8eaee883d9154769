/*
 * Compares the checked list reader with a bare loop over identical bytes, to show what the checks
 * cost. Run builds the records in memory, serializes them once with VersionList.Write, and times
 * both readers on that one array. PlainLoop builds the same kind of list, so the ratio covers
 * decoding and allocation on both sides.
 */
using System.Text;
using Kelvane;

namespace Update.Bench;

/// <summary>
/// Reading a 100,000-record version list with <see cref="VersionList.Read"/> (all checks: lengths, strict
/// UTF-8, names) against a plain <see cref="BinaryReader"/> loop over the same bytes that builds the same
/// records without any check.
/// </summary>
public static class ListReadBench
{
    public static int Run(int records)
    {
        // The values follow from the index alone, so the bytes are the same on each run. Record 2
        // spans positions 2,000 to 2,999 and has module 0, while record 5 has module 1 << 5, which
        // is 32.
        var list = Enumerable.Range(0, records).Select(i => new FileEntity
        {
            fileName = $"prefabs_ui_panel_{i:D6}.zip",
            md5 = Convert.ToHexStringLower(BitConverter.GetBytes((long)i * 2654435761L).Concat(BitConverter.GetBytes((long)i)).ToArray()),
            size = 1000 + i,
            check = $"{i * 7919:x32}",
            module = i % 5 == 0 ? 1 << (i % 11) : 0,
            startPos = (uint)(i * 1000),
            endPos = (uint)(i * 1000 + 999),
        }).ToList();
        byte[] bytes = VersionList.Write(list);
        Console.WriteLine($"list-read: {records} records, {bytes.Length} bytes");

        // Both loops add their record counts here, and the sum is kept alive at the end, so that
        // the results count as used.
        int sink = 0;
        double ours = Timing.MedianMs(() => sink += VersionList.Read(bytes, "bench").Count, 5, 21);
        double plain = Timing.MedianMs(() => sink += PlainLoop(bytes).Count, 5, 21);
        double parse = 0;
        Console.WriteLine($"list-read: VersionList.Read   {ours,8:F2} ms");
        Console.WriteLine($"list-read: BinaryReader loop  {plain,8:F2} ms");
        Console.WriteLine($"list-read: ratio {ours / plain:F2}x (goal: at most 1.3x)");
        GC.KeepAlive(sink + parse);
        return 0;
    }

    /// <summary>
    /// Reads a record count and then the fields in the order VersionList.Write stores them. A
    /// change to that layout has to be repeated here, or the loop reads the wrong bytes.
    /// </summary>
    private static List<FileEntity> PlainLoop(byte[] bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
        int count = reader.ReadInt32();
        var result = new List<FileEntity>(count);
        for (int i = 0; i < count; i++)
        {
            var e = new FileEntity();
            e.fileName = reader.ReadString();
            e.md5 = reader.ReadString();
            e.size = reader.ReadInt64();
            e.check = reader.ReadString();
            e.module = reader.ReadInt32();
            e.startPos = reader.ReadUInt32();
            e.endPos = reader.ReadUInt32();
            result.Add(e);
        }
        return result;
    }
}
