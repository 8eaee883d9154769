/*
 * Produces the binary path list that the parser tests feed to PathMgr. The constructor writes the
 * signature and record count, each chained Path call appends one record, and ToArray returns the
 * bytes so far. The count is not checked against the number of Path calls, so the caller must keep
 * them equal.
 */
using System.Numerics;
using System.Text;

namespace Shell.Tests.Scene;

/// <summary>Writes "paths.bytes" files by hand, laid out field by field, for the parser's tests.</summary>
internal sealed class PathFileBytes : IDisposable
{
    private readonly MemoryStream _stream = new();
    private readonly BinaryWriter _w;

    public PathFileBytes(int count, uint signature = 0x7461705F)
    {
        _w = new BinaryWriter(_stream, Encoding.UTF8);
        _w.Write(signature);
        _w.Write(count);
    }

    /// <summary>
    /// Without events or speeds it writes an event count of zero and a speed of 1 per point. Three
    /// points then take 69 bytes: 12 for id, time and point count, 36 for the points, 4 for the
    /// event count, 16 for the speeds and 1 for the flag.
    /// </summary>
    public PathFileBytes Path(int id, float time, Vector3[] points, string[]? events = null, float[]? speeds = null, bool is3D = false)
    {
        _w.Write(id);
        _w.Write(time);
        _w.Write(points.Length);
        foreach (var p in points)
        {
            _w.Write(p.X);
            _w.Write(p.Y);
            _w.Write(p.Z);
        }
        events ??= Array.Empty<string>();
        _w.Write(events.Length);
        foreach (var e in events)
        {
            _w.Write(e); // 7-bit length groups, then UTF-8
        }
        speeds ??= points.Select(_ => 1f).ToArray();
        _w.Write(speeds.Length);
        foreach (var s in speeds)
        {
            _w.Write(s);
        }
        _w.Write((byte)(is3D ? 1 : 0));
        return this;
    }

    public byte[] ToArray()
    {
        _w.Flush();
        return _stream.ToArray();
    }

    public void Dispose()
    {
        _w.Dispose();
        _stream.Dispose();
    }
}
