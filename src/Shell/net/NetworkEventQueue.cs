using Engine.Core;

namespace Kelvane;

/// <summary>
/// The events the transports hand to the main thread, in arrival order: (code, payload or none).
/// One queue per run; any thread adds, the network manager takes them out once a frame. The lock is
/// held for one add or one take at a time.
/// </summary>
public sealed class NetworkEventQueue
{
    private readonly object _lockObject = new();
    private readonly Queue<SocketEvent> _events = new();

    /// <summary>The queue of <paramref name="runtime"/>, made on first use; one shared queue when there is no run.</summary>
    public static NetworkEventQueue For(Runtime? runtime) => RunState.For(runtime, static _ => new NetworkEventQueue());

    /// <summary>The queue of the calling flow's run.</summary>
    public static NetworkEventQueue Current => For(Runtime.Current);

    public int Count
    {
        get
        {
            lock (_lockObject)
            {
                return _events.Count;
            }
        }
    }

    public void AddEvent(int _event, ByteBuffer? data) => Add(new SocketEvent(_event, data));

    public void Add(SocketEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        lock (_lockObject)
        {
            _events.Enqueue(e);
        }
    }

    /// <summary>The oldest event, or false when there is none.</summary>
    public bool TryTake([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SocketEvent? e)
    {
        lock (_lockObject)
        {
            return _events.TryDequeue(out e);
        }
    }

    public bool TryTake(out int code, out ByteBuffer? data)
    {
        if (TryTake(out SocketEvent? e))
        {
            (code, data) = (e.Code, e.Buffer);
            return true;
        }
        (code, data) = (0, null);
        return false;
    }

    public void Clear()
    {
        lock (_lockObject)
        {
            _events.Clear();
        }
    }
}
