/*
 * Checks which callbacks components receive, in what order and on which frame. The first class
 * attaches Recorder components that write to one journal, steps the fixture and compares the
 * journal after creation, activation, spawning, destruction, a throwing callback and template use.
 * The second class sends the application events (pause, focus and quit) and checks which
 * components hear them. Creation and activation act at once, while start, frame and late callbacks
 * need a Step.
 */
using Engine.Logging;
using Engine.Scene;

namespace Engine.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// Journal and Label are set before AddComponent, because created and enabled are sent during
    /// that call and would otherwise be lost. Recorders given the same list show their order
    /// relative to one another.
    /// </summary>
    private static Recorder Add(SceneObject o, List<string> journal, string label)
    {
        var r = new Recorder { Journal = journal, Label = label };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void CallbacksRunInTheDocumentedOrder()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var o = new SceneObject("a");
        Add(o, journal, "a");
        Assert.Equal(new[] { "a.created", "a.enabled" }, journal);
        f.Step();
        Assert.Equal(new[] { "a.created", "a.enabled", "a.start", "a.frame", "a.late" }, journal);
        journal.Clear();
        SceneObject.Destroy(o);
        Assert.Empty(journal); // deferred to the end of the frame
        Assert.False(o.IsDestroyed);
        f.Step();
        // Destroyed between frames, the object still gets the frame and late callbacks of the next
        // frame before it is disabled and destroyed.
        Assert.Equal(new[] { "a.frame", "a.late", "a.disabled", "a.destroyed" }, journal);
        Assert.True(o.IsDestroyed);
        Assert.Null(SceneObject.Find("a"));
    }

    [Fact]
    public void ObjectsCreatedDuringAFrameStartOnTheNextFrame()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var spawner = Add(new SceneObject("s"), journal, "s");
        spawner.OnFrameAction = self =>
        {
            // Limits the spawning to the first frame; without it each frame would add another
            // object.
            if (self.SceneObject.Runtime!.Time.FrameCount == 1)
            {
                Add(new SceneObject("late"), journal, "n");
            }
        };
        f.Step();
        // The new component is created and enabled inside s.frame, but gets neither start, frame
        // nor late in that frame, although s.late is still to come.
        Assert.Equal(new[] { "s.created", "s.enabled", "s.start", "s.frame", "n.created", "n.enabled", "s.late" }, journal);
        journal.Clear();
        f.Step();
        // The pending start runs before any frame callback, even that of the older s.
        Assert.Equal(new[] { "n.start", "s.frame", "n.frame", "s.late", "n.late" }, journal);
    }

    [Fact]
    public void DeactivationDisablesTheTreeAndReactivationDoesNotStartAgain()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        Add(parent, journal, "p");
        Add(child, journal, "c");
        f.Step();
        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "p.disabled", "c.disabled" }, journal);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is unchanged; it is inactive because of its parent. That is why it
        // comes back when the parent alone is reactivated.
        Assert.True(child.ActiveSelf);
        f.Step();
        Assert.Equal(2, journal.Count); // no frame call-backs while inactive
        parent.SetActive(true);
        f.Step();
        // Enabled comes a second time, but start does not: it was already sent in the first frame.
        Assert.Equal(new[] { "p.disabled", "c.disabled", "p.enabled", "c.enabled", "p.frame", "c.frame", "p.late", "c.late" }, journal);
    }

    [Fact]
    public void ComponentsOnAnInactiveObjectAreCreatedOnFirstActivation()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var o = new SceneObject("o");
        o.SetActive(false);
        var r = Add(o, journal, "o");
        // Disabled before the first activation, so created and enabled can be seen apart:
        // activating the object brings the first, enabling the component the second.
        r.Enabled = false;
        Assert.Empty(journal);
        o.SetActive(true);
        Assert.Equal(new[] { "o.created" }, journal);
        r.Enabled = true;
        f.Step();
        Assert.Equal(new[] { "o.created", "o.enabled", "o.start", "o.frame", "o.late" }, journal);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheFrameGoesOn()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var logged = new List<LogEntry>();
        // Entries may arrive from another thread, so the list is locked both here and where it is
        // read.
        void Listen(LogEntry e) { lock (logged) { logged.Add(e); } }
        // The event is static and outlives this fixture, so the finally block must unsubscribe
        // even when an assertion fails.
        Log.ReceivedThreaded += Listen;
        try
        {
            var bad = Add(new SceneObject("bad"), journal, "bad");
            bad.OnFrameAction = _ => throw new InvalidOperationException("boom-frame");
            Add(new SceneObject("good"), journal, "good");
            f.Step(2);
            Assert.Equal(2, journal.Count(j => j == "good.frame"));
            // The throw costs bad just the rest of its frame callback: its late callback follows
            // in the same frame, and the next frame calls it again.
            Assert.Equal(2, journal.Count(j => j == "bad.late"));
            lock (logged)
            {
                // Filtered by the message, as the static log can also carry entries that have
                // nothing to do with this test.
                var entries = logged.Where(e => e.Message.Contains("boom-frame")).ToList();
                Assert.Equal(2, entries.Count);
                var entry = entries[0];
                Assert.Equal(LogLevel.Exception, entry.Level);
                Assert.Contains("Recorder.OnFrame", entry.StackTrace, StringComparison.Ordinal);
            }
        }
        finally
        {
            Log.ReceivedThreaded -= Listen;
        }
    }

    [Fact]
    public void TemplatesGetNoCallbacksUntilInstantiated()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var template = SceneObject.CreateTemplate("t");
        Add(template, journal, "t");
        f.Step();
        Assert.Empty(journal);
        Assert.True(template.IsTemplate);
        var clone = SceneObject.Instantiate(template);
        Assert.False(clone.IsTemplate);
        // the clone's journal is its own copy of the template's (lists are copied, not shared)
        Assert.Empty(journal);
        // Instantiate delivers these without a Step. They are in the clone's list, so its fields
        // were filled before created was sent; otherwise the entries would have met a null
        // journal.
        Assert.Equal(new[] { "t.created", "t.enabled" }, clone.GetComponent<Recorder>()!.Journal);
    }
}

/// <summary>
/// Three listeners stand for the cases: an ordinary object, one that outlives scene loads, and an
/// inactive one that must hear nothing.
/// </summary>
public class ApplicationEventTests
{
    private sealed class Listener : Component
    {
        public readonly List<string> Seen = new();

        protected override void OnApplicationPause(bool paused) => Seen.Add($"pause:{paused}");

        protected override void OnApplicationFocus(bool focused) => Seen.Add($"focus:{focused}");

        protected override void OnApplicationQuit() => Seen.Add("quit");
    }

    [Fact]
    public void PauseFocusAndQuitReachLiveComponentsOnly()
    {
        using var f = new EngineFixture();
        var live = new SceneObject("live").AddComponent<Listener>();
        var keeper = new SceneObject("keeper");
        // An object that survives scene loads must be reached as well, with the same events in the
        // same order as one that does not.
        keeper.SurviveSceneLoads();
        var kept = keeper.AddComponent<Listener>();
        var off = new SceneObject("off");
        off.SetActive(false);
        var sleeping = off.AddComponent<Listener>();
        f.Step();
        f.Runtime.SendApplicationPause(true);
        f.Runtime.SendApplicationFocus(false);
        // Shutdown is what sends quit, so it comes after the pause and focus events.
        f.Runtime.Shutdown();
        Assert.Equal(new[] { "pause:True", "focus:False", "quit" }, live.Seen);
        Assert.Equal(live.Seen, kept.Seen);
        Assert.Empty(sleeping.Seen);
        // The focus event also updates the application state, which can still be read after the
        // shutdown.
        Assert.False(f.Runtime.Application.IsFocused);
    }
}
