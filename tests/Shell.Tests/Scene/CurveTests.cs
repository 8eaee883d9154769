/*
 * Checks the curve code: Curve with its length tables, CatmullRomCurve, the Bezier helpers, and
 * the byte and hash helpers of GameMath. Most numeric expectations come from SceneFixtures, looked
 * up by case name, kind of value and the parameter as text, and are compared through the Near
 * overloads within a small relative tolerance. The constant-speed lookup is instead held to exact
 * equality with a plain table walk written here. The remaining tests pin the edges: clamped
 * parameters, wrapped indices, too few points and curves without length.
 */
using System.Globalization;
using System.Numerics;
using Kelvane;
using Shell.Tests.Security;

namespace Shell.Tests.Scene;

public class CurveTests
{
    /// <summary>
    /// The nodes lie at uneven distances, so a mapping that gave each segment an equal share of the
    /// parameter would miss the expected values. Closed and shorter curves use slices of this
    /// array.
    /// </summary>
    private static readonly Vector3[] Nodes =
    {
        new(-9.5f, -3.25f, 0f), new(-4f, 2.5f, 0.5f), new(1.75f, -1f, 1f), new(6f, 4.25f, 0f), new(9f, -2f, -1.5f),
    };

    // a few ulps at these magnitudes; the exact thirds instead of 0.33333 would be off by about 1e-4
    private static void Near(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) <= 4e-6f * MathF.Max(1f, MathF.Abs(expected)), $"expected {expected:R}, got {actual:R}");

    /// <summary>
    /// The expected numbers are in the order X, Y, Z.
    /// </summary>
    private static void Near(float[] expected, Vector3 actual)
    {
        Near(expected[0], actual.X);
        Near(expected[1], actual.Y);
        Near(expected[2], actual.Z);
    }

    /// <summary>
    /// The lengths are compared first, so a table with extra entries fails and the loop cannot run
    /// past the end.
    /// </summary>
    private static void Near(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Near(expected[i], actual[i]);
        }
    }

    public static TheoryData<string> SplineCases => new() { "open-bspline", "open-hermite", "closed-bspline" };

    /// <summary>
    /// The last arm takes every other name, so a new case needs its own arm or it is built as the
    /// closed B-spline.
    /// </summary>
    private static Curve Build(string name) => name switch
    {
        "open-bspline" => new Curve(false, InterpolationMode.BSpline, Nodes, 5),
        "open-hermite" => new Curve(false, InterpolationMode.Hermite, Nodes, 5),
        _ => new Curve(true, InterpolationMode.BSpline, Nodes[..4], 5),
    };

    [Theory]
    [MemberData(nameof(SplineCases))]
    public void SplineTablesPositionsAndTangentsMatchTheIndependentValues(string name)
    {
        var c = Build(name);
        Near(SceneFixtures.Values(name, "length")[0], c.curveLength.lengthOfCurve);
        Near(SceneFixtures.Values(name, "subSegPos"), c.curveLength.subSegPos!);
        Near(SceneFixtures.Values(name, "nodePosInCurve"), c.curveLength.nodePosInCurve!);
        foreach (var arg in SceneFixtures.Arguments(name, "map"))
        {
            // The argument stays text because it is also the fixture key; the invariant culture
            // keeps "0.5" readable where the decimal sign is a comma.
            float p = float.Parse(arg, CultureInfo.InvariantCulture);
            c.RecalculateParam(p, out int index, out float local);
            // The fixture holds the segment index first, compared as a whole number, and then the
            // local parameter within that segment.
            var map = SceneFixtures.Values(name, "map", arg);
            Assert.Equal((int)map[0], index);
            Near(map[1], local);
            Near(SceneFixtures.Values(name, "position", arg), c.GetPositionOnCurve(p));
            Near(SceneFixtures.Values(name, "tangent", arg), c.GetTangentInternal(p));
        }
    }

    [Fact]
    public void OpenHermiteOnTwoNodesRunsFromTheFirstNodeToTheLast()
    {
        var a = new Vector3(1, 2, 3);
        var b = new Vector3(4, -2, 3);
        var c = new Curve(false, InterpolationMode.Hermite, new[] { a, b }, 5);
        Assert.Equal(1, c.segmentCount);
        Assert.Equal(a, c.GetPositionOnCurve(0f));
        // The ends are compared exactly, without Near, so the curve has to land on the nodes
        // themselves.
        Assert.Equal(b, c.GetPositionOnCurve(1f));
        // the end tangents come from the repeated end nodes: (b - a) / 2 at both ends
        c.getPositionIn(0, 0.5f);
        // getPositionIn leaves its four inputs in p0 to p3, and in Hermite mode p2 and p3 are the
        // tangents: here (3, -4, 0) / 2 = (1.5, -2, 0).
        Assert.Equal((b - a) * 0.5f, c.p2);
        Assert.Equal((b - a) * 0.5f, c.p3);
        // a B-spline tangent on the same segment fetches the nodes again, in the B-spline layout
        c.getTangentIn(0, 0.5f);
        // In this layout the four fields are the nodes at offsets -1, 0, 1 and 2 from the segment.
        // With two nodes the outer ones clamp to the ends, which gives a, a, b, b.
        Assert.Equal(a, c.p0);
        Assert.Equal(a, c.p1);
        Assert.Equal(b, c.p2);
        Assert.Equal(b, c.p3);
    }

    /// <summary>
    /// Four open nodes and three closed ones both make three segments, so the last index is 2 in
    /// either case. A closed curve clamps as well: -1 gives the start and is not wrapped round.
    /// </summary>
    [Theory]
    [InlineData(false, -0.5f, 0, 0f)]
    [InlineData(false, 0f, 0, 0f)]
    [InlineData(false, 1f, 2, 1f)]
    [InlineData(false, 7f, 2, 1f)]
    [InlineData(true, -1f, 0, 0f)]
    [InlineData(true, 1f, 2, 1f)]
    public void ParametersOutsideTheOpenRangeMapToTheEnds(bool closed, float param, int index, float local)
    {
        var c = new Curve(closed, InterpolationMode.BSpline, closed ? Nodes[..3] : Nodes[..4], 5);
        c.RecalculateParam(param, out int i, out float u);
        Assert.Equal(index, i);
        Assert.Equal(local, u);
    }

    [Fact]
    public void ClosedCurvesWrapTheirNodeIndices()
    {
        var c = new Curve(true, InterpolationMode.BSpline, Nodes[..4], 5);
        Assert.Equal(4, c.segmentCount);
        Assert.Equal(5, c.controlNodeCount);
        // Closed indices wrap, so 0 - 1 gives 3 and 3 + 1 gives 0. Open ones clamp, so 0 - 1 stays
        // 0 and 3 + 2 stays 3.
        Assert.Equal(3, Curve.GetNodeIndex(0, 4, true, -1));
        Assert.Equal(0, Curve.GetNodeIndex(3, 4, true, 1));
        Assert.Equal(0, Curve.GetNodeIndex(0, 4, false, -1));
        Assert.Equal(3, Curve.GetNodeIndex(3, 4, false, 2));
        var nodePos = c.curveLength.nodePosInCurve!;
        Assert.Equal(0f, nodePos[0]);
        Assert.True(nodePos[^1] < 1f); // the closing segment's share is not in the node positions
    }

    [Fact]
    public void NodePositionsOfAnOpenCurveRiseFromZeroToExactlyOne()
    {
        var c = new Curve(false, InterpolationMode.BSpline, Nodes, 5);
        var pos = c.curveLength.nodePosInCurve!;
        Assert.Equal(0f, pos[0]);
        // Compared without a tolerance, so shares that add up to just under 1 would fail.
        Assert.Equal(1f, pos[^1]);
        for (int i = 1; i < pos.Length; i++)
        {
            Assert.True(pos[i] >= pos[i - 1]);
        }
    }

    [Fact]
    public void TooFewPointsKeepThePreviousNodesAndMappingBeforeATableBuildsIt()
    {
        using var log = new LogCapture();
        var c = new Curve(false, InterpolationMode.BSpline, Nodes, 5);
        var before = c.m_controlNodesPosition;
        c.SetPoints(new[] { Vector3.One }, false, null);
        // A refused call must leave the very same array in place, not an equal copy.
        Assert.Same(before, c.m_controlNodesPosition);
        Assert.Contains("Curves:SetPoints: points.Length < 2", log.Messages);

        // Setting the field directly skips SetPoints, so no length table exists yet.
        // RecalculateParam then logs the message and builds the table itself.
        var fresh = new Curve(5) { m_controlNodesPosition = Nodes };
        fresh.RecalculateParam(0.5f, out _, out _);
        Assert.Contains("Curve.RecalculateParam  Should not call curveLength.CalculateLength(this)!", log.Messages);
        Assert.NotNull(fresh.curveLength.subSegPos);
        // A curve without nodes answers with neutral values and does not throw.
        Assert.Equal(Vector3.Zero, new Curve(5).GetPositionOnCurve(0.5f));
        Assert.Equal(Quaternion.Identity, new Curve(5).getOrientatoinOnCurve(0.5f, false));
    }

    [Fact]
    public void ACurveWithoutLengthSpreadsItsSharesInsteadOfDividingByZero()
    {
        using var log = new LogCapture();
        var p = new Vector3(2, 2, 0);
        var c = new Curve(false, InterpolationMode.BSpline, new[] { p, p, p }, 5);
        // Two segments of 5 pieces make 10 pieces, so each gets an equal share of 1 / 10 = 0.1
        // where dividing by the zero length would give NaN.
        Assert.All(c.curveLength.subSegLength!, s => Assert.Equal(0.1f, s, 6));
        Assert.True(Vector3.Distance(p, c.GetPositionOnCurve(0.37f)) < 1e-4f); // the weights sum to 1.00001, not 1
        Assert.Contains(log.Messages, m => m.Contains("no usable length"));
    }

    [Fact]
    public void OrientationLooksAlongTheTangent()
    {
        // The nodes run straight along +Z, so the rotation has to leave the forward axis where it
        // is, and by symmetry the parameter 0.5 falls on the middle node.
        var c = new Curve(false, InterpolationMode.BSpline, new[] { Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 10) }, 5);
        var rot = c.getOrientatoinOnCurve(0.5f, false);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        Assert.True(Vector3.Distance(Vector3.UnitZ, forward) < 1e-5f);
        c.PosAndRotOnCurve(0.5f, out var pos, out var rot2, false);
        // The combined call must give exactly the same rotation as the separate one.
        Assert.Equal(rot, rot2);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), pos) < 1e-4f);
    }

    public static TheoryData<string> CatmullCases => new() { "catmull-open", "catmull-closed" };

    [Theory]
    [MemberData(nameof(CatmullCases))]
    public void CatmullRomTablesPointsAndConstantSpeedMatchTheIndependentValues(string name)
    {
        bool closed = name == "catmull-closed";
        // The closed case repeats its first node at the end, so both cases have five way-points
        // and 5 * 10 = 50 table entries.
        var wps = closed ? Nodes[..4].Append(Nodes[0]).ToArray() : Nodes;
        var c = new CatmullRomCurve(wps, 10);
        c.FinalizePath(closed);
        Near(SceneFixtures.Values(name, "length")[0], c.length);
        Near(SceneFixtures.Values(name, "wpLengths"), c.wpLengths);
        // Six numbers: the first three are the control point before the start, the last three the
        // one after the end.
        var ph = SceneFixtures.Values(name, "phantoms");
        Near(ph[..3], c.controlPoints[0].a);
        Near(ph[3..], c.controlPoints[1].a);
        Assert.Equal(Vector3.Zero, c.controlPoints[0].b);
        Assert.Equal(wps.Length * 10, c.timesTable.Length);
        foreach (var arg in SceneFixtures.Arguments(name, "point"))
        {
            float p = float.Parse(arg, CultureInfo.InvariantCulture);
            Near(SceneFixtures.Values(name, "point", arg), c.GetPoint(p));
            Near(SceneFixtures.Values(name, "constant", arg)[0], c.ConvertToConstantPathPerc(p));
        }
    }

    // the walk of the tables as documented: every entry at or below the target moves t0 on, the first above it ends
    private static float ConstantPercByWalk(CatmullRomCurve c, float perc)
    {
        float result = perc;
        if (perc > 0f && perc < 1f)
        {
            float target = c.length * perc, t0 = 0f;
            for (int i = 0; i < c.lengthsTable.Length; i++)
            {
                if (c.lengthsTable[i] <= target)
                {
                    t0 = c.timesTable[i];
                    continue;
                }
                float l0 = i == 0 ? 0f : c.lengthsTable[i - 1];
                result = t0 + (target - l0) / (c.lengthsTable[i] - l0) * (c.timesTable[i] - t0);
                break;
            }
        }
        // NaN fails both range tests above, passes through as the result and becomes 0 here; a
        // perc outside 0 to 1 is clamped to the nearer end.
        return float.IsNaN(result) ? 0f : Math.Clamp(result, 0f, 1f);
    }

    [Fact]
    public void ConstantSpeedParameterIsTheTableWalksOnEveryCurveAndEveryFraction()
    {
        // A fixed seed makes the curves and fractions the same on each run.
        var rng = new Random(3);
        var curves = new List<CatmullRomCurve>();
        for (int n = 2; n < 12; n++)
        {
            var points = Enumerable.Range(0, n).Select(_ => new Vector3((float)rng.NextDouble() * 100, (float)rng.NextDouble() * 50, 0)).ToArray();
            points[n / 2] = points[n / 2 - 1]; // a way-point repeated: a piece of no length, equal entries in the table
            // The subdivisions run through 1, 4, 7 and 10 as n grows, and each n divisible by 3
            // gives a closed path.
            var c = new CatmullRomCurve(points, 1 + n % 4 * 3);
            c.FinalizePath(n % 3 == 0);
            curves.Add(c);
        }
        // a table a caller replaced with one out of order is walked, as documented
        var replaced = new CatmullRomCurve(Nodes, 10);
        replaced.FinalizePath(false);
        // Reversed, the lengths no longer rise, so a search that relies on sorted entries would
        // part from the walk.
        replaced.lengthsTable = replaced.lengthsTable.Reverse().ToArray();
        curves.Add(replaced);
        foreach (var c in curves)
        {
            // These are 400 random fractions and 7 fixed ones, 407 in all, which is the number the
            // count below has to exceed. The sequence is lazy, so counting it and looping over it
            // draw different random numbers.
            var fractions = Enumerable.Range(0, 400).Select(_ => (float)rng.NextDouble()).Concat([0f, 1f, -0.5f, 1.5f, 1e-7f, 0.9999999f, float.NaN]);
            // and the fractions whose target is exactly an entry of the table (found among the neighbours of l / length)
            fractions = fractions.Concat(c.lengthsTable.SelectMany(l => new[] { l / c.length, MathF.BitIncrement(l / c.length), MathF.BitDecrement(l / c.length) })
                .Where(f => c.length * f == Array.Find(c.lengthsTable, l => l == c.length * f)));
            Assert.True(c == replaced || fractions.Count() > 407, "fractions on the table's entries");
            foreach (float f in fractions)
            {
                // The floats must be equal to the last bit, so the lookup has to do the same
                // arithmetic as the walk, not just come close.
                Assert.Equal(ConstantPercByWalk(c, f), c.ConvertToConstantPathPerc(f));
            }
        }
    }

    [Fact]
    public void CatmullRomOnTwoWayPoints()
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(3, 4, 0);
        var c = new CatmullRomCurve(new[] { a, b }, 10);
        c.FinalizePath(false);
        // With only two way-points the control point before the start is b itself, while the one
        // after the end continues the line: (3, 4, 0) + (3, 4, 0) = (6, 8, 0).
        Assert.Equal(b, c.controlPoints[0].a);
        Assert.Equal(b + (b - a), c.controlPoints[1].a);
        Assert.Equal(2, c.wpLengths.Length);
        Assert.Equal(0f, c.wpLengths[0]);
        Assert.Equal(c.length, c.wpLengths[1], 4);
        Assert.Equal(0f, c.ConvertToConstantPathPerc(-0.2f));
        Assert.Equal(0f, c.ConvertToConstantPathPerc(0f));
        Assert.Equal(1f, c.ConvertToConstantPathPerc(1f));
        Assert.Equal(1f, c.ConvertToConstantPathPerc(3f));
    }

    [Fact]
    public void CatmullRomDiagnosticsLogAndGoOn()
    {
        using var log = new LogCapture();
        // Without control points the static call logs the lack and still has to return a finite
        // point.
        var p = CatmullRomCurve.GetPoint(0.5f, new[] { Vector3.Zero, Vector3.UnitX }, Array.Empty<ControlPointPair>());
        Assert.Contains("controlPoints LEN <= 0", log.Messages);
        Assert.True(float.IsFinite(p.X));
        // A single way-point gives a path that stays on that point and has zero length.
        var single = new CatmullRomCurve(new[] { Vector3.One }, 10);
        single.FinalizePath(false);
        Assert.Equal(Vector3.One, single.GetPoint(0.5f));
        Assert.Equal(0f, single.length);
    }

    /// <summary>
    /// The rows include both ends of the range, 0 and 1. The quadratic form takes c0 alone, the
    /// other two take both control points.
    /// </summary>
    [Theory]
    [InlineData("0.0")]
    [InlineData("0.3")]
    [InlineData("0.5")]
    [InlineData("0.85")]
    [InlineData("1.0")]
    public void BezierHelpersMatchTheIndependentValues(string arg)
    {
        float t = float.Parse(arg, CultureInfo.InvariantCulture);
        var p0 = Vector3.Zero;
        var p1 = new Vector3(10, 0, 2);
        var c0 = new Vector3(2, 6, 0);
        var c1 = new Vector3(8, -4, 1);
        Near(SceneFixtures.Values("bezier", "cubic", arg), UiMeshCurve.CalculateBezier(p0, p1, c0, c1, t));
        Near(SceneFixtures.Values("bezier", "quadratic", arg), UiMeshCurve.CalculateBezier(p0, p1, c0, t));
        Near(SceneFixtures.Values("bezier", "derivative", arg), UiMeshCurve.CalculateBezierDerivative(p0, p1, c0, c1, t));
    }

    [Fact]
    public void ByteWritersAreLittleEndianAndRefuseShortBuffers()
    {
        var three = new byte[] { 9, 9, 9 };
        // An int needs four bytes; the refusal must come before anything is written, so the three
        // nines stay.
        Assert.False(GameMath.Int32ToBytes(1, three));
        Assert.Equal(new byte[] { 9, 9, 9 }, three);
        var four = new byte[4];
        Assert.True(GameMath.Int32ToBytes(1, four));
        Assert.Equal(new byte[] { 1, 0, 0, 0 }, four);
        var eight = new byte[10];
        // Eight bytes from offset 2 just fill the ten. In two's complement -2 is FE followed by
        // seven FF, lowest byte first, and the two bytes before the offset stay zero.
        Assert.True(GameMath.LongToBytes(-2, eight, 2));
        Assert.Equal(new byte[] { 0, 0, 0xFE, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF }, eight);
        Assert.False(GameMath.LongToBytes(1, eight, 5)); // would run past the end
        var two = new byte[2];
        Assert.True(GameMath.Ushort16ToBytes(0xABCD, two));
        Assert.Equal(new byte[] { 0xCD, 0xAB }, two);
        // The buffer still holds the bytes of the earlier call, so this also shows that all four
        // are overwritten.
        Assert.True(GameMath.UInt32ToBytes(0x01020304, four));
        Assert.Equal(new byte[] { 4, 3, 2, 1 }, four);
        // This is the well-known MD5 test value for "abc", which fixes the output as lower-case
        // hex without separators.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GameMath.getMd5Hash("abc"));
    }
}
