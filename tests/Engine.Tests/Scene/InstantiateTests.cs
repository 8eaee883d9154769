/*
 * Checks what cloning copies, redirects, shares or leaves out, and when destruction takes effect.
 * The clone test fills a two-object template whose Holder fields are each treated in their own
 * way, instantiates it and compares the fields, then changes the clone to show that the template
 * is unaffected. The destroy test follows a tree and then a single component through the frame
 * that ends them, using a Recorder journal for the order.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests.Scene;

public class InstantiateTests
{
    /// <summary>
    /// A plain class, neither a component nor a scene object, so a clone keeps the same instance
    /// and does not get a copy.
    /// </summary>
    public sealed class Settings
    {
        public int Speed;
    }

    private sealed class Holder : Component
    {
        public int Count;
        public string Label = "";
        public Vector3 Offset;
        public int[] Values = Array.Empty<int>();
        public List<SceneObject> Targets = new();
        public SceneObject? Child;
        public Holder? Peer;
        public SceneObject? Outside;
        public Settings Shared = new();
        /// <summary>
        /// The attribute leaves the field out of cloning: the clone has 0, the default, although
        /// the template holds 99.
        /// </summary>
        [NotCloned] public int RuntimeOnly;
        /// <summary>
        /// Carries no attribute, yet the clone starts with null: a delegate is not taken over from
        /// the template.
        /// </summary>
        public Action? Callback;
    }

    [Fact]
    public void ACloneCopiesFieldsRemapsInnerReferencesAndIsIndependent()
    {
        using var f = new EngineFixture();
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("fish");
        template.Tag = "Fish";
        template.Layer = 5;
        var body = SceneObject.CreateTemplate("body");
        body.Transform.SetParent(template.Transform);
        body.Transform.LocalPosition = new Vector3(1, 2, 3);
        var h = template.AddComponent<Holder>();
        var peer = body.AddComponent<Holder>();
        h.Count = 3;
        h.Label = "gold";
        h.Offset = new Vector3(4, 5, 6);
        h.Values = new[] { 1, 2 };
        // body lies inside the cloned tree, so the clone's list must point at the clone's own
        // body. The object in Outside lies beyond the tree and must stay the same.
        h.Targets.Add(body);
        h.Child = body;
        h.Peer = peer;
        h.Outside = outside;
        h.RuntimeOnly = 99;
        h.Callback = () => { };

        var parent = new SceneObject("parent");
        var clone = SceneObject.Instantiate(template, parent.Transform);
        var ch = clone.GetComponent<Holder>()!;
        var cloneBody = clone.Transform.Find("body")!.SceneObject;

        Assert.Equal(("fish", "Fish", 5), (clone.Name, clone.Tag, clone.Layer));
        Assert.Same(parent.Transform, clone.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), cloneBody.Transform.LocalPosition);
        Assert.Equal((3, "gold", new Vector3(4, 5, 6)), (ch.Count, ch.Label, ch.Offset));
        Assert.Same(cloneBody, ch.Child);
        // Two things have to happen to a list: it is copied, and its elements are redirected to
        // the cloned objects.
        Assert.Same(cloneBody, Assert.Single(ch.Targets));
        Assert.Same(cloneBody.GetComponent<Holder>(), ch.Peer);
        Assert.Same(outside, ch.Outside);          // outside references are kept
        Assert.Same(h.Shared, ch.Shared);          // plain objects (assets) are shared
        Assert.Equal(0, ch.RuntimeOnly);
        Assert.Null(ch.Callback);

        // independence: changing one side leaves the other alone
        ch.Values[0] = 42;
        ch.Targets.Clear();
        cloneBody.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal(1, h.Values[0]);
        Assert.Single(h.Targets);
        Assert.Equal(new Vector3(1, 2, 3), body.Transform.LocalPosition);

        // a clone of a live object is live too, and typed instantiation returns the matching component
        var again = SceneObject.Instantiate(peer);
        Assert.Equal("body", again.Name);
        Assert.False(again.SceneObject.IsTemplate);
    }

    [Fact]
    public void DestroyIsDeferredAndTakesTheWholeTree()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        root.AddComponent(new Recorder { Journal = journal, Label = "r" });
        child.AddComponent(new Recorder { Journal = journal, Label = "c" });
        // A first frame gets the start callbacks out of the way, so the cleared journal records
        // just the frame of destruction.
        f.Step();
        journal.Clear();
        SceneObject.Destroy(root);
        SceneObject.Destroy(root); // twice is harmless
        Assert.False(child.IsDestroyed);
        f.Step();
        // The doomed objects still get a full frame. Then the whole tree is disabled, and after
        // that destroyed, with the parent before the child in both passes.
        Assert.Equal(new[] { "r.frame", "c.frame", "r.late", "c.late", "r.disabled", "c.disabled", "r.destroyed", "c.destroyed" }, journal);
        Assert.True(root.IsDestroyed && child.IsDestroyed);
        Assert.DoesNotContain(root, f.Runtime.Scenes.ActiveScene.RootObjects);

        // destroying a single component leaves its object
        var o = new SceneObject("o");
        var rec = o.AddComponent(new Recorder { Journal = journal, Label = "o" });
        Component.Destroy((Component)rec);
        // Like an object, a single component stays in place until the frame has run.
        Assert.NotNull(o.GetComponent<Recorder>());
        f.Step();
        Assert.Null(o.GetComponent<Recorder>());
        Assert.False(o.IsDestroyed);
    }
}
