using System.Net.Sockets;
using Kelvane;

namespace Shell.Tests.Net;

/// <summary>
/// A peer that sends faster than the scripts take events: the queue stops growing at its bound (the receive loop
/// stops reading, the peer's sends block), and every frame still arrives, in order, once the scripts take them.
/// </summary>
[Collection(Shell.Tests.Core.ShellStatics.Name)]
public sealed class BackpressureTests
{
    private const int MaxEvents = 500;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_burst_waits_in_the_connection_not_in_memory_and_nothing_is_dropped(int type)
    {
        // 300,000 frames of 3 bytes (a 24-bit sequence number): 1.5 MB on the wire, about 300,000 events unbounded
        const int frames = 300_000;
        var burst = new byte[frames * 5];
        for (int i = 0; i < frames; i++)
        {
            burst[i * 5 + 1] = 3;
            burst[i * 5 + 2] = (byte)(i >> 16);
            burst[i * 5 + 3] = (byte)(i >> 8);
            burst[i * 5 + 4] = (byte)i;
        }
        using var peer = new LoopbackPeer();
        var q = new NetworkEventQueue(MaxEvents, 1 << 20);
        ISocketClient c = type == 1 ? new SocketClient(q) : new NetworkClient(q);
        c.OnInit();
        if (c is SocketClient s)
        {
            s.ConnectServer("127.0.0.1", peer.Port);
        }
        else
        {
            ((NetworkClient)c).ConnectServer("127.0.0.1", peer.Port);
        }
        var client = peer.Accept();
        client.SendBufferSize = 64 * 1024;
        try
        {
            var send = new Thread(() => client.Send(burst)) { IsBackground = true };
            send.Start();
            Assert.Equal(Protocal.Connect, q.WaitFor(1)[0].Code);

            // nobody takes events: the queue fills to its bound plus at most one read, and the peer is held back
            Thread.Sleep(300);
            int held = q.Count;
            Thread.Sleep(200);
            Assert.Equal(held, q.Count);
            Assert.InRange(held, MaxEvents, MaxEvents + (SocketClient.MAX_READ / 5) + 1);
            Assert.True(send.IsAlive, "the whole burst was taken in while nobody read the queue");
            Assert.True(q.Waits > 0);

            // the scripts take them: all arrive, in order, none twice
            int next = 0;
            var until = DateTime.UtcNow.AddSeconds(30);
            while (next < frames && DateTime.UtcNow < until)
            {
                if (!q.TryTake(out SocketEvent? e))
                {
                    Thread.Sleep(1);
                    continue;
                }
                Assert.Equal(Protocal.Message, e.Code);
                byte[] p = e.Buffer!.ReadBytes(3);
                Assert.Equal(next, (p[0] << 16) | (p[1] << 8) | p[2]);
                next++;
                Assert.True(q.Count <= MaxEvents + (SocketClient.MAX_READ / 5) + 1);
            }
            Assert.Equal(frames, next);
            Assert.True(send.Join(5000));
            Assert.Equal(0, q.Bytes);
        }
        finally
        {
            c.OnRemove();
        }
    }

    [Fact]
    public void A_full_queue_by_bytes_holds_back_too_and_a_close_ends_the_wait()
    {
        using var peer = new LoopbackPeer();
        var q = new NetworkEventQueue(1_000_000, 65536);
        var c = new NetworkClient(q);
        c.ConnectServer("127.0.0.1", peer.Port);
        var client = peer.Accept();
        Assert.Equal(Protocal.Connect, q.WaitFor(1)[0].Code);
        var frame = new byte[1002];
        frame[0] = 0x03;
        frame[1] = 0xE8;
        var send = new Thread(() =>
        {
            try
            {
                for (int i = 0; i < 2000; i++)
                {
                    client.Send(frame);
                }
            }
            catch (SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
        }) { IsBackground = true };
        send.Start();
        Thread.Sleep(300);
        Assert.InRange(q.Bytes, 65536, 65536 + 8192 + 1000);
        Assert.True(q.IsFull);
        // closing while the loop waits ends the wait: no events from that connection after the close
        c.Close();
        Thread.Sleep(250);
        int after = q.Count;
        q.Clear();
        Thread.Sleep(150);
        Assert.Equal(0, q.Count);
        Assert.True(after > 0);
        peer.CloseClient();
        send.Join(5000);
    }
}
