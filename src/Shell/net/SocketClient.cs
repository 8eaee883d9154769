using System.Net;
using System.Net.Sockets;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// The first transport: a TCP client and its network stream, asynchronous reads and writes, Nagle
/// off, no payload cipher.
/// </summary>
public sealed class SocketClient : ISocketClient
{
    /// <summary>The receive window of one read, for every instance.</summary>
    public static int MAX_READ = 8192;

    /// <summary>Set by the scripts' login flow; cleared by <see cref="Close"/>.</summary>
    public static bool loggedIn;

    private readonly object _gate = new();
    private readonly NetworkEventQueue _events;
    private TcpClient? client;
    private NetworkStream? outStream;
    private FrameSplitter? memStream;
    private byte[] byteBuffer;
    private Task _writeTail = Task.CompletedTask;

    public SocketClient()
        : this(NetworkEventQueue.Current)
    {
    }

    public SocketClient(NetworkEventQueue events)
    {
        _events = events ?? throw new ArgumentNullException(nameof(events));
        byteBuffer = new byte[MAX_READ];
    }

    public void OnInit() => memStream = new FrameSplitter();

    public void OnRemove()
    {
        Close();
        memStream = null;
    }

    public void SetRecvMaxSize(int maxSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSize, 1);
        MAX_READ = maxSize;
        lock (_gate)
        {
            byteBuffer = new byte[maxSize];
        }
    }

    public void SendConnect() => ConnectServer(AppConst.SocketAddress, AppConst.SocketPort);

    public void ConnectServer(string host, int port)
    {
        try
        {
            TcpClient? old;
            lock (_gate)
            {
                old = client;
                client = null;
                outStream = null;
            }
            if (old is not null)
            {
                old.Close();
                Log.Info("SocketClient ConnectServer client is not null");
            }
            IPAddress[] addresses = HostResolver.GetAddresses(host);
            if (addresses.Length == 0)
            {
                Log.Error("host invalid");
                _events.AddEvent(Protocal.Exception, null);
                return;
            }
            AddressFamily family = addresses[0].AddressFamily == AddressFamily.InterNetworkV6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
            var tcp = new TcpClient(family) { SendTimeout = 1000, ReceiveTimeout = 1000, NoDelay = true };
            IPAddress[] targets = Array.FindAll(addresses, a => a.AddressFamily == family);
            lock (_gate)
            {
                client = tcp;
                memStream?.Reset();
                _writeTail = Task.CompletedTask;
            }
            _ = ConnectAndReceive(tcp, targets, port);
        }
        catch (Exception ex)
        {
            Close();
            Log.Error("ConnectServer" + ex.Message);
            _events.AddEvent(Protocal.Exception, null);
        }
    }

    private async Task ConnectAndReceive(TcpClient tcp, IPAddress[] targets, int port)
    {
        NetworkStream stream;
        byte[] buffer;
        try
        {
            await tcp.ConnectAsync(targets, port).ConfigureAwait(false);
            lock (_gate)
            {
                if (client != tcp)
                {
                    return;
                }
                stream = tcp.GetStream();
                outStream = stream;
                buffer = byteBuffer;
            }
            Log.Info("connected");
            _events.AddEvent(Protocal.Connect, null);
        }
        catch (Exception ex)
        {
            if (IsCurrent(tcp))
            {
                Log.Error("OnConnect asr" + ex.Message);
                Close();
                _events.AddEvent(Protocal.Exception, null);
            }
            return;
        }
        try
        {
            while (true)
            {
                int n = await stream.ReadAsync(buffer).ConfigureAwait(false);
                if (!IsCurrent(tcp))
                {
                    return;
                }
                if (n < 1)
                {
                    Log.Error("SocketClient OnRead bytesRead < 1");
                    OnDisconnected(tcp, DisType.Disconnect, "bytesRead < 1");
                    return;
                }
                OnReceive(buffer, n);
                lock (_gate)
                {
                    if (client != tcp)
                    {
                        return;
                    }
                    Array.Clear(buffer, 0, n);
                    buffer = byteBuffer;
                }
            }
        }
        catch (Exception ex)
        {
            if (IsCurrent(tcp))
            {
                Log.Warning("OnRead ex = " + ex);
                OnDisconnected(tcp, DisType.Exception, ex.Message);
            }
        }
    }

    private void OnReceive(byte[] bytes, int length)
    {
        var splitter = memStream ??= new FrameSplitter();
        splitter.OnReceive(bytes.AsSpan(0, length), payload => _events.AddEvent(Protocal.Message, new ByteBuffer(payload)));
    }

    public void SendMessage(ByteBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        try
        {
            if (client is null)
            {
                Log.Error("SocketClient SendMessage clinet is null...");
                return;
            }
            SessionSend(buffer.ToBytes());
        }
        finally
        {
            buffer.Close();
        }
    }

    /// <summary>Frames the bytes and writes them asynchronously.</summary>
    public void SessionSend(byte[] bytes) => DirectSendMessage(bytes);

    /// <summary>Frames the bytes and writes them asynchronously.</summary>
    public void DirectSendMessage(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > FrameSplitter.MaxPayload)
        {
            Log.Error("WriteMessage payload too long: " + bytes.Length + " bytes (at most " + FrameSplitter.MaxPayload + "), not sent");
            return;
        }
        WriteMessage(FrameSplitter.Frame(bytes));
    }

    /// <summary>Writes an already framed message asynchronously; frames leave in the order they were given.</summary>
    public void WriteMessage(byte[] message)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (_gate)
        {
            var tcp = client;
            var stream = outStream;
            if (tcp is null || stream is null || !tcp.Connected)
            {
                Log.Error("WriteMessage client.connected----->>false");
                return;
            }
            _writeTail = _writeTail.ContinueWith(async _ =>
            {
                try
                {
                    await stream.WriteAsync(message).ConfigureAwait(false);
                }
                catch (Exception ex)
                {
                    Log.Error("OnWrite--->>>" + ex.Message);
                }
            }, TaskScheduler.Default).Unwrap();
        }
    }

    public void SendMessageSync(byte[] bytes)
    {
        TcpClient? tcp = client;
        if (tcp is null || !tcp.Connected)
        {
            Log.Error("SocketClient SendMessageSync clinet is null or not connected...");
            return;
        }
        try
        {
            ArgumentNullException.ThrowIfNull(bytes);
            if (bytes.Length > FrameSplitter.MaxPayload)
            {
                Log.Error("WriteMessage payload too long: " + bytes.Length + " bytes (at most " + FrameSplitter.MaxPayload + "), not sent");
                return;
            }
            byte[] frame = FrameSplitter.Frame(bytes);
            Task pending;
            lock (_gate)
            {
                pending = _writeTail;
            }
            // frames written asynchronously before this one leave first
            pending.Wait(1000);
            tcp.Client.Send(frame);
        }
        catch (Exception ex)
        {
            Log.Error("Socket SendMessageSync ex = " + ex);
            OnDisconnected(tcp, DisType.Exception, ex.Message);
        }
    }

    public bool IsConnected()
    {
        var tcp = client;
        try
        {
            return tcp is not null && tcp.Client is { } s && s.Connected && s.Poll(1000, SelectMode.SelectWrite);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            return false;
        }
    }

    public void SetEncryptFun(NetworkManager.EncryptFun? encrypt, NetworkManager.EncryptFun? decrypt) => Log.Error("Not Impl....");

    public void Update()
    {
    }

    public void Close()
    {
        TcpClient? tcp;
        lock (_gate)
        {
            tcp = client;
            client = null;
            outStream = null;
        }
        if (tcp is not null && tcp.Connected)
        {
            tcp.Close();
        }
        tcp?.Dispose();
        loggedIn = false;
    }

    /// <summary>Logs the receive buffer as upper-case hexadecimal, two digits per byte.</summary>
    public void PrintBytes() => Log.Error(Convert.ToHexString(byteBuffer));

    private bool IsCurrent(TcpClient tcp)
    {
        lock (_gate)
        {
            return client == tcp;
        }
    }

    private void OnDisconnected(TcpClient tcp, DisType dis, string msg)
    {
        if (!IsCurrent(tcp))
        {
            return;
        }
        Close();
        _events.AddEvent(dis == DisType.Exception ? Protocal.Exception : Protocal.Disconnect, null);
        Log.Warning("Time:" + DateTime.Now + ",Connection was closed by the server:>" + msg + " Distype:>" + dis);
    }
}
