/*
 * Checks the enter, stay and exit calls that trigger contacts raise, and the contacts the 2D
 * physics world counts. Make builds an object with a collider and a recorder that writes lines
 * such as "bullet:enter:fish" into the test's journal; stepping the fixture then updates the
 * contacts. Small tests compare the journal with written lists. Larger ones move many colliders
 * with a seeded random generator and compare the world with a plain loop over all pairs. Journals
 * are usually cleared between steps, so that a comparison sees one frame.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public class TriggerContactTests
{
    /// <summary>
    /// Creation order matters to callers: where a contact is reported to two objects, the one made
    /// first is expected to hear of it first.
    /// </summary>
    private static (SceneObject obj, T collider) Make<T>(string name, Vector2 at, List<string> journal, bool trigger = true) where T : Collider2D, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0);
        var c = o.AddComponent<T>();
        c.IsTrigger = trigger;
        o.AddComponent<TriggerRecorder>().Journal = journal;
        return (o, c);
    }

    /// <summary>One time in <paramref name="odds"/> each: moves the collider to another layer, flips its trigger flag or its enabling.</summary>
    private static void ChangeGroupNowAndThen(Collider2D c, Random rng, int odds, int[] layers)
    {
        // With odds of 20, the values 0, 1 and 2 each trigger one change and the other 17 do
        // nothing. The new layer may equal the old one. A layer change draws a second number, so
        // altering these cases shifts the random sequence of the tests that call this.
        switch (rng.Next(odds))
        {
            case 0:
                c.SceneObject.Layer = layers[rng.Next(layers.Length)];
                break;
            case 1:
                c.IsTrigger = !c.IsTrigger;
                break;
            case 2:
                c.Enabled = !c.Enabled;
                break;
        }
    }

    [Fact]
    public void EnterStayExitReachBothObjectsOnTheFramesOfTheOverlap()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var (bullet, _) = Make<CircleCollider2D>("bullet", new Vector2(-3, 0), journal);
        var (fish, _) = Make<BoxCollider2D>("fish", Vector2.Zero, journal, trigger: false);
        // The circle's right edge is at -2.5 and the box's left edge at -0.5: no contact yet.
        f.Step();
        Assert.Empty(journal);
        bullet.Transform.Position = new Vector3(-0.8f, 0, 0); // circle edge at -0.3, box edge at -0.5
        f.Step();
        // One trigger is enough for both sides to be told; the fish is solid.
        Assert.Equal(new[] { "bullet:enter:fish", "fish:enter:bullet" }, journal);
        journal.Clear();
        f.Step();
        Assert.Equal(new[] { "bullet:stay:fish", "fish:stay:bullet" }, journal);
        journal.Clear();
        bullet.Transform.Position = new Vector3(3, 0, 0);
        f.Step();
        Assert.Equal(new[] { "bullet:exit:fish", "fish:exit:bullet" }, journal);
        journal.Clear();
        // An exit is reported once, so the frame after it is silent.
        f.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void TwoSolidCollidersOrSameLayerIgnoredOrOneObjectReportNothing()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        // The first two overlap but are both solid. The trigger "c" overlaps both, and is held
        // back by the ignored pair of layers alone.
        Make<BoxCollider2D>("a", Vector2.Zero, journal, trigger: false);
        Make<BoxCollider2D>("b", new Vector2(0.2f, 0), journal, trigger: false);
        var (c, _) = Make<BoxCollider2D>("c", new Vector2(0.1f, 0), journal);
        c.Layer = 8;
        var self = c.AddComponent<CircleCollider2D>(); // a second shape on the same object: no self contact
        self.IsTrigger = true;
        Physics2DWorld.For(f.Runtime).IgnoreLayerCollision(8, 0);
        f.Step();
        Assert.Empty(journal);
        // Lifting the rule takes effect at the next step, without anything having moved.
        Physics2DWorld.For(f.Runtime).IgnoreLayerCollision(8, 0, false);
        f.Step();
        Assert.Contains("c:enter:a", journal);
        Assert.Contains("b:enter:c", journal);
        Assert.DoesNotContain(journal, l => l.StartsWith("a:enter:b", StringComparison.Ordinal) || l.StartsWith("c:enter:c", StringComparison.Ordinal));
    }

    [Fact]
    public void DisablingAColliderEndsItsContactsAndDestroyedObjectsHearNothing()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var (_, bc) = Make<CircleCollider2D>("bullet", Vector2.Zero, journal);
        var (fish, _) = Make<BoxCollider2D>("fish", Vector2.Zero, journal);
        var (other, _) = Make<BoxCollider2D>("other", new Vector2(0.3f, 0), journal);
        f.Step();
        // All three pairs overlap in the first frame; their enter lines are not of interest here.
        journal.Clear();
        bc.Enabled = false;
        SceneObject.Destroy(other);
        f.Step(); // the destruction waits for the end of this frame: "other" still overlaps now
        Assert.Contains("fish:exit:bullet", journal);
        Assert.Contains("bullet:exit:fish", journal);
        Assert.Contains("other:stay:fish", journal);
        journal.Clear();
        f.Step();
        // The destroyed object gets no call, while its surviving partner still hears the exit.
        Assert.Equal(new[] { "fish:exit:other" }, journal);
        Assert.Equal(0, Physics2DWorld.For(f.Runtime).ContactCount);
    }

    [Theory]
    [InlineData(0f, 1.05f, false)]    // axis-aligned boxes one unit wide, 1.05 apart: apart
    [InlineData(45f, 1.05f, true)]    // one turned by 45 degrees reaches 0.707 from its centre: touching
    [InlineData(45f, 1.25f, false)]
    public void TurnedBoxesUseTheirRealShape(float degrees, float gap, bool touching)
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        Make<BoxCollider2D>("a", Vector2.Zero, journal);
        var (b, _) = Make<BoxCollider2D>("b", new Vector2(gap, 0), journal);
        // Half a diagonal is 0.707, and the straight box adds 0.5, so the two reach 1.207 towards
        // each other: a gap of 1.05 touches and 1.25 does not.
        b.Transform.LocalRotation = MathUtil.RotationZ(degrees);
        f.Step();
        Assert.Equal(touching, journal.Contains("a:enter:b"));
    }

    [Fact]
    public void ScaleAndOffsetMoveTheShape()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var (a, box) = Make<BoxCollider2D>("a", Vector2.Zero, journal);
        box.Offset = new Vector2(2, 0);
        a.Transform.LocalScale = new Vector3(2, 1, 1); // shape: centre x 4, half width 1
        // The circle's left edge is at 5.4 - 0.5 = 4.9, just inside the box's right edge at 5. The
        // offset of 2 is scaled too, or the box would end at 3.
        Make<CircleCollider2D>("b", new Vector2(5.4f, 0), journal);
        f.Step();
        Assert.Contains("a:enter:b", journal);
        Assert.Equal(new Rect(3, -0.5f, 2, 1), box.Bounds);
    }

    [Fact]
    public void ManyMovingObjectsGiveTheSameContactsAsEveryPairTested()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        // A fixed seed gives the same layout on each run, so a failure can be repeated.
        var rng = new Random(7);
        var colliders = new List<Collider2D>();
        for (int i = 0; i < 300; i++)
        {
            var at = new Vector2((float)rng.NextDouble() * 40 - 20, (float)rng.NextDouble() * 20 - 10);
            // Circles are triggers by Make's default; boxes are triggers when i is even and solid
            // otherwise, so the crowd holds solid pairs that must not count.
            colliders.Add(i % 3 == 0 ? Make<CircleCollider2D>("c" + i, at, journal).collider : Make<BoxCollider2D>("b" + i, at, journal, trigger: i % 2 == 0).collider);
        }
        for (int frame = 0; frame < 5; frame++)
        {
            foreach (var c in colliders)
            {
                c.Transform.Position += new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, 0);
            }
            f.Step();
            int expected = 0;
            for (int i = 0; i < colliders.Count; i++)
            {
                // Starting j after i visits each pair once, which matches a contact count that has
                // one entry per pair.
                for (int j = i + 1; j < colliders.Count; j++)
                {
                    if ((colliders[i].IsTrigger || colliders[j].IsTrigger) && Physics2DWorld.IsTouching(colliders[i], colliders[j]))
                    {
                        expected++;
                    }
                }
            }
            Assert.Equal(expected, Physics2DWorld.For(f.Runtime).ContactCount);
        }
    }

    [Fact]
    public void LayersIgnoredPairsAndFlagsChangingBetweenFramesGiveTheSameContactsAsEveryPairTested()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var world = Physics2DWorld.For(f.Runtime);
        // Layer 9 is cut off from 8 and from itself, so its colliders can meet layer 0 alone.
        world.IgnoreLayerCollision(8, 9);
        world.IgnoreLayerCollision(9, 9);
        int[] layers = [0, 8, 9];
        var rng = new Random(11);
        var colliders = new List<Collider2D>();
        for (int i = 0; i < 240; i++)
        {
            var at = new Vector2((float)rng.NextDouble() * 30 - 15, (float)rng.NextDouble() * 12 - 6);
            Collider2D c = i % 4 == 0 ? Make<CircleCollider2D>("c" + i, at, journal, trigger: i % 8 == 0).collider : Make<BoxCollider2D>("b" + i, at, journal, trigger: i % 3 == 0).collider;
            // Set after Make but before the first step, so the world's first update already sees
            // the final layers.
            c.SceneObject.Layer = layers[i % 3];
            colliders.Add(c);
        }
        for (int frame = 0; frame < 8; frame++)
        {
            foreach (var c in colliders)
            {
                c.Transform.Position += new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, 0);
                // some colliders change layer, trigger flag or enabling between frames: they move between groups
                ChangeGroupNowAndThen(c, rng, 20, layers);
            }
            f.Step();
            var expected = new HashSet<(Collider2D, Collider2D)>();
            for (int i = 0; i < colliders.Count; i++)
            {
                for (int j = i + 1; j < colliders.Count; j++)
                {
                    var (a, b) = (colliders[i], colliders[j]);
                    // The rules are applied here by hand, from the state after the step: both
                    // enabled, at least one trigger, layers not ignored, shapes touching.
                    if (a.Enabled && b.Enabled && (a.IsTrigger || b.IsTrigger) && !world.GetIgnoreLayerCollision(a.SceneObject.Layer, b.SceneObject.Layer) && Physics2DWorld.IsTouching(a, b))
                    {
                        expected.Add((a, b));
                    }
                }
            }
            Assert.Equal(expected.Count, world.ContactCount);
            foreach (var (a, b) in expected.Take(20))
            {
                // The journal itself decides whether "stay" or "enter" is looked for, so this
                // proves that the pair was reported, not which of the two was right. It looks at
                // up to 20 pairs, from the side of the collider made first.
                Assert.Contains($"{a.SceneObject.Name}:{(journal.Contains($"{a.SceneObject.Name}:stay:{b.SceneObject.Name}") ? "stay" : "enter")}:{b.SceneObject.Name}", journal);
            }
            // Lines left over from this frame could satisfy the lookup in the next one.
            journal.Clear();
        }
    }

    [Fact]
    public void PairsThatCanNeverReportAreNotTested()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var world = Physics2DWorld.For(f.Runtime);
        // a crowd of solid fish on one spot and triggers on a layer kept apart from theirs
        for (int i = 0; i < 50; i++)
        {
            Make<BoxCollider2D>("fish" + i, new Vector2(i * 0.01f, 0), journal, trigger: false);
        }
        world.IgnoreLayerCollision(8, 0);
        for (int i = 0; i < 5; i++)
        {
            // The bullets stand 5 apart, so they do not reach each other, and only the first is
            // near the fish.
            Make<CircleCollider2D>("bullet" + i, new Vector2(i * 5f, 0), journal).obj.Layer = 8;
        }
        f.Step();
        Assert.Equal(0, world.ContactCount);
        // Both counts matter: no contacts could also mean that pairs were tested and rejected,
        // while zero tested pairs shows that they were skipped beforehand.
        Assert.Equal(0, world.PairsTested);
        // once the layers may touch, each bullet is tested against the fish its box reaches along x
        world.IgnoreLayerCollision(8, 0, false);
        f.Step();
        // The first bullet spans x -0.5 to 0.5. The fish have their left edges from -0.5 to -0.01,
        // so all 50 touch it. The second bullet begins at 4.5, beyond the last fish's right edge
        // at 0.99. The solid pairs among the fish are not tested.
        Assert.Equal(50, world.ContactCount);
        Assert.Equal(50, world.PairsTested);
    }

    /// <summary>
    /// Does nothing; it exists to be removed, so that a recorder can take its place and leave the
    /// component count unchanged.
    /// </summary>
    private sealed class Filler : Component
    {
    }

    [Fact]
    public void AHandlerAddedAfterAnotherComponentWentAwayHearsItsContacts()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var bullet = new SceneObject("bullet");
        bullet.AddComponent<CircleCollider2D>().IsTrigger = true;
        var filler = bullet.AddComponent<Filler>();
        new SceneObject("rock").AddComponent<BoxCollider2D>(); // touched first: the bullet's handlers are looked up
        Make<BoxCollider2D>("fish", new Vector2(5, 0), journal, trigger: false);
        Component.Destroy(filler); // gone at the end of the next frame
        f.Step();
        // as many components as when the handlers were looked up
        bullet.AddComponent<TriggerRecorder>().Journal = journal;
        f.Step();
        // The contact is already running when the recorder arrives, so it hears "stay" and no
        // "enter". A lookup refreshed only on a changed component count would miss it. The rock
        // has no recorder and writes nothing.
        Assert.Equal(new[] { "bullet:stay:rock" }, journal);
        journal.Clear();
        bullet.Transform.Position = new Vector3(5, 0, 0);
        f.Step();
        // In one frame the new contact is reported before the old one's exit.
        Assert.Equal(new[] { "bullet:enter:fish", "fish:enter:bullet", "bullet:exit:rock" }, journal);
    }

    [Fact]
    public void ContactOrderIsTheSameOnEveryRun()
    {
        static List<string> Run()
        {
            // Each run gets its own runtime, so nothing carries over from the first to the second.
            using var f = new EngineFixture();
            var journal = new List<string>();
            for (int i = 0; i < 20; i++)
            {
                // Neighbours are 0.3 apart along x with small steps in y, so circles of radius 0.5
                // overlap and there are many contacts to order.
                Make<CircleCollider2D>("o" + i, new Vector2(i * 0.3f, (i % 4) * 0.2f), journal);
            }
            f.Step(3);
            return journal;
        }
        var first = Run();
        Assert.NotEmpty(first);
        Assert.Equal(first, Run());
    }

    // the order of the call-backs, from the contacts of every pair tested one by one: group pair by group pair
    // (layer, then solid before trigger), along x within each (by the box that starts first, then the other; equal
    // edges by which collider came first), the lower of the two first; then the exits in last frame's order
    [Fact]
    public void CallBacksComeInTheDocumentedOrderWhileCollidersMoveJumpAndChangeGroups()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var world = Physics2DWorld.For(f.Runtime);
        world.IgnoreLayerCollision(9, 9);
        int[] layers = [0, 8, 9];
        var rng = new Random(5);
        var colliders = new List<Collider2D>();
        for (int i = 0; i < 160; i++)
        {
            // a few share one left edge: the tie goes to the collider made first
            var at = i % 10 == 0 ? new Vector2(1f, i * 0.05f) : new Vector2((float)rng.NextDouble() * 24 - 12, (float)rng.NextDouble() * 8 - 4);
            // Boxes and circles both reach 0.5 to the left, so those placed at x 1 share the left
            // edge 0.5 whatever their shape.
            Collider2D c = i % 3 == 0 ? Make<CircleCollider2D>("o" + i, at, journal, trigger: i % 2 == 0).collider : Make<BoxCollider2D>("o" + i, at, journal, trigger: i % 4 == 1).collider;
            c.SceneObject.Layer = layers[i % 3];
            colliders.Add(c);
        }
        // Last frame's pairs as (lower index, higher index), in the order they were reported. It
        // tells stay from enter and sets the order of the exits.
        var previous = new List<(int, int)>();
        for (int frame = 0; frame < 12; frame++)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (i % 10 == 0)
                {
                    continue; // the ones on one edge stay there
                }
                // most drift; some jump across the field (far out of last frame's order) or change group
                var step = rng.Next(12) == 0 ? new Vector3((float)rng.NextDouble() * 20 - 10, 0, 0) : new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, 0);
                c.Transform.Position += step;
                ChangeGroupNowAndThen(c, rng, 25, layers);
            }
            journal.Clear();
            f.Step();
            var current = new List<(int, int)>();
            // Sorted ascending, which gives the order by layer and then solid before trigger.
            // Disabled colliders are left out, so their old pairs end up among the exits.
            var occupied = colliders.Where(c => c.Enabled).Select(Group).Distinct().Order().ToList();
            foreach (int g1 in occupied)
            {
                foreach (int g2 in occupied.Where(g => g >= g1))
                {
                    // The lowest bit marks triggers, so if neither number has it both groups are
                    // solid. Shifting it away leaves the layer: 17 is the triggers of layer 8 and
                    // 18 the solids of layer 9.
                    if (((g1 | g2) & 1) == 0 || world.GetIgnoreLayerCollision(g1 >> 1, g2 >> 1))
                    {
                        continue;
                    }
                    var found = new List<(int First, int Second)>();
                    for (int i = 0; i < colliders.Count; i++)
                    {
                        for (int j = 0; j < colliders.Count; j++)
                        {
                            var (a, b) = (colliders[i], colliders[j]);
                            // Within one group (i, j) and (j, i) both come up, so the mirrored one
                            // is dropped. Between two groups just one of them fits g1 and g2, and
                            // j must therefore run over the whole list.
                            if (i == j || !a.Enabled || !b.Enabled || Group(a) != g1 || Group(b) != g2 || (g1 == g2 && j < i) || !Physics2DWorld.IsTouching(a, b))
                            {
                                continue;
                            }
                            found.Add(Starts(i, j) ? (i, j) : (j, i));
                        }
                    }
                    // Ordered by the box that starts first, then by its partner. Starts breaks
                    // ties by index, so different pairs never compare as equal and the unstable
                    // sort cannot shuffle them.
                    found.Sort((p, q) => p.First != q.First ? (Starts(p.First, q.First) ? -1 : 1) : p.Second == q.Second ? 0 : Starts(p.Second, q.Second) ? -1 : 1);
                    // Turned to lower index first only after sorting: the sort needs the order
                    // along x, while the calls and the lookup in the previous frame need the order
                    // of creation.
                    current.AddRange(found.Select(p => (Math.Min(p.First, p.Second), Math.Max(p.First, p.Second))));
                }
            }
            var expected = new List<string>();
            foreach (var (a, b) in current)
            {
                string kind = previous.Contains((a, b)) ? "stay" : "enter";
                expected.Add($"o{a}:{kind}:o{b}");
                expected.Add($"o{b}:{kind}:o{a}");
            }
            // Added after the loop above because exits follow all enter and stay calls of the
            // frame.
            foreach (var (a, b) in previous.Where(p => !current.Contains(p)))
            {
                expected.Add($"o{a}:exit:o{b}");
                expected.Add($"o{b}:exit:o{a}");
            }
            // Guards against a layout with few contacts, where matching lists would prove little.
            Assert.True(current.Count > 20, $"frame {frame}: {current.Count} contacts");
            Assert.Equal(expected, journal);
            previous = current;
        }

        // Packs layer and trigger flag into one sortable number: layer 8 gives 16 for solid and 17
        // for trigger, so layer 9 starts at 18.
        static int Group(Collider2D c) => (c.SceneObject.Layer << 1) | (c.IsTrigger ? 1 : 0);

        // whether collider i's box starts before collider j's along x (a tie: the one made first)
        bool Starts(int i, int j)
        {
            // Reads the bounds as they are now, so it must be called after the frame's moves. The
            // tie needs exactly equal edges.
            float xi = colliders[i].Bounds.X, xj = colliders[j].Bounds.X;
            return xi < xj || (xi == xj && i < j);
        }
    }
}
