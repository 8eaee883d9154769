using System.Text;

namespace Kelvane;

/// <summary>Writes path records in the layout <see cref="PathMgr"/> parses ("paths.bytes"); the content tool builds the file with it.</summary>
public static class PathFileWriter
{
    public static byte[] Write(IReadOnlyList<PathData> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
        {
            w.Write(PathMgr.Signature);
            w.Write(paths.Count);
            foreach (var p in paths)
            {
                w.Write(p.id);
                w.Write(p.pathTime);
                w.Write(p.wayPoints.Length);
                foreach (var v in p.wayPoints)
                {
                    w.Write(v.X);
                    w.Write(v.Y);
                    w.Write(v.Z);
                }
                w.Write(p.pathEvents.Length);
                foreach (var e in p.pathEvents)
                {
                    w.Write(e ?? string.Empty); // length in 7-bit groups, then UTF-8
                }
                w.Write(p.animSpeeds.Length);
                foreach (var s in p.animSpeeds)
                {
                    w.Write(s);
                }
                w.Write((byte)(p.is3D ? 1 : 0));
            }
        }
        return stream.ToArray();
    }
}
