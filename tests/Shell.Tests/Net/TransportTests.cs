/*
 * Runs two socket clients against a loopback peer whose bytes the test controls; type 1 selects
 * SocketClient and type 2 NetworkClient. A frame on the wire is a two-byte big-endian length
 * followed by the payload. Clients report through a NetworkEventQueue, which the tests read by
 * expected count (WaitFor) or over a period (Drain), mostly to show that nothing more arrives.
 * Most tests begin with Connected, which has already taken the connect event off the queue, and
 * end with OnRemove. The codes in the test names are 101 for Connect, 102 for Exception and 103
 * for Disconnect.
 */
using System.Net;
using System.Security.Cryptography;
using Engine.Core;
using Kelvane;

namespace Shell.Tests.Net;

/// <summary>Both transports against a raw peer on 127.0.0.1: framing, events, failures.</summary>
[Collection(Shell.Tests.Core.ShellStatics.Name)]
public sealed class TransportTests
{
    /// <summary>
    /// Initialises the client but does not connect it, so tests can also use it to see how an
    /// unconnected client behaves.
    /// </summary>
    private static ISocketClient Make(int type, NetworkEventQueue q)
    {
        ISocketClient c = type == 1 ? new SocketClient(q) : new NetworkClient(q);
        c.OnInit();
        return c;
    }

    /// <summary>
    /// ConnectServer is called on the concrete class. A new implementation needs its own case here,
    /// because an unknown type falls through without connecting and without an error.
    /// </summary>
    private static void Connect(ISocketClient c, string host, int port)
    {
        switch (c)
        {
            case SocketClient s:
                s.ConnectServer(host, port);
                break;
            case NetworkClient n:
                n.ConnectServer(host, port);
                break;
        }
    }

    /// <summary>
    /// Returns only after the peer has accepted and the connect event has been taken, so the first
    /// event a test sees is one it caused. The caller owns the client and has to call OnRemove; the
    /// peer stays with the caller too.
    /// </summary>
    private static (ISocketClient Client, NetworkEventQueue Queue) Connected(int type, LoopbackPeer peer)
    {
        var q = new NetworkEventQueue();
        var c = Make(type, q);
        Connect(c, "127.0.0.1", peer.Port);
        peer.Accept();
        Assert.Equal(Protocal.Connect, q.WaitFor(1)[0].Code);
        return (c, q);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Frames_in_one_read_and_across_reads_arrive_in_order(int type)
    {
        using var peer = new LoopbackPeer();
        var (c, q) = Connected(type, peer);
        try
        {
            // Two whole frames in a single write: length 2 with AA BB, then length 1 with CC. The
            // splitter has to go on after the first frame instead of waiting for another read.
            peer.Send(0, 2, 0xAA, 0xBB, 0, 1, 0xCC);
            var two = q.WaitFor(2);
            Assert.All(two, e => Assert.Equal(Protocal.Message, e.Code));
            Assert.Equal(new byte[] { 0xAA, 0xBB }, two[0].Data!.ReadBytes(2));
            Assert.Equal(0xCC, two[1].Data!.ReadByte());

            // one frame in three reads: delivered once, after the third
            peer.Send(0);
            // The pauses give the client time to read each piece by itself. The first cut falls
            // inside the length field (0, then 3) and the second inside the payload (1, then 2 and
            // 3).
            Thread.Sleep(30);
            peer.Send(3, 1);
            Thread.Sleep(30);
            // Three of the frame's five bytes have arrived. The length is known by now, but a
            // partial payload must not be delivered.
            Assert.Equal(0, q.Count);
            peer.Send(2, 3);
            var one = q.WaitFor(1);
            Assert.Equal(new byte[] { 1, 2, 3 }, one[0].Data!.ReadBytes(3));
            Assert.Empty(q.Drain(50));
        }
        finally
        {
            c.OnRemove();
        }
    }

    /// <summary>
    /// 65535 is the largest length two bytes can hold. 300 is 1 * 256 + 44, so its bytes 0x01 and
    /// 0x2C differ and a swapped order would show, which 0xFF 0xFF could not reveal.
    /// </summary>
    [Theory]
    [InlineData(1, 65535, 0xFF, 0xFF)]
    [InlineData(2, 65535, 0xFF, 0xFF)]
    [InlineData(1, 300, 0x01, 0x2C)]
    [InlineData(2, 300, 0x01, 0x2C)]
    public void Sent_frames_carry_a_big_endian_length(int type, int size, byte high, byte low)
    {
        using var peer = new LoopbackPeer();
        var (c, q) = Connected(type, peer);
        try
        {
            // Random content makes lost, repeated or shifted bytes visible, which a payload of
            // zeros would hide.
            byte[] payload = RandomNumberGenerator.GetBytes(size);
            c.SendMessageSync(payload);
            Assert.Equal(new[] { high, low }, peer.Read(2));
            Assert.Equal(payload, peer.Read(size));

            // and the same payload back through the receive side
            peer.Send(FrameSplitter.Frame(payload));
            var e = q.WaitFor(1)[0];
            Assert.Equal(size, e.Data!.buffLen);
            Assert.Equal(payload, e.Data.ReadBytes(size));
        }
        finally
        {
            c.OnRemove();
        }
    }

    [Fact]
    public void A_payload_longer_than_the_length_field_is_refused_not_truncated()
    {
        using var peer = new LoopbackPeer();
        using var log = new AllThreadsLog();
        var (c, _) = Connected(2, peer);
        try
        {
            // 65536 is one more than the field can hold and would be truncated to a length of 0.
            // The one-byte message after it proves that the connection survives and that nothing
            // of the refused payload was written, because its frame is the first thing the peer
            // reads.
            c.SendMessageSync(new byte[65536]);
            c.SendMessageSync([7]);
            Assert.Equal(new byte[] { 0, 1, 7 }, peer.Read(3));
            Assert.Contains(log.Messages, m => m.StartsWith("WriteMessage payload too long: 65536", StringComparison.Ordinal));
        }
        finally
        {
            c.OnRemove();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_server_that_closes_gives_103_and_the_warning(int type)
    {
        using var peer = new LoopbackPeer();
        using var log = new AllThreadsLog();
        var (c, q) = Connected(type, peer);
        peer.CloseClient();
        Assert.Equal(Protocal.Disconnect, q.WaitFor(1)[0].Code);
        // the warning follows the event
        SpinWait.SpinUntil(() => log.Messages.Any(m => m.StartsWith("Time:", StringComparison.Ordinal)), 2000);
        Assert.Contains("SocketClient OnRead bytesRead < 1", log.Messages);
        Assert.Contains(log.Messages, m => m.StartsWith("Time:", StringComparison.Ordinal)
            && m.Contains(",Connection was closed by the server:>bytesRead < 1 Distype:>", StringComparison.Ordinal)
            && m.EndsWith("Disconnect", StringComparison.Ordinal));
        Assert.False(c.IsConnected());
        // The close is reported by one event only; the warning goes to the log and not to the
        // queue.
        Assert.Empty(q.Drain(50));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_server_killed_mid_stream_ends_the_connection_once(int type)
    {
        using var peer = new LoopbackPeer();
        var (c, q) = Connected(type, peer);
        // Announces ten bytes and delivers three, so the abort hits while a frame is incomplete.
        peer.Send(0, 10, 1, 2, 3);
        Thread.Sleep(30);
        peer.AbortClient();
        var codes = q.Drain(300);
        Assert.Single(codes);
        // An abort can reach the client as a failed read or as the end of the stream, so either
        // code is accepted, but not both.
        Assert.Contains(codes[0], new[] { Protocal.Exception, Protocal.Disconnect });
        Assert.False(c.IsConnected());
        c.OnRemove();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_host_without_addresses_gives_102_without_connecting(int type)
    {
        using var peer = new LoopbackPeer();
        using var log = new AllThreadsLog();
        // a run of this test's own, whose lookup finds nothing; the other run keeps the system's
        using var other = new Runtime(new RuntimeOptions { Clock = new TestClock(1.0 / 60.0), MakeCurrent = false });
        // Created after the other run and without MakeCurrent = false, so this run is the current
        // one when the client looks up its host.
        using var run = new Runtime(new RuntimeOptions { Clock = new TestClock(1.0 / 60.0) });
        // An empty list stands for a name without addresses and keeps the result independent of
        // the machine's DNS. It has to be set before Connect, and it belongs to this run alone, as
        // the next two assertions check.
        HostResolver.For(run).Resolve = _ => [];
        Assert.Same(HostResolver.For(run), HostResolver.Current);
        Assert.NotSame(HostResolver.For(run).Resolve, HostResolver.For(other).Resolve);
        var q = new NetworkEventQueue();
        var c = Make(type, q);
        // The port is that of a listening peer, so a connection attempt made in spite of the
        // failed lookup could show up there as a pending client.
        Connect(c, "nowhere.invalid", peer.Port);
        Assert.Equal(new[] { Protocal.Exception }, q.Drain(200));
        Assert.Contains("host invalid", log.Messages);
        Assert.False(peer.HasPendingClient);
        c.OnRemove();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_refused_connect_gives_102_and_no_101(int type)
    {
        int port;
        // The peer is opened only to obtain a port number. Once it is disposed nothing listens
        // there, so the connect is refused.
        using (var peer = new LoopbackPeer())
        {
            port = peer.Port;
        }
        using var log = new AllThreadsLog();
        var q = new NetworkEventQueue();
        var c = Make(type, q);
        Connect(c, "127.0.0.1", port);
        // The whole list is compared, so a Connect event before or after the exception would fail
        // the test.
        Assert.Equal(new[] { Protocal.Exception }, q.Drain(500));
        Assert.Contains(log.Messages, m => m.StartsWith("OnConnect asr", StringComparison.Ordinal));
        c.OnRemove();
    }

    [Fact]
    public void A_payload_that_does_not_decipher_gives_102()
    {
        using var peer = new LoopbackPeer();
        var (c, q) = Connected(2, peer);
        try
        {
            using var des = DES.Create();
            des.Key = [1, 2, 3, 4, 5, 6, 7, 8];
            c.SetEncryptFun(d => des.EncryptEcb(d, PaddingMode.PKCS7), d => des.DecryptEcb(d, PaddingMode.PKCS7));
            // The frame is complete, so it passes the splitter, but five bytes are not a multiple
            // of the 8-byte DES block. Decryption therefore throws on the receive side, and that
            // has to become an event.
            peer.Send(0, 5, 1, 2, 3, 4, 5);
            Assert.Equal(new[] { Protocal.Exception }, q.Drain(300));
        }
        finally
        {
            c.OnRemove();
        }
    }

    [Fact]
    public void A_cipher_that_fails_on_send_ends_the_connection_with_102()
    {
        using var peer = new LoopbackPeer();
        var (c, q) = Connected(2, peer);
        // Only the enciphering function throws. SendMessageSync must not let the exception out to
        // its caller; it turns into the 102 event and the connection ends.
        c.SetEncryptFun(_ => throw new InvalidOperationException("no connection cipher"), d => d);
        c.SendMessageSync([1]);
        Assert.Equal(new[] { Protocal.Exception }, q.Drain(200));
        Assert.False(c.IsConnected());
        c.OnRemove();
    }

    [Fact]
    public void With_a_cipher_the_length_counts_enciphered_bytes_and_replies_are_deciphered()
    {
        using var peer = new LoopbackPeer();
        var (c, q) = Connected(2, peer);
        try
        {
            using var des = DES.Create();
            des.Key = [8, 7, 6, 5, 4, 3, 2, 1];
            c.SetEncryptFun(d => des.EncryptEcb(d, PaddingMode.PKCS7), d => des.DecryptEcb(d, PaddingMode.PKCS7));
            c.SendMessageSync([1, 2, 3]);
            byte[] frame = peer.ReadFrame();
            // PKCS7 pads three bytes to one full DES block, so the length field has to say 8, not
            // 3. Enciphering therefore comes before framing.
            Assert.Equal(8, frame.Length);
            Assert.Equal(new byte[] { 1, 2, 3 }, des.DecryptEcb(frame, PaddingMode.PKCS7));

            // The reply takes the opposite way: the client removes the frame first, then deciphers
            // the eight bytes back to two.
            peer.Send(FrameSplitter.Frame(des.EncryptEcb(new byte[] { 9, 9 }, PaddingMode.PKCS7)));
            Assert.Equal(new byte[] { 9, 9 }, q.WaitFor(1)[0].Data!.ReadBytes(2));

            // cleared: plain again
            c.SetEncryptFun(null, null);
            c.SendMessageSync([4]);
            Assert.Equal(new byte[] { 4 }, peer.ReadFrame());
        }
        finally
        {
            c.OnRemove();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Garbage_and_a_stalled_length_leave_the_client_running(int type)
    {
        using var peer = new LoopbackPeer();
        var (c, q) = Connected(type, peer);
        try
        {
            // a length of 0x4142 and then nothing more: the client waits, sends and closes normally
            peer.Send("ABCDEFG"u8.ToArray());
            Assert.Empty(q.Drain(150));
            Assert.True(c.IsConnected());
            // Sending has to work while the receive side is still waiting for the rest of its
            // frame.
            c.SendMessageSync([5, 6]);
            Assert.Equal(new byte[] { 5, 6 }, peer.ReadFrame());
            c.Close();
            Assert.False(c.IsConnected());
            // a close by the client is not reported as an error
            Assert.Empty(q.Drain(100));
        }
        finally
        {
            c.OnRemove();
        }
    }

    [Fact]
    public void A_flood_is_taken_as_it_comes_and_the_accumulator_stays_small()
    {
        using var peer = new LoopbackPeer();
        var q = new NetworkEventQueue();
        var c = new NetworkClient(q);
        c.ConnectServer("127.0.0.1", peer.Port);
        peer.Accept();
        // Takes the connect event off the queue, because the loop below accepts nothing but
        // messages.
        q.WaitFor(1);
        try
        {
            // Each frame is 1002 bytes, so a block of 64 is 64128 bytes and 300 blocks bring 19200
            // messages. Frames rarely line up with reads, which exercises the carry-over of
            // partial frames.
            byte[] frame = FrameSplitter.Frame(new byte[1000]);
            var block = Enumerable.Repeat(frame, 64).SelectMany(f => f).ToArray();
            // A blocking Send stalls when the socket buffers are full, so the peer sends from its
            // own thread while this one empties the queue.
            var sender = new Thread(() =>
            {
                for (int i = 0; i < 300; i++)
                {
                    peer.Client.Send(block);
                }
            });
            sender.Start();
            long received = 0;
            int mostUnread = 0;
            var until = DateTime.UtcNow.AddSeconds(20);
            while ((received < 300 * 64) && DateTime.UtcNow < until)
            {
                // Sampled once per round from the test thread, so this is the highest value seen,
                // not necessarily the true peak.
                mostUnread = Math.Max(mostUnread, c.UnreadBytes);
                while (q.TryTake(out int code, out var data))
                {
                    Assert.Equal(Protocal.Message, code);
                    Assert.Equal(1000, data!.buffLen);
                    received++;
                }
                Thread.Sleep(1);
            }
            Assert.True(sender.Join(5000));
            Assert.Equal(300 * 64, received);
            Assert.True(c.IsConnected());
            // The bound is one frame of the largest size, 2 + 65535 bytes, plus one read window.
            // More unread bytes than that would mean that complete frames are left lying in the
            // accumulator.
            Assert.InRange(mostUnread, 0, 2 + 65535 + NetworkClient.MAX_READ);
        }
        finally
        {
            c.OnRemove();
        }
    }

    [Fact]
    public void SendMessage_on_the_second_transport_sends_nothing()
    {
        using var peer = new LoopbackPeer();
        using var log = new AllThreadsLog();
        var (c, _) = Connected(2, peer);
        try
        {
            var b = new ByteBuffer();
            b.WriteInt(1);
            c.SendMessage(b);
            Assert.Contains("SendMessage not impl...", log.Messages);
            // The buffer was not empty, so silence at the peer shows that the call dropped the
            // data and not that there was nothing to send.
            Assert.False(peer.HasData(100));
        }
        finally
        {
            c.OnRemove();
        }
    }

    [Fact]
    public void The_first_transport_sends_buffers_asynchronously_in_order_and_has_no_cipher()
    {
        using var peer = new LoopbackPeer();
        using var log = new AllThreadsLog();
        var (c, _) = Connected(1, peer);
        try
        {
            // The first transport only logs the request. The frames read below are compared as
            // plain bytes.
            c.SetEncryptFun(d => d, d => d);
            Assert.Contains("Not Impl....", log.Messages);
            for (byte i = 0; i < 50; i++)
            {
                var b = new ByteBuffer();
                b.WriteByte(i);
                c.SendMessage(b);
                // SendMessage takes over the buffer: by the time it returns the buffer is closed,
                // even though the sending is asynchronous. A caller must not reuse it.
                Assert.Throws<ObjectDisposedException>(() => b.ToBytes());
            }
            // Sent by the synchronous path while earlier buffers may still be on their way; it
            // must still arrive after all fifty.
            c.SendMessageSync([200]);
            for (byte i = 0; i < 50; i++)
            {
                Assert.Equal(new[] { i }, peer.ReadFrame());
            }
            Assert.Equal(new byte[] { 200 }, peer.ReadFrame());
        }
        finally
        {
            c.OnRemove();
        }
    }

    /// <summary>
    /// Each transport has its own log text, compared in full and with its spelling, so a change to
    /// the message has to be made here too.
    /// </summary>
    [Theory]
    [InlineData(1, "SocketClient SendMessageSync clinet is null or not connected...")]
    [InlineData(2, "NetworkClient DirectSendMessage m_socket is null...")]
    public void Sending_without_a_connection_logs_and_drops(int type, string text)
    {
        using var log = new AllThreadsLog();
        var c = Make(type, new NetworkEventQueue());
        c.SendMessageSync([1]);
        Assert.Contains(text, log.Messages);
        Assert.False(c.IsConnected());
    }

    [Fact]
    public void SendMessage_without_a_client_logs_and_still_closes_the_buffer()
    {
        using var log = new AllThreadsLog();
        var c = Make(1, new NetworkEventQueue());
        var b = new ByteBuffer();
        b.WriteInt(3);
        // Ownership passes to the client even when the send fails, so the buffer is closed on this
        // path as well.
        c.SendMessage(b);
        Assert.Contains("SocketClient SendMessage clinet is null...", log.Messages);
        Assert.Throws<ObjectDisposedException>(() => b.ToBytes());
    }

    [Fact]
    public void SetRecvMaxSize_sets_the_window_of_the_class()
    {
        // MAX_READ is static and SetRecvMaxSize changes it for the whole class. The old value is
        // restored in the finally block, or later tests would run with a window of 3.
        int before = NetworkClient.MAX_READ;
        try
        {
            using var peer = new LoopbackPeer();
            var (c, q) = Connected(2, peer);
            c.SetRecvMaxSize(3);
            Assert.Equal(3, NetworkClient.MAX_READ);
            Assert.Equal(8192, SocketClient.MAX_READ);
            // the window in effect at the time may be the old one for the first read; the frames stay whole
            peer.Send(0, 4, 1, 2, 3, 4, 0, 1, 9);
            var e = q.WaitFor(2);
            Assert.Equal(new byte[] { 1, 2, 3, 4 }, e[0].Data!.ReadBytes(4));
            Assert.Equal(9, e[1].Data!.ReadByte());
            c.OnRemove();
        }
        finally
        {
            NetworkClient.MAX_READ = before;
        }
    }

    [Fact]
    public void An_IPv6_literal_connects_over_IPv6()
    {
        // Port 0 lets the system choose a free port, which is read back from LocalEndpoint once
        // the listener has started.
        var listener = new System.Net.Sockets.TcpListener(IPAddress.IPv6Loopback, 0);
        try
        {
            listener.Start();
        }
        catch (System.Net.Sockets.SocketException)
        {
            return; // no IPv6 on this machine
        }
        try
        {
            var q = new NetworkEventQueue();
            var c = new NetworkClient(q);
            c.ConnectServer("::1", ((IPEndPoint)listener.LocalEndpoint).Port);
            using var s = listener.AcceptSocket();
            Assert.Equal(Protocal.Connect, q.WaitFor(1)[0].Code);
            // Checked on the accepted socket, so it is the real connection that is shown to use
            // IPv6 and not just the parsed address.
            Assert.Equal(System.Net.Sockets.AddressFamily.InterNetworkV6, s.AddressFamily);
            c.OnRemove();
        }
        finally
        {
            listener.Stop();
        }
    }
}
