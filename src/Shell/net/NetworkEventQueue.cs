using Engine.Core;

namespace Kelvane;

/// <summary>
/// The events the transports hand to the main thread, in arrival order: (code, payload or none).
/// One queue per run; any thread adds, the network manager takes them out once a frame. The lock is
/// held for one add or one take at a time.
/// The queue is bounded by a number of events and of payload bytes (<see cref="NetworkQueueSettings"/>): it
/// never refuses an event, but a receive loop asks <see cref="IsFull"/> after each read and waits for room
/// before reading on, so the peer is held back by the connection itself and nothing is dropped.
/// </summary>
public sealed class NetworkEventQueue
{
    private readonly object _lockObject = new();
    private readonly Queue<SocketEvent> _events = new();
    private readonly int _maxEvents;
    private readonly long _maxBytes;
    private long _bytes;
    private TaskCompletionSource? _room;

    /// <summary>A queue with the configured bounds.</summary>
    public NetworkEventQueue()
        : this(NetworkQueueSettings.MaxEvents, NetworkQueueSettings.MaxBytes)
    {
    }

    /// <summary>A queue holding at most about <paramref name="maxEvents"/> events or <paramref name="maxBytes"/> payload bytes before readers wait.</summary>
    public NetworkEventQueue(int maxEvents, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxEvents, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        _maxEvents = maxEvents;
        _maxBytes = maxBytes;
    }

    public int MaxEvents => _maxEvents;

    public long MaxBytes => _maxBytes;

    /// <summary>Payload bytes held.</summary>
    public long Bytes
    {
        get
        {
            lock (_lockObject)
            {
                return _bytes;
            }
        }
    }

    /// <summary>Whether the queue holds its bound of events or bytes: a receive loop waits before its next read.</summary>
    public bool IsFull
    {
        get
        {
            lock (_lockObject)
            {
                return Full();
            }
        }
    }

    /// <summary>How often a receive loop had to wait for room.</summary>
    public long Waits => Interlocked.Read(ref _waits);

    private long _waits;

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
            _bytes += e.Size;
        }
    }

    /// <summary>The oldest event, or false when there is none.</summary>
    public bool TryTake([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SocketEvent? e)
    {
        TaskCompletionSource? room = null;
        lock (_lockObject)
        {
            if (!_events.TryDequeue(out e))
            {
                return false;
            }
            _bytes -= e.Size;
            if (_room is not null && !Full())
            {
                room = _room;
                _room = null;
                Monitor.PulseAll(_lockObject);
            }
        }
        room?.TrySetResult();
        return true;
    }

    /// <summary>
    /// Blocks while the queue is full, in slices of at most <paramref name="sliceMs"/> so the caller can look again
    /// whether its connection still stands; true when there is room.
    /// </summary>
    public bool WaitForRoom(int sliceMs = 100)
    {
        lock (_lockObject)
        {
            if (!Full())
            {
                return true;
            }
            Interlocked.Increment(ref _waits);
            _room ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Monitor.Wait(_lockObject, sliceMs);
            return !Full();
        }
    }

    /// <summary>Completes when the queue has room, or after <paramref name="sliceMs"/> at most; true when there is room.</summary>
    public async Task<bool> WaitForRoomAsync(int sliceMs = 100)
    {
        Task room;
        lock (_lockObject)
        {
            if (!Full())
            {
                return true;
            }
            Interlocked.Increment(ref _waits);
            room = (_room ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
        }
        await Task.WhenAny(room, Task.Delay(sliceMs)).ConfigureAwait(false);
        return !IsFull;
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
        TaskCompletionSource? room;
        lock (_lockObject)
        {
            _events.Clear();
            _bytes = 0;
            room = _room;
            _room = null;
            Monitor.PulseAll(_lockObject);
        }
        room?.TrySetResult();
    }

    private bool Full() => _events.Count >= _maxEvents || _bytes >= _maxBytes;
}
