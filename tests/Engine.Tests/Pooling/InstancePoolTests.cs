/*
 * Checks that a pool hands back its parked objects instead of building new ones, and that this
 * costs no memory per spawn. The template has a renderer and a child, so a small hierarchy goes
 * through the pool. Each round spawns fifty objects, steps the engine and parks them again; two
 * rounds warm things up before ten more are measured.
 */
using System.Numerics;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Pooling;

[Collection(AllocationCollection.Name)]
public class InstancePoolTests
{
    [Fact]
    public void ParkedInstancesComeBackAndSpawningThemAllocatesNothing()
    {
        using var f = new EngineFixture(0.25);
        var template = SceneObject.CreateTemplate("fish");
        template.AddComponent<SpriteRenderer>();
        var fin = SceneObject.CreateTemplate("fin");
        fin.Transform.SetParent(template.Transform);
        var table = new SceneObject("table").Transform;
        var pool = InstancePool.Create("fish");
        pool.AddPrefab(new PooledPrefab(template) { PreloadAmount = 50 });
        // A second pool under a name already in use is refused.
        Assert.Throws<InvalidOperationException>(() => InstancePool.Create("fish"));
        var first = new HashSet<SceneObject>();
        var live = new SceneObject[50];
        void Round()
        {
            for (int i = 0; i < live.Length; i++)
            {
                live[i] = pool.Spawn(template, new Vector3(i, 0, 0), Quaternion.Identity, table);
            }
            f.Step();
            for (int i = 0; i < live.Length; i++)
            {
                pool.Despawn(live[i]);
            }
        }
        Round();
        // Compared as a set, because the pool may hand the same objects out in another order.
        first.UnionWith(live);
        Round();
        Assert.True(first.SetEquals(live)); // the same fifty, no new ones
        Assert.All(live, o => Assert.False(o.ActiveSelf));
        Assert.Equal(50, pool.Prefabs[0].DespawnedCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Round();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Under 640 bytes for 500 spawns is little more than one byte each, so not even one small
        // object per spawn would pass.
        Assert.True(bytes < 10 * 64, $"{bytes} bytes in 10 rounds of 50 spawns");
        Assert.NotNull(live[0].GetComponent<SpriteRenderer>());
    }
}
