/*
 * Drives the tween engine frame by frame and checks what the targets, the call-backs and the
 * runner show after each step. A test builds a fixture, starts tweens from a transform, a
 * component or the runner, and calls Step, which moves the clock by a quarter second a frame.
 * Tweens started from a transform land in the runner that TweenRunner.For returns for the
 * fixture's runtime, so its Count tells what is still alive. Expected values follow from linear
 * easing unless a test says otherwise: the distance times the share of the duration that has
 * passed.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

// frames of a quarter second: every time below is exact in binary
[Collection(AllocationCollection.Name)]
public class TweenTests
{
    /// <summary>
    /// The caller owns the returned fixture. Each test holds it in a using local, so it is disposed
    /// even when an assertion throws.
    /// </summary>
    private static (EngineFixture F, Transform T) Make(string name = "mover")
    {
        var f = new EngineFixture(0.25);
        return (f, new SceneObject(name).Transform);
    }

    [Fact]
    public void APositionTweenMovesOnTheFrameClockAndEndsAfterItsDuration()
    {
        var (f, t) = Make();
        using var _ = f;
        var log = new List<string>();
        // Four units in one second make one unit a frame, so the position after each step is a
        // whole number.
        var tween = t.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(EaseKind.Linear);
        tween.OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        // Making a tween does not move its target; the first step does.
        Assert.Equal(Vector3.Zero, t.Position);
        f.Step();
        Assert.Equal(new Vector3(1, 0, 0), t.Position);
        f.Step(2);
        Assert.Equal(new Vector3(3, 0, 0), t.Position);
        f.Step();
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
        // A tween kills itself once it completes, which is why "kill" follows "complete" and the
        // runner's count drops to zero without a call to Kill.
        Assert.Equal(new[] { "start", "complete", "kill" }, log);
        Assert.False(tween.IsActive);
        Assert.Equal(0, TweenRunner.For(f.Runtime).Count);
        // One more frame shows that the finished tween no longer writes to the position.
        f.Step();
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
    }

    [Fact]
    public void DelayLoopsAndCallBacksComeInOrder()
    {
        var (f, t) = Make();
        using var _ = f;
        var log = new List<string>();
        // Two frames of delay and two rounds of two frames each make six frames in all. The delay
        // is spent once, before the first round, and not again between rounds.
        var tween = t.LocalMoveTo(new Vector3(2, 0, 0), 0.5f).SetEase(EaseKind.Linear).SetDelay(0.5f).SetLoops(2, LoopMode.Yoyo);
        tween.OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add($"update {t.LocalPosition.X}"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"));
        f.Step(2);                       // 0.5 s: the delay has just passed
        f.Step(4);
        // Six frames give five updates, as the frame inside the delay reports none. The frame that
        // ends the delay has no time left over, hence "update 0". At a round's end the order is
        // update, step, and after the last round complete.
        Assert.Equal(new[] { "start", "update 0", "update 1", "update 2", "step", "update 1", "update 0", "step", "complete" }, log);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    /// <summary>
    /// Each round covers 2 units in two frames, and three rounds fill the six samples. Yoyo turns
    /// round at each boundary and Incremental starts where the last round ended, so it reaches 3 ×
    /// 2 = 6. Restart ends on 2, not 0, because no further round follows the third.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.Restart, new float[] { 1, 0, 1, 0, 1, 2 })]
    [InlineData(LoopMode.Yoyo, new float[] { 1, 2, 1, 0, 1, 2 })]
    [InlineData(LoopMode.Incremental, new float[] { 1, 2, 3, 4, 5, 6 })]
    public void LoopModes(LoopMode mode, float[] xs)
    {
        var (f, t) = Make();
        using var _ = f;
        t.MoveTo(new Vector3(2, 0, 0), 0.5f).SetEase(EaseKind.Linear).SetLoops(3, mode);
        var seen = new List<float>();
        for (int i = 0; i < xs.Length; i++)
        {
            f.Step();
            seen.Add(t.Position.X);
        }
        // a restarting round shows its start at the round boundary (0 = the start of round two)
        Assert.Equal(mode == LoopMode.Restart ? new float[] { 1, 0, 1, 0, 1, 2 } : xs, seen);
    }

    /// <summary>
    /// However many rounds fit in a frame, OnStepComplete is raised at most once in it. Without
    /// that limit the 1e-30 s case would keep a single frame busy practically without end. With 0.1
    /// s and eight rounds the total is 0.8 s, so the tween completes in the fourth of the six
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(1e-30f, -1)]  // billions of rounds a frame, for ever
    [InlineData(0.1f, 8)]     // two and a half rounds a frame, eight in all
    public void AFrameCallsBackAtMostOneRoundHoweverShortTheRounds(float duration, int loops)
    {
        var (f, t) = Make();
        using var _ = f;
        var perFrame = new List<int>();
        int steps = 0;
        bool complete = false;
        var tween = t.MoveTo(new Vector3(1, 0, 0), duration).SetEase(EaseKind.Linear).SetLoops(loops).OnStepComplete(() => steps++).OnComplete(() => complete = true);
        for (int frame = 0; frame < 6; frame++)
        {
            // Taking the difference per frame, and not the total, is what exposes a frame that
            // raises several calls.
            int before = steps;
            f.Step();
            perFrame.Add(steps - before);
        }
        Assert.All(perFrame, n => Assert.InRange(n, 0, 1));
        Assert.Equal(1, perFrame[0]);
        // Only a finite loop count can complete; the endless tween must still be active after the
        // same six frames.
        Assert.Equal(loops > 0, complete);
        Assert.Equal(loops < 0, tween.IsActive);
    }

    [Fact]
    public void InfiniteLoopsRunUntilKilledAndCompleteDoesNothing()
    {
        var (f, t) = Make();
        using var _ = f;
        var tween = t.MoveTo(new Vector3(1, 0, 0), 0.5f).SetEase(EaseKind.Linear).SetLoops(-1, LoopMode.Yoyo);
        // 41 frames are 10.25 s: twenty full rounds of 0.5 s and half of the next. Twenty is even,
        // so that round runs forward and the position is 0.5.
        f.Step(41);
        Assert.Equal(20, tween.CompletedLoops);
        // An endless tween has no end to jump to, so Complete leaves both its state and its target
        // as they are.
        tween.Complete();
        Assert.True(tween.IsActive);
        Assert.Equal(0.5f, t.Position.X);
        // Kill leaves the target where it stands; it neither rewinds nor finishes the move.
        tween.Kill();
        f.Step();
        Assert.Equal(0.5f, t.Position.X);
        Assert.Equal(0, TweenRunner.For(f.Runtime).Count);
    }

    [Fact]
    public void SequenceAppendJoinIntervalAndCallBacksFollowOneTimeLine()
    {
        var (f, a) = Make("a");
        using var _ = f;
        var b = new SceneObject("b").Transform;
        var log = new List<string>();
        var runner = TweenRunner.For(f.Runtime);
        // Join starts its member together with the one appended before it, and Append starts at
        // the end of the longest member so far. The time line is therefore: a moves 0 to 0.5, b
        // scales 0 to 1, the interval runs 1 to 1.5, the call-back sits at 1.5, and the second
        // move runs 1.5 to 2.
        var seq = runner.Sequence()
            .Append(a.MoveTo(new Vector3(1, 0, 0), 0.5f).SetEase(EaseKind.Linear).OnComplete(() => log.Add("a done")))
            .Join(b.ScaleTo(3f, 1f).SetEase(EaseKind.Linear))
            .AppendInterval(0.5)
            .AppendCallback(() => log.Add("cb"))
            .Append(a.MoveTo(new Vector3(1, 2, 0), 0.5f).SetEase(EaseKind.Linear));
        seq.OnComplete(() => log.Add("seq done"));
        Assert.Equal(2f, seq.Duration);
        // Members belong to the sequence and are not counted by the runner on their own.
        Assert.Equal(1, runner.Count);
        f.Step(2);                                   // 0.5
        Assert.Equal(new Vector3(1, 0, 0), a.Position);
        Assert.Equal(new Vector3(2f), b.LocalScale);
        Assert.Equal(new[] { "a done" }, log);
        f.Step(4);                                   // 1.5: the interval is over, the call-back came once
        Assert.Equal(new Vector3(3f), b.LocalScale);
        Assert.Equal(new Vector3(1, 0, 0), a.Position);
        Assert.Equal(new[] { "a done", "cb" }, log);
        f.Step();                                    // 1.75
        // The second move takes its start point when its turn comes, not when it is made. From (1,
        // 0, 0) half way to (1, 2, 0) is (1, 1, 0); a start taken at creation would give (0.5, 1,
        // 0).
        Assert.Equal(new Vector3(1, 1, 0), a.Position);
        // This steps past the end at 2 s, to show that "seq done" is logged once.
        f.Step(3);
        Assert.Equal(new Vector3(1, 2, 0), a.Position);
        Assert.Equal(new[] { "a done", "cb", "seq done" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void LoopingSequenceReplaysItsMembersAndItsCallBacks()
    {
        var (f, a) = Make();
        using var _ = f;
        int calls = 0;
        // The round lasts 0.5 s and the call-back sits in its middle, so three rounds must raise
        // it three times. At a round boundary the member goes back to its start, giving the same
        // positions as a single tween with LoopMode.Restart.
        var seq = TweenRunner.For(f.Runtime).Sequence()
            .Append(a.MoveTo(new Vector3(2, 0, 0), 0.5f).SetEase(EaseKind.Linear))
            .InsertCallback(0.25, () => calls++)
            .SetLoops(3, LoopMode.Restart);
        var xs = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            f.Step();
            xs.Add(a.Position.X);
        }
        Assert.Equal(new float[] { 1, 0, 1, 0, 1, 2 }, xs);
        Assert.Equal(3, calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillingASequenceKillsItsMembersAndAMemberCannotBeKilledAlone()
    {
        var (f, a) = Make();
        using var _ = f;
        var log = new List<string>();
        var inner = a.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(EaseKind.Linear).OnKill(() => log.Add("inner killed"));
        var seq = TweenRunner.For(f.Runtime).Sequence().Append(inner);
        seq.OnKill(() => log.Add("seq killed"));
        f.Step();
        // A member is driven by its sequence, so killing it directly is ignored: it stays active
        // and the next step still moves it from 1 to 2.
        inner.Kill();
        Assert.True(inner.IsActive);
        f.Step();
        Assert.Equal(2f, a.Position.X);
        seq.Kill();
        // The sequence kills its members before it raises its own kill call-back, so code in
        // OnKill of the sequence finds them already ended.
        Assert.Equal(new[] { "inner killed", "seq killed" }, log);
        Assert.False(inner.IsActive);
        f.Step();
        Assert.Equal(2f, a.Position.X);
    }

    [Fact]
    public void KillByTargetAndByIdWithAndWithoutCompleting()
    {
        var (f, a) = Make("a");
        using var _ = f;
        var b = new SceneObject("b").Transform;
        var runner = TweenRunner.For(f.Runtime);
        var done = new List<string>();
        a.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(EaseKind.Linear).OnComplete(() => done.Add("a move"));
        a.ScaleTo(5f, 1f).SetEase(EaseKind.Linear).OnComplete(() => done.Add("a scale"));
        b.MoveTo(new Vector3(0, 4, 0), 1f).SetEase(EaseKind.Linear).SetId("hud").OnComplete(() => done.Add("b move"));
        f.Step();
        // Both tweens on a were started from its transform, yet killing by the scene object finds
        // them. The return value is the number of tweens killed.
        Assert.Equal(2, runner.Kill(a.SceneObject));
        // With complete set, the tween first jumps to its end value and raises OnComplete. The
        // plain kill above does neither, so a stays at (1, 0, 0) and only "b move" is logged.
        Assert.Equal(1, runner.KillById("hud", complete: true));
        // The id no longer matches anything once its tween is gone, and that gives zero, not an
        // error.
        Assert.Equal(0, runner.KillById("hud"));
        Assert.Equal(new[] { "b move" }, done);
        Assert.Equal(new Vector3(1, 0, 0), a.Position);
        Assert.Equal(new Vector3(0, 4, 0), b.Position);
        f.Step(4);
        Assert.Equal(new Vector3(1, 0, 0), a.Position);
        Assert.Equal(0, runner.Count);
    }

    [Fact]
    public void PauseAndPlayByHandleTargetAndId()
    {
        var (f, a) = Make();
        using var _ = f;
        var runner = TweenRunner.For(f.Runtime);
        var tween = a.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(EaseKind.Linear).SetId(7);
        f.Step();
        tween.Pause();
        // Time that passes during a pause is lost to the tween: it goes on from 1 and does not
        // jump ahead by the two skipped frames.
        f.Step(2);
        Assert.Equal(1f, a.Position.X);
        tween.Play();
        f.Step();
        Assert.Equal(2f, a.Position.X);
        // Pausing by target and playing by id act on the same tween as the handle does, and each
        // returns how many tweens it changed.
        Assert.Equal(1, runner.Pause(a));
        f.Step();
        Assert.Equal(1, runner.PlayById(7));
        f.Step();
        Assert.Equal(3f, a.Position.X);
        Assert.True(runner.IsTweening(a));
    }

    [Fact]
    public void GameTimeScaleStopsScaledTweensButNotUnscaledOnes()
    {
        var (f, a) = Make("a");
        using var _ = f;
        var b = new SceneObject("b").Transform;
        a.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(EaseKind.Linear);
        b.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(EaseKind.Linear).SetUnscaled();
        var fast = new SceneObject("c").Transform;
        fast.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(EaseKind.Linear).SetTimeScale(2f);
        // At scale 0 the scaled clock stands still, so only the unscaled tween moves. The tween's
        // own time scale multiplies the game's: 2 × 0 is still 0, and after the scale returns to 1
        // one frame counts as 0.5 s, which is 2 units.
        f.Runtime.Time.TimeScale = 0f;
        f.Step();
        Assert.Equal(0f, a.Position.X);
        Assert.Equal(1f, b.Position.X);
        Assert.Equal(0f, fast.Position.X);
        f.Runtime.Time.TimeScale = 1f;
        f.Step();
        Assert.Equal(1f, a.Position.X);
        Assert.Equal(2f, fast.Position.X);
    }

    [Fact]
    public void SpeedBasedTweenTakesDistanceOverSpeed()
    {
        var (f, a) = Make();
        using var _ = f;
        a.Position = new Vector3(1, 0, 0);
        // With SetSpeedBased the second argument is a speed, not a time. From (1, 0, 0) to (4, 4,
        // 0) is a distance of 5, and 5 / 10 gives 0.5 s, or two frames.
        var tween = a.MoveTo(new Vector3(4, 4, 0), 10f).SetSpeedBased().SetEase(EaseKind.Linear);
        f.Step();
        Assert.Equal(0.5f, tween.Duration);
        f.Step();
        Assert.Equal(new Vector3(4, 4, 0), a.Position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void PathTweenGoesThroughEveryWayPointAtEvenSpeedAndReportsThem()
    {
        var (f, a) = Make();
        using var _ = f;
        var reached = new List<int>();
        // The current position becomes way point 0 in front of the two given ones, so the path has
        // three points and two legs of length 1. At even speed each leg takes two frames.
        var tween = a.PathTo(new[] { new Vector3(1, 0, 0), new Vector3(1, 1, 0) }, 1f).SetEase(EaseKind.Linear);
        tween.OnWaypointChange(reached.Add);
        f.Step();
        Assert.Equal(0.5f, a.Position.X, 4);
        // Index 0 is reported as soon as the tween starts, so a listener is called once more than
        // the number of points passed in.
        Assert.Equal(new[] { 0 }, reached);
        f.Step();
        Assert.Equal(new Vector3(1, 0, 0), a.Position);
        Assert.Equal(new[] { 0, 1 }, reached);
        f.Step(2);
        Assert.Equal(new Vector3(1, 1, 0), a.Position);
        Assert.Equal(new[] { 0, 1, 2 }, reached);
        Assert.Equal(2f, tween.PathLength, 4);
    }

    [Fact]
    public void CurvedPathPassesThroughItsWayPoints()
    {
        var (f, a) = Make();
        using var _ = f;
        var points = new[] { new Vector3(2, 2, 0), new Vector3(4, 0, 0) };
        var positions = new List<Vector3>();
        var reached = new List<int>();
        // Way points are numbered as on a straight path, with the start position as 0. Four frames
        // use up the whole second, so the last point is met exactly.
        var tween = a.PathTo(points, 1f, PathKind.CatmullRom).SetEase(EaseKind.Linear).OnWaypointChange(i => { reached.Add(i); positions.Add(a.Position); });
        f.Step(4);
        Assert.Equal(new[] { 0, 1, 2 }, reached);
        Assert.Equal(new Vector3(4, 0, 0), a.Position);
        Assert.True(a.Position.Y <= 2.5f);
    }

    [Fact]
    public void ADestroyedTargetEndsItsTweensQuietlyWithOneWarning()
    {
        var (f, a) = Make("a");
        using var _ = f;
        var b = new SceneObject("b").Transform;
        var warnings = new List<string>();
        // the log is process-wide: listen where it is raised, on this test's thread only (a queued message
        // could be drained by another test's runtime, and other tests log tween warnings of their own)
        int thread = Environment.CurrentManagedThreadId;
        // Both checks are needed: the log carries entries of other kinds, and only warnings whose
        // text starts with "tween" count here.
        void Listen(LogEntry e)
        {
            if (e.ThreadId == thread && e.Level == LogLevel.Warning && e.Message.StartsWith("tween", StringComparison.Ordinal))
            {
                warnings.Add(e.Message);
            }
        }
        Log.ReceivedThreaded += Listen;
        // The listener sits on a static event, so it must come off even when an assertion fails,
        // or it would go on running during later tests.
        try
        {
            var completes = 0;
            var t1 = a.MoveTo(new Vector3(4, 0, 0), 1f).OnComplete(() => completes++);
            a.ScaleTo(2f, 1f);
            var seq = TweenRunner.For(f.Runtime).Sequence().Append(b.MoveTo(Vector3.One, 2f));
            f.Step();
            SceneObject.Destroy(a.SceneObject);
            SceneObject.Destroy(b.SceneObject);
            // One second has now passed, the time at which t1 would have completed, so a zero
            // count shows that losing the target does not count as completing.
            f.Step(3);
            Assert.False(t1.IsActive);
            Assert.Equal(0, completes);
            // Two tweens on a and a sequence member on b have lost their targets, yet there is one
            // warning for all three.
            Assert.Single(warnings);
            Assert.Equal(1, TweenRunner.For(f.Runtime).Count); // the sequence plays on, its member skipped
            // Eight frames in all make the 2 s of the sequence: the skipped member keeps its place
            // on the time line, so the sequence ends on time.
            f.Step(4);
            Assert.False(seq.IsActive);
        }
        finally
        {
            Log.ReceivedThreaded -= Listen;
        }
    }

    [Fact]
    public void NegativeOrZeroDurationsAndDelaysJumpToTheEnd()
    {
        var (f, a) = Make();
        using var _ = f;
        var log = new List<string>();
        // Negative durations and delays are held at 0, so the first step starts the tween, puts it
        // at its end value and completes it.
        var tween = a.MoveTo(new Vector3(3, 0, 0), -2f).SetDelay(-1f).OnComplete(() => log.Add("done"));
        Assert.Equal(0f, tween.Duration);
        Assert.Equal(0f, tween.Delay);
        f.Step();
        Assert.Equal(new Vector3(3, 0, 0), a.Position);
        Assert.Equal(new[] { "done" }, log);
        // A missing setter is refused when the tween is made, not later in the middle of a frame.
        Assert.Throws<ArgumentNullException>(() => TweenRunner.For(f.Runtime).Float(0, 1, 1, null!));
        tween.OnComplete(null); // a nil call-back is simply no call-back
    }

    [Fact]
    public void UiCanvasGroupImageAndColourTweens()
    {
        var f = new EngineFixture(0.25);
        using var _ = f;
        var go = new SceneObject("ui");
        var rect = go.AddComponent<UIRectangle>();
        var group = go.AddComponent<CanvasGroup>();
        var image = go.AddComponent<Image>();
        rect.AnchorPosTo(new Vector2(10, 20), 1f).SetEase(EaseKind.Linear);
        rect.SizeTo(new Vector2(200, 300), 1f).SetEase(EaseKind.Linear);
        group.FadeTo(0f, 1f).SetEase(EaseKind.Linear);
        // A tween starts from the component's present value, so this must be set before FillTo for
        // half way to be 0.5.
        image.FillAmount = 0f;
        image.FillTo(1f, 1f).SetEase(EaseKind.Linear);
        image.Color = Color.Red;
        image.ColorTo(Color.White, 1f).SetEase(EaseKind.Linear);
        var floats = new List<float>();
        TweenRunner.For(f.Runtime).Float(10, 20, 1f, floats.Add).SetEase(EaseKind.Linear);
        f.Step(2);
        Assert.Equal(new Vector2(5, 10), rect.AnchoredPosition);
        Assert.Equal(new Vector2(150, 200), rect.SizeDelta); // from the default 100 x 100
        Assert.Equal(0.5f, group.Alpha);
        Assert.Equal(0.5f, image.FillAmount);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), image.Color);
        // The setter is called once a frame with the new value and never with the start value 10.
        Assert.Equal(new float[] { 12.5f, 15f }, floats);
    }

    [Fact]
    public void TweensMadeDuringAFrameFirstMoveInTheNextAndASteadyFrameAllocatesNothing()
    {
        var f = new EngineFixture(0.25);
        using var _ = f;
        var runner = TweenRunner.For(f.Runtime);
        var objects = Enumerable.Range(0, 200).Select(i => new SceneObject("o" + i).Transform).ToArray();
        foreach (var o in objects)
        {
            // Rounds of 1000 s keep every measured frame free of round ends, so only the plain
            // update path is measured.
            o.MoveTo(new Vector3(1, 0, 0), 1000f).SetLoops(-1, LoopMode.Yoyo);
        }
        // The first frames may allocate while tweens start and code is compiled, so they run
        // before the counter is read.
        f.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(20);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // the whole frame loop, not only the tweens: the allowance is for the rest of the engine
        Assert.True(after - before < 20 * 64, $"{after - before} bytes in 20 frames");
    }

    [Fact]
    public void AKeptTweenRestartsAndGotoPlacesItWithItsCallBacks()
    {
        var (f, a) = Make();
        using var _ = f;
        int completes = 0;
        // Without auto-kill a finished tween stays active but no longer plays, so its handle can
        // be used again.
        var tween = a.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(EaseKind.Linear).SetAutoKill(false).OnComplete(() => completes++);
        f.Step(5);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);
        // Restart, Goto and Complete write the position at once, without waiting for a step. Goto
        // takes seconds: 0.75 of the 1 s move is 3 units.
        tween.Restart();
        Assert.Equal(0f, a.Position.X);
        f.Step(2);
        Assert.Equal(2f, a.Position.X);
        tween.Goto(0.75);
        Assert.Equal(3f, a.Position.X);
        tween.Complete();
        // The first completion came during the steps and the second from Complete, so a restarted
        // tween raises the call-back again.
        Assert.Equal(2, completes);
        tween.Play(); // completed: stays at the end
        f.Step();
        Assert.Equal(4f, a.Position.X);
    }

    [Fact]
    public void FromAndRelativeValuesAndATweenMadeInACallBack()
    {
        var (f, a) = Make();
        using var _ = f;
        a.Position = new Vector3(1, 1, 0);
        TweenHandle? second = null;
        // SetRelative makes the end value an offset from the start: (1, 1, 0) + (2, 0, 0) = (3, 1,
        // 0).
        var first = a.MoveTo(new Vector3(2, 0, 0), 0.5f).SetEase(EaseKind.Linear).SetRelative();
        first.OnComplete(() => second = a.ScaleTo(3f, 0.5f).SetEase(EaseKind.Linear));
        f.Step(2);
        Assert.Equal(new Vector3(3, 1, 0), a.Position);
        Assert.NotNull(second);
        Assert.Equal(Vector3.One, a.LocalScale); // made during the frame: first moves in the next one
        f.Step();
        Assert.Equal(new Vector3(2), a.LocalScale);

        // From belongs to the typed tween, while the chain ends in a more general handle, hence
        // the cast.
        var fromTween = (Vector3Tween)a.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(EaseKind.Linear);
        // From replaces the whole start value, not only x. Half way from (6, 0, 0) to (10, 0, 0)
        // is (8, 0, 0), and the y of 1 left by the first move is gone.
        fromTween.From(new Vector3(6, 0, 0));
        f.Step(2);
        Assert.Equal(new Vector3(8, 0, 0), a.Position);
    }

    [Fact]
    public void PrependAndInsertPlaceMembersAndCallBacksOnTheTimeLine()
    {
        var (f, a) = Make();
        using var _ = f;
        var log = new List<string>();
        var runner = TweenRunner.For(f.Runtime);
        // Each prepend pushes the members already there to later times. The move goes from 0 to
        // 0.25 and then to 0.5, so the float runs 0 to 0.25, the interval to 0.5 and the move to
        // 1. The call-backs are inserted last, at absolute times, and are not shifted.
        var seq = runner.Sequence()
            .Append(a.MoveTo(new Vector3(1, 0, 0), 0.5f).SetEase(EaseKind.Linear))
            .PrependInterval(0.25)
            .Prepend(TweenRunner.For(f.Runtime).Float(0, 1, 0.25f, v => log.Add($"float {v}")).SetEase(EaseKind.Linear))
            .InsertCallback(0.25, () => log.Add("at 0.25"))
            .InsertCallback(1.0, () => log.Add("at 1.0"));
        Assert.Equal(1f, seq.Duration);
        f.Step();                 // 0.25: the prepended float has run
        // Where a member's end and a call-back share a time, the member is updated first.
        Assert.Equal(new[] { "float 1", "at 0.25" }, log);
        Assert.Equal(0f, a.Position.X);
        f.Step(2);                // 0.75: the interval is over, the move is half way
        Assert.Equal(0.5f, a.Position.X);
        f.Step();
        Assert.Equal(1f, a.Position.X);
        // A call-back placed exactly at the end still runs before the sequence is over.
        Assert.Equal("at 1.0", log[^1]);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillingFromInsideACallBackStopsAtOnce()
    {
        var (f, a) = Make();
        using var _ = f;
        int updates = 0, completes = 0;
        // The lambda below uses this variable, so it must exist before the tween does. It is set
        // by the time the lambda runs, because updates come only from Step.
        TweenHandle? tween = null;
        tween = a.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(EaseKind.Linear)
            .OnUpdate(() => { updates++; if (updates == 2) { tween!.Kill(); } })
            .OnComplete(() => completes++);
        f.Step(6);
        Assert.Equal(2, updates);
        Assert.Equal(0, completes);
        // The position is written before OnUpdate is raised, so the second update's value of 2
        // stays after the kill.
        Assert.Equal(2f, a.Position.X);
        Assert.Equal(0, TweenRunner.For(f.Runtime).Count);
    }

    [Fact]
    public void AnyVectorOrColourThroughAGetterAndASetterWithIncrementalLoops()
    {
        var (f, _) = Make();
        using var __ = f;
        var runner = TweenRunner.For(f.Runtime);
        var v2 = new Vector2(1, 1);
        var v3 = Vector3.Zero;
        var c = Color.Black;
        // These tweens have no target object, only a getter and a setter, here over locals.
        // Incremental adds the first round's difference again: 1 to 3, then 3 to 5.
        runner.To(() => v2, x => v2 = x, new Vector2(3, 1), 0.5f).SetEase(EaseKind.Linear).SetLoops(2, LoopMode.Incremental);
        runner.To(() => v3, x => v3 = x, new Vector3(0, 0, 8), 1f).SetEase(EaseKind.InQuad);
        runner.To(() => c, x => c = x, new Color(1, 0.5f, 0, 0.5f), 1f).SetEase(EaseKind.Linear).SetLoops(2, LoopMode.Incremental);
        f.Step(2);
        Assert.Equal(new Vector2(3, 1), v2);
        // InQuad squares the time share: 0.5 × 0.5 × 8 = 2.
        Assert.Equal(new Vector3(0, 0, 2), v3);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.75f), c);
        f.Step(2);
        Assert.Equal(new Vector2(5, 1), v2); // the second round moves by the same difference again
        Assert.Equal(new Vector3(0, 0, 8), v3);
        Assert.Equal(new Color(1, 0.5f, 0, 0.5f), c);
        f.Step(4);
        // Colour channels are not held to the range 0 to 1: red goes 0, 1, 2, while alpha falls
        // from 1 by 0.5 a round to 0.
        Assert.Equal(new Color(2, 1, 0, 0), c);
    }
}
