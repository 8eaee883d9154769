/*
 * Delivers a value to authored calls, then to run-time listeners, running each through
 * EventChannel.Guard so that an exception is logged and delivery goes on. CloneWith carries over
 * authored calls only, so a cloned element starts with no run-time listeners.
 */
using Engine.Scene;

namespace Engine.UI;

/// <summary>An event with a value (a toggle's state, a slider's value, a text): see <see cref="EventChannel"/>.</summary>
public sealed class EventChannel<T> : IDeepCloneable
{
    private readonly List<AuthoredCall> _authored = new();
    private readonly List<Action<T>> _listeners = new();

    public IReadOnlyList<AuthoredCall> AuthoredCalls => _authored;

    public int AuthoredCallCount => _authored.Count;

    public int ListenerCount => _listeners.Count;

    public void AddAuthoredCall(AuthoredCall call) => _authored.Add(call ?? throw new ArgumentNullException(nameof(call)));

    public void RemoveAuthoredCalls() => _authored.Clear();

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Removes the run-time listeners; authored ones stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        // Iterates over a copy, because a call may change the list while it runs; calls added
        // meanwhile wait for the next Invoke.
        foreach (var call in _authored.ToArray())
        {
            EventChannel.Guard(() => call.Invoke(value, true));
        }
        if (_listeners.Count == 0)
        {
            return;
        }
        // This copy is taken after the authored calls ran, so a listener that one of them adds
        // still gets this value.
        foreach (var l in _listeners.ToArray())
        {
            EventChannel.Guard(() => l(value));
        }
    }

    public object CloneWith(ICloneRemap remap)
    {
        var copy = new EventChannel<T>();
        foreach (var a in _authored)
        {
            copy._authored.Add((AuthoredCall)a.CloneWith(remap));
        }
        return copy;
    }
}
