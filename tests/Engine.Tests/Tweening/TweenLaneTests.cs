/*
 * Compares two ways of advancing tweens, the lane and the handles, by playing the same script
 * through both. Play builds the scene and its tweens, intervenes at fixed frame numbers and
 * returns one text line per frame, so the two runs are compared string by string. The other test
 * follows a single tween and reads LaneCount to see that changes take it out of the lane and that
 * it returns afterwards. Both set UsesLane on the runner, which belongs to a fixture made for that
 * run alone.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>
/// The runner's lane runs the common frames of transform tweens from flat records instead of their handles.
/// One script of tweens and interventions is played twice, with the lane and with every frame through the
/// handles, and everything a script can see is compared after every frame: transform values to the bit, the
/// handles' state and the call-backs in order.
/// </summary>
public class TweenLaneTests
{
    /// <summary>
    /// At 1/60 s this is 2.5 s of unscaled time, at 0.125 s it is 18.75 s. The script intervenes by
    /// frame number, so the two step sizes catch the tweens at different points.
    /// </summary>
    private const int Frames = 150;

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(0.125)] // exact in binary: rounds end on a frame
    public void TheLaneShowsTheSameFramesAsTheHandles(double frameStep)
    {
        var withLane = Play(frameStep, lane: true, out int mostInLane);
        var without = Play(frameStep, lane: false, out int noneInLane);
        // Guards the comparison: with the lane switched off nothing may enter it, and with it on
        // enough tweens must, or equal frames would prove nothing.
        Assert.Equal(0, noneInLane);
        Assert.True(mostInLane >= 8, $"at most {mostInLane} tweens were in the lane: the script does not test it");
        for (int frame = 0; frame < Frames; frame++)
        {
            // the first frame that differs, whole, says more than a count of differences
            Assert.Equal(without[frame], withLane[frame]);
        }
    }

    [Fact]
    public void ATweenLeavesTheLaneForEveryChangeThatTheLaneCannotShow()
    {
        using var f = new EngineFixture(0.1);
        f.Runtime.MakeCurrent();
        var runner = TweenRunner.For(f.Runtime);
        var t = new SceneObject("t").Transform;
        // Long enough not to finish during the test, which steps 20 frames of 0.1 s: 2 s, or 4 s
        // even at the doubled time scale.
        var tween = t.MoveTo(new Vector3(10, 0, 0), 10f).SetEase(EaseKind.Linear);
        f.Step(2);
        Assert.Equal(1, runner.LaneCount);
        // The changes add up: ease, time scale, unscaled time and loops stay set in later rounds.
        // The tween still returns to the lane with them, so it is the act of changing that takes
        // it out.
        var changes = new (string What, Action Change)[]
        {
            ("pause", () => tween.Pause()),
            ("ease", () => tween.SetEase(EaseKind.InQuad)),
            ("time scale", () => tween.SetTimeScale(2f)),
            ("unscaled", () => tween.SetUnscaled()),
            ("update call-back", () => tween.OnUpdate(() => { })),
            ("loops", () => tween.SetLoops(2)),
            ("delay", () => tween.SetDelay(0.05f)),
            ("goto", () => tween.Goto(1.0)),
        };
        foreach (var (what, change) in changes)
        {
            // Undoes the two changes that would keep the tween out for good, the update callback
            // and the pause.
            tween.OnUpdate(null);
            tween.Play();
            f.Step(2);
            Assert.True(runner.LaneCount == 1, $"back in the lane before: {what}");
            double elapsed = tween.Elapsed;
            change();
            // Read straight after the change, with no Step between, so the tween must leave at
            // once and not on the next frame.
            Assert.True(runner.LaneCount == 0, $"still in the lane after: {what}");
            // Leaving the lane must hand the handle its exact clock. Goto, delay and loops are
            // exempt, as they may move it themselves.
            Assert.True(what is "goto" or "delay" or "loops" || tween.Elapsed == elapsed, $"the clock moved: {what}");
        }
        runner.UsesLane = false;
        tween.OnUpdate(null);
        tween.Play();
        f.Step(2);
        Assert.Equal(0, runner.LaneCount);
    }

    /// <summary>Plays the script; one line per frame with every value and handle state, then the call-backs heard.</summary>
    private static List<string> Play(double frameStep, bool lane, out int mostInLane)
    {
        using var f = new EngineFixture(frameStep);
        f.Runtime.MakeCurrent();
        var runner = TweenRunner.For(f.Runtime);
        // Set before the first tween is made, so the whole run uses one way.
        runner.UsesLane = lane;
        var log = new List<string>();
        var objects = new List<(string Name, Transform T)>();
        var handles = new List<(string Name, TweenHandle Tween)>();
        Transform Make(string name, Transform? parent = null)
        {
            var t = new SceneObject(name).Transform;
            if (parent is not null)
            {
                t.SetParent(parent, false);
            }
            // Each object starts at its own place, derived from the number made before it: the
            // first at (0, 0, 0.5), the second at (0.37, -0.11, 0.5). Reordering the Make calls
            // therefore changes the starting values.
            t.LocalPosition = new Vector3(objects.Count * 0.37f, -objects.Count * 0.11f, 0.5f);
            objects.Add((name, t));
            return t;
        }
        // Registers the tween for the frame lines and logs its four events. It sets no update
        // callback, since that would keep the tween out of the lane. T lets the caller go on with
        // the concrete tween type.
        T Keep<T>(string name, T tween) where T : TweenHandle
        {
            handles.Add((name, tween));
            tween.OnStart(() => log.Add(name + " start"))
                .OnStepComplete(() => log.Add(name + " step"))
                .OnComplete(() => log.Add(name + " complete"))
                .OnKill(() => log.Add(name + " kill"));
            return tween;
        }

        // a reader made first: its update call-back runs before the tweens made after it have moved this frame
        var watched = Make("watched");
        // At 100 s it outlasts the script even at the highest time scale, so it reports on every
        // frame.
        var reader = Keep("reader", runner.Float(0, 1, 100f, _ => { }));
        reader.OnUpdate(() => log.Add("reader sees " + Show(watched.Position)));

        var parent = Make("parent");
        // Rotated and unevenly scaled, so that for the objects below it a move in world space and
        // one in local space give clearly different values.
        parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        parent.LocalScale = new Vector3(2f, 0.5f, 1f);
        Keep("restart", watched.MoveTo(new Vector3(3, 1, 0), 0.4f).SetEase(EaseKind.OutQuad).SetLoops(4, LoopMode.Restart));
        Keep("yoyo", Make("child", parent).MoveTo(new Vector3(-2, 5, 1), 0.35f).SetEase(EaseKind.InOutSine).SetLoops(5, LoopMode.Yoyo));
        Keep("incremental", Make("grow").ScaleTo(new Vector3(1.5f, 2f, 1f), 0.3f).SetEase(EaseKind.OutBack).SetDelay(0.25f).SetLoops(4, LoopMode.Incremental));
        Keep("local", Make("local", parent).LocalMoveTo(new Vector3(1, 2, 3), 0.9f).SetEase(EaseKind.OutBounce).SetRelative());
        // Loops without end, so it lasts until the script kills it at frame 60.
        var unscaled = Keep("unscaled", Make("unscaled").MoveTo(new Vector3(4, 0, 0), 0.45f).SetEase(EaseKind.InOutElastic).SetLoops(-1, LoopMode.Yoyo).SetUnscaled());
        var killed = Keep("killed", Make("killed").MoveTo(new Vector3(0, 4, 0), 2f).SetTimeScale(1.5f));
        var completed = Keep("completed", Make("completed").MoveTo(new Vector3(0, 0, 4), 2f).SetEase(EaseKind.InCubic));
        var paused = Keep("paused", Make("paused").MoveTo(new Vector3(5, 5, 5), 1.5f).SetEase(EaseKind.Linear));
        // At 1/60 s the object is destroyed after 0.5 s, with both tweens running; at 0.125 s that
        // is 3.75 s in, after both have ended.
        var destroyed = Make("destroyed");
        Keep("destroyed", destroyed.MoveTo(new Vector3(9, 9, 9), 2f));
        Keep("destroyed scale", destroyed.ScaleTo(3f, 2.5f));
        // Without automatic killing the finished tween stays usable, which the restart at frame 50
        // relies on.
        var kept = Keep("kept", Make("kept").MoveTo(new Vector3(1, 1, 1), 0.5f).SetAutoKill(false).SetEase(EaseKind.OutExpo));
        var seeked = Keep("seeked", Make("seeked").MoveTo(new Vector3(-3, 0, 0), 1.2f).SetEase(EaseKind.InOutQuad).SetLoops(2, LoopMode.Yoyo));
        var from = Keep("from", Make("from").MoveTo(new Vector3(2, 2, 2), 0.8f).SetEase(EaseKind.OutCirc));
        from.From(new Vector3(-1, -1, -1));

        // the same transform through the handle (an update call-back) and through the lane: the later one wins
        var shared = Make("shared");
        Keep("shared early", shared.MoveTo(new Vector3(7, 0, 0), 1.1f)).OnUpdate(() => log.Add("shared early update"));
        Keep("shared late", shared.MoveTo(new Vector3(0, 7, 0), 1.3f).SetEase(EaseKind.InSine));

        // call-backs that kill one tween that has already moved this frame and one that has not yet, and start a new one
        var victimBefore = Keep("victim before", Make("victim before").MoveTo(new Vector3(1, 0, 0), 3f));
        var actor = Make("actor");
        var victimAfterTarget = Make("victim after");
        // Declared ahead because the callback below captures it. It is assigned before the first
        // Step, and the callback runs only during frames, so it is not null there.
        TweenHandle? victimAfter = null;
        Keep("actor", actor.MoveTo(new Vector3(0, 1, 0), 0.3f).SetLoops(3)).OnStepComplete(() =>
        {
            log.Add("actor step");
            // The first round of the actor kills both victims and starts a tween; later rounds
            // find the victim inactive and kill by target, logging the number that Kill returns.
            if (victimBefore.IsActive)
            {
                victimBefore.Kill();
                victimAfter!.Kill();
                // Make and Keep extend the two lists in the middle of a Step. This is allowed
                // because the loops that read them run after the Step has returned.
                Keep("born", Make("born").MoveTo(new Vector3(2, 0, 2), 0.6f).SetEase(EaseKind.OutQuart));
            }
            else
            {
                log.Add("actor kills by target: " + runner.Kill(watched.SceneObject));
            }
        });
        victimAfter = Keep("victim after", victimAfterTarget.MoveTo(new Vector3(0, 0, 1), 3f));
        var after = Make("after");
        Keep("reader after", runner.Float(0, 1, 100f, _ => { })).OnUpdate(() => log.Add("reader after sees " + Show(after.Position)));
        Keep("after", after.MoveTo(new Vector3(3, 3, 0), 1.7f).SetEase(EaseKind.InOutBack));

        var frames = new List<string>(Frames);
        mostInLane = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            // Interventions come before the Step, so their effect shows in the line of the same
            // frame.
            switch (frame)
            {
                case 10:
                    paused.Pause();
                    break;
                case 14:
                    // The ease is changed while the tween is paused, so the change has to hold
                    // until it plays again at frame 20.
                    paused.SetEase(EaseKind.OutQuint);
                    break;
                case 20:
                    paused.Play();
                    killed.Kill();
                    break;
                case 25:
                    completed.Complete();
                    paused.SetTimeScale(0.5f);
                    break;
                case 30:
                    SceneObject.Destroy(destroyed.SceneObject);
                    // Slows game time from frame 30 to frame 44, which the unscaled tween must not
                    // notice.
                    f.Runtime.Time.TimeScale = 0.25f;
                    break;
                case 38:
                    seeked.Goto(0.9);
                    // The runner's own scale stays at 1.7 to the end, so from frame 44 it acts
                    // alone.
                    runner.TimeScale = 1.7f;
                    break;
                case 44:
                    seeked.Restart();
                    f.Runtime.Time.TimeScale = 1f;
                    break;
                case 50:
                    kept.Restart(false);
                    unscaled.SetTimeScale(0.8f);
                    break;
                case 60:
                    // The outcome is logged and not asserted, so the two runs have to agree on it.
                    // The explicit Kill then ends the tween in either case.
                    runner.Kill(unscaled.Target!, complete: true);
                    log.Add("complete-kill of a forever loop leaves it: " + unscaled.IsActive);
                    unscaled.Kill();
                    break;
            }
            f.Runtime.MakeCurrent();
            f.Step();
            mostInLane = Math.Max(mostInLane, runner.LaneCount);
            var line = new System.Text.StringBuilder();
            line.Append(CultureInfo.InvariantCulture, $"frame {frame}:");
            foreach (var (name, t) in objects)
            {
                line.Append(' ').Append(name).Append('=');
                // A destroyed transform is not read. World position is included beside the local
                // one, so a stale cached world value would show as a difference.
                line.Append(t.IsDestroyed ? "destroyed" : Show(t.LocalPosition) + "/" + Show(t.Position) + "/" + Show(t.LocalScale));
            }
            foreach (var (name, tween) in handles)
            {
                // The R format writes a double so that it reads back as the same value; clocks
                // that differ in the last bit give different text.
                line.Append(CultureInfo.InvariantCulture, $" {name}:{tween.Elapsed:R},{tween.IsPlaying},{tween.IsActive},{tween.IsComplete},{tween.CompletedLoops}");
            }
            line.Append(" count ").Append(runner.Count).Append(" heard [").AppendJoin("; ", log).Append(']');
            // Cleared once per frame, so each line holds the callbacks since the line before,
            // including those set off by an intervention ahead of the Step.
            log.Clear();
            frames.Add(line.ToString());
        }
        return frames;
    }

    // the bits of each float: 1e-7 apart is a different frame
    private static string Show(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({BitConverter.SingleToInt32Bits(v.X):x8},{BitConverter.SingleToInt32Bits(v.Y):x8},{BitConverter.SingleToInt32Bits(v.Z):x8})");
}
