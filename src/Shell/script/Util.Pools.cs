using System.Numerics;
using Engine.Pooling;
using Engine.Scene;

namespace Kelvane;

// the spawn pools of the scripts (the runtime's registry of named pools)
public static partial class Util
{
    /// <summary>
    /// A spawn pool named <paramref name="poolName"/> under <paramref name="parent"/> (at local position
    /// (10000, 10000, 0)) for <paramref name="prefab"/>, renamed to the pool's name: no preload, idle instances
    /// above <paramref name="amount"/> culled after a second. False when the name is taken or the template is missing.
    /// </summary>
    public static bool CreatePool(string? poolName, Transform? parent, SceneObject? prefab, int amount)
    {
        if (string.IsNullOrEmpty(poolName))
        {
            LogWarning("CreatePool: a pool needs a name");
            return false;
        }
        var pools = InstancePools.For(Rt);
        if (pools.Contains(poolName))
        {
            return false;
        }
        if (prefab is null || prefab.IsDestroyed)
        {
            Engine.Logging.Log.Error("CreatePool: no template for pool " + poolName);
            return false;
        }
        var pool = InstancePool.Create(poolName, parent);
        pool.Transform.LocalPosition = new Vector3(10000, 10000, 0);
        prefab.Name = poolName;
        pool.AddPrefab(new PooledPrefab(prefab)
        {
            PreloadAmount = 0,
            CullDespawned = true,
            CullAbove = Math.Max(0, amount),
            CullDelay = 1f,
        });
        return true;
    }

    public static InstancePool? GetPool(string? poolName) => string.IsNullOrEmpty(poolName) ? null : InstancePools.For(Rt).Get(poolName);

    /// <summary>Destroys the pool of that name (nothing for an empty or unknown name).</summary>
    public static void ClearPool(string? poolName)
    {
        if (!string.IsNullOrEmpty(poolName))
        {
            InstancePools.For(Rt).Get(poolName)?.DestroyPool();
        }
    }

    public static void ClearPoolAll() => InstancePools.For(Rt).DestroyAll();
}
