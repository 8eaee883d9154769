using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// The registry of paths: parses "paths.bytes" (bundle "arts/pathbin") once, stretches the way-points to the
/// screen's aspect while parsing, and hands out <see cref="PathData"/> by id. One registry per run: the
/// statics read and write the registry of the current run, so runs side by side (tests) do not meet.
/// </summary>
public class PathMgr
{
    public const uint Signature = 0x7461705F;
    public const string BundlePath = "arts/pathbin";
    public const string FileName = "paths.bytes";

    private static readonly PathMgr Detached = new();

    public Dictionary<int, PathData> m_pathDataDic = new();
    private bool _isInit;

    // settings of this run (the statics below forward here)
    internal bool upSideDown;
    internal int interpolationMode;
    internal int subdivisions = 10;
    internal Vector2 ratio = Vector2.One;
    internal bool stretch = true;
    internal object? camera;

    /// <summary>The registry of the current run (one outside any run).</summary>
    public static PathMgr Instance => Runtime.Current is { } rt ? rt.Local(static _ => new PathMgr()) : Detached;

    public bool IsInit => _isInit;

    public static bool s_upSideDown
    {
        get => Instance.upSideDown;
        set => Instance.upSideDown = value;
    }

    public static int curveInterpolationMode
    {
        get => Instance.interpolationMode;
        set => Instance.interpolationMode = value;
    }

    public static int subdivisionsXSegment
    {
        get => Instance.subdivisions;
        set => Instance.subdivisions = value;
    }

    public static Vector2 screenRatio
    {
        get => Instance.ratio;
        set => Instance.ratio = value;
    }

    public static bool isStretchPath
    {
        get => Instance.stretch;
        set => Instance.stretch = value;
    }

    /// <summary>The scene camera, kept for the scripts.</summary>
    public static object? faceCamera
    {
        get => Instance.camera;
        set => Instance.camera = value;
    }

    /// <summary>Loads and parses "paths.bytes" of the bundle "arts/pathbin" through the resource manager.</summary>
    public void InitData()
    {
        var text = LuaHelper.GetResourceManager()?.LoadText(BundlePath, FileName);
        if (text is null)
        {
            Log.Error("Error！读取路径文件失败，不存在路径文件 arts/pathbin/paths ");
            return;
        }
        if (ParseData(text.Bytes))
        {
            _isInit = true;
        }
    }

    /// <summary>Parses a path file the scripts supply; <see cref="IsInit"/> is left as it is.</summary>
    public void InitByBytes(byte[] bytes)
    {
        if (bytes is null)
        {
            Log.Error("PathMgr.InitByBytes: no bytes");
            return;
        }
        ParseData(bytes);
    }

    public void Clear() => m_pathDataDic.Clear();

    public PathData? GetPathData(int id)
    {
        if (m_pathDataDic.TryGetValue(id, out var d))
        {
            return d;
        }
        WarnMissing(id);
        return null;
    }

    // apart from the lookup: the lambda's captured id would otherwise be allocated on every call, found or not
    private void WarnMissing(int id)
    {
        if (_missing.Add(id))
        {
            // one line per id: which file was read, which id was wanted, and the nearest ids it has
            var near = m_pathDataDic.Keys.OrderBy(k => Math.Abs((long)k - id)).ThenBy(k => k).Take(3).Order().ToList();
            Log.Warning($"PathMgr: no path {id} in \"{FileName}\" of bundle \"{BundlePath}\" ({m_pathDataDic.Count} paths{(near.Count > 0 ? "; nearest ids " + string.Join(", ", near) : "")})");
        }
    }

    private readonly HashSet<int> _missing = [];

    public PathData AddPath(int id, float pathTime, Vector3[] waypoints, string?[] pathEvents, float[] animSpeeds, bool is3D)
    {
        var data = new PathData
        {
            id = id,
            pathTime = pathTime,
            wayPoints = waypoints ?? Array.Empty<Vector3>(),
            pathEvents = pathEvents ?? Array.Empty<string?>(),
            animSpeeds = animSpeeds ?? Array.Empty<float>(),
            is3D = is3D,
            Owner = this,
        };
        if (m_pathDataDic.ContainsKey(id))
        {
            Log.Warning("AddPath Alread exist id = " + id);
        }
        m_pathDataDic[id] = data;
        return data;
    }

    /// <summary>Scales every way-point's x by the ratio's x when x ≥ y, else its y by the ratio's y.</summary>
    public void StretchPath(PathData data)
    {
        var r = ratio;
        var points = data.wayPoints;
        for (int i = 0; i < points.Length; i++)
        {
            if (r.X >= r.Y)
            {
                points[i].X *= r.X;
            }
            else
            {
                points[i].Y *= r.Y;
            }
        }
    }

    /// <summary>
    /// One pass over the file. A damaged record (truncated, impossible counts, coordinates that are not finite)
    /// ends parsing with an error line; records read before it stay registered. Returns whether the file was read to its end.
    /// </summary>
    private bool ParseData(byte[] bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        int record = 0;
        try
        {
            uint sig = reader.ReadUInt32();
            if (sig != Signature)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "PathList parse sig ERROR sig = {0:X000}", sig));
            }
            int count = reader.ReadInt32();
            if (count <= 0)
            {
                return true;
            }
            for (record = 0; record < count; record++)
            {
                var data = ReadRecord(reader, bytes.Length, out string? unusable);
                if (unusable is not null)
                {
                    // the record's bytes were whole, its content is not: leave it out and read on
                    Log.Error($"PathMgr: path {data.id} left out: {unusable}");
                }
                else if (!m_pathDataDic.TryAdd(data.id, data))
                {
                    Log.Error("alread exist pathID = " + data.id);
                }
                if (stretch)
                {
                    StretchPath(data);
                }
            }
            return true;
        }
        catch (EndOfStreamException)
        {
            Log.Error($"PathMgr: paths file ends inside record {record}: Unable to read beyond the end of the stream.");
        }
        catch (InvalidDataException ex)
        {
            Log.Error($"PathMgr: paths file record {record} is damaged: {ex.Message}");
        }
        catch (FormatException ex)
        {
            Log.Error($"PathMgr: paths file record {record} is damaged: {ex.Message}");
        }
        return false;
    }

    private PathData ReadRecord(BinaryReader reader, long fileLength, out string? unusable)
    {
        unusable = null;
        var data = new PathData { Owner = this };
        data.id = reader.ReadInt32();
        data.pathTime = reader.ReadSingle();
        // a time of 0 or less finishes at once and fewer than two way-points hold their point: both are
        // registered; only numbers that are not finite cannot be followed
        if (!float.IsFinite(data.pathTime))
        {
            unusable = $"path time {data.pathTime} is not a finite number";
        }
        int n = Count(reader, fileLength, 12, "way-point");
        var points = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            points[i] = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            if (unusable is null && (!float.IsFinite(points[i].X) || !float.IsFinite(points[i].Y) || !float.IsFinite(points[i].Z)))
            {
                unusable = $"way-point {i} is not finite ({points[i]})";
            }
        }
        data.wayPoints = points;
        int e = Count(reader, fileLength, 1, "event");
        var events = new string?[e];
        for (int i = 0; i < e; i++)
        {
            string s = reader.ReadString();
            events[i] = s.Length == 0 ? null : s;
        }
        data.pathEvents = events;
        int sCount = Count(reader, fileLength, 4, "speed");
        var speeds = new float[sCount];
        for (int i = 0; i < sCount; i++)
        {
            speeds[i] = reader.ReadSingle();
        }
        data.animSpeeds = speeds;
        data.is3D = reader.ReadByte() != 0;
        return data;
    }

    // a count the rest of the file cannot hold is damage, not a reason to allocate
    private static int Count(BinaryReader reader, long fileLength, int itemSize, string what)
    {
        int n = reader.ReadInt32();
        long left = fileLength - reader.BaseStream.Position;
        if (n < 0 || (long)n * itemSize > left)
        {
            throw new InvalidDataException($"{what} count {n} does not fit the {left} bytes left");
        }
        return n;
    }
}
