/*
 * Checks how PathComp moves a fish along a registered path: its clock, delay and pause, the order
 * of way-point and end reports, its heading, and paths that are degenerate or unusable. Most tests
 * register a path with PathMgr under their own id, attach a PathComp through Fish, advance a
 * SceneRun by fixed frame steps and compare a journal of callbacks with the expected order. The
 * path list, the curve type and the upside-down switch are static state, set before the component
 * is initialised.
 */
using System.Numerics;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Security;

namespace Shell.Tests.Scene;

public class PathCompTests
{
    // a straight path along +x, 10 units in 5 pieces
    private static readonly Vector3[] Line = Enumerable.Range(0, 6).Select(i => new Vector3(2 * i, 0, 0)).ToArray();

    /// <summary>
    /// Returns a PathComp already started on the path, with a journal that gets "wp" plus the index
    /// for each way-point and "end" for the finish. The callbacks are attached before InitPathData,
    /// so a report made during initialisation would be recorded too.
    /// </summary>
    private static (PathComp comp, List<string> journal) Fish(int pathId, FacingMode mode = FacingMode.FacingTopDown)
    {
        var comp = new SceneObject("fish").AddComponent<PathComp>();
        var journal = new List<string>();
        comp.WaypointReached = (c, i) => journal.Add("wp" + i);
        comp.Finished = c => journal.Add("end");
        comp.InitPathData(pathId, mode);
        return (comp, journal);
    }

    [Fact]
    public void ADelayHoldsTheFishAndItsOvershootStartsTheClock()
    {
        using var run = new SceneRun(0.2);
        PathMgr.Instance.AddPath(1, 10f, Line, Array.Empty<string?>(), Line.Select(_ => 1f).ToArray(), false);
        var (comp, _) = Fish(1);
        comp.SetDelay(0.5f);
        // Two frames use up 0.4 s of the 0.5 s delay, so neither position nor clock may change.
        run.Step(2);
        Assert.Equal(Line[0], comp.Transform.Position);
        Assert.Equal(0f, comp.m_runTime);
        // The third frame brings the total to 0.6 s. The 0.1 s left over goes to the clock, but
        // the fish is not moved until the next frame.
        run.Step();
        Assert.Equal(Line[0], comp.Transform.Position);
        Assert.Equal(0.1f, comp.m_runTime, 5);
        run.Step();
        Assert.True(comp.Transform.Position.X > 0f);
    }

    [Theory]
    [InlineData(PathComp.CurveType.CatmullRom)]
    [InlineData(PathComp.CurveType.BSpine)]
    public void JumpingAheadReportsTheSkippedWayPointsOnePerFrame(PathComp.CurveType kind)
    {
        // The step is tiny against the 20 s path, so the frames that follow the jump hardly move
        // the fish and only the catching up shows.
        using var run = new SceneRun(0.001);
        PathComp.curveType = kind;
        PathMgr.Instance.AddPath(2, 20f, Line, Array.Empty<string?>(), Line.Select(_ => 1f).ToArray(), false);
        var (comp, journal) = Fish(2);
        run.Step(); // the first moving update reports way-point 0
        Assert.Equal(new[] { "wp0" }, journal);
        // The call itself reports one way-point, wp1, and leaves the rest to later frames.
        comp.UpdateRunTime(12f); // 60 % of the path: beyond way-point 3 (at 6 of 10 units)
        Assert.Equal(new[] { "wp0", "wp1" }, journal);
        if (kind == PathComp.CurveType.CatmullRom)
        {
            Assert.Equal(6f, comp.Transform.Position.X, 1); // constant speed: 60 % of the length
        }
        // Two of these frames deliver wp2 and wp3. The third shows that nothing more follows,
        // since way-point 4 lies at 8 units and the fish is near 6.
        run.Step(3);
        Assert.Equal(new[] { "wp0", "wp1", "wp2", "wp3" }, journal);
        Assert.Equal(3, comp.m_pointID);
    }

    [Fact]
    public void UpdateRunTimeZeroOnlyResetsTheClockAndPausedTimeIsNotMadeUp()
    {
        using var run = new SceneRun(0.1);
        PathMgr.Instance.AddPath(3, 10f, Line, Array.Empty<string?>(), Line.Select(_ => 1f).ToArray(), false);
        var (comp, journal) = Fish(3);
        // Ten frames are 1 s of a 10 s path, so the fish is about 1 unit along and short of
        // way-point 1 at 2 units. That is why the journal holds one entry, and the reset must not
        // add another.
        run.Step(10);
        comp.UpdateRunTime(0f);
        Assert.Equal(0f, comp.m_runTime);
        Assert.Single(journal);
        run.Step(10);
        comp.Pause();
        var at = comp.Transform.Position;
        float clock = comp.m_runTime;
        // Five seconds pass while paused. The frame after Play may add its own 0.1 s and nothing
        // for the wait.
        run.Step(50);
        Assert.Equal(at, comp.Transform.Position);
        comp.Play();
        run.Step();
        Assert.Equal(clock + 0.1f, comp.m_runTime, 4);
    }

    [Fact]
    public void ATwoPointPathReportsItsLastWayPointBeforeTheEnd()
    {
        using var run = new SceneRun(0.25);
        PathMgr.Instance.AddPath(4, 1f, new[] { Vector3.Zero, new Vector3(4, 0, 0) }, Array.Empty<string?>(), new[] { 1f, 2f }, false);
        var (comp, journal) = Fish(4);
        // The six frames cover 1.5 s of a 1 s path, so the end is overrun and wp1 must still come
        // before it.
        run.Step(6);
        Assert.Equal(new[] { "wp0", "wp1", "end" }, journal);
        Assert.True(comp.m_isPause);
    }

    [Fact]
    public void UpsideDownHeadingAndPointsComeFromTheMirroredPath()
    {
        using var run = new SceneRun();
        PathMgr.Instance.AddPath(5, 5f, new[] { Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 0, 0) }, Array.Empty<string?>(), new[] { 1f, 1f, 1f }, false);
        // Switched after the path is stored and before InitPathData, so the mirroring has to
        // happen when the points are fetched. The path becomes (0, 0), (-1, -1), (-2, 0), which
        // also explains the negative x at the end.
        PathMgr.s_upSideDown = true;
        var comp = new SceneObject("fish").AddComponent<PathComp>();
        comp.InitPathData(5, FacingMode.FacingTopDown);
        // mirrored first piece points to (-1, -1): 135 degrees from +x
        Assert.Equal(135f, comp.Transform.LocalEulerAngles.Z, 3);
        run.Step(60);
        Assert.True(comp.Transform.Position.X < 0f);
    }

    [Fact]
    public void SideScrollerFishMovingLeftAreTurnedNotUpsideDown()
    {
        using var run = new SceneRun(0.1);
        var left = new[] { new Vector3(10, 0, 0), new Vector3(5, 1, 0), new Vector3(0, 2, 0) };
        PathMgr.Instance.AddPath(6, 10f, left, Array.Empty<string?>(), new[] { 1f, 1f, 1f }, false);
        var (comp, _) = Fish(6, FacingMode.FacingSideScroller);
        run.Step(5);
        var e = comp.Transform.LocalEulerAngles;
        var up = comp.Transform.Up;
        // The three points lie on one line with direction (-5, 1), an angle of about 168.7
        // degrees. Turned by 180 degrees about y, the fish keeps a tilt of only 11.3 degrees, so
        // up.Y and -right.X are both about 0.98.
        Assert.True(up.Y > 0.9f, $"up {up}"); // never upside down
        Assert.True(comp.Transform.Right.X < -0.9f, $"right {comp.Transform.Right}"); // nose to the left
        Assert.Equal(180f, e.Y, 2);
    }

    // the heading as documented: the angle from +x in [0, 360) and the Euler conversion
    private static Quaternion HeadingByAngle(Vector2 d, FacingMode mode)
    {
        float a = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
        // The shift decides the sign of the quaternion, as rotations use half the angle. For (1,
        // -1), -45 degrees would give a positive W of 0.92, while 315 degrees gives W = -0.92, and
        // the test compares signs.
        if (a < 0f)
        {
            a += 360f;
        }
        if (mode == FacingMode.FacingSideScroller)
        {
            // Leftward moves get a half turn about y and their angle folded back: (-1, 1) is 135
            // degrees and becomes a yaw of 180 with a tilt of 45. Straight up and straight down,
            // 90 and 270, are excluded from the fold and have no yaw.
            return Quaternion.Normalize(MathUtil.FromEulerDegrees(0f, d.X < 0f ? 180f : 0f, a > 90f && a < 270f ? 180f - a : a));
        }
        return Quaternion.Normalize(MathUtil.RotationZ(a));
    }

    public static TheoryData<FacingMode> PlanarModes => new() { FacingMode.FacingTopDown, FacingMode.FacingSideScroller };

    [Theory]
    [MemberData(nameof(PlanarModes))]
    public void PlanarTurnsAreTheRotationOfTheHeadingAngleInEveryDirection(FacingMode mode)
    {
        using var run = new SceneRun();
        var comp = new SceneObject("fish").AddComponent<PathComp>();
        // These fields are set by hand because no path is initialised here; MoveTrans is called
        // directly.
        comp.m_trans = comp.Transform;
        comp.is2DPath = true;
        comp.m_pathMode = mode;
        // Half-degree steps around the full circle, with lengths cycling from 0.5 to 6.5, followed
        // by special cases. Among those, the components around 1e25 overflow a float when squared
        // and those around 1e-30 vanish, so a heading that relies on a plain squared length would
        // fail here.
        var moves = new List<Vector2>();
        for (int i = 0; i < 720; i++)
        {
            float a = i * MathF.PI / 360f;
            moves.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * (0.5f + i % 7));
        }
        // the axes and the diagonals (signed zeros too), near-axis moves, and lengths from tiny to huge
        moves.AddRange([new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(1, -0f), new(-1, -0f), new(0f, 2), new(-0f, -2),
            new(1, 1), new(-1, 1), new(-1, -1), new(1, -1), new(1e-6f, 1), new(-1e-6f, 1), new(1, -1e-6f), new(-1, 1e-6f),
            new(-1, -1e-6f), new(3e-30f, -4e-30f), new(-3e-21f, 1e-21f), new(3e25f, -4e25f), new(-1e30f, 1e29f)]);
        // The second origin brings in the rounding of positions. Adding (3e-30, -4e-30) to (5, -2)
        // changes nothing and the move is skipped, while from zero it survives and is checked.
        foreach (var origin in new[] { Vector3.Zero, new Vector3(5, -2, 0) })
        {
            foreach (var d in moves)
            {
                var next = origin + new Vector3(d, 0);
                var moved = new Vector2(next.X - origin.X, next.Y - origin.Y); // a tiny move off the origin rounds away
                if (moved == Vector2.Zero)
                {
                    continue;
                }
                // Reset for each move, so the direction is measured from the chosen origin and not
                // from where the previous move ended.
                comp.m_lastPosOnCurve = origin;
                comp.MoveTrans(next, 1f);
                // Uses the difference that is left after rounding, not the intended d, because
                // that is the move the component can see.
                var expected = HeadingByAngle(moved, mode);
                var q = comp.Transform.LocalRotation;
                // the same quaternion, sign included (scripts read its components), to float rounding
                Assert.True(Math.Abs(q.X - expected.X) < 2e-6f && Math.Abs(q.Y - expected.Y) < 2e-6f && Math.Abs(q.Z - expected.Z) < 2e-6f && Math.Abs(q.W - expected.W) < 2e-6f,
                    $"move {moved.X:R}, {moved.Y:R}: {q} against {expected}");
            }
        }
    }

    [Fact]
    public void MoveOutTravelsAtItsSpeedAndFinishes()
    {
        using var run = new SceneRun(0.1);
        PathMgr.Instance.AddPath(7, 10f, Line, Array.Empty<string?>(), Line.Select(_ => 1f).ToArray(), false);
        var (comp, journal) = Fish(7);
        comp.Transform.Position = new Vector3(0, 5, 0);
        // Ten units at speed 5 take 2 s, or 20 frames. After 19 the end must be missing; after 21
        // it must be there, with one frame to spare for rounding in the clock.
        comp.StartMoveOut(new Vector3(0, 15, 0), 5f);
        run.Step(19);
        Assert.DoesNotContain("end", journal);
        run.Step(2);
        Assert.Equal("end", journal[^1]);
        Assert.Equal(new Vector3(0, 15, 0), comp.Transform.Position);
    }

    [Fact]
    public void AnUnknownPathOrAPathThatCannotBeFollowedIsReportedAndNothingMoves()
    {
        using var run = new SceneRun();
        // Opened before the paths are added, so messages from AddPath and from InitPathData are
        // both caught.
        using var log = new LogCapture();
        PathMgr.Instance.AddPath(8, 1f, Array.Empty<Vector3>(), Array.Empty<string?>(), Array.Empty<float>(), false);
        PathMgr.Instance.AddPath(9, 1f, new[] { Vector3.One, new Vector3(float.NaN, 0, 0) }, Array.Empty<string?>(), new[] { 1f, 1f }, false);
        var (comp, journal) = Fish(404);
        // The same component is started again on each bad path, so one journal shows that none of
        // the three attempts reported anything.
        comp.InitPathData(8, FacingMode.FacingTopDown);
        comp.InitPathData(9, FacingMode.FacingTopDown);
        run.Step(10);
        Assert.Empty(journal);
        Assert.Contains("InitPathData data is null id = 404", log.Messages);
        Assert.Contains(log.Messages, m => m.Contains("path 8 has no way-point"));
        Assert.Contains(log.Messages, m => m.Contains("path 9 has a way-point that is not finite"));
        // Path 9 holds a NaN coordinate, which must not reach the transform.
        Assert.True(float.IsFinite(comp.Transform.Position.X));
    }

    [Theory]
    [InlineData(PathComp.CurveType.CatmullRom)]
    [InlineData(PathComp.CurveType.BSpine)]
    public void AOnePointPathHoldsItsPointAndAPathOfNoTimeFinishesAtOnce(PathComp.CurveType kind)
    {
        using var run = new SceneRun(0.1);
        PathComp.curveType = kind;
        var point = new Vector3(3, 4, 0);
        PathMgr.Instance.AddPath(10, 5f, new[] { point }, Array.Empty<string?>(), new[] { 1f }, false);
        var two = new[] { Vector3.Zero, new Vector3(10, 0, 0) };
        PathMgr.Instance.AddPath(11, 0f, two, Array.Empty<string?>(), new[] { 1f, 1f }, false);

        var (held, heldJournal) = Fish(10);
        Assert.Equal(point, held.Transform.Position);
        var (quick, quickJournal) = Fish(11);
        run.Step();
        // The one-point path ends in the first frame although its time is 5 s, as there is nowhere
        // to travel.
        Assert.Equal(new[] { "wp0", "end" }, heldJournal);
        Assert.Equal(point, held.Transform.Position);
        // With a path time of zero the fish goes straight to the last point, and only that
        // way-point is reported; wp0 is skipped.
        Assert.Equal(new[] { "wp1", "end" }, quickJournal);
        Assert.Equal(two[1], quick.Transform.Position);
        Assert.True(held.m_isPause && quick.m_isPause);
        // Further frames must not repeat the reports, and a division by the zero path time would
        // show up as a position that is not finite.
        run.Step(5);
        Assert.Equal(2, heldJournal.Count);
        Assert.True(float.IsFinite(quick.Transform.Position.X));
    }

    /// <summary>
    /// Names the action taken inside the last way-point's callback. "Nothing" matches no case of
    /// the switch and serves as the plain run to compare with.
    /// </summary>
    public static TheoryData<string> LastWayPointCalls() => new() { "Pause", "Kill", "MoveOut", "Nothing" };

    [Theory]
    [MemberData(nameof(LastWayPointCalls))]
    public void TheEndIsReportedAfterTheLastWayPointWhateverItsCallBackDid(string call)
    {
        using var run = new SceneRun(0.1);
        var two = new[] { Vector3.Zero, new Vector3(1, 0, 0) };
        PathMgr.Instance.AddPath(12, 0.5f, two, Array.Empty<string?>(), new[] { 1f, 1f }, false);
        var comp = new SceneObject("fish").AddComponent<PathComp>();
        var journal = new List<string>();
        comp.WaypointReached = (c, i) =>
        {
            journal.Add("wp" + i);
            if (i == 1)
            {
                switch (call)
                {
                    case "Pause": c.Pause(); break;
                    case "Kill": c.Kill(0f); break;
                    case "MoveOut": c.StartMoveOut(new Vector3(0, 9, 0), 1f); break;
                }
            }
        };
        comp.Finished = c => journal.Add("end");
        comp.InitPathData(12, FacingMode.FacingTopDown);
        // One second covers the 0.5 s path twice over, leaving several frames for a late or lost
        // end report to show.
        run.Step(10);
        // Only the first three entries are compared, so anything reported after the end is not
        // judged here.
        Assert.Equal(new[] { "wp0", "wp1", "end" }, journal.Take(3));
        Assert.True(comp.m_isPause);
    }

    [Fact]
    public void AFishRemovedByItsLastWayPointCallBackReportsNoEnd()
    {
        using var run = new SceneRun(0.1);
        var two = new[] { Vector3.Zero, new Vector3(1, 0, 0) };
        PathMgr.Instance.AddPath(13, 0.5f, two, Array.Empty<string?>(), new[] { 1f, 1f }, false);
        var comp = new SceneObject("fish").AddComponent<PathComp>();
        var journal = new List<string>();
        comp.WaypointReached = (c, i) =>
        {
            journal.Add("wp" + i);
            if (i == 1)
            {
                // Destroys the fish while its own callback is still running. Unlike Pause, Kill or
                // StartMoveOut in the test above, this must suppress the end report.
                SceneObject.DestroyImmediate(c.SceneObject);
            }
        };
        comp.Finished = c => journal.Add("end");
        comp.InitPathData(13, FacingMode.FacingTopDown);
        run.Step(10);
        Assert.Equal(new[] { "wp0", "wp1" }, journal);
    }
}
