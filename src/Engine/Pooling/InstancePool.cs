using System.Numerics;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Pooling;

/// <summary>
/// A named spawn pool on its group object: templates (<see cref="PooledPrefab"/>) whose instances are spawned
/// (activated, placed) and despawned (deactivated and parked under the group) instead of being made and
/// destroyed. A spawn takes a parked instance when there is one and makes a new one otherwise. Registered in
/// its runtime's <see cref="InstancePools"/> under <see cref="PoolName"/>.
/// </summary>
public sealed class InstancePool : Component
{
    [NotCloned]
    private readonly List<PooledPrefab> _prefabs = new();

    [NotCloned]
    private readonly Dictionary<SceneObject, PooledPrefab> _entryOf = new();

    [NotCloned]
    private InstancePools? _registry;

    public string PoolName { get; private set; } = "";

    public IReadOnlyList<PooledPrefab> Prefabs => _prefabs;

    /// <summary>Makes a pool object named <paramref name="name"/> and registers it.</summary>
    public static InstancePool Create(string name, Transform? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var go = new SceneObject(name);
        var rt = go.Runtime ?? throw new InvalidOperationException("spawn pools need a running runtime");
        var registry = InstancePools.For(rt);
        if (registry.Contains(name))
        {
            SceneObject.DestroyImmediate(go);
            throw new InvalidOperationException($"a spawn pool named \"{name}\" exists");
        }
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        var pool = go.AddComponent<InstancePool>();
        pool.PoolName = name;
        pool._registry = registry;
        registry.Register(pool);
        return pool;
    }

    /// <summary>Adds a template (made ready with its preload), or returns the entry it already has.</summary>
    public PooledPrefab AddPrefab(PooledPrefab entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        foreach (var p in _prefabs)
        {
            if (p.Prefab == entry.Prefab)
            {
                return p;
            }
        }
        _prefabs.Add(entry);
        for (int i = 0; i < entry.PreloadAmount; i++)
        {
            Park(entry, Make(entry));
        }
        return entry;
    }

    public PooledPrefab? GetPrefab(string prefabName)
    {
        foreach (var p in _prefabs)
        {
            if (p.Prefab.Name == prefabName)
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>An instance of <paramref name="prefab"/> (added to the pool on first use) at the position and rotation, under <paramref name="parent"/> (the pool when none).</summary>
    public SceneObject Spawn(SceneObject prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        PooledPrefab? entry = null;
        foreach (var p in _prefabs)
        {
            if (p.Prefab == prefab)
            {
                entry = p;
                break;
            }
        }
        entry ??= AddPrefab(new PooledPrefab(prefab));
        return SpawnFrom(entry, position, rotation, parent);
    }

    /// <summary>An instance of the template named <paramref name="prefabName"/>; none (with a warning) for an unknown name.</summary>
    public SceneObject? Spawn(string prefabName, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var entry = GetPrefab(prefabName);
        if (entry is null)
        {
            Log.Warning($"spawn pool {PoolName}: no template named \"{prefabName}\"");
            return null;
        }
        return SpawnFrom(entry, position, rotation, parent);
    }

    public SceneObject? Spawn(string prefabName) => Spawn(prefabName, Vector3.Zero, Quaternion.Identity);

    private SceneObject SpawnFrom(PooledPrefab entry, Vector3 position, Quaternion rotation, Transform? parent)
    {
        SceneObject? go = null;
        while (entry._despawned.Count > 0)
        {
            var candidate = entry._despawned.Pop();
            if (!candidate.IsDestroyed)
            {
                go = candidate;
                break;
            }
            _entryOf.Remove(candidate);
        }
        go ??= Make(entry);
        entry._spawned.Add(go);
        var t = go.Transform;
        if (t.Parent != (parent ?? Transform))
        {
            t.SetParent(parent ?? Transform, false);
        }
        t.SetPositionAndRotation(position, rotation);
        go.SetActive(true);
        return go;
    }

    /// <summary>Parks a spawned instance; anything else (not of this pool, already parked, destroyed) is refused with a warning.</summary>
    public bool Despawn(SceneObject? instance)
    {
        if (instance is null || instance.IsDestroyed || !_entryOf.TryGetValue(instance, out var entry) || !entry._spawned.Remove(instance))
        {
            Log.Warning($"spawn pool {PoolName}: {(instance is null ? "none" : instance.Name)} is not a spawned instance of this pool");
            return false;
        }
        Park(entry, instance);
        return true;
    }

    public bool IsSpawned(SceneObject? instance) =>
        instance is not null && _entryOf.TryGetValue(instance, out var entry) && entry._spawned.Contains(instance);

    /// <summary>Parks every spawned instance.</summary>
    public void DespawnAll()
    {
        foreach (var entry in _prefabs)
        {
            foreach (var go in entry._spawned.ToArray())
            {
                entry._spawned.Remove(go);
                if (!go.IsDestroyed)
                {
                    Park(entry, go);
                }
            }
        }
    }

    /// <summary>Destroys the pool object and every instance; the name is free again.</summary>
    public void DestroyPool()
    {
        _registry?.Unregister(this);
        _registry = null;
        foreach (var entry in _prefabs)
        {
            foreach (var go in entry._spawned)
            {
                if (!go.IsDestroyed && !go.Transform.IsChildOf(Transform))
                {
                    SceneObject.Destroy(go);
                }
            }
        }
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    private SceneObject Make(PooledPrefab entry)
    {
        var go = SceneObject.Instantiate(entry.Prefab, Transform);
        go.Name = entry.Prefab.Name + " (" + entry.TotalCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
        _entryOf[go] = entry;
        return go;
    }

    private void Park(PooledPrefab entry, SceneObject go)
    {
        go.SetActive(false);
        if (go.Transform.Parent != Transform)
        {
            go.Transform.SetParent(Transform, false);
        }
        entry._despawned.Push(go);
        if (entry.CullDespawned && entry._despawned.Count > entry.CullAbove && entry._excessSince < 0)
        {
            entry._excessSince = SceneObject.Runtime?.Time.Time ?? 0;
        }
    }

    protected internal override void OnFrame()
    {
        var rt = SceneObject.Runtime;
        if (rt is null)
        {
            return;
        }
        double now = rt.Time.Time;
        foreach (var entry in _prefabs)
        {
            if (!entry.CullDespawned || entry._excessSince < 0)
            {
                continue;
            }
            if (entry._despawned.Count <= entry.CullAbove)
            {
                entry._excessSince = -1;
                continue;
            }
            if (now - entry._excessSince < entry.CullDelay)
            {
                continue;
            }
            while (entry._despawned.Count > entry.CullAbove)
            {
                var go = entry._despawned.Pop();
                _entryOf.Remove(go);
                if (!go.IsDestroyed)
                {
                    SceneObject.Destroy(go);
                }
            }
            entry._excessSince = -1;
        }
    }

    protected internal override void OnDestroyed()
    {
        _registry?.Unregister(this);
        _registry = null;
    }
}
