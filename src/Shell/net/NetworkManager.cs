using Engine.Core;
using Engine.Logging;
using Shell.Security;

namespace Kelvane;

/// <summary>
/// The scripts' door to the game server: owns the transport they choose, forwards connect, send and
/// close, switches the frame cipher, and hands every transport event to <c>Network.OnSocket</c> on
/// the main thread, once a frame, in arrival order (through the facade's "DispatchMessage").
/// Without a transport every operation does nothing.
/// </summary>
public class NetworkManager : Manager
{
    public const string UnloadFunction = "Network.Unload";

    /// <summary>A payload transform (the frame cipher): bytes in, bytes out.</summary>
    public delegate byte[] EncryptFun(byte[] data);

    private ISocketClient? _socket;
    private NetworkEventQueue? _events;

    /// <summary>The transport chosen by <see cref="InitNet"/>, or none.</summary>
    public ISocketClient? Socket => _socket;

    /// <summary>The event queue of this manager's run.</summary>
    public NetworkEventQueue Events => _events ??= NetworkEventQueue.For(SceneObject?.Runtime ?? Runtime.Current);

    /// <summary>From any thread: queues an event for the scripts of the calling flow's run.</summary>
    public static void AddEvent(int _event, ByteBuffer? data) => NetworkEventQueue.Current.AddEvent(_event, data);

    public void OnInit()
    {
    }

    /// <summary>Chooses the transport: <see cref="SocketClient"/> for 1, <see cref="NetworkClient"/> for any other value.</summary>
    public void InitNet(int clientType)
    {
        _socket = clientType == 1 ? new SocketClient(Events) : new NetworkClient(Events);
        _socket.OnInit();
    }

    public void SendConnect() => _socket?.SendConnect();

    public void Close() => _socket?.Close();

    public void SendMessage(ByteBuffer buffer) => _socket?.SendMessage(buffer);

    public void SendMessageSync(byte[] bytes) => _socket?.SendMessageSync(bytes);

    /// <summary>Sends the buffer's bytes synchronously; the buffer stays open.</summary>
    public void SendBufferMessageSync(ByteBuffer buffer)
    {
        if (_socket is null)
        {
            return;
        }
        ArgumentNullException.ThrowIfNull(buffer);
        _socket.SendMessageSync(buffer.ToBytes());
    }

    public bool IsConnected() => _socket?.IsConnected() ?? false;

    public void SetRecvMaxSize(int maxSize) => _socket?.SetRecvMaxSize(maxSize);

    /// <summary>Installs the connection cipher as the transport's frame transforms.</summary>
    public void SetDesEncryptFun()
    {
        if (_socket is null)
        {
            return;
        }
        // the frame transforms of this manager's run, whichever thread sends or receives
        var cipher = ConnectionCipher.For(SceneObject?.Runtime ?? Runtime.Current);
        _socket.SetEncryptFun(cipher.Encrypt, cipher.Decrypt);
    }

    public void ClearEncryptFun() => _socket?.SetEncryptFun(null, null);

    /// <summary>Calls the script function <c>Network.Unload</c> when the scripts define it.</summary>
    public void Unload()
    {
        using var f = Util.GetFunction(UnloadFunction, false);
        f?.Call();
    }

    protected override void OnFrame()
    {
        _socket?.Update();
        var events = Events;
        // a budget per frame: a burst spreads over frames, in order, and the receive loop holds the peer back meanwhile
        int budget = NetworkQueueSettings.EventsPerFrame;
        while (budget-- > 0 && events.TryTake(out SocketEvent? e))
        {
            try
            {
                facade.SendMessageCommand(NotiConst.DISPATCH_MESSAGE, e);
            }
            catch (Scripting.LuaScriptException ex)
            {
                // a failing handler loses only its own event; the rest of the queue still goes out this frame
                Log.Error("Network.OnSocket failed on event " + e.Code + ": " + ex.LuaTraceback);
            }
        }
    }

    protected override void OnDestroyed()
    {
        _socket?.OnRemove();
        Log.Info("~NetworkManager was destroy");
    }
}
