/*
 * Checks when work runs inside one engine frame, and how steps added to a frame behave. The first
 * test gives one shared journal to components, routines, a tween, added steps and a presentation,
 * runs a warm-up frame, clears the journal and compares the next frame's entries with a complete
 * list. The other two tests add steps to a fresh fixture: one adds more steps from inside a
 * running step, the other throws from a step. In the first test the journal must be cleared
 * between the two frames, or entries of the warm-up would mix with the measured ones.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Routines;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Probe : Component
    {
        public List<string> Journal = new();
        public SceneObject? DestroyInFrame;

        protected override void OnFixedStep() => Journal.Add("fixed step");
        protected override void OnFrame()
        {
            Journal.Add("update");
            // A zero delay does not run the action on the spot: the expected journal has "invoke"
            // after "update" and "routine", still within the same frame.
            Invoke(() => Journal.Add("invoke"), 0f);
            if (DestroyInFrame is { } doomed)
            {
                // The request is made during update, yet "destroy" is expected as the last entry,
                // after the drawing and the end of the frame.
                SceneObject.Destroy(doomed);
                // Cleared so that later frames do not ask for the destruction again.
                DestroyInFrame = null;
            }
        }
        protected override void OnLateFrame() => Journal.Add("late update");
    }

    private sealed class StartProbe : Component
    {
        public List<string> Journal = new();
        protected override void OnStart() => Journal.Add("start");
        protected override void OnDestroyed() => Journal.Add("destroy");
    }

    private sealed class Trigger : Component, ITriggerHandler2D
    {
        public List<string> Journal = new();
        public void OnTriggerEnter2D(Collider2D other) => Journal.Add("2D physics");
        public void OnTriggerStay2D(Collider2D other) { }
        public void OnTriggerExit2D(Collider2D other) { }
    }

    /// <summary>
    /// Marks the two ends of the visible frame: BeginFrame writes "input" and Present writes
    /// "draw", so the other entries can be placed around them.
    /// </summary>
    private sealed class RecordingPresentation(List<string> journal) : IPresentation
    {
        public string Name => "recording";
        public int ScreenWidth => 1920;
        public int ScreenHeight => 1080;
        public bool CloseRequested => false;
        public void BeginFrame(Runtime runtime) => journal.Add("input");
        public void Present(Runtime runtime) => journal.Add("draw");
        public void Dispose() { }
    }

    private static IEnumerator EveryFrame(List<string> journal)
    {
        while (true)
        {
            // The wait comes before the entry, so the routine writes nothing until it has been
            // resumed once.
            yield return null;
            journal.Add("routine");
        }
    }

    private static IEnumerator EveryEndOfFrame(List<string> journal)
    {
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            journal.Add("end of frame");
        }
    }

    // the one place the whole frame order is checked: the engine's own phases, the points subsystems add their
    // steps at, and the subsystems that add themselves there (in whatever order they were made)
    [Fact]
    public void AFrameRunsItsPhasesAndTheAddedStepsInTheDocumentedOrder()
    {
        using var f = new EngineFixture();
        var rt = f.Runtime;
        var journal = new List<string>();

        // Made in the reverse of the order they run in, so the assertion below shows that the list
        // is sorted by frame point and not by creation.
        UISystem.For(rt);
        Physics2DWorld.For(rt);
        var tweens = TweenRunner.For(rt);
        Assert.Equal(
            new (FramePoint, string)[] { (FramePoint.AfterUpdate, "tweens"), (FramePoint.BeforeLateUpdate, "2D physics"), (FramePoint.BeforeDraw, "UI layout") },
            rt.FrameSteps);
        // These too are added last point first. Their points already hold a subsystem's step,
        // which was added earlier and is expected to run earlier, as in "tweens" before "after
        // update".
        rt.AddFrameStep(FramePoint.BeforeDraw, "probe", () => journal.Add("before draw"));
        rt.AddFrameStep(FramePoint.BeforeLateUpdate, "probe", () => journal.Add("before late update"));
        rt.AddFrameStep(FramePoint.AfterUpdate, "probe", () => journal.Add("after update"));
        rt.SetPresentation(new RecordingPresentation(journal));

        var probe = new SceneObject("probe").AddComponent<Probe>();
        probe.Journal = journal;
        probe.StartRoutine(EveryFrame(journal));
        probe.StartRoutine(EveryEndOfFrame(journal));
        var a = new SceneObject("a");
        a.AddComponent<BoxCollider2D>().IsTrigger = true;
        a.AddComponent<Trigger>().Journal = journal;
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(10, 0, 0);
        b.AddComponent<BoxCollider2D>();
        // The setter writes to the journal instead of to a value, which makes the tween's turn in
        // the frame visible.
        _ = new FloatTween(tweens, null, () => 0f, _ => journal.Add("tweens"), 1f, 10f);
        // Warm-up frame: the boxes are 10 apart, so no trigger contact exists yet.
        f.Step();

        journal.Clear();
        // The overlap begins in the measured frame. It has to be a new one, because Trigger writes
        // on enter and ignores stay.
        b.Transform.Position = Vector3.Zero;
        // Created after the warm-up, so its start and its destruction both fall in the measured
        // frame.
        var late = new SceneObject("late").AddComponent<StartProbe>();
        late.Journal = journal;
        probe.DestroyInFrame = late.SceneObject;
        // Equal to the fixture's frame time, for the single "fixed step" in the expected list.
        rt.Time.FixedDeltaTime = 1f / 60f;
        f.Step();

        Assert.Equal(
            new[]
            {
                "input", "fixed step", "start", "update", "routine", "invoke",
                "tweens", "after update", "2D physics", "before late update",
                "late update", "before draw", "draw", "end of frame", "destroy",
            },
            journal);
    }

    [Fact]
    public void AStepAddedWhileItsPointRunsStartsInTheNextFrameAndOneAddedForALaterPointInThisOne()
    {
        using var f = new EngineFixture();
        var ran = new List<string>();
        bool added = false;
        f.Runtime.AddFrameStep(FramePoint.AfterUpdate, "adder", () =>
        {
            ran.Add("adder");
            if (!added)
            {
                // Without this flag each frame would add two more steps and the second list would
                // not hold.
                added = true;
                f.Runtime.AddFrameStep(FramePoint.AfterUpdate, "same point", () => ran.Add("same point"));
                f.Runtime.AddFrameStep(FramePoint.BeforeDraw, "later point", () => ran.Add("later point"));
            }
        });
        f.Step();
        // AfterUpdate was already running when "same point" was added, so it waits a frame;
        // BeforeDraw was still ahead, so "later point" runs at once.
        Assert.Equal(new[] { "adder", "later point" }, ran);
        ran.Clear();
        f.Step();
        Assert.Equal(new[] { "adder", "same point", "later point" }, ran);
    }

    [Fact]
    public void AThrowingStepIsLoggedUnderItsNameAndTheFrameGoesOn()
    {
        using var f = new EngineFixture();
        var ran = new List<string>();
        f.Runtime.AddFrameStep(FramePoint.AfterUpdate, "broken step", () => throw new InvalidOperationException("boom"));
        // One step behind the broken one at the same point and one at a later point: both must
        // still run.
        f.Runtime.AddFrameStep(FramePoint.AfterUpdate, "next", () => ran.Add("next"));
        f.Runtime.AddFrameStep(FramePoint.BeforeDraw, "later", () => ran.Add("later"));
        using var log = new LogCapture("broken step");
        f.Step();
        Assert.Equal(new[] { "next", "later" }, ran);
        Assert.Equal("broken step: InvalidOperationException: boom", Assert.Single(log.Entries).Message);
    }
}
