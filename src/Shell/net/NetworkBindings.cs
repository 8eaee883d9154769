/*
 * Registers the network API with a Lua state, so that scripts can build and read byte buffers,
 * drive the network manager, compare event codes and start web posts. One call to Bind does it
 * all, and every entry is a lambda that forwards to the C# member. The class keeps no state:
 * connections live in the manager's transport and events in the run's queue. The quoted names are
 * the script side of the contract, so changing one breaks scripts that use it, while a C# rename
 * only touches the lambda body.
 */
using Scripting;

namespace Kelvane;

/// <summary><c>Kelvane.ByteBuffer</c>, <c>Kelvane.NetworkManager</c>, <c>Kelvane.Protocal</c> and <c>Kelvane.DisType</c>.</summary>
internal static class NetworkBindings
{
    public static void Bind(LuaState lua)
    {
        // The lambda parameter types set the width of each value: WriteShort and the length given
        // to ReadString are ushort, so at most 65535, while ReadBytes and ReadBuffer take an int.
        // Only buffLen has a setter here.
        lua.Bind<ByteBuffer>(b => b
            .Constructor((byte[] data) => new ByteBuffer(data))
            .Constructor(() => new ByteBuffer())
            .Field("buffLen", x => x.buffLen, (x, v) => x.buffLen = v)
            .Property("Remaining", x => x.Remaining)
            .Method("Close", (ByteBuffer x) => x.Close())
            .Method("WriteByte", (ByteBuffer x, byte v) => x.WriteByte(v))
            .Method("WriteInt", (ByteBuffer x, int v) => x.WriteInt(v))
            .Method("WriteShort", (ByteBuffer x, ushort v) => x.WriteShort(v))
            .Method("WriteLong", (ByteBuffer x, long v) => x.WriteLong(v))
            .Method("WriteFloat", (ByteBuffer x, float v) => x.WriteFloat(v))
            .Method("WriteDouble", (ByteBuffer x, double v) => x.WriteDouble(v))
            .Method("WriteString", (ByteBuffer x, string v) => x.WriteString(v))
            .Method("WriteBytes", (ByteBuffer x, byte[] v) => x.WriteBytes(v))
            .Method("WriteBuffer", (ByteBuffer x, byte[] v) => x.WriteBuffer(v))
            .Method("ReadByte", (ByteBuffer x) => x.ReadByte())
            .Method("ReadInt", (ByteBuffer x) => x.ReadInt())
            .Method("ReadShort", (ByteBuffer x) => x.ReadShort())
            .Method("ReadLong", (ByteBuffer x) => x.ReadLong())
            .Method("ReadFloat", (ByteBuffer x) => x.ReadFloat())
            .Method("ReadDouble", (ByteBuffer x) => x.ReadDouble())
            .Method("ReadString", (ByteBuffer x, ushort len) => x.ReadString(len))
            .Method("ReadBytes", (ByteBuffer x, int len) => x.ReadBytes(len))
            .Method("ReadBuffer", (ByteBuffer x, int len) => x.ReadBuffer(len))
            .Method("ToBytes", (ByteBuffer x) => x.ToBytes())
            .Method("Flush", (ByteBuffer x) => x.Flush()));

        // InitNet has to come before connecting or sending, because without a transport the
        // manager's forwards do nothing and IsConnected gives false. AddEvent is static and uses
        // the queue of the calling flow's run, not that of a particular manager.
        lua.Bind<NetworkManager>(b => b
            .Method("OnInit", (NetworkManager m) => m.OnInit())
            .Method("InitNet", (NetworkManager m, int clientType) => m.InitNet(clientType))
            .Method("SendConnect", (NetworkManager m) => m.SendConnect())
            .Method("Close", (NetworkManager m) => m.Close())
            .Method("SendMessage", (NetworkManager m, ByteBuffer buffer) => m.SendMessage(buffer))
            .Method("SendMessageSync", (NetworkManager m, byte[] bytes) => m.SendMessageSync(bytes))
            .Method("SendBufferMessageSync", (NetworkManager m, ByteBuffer buffer) => m.SendBufferMessageSync(buffer))
            .Method("IsConnected", (NetworkManager m) => m.IsConnected())
            .Method("SetRecvMaxSize", (NetworkManager m, int maxSize) => m.SetRecvMaxSize(maxSize))
            .Method("SetDesEncryptFun", (NetworkManager m) => m.SetDesEncryptFun())
            .Method("ClearEncryptFun", (NetworkManager m) => m.ClearEncryptFun())
            .Method("Unload", (NetworkManager m) => m.Unload())
            .Static("AddEvent", (int code, ByteBuffer? data) => NetworkManager.AddEvent(code, data)));

        // A static class cannot be a type argument in C#, hence the typeof and the spelled-out
        // script name.
        lua.BindStatic(typeof(Protocal), "Kelvane.Protocal", b => b
            .Constant("Connect", Protocal.Connect)
            .Constant("Exception", Protocal.Exception)
            .Constant("Disconnect", Protocal.Disconnect)
            .Constant("Message", Protocal.Message));

        // Transport events carry only a code: a DisType of Exception becomes 102, another cause
        // 103.
        lua.BindEnum<DisType>();

        // No constructor is bound, so scripts reach the object through Instance. Both static
        // properties have only getters, and the completion callback may be null.
        lua.Bind<WebPost>(b => b
            .StaticProperty("Instance", () => WebPost.Instance)
            .StaticProperty("serverURL", () => WebPost.serverURL)
            .Method("Post", (WebPost w, int ntype, Action? onComplete) => w.Post(ntype, onComplete))
            .Method("NewPost", (WebPost w, int ntype, Action? onComplete) => w.NewPost(ntype, onComplete))
            .Method("CorPost", (WebPost w, int ntype) => w.CorPost(ntype)));
    }
}
