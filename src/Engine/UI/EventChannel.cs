using System.Reflection;
using Engine.Logging;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// An event of a UI element (a click, a submit). It holds two kinds of listeners apart: authored ones that
/// come with the content and survive instantiation, and run-time ones added by code, which
/// <see cref="RemoveAllListeners"/> clears. Authored listeners run first; a failing listener is logged and
/// the others still run.
/// </summary>
public sealed class EventChannel : IDeepCloneable
{
    private readonly List<AuthoredCall> _authored = new();
    private readonly List<Action> _listeners = new();

    public IReadOnlyList<AuthoredCall> AuthoredCalls => _authored;

    public int AuthoredCallCount => _authored.Count;

    public int ListenerCount => _listeners.Count;

    public void AddAuthoredCall(AuthoredCall call) => _authored.Add(call ?? throw new ArgumentNullException(nameof(call)));

    public void RemoveAuthoredCalls() => _authored.Clear();

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes the run-time listeners; authored ones stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var call in _authored.ToArray())
        {
            Guard(() => call.Invoke(null, false));
        }
        if (_listeners.Count == 0)
        {
            return;
        }
        foreach (var l in _listeners.ToArray())
        {
            Guard(l);
        }
    }

    internal static void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, "ui event listener");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "ui event listener");
        }
    }

    public object CloneWith(ICloneRemap remap)
    {
        var copy = new EventChannel();
        foreach (var a in _authored)
        {
            copy._authored.Add((AuthoredCall)a.CloneWith(remap));
        }
        return copy;
    }
}
