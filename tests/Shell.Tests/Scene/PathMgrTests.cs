/*
 * Checks how PathMgr fills and serves its path table: from raw bytes through InitByBytes, from a
 * bundle through InitData, and from code through AddPath. Raw bytes come from PathFileBytes, and
 * LoadThroughResourceManager packs them into a bundle for the tests that need IsInit, which
 * InitByBytes leaves unset. PathMgr is a singleton with static switches for stretching and
 * mirroring, so tests that parse twice call Clear where earlier entries would get in the way.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.Scene;

[Collection(ShellStatics.Name)]
public sealed class PathMgrTests : IDisposable
{
    private readonly ShellFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private static readonly Vector3[] Three = { new(1, 2, 0), new(3, 4, 5), new(-6, 1, 2) };

    /// <summary>
    /// Counts captured messages containing the text, so a test can demand exactly one report and
    /// not merely some report.
    /// </summary>
    private int Count(string text) => _fx.Messages.Count(m => m.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void RecordsReadBackFieldByField()
    {
        var mgr = PathMgr.Instance;
        string longName = new string('e', 200);
        var bytes = new PathFileBytes(2)
            .Path(7, 12.5f, Three, new[] { "", "turn", longName }, new[] { 1f, 1.5f, 2f }, is3D: true)
            .Path(8, 3f, Three[..2])
            .ToArray();
        // the 200-byte name has a two-byte length prefix
        int at = Array.IndexOf(bytes, (byte)'e') - 2;
        // 200 does not fit in seven bits: the low seven (0x48) go first with the continue bit set,
        // giving 0xC8, and the remaining 1 follows. The search finds the right spot because no
        // byte before the long name equals 'e'.
        Assert.Equal(new byte[] { 0xC8, 0x01 }, bytes[at..(at + 2)]);
        mgr.InitByBytes(bytes);
        Assert.False(mgr.IsInit); // only InitData sets it
        var p = mgr.GetPathData(7)!;
        Assert.Equal(12.5f, p.pathTime);
        Assert.Equal(Three, p.wayPoints);
        // An empty event name in the file is read back as null.
        Assert.Equal(new string?[] { null, "turn", longName }, p.pathEvents);
        Assert.Equal(new[] { 1f, 1.5f, 2f }, p.animSpeeds);
        Assert.True(p.is3D);
        Assert.Empty(mgr.GetPathData(8)!.pathEvents);
        Assert.Null(mgr.GetPathData(9));
        mgr.Clear();
        Assert.Null(mgr.GetPathData(7));
    }

    [Fact]
    public void TheFirstOfTwoEqualIdsWinsAndAWrongSignatureIsReportedButRead()
    {
        var bytes = new PathFileBytes(2, signature: 0xDEADBEEF).Path(5, 1f, Three).Path(5, 2f, Three[..2]).ToArray();
        PathMgr.Instance.InitByBytes(bytes);
        // The two records differ in time, 1 and 2, which shows which one was kept.
        Assert.Equal(1f, PathMgr.Instance.GetPathData(5)!.pathTime);
        Assert.Equal(1, Count("alread exist pathID = 5"));
        Assert.Equal(1, Count("PathList parse sig ERROR sig = DEADBEEF"));
    }

    [Theory]
    [InlineData(1.2f, 1.0f, 1.2f, 1.0f)]
    [InlineData(1.0f, 1.3f, 1.0f, 1.3f)]
    [InlineData(1.0f, 1.0f, 1.0f, 1.0f)]
    public void StretchScalesOneAxisOnly(float rx, float ry, float fx, float fy)
    {
        // Set before parsing, because the scaling is applied to the points as they are read. With
        // (1.2, 1) only x grows, so the x of 3 becomes 3.6; z never changes.
        PathMgr.screenRatio = new Vector2(rx, ry);
        PathMgr.Instance.InitByBytes(new PathFileBytes(1).Path(1, 1f, Three).ToArray());
        var got = PathMgr.Instance.GetPathData(1)!.wayPoints;
        for (int i = 0; i < Three.Length; i++)
        {
            Assert.Equal(new Vector3(Three[i].X * fx, Three[i].Y * fy, Three[i].Z), got[i]);
        }
        // The ratio stays as it was, so raw points now prove that the switch alone turns
        // stretching off.
        PathMgr.isStretchPath = false;
        // Needed before the second read: the first of two equal ids wins, so the stretched path
        // would otherwise stay in place.
        PathMgr.Instance.Clear();
        PathMgr.Instance.InitByBytes(new PathFileBytes(1).Path(1, 1f, Three).ToArray());
        Assert.Equal(Three, PathMgr.Instance.GetPathData(1)!.wayPoints);
    }

    [Fact]
    public void UpsideDownServesTheMirroredPointsAndCurvesAndBothStayCached()
    {
        var data = PathMgr.Instance.AddPath(3, 10f, new[] { new Vector3(3, 4, 5), new Vector3(6, -2, 1) }, Array.Empty<string?>(), new[] { 1f, 1f }, false);
        var plain = data.GetCurWayPoints();
        var plainCurve = data.GetCurve();
        var plainCatmull = data.GetCatmullRomCurve();
        PathMgr.s_upSideDown = true;
        // Mirroring negates x and y and keeps z, a half turn about the z axis.
        Assert.Equal(new Vector3(-3, -4, 5), data.GetCurWayPoints()[0]);
        Assert.NotSame(plainCurve, data.GetCurve());
        Assert.Same(data.GetFlipWayPoints(), data.GetCurve().m_controlNodesPosition);
        Assert.Equal(new Vector3(-6, 2, 1), data.GetCatmullRomCurve().wps[1]);
        PathMgr.s_upSideDown = false;
        // Switching back must return the very same objects, so neither set is rebuilt or
        // overwritten when the switch changes.
        Assert.Same(plain, data.GetCurWayPoints());
        Assert.Same(plainCurve, data.GetCurve());
        Assert.Same(plainCatmull, data.GetCatmullRomCurve());
        Assert.Equal(InterpolationMode.Hermite, plainCurve.m_interpolationMode);
        Assert.Equal(5, plainCurve.interpolateAccracy);
        Assert.Equal(10, plainCatmull.subdivisionsXSegment);
    }

    [Fact]
    public void AddPathReplacesWithAWarning()
    {
        var pts = Three;
        var first = PathMgr.Instance.AddPath(4, 1f, pts, Array.Empty<string?>(), new[] { 1f, 1f, 1f }, false);
        var second = PathMgr.Instance.AddPath(4, 2f, pts, Array.Empty<string?>(), new[] { 1f, 1f, 1f }, false);
        // The path keeps the caller's array without copying it, so later changes to that array
        // would change the path.
        Assert.Same(pts, second.wayPoints);
        // In contrast to records read from a file, where the first id wins, the later AddPath
        // wins.
        Assert.Same(second, PathMgr.Instance.GetPathData(4));
        Assert.NotSame(first, second);
        Assert.Equal(1, Count("AddPath Alread exist id = 4"));
    }

    [Fact]
    public void ACountOfZeroRegistersNothingAndStillCountsAsLoaded()
    {
        LoadThroughResourceManager(new PathFileBytes(0).ToArray());
        Assert.True(PathMgr.Instance.IsInit);
        Assert.Empty(PathMgr.Instance.m_pathDataDic);
    }

    [Fact]
    public void InitDataReadsTheBundleAndAMissingFileIsReported()
    {
        // No bundle has been shipped yet, so this load fails. The one that follows shows that a
        // failure does not block a later attempt.
        PathMgr.Instance.InitData();
        Assert.False(PathMgr.Instance.IsInit);
        Assert.Equal(1, Count("Error！读取路径文件失败，不存在路径文件 arts/pathbin/paths "));
        LoadThroughResourceManager(new PathFileBytes(1).Path(11, 5f, Three).ToArray());
        Assert.True(PathMgr.Instance.IsInit);
        Assert.NotNull(PathMgr.Instance.GetPathData(11));
    }

    [Fact]
    public void ATruncatedFileKeepsTheRecordsBeforeTheBreakAndIsNotLoaded()
    {
        var whole = new PathFileBytes(3).Path(1, 1f, Three).Path(2, 1f, Three).Path(3, 1f, Three).ToArray();
        // The file is 8 + 3 * 69 = 215 bytes. Stepping back by 7 makes the cuts land in many
        // different fields of the records.
        for (int cut = whole.Length - 1; cut > 8; cut -= 7)
        {
            PathMgr.Instance.Clear();
            PathMgr.Instance.InitByBytes(whole[..cut]); // never throws, whatever the cut
        }
        PathMgr.Instance.Clear();
        int recordLength = (whole.Length - 8) / 3;
        // Keeps the header, the whole first record and 10 bytes of the second: its id, its time
        // and half of its way-point count.
        LoadThroughResourceManager(whole[..(8 + recordLength + 10)]);
        Assert.False(PathMgr.Instance.IsInit);
        Assert.NotNull(PathMgr.Instance.GetPathData(1));
        Assert.Null(PathMgr.Instance.GetPathData(2));
        // Records are numbered from 0 in the message, so "record 1" is the one with id 2. The loop
        // above can produce the same message, hence at least one and not exactly one.
        Assert.True(Count("ends inside record 1") >= 1);
    }

    [Fact]
    public void RecordsThatCanBeFollowedAreRegisteredAndNumbersThatAreNotFiniteAreLeftOut()
    {
        var bytes = new PathFileBytes(8)
            .Path(1, 1f, new[] { Vector3.One })                                      // one node: holds its point
            .Path(2, 1f, new[] { Vector3.One, new Vector3(float.NaN, 0, 0) })        // not a number
            .Path(3, 1f, new[] { Vector3.One, new Vector3(float.PositiveInfinity, 0, 0) })
            .Path(4, float.NaN, Three)
            .Path(5, 1f, Three)
            .Path(6, 0f, Three)                                                      // no time: finishes at once
            .Path(7, -2f, Three)
            .Path(8, 1f, Array.Empty<Vector3>())
            .ToArray();
        PathMgr.Instance.InitByBytes(bytes);
        // Only the three records with a NaN or infinite value are dropped. A zero or negative time
        // and an empty point list are still registered.
        Assert.Equal(new[] { 1, 5, 6, 7, 8 }, PathMgr.Instance.m_pathDataDic.Keys.Order());
        Assert.Equal(3, Count("left out"));
        // an impossible count is damage: parsing stops there instead of allocating
        var huge = new PathFileBytes(1).ToArray().Concat(BitConverter.GetBytes(9)).Concat(BitConverter.GetBytes(1f)).Concat(BitConverter.GetBytes(int.MaxValue)).ToArray();
        // The record claims 2147483647 points of 12 bytes each, over 25 GB, and the data stops
        // right after that count.
        PathMgr.Instance.InitByBytes(huge);
        Assert.Equal(1, Count("way-point count 2147483647 does not fit"));
    }

    /// <summary>
    /// Ships a manifest and a bundle holding the file, then lets PathMgr load it through the
    /// ResourceManager, creating that manager if none exists yet. The bundle is stored as
    /// "arts_pathbin", while PathMgr's messages call it "arts/pathbin".
    /// </summary>
    private void LoadThroughResourceManager(byte[] file)
    {
        var shelf = new BundleShelf(_fx.StreamingAssets, AppPaths.DataPath);
        shelf.Ship("StreamingAssets", BundleShelf.Manifest(("arts_pathbin", Array.Empty<string>())));
        shelf.Ship("arts_pathbin", new AssetBundleWriter("arts_pathbin").Add("paths.bytes", AssetKind.Text, file).ToArray());
        var rm = LuaHelper.GetResourceManager();
        if (rm is null)
        {
            var game = new SceneObject(ManagerName.Game);
            rm = AppFacade.Instance.AddManager<ResourceManager>(ManagerName.Resource);
            rm.InitStartUp();
        }
        // A manager that already existed may hold bundles from an earlier load, so it is emptied
        // before InitData asks for the file.
        rm.ForceClear();
        PathMgr.Instance.InitData();
    }
}
