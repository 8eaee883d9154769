using Engine.Logging;

namespace Kelvane;

/// <summary>
/// What both transports do with a connection once it is up: which connection is the current one (a
/// completion of an older one changes nothing), the receive buffer and its swap when the window changes,
/// cutting reads into frames, the incoming transform, and ending the connection with its event. The
/// transports keep their own ways of connecting, reading and sending.
/// </summary>
/// <typeparam name="TConnection">The transport's connection object (its identity tells connections apart).</typeparam>
internal sealed class ReceivePath<TConnection>
    where TConnection : class
{
    private readonly object _gate;
    private readonly NetworkEventQueue _events;
    private readonly Action _close;
    private readonly FrameSplitter _splitter = new();
    private TConnection? _current;
    private byte[] _buffer;
    private volatile NetworkManager.EncryptFun? _decrypt;

    /// <param name="gate">The transport's lock: it guards the current connection and the receive buffer.</param>
    /// <param name="events">The queue the events go to.</param>
    /// <param name="bufferSize">The first receive window.</param>
    /// <param name="close">The transport's own close, run when the connection ends.</param>
    public ReceivePath(object gate, NetworkEventQueue events, int bufferSize, Action close)
    {
        _gate = gate;
        _events = events ?? throw new ArgumentNullException(nameof(events));
        _close = close;
        _buffer = new byte[bufferSize];
    }

    public NetworkEventQueue Events => _events;

    /// <summary>The connection reads belong to, or none.</summary>
    public TConnection? Current
    {
        get
        {
            lock (_gate)
            {
                return _current;
            }
        }
    }

    /// <summary>Bytes received and not yet cut into frames.</summary>
    public int Pending => _splitter.Pending;

    /// <summary>The receive buffer (for logging it).</summary>
    public byte[] Buffer
    {
        get
        {
            lock (_gate)
            {
                return _buffer;
            }
        }
    }

    /// <summary>The incoming payload transform (the connection cipher), or none.</summary>
    public NetworkManager.EncryptFun? Decrypt
    {
        get => _decrypt;
        set => _decrypt = value;
    }

    /// <summary>Makes <paramref name="connection"/> the current one; a new connection starts on a frame boundary. Call under the gate.</summary>
    public void Begin(TConnection connection)
    {
        _current = connection;
        _splitter.Reset();
    }

    /// <summary>Forgets the current connection and returns it (none when there was none). Call under the gate.</summary>
    public TConnection? Detach()
    {
        var c = _current;
        _current = null;
        return c;
    }

    public bool IsCurrent(TConnection connection)
    {
        lock (_gate)
        {
            return ReferenceEquals(_current, connection);
        }
    }

    /// <summary>A new receive window: the next read of every connection uses a buffer of that size.</summary>
    public void SetBufferSize(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        lock (_gate)
        {
            _buffer = new byte[size];
        }
    }

    /// <summary>
    /// A read of <paramref name="n"/> bytes into <paramref name="buffer"/> completed: delivers every complete
    /// frame and returns the buffer for the next read, or none when this connection is over (closed meanwhile,
    /// or closed by the peer with a read of 0 bytes).
    /// </summary>
    public byte[]? OnRead(TConnection connection, byte[] buffer, int n)
    {
        if (!IsCurrent(connection))
        {
            return null;
        }
        if (n < 1)
        {
            Log.Error("SocketClient OnRead bytesRead < 1");
            OnDisconnected(connection, DisType.Disconnect, "bytesRead < 1");
            return null;
        }
        _splitter.OnReceive(buffer.AsSpan(0, n), Deliver);
        lock (_gate)
        {
            if (!ReferenceEquals(_current, connection))
            {
                return null;
            }
            Array.Clear(buffer, 0, n);
            // a receive window set meanwhile takes effect from the next read
            return _buffer;
        }
    }

    /// <summary>
    /// Before the next read: while the queue is full, waits for the scripts to take events (the peer is held back
    /// by the connection's own flow control; nothing is dropped). Returns at once when there is room or the
    /// connection is no longer the current one.
    /// </summary>
    public void WaitForRoom(TConnection connection)
    {
        if (!_events.IsFull)
        {
            return;
        }
        NotePause();
        while (!_events.WaitForRoom() && IsCurrent(connection))
        {
        }
    }

    /// <summary>The same as <see cref="WaitForRoom"/> for an asynchronous receive loop.</summary>
    public async ValueTask WaitForRoomAsync(TConnection connection)
    {
        if (!_events.IsFull)
        {
            return;
        }
        NotePause();
        while (!await _events.WaitForRoomAsync().ConfigureAwait(false) && IsCurrent(connection))
        {
        }
    }

    private int _pauses;

    private void NotePause()
    {
        if (Interlocked.Increment(ref _pauses) == 1)
        {
            Log.Warning("network events: the queue holds " + _events.Count + " events, " + _events.Bytes + " bytes (bounds " + _events.MaxEvents + ", " + _events.MaxBytes + "); reading waits until the scripts take them");
        }
    }

    /// <summary>A read or a delivery failed: the connection ends with cause <see cref="DisType.Exception"/>.</summary>
    public void OnReadFailed(TConnection connection, Exception ex)
    {
        if (IsCurrent(connection))
        {
            Log.Warning("OnRead ex = " + ex);
            OnDisconnected(connection, DisType.Exception, ex.Message);
        }
    }

    /// <summary>Ends the connection when it is still the current one: the transport's close, then event 102 or 103.</summary>
    public void OnDisconnected(TConnection connection, DisType dis, string msg)
    {
        if (!IsCurrent(connection))
        {
            // closed meanwhile: that close already ended the connection
            return;
        }
        _close();
        _events.AddEvent(dis == DisType.Exception ? Protocal.Exception : Protocal.Disconnect, null);
        Log.Warning("Time:" + DateTime.Now + ",Connection was closed by the server:>" + msg + " Distype:>" + dis);
    }

    private void Deliver(byte[] payload)
    {
        var decrypt = _decrypt;
        if (decrypt is not null)
        {
            payload = decrypt(payload);
        }
        _events.AddEvent(Protocal.Message, new ByteBuffer(payload));
    }
}
