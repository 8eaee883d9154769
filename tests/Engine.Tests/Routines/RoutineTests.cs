/*
 * Checks how routines, delayed calls and waits advance with the frames of the engine. Make builds
 * a fixture with a fixed frame step and a component to own the routines; the tests start iterators
 * on that component, move time forward with Step and compare what the iterators wrote to a list.
 * Time moves only through Step, so each expected entry can be tied to an exact frame. Other cases
 * cover what ends a routine early, and what an exception in one routine does to the others.
 */
using System.Collections;
using Engine.Routines;
using Engine.Scene;
using Engine.Tests.Scene;

namespace Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// Has no behaviour of its own, so whatever a test sees comes from the routines and invokes it
    /// owns.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do with "using var
    /// _ = f". The fixture is made before the scene object, because the object is not handed a
    /// runtime.
    /// </summary>
    private static (EngineFixture F, Host H) Make(double step = 0.1)
    {
        var f = new EngineFixture(step);
        var h = new SceneObject("host").AddComponent<Host>();
        return (f, h);
    }

    /// <summary>
    /// The waits are factories, called only when the routine reaches them, so a timed wait is
    /// created on the frame that yields it. Entry i + 1 is written on resuming from wait i, so two
    /// waits give three entries: r:0, r:1, r:2.
    /// </summary>
    private static IEnumerator Script(List<string> log, Func<object?>[] waits, string name = "r")
    {
        log.Add($"{name}:0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i]();
            log.Add($"{name}:{i + 1}");
        }
    }

    [Fact]
    public void StartRunsToTheFirstYieldAtOnceAndNullWaitsOneFrame()
    {
        var (f, h) = Make();
        using var _ = f;
        var log = new List<string>();
        h.StartRoutine(Script(log, new Func<object?>[] { () => null, () => null }));
        Assert.Equal(new[] { "r:0" }, log);
        f.Step();
        Assert.Equal(new[] { "r:0", "r:1" }, log);
        f.Step();
        Assert.Equal(new[] { "r:0", "r:1", "r:2" }, log);
    }

    /// <summary>
    /// A game wait counts scaled time: at scale 0.5 a frame adds 0.05 s, so 0.5 s takes 10 frames.
    /// A real wait ignores the scale and takes 5 frames even when game time stands still.
    /// </summary>
    public static TheoryData<string, float, int> DelayCases => new()
    {
        // name, time scale, frames (of 0.1 s) until a 0.5 s wait resumes
        { "game", 1f, 5 },
        { "game", 0.5f, 10 },
        { "real", 0.5f, 5 },
        { "real", 0f, 5 },
    };

    [Theory]
    [MemberData(nameof(DelayCases))]
    public void DelaysResumeOnTheFirstFrameTheyAreDue(string kind, float timeScale, int frames)
    {
        var (f, h) = Make(0.1);
        using var _ = f;
        f.Runtime.Time.TimeScale = timeScale;
        var log = new List<string>();
        h.StartRoutine(Script(log, new Func<object?>[] { () => kind == "game" ? new WaitSeconds(0.5f) : new WaitRealSeconds(0.5f) }));
        // Checking one frame early and then on the frame itself pins the resume from both sides: a
        // wait that ends a frame too soon fails here, one that ends late fails below.
        f.Step(frames - 1);
        Assert.Single(log);
        f.Step();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void EndOfFrameResumesAfterLateFrameInTheSameFrame()
    {
        var (f, h) = Make();
        using var _ = f;
        var journal = new List<string>();
        var rec = new Recorder { Journal = journal, Label = "x" };
        h.SceneObject.AddComponent(rec);
        rec.OnFrameAction = self =>
        {
            // Starting on frame 2 keeps the one-time entries (created, enabled, start) out of the
            // frame under test.
            if (self.SceneObject.Runtime!.Time.FrameCount == 2)
            {
                self.StartRoutine(Script(journal, new Func<object?>[] { () => WaitEndOfFrame.Instance }, "eof"));
            }
        };
        f.Step(2);
        // IndexOf finds the x.late of frame 1, so skipping past it leaves just the entries of
        // frame 2.
        Assert.Equal(new[] { "x.frame", "eof:0", "x.late", "eof:1" }, journal.Skip(journal.IndexOf("x.late") + 1));
    }

    [Fact]
    public void NestedRoutinesRunAtOnceAndTheParentResumesWhenTheChildEnds()
    {
        var (f, h) = Make();
        using var _ = f;
        var log = new List<string>();
        IEnumerator Parent()
        {
            log.Add("p:start");
            // The child is yielded as a bare iterator, without StartRoutine, and still reaches its
            // own first yield before the outer StartRoutine call returns.
            yield return Script(log, new Func<object?>[] { () => null, () => null }, "c");
            log.Add("p:after");
        }
        h.StartRoutine(Parent());
        Assert.Equal(new[] { "p:start", "c:0" }, log);
        f.Step();
        Assert.Equal(new[] { "p:start", "c:0", "c:1" }, log);
        f.Step();
        // c:2 and p:after come from the same Step: the end of the child costs the parent no extra
        // frame.
        Assert.Equal(new[] { "p:start", "c:0", "c:1", "c:2", "p:after" }, log);
    }

    [Fact]
    public void ARoutineCanWaitForAnotherRoutineAndForAnOperation()
    {
        var (f, h) = Make();
        using var _ = f;
        var log = new List<string>();
        var other = h.StartRoutine(Script(log, new Func<object?>[] { () => new WaitSeconds(0.25f) }, "o"));
        bool flag = false;
        IEnumerator Waiter()
        {
            yield return other;
            log.Add("w:other-done");
            yield return new WaitUntil(() => flag);
            log.Add("w:flag");
        }
        h.StartRoutine(Waiter());
        // With 0.1 s frames a 0.25 s wait is still short at 0.2 s and due at 0.3 s, the third
        // frame.
        f.Step(2);
        Assert.DoesNotContain("w:other-done", log);
        f.Step();
        Assert.Equal(new[] { "o:0", "o:1", "w:other-done" }, log);
        // The condition stays false for three frames, so the waiter must add nothing; it goes on
        // in the first Step after the flag is set.
        f.Step(3);
        Assert.Equal(3, log.Count);
        flag = true;
        f.Step();
        Assert.Equal("w:flag", log[^1]);
    }

    [Fact]
    public void StopRulesForOneAllDestroyDeactivateAndDisable()
    {
        var (f, h) = Make();
        using var _ = f;
        // Shared by all the routines made from Forever, so later checks compare against a count
        // taken just before instead of a fixed total.
        int ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var a = h.StartRoutine(Forever());
        h.StopRoutine(a);
        Assert.True(a.IsDone && a.WasStopped);

        // disabling the component keeps its routines going
        var b = h.StartRoutine(Forever());
        h.Enabled = false;
        f.Step(2);
        Assert.False(b.IsDone);
        int before = ticks;
        f.Step();
        // Exactly one more tick: b still runs while its component is disabled, and the stopped
        // routine a adds nothing.
        Assert.Equal(before + 1, ticks);

        // deactivating the object stops them
        h.Enabled = true;
        h.SceneObject.SetActive(false);
        Assert.True(b.IsDone);
        Assert.Throws<InvalidOperationException>(() => h.StartRoutine(Forever()));

        // destroying the component stops them
        h.SceneObject.SetActive(true);
        var c = h.StartRoutine(Forever());
        var d = h.StartRoutine(Forever());
        h.StopAllRoutines();
        Assert.True(c.IsDone && d.IsDone);
        var e = h.StartRoutine(Forever());
        Component.Destroy(h);
        // The destruction takes effect in the course of a frame, so a Step is needed before e can
        // be checked.
        f.Step();
        Assert.True(e.IsDone);
    }

    [Fact]
    public void AThrowingRoutineEndsWithItsErrorAndOthersGoOn()
    {
        var (f, h) = Make();
        using var _ = f;
        IEnumerator Bad()
        {
            // Yielding first moves the throw into a later frame, away from the StartRoutine call.
            yield return null;
            throw new InvalidOperationException("routine-boom");
        }
        int good = 0;
        IEnumerator Good()
        {
            while (true)
            {
                good++;
                yield return null;
            }
        }
        var bad = h.StartRoutine(Bad());
        h.StartRoutine(Good());
        f.Step(3);
        Assert.True(bad.IsDone);
        Assert.IsType<InvalidOperationException>(bad.Error);
        // One tick on starting and one in each of the three frames, including the frame in which
        // Bad throws.
        Assert.Equal(4, good);
    }

    [Fact]
    public void InvokesRunOnceOrRepeatUntilCancelled()
    {
        var (f, h) = Make(0.1);
        using var _ = f;
        var log = new List<double>();
        // The value -1 marks the single call, which is due at 0.3 s, the first frame at or past
        // 0.25 s.
        h.Invoke(() => log.Add(-1), 0.25f);
        Action tick = () => log.Add(Math.Round(f.Runtime.Time.Time, 3));
        h.InvokeRepeating(tick, 0f, 0.3f);
        f.Step(7);
        // The repeats land on 0.3 and 0.6, not 0.4 and 0.7, so the interval counts from the time
        // of the InvokeRepeating call and not from the first run at 0.1.
        Assert.Equal(new[] { 0.1, -1, 0.3, 0.6 }, log.Select(v => Math.Round(v, 3)).Distinct().Take(4));
        Assert.True(h.IsInvoking(tick));
        h.CancelInvoke(tick);
        int count = log.Count;
        f.Step(10);
        Assert.Equal(count, log.Count);
        // Without an argument the question covers every pending call, so the single call must be
        // gone as well as the cancelled one.
        Assert.False(h.IsInvoking());
    }
}
