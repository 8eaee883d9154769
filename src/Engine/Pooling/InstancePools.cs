/*
 * Maps names to live pools for one runtime: InstancePool.Create registers a pool here, and the
 * pool unregisters itself when destroyed.
 */
using Engine.Core;

namespace Engine.Pooling;

/// <summary>The spawn pools of one runtime, by name.</summary>
public sealed class InstancePools
{

    private readonly Dictionary<string, InstancePool> _pools = new(StringComparer.Ordinal);

    private InstancePools()
    {
    }

    public static InstancePools For(Runtime runtime) => runtime.Local(static _ => new InstancePools());

    public IReadOnlyCollection<string> Names => _pools.Keys;

    public bool Contains(string name) => _pools.TryGetValue(name, out var p) && !p.IsDestroyed;

    public InstancePool? Get(string name) => _pools.TryGetValue(name, out var p) && !p.IsDestroyed ? p : null;

    internal void Register(InstancePool pool)
    {
        if (Contains(pool.PoolName))
        {
            throw new InvalidOperationException($"a spawn pool named \"{pool.PoolName}\" exists");
        }
        // Assigns by indexer, since a destroyed pool may still hold the name and Add would throw.
        _pools[pool.PoolName] = pool;
    }

    internal void Unregister(InstancePool pool)
    {
        // The identity check keeps a late call from an old pool from removing a newer one of the
        // same name.
        if (_pools.TryGetValue(pool.PoolName, out var p) && p == pool)
        {
            _pools.Remove(pool.PoolName);
        }
    }

    /// <summary>Destroys every pool (their objects go with them).</summary>
    public void DestroyAll()
    {
        // Iterates over a copy because DestroyPool calls back into Unregister, which removes from
        // the dictionary.
        foreach (var p in _pools.Values.ToArray())
        {
            p.DestroyPool();
        }
        _pools.Clear();
    }
}
