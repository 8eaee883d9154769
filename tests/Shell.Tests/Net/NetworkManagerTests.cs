/*
 * Runs Lua snippets against a live NetworkManager and checks what comes back to them. Host builds
 * the fixture and defines a handler that records events in the Lua table calls. Events wait in the
 * manager's queue until f.Step() runs a frame, after which a test reads calls through the Calls
 * helper or asserts on it in Lua. Tests with a real connection accept it on a LoopbackPeer and
 * keep stepping until the connect event shows up.
 */
using System.Globalization;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.Net;

/// <summary>The network manager inside a run: scripts choose the transport and receive events through <c>Network.OnSocket</c>.</summary>
[Collection(ShellStatics.Name)]
public sealed class NetworkManagerTests
{
    /// <summary>
    /// The caller owns the returned fixture and disposes it. SocketCommand is bound to
    /// DISPATCH_MESSAGE before the manager is added, and the Lua handler exists before any frame is
    /// stepped, so no event can arrive without a receiver.
    /// </summary>
    private static (LuaHostFixture F, NetworkManager M) Host()
    {
        var f = new LuaHostFixture();
        f.Manager.InitStart();
        AppFacade.Instance.RegisterCommand(NotiConst.DISPATCH_MESSAGE, typeof(SocketCommand));
        var m = AppFacade.Instance.AddManager<NetworkManager>(ManagerName.Network);
        // The handler reads the whole buffer into text at once; an event with a nil buffer leaves
        // text nil.
        f.Run("""
            calls = {}
            Network = {}
            function Network.OnSocket(code, buffer)
              local entry = { code = code, frame = Time and Time.frameCount or 0 }
              if buffer ~= nil then entry.text = buffer:ReadString(buffer.buffLen) end
              calls[#calls + 1] = entry
            end
            function Network.Unload() unloaded = true end
            """);
        return (f, m);
    }

    private static void StepUntil(LuaHostFixture f, Func<bool> done, int ms = 5000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(ms);
        while (!done() && DateTime.UtcNow < until)
        {
            // Socket work goes on in real time outside the frames, so the loop sleeps briefly
            // between steps.
            Thread.Sleep(2);
            f.Step();
        }
        // The condition is evaluated again here, so one that became true on the last step still
        // passes after the deadline.
        Assert.True(done(), "timed out");
    }

    private static long Calls(LuaHostFixture f)
    {
        // The length is stored in a global first, because Global looks up a value by name.
        f.Run("ncalls = #calls");
        return Convert.ToInt64(f.Global("ncalls"), CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_frame_hands_the_scripts_its_budget_of_events_in_order_and_the_rest_in_later_frames()
    {
        var (f, m) = Host();
        using (f)
        {
            NetworkQueueSettings.EventsPerFrame = 2;
            try
            {
                for (int i = 0; i < 5; i++)
                {
                    // Events go straight into the queue, so no transport or peer is needed.
                    m.Events.AddEvent(Protocal.Message, new ByteBuffer(System.Text.Encoding.UTF8.GetBytes("e" + i)));
                }
                var seen = new List<long>();
                for (int frame = 0; frame < 4; frame++)
                {
                    f.Step();
                    seen.Add(Calls(f));
                }
                // With a budget of 2, five events leave as 2, 2 and 1; the fourth frame finds
                // nothing, and the running total stays at 5.
                Assert.Equal(new long[] { 2, 4, 5, 5 }, seen);
                f.Run("order = calls[1].text .. calls[2].text .. calls[3].text .. calls[4].text .. calls[5].text");
                Assert.Equal("e0e1e2e3e4", f.Global("order"));
            }
            finally
            {
                // The setting is static, so without the reset a budget of 2 would carry over into
                // later tests.
                NetworkQueueSettings.Reset();
            }
        }
    }

    [Fact]
    public void Three_frames_in_one_read_reach_OnSocket_in_one_frame_in_order()
    {
        var (f, _) = Host();
        using (f)
        using (var peer = new LoopbackPeer())
        {
            f.Run($"""
                net = Kelvane.LuaHelper.GetNetManager()
                net:InitNet(2)
                Kelvane.AppConst.SocketAddress = "127.0.0.1"
                Kelvane.AppConst.SocketPort = {peer.Port}
                net:SendConnect()
                """);
            peer.Accept();
            // The first call is the connect event, code 101, so the messages sent below are calls
            // 2 to 4.
            StepUntil(f, () => Calls(f) == 1);
            f.Run("assert(calls[1].code == 101 and net:IsConnected())");
            // Three complete frames in one send, each a length of 1 and a letter.
            peer.Send([0, 1, (byte)'a', 0, 1, (byte)'b', 0, 1, (byte)'c']);
            // Gives the receiving side time to queue all three frames, since the single step that
            // follows must deliver them together.
            Thread.Sleep(100);
            f.Step();
            f.Run("""
                assert(#calls == 4, #calls)
                assert(calls[2].code == 104 and calls[2].text == "a")
                assert(calls[3].text == "b" and calls[4].text == "c")
                local b = Kelvane.ByteBuffer()
                b:WriteShort(2)
                b:WriteString("hi")
                net:SendBufferMessageSync(b)
                assert(b:ToBytes() == "\2\0hi")  -- the buffer stays open
                net:SendMessage(b)              -- not on this transport
                net:SendMessageSync("raw")
                """);
            // ReadFrame has already removed the length header. The payload starts with the
            // buffer's own short, low byte first, so 2 arrives as 2, 0.
            Assert.Equal(new byte[] { 2, 0, (byte)'h', (byte)'i' }, peer.ReadFrame());
            // That "raw" is the very next frame shows that SendMessage(b) put nothing on the wire
            // and only logged.
            Assert.Equal("raw"u8.ToArray(), peer.ReadFrame());
            Assert.Contains("SendMessage not impl...", f.Messages);
        }
    }

    [Fact]
    public void Before_InitNet_everything_is_a_silent_no_op_and_the_first_transport_has_no_cipher()
    {
        var (f, m) = Host();
        using (f)
        {
            // The count is compared after the calls, so a message logged by any of them fails the
            // test.
            int before = f.Messages.Count;
            f.Run("""
                net = Kelvane.LuaHelper.GetNetManager()
                net:SendConnect() net:Close() net:SendMessageSync("x") net:SetDesEncryptFun() net:ClearEncryptFun()
                net:SetRecvMaxSize(10)
                assert(net:IsConnected() == false)
                """);
            Assert.Equal(before, f.Messages.Count);
            f.Run("net:InitNet(1) net:SetDesEncryptFun()");
            Assert.Contains("Not Impl....", f.Messages);
            // InitNet(1) selects SocketClient, which answers SetDesEncryptFun with the log line
            // above.
            Assert.IsType<SocketClient>(m.Socket);
            // Unload on the manager calls the script's Network.Unload, which sets this flag.
            f.Run("net:Unload() assert(unloaded)");
        }
    }

    [Fact]
    public void A_name_without_addresses_gives_exactly_one_102()
    {
        var (f, _) = Host();
        using (f)
        {
            // the run's own lookup: other runs (other tests) keep the system's
            HostResolver.Current.Resolve = _ => [];
            f.Run("""
                net = Kelvane.LuaHelper.GetNetManager()
                net:InitNet(0)
                Kelvane.AppConst.SocketAddress = "nowhere.invalid"
                net:SendConnect()
                """);
            // Three frames rather than one, so that a second 102 arriving late would be counted
            // too.
            f.Step(3);
            f.Run("assert(#calls == 1 and calls[1].code == 102, #calls)");
            // scripts can queue events themselves
            f.Run("Kelvane.NetworkManager.AddEvent(104, Kelvane.ByteBuffer('x'))");
            f.Step();
            f.Run("assert(#calls == 2 and calls[2].text == 'x')");
        }
    }

    [Fact]
    public void Scripts_write_and_read_every_ByteBuffer_field_in_the_wire_byte_orders()
    {
        var (f, _) = Host();
        using (f)
        {
            // Lua's decimal escapes spell out the bytes: -2 is 254 255 255 255, low byte first,
            // and 1.0 is 63 128 0 0, high byte first. Lua strings may hold zero bytes, so ToBytes
            // can be compared directly. Reading past the end reaches the script as an error that
            // pcall can catch.
            f.Run("""
                local b = Kelvane.ByteBuffer()
                b:WriteByte(7) b:WriteShort(0x0102) b:WriteInt(-2) b:WriteLong(3)
                b:WriteFloat(1.0) b:WriteDouble(-2.0)
                assert(b:WriteString("hé") == 3)
                b:WriteBytes("\0\1") b:WriteBuffer("z")
                b:Flush()
                local bytes = b:ToBytes()
                local expected = "\7" .. "\2\1" .. "\254\255\255\255" .. "\3\0\0\0\0\0\0\0"
                  .. "\63\128\0\0" .. "\192\0\0\0\0\0\0\0" .. "h\195\169" .. "\0\1" .. "z"
                assert(bytes == expected, "bytes differ")
                local r = Kelvane.ByteBuffer(bytes)
                assert(r.buffLen == #expected)
                assert(r:ReadByte() == 7 and r:ReadShort() == 0x0102 and r:ReadInt() == -2 and r:ReadLong() == 3)
                assert(r:ReadFloat() == 1.0 and r:ReadDouble() == -2.0)
                assert(r:ReadString(3) == "hé")
                assert(r:ReadBytes(2) == "\0\1" and r:ReadBuffer(1) == "z")
                local ok, err = pcall(function() return r:ReadByte() end)
                assert(not ok and tostring(err):find("EndOfStreamException"), tostring(err))
                r:Close()
                assert(Kelvane.Protocal.Message == 104 and Kelvane.DisType.Disconnect == 1)
                """);
        }
    }

    [Fact]
    public void A_failing_handler_does_not_hold_up_the_events_behind_it()
    {
        var (f, _) = Host();
        using (f)
        {
            // The wrapper records the event through inner before it raises, so the failed 102
            // still counts as call 1 and 103 must be call 2.
            f.Run("""
                local inner = Network.OnSocket
                Network.OnSocket = function(code, buffer)
                  inner(code, buffer)
                  if code == 102 then error("handler broke") end
                end
                Kelvane.NetworkManager.AddEvent(102, nil)
                Kelvane.NetworkManager.AddEvent(103, nil)
                """);
            // Both events are taken in this one frame; the failure does not push 103 into the
            // next.
            f.Step();
            f.Run("assert(#calls == 2 and calls[2].code == 103, #calls)");
            Assert.Contains(f.Messages, m => m.StartsWith("Network.OnSocket failed on event 102: ", StringComparison.Ordinal) && m.Contains("handler broke", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Destroying_the_manager_closes_the_connection()
    {
        var (f, m) = Host();
        using (f)
        using (var peer = new LoopbackPeer())
        {
            m.InitNet(2);
            ((NetworkClient)m.Socket!).ConnectServer("127.0.0.1", peer.Port);
            var s = peer.Accept();
            // Waits until the connect event has been delivered, so the manager is destroyed with
            // an established connection.
            StepUntil(f, () => Calls(f) == 1);
            Engine.Scene.Component.Destroy(m);
            f.Step();
            Assert.Contains("~NetworkManager was destroy", f.Messages);
            s.ReceiveTimeout = 2000;
            // Receive returns 0 once the other side has closed in an orderly way; on a connection
            // left open it would throw after the 2-second timeout.
            Assert.Equal(0, s.Receive(new byte[1]));
        }
    }
}
