/*
 * Checks the way of fish paths from authored JSON to the registry: the content tool merges the
 * path files of a folder into paths.bytes, and PathMgr reads those bytes back. The second test
 * feeds the tool one faulty path at a time and expects an error that names the file, with nothing
 * written.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Kelvane;

namespace App.Tests.Content;

public sealed class PathContentTests : IDisposable
{
    private readonly ContentFolder _c = new();
    private readonly AssetBundleScope _scope = new();

    public void Dispose() => _c.Dispose();

    [Fact]
    public void AuthoredPathFilesBecomeOnePathsFileTheRegistryReads()
    {
        // The ids are out of order and the points have two or three numbers, so lookup by id and
        // the filling in of z are both exercised.
        _c.Write("content/arts/pathbin/left.path.json", """
            {"paths": [
              {"id": 2, "time": 8, "points": [[0, 0], [4, 1], [8, 0]], "events": ["", "turn", ""], "speeds": [1, 2, 1]},
              {"id": 1, "time": 5.5, "points": [[-1, -1, 3], [1, 1, 3]], "is3D": true}
            ]}
            """);
        // A file may hold a single path without the "paths" list; it joins the two above in the
        // same output.
        _c.Write("content/arts/pathbin/right.path.json", """{"id": 30, "time": 2, "points": [[9, 9], [-9, -9]]}""");
        var (code, output, errors) = _c.Run();
        Assert.True(code == 0, errors + output);
        var bytes = AssetBundle.LoadFromFile(_c.Bundle("arts_pathbin"), BundleFile.PrefixLength, _scope).LoadAsset<TextAsset>("paths.bytes")!.Bytes;
        // Pins the first eight bytes exactly, so a change to the start of the format shows here
        // before the registry reads it.
        Assert.Equal(new byte[] { 0x5F, 0x70, 0x61, 0x74, 3, 0, 0, 0 }, bytes[..8]);
        using var runtime = new Runtime(new RuntimeOptions { Clock = new TestClock() });
        // A static switch, turned off before the bytes are read, because the points below are
        // compared with the authored numbers.
        PathMgr.isStretchPath = false;
        PathMgr.Instance.InitByBytes(bytes);
        var two = PathMgr.Instance.GetPathData(2)!;
        // Points written with two numbers come back with z at 0.
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(4, 1, 0), new Vector3(8, 0, 0) }, two.wayPoints);
        // An empty event text is read back as null, and the array keeps one entry per point.
        Assert.Equal(new string?[] { null, "turn", null }, two.pathEvents);
        Assert.Equal(new[] { 1f, 2f, 1f }, two.animSpeeds);
        var one = PathMgr.Instance.GetPathData(1)!;
        Assert.True(one.is3D);
        Assert.Equal(5.5f, one.pathTime);
        Assert.Equal(new[] { 1f, 1f }, one.animSpeeds); // one speed per point by default
        // With no events authored the array is empty, not filled with nulls.
        Assert.Empty(one.pathEvents);
        Assert.NotNull(PathMgr.Instance.GetPathData(30));
    }

    /// <summary>
    /// Each row breaks one rule and keeps the rest valid. The limits show in the numbers: one point
    /// is refused where two would do, and a time of 0 is refused because it must be above zero. The
    /// row with id 4 repeats it within a single file.
    /// </summary>
    [Theory]
    [InlineData("""{"id": 1, "time": 2, "points": [[0, 0]]}""", "1 point(s); a path needs at least 2")]
    [InlineData("""{"id": 1, "time": 0, "points": [[0, 0], [1, 1]]}""", "\"time\" must be positive")]
    [InlineData("""{"id": 1, "time": 2, "points": [[0, 0], [1, 1]], "events": ["a"]}""", "\"events\" needs none or one per point")]
    [InlineData("""{"id": 1, "time": 2, "points": [[0, 0], [1, 1]], "speeds": [1]}""", "\"speeds\" needs one finite number per point")]
    [InlineData("""{"id": 1, "time": 2, "points": [[0, 0], [1]]}""", "a point is [x, y] or [x, y, z]")]
    [InlineData("""{"id": "one", "time": 2, "points": [[0, 0], [1, 1]]}""", "\"id\" must be a whole number")]
    [InlineData("""{"paths": [{"id": 4, "time": 1, "points": [[0, 0], [1, 1]]}, {"id": 4, "time": 1, "points": [[0, 0], [1, 1]]}]}""", "path id 4 is also in")]
    [InlineData("""{"id": 1,""", "not valid JSON")]
    public void ABadPathNamesItsFileAndNothingIsWritten(string json, string problem)
    {
        string path = _c.Write("content/arts/pathbin/bad.path.json", json);
        var (code, output, errors) = _c.Run();
        Assert.Equal(1, code);
        Assert.StartsWith($"content: error: {path}: ", errors);
        Assert.Contains(problem, errors);
        Assert.False(Directory.Exists(_c.Output) && Directory.EnumerateFiles(_c.Output).Any(), output);
    }
}
