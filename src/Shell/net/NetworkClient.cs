/*
 * Carries length-framed payloads over TCP, optionally inside TLS, with one background thread per
 * connection that connects, shakes hands and then reads. ConnectServer makes a socket current in
 * the ReceivePath and starts that thread; ReceivePath cuts the reads into frames and queues them
 * as events. Sends run on the caller's thread and write whole frames under the lock shared with
 * ReceivePath. The identity of the current socket decides who may act: a thread whose socket was
 * replaced or closed ends without raising an event. Results reach the scripts only through the
 * event queue.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// The second transport: a raw stream socket with an asynchronous receive loop and synchronous,
/// locked sends. Optional payload transforms (the connection cipher) run on every payload sent and
/// received.
/// </summary>
public sealed class NetworkClient : ISocketClient
{
    /// <summary>The receive window of one read, for every instance.</summary>
    public static int MAX_READ = 8192;

    /// <summary>Set by the scripts' login flow; cleared by <see cref="Close"/>.</summary>
    public static bool loggedIn;

    /// <summary>
    /// Guards the current socket, the TLS stream and the connecting flag, and is the gate of
    /// ReceivePath too. A send holds it for a whole frame, so frames from two threads cannot
    /// interleave.
    /// </summary>
    private readonly object _locker = new();
    private readonly ReceivePath<Socket> _receive;
    private volatile NetworkManager.EncryptFun? _encryptFun;
    private volatile bool _isConnecting;
    /// <summary>
    /// Null means that each connect takes a fresh snapshot of the configured channel.
    /// </summary>
    private readonly GameChannel? _channel;
    /// <summary>
    /// Set once the handshake is done and the socket is still current; null on a plain connection.
    /// </summary>
    private System.Net.Security.SslStream? _secure;

    public NetworkClient()
        : this(NetworkEventQueue.Current)
    {
    }

    public NetworkClient(NetworkEventQueue events)
        : this(events, null)
    {
    }

    /// <summary>A transport on <paramref name="channel"/> (none: the configured one, read at every connect).</summary>
    internal NetworkClient(NetworkEventQueue events, GameChannel? channel)
    {
        _channel = channel;
        // The window is read here once, so a later write to MAX_READ alone does not resize this
        // instance's buffer.
        _receive = new ReceivePath<Socket>(_locker, events, MAX_READ, Close);
    }

    /// <summary>
    /// Takes the lock for the read only; the socket may be detached right afterwards, so writers
    /// look again under the lock.
    /// </summary>
    private Socket? m_socket => _receive.Current;

    /// <summary>Bytes received and not yet cut into frames (at most one partial frame and one read).</summary>
    public int UnreadBytes => _receive.Pending;

    /// <summary>Whether a connect was started and has not ended or been closed.</summary>
    public bool IsConnecting => _isConnecting;

    public void OnInit()
    {
    }

    public void OnRemove() => Close();

    public void SetRecvMaxSize(int maxSize)
    {
        // Checked first, so a rejected size leaves the static window unchanged.
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSize, 1);
        MAX_READ = maxSize;
        // Swaps only this instance's buffer. A read already under way finishes in the old one, and
        // the loop gets the new one from OnRead.
        _receive.SetBufferSize(maxSize);
    }

    public void SendConnect() => ConnectServer(AppConst.SocketAddress, AppConst.SocketPort);

    /// <summary>
    /// The name lookup blocks the caller; connecting does not. The outcome arrives as event 101 or
    /// 102.
    /// </summary>
    public void ConnectServer(string host, int port)
    {
        try
        {
            // Detaches the previous socket first, so its thread finds itself outdated and stops
            // silently.
            Close();
            IPAddress[] addresses = HostResolver.Current.GetAddresses(host);
            if (addresses.Length == 0)
            {
                Log.Error("host invalid");
                _receive.Events.AddEvent(Protocal.Exception, null);
                return;
            }
            // A socket serves one address family, and the first address picks it: for IPv6, IPv4,
            // IPv6 the socket is IPv6 and two targets remain.
            AddressFamily family = addresses[0].AddressFamily == AddressFamily.InterNetworkV6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
            var socket = new Socket(family, SocketType.Stream, ProtocolType.Tcp) { SendTimeout = 500 };
            IPAddress[] targets = Array.FindAll(addresses, a => a.AddressFamily == family);
            lock (_locker)
            {
                // Must precede the thread start, since the thread checks that its socket is
                // current before it reports anything.
                _receive.Begin(socket);
                _isConnecting = true;
            }
            // the connect and the receives run on the connection's own thread, on a socket that stays in
            // blocking mode: the kernel wakes that thread directly when bytes arrive
            var channel = _channel ?? GameChannelSettings.Snapshot();
            new Thread(() => ConnectAndReceive(socket, targets, host, port, channel)) { IsBackground = true, Name = "NetworkClient " + host + ":" + port }.Start();
        }
        catch (Exception ex)
        {
            Close();
            Log.Error("ConnectServer" + ex.Message);
            _receive.Events.AddEvent(Protocal.Exception, null);
        }
    }

    private void ConnectAndReceive(Socket socket, IPAddress[] targets, string host, int port, GameChannel channel)
    {
        System.Net.Security.SslStream? secure = null;
        try
        {
            socket.Connect(targets, port);
            if (channel.IsTls)
            {
                try
                {
                    // Blocking is fine here because the thread belongs to this connection. When
                    // the socket is no longer current, the filter below lets the error pass to the
                    // outer catch, which then ignores it.
                    secure = channel.AuthenticateAsync(new NetworkStream(socket, ownsSocket: false), host).GetAwaiter().GetResult();
                }
                catch (System.Security.Authentication.AuthenticationException ex) when (_receive.IsCurrent(socket))
                {
                    Log.Error("GameTransport tls: " + ex.Message);
                    Close();
                    _receive.Events.AddEvent(Protocal.Exception, null);
                    return;
                }
            }
            lock (_locker)
            {
                // Close may have run during the handshake and could not see this stream, so it is
                // disposed here instead of stored.
                if (!ReferenceEquals(_receive.Current, socket))
                {
                    secure?.Dispose();
                    return;
                }
                _isConnecting = false;
                _secure = secure;
            }
            Log.Info("connected");
            // Queued before the first read, so the scripts see 101 ahead of this connection's
            // messages.
            _receive.Events.AddEvent(Protocal.Connect, null);
        }
        catch (Exception ex)
        {
            if (_receive.IsCurrent(socket))
            {
                Log.Error("OnConnect asr" + ex.Message);
                Close();
                _receive.Events.AddEvent(Protocal.Exception, null);
            }
            return;
        }
        // Outside the try, so read failures are reported by ReceiveLoop and not as connect errors.
        ReceiveLoop(socket, secure);
    }

    private void ReceiveLoop(Socket socket, Stream? secure)
    {
        try
        {
            byte[]? next = _receive.Buffer;
            while (next is not null)
            {
                // Returns 0 when the peer has closed; OnRead then ends the connection with 103 and
                // returns null, which stops the loop.
                int n = secure is null ? socket.Receive(next, SocketFlags.None) : secure.Read(next);
                next = _receive.OnRead(socket, next, n);
                if (next is not null)
                {
                    // Runs after delivery, so one read's frames may push the queue past its bound
                    // before reading pauses.
                    _receive.WaitForRoom(socket);
                }
            }
        }
        catch (Exception ex)
        {
            // Also reached when Close interrupts a blocked read; the socket is then no longer
            // current and nothing is raised.
            _receive.OnReadFailed(socket, ex);
        }
    }

    public void SendMessage(ByteBuffer buffer) => Log.Error("SendMessage not impl...");

    public void SendMessageSync(byte[] bytes)
    {
        if (m_socket is null)
        {
            Log.Error("NetworkClient DirectSendMessage m_socket is null...");
            return;
        }
        WriteMessage(bytes);
    }

    private void WriteMessage(byte[] bytes)
    {
        Socket? socket = m_socket;
        try
        {
            if (bytes is null || bytes.Length <= 0)
            {
                Log.Error("WriteMessage data is null or len <= 0");
                return;
            }
            var encrypt = _encryptFun;
            byte[] payload = encrypt is null ? bytes : encrypt(bytes);
            // Measured after the transform, which may change the length.
            if (payload.Length > FrameSplitter.MaxPayload)
            {
                // the length field has 16 bits: a longer payload would desynchronise the stream
                Log.Error("WriteMessage payload too long: " + payload.Length + " bytes (at most " + FrameSplitter.MaxPayload + "), not sent");
                return;
            }
            byte[] frame = FrameSplitter.Frame(payload);
            lock (_locker)
            {
                // Read again because Close or a reconnect may have come in between; the catch then
                // ends the connection that was actually written to.
                socket = m_socket;
                if (socket is null)
                {
                    Log.Error("NetworkClient DirectSendMessage m_socket is null...");
                    return;
                }
                if (_secure is { } secure)
                {
                    secure.Write(frame);
                }
                else
                {
                    int sent = 0;
                    while (sent < frame.Length)
                    {
                        // Send returns how many bytes it took: if 60 of 100 go out, the next call
                        // starts at 60 with 40 left.
                        sent += socket.Send(frame, sent, frame.Length - sent, SocketFlags.None);
                    }
                }
            }
            // one line per frame sent: only at the debug log level
            LOG.Debug("Send ==" + frame.Length);
        }
        catch (Exception ex)
        {
            Log.Error("Socket WriteMessage ex = " + ex);
            if (socket is not null)
            {
                // A failed write may have left half a frame on the stream, so the connection is
                // ended with 102. An exception from the transform ends it too.
                _receive.OnDisconnected(socket, DisType.Exception, ex.Message);
            }
        }
    }

    public bool IsConnected()
    {
        var socket = m_socket;
        try
        {
            // Poll counts in microseconds, so this waits at most 1 ms for the socket to become
            // writable.
            return socket is not null && socket.Connected && socket.Poll(1000, SelectMode.SelectWrite);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            return false;
        }
    }

    public void SetEncryptFun(NetworkManager.EncryptFun? encrypt, NetworkManager.EncryptFun? decrypt)
    {
        // Null leaves payloads unchanged; a new transform applies from the next payload in each
        // direction.
        _encryptFun = encrypt;
        _receive.Decrypt = decrypt;
    }

    public void Update()
    {
    }

    /// <summary>
    /// May be called repeatedly and from several threads. It raises no event itself; callers that
    /// need one add it afterwards.
    /// </summary>
    public void Close()
    {
        Socket? socket;
        System.Net.Security.SslStream? secure;
        lock (_locker)
        {
            // Only one caller gets the socket, and the slow teardown below runs outside the lock.
            socket = _receive.Detach();
            secure = _secure;
            _secure = null;
            _isConnecting = false;
        }
        if (socket is null)
        {
            return;
        }
        try
        {
            // the TLS stream does not own the socket: the socket is shut down and closed below
            secure?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
        }
        try
        {
            // Shutdown throws on an unconnected socket, such as one still connecting.
            if (socket.Connected)
            {
                socket.Shutdown(SocketShutdown.Both);
            }
        }
        catch (Exception ex)
        {
            Log.Warning("NetSocket.close, exp: " + ex.Message);
        }
        // Also makes a connect or read blocked on the connection's thread fail, which lets that
        // thread end.
        socket.Close();
    }

    /// <summary>Logs the receive buffer as upper-case hexadecimal, two digits per byte.</summary>
    public void PrintBytes() => Log.Error(Convert.ToHexString(_receive.Buffer));
}
