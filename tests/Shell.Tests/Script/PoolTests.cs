/*
 * Covers three kinds of pool: ObjectPoolManager's pools of scene-object copies, its pools of plain
 * C# objects, and the spawn pools reached through the static Util. The first two hand out only
 * what they already hold and return null when empty, while a spawn pool makes more instances on
 * demand and later culls the idle surplus. Each test gets a new fixture and manager, and those on
 * spawn pools step frames, because culling and clearing take time to show.
 */
using System.Numerics;
using Engine.Pooling;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Script;

/// <summary>The pool manager's scene-object pools, plain-object pools and the spawn pools of the utility library.</summary>
[Collection(ShellStatics.Name)]
public sealed class PoolTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture is in place by the time
    /// the manager's scene object is created.
    /// </summary>
    private readonly ShellFixture _f = new();
    private readonly ObjectPoolManager _manager;

    public PoolTests()
    {
        var host = new SceneObject(ManagerName.Game);
        _manager = host.AddComponent<ObjectPoolManager>();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a template with one child, so that pools copy a small hierarchy and not just a single
    /// object.
    /// </summary>
    private static SceneObject Template(string name = "fish")
    {
        var t = SceneObject.CreateTemplate(name);
        var child = SceneObject.CreateTemplate("body");
        child.Transform.SetParent(t.Transform);
        return t;
    }

    [Fact]
    public void A_pool_of_three_hands_out_three_then_none_and_reuses_what_comes_back()
    {
        // Three copies are made up front. The larger maximum of 10 does not let the pool grow: the
        // fourth Get returns null and logs two lines.
        var pool = _manager.CreatePool("fish", 3, 10, Template())!;
        Assert.Equal("ObjectPool", pool.poolRoot.SceneObject.Name);
        Assert.Equal(_manager.Transform, pool.poolRoot.Parent);
        var got = new[] { _manager.Get("fish"), _manager.Get("fish"), _manager.Get("fish") };
        Assert.All(got, g => Assert.True(g!.ActiveSelf));
        Assert.Equal(3, got.Distinct().Count());
        Assert.Null(_manager.Get("fish"));
        Assert.Contains("No object available & cannot grow pool: fish", _f.Messages);
        Assert.Contains("No object available in pool. Consider setting fixedSize to false.: fish", _f.Messages);
        _manager.Release("fish", got[1]);
        Assert.False(got[1]!.ActiveSelf);
        Assert.Equal(pool.poolRoot, got[1]!.Transform.Parent);
        // The returned copy is the only idle one, so Get must give back that very object.
        Assert.Same(got[1], _manager.Get("fish"));
    }

    [Fact]
    public void A_pool_asked_for_a_billion_copies_makes_at_most_its_ceiling()
    {
        var pool = _manager.CreatePool("swarm", 1_000_000_000, 1_000_000_000, Template())!;
        // The count stops at MaxCopies instead of following the request, which would otherwise
        // allocate a billion objects. The constructor applies the same limit when called directly.
        Assert.Equal(SceneObjectPool.MaxCopies, pool.Count);
        Assert.Contains(_f.Messages, m => m == $"CreatePool: pool swarm asks for 1000000000 copies (at most 1000000000); a pool holds at most {SceneObjectPool.MaxCopies}");
        Assert.Equal(SceneObjectPool.MaxCopies, new SceneObjectPool("direct", Template(), int.MaxValue, 1, pool.poolRoot).Count);
    }

    [Fact]
    public void Wrong_names_missing_templates_and_double_returns_are_refused()
    {
        var pool = _manager.CreatePool("coin", 1, 1, Template("coin"))!;
        var coin = _manager.Get("coin")!;
        // The pool compares the given name with its own and leaves a mismatched object alone, so
        // the coin stays active.
        pool.ReturnObjectToPool("bullet", coin);
        Assert.True(coin.ActiveSelf);
        Assert.Contains("Trying to add object to incorrect pool coin ", _f.Messages);
        Assert.Null(_manager.Get("nothing"));
        Assert.Contains("Invalid pool name specified: nothing", _f.Messages);
        _manager.Release("nothing", coin);
        Assert.Contains("No pool available with name: nothing", _f.Messages);
        Assert.Null(_manager.CreatePool("ghost", 2, 2, null));
        Assert.Null(_manager.GetPool("ghost"));

        _manager.Release("coin", coin);
        _manager.Release("coin", coin); // a second return must not park it twice
        Assert.Equal(1, pool.Count);
        Assert.Same(coin, _manager.Get("coin"));
        // With one copy parked twice, this second Get would hand the same coin to two users.
        Assert.Null(_manager.Get("coin"));
    }

    [Fact]
    public void Plain_object_pools_count_and_refuse_a_second_release()
    {
        var gets = 0;
        var pool = _manager.CreatePool<List<int>>("lists", _ => gets++, l => l.Clear());
        // An empty plain pool returns null instead of creating an object; it is filled only by
        // releasing objects made elsewhere.
        Assert.Null(pool.Get());
        var list = new List<int> { 1 };
        pool.Release(list);
        Assert.Empty(list);
        // Releasing a list the pool has never seen adds it to the total: one in all, none active,
        // one idle.
        Assert.Equal((1, 0, 1), (pool.countAll, pool.countActive, pool.countInactive));
        Assert.Same(list, _manager.Get<List<int>>("lists"));
        Assert.Equal((1, 1, 0), (pool.countAll, pool.countActive, pool.countInactive));
        pool.Release(list);
        pool.Release(list);
        Assert.Contains("Internal error. Trying to destroy object that is already released to pool.", _f.Messages);
        Assert.Equal(1, pool.countInactive);
        // Asking for an existing name returns the pool already there, even though no callbacks are
        // passed this time.
        Assert.Same(pool, _manager.CreatePool<List<int>>("lists"));
    }

    [Fact]
    public void Spawn_pools_reuse_instances_cull_the_idle_ones_above_the_amount_and_refuse_a_second_name()
    {
        var parent = new SceneObject("pools").Transform;
        var prefab = Template("bullet-template");
        Assert.True(Util.CreatePool("bullet", parent, prefab, 2));
        Assert.False(Util.CreatePool("bullet", parent, Template("other"), 5));
        Assert.Equal("bullet", prefab.Name);
        var pool = Util.GetPool("bullet")!;
        Assert.Equal(new Vector3(10000, 10000, 0), pool.Transform.LocalPosition);
        Assert.Equal(parent, pool.Transform.Parent);
        // The refused second call must not have added its template to the existing pool.
        Assert.Single(pool.Prefabs);

        var spawned = Enumerable.Range(0, 5).Select(i => pool.Spawn("bullet", new Vector3(i, 0, 0), Quaternion.Identity)!).ToList();
        Assert.Equal(5, spawned.Distinct().Count());
        foreach (var s in spawned)
        {
            Assert.True(pool.Despawn(s));
        }
        Assert.False(pool.Despawn(spawned[0]));
        var again = pool.Spawn("bullet")!;
        // Idle instances are reused last in, first out: number 4 was despawned last, so it comes
        // back first.
        Assert.Same(spawned[4], again);
        Assert.True(pool.Despawn(again));
        Assert.Equal(5, pool.Prefabs[0].DespawnedCount);
        _f.Step(30);                      // half a second: the extra idle ones wait
        Assert.Equal(5, pool.Prefabs[0].DespawnedCount);
        _f.Step(40);
        // After 70 frames in all, the idle instances above the amount of 2 are gone: 5 - 2 = 3
        // destroyed.
        Assert.Equal(2, pool.Prefabs[0].DespawnedCount);
        Assert.Equal(3, spawned.Count(s => s.IsDestroyed));

        Assert.Null(pool.Spawn("missing"));
        Util.ClearPool("bullet");
        // The name is checked only after a frame has passed; from then on it can be used for a new
        // pool.
        _f.Step();
        Assert.Null(Util.GetPool("bullet"));
        Assert.True(Util.CreatePool("bullet", parent, prefab, 2));
        Util.ClearPoolAll();
        _f.Step();
        Assert.Null(Util.GetPool("bullet"));
        Assert.False(Util.CreatePool("none", parent, null, 2));
    }
}
