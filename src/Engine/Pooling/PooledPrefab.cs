using Engine.Scene;

namespace Engine.Pooling;

/// <summary>
/// One template of an <see cref="InstancePool"/> and its instances: spawned ones in use, despawned ones parked
/// inactive under the pool. With culling on, idle instances above <see cref="CullAbove"/> are destroyed once
/// they have been idle for <see cref="CullDelay"/> seconds.
/// </summary>
public sealed class PooledPrefab
{
    internal readonly HashSet<SceneObject> _spawned = new();
    internal readonly Stack<SceneObject> _despawned = new();
    internal double _excessSince = -1;

    public PooledPrefab(SceneObject prefab)
    {
        Prefab = prefab ?? throw new ArgumentNullException(nameof(prefab));
    }

    public SceneObject Prefab { get; }

    /// <summary>Instances made when the template is added to the pool.</summary>
    public int PreloadAmount { get; set; }

    public bool CullDespawned { get; set; }

    public int CullAbove { get; set; } = 50;

    /// <summary>Seconds idle instances above <see cref="CullAbove"/> may wait before they are destroyed.</summary>
    public float CullDelay { get; set; } = 60f;

    public int SpawnedCount => _spawned.Count;

    public int DespawnedCount => _despawned.Count;

    public int TotalCount => _spawned.Count + _despawned.Count;
}
