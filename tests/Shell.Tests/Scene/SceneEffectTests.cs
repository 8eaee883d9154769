/*
 * Drives scene components by building small object trees in code, running frames by hand and
 * reading back active flags, camera rectangles, material values and positions. Tests that touch
 * scene objects open a SceneRun first, so frames advance only through Step and the runtime is
 * disposed when the test ends. Several hosts stay inactive until their component's fields are
 * filled, because activation is what makes the component act on them. The SpeedString test needs
 * no runtime and checks text content and allocation instead.
 */
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Kelvane;

namespace Shell.Tests.Scene;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters because
/// EffectLod.LodLevel is static and one test here changes it.
/// </summary>
[Collection(Shell.Tests.Core.ShellStatics.Name)]
public class SceneEffectTests
{
    /// <summary>
    /// Gives n new objects named prefix0, prefix1 and so on; n = 0 gives an empty array.
    /// </summary>
    private static SceneObject[] Objects(string prefix, int n) => Enumerable.Range(0, n).Select(i => new SceneObject(prefix + i)).ToArray();

    /// <summary>
    /// Index 7 lies past the named cases and falls back to the idle set, the same as index 1.
    /// </summary>
    [Theory]
    [InlineData(0, "enter")]
    [InlineData(1, "idle")]
    [InlineData(2, "attack")]
    [InlineData(3, "rampageAttack")]
    [InlineData(4, "rampageIdle")]
    [InlineData(5, "switch")]
    [InlineData(7, "idle")]
    public void TurretEffectShowsOneSet(int index, string shown)
    {
        using var run = new SceneRun();
        // The keys are the names used in the InlineData rows, so the final loop can match a set to
        // the expected one by name.
        var sets = new Dictionary<string, SceneObject[]>
        {
            ["idle"] = Objects("i", 2), ["attack"] = Objects("a", 1), ["rampageIdle"] = Objects("ri", 1),
            ["rampageAttack"] = Objects("ra", 1), ["switch"] = Objects("s", 1), ["enter"] = Objects("e", 1),
        };
        var host = new SceneObject("turret");
        // The component must not start before its six arrays are assigned, so the host is switched
        // off until then.
        host.SetActive(false);
        var t = host.AddComponent<TurretEffect>();
        t.idleEffects = sets["idle"];
        t.attackEffects = sets["attack"];
        t.rampageIdleEffects = sets["rampageIdle"];
        t.rampageAttackEffects = sets["rampageAttack"];
        t.switchEffects = sets["switch"];
        t.enterEffects = sets["enter"];
        host.SetActive(true); // created: everything hidden
        Assert.All(sets.Values.SelectMany(v => v), o => Assert.False(o.ActiveSelf));
        t.UpdateEffect(index);
        foreach (var (name, objs) in sets)
        {
            // Checks both directions: the set named by shown must be active and the other five
            // hidden, so a set left on by mistake fails too.
            Assert.All(objs, o => Assert.Equal(name == shown, o.ActiveSelf));
        }
    }

    [Fact]
    public void EffectLodAtMiddleQualityHidesHighAndShowsMiddle()
    {
        using var run = new SceneRun();
        // LodLevel is static and would leak into later tests, so it is saved here and put back in
        // the finally block even when an assertion fails.
        int saved = EffectLod.LodLevel;
        try
        {
            EffectLod.LodLevel = 2;
            var high = Objects("h", 2);
            var middle = Objects("m", 1);
            var highShow = Objects("hs", 1);
            var middleShow = Objects("ms", 1);
            // The show lists start hidden; otherwise the later check that middleShow is active
            // would pass without EffectLod doing anything.
            foreach (var o in highShow.Concat(middleShow))
            {
                o.SetActive(false);
            }
            var host = new SceneObject("fx");
            host.SetActive(false);
            var lod = host.AddComponent<EffectLod>();
            lod.highList.AddRange(high);
            lod.middleList.AddRange(middle);
            lod.highShowList.AddRange(highShow);
            lod.middleShowList.AddRange(middleShow);
            lod.middleShowList.Add(null); // absent entries are skipped
            // Activation applies the level: at 2 the high list is hidden, the middle list is left
            // on, and of the two show lists only the middle one is switched on.
            host.SetActive(true);
            Assert.All(high, o => Assert.False(o.ActiveSelf));
            Assert.True(middle[0].ActiveSelf);
            Assert.False(highShow[0].ActiveSelf);
            Assert.True(middleShow[0].ActiveSelf);
        }
        finally
        {
            EffectLod.LodLevel = saved;
        }
    }

    /// <summary>
    /// Group numbers count from one while the array counts from zero, so num 2 shows groups[1]. The
    /// value -1 stands for no group: 0 and 3 lie outside the two groups and hide everything.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, -1)]
    public void EffectShowOrHideNumbersGroupsFromOne(int num, int shownGroup)
    {
        using var run = new SceneRun();
        var groups = new[] { new EffectArrays { effects = Objects("a", 2) }, new EffectArrays { effects = Objects("b", 1) } };
        var e = new SceneObject("groups").AddComponent<EffectShowOrHide>();
        e._Effect = groups;
        e.UpdateEffect(num);
        for (int g = 0; g < groups.Length; g++)
        {
            Assert.All(groups[g].effects, o => Assert.Equal(g == shownGroup, o!.ActiveSelf));
        }
    }

    [Fact]
    public void CamShakeAtSixtyFramesMovesEverySecondFrameAndEndsFullScreen()
    {
        using var run = new SceneRun(1.0 / 60.0);
        var cam = new SceneObject("cam");
        var camera = cam.AddComponent<Camera>();
        var shake = cam.AddComponent<CamShake>();
        // A fixed seed gives the same shake offsets on every run.
        shake.RandomSource = new Random(3);
        run.Step();
        shake.shake();
        var moves = 0;
        var last = camera.Rect;
        int frames = 0;
        // The 60 frame limit ends the loop if the shake never finishes; the range check on frames
        // then fails instead of the test hanging.
        while (shake.isshakeCamera && frames < 60)
        {
            run.Step();
            frames++;
            // Only a changed rectangle counts as a move, so frames in which the shake waits are
            // not counted. The return to full screen counts too if it changes the rectangle.
            if (camera.Rect != last)
            {
                moves++;
                last = camera.Rect;
                // The right and top edges stay at 1 while the view shakes, so only the left and
                // bottom edges may shift.
                Assert.Equal(1f, camera.Rect.XMax, 5);
                Assert.Equal(1f, camera.Rect.YMax, 5);
            }
        }
        // 0.2 s at 60 frames a second is 12 frames, with one more allowed for rounding. A move
        // every second frame then gives about 6.
        Assert.InRange(frames, 12, 13); // about 0.2 s
        Assert.InRange(moves, 5, 7);    // every second frame
        Assert.Equal(new Rect(0, 0, 1, 1), camera.Rect);
        Assert.Equal(0.2f, shake.shakeTime, 5); // ready for the next shake
    }

    [Fact]
    public void DelayDestroyAndDelayPlay()
    {
        // Frames of 0.1 s keep the sums short: the three Step calls below end at 0.4, 0.7 and 1.1
        // s.
        using var run = new SceneRun(0.1);
        var doomed = new SceneObject("doomed");
        doomed.AddComponent<DelayDestroy>().delay = 0.5f;
        var effect = new SceneObject("spark");
        var host = new SceneObject("replay");
        host.SetActive(false);
        var play = host.AddComponent<DelayPlay>();
        play.effect = effect;
        play.delay = 0.2f;
        play.interval = 0.3f;
        play.count = 2;
        host.SetActive(true);
        Assert.False(effect.ActiveSelf);
        // At 0.4 s the 0.2 s delay has passed but the next play, due 0.3 s later at about 0.5 s,
        // has not, so index is 1.
        run.Step(4);
        Assert.True(effect.ActiveSelf);
        Assert.Equal(1, play.index);
        // At 0.7 s both the 0.5 s destroy delay and the second play are past, so doomed is gone
        // and index has reached count.
        run.Step(3);
        Assert.True(doomed.IsDestroyed);
        Assert.Equal(2, play.index);
        // With both plays used up, the component switches off its own host, not just the effect.
        run.Step(4);
        Assert.False(host.ActiveSelf);
    }

    [Fact]
    public void SpeedStringReusesOneStringAndWritesTheSmallestInteger()
    {
        var s = new SpeedString(8);
        // Kept to prove that later appends write into this very string object instead of making a
        // new one.
        var first = s.ToString();
        // int.MinValue has no positive counterpart in int, so a writer that simply negates the
        // number would get it wrong. Its 11 characters also exceed the 8 asked for in the
        // constructor.
        s.Append(int.MinValue);
        Assert.Same(first, s.ToString());
        // The string keeps its full buffer length, so the unused tail is NUL characters and has to
        // be trimmed before comparing.
        Assert.Equal("-2147483648", s.ToString().TrimEnd('\0'));
        Assert.Equal(11, s.Length);
        s.Clear();
        // Clear fills the whole buffer with NUL, which shows here as 16 characters.
        Assert.Equal(new string('\0', 16), s.ToString());
        s.Append("x=").Append(42).Append(-7);
        Assert.Equal("x=42-7", s.ToString().TrimEnd('\0'));
        // Read after the setup so that only the loop is measured. The largest value, 99 * 1234567
        // = 122222133, fits in an int, and one allocated byte would fail the check.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            s.Clear();
            s.Append(i * 1234567);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void ParticleMaskClipsToTheRectangleAndSetRenderQueueForcesQueues()
    {
        using var run = new SceneRun();
        var maskObj = new SceneObject("mask");
        var mask = maskObj.AddComponent<Engine.UI.UIRectangle>();
        mask.SizeDelta = new System.Numerics.Vector2(4, 2);
        var fx = new SceneObject("fx");
        var ps = fx.AddComponent<ParticleSystem>();
        ps.SharedMaterial = new Material("Particles/Additive");
        var pm = fx.AddComponent<ParticleMask>();
        pm.mask = mask;
        fx.AddComponent<SetRenderQueue>().m_queue = 3100;
        run.Step();
        Assert.Equal(1f, pm.mt!.GetFloat("_UseClipRect"));
        // The clip rectangle is stored as left, bottom, right, top. A 4 by 2 mask centred on the
        // origin gives -2, -1, 2, 1.
        Assert.Equal(new System.Numerics.Vector4(-2, -1, 2, 1), pm.mt.GetVector("_ClipRect"));
        Assert.Equal(3100, ps.SharedMaterial!.RenderQueue);
    }

    [Fact]
    public void PathConvertMakesEveryAuthoredPathBelowItPlayOnce()
    {
        using var run = new SceneRun();
        var root = new SceneObject("paths");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var grandchild = new SceneObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);
        child.SetActive(false); // authored paths under an inactive branch are converted too
        // Has no parent, so it lies outside the converted tree and must keep its endless loop
        // count of -1.
        var outside = new SceneObject("outside");
        var paths = new[] { root, child, grandchild, outside }.Select(o =>
        {
            var p = o.AddComponent<Engine.Tweening.WaypointPath>();
            p.Loops = -1;
            p.LoopMode = Engine.Tweening.LoopMode.Yoyo;
            p.Duration = 0.5f;
            p.Waypoints.AddRange(new[] { System.Numerics.Vector3.Zero, new System.Numerics.Vector3(10, 0, 0) });
            return p;
        }).ToArray();

        root.AddComponent<PathConvert>().Convert();

        Assert.Equal(new[] { 1, 1, 1, -1 }, paths.Select(p => p.Loops));
        // Two 0.5 s legs fit into the second that follows. A path still going back and forth would
        // be near X = 0 again, while one played once rests at 10.
        var tween = paths[0].Play();
        run.Step(60); // one second: a path played once has ended
        Assert.False(tween.IsActive);
        Assert.Equal(10f, root.Transform.Position.X, 3);
    }
}
