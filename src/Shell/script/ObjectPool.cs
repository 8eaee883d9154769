using Engine.Logging;

namespace Kelvane;

/// <summary>
/// A stack of idle plain objects with optional call-backs on taking and returning one. It makes nothing by
/// itself: <see cref="Get"/> on an empty pool gives the default (none).
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Stack<T> _stack = new();
    private readonly HashSet<T> _idle = new(ReferenceEqualityComparer.Instance);
    private readonly Action<T>? _actionOnGet;
    private readonly Action<T>? _actionOnRelease;
    private int _out;

    public ObjectPool(Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null)
    {
        _actionOnGet = actionOnGet;
        _actionOnRelease = actionOnRelease;
    }

    /// <summary>Elements the pool knows: idle ones and those handed out and not yet back.</summary>
    public int countAll => _stack.Count + _out;

    public int countActive => countAll - countInactive;

    public int countInactive => _stack.Count;

    public T? Get()
    {
        if (_stack.Count == 0)
        {
            return null;
        }
        var element = _stack.Pop();
        _idle.Remove(element);
        _out++;
        _actionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Returns an element; one that is already idle in the pool is refused with the error (it would be handed out twice).</summary>
    public void Release(T element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (_idle.Contains(element))
        {
            Log.Error("Internal error. Trying to destroy object that is already released to pool.");
            return;
        }
        _actionOnRelease?.Invoke(element);
        _stack.Push(element);
        _idle.Add(element);
        if (_out > 0)
        {
            _out--;
        }
    }
}
