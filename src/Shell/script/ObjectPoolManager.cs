using Engine.Logging;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// The pool manager of the manager registry: scene-object pools by name (<see cref="SceneObjectPool"/>) and
/// plain-object pools by name (<see cref="ObjectPool{T}"/>), all parked under one "ObjectPool" child of the
/// manager's object. Its state belongs to this component, so each run (and each test) has its own.
/// </summary>
public class ObjectPoolManager : Manager
{
    private Transform? _poolRootObject;
    private readonly Dictionary<string, object> _objectPools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObjectPool> _sceneObjectPools = new(StringComparer.Ordinal);

    /// <summary>The parent of every pooled object: a child "ObjectPool" of the manager, made on first use.</summary>
    public Transform PoolRootObject
    {
        get
        {
            if (_poolRootObject is null || _poolRootObject.IsDestroyed)
            {
                var go = new SceneObject("ObjectPool");
                go.Transform.SetParent(Transform, false);
                go.Transform.LocalScale = System.Numerics.Vector3.One;
                go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                _poolRootObject = go.Transform;
            }
            return _poolRootObject;
        }
    }

    /// <summary>A pool of <paramref name="initSize"/> copies of <paramref name="prefab"/>, replacing (and clearing) a pool of that name; none for a missing template.</summary>
    public SceneObjectPool? CreatePool(string poolName, int initSize, int maxSize, SceneObject? prefab)
    {
        if (string.IsNullOrEmpty(poolName))
        {
            Log.Error("CreatePool: a pool needs a name");
            return null;
        }
        if (prefab is null || prefab.IsDestroyed)
        {
            Log.Error("CreatePool: no template for pool " + poolName);
            return null;
        }
        if (initSize > SceneObjectPool.MaxCopies || maxSize > SceneObjectPool.MaxCopies)
        {
            Log.Error($"CreatePool: pool {poolName} asks for {initSize} copies (at most {maxSize}); a pool holds at most {SceneObjectPool.MaxCopies}");
            initSize = Math.Min(initSize, SceneObjectPool.MaxCopies);
            maxSize = Math.Min(maxSize, SceneObjectPool.MaxCopies);
        }
        if (_sceneObjectPools.Remove(poolName, out var old))
        {
            old.Clear();
        }
        var pool = new SceneObjectPool(poolName, prefab, initSize, maxSize, PoolRootObject);
        _sceneObjectPools[poolName] = pool;
        return pool;
    }

    public SceneObjectPool? GetPool(string poolName) => _sceneObjectPools.GetValueOrDefault(poolName);

    /// <summary>The pool's next idle object; none (with the error) for an unknown name or an empty pool.</summary>
    public SceneObject? Get(string poolName)
    {
        if (!_sceneObjectPools.TryGetValue(poolName, out var pool))
        {
            Log.Error("Invalid pool name specified: " + poolName);
            return null;
        }
        var go = pool.NextAvailableObject();
        if (go is null)
        {
            Log.Error("No object available in pool. Consider setting fixedSize to false.: " + poolName);
        }
        return go;
    }

    public void Release(string poolName, SceneObject? go)
    {
        if (!_sceneObjectPools.TryGetValue(poolName, out var pool))
        {
            Log.Warning("No pool available with name: " + poolName);
            return;
        }
        pool.ReturnObjectToPool(poolName, go);
    }

    /// <summary>A plain-object pool under <paramref name="poolName"/> (the existing one when it holds the same type).</summary>
    public ObjectPool<T> CreatePool<T>(string poolName, Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null) where T : class
    {
        if (_objectPools.TryGetValue(poolName, out var existing) && existing is ObjectPool<T> same)
        {
            return same;
        }
        var pool = new ObjectPool<T>(actionOnGet, actionOnRelease);
        _objectPools[poolName] = pool;
        return pool;
    }

    public ObjectPool<T>? GetPool<T>(string poolName) where T : class => _objectPools.GetValueOrDefault(poolName) as ObjectPool<T>;

    public T? Get<T>(string poolName) where T : class => GetPool<T>(poolName)?.Get();

    public void Release<T>(string poolName, T obj) where T : class
    {
        var pool = GetPool<T>(poolName);
        if (pool is null)
        {
            Log.Warning("No pool available with name: " + poolName);
            return;
        }
        pool.Release(obj);
    }

    protected override void OnDestroyed()
    {
        foreach (var p in _sceneObjectPools.Values)
        {
            p.Clear();
        }
        _sceneObjectPools.Clear();
        _objectPools.Clear();
    }
}
