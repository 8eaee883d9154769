/*
 * Turns the authored path files of one bundle into a single byte array. Build parses each file
 * through the caller's delegate, has Read and Point check and convert each path, and collects the
 * results by id before PathFileWriter serialises them. Read and Point know nothing of files: they
 * throw plain exceptions, which Build rethrows as ContentException with the source file's path.
 * The first error ends the build, so no partial result is returned.
 */
using System.Numerics;
using System.Text.Json;
using Kelvane;

namespace Content;

/// <summary>
/// Authored paths: every ".path.json" file of a folder goes into that bundle's "paths.bytes". A file holds one
/// path or <c>{"paths": [...]}</c>; a path is
/// <c>{"id": 101, "time": 20, "points": [[x, y, z], ...], "speeds": [...], "events": ["", "turn", ...], "is3D": false}</c>
/// with at least two finite points, a positive time, one speed per point (default 1 each) and either no events or
/// one per point (an empty name: no event). Ids are unique within a bundle; paths are written in id order.
/// </summary>
public static class PathSources
{
    public const string AssetName = "paths.bytes";

    public static byte[] Build(IEnumerable<SourceFile> files, Func<string, JsonDocument> parse)
    {
        // Keyed by id across all the files, so output order doesn't depend on file order; the
        // source is kept only to name the other file in a duplicate message.
        var byId = new SortedDictionary<int, (PathData Data, string Source)>();
        foreach (var f in files)
        {
            JsonDocument doc;
            try
            {
                doc = parse(f.Path);
            }
            catch (FormatException ex)
            {
                throw new ContentException(f.Path, ex.Message);
            }
            // The document is disposed at the end of each iteration, so Read has to copy its
            // values out; its ToArray calls do that, where a lazy query would read a disposed
            // document.
            using var _ = doc;
            var root = doc.RootElement;
            // A root without "paths" counts as one path, so a root of the wrong kind reaches Read
            // and is rejected there.
            var list = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("paths", out var ps) ? ps.EnumerateArray().ToList() : new List<JsonElement> { root };
            int index = 0;
            foreach (var e in list)
            {
                PathData p;
                try
                {
                    // JsonElement getters throw InvalidOperationException on a value of the wrong
                    // kind, such as a string for "time"; the filter below reports that like a
                    // format error. The index is zero-based: the second path is "path 1".
                    p = Read(e);
                }
                catch (Exception ex) when (ex is FormatException or InvalidOperationException or KeyNotFoundException)
                {
                    throw new ContentException(f.Path, $"path {index}: {ex.Message}");
                }
                // Catches repeats within one file as well as between files.
                if (byId.TryGetValue(p.id, out var other))
                {
                    throw new ContentException(f.Path, $"path id {p.id} is also in {other.Source}");
                }
                byId[p.id] = (p, f.RelativePath);
                index++;
            }
        }
        return PathFileWriter.Write(byId.Values.Select(v => v.Data).ToList());
    }

    private static PathData Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("a path is an object");
        }
        int id = e.TryGetProperty("id", out var idv) && idv.ValueKind == JsonValueKind.Number && idv.TryGetInt32(out int i) ? i : throw new FormatException("\"id\" must be a whole number");
        float time = e.TryGetProperty("time", out var tv) ? tv.GetSingle() : throw new FormatException("\"time\" (seconds for the whole path) is missing");
        // A number too large for a float, such as 1e39, is read as infinity, hence the finite
        // check.
        if (!float.IsFinite(time) || time <= 0)
        {
            throw new FormatException($"\"time\" must be positive, not {time}");
        }
        var points = e.TryGetProperty("points", out var pv) ? pv.EnumerateArray().Select(Point).ToArray() : throw new FormatException("\"points\" is missing");
        if (points.Length < 2)
        {
            throw new FormatException($"{points.Length} point(s); a path needs at least 2");
        }
        // Only a missing "speeds" gets the default: three points give [1, 1, 1], while an empty
        // array fails the length check.
        var speeds = e.TryGetProperty("speeds", out var sv) ? sv.EnumerateArray().Select(x => x.GetSingle()).ToArray() : points.Select(_ => 1f).ToArray();
        if (speeds.Length != points.Length || speeds.Any(s => !float.IsFinite(s)))
        {
            throw new FormatException($"\"speeds\" needs one finite number per point ({points.Length}), has {speeds.Length}");
        }
        var events = e.TryGetProperty("events", out var ev) ? ev.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Null ? null : x.GetString()).ToArray() : Array.Empty<string?>();
        if (events.Length != 0 && events.Length != points.Length)
        {
            throw new FormatException($"\"events\" needs none or one per point ({points.Length}), has {events.Length}");
        }
        bool is3D = e.TryGetProperty("is3D", out var dv) && dv.GetBoolean();
        return new PathData { id = id, pathTime = time, wayPoints = points, pathEvents = events, animSpeeds = speeds, is3D = is3D };
    }

    private static Vector3 Point(JsonElement e)
    {
        var c = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        if (c.Length is not (2 or 3) || c.Any(v => !float.IsFinite(v)))
        {
            throw new FormatException($"a point is [x, y] or [x, y, z] of finite numbers, not {e.GetRawText()}");
        }
        // A two-number point lies at z = 0: [3, 4] becomes (3, 4, 0).
        return new Vector3(c[0], c[1], c.Length == 3 ? c[2] : 0f);
    }
}
