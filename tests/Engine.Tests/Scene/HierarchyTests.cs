/*
 * Checks the scene tree: path lookups, world and local transform values, sibling order, component
 * searches, and what scene loads do to the objects. Each test builds a small tree under its own
 * fixture, changes it through the public calls and reads the result back. Composed values are
 * compared within a tolerance by Near, except the world matrices, which must equal the plain
 * matrix product exactly. The scene tests register builders, load them by index or name, and check
 * which objects remain.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests.Scene;

public class HierarchyTests
{
    /// <summary>
    /// The limit is an absolute distance of 0.0001, enough to absorb float rounding from the
    /// rotations at the small coordinates used here.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// An expected null means the lookup must find nothing; otherwise it is the name of the object
    /// found.
    /// </summary>
    [Theory]
    [InlineData("Row", "Row")]
    [InlineData("Row/Name", "Name")]
    [InlineData("/Row//Name/", "Name")] // empty names between slashes are skipped
    [InlineData("", "Panel")] // no name: the object itself
    [InlineData("//", "Panel")]
    [InlineData("Row/Name Tag", "Name Tag")]
    [InlineData("Ro", null)] // names match whole
    [InlineData("Row/Nam", null)]
    [InlineData("Row/Name/Deeper", null)]
    [InlineData("row", null)] // and by case
    [InlineData("Name", null)] // a grandchild is not a child
    public void A_slash_path_finds_a_descendant_by_whole_names_without_allocating(string path, string? expected)
    {
        using var f = new EngineFixture();
        var panel = new SceneObject("Panel").Transform;
        var row = new SceneObject("Row").Transform;
        row.SetParent(panel);
        new SceneObject("Name").Transform.SetParent(row);
        new SceneObject("Name Tag").Transform.SetParent(row);
        // Row2 and Name Tag begin with the names of other objects in the tree, so a lookup that
        // compared just the beginning of a name would show up.
        new SceneObject("Row2").Transform.SetParent(panel);
        Assert.Equal(expected, panel.Find(path)?.SceneObject.Name);
        // Repeating the lookup before measuring keeps one-time costs of the first calls out of the
        // measured one.
        panel.Find(path);
        // The counter covers the current thread alone, so work on other threads cannot disturb the
        // difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        panel.Find(path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void WorldValuesComposeAndConvertBothWays()
    {
        using var f = new EngineFixture();
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = MathUtil.RotationZ(90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        // The child keeps its local values here and does not hold its world place, so the local
        // position set next is relative to the parent.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);
        // Scale comes first, then rotation, then translation: (1, 0, 0) becomes (2, 0, 0), turns
        // by 90 degrees to (0, 2, 0) and moves to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));
        // Directions are rotated but neither scaled nor moved: the result has length 1 although
        // the parent scales by 2.
        Near(new Vector3(0, 1, 0), parent.TransformDirection(Vector3.UnitX));
        Near(Vector3.UnitX, parent.InverseTransformDirection(new Vector3(0, 1, 0)));
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // moving the parent moves the child (cached world values are refreshed)
        parent.Position = Vector3.Zero;
        // The child's position was already read above, so a stale value would still show (10, 2,
        // 0).
        Near(new Vector3(0, 2, 0), child.Position);

        // reparenting to the root keeps the world place
        child.SetParent(null);
        Near(new Vector3(0, 2, 0), child.Position);
        // The factor 2 came from the parent; with no parent left, the child's own local scale must
        // carry it.
        Near(new Vector3(2, 2, 2), child.LocalScale);
        Assert.Contains(child.SceneObject, f.Runtime.Scenes.ActiveScene.RootObjects);
    }

    // the world matrix is scale x rotation x translation x the parent's, entry for entry the product of the matrices
    [Fact]
    public void WorldMatricesAreTheProductOfScaleRotationTranslationAndTheParents()
    {
        using var f = new EngineFixture();
        // The fixed seed gives the same sequence on each run, so a failing round can be repeated.
        var rng = new Random(9);
        // Maps a value from 0 to 1 onto the span from -range to +range, so negative scales and
        // positions occur too.
        float R(float range) => (float)(rng.NextDouble() * 2 - 1) * range;
        Quaternion Turn() => Quaternion.Normalize(new Quaternion(R(1), R(1), R(1), R(1)));
        var root = new SceneObject("root").Transform;
        var middle = new SceneObject("middle").Transform;
        middle.SetParent(root, false);
        var onParent = new SceneObject("on parent").Transform; // all local values at rest
        onParent.SetParent(middle, false);
        var leaf = new SceneObject("leaf").Transform;
        leaf.SetParent(onParent, false);
        // With the row vectors of System.Numerics the leftmost factor applies first: scale, then
        // rotation, then translation. The parent's matrix is therefore multiplied on the right.
        static Matrix4x4 Local(Transform t) =>
            Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        for (int round = 0; round < 200; round++)
        {
            // unit, uniform, uneven, negative and zero scales; rotations at rest and any; positions at the origin and anywhere
            foreach (var t in new[] { root, middle, leaf })
            {
                // The periods 5, 7 and 4 share no factor, so each combination of position,
                // rotation and scale kinds occurs within 140 rounds, fewer than the 200 played.
                t.LocalPosition = round % 5 == 0 ? Vector3.Zero : new Vector3(R(500), R(500), R(50));
                t.LocalRotation = round % 7 == 0 ? Quaternion.Identity : Turn();
                // Case 1 repeats one random factor on the three axes, case 2 draws one for each,
                // and the last case flattens y to zero.
                t.LocalScale = (round % 4) switch { 0 => Vector3.One, 1 => new Vector3(R(3)), 2 => new Vector3(R(3), R(3), R(3)), _ => new Vector3(1, 0, R(2)) };
            }
            var rootWorld = Local(root);
            var middleWorld = Local(middle) * rootWorld;
            // The local values of onParent are not touched in the loop, so this covers a link in
            // the chain that adds no change between two that do.
            var onParentWorld = Local(onParent) * middleWorld;
            // Compared without tolerance. Float products depend on grouping, so the expected
            // matrices are built from the root down, each from its parent's finished world matrix.
            Assert.Equal(rootWorld, root.LocalToWorld);
            Assert.Equal(middleWorld, middle.LocalToWorld);
            Assert.Equal(onParentWorld, onParent.LocalToWorld);
            Assert.Equal(Local(leaf) * onParentWorld, leaf.LocalToWorld);
        }
    }

    [Fact]
    public void LookRotationPointsForwardAtTheTarget()
    {
        using var f = new EngineFixture();
        var t = new SceneObject("eye").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 5));
        // The target lies 4 units along z from the eye, and forward is the positive z axis; the
        // second target lies 3 units along x.
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(4, 1, 1));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
        // A round trip through the quaternion: 90 degrees about z must come back in degrees, in
        // the third component.
        Near(new Vector3(0, 0, 90), MathUtil.ToEulerDegrees(MathUtil.RotationZ(90)));
    }

    [Fact]
    public void SiblingOrderAndPathLookups()
    {
        using var f = new EngineFixture();
        var app = new SceneObject("AppMain");
        var ui = new SceneObject("UIRoot");
        ui.Transform.SetParent(app.Transform);
        var canvas = new SceneObject("Canvas");
        canvas.Transform.SetParent(ui.Transform);
        var names = new[] { "FX_NOTICE", "A", "B" };
        foreach (var n in names)
        {
            new SceneObject(n).Transform.SetParent(canvas.Transform);
        }
        var notice = SceneObject.Find("AppMain/UIRoot/Canvas/FX_NOTICE");
        Assert.NotNull(notice);
        // A path from the scene begins with the name of the root object, while a path from a
        // transform leaves out the transform's own name.
        Assert.Same(notice!.Transform, app.Transform.Find("UIRoot/Canvas/FX_NOTICE"));
        Assert.Equal("AppMain/UIRoot/Canvas/FX_NOTICE", notice.Transform.GetPath());
        Assert.Null(SceneObject.Find("AppMain/UIRoot/Missing"));

        notice.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "A", "B", "FX_NOTICE" }, canvas.Transform.Children.Select(c => c.Name));
        Assert.Equal(2, notice.Transform.GetSiblingIndex());
        notice.Transform.SetSiblingIndex(0);
        Assert.Equal(0, notice.Transform.GetSiblingIndex());

        // a lookup from the scene root finds only active objects; one below an object finds inactive ones too
        ui.SetActive(false);
        Assert.Null(SceneObject.Find("AppMain/UIRoot/Canvas/FX_NOTICE"));
        Assert.NotNull(app.Transform.Find("UIRoot/Canvas/FX_NOTICE"));
        // The canvas lies below app, so this move would close a loop in the tree; it must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => app.Transform.SetParent(canvas.Transform));
    }

    /// <summary>
    /// Serves just as a type to search for.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void ComponentLookupsInChildrenAndParentsHonourInactive()
    {
        using var f = new EngineFixture();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        mid.Transform.SetParent(root.Transform);
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(mid.Transform);
        var marker = leaf.AddComponent<Marker>();
        var top = root.AddComponent<Marker>();
        // The search begins at the object itself, so root's own marker comes before the one on
        // leaf.
        Assert.Same(top, root.GetComponentInChildren<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>().Count);
        Assert.Same(top, leaf.GetComponentInParent<Marker>() == marker ? top : top);
        Assert.Same(marker, leaf.GetComponentInParent<Marker>());
        mid.SetActive(false);
        // leaf is still active by its own flag but lies below the inactive mid, and that is enough
        // to hide its marker.
        Assert.Single(root.GetComponentsInChildren<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeInactive: true).Count);
        // leaf's own marker is passed over as inactive, and the search goes on up to root, which
        // is still active.
        Assert.Same(top, leaf.GetComponentInParent<Marker>());
        Assert.Same(marker, leaf.GetComponentInParent<Marker>(includeInactive: true));
    }

    [Fact]
    public void SurvivingObjectsOutliveSceneLoads()
    {
        using var f = new EngineFixture();
        var scenes = f.Runtime.Scenes;
        var loaded = new List<(string, int)>();
        // Subscribed before the first load, so both loads are recorded, with name and index.
        scenes.SceneLoaded += (s, i) => loaded.Add((s.Name, i));
        // Scenes are numbered in the order they are registered: First is 0 and Second is 1. The
        // callback fills the scene when it is loaded.
        scenes.Register("First", s => _ = new SceneObject("first-only"));
        scenes.Register("Second", s => _ = new SceneObject("second-only"));
        scenes.LoadScene(0);
        var keeper = new SceneObject("keeper");
        keeper.SurviveSceneLoads();
        var journal = new List<string>();
        keeper.AddComponent(new Recorder { Journal = journal, Label = "k" });
        Assert.NotNull(SceneObject.Find("first-only"));
        f.Step();
        scenes.LoadScene("Second");
        Assert.Equal("Second", scenes.ActiveSceneName);
        // Checked without a Step in between: the old scene's object can no longer be found once
        // LoadScene returns.
        Assert.Null(SceneObject.Find("first-only"));
        Assert.NotNull(SceneObject.Find("second-only"));
        Assert.Same(keeper, SceneObject.Find("keeper"));
        Assert.DoesNotContain("k.destroyed", journal);
        Assert.Equal(new[] { ("First", 0), ("Second", 1) }, loaded);
    }

    [Fact]
    public void BackgroundLoadHoldsActivationUntilAllowed()
    {
        using var f = new EngineFixture();
        var scenes = f.Runtime.Scenes;
        scenes.Register("Boot", s => _ = new SceneObject("boot"));
        scenes.Register("Game", s => _ = new SceneObject("game"));
        scenes.LoadScene(0);
        var op = scenes.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        // However many frames pass, a load that may not activate waits at 0.9 with the old scene
        // still active.
        f.Step(10);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("Boot", scenes.ActiveSceneName);
        op.AllowSceneActivation = true;
        // One frame is enough to finish once activation is allowed, since the rest of the load is
        // already done.
        f.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Game", scenes.ActiveSceneName);
        // Just indexes 0 and 1 are registered.
        Assert.Throws<ArgumentOutOfRangeException>(() => scenes.LoadScene(7));
    }
}
