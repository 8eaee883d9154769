/*
 * Tests the Animator by stepping a fixed-step fixture and looking at what reaches the other
 * components: the renderer's sprite, the end and applied handlers, and methods named by clip
 * events. Most tests start from Fish, which builds an object with three states, and then count
 * steps: at 0.05 s a step, a 10-per-second clip changes frame every second step. Expected values
 * therefore depend on the fixture's step, the clip rate and both speeds together.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    private sealed class EndRecorder : Component, IAnimationEndHandler
    {
        public readonly List<string> Ends = new();

        /// <summary>
        /// Keeps names in call order, so a repeated or missing end shows up in a list comparison.
        /// </summary>
        public void OnAnimationEnd(string stateName) => Ends.Add(stateName);
    }

    /// <summary>
    /// Cuts one strip into n sprites side by side; for n = 2 the texture is 8 by 4 with cells at x
    /// = 0 and 4. Every sprite is a separate object, which lets Assert.Same tell frames apart.
    /// </summary>
    private static Sprite[] Frames(string prefix, int n)
    {
        var tex = new Texture2D(4 * n, 4) { Name = prefix };
        return Enumerable.Range(0, n).Select(i => new Sprite(tex, new Rect(4 * i, 0, 4, 4), new Vector2(0.5f, 0.5f))).ToArray();
    }

    // 10 frames a second: Idle loops over 4 frames (0.4 s), Hit plays 2 frames once (0.2 s) and goes back to Idle
    private static (Animator, SpriteRenderer, EndRecorder, Sprite[] idle, Sprite[] hit) Fish()
    {
        var idle = Frames("idle", 4);
        var hit = Frames("hit", 2);
        // Idle is added first and is the state the animator starts in. Die reuses the hit frames
        // but has no next state, and its speed of 2 plays the 0.2 s clip in 0.1 s.
        var controller = new AnimatorController()
            .Add(new AnimatorState("Idle", new SpriteClip("idle", idle, 10f, loop: true)))
            .Add(new AnimatorState("Hit", new SpriteClip("hit", hit, 10f, loop: false), speed: 1f, next: "Idle"))
            .Add(new AnimatorState("Die", new SpriteClip("die", hit, 10f, loop: false), speed: 2f));
        var o = new SceneObject("fish");
        var r = o.AddComponent<SpriteRenderer>();
        var ends = o.AddComponent<EndRecorder>();
        var a = o.AddComponent<Animator>();
        // Assigning the controller shows the first frame at once, so callers can check the sprite
        // before any step.
        a.Controller = controller;
        return (a, r, ends, idle, hit);
    }

    private sealed class EventRecorder : Component, IAnimationAppliedHandler
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Mark and Ping are found through the strings in the clip's events, so renaming either one
        /// here breaks the event test without a compile error.
        /// </summary>
        public void Mark(string text) => Calls.Add("mark " + text);

        public void Ping() => Calls.Add("ping");

        public void OnAnimationApplied() => Calls.Add("applied");
    }

    [Fact]
    public void A_clips_events_call_the_named_methods_of_the_objects_components_on_every_pass()
    {
        using var f = new EngineFixture(0.05);
        var clip = new SpriteClip("idle", Frames("idle", 4), 10f, loop: true);
        clip.Events.Add(new AnimationEvent(0.15f, "Mark", "a"));
        clip.Events.Add(new AnimationEvent(0.35f, "Ping"));
        // Added out of time order and matching no method: it must neither appear in the calls nor
        // keep the later Ping from arriving.
        clip.Events.Add(new AnimationEvent(0.2f, "NobodyHasThis"));
        var o = new SceneObject("fish");
        o.AddComponent<SpriteRenderer>();
        var rec = o.AddComponent<EventRecorder>();
        var a = o.AddComponent<Animator>();
        a.Controller = new AnimatorController().Add(new AnimatorState("Idle", clip));
        // Drops anything recorded while the controller was being assigned, so the counts below
        // cover only the stepped frames.
        rec.Calls.Clear();
        for (int i = 0; i < 16; i++)
        {
            f.Step(); // 0.8 s: two passes of the 0.4 s clip
        }
        Assert.Equal(new[] { "mark a", "ping", "mark a", "ping" }, rec.Calls.Where(c => c != "applied"));
        // a new frame every 0.1 s: eight frames written in 0.8 s
        Assert.Equal(8, rec.Calls.Count(c => c == "applied"));
        // The result tells whether some component had the method, which is how the unmatched event
        // name is confirmed to be truly unknown.
        Assert.False(o.SendMessage("NobodyHasThis"));
        Assert.True(o.SendMessage("Mark", "by hand"));
        Assert.Equal("mark by hand", rec.Calls[^1]);
    }

    /// <summary>
    /// Has no behaviour; it is there to be destroyed, so that two removals balance the two handlers
    /// added.
    /// </summary>
    private sealed class Filler : Component
    {
    }

    // the handlers are taken from the object's components once and kept until the components change: a handler
    // added in the frame another component went away (as many components as before) is told, the one gone is not
    [Fact]
    public void HandlersAddedWhileOthersGoAwayAreToldOfFramesAndEnds()
    {
        using var f = new EngineFixture(0.05);
        var (a, _, ends, _, _) = Fish();
        var filler = a.SceneObject.AddComponent<Filler>();
        f.Step(9); // frames shown and the 0.4 s loop ended once: both kinds of handler were looked up
        Assert.Equal(new[] { "Idle" }, ends.Ends);
        var applied = a.SceneObject.AddComponent<EventRecorder>();
        var laterEnds = a.SceneObject.AddComponent<EndRecorder>();
        Component.Destroy(filler);
        Component.Destroy(ends);
        // These steps run from 0.45 s to 0.85 s, and the loop's second end at 0.8 s falls after
        // the removal. Only the newer recorder may receive it.
        f.Step(8); // removed at the end of the first of these frames
        Assert.Equal(new[] { "Idle" }, ends.Ends);
        Assert.Equal(new[] { "Idle" }, laterEnds.Ends);
        Assert.Contains("applied", applied.Calls);
    }

    [Fact]
    public void StartsInTheDefaultStateAndStepsFramesOnGameTime()
    {
        using var f = new EngineFixture(0.05); // 20 frames a second: a sprite frame every second frame
        var (a, r, ends, idle, _) = Fish();
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Same(idle[0], r.Sprite);
        var shown = new List<Sprite?>();
        for (int i = 0; i < 9; i++)
        {
            f.Step();
            shown.Add(r.Sprite);
        }
        // Step 1 is at 0.05 s, still frame 0; step 2 reaches 0.1 s and frame 1; step 8 reaches 0.4
        // s and wraps to frame 0.
        Assert.Equal(new[] { idle[0], idle[1], idle[1], idle[2], idle[2], idle[3], idle[3], idle[0], idle[0] }, shown);
        Assert.Equal(new[] { "Idle" }, ends.Ends); // one pass through the loop
        // The time is not wrapped at the loop: 0.45 / 0.4 = 1.125.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Idle"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(a.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
    }

    [Fact]
    public void AClipThatDoesNotLoopEndsOnceAndMovesToItsNextState()
    {
        using var f = new EngineFixture(0.05);
        var (a, r, ends, idle, hit) = Fish();
        var raised = new List<string>();
        a.ClipEnded += (_, name) => raised.Add(name);
        f.Step();
        // Play takes effect immediately, showing the first hit frame at time 0 without waiting for
        // a step.
        Assert.True(a.Play("Hit"));
        Assert.Same(hit[0], r.Sprite);
        Assert.Equal(0f, a.NormalizedTime);
        f.Step();
        Assert.Equal(0.25f, a.NormalizedTime, 4);
        // Together with the step before, this makes 0.2 s, the full length of Hit. The end is
        // reported and Idle's first frame is shown within the same step.
        f.Step(3);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(new[] { "Hit" }, raised);
        Assert.Equal(new[] { "Hit" }, ends.Ends);
        Assert.Same(idle[0], r.Sprite);
    }

    [Fact]
    public void SpeedScalesTimeAndAClipWithoutNextHoldsItsLastFrame()
    {
        using var f = new EngineFixture(0.05);
        var (a, r, ends, _, hit) = Fish();
        a.Play("Die");           // state speed 2
        a.Speed = 0.5f;          // overall 1
        // State and animator speeds multiply: 2 × 0.5 = 1, so two steps play 0.1 s of 0.2 s, a
        // normalized time of 0.5.
        f.Step(2);
        Assert.Equal(0.5f, a.NormalizedTime, 4);
        a.Speed = 2f;            // overall 4
        // Ten steps at speed 4 amount to 2 s, many times the clip's length, yet the end is
        // reported only once.
        f.Step(10);
        Assert.Equal("Die", a.CurrentStateName);
        Assert.Same(hit[1], r.Sprite);
        Assert.Equal(new[] { "Die" }, ends.Ends);
        Assert.True(a.NormalizedTime >= 1f);
    }

    [Fact]
    public void PlayingAnUnknownStateLogsAndChangesNothing()
    {
        using var f = new EngineFixture();
        var (a, r, _, idle, _) = Fish();
        using var log = new LogCapture("Animator.Play");
        f.Step();
        // A refused Play returns false and leaves the current state running, which the step after
        // it confirms.
        Assert.False(a.Play("Swim"));
        f.Step();
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no state \"Swim\""));
        Assert.False(a.HasState("Swim"));
    }

    [Fact]
    public void PlayFromANormalisedTime()
    {
        using var f = new EngineFixture();
        var (a, r, _, idle, _) = Fish();
        // Half of four frames is index 2, and the sprite is already set although no step has run.
        a.Play("Idle", 0, 0.5f);
        Assert.Same(idle[2], r.Sprite);
        Assert.Equal(0.5f, a.NormalizedTime, 4);
    }
}
