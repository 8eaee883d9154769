using System.Globalization;
using Engine.Logging;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// A fixed set of copies of one template, made at construction and parked inactive under the pool root. It
/// hands out the most recently parked copy and never grows: an empty pool answers none with a warning.
/// </summary>
public sealed class SceneObjectPool
{
    /// <summary>Most copies one pool makes, whatever a script asks for.</summary>
    public const int MaxCopies = 10000;

    public int maxSize;
    public int poolSize;
    public string poolName;
    public Transform poolRoot;
    public SceneObject poolObjectPrefab;
    public readonly Stack<SceneObject> availableObjStack = new();

    // the parked copies, so a second return of the same copy cannot put it on the stack twice
    private readonly HashSet<SceneObject> _parked = new();

    public SceneObjectPool(string poolName, SceneObject poolObjectPrefab, int initCount, int maxSize, Transform pool)
    {
        this.poolName = poolName ?? throw new ArgumentNullException(nameof(poolName));
        this.poolObjectPrefab = poolObjectPrefab ?? throw new ArgumentNullException(nameof(poolObjectPrefab));
        poolRoot = pool ?? throw new ArgumentNullException(nameof(pool));
        this.maxSize = maxSize;
        poolSize = Math.Clamp(initCount, 0, MaxCopies);
        for (int i = 0; i < poolSize; i++)
        {
            var go = SceneObject.Instantiate(poolObjectPrefab, poolRoot);
            go.Name = poolObjectPrefab.Name;
            AddObjectToPool(go);
        }
    }

    /// <summary>The copy parked last, activated; none (with a warning) when every copy is out.</summary>
    public SceneObject? NextAvailableObject()
    {
        while (availableObjStack.Count > 0)
        {
            var go = availableObjStack.Pop();
            _parked.Remove(go);
            if (go.IsDestroyed)
            {
                continue; // destroyed by its user while parked: the pool is one smaller
            }
            go.SetActive(true);
            return go;
        }
        Log.Warning("No object available & cannot grow pool: " + poolName);
        return null;
    }

    /// <summary>Parks <paramref name="po"/> when <paramref name="pool"/> is this pool's name; else logs the error and leaves it.</summary>
    public void ReturnObjectToPool(string pool, SceneObject? po)
    {
        if (!string.Equals(poolName, pool, StringComparison.Ordinal))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Trying to add object to incorrect pool {0} ", poolName));
            return;
        }
        if (po is null || po.IsDestroyed)
        {
            Log.Warning("pool " + poolName + ": a missing or destroyed object cannot be returned");
            return;
        }
        if (_parked.Contains(po))
        {
            Log.Warning("pool " + poolName + ": " + po.Name + " is already in the pool");
            return;
        }
        AddObjectToPool(po);
    }

    /// <summary>Destroys every idle copy.</summary>
    public void Clear()
    {
        while (availableObjStack.Count > 0)
        {
            var go = availableObjStack.Pop();
            if (!go.IsDestroyed)
            {
                SceneObject.Destroy(go);
            }
        }
        _parked.Clear();
    }

    public int Count => availableObjStack.Count;

    private void AddObjectToPool(SceneObject po)
    {
        po.SetActive(false);
        availableObjStack.Push(po);
        _parked.Add(po);
        if (po.Transform.Parent != poolRoot)
        {
            po.Transform.SetParent(poolRoot, false);
        }
    }
}
