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
    private readonly ReceivePath<TcpClient> _receive;
    private readonly GameChannel? _channel;
    private Stream? _outStream;
    private Task _writeTail = Task.CompletedTask;

    public SocketClient()
        : this(NetworkEventQueue.Current)
    {
    }

    public SocketClient(NetworkEventQueue events)
        : this(events, null)
    {
    }

    /// <summary>A transport on <paramref name="channel"/> (none: the configured one, read at every connect).</summary>
    internal SocketClient(NetworkEventQueue events, GameChannel? channel)
    {
        _channel = channel;
        _receive = new ReceivePath<TcpClient>(_gate, events, MAX_READ, Close);
    }

    private TcpClient? client => _receive.Current;

    public void OnInit()
    {
    }

    public void OnRemove() => Close();

    public void SetRecvMaxSize(int maxSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSize, 1);
        MAX_READ = maxSize;
        _receive.SetBufferSize(maxSize);
    }

    public void SendConnect() => ConnectServer(AppConst.SocketAddress, AppConst.SocketPort);

    public void ConnectServer(string host, int port)
    {
        try
        {
            TcpClient? old;
            lock (_gate)
            {
                old = _receive.Detach();
                _outStream = null;
            }
            if (old is not null)
            {
                old.Close();
                Log.Info("SocketClient ConnectServer client is not null");
            }
            IPAddress[] addresses = HostResolver.Current.GetAddresses(host);
            if (addresses.Length == 0)
            {
                Log.Error("host invalid");
                _receive.Events.AddEvent(Protocal.Exception, null);
                return;
            }
            AddressFamily family = addresses[0].AddressFamily == AddressFamily.InterNetworkV6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
            var tcp = new TcpClient(family) { SendTimeout = 1000, ReceiveTimeout = 1000, NoDelay = true };
            IPAddress[] targets = Array.FindAll(addresses, a => a.AddressFamily == family);
            lock (_gate)
            {
                _receive.Begin(tcp);
                _writeTail = Task.CompletedTask;
            }
            _ = ConnectAndReceive(tcp, targets, host, port, _channel ?? GameChannelSettings.Snapshot());
        }
        catch (Exception ex)
        {
            Close();
            Log.Error("ConnectServer" + ex.Message);
            _receive.Events.AddEvent(Protocal.Exception, null);
        }
    }

    private async Task ConnectAndReceive(TcpClient tcp, IPAddress[] targets, string host, int port, GameChannel channel)
    {
        Stream stream;
        byte[] buffer;
        try
        {
            await tcp.ConnectAsync(targets, port).ConfigureAwait(false);
            stream = tcp.GetStream();
            if (channel.IsTls)
            {
                try
                {
                    stream = await channel.AuthenticateAsync(stream, host).ConfigureAwait(false);
                }
                catch (System.Security.Authentication.AuthenticationException ex) when (_receive.IsCurrent(tcp))
                {
                    Log.Error("GameTransport tls: " + ex.Message);
                    Close();
                    _receive.Events.AddEvent(Protocal.Exception, null);
                    return;
                }
            }
            lock (_gate)
            {
                if (!ReferenceEquals(_receive.Current, tcp))
                {
                    stream.Dispose();
                    return;
                }
                _outStream = stream;
            }
            buffer = _receive.Buffer;
            Log.Info("connected");
            _receive.Events.AddEvent(Protocal.Connect, null);
        }
        catch (Exception ex)
        {
            if (_receive.IsCurrent(tcp))
            {
                Log.Error("OnConnect asr" + ex.Message);
                Close();
                _receive.Events.AddEvent(Protocal.Exception, null);
            }
            return;
        }
        try
        {
            byte[]? next = buffer;
            while (next is not null)
            {
                int n = await stream.ReadAsync(next).ConfigureAwait(false);
                next = _receive.OnRead(tcp, next, n);
                if (next is not null)
                {
                    await _receive.WaitForRoomAsync(tcp).ConfigureAwait(false);
                }
            }
        }
        catch (Exception ex)
        {
            _receive.OnReadFailed(tcp, ex);
        }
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
            var stream = _outStream;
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
            if (_outStream is { } stream and not NetworkStream)
            {
                // a TLS stream: one writer at a time, after the asynchronous ones
                lock (_gate)
                {
                    pending = _writeTail = _writeTail.ContinueWith(_ => stream.Write(frame), TaskScheduler.Default);
                }
                pending.Wait();
            }
            else
            {
                tcp.Client.Send(frame);
            }
        }
        catch (Exception ex)
        {
            Log.Error("Socket SendMessageSync ex = " + ex);
            _receive.OnDisconnected(tcp, DisType.Exception, ex.Message);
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
        Stream? stream;
        lock (_gate)
        {
            tcp = _receive.Detach();
            stream = _outStream;
            _outStream = null;
        }
        if (tcp is not null && tcp.Connected)
        {
            tcp.Close();
        }
        stream?.Dispose();
        tcp?.Dispose();
        loggedIn = false;
    }

    /// <summary>Logs the receive buffer as upper-case hexadecimal, two digits per byte.</summary>
    public void PrintBytes() => Log.Error(Convert.ToHexString(_receive.Buffer));
}
