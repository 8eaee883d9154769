using Engine.Logging;

namespace Kelvane;

/// <summary>
/// A stack of idle plain objects with optional call-backs on taking and returning one. It makes nothing by
/// itself: <see cref="Get"/> on an empty pool gives the default (none).
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Stack<T> m_Stack = new();
    private readonly HashSet<T> m_Idle = new(ReferenceEqualityComparer.Instance);
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;
    private int _out;

    public ObjectPool(Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    /// <summary>Elements the pool knows: idle ones and those handed out and not yet back.</summary>
    public int countAll => m_Stack.Count + _out;

    public int countActive => countAll - countInactive;

    public int countInactive => m_Stack.Count;

    public T? Get()
    {
        if (m_Stack.Count == 0)
        {
            return null;
        }
        var element = m_Stack.Pop();
        m_Idle.Remove(element);
        _out++;
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Returns an element; one that is already idle in the pool is refused with the error (it would be handed out twice).</summary>
    public void Release(T element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (m_Idle.Contains(element))
        {
            Log.Error("Internal error. Trying to destroy object that is already released to pool.");
            return;
        }
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
        m_Idle.Add(element);
        if (_out > 0)
        {
            _out--;
        }
    }
}
