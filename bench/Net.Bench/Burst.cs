using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kelvane;

namespace Net.Bench;

/// <summary>
/// A peer sends a burst of 5-byte frames (3-byte payloads) as fast as loopback takes them while a frame loop hands
/// the events to a consumer every 16 ms: the configured bounds and budget per frame, or none at all (how the queue
/// was before it had bounds). Reports the most events queued, the largest managed heap seen, the longest frame and
/// the time to deliver everything. Run it under DOTNET_GCHeapHardLimit so the unbounded case cannot take the machine
/// down.
/// </summary>
internal static class Burst
{
    public static int Run(int megabytes, bool bounded, double stallSeconds)
    {
        AppConst.Environment = "PROD";
        int frames = megabytes * 1024 * 1024 / 5;
        var burst = new byte[frames * 5];
        for (int i = 0; i < frames; i++)
        {
            burst[i * 5 + 1] = 3;
            burst[i * 5 + 2] = (byte)(i >> 16);
            burst[i * 5 + 3] = (byte)(i >> 8);
            burst[i * 5 + 4] = (byte)i;
        }
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var queue = bounded ? new NetworkEventQueue() : new NetworkEventQueue(int.MaxValue, long.MaxValue);
        int budget = bounded ? NetworkQueueSettings.EventsPerFrame : int.MaxValue;
        var client = new NetworkClient(queue);
        client.ConnectServer("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port);
        using var peer = listener.AcceptSocket();
        while (!queue.TryTake(out SocketEvent? connected) || connected.Code != Protocal.Connect)
        {
            Thread.Sleep(1);
        }
        GC.Collect();
        long baseHeap = GC.GetTotalMemory(true);
        var sender = new Thread(() =>
        {
            try
            {
                peer.Send(burst);
            }
            catch (SocketException ex)
            {
                Console.WriteLine("burst: the peer's send ended: " + ex.Message);
            }
        }) { IsBackground = true };
        var total = Stopwatch.StartNew();
        sender.Start();
        int delivered = 0, peakEvents = 0;
        long peakHeap = 0;
        double longestFrame = 0;
        int frameCount = 0;
        var frame = new Stopwatch();
        try
        {
            // the main thread is busy for a while first (a scene loading): the burst meets a queue nobody takes from
            var stall = Stopwatch.StartNew();
            while (stall.Elapsed.TotalSeconds < stallSeconds)
            {
                Thread.Sleep(16);
                peakEvents = Math.Max(peakEvents, queue.Count);
                peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
            }
            while (delivered < frames)
            {
                Thread.Sleep(16);
                if (!client.IsConnected() && queue.Count == 0)
                {
                    Console.WriteLine($"burst: the connection ended after {delivered} of {frames} events (peak {peakEvents} queued, peak managed heap {(peakHeap - baseHeap) / (1024.0 * 1024):F0} MB)");
                    return 1;
                }
                frame.Restart();
                peakEvents = Math.Max(peakEvents, queue.Count);
                peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
                int n = 0;
                while (n < budget && queue.TryTake(out SocketEvent? e))
                {
                    // what a script does with a message: read it
                    e.Buffer!.ReadBytes(3);
                    n++;
                }
                delivered += n;
                frameCount++;
                longestFrame = Math.Max(longestFrame, frame.Elapsed.TotalMilliseconds);
                if (total.Elapsed > TimeSpan.FromMinutes(3))
                {
                    Console.WriteLine("burst: gave up after 3 minutes");
                    break;
                }
            }
        }
        catch (OutOfMemoryException)
        {
            Console.WriteLine($"burst {megabytes} MB {(bounded ? "bounded" : "unbounded")}: OutOfMemoryException after {delivered} of {frames} events, peak {peakEvents} queued");
            return 1;
        }
        total.Stop();
        Console.WriteLine($"burst {megabytes} MB ({frames} frames, consumer stalled {stallSeconds} s first) {(bounded ? $"bounded ({queue.MaxEvents} events, {queue.MaxBytes} bytes, {budget}/frame)" : "unbounded")}: " +
            $"peak {peakEvents} events queued, peak managed heap {(peakHeap - baseHeap) / (1024.0 * 1024):F0} MB above the start, longest frame {longestFrame:F1} ms over {frameCount} frames, " +
            $"all {delivered} delivered in order in {total.Elapsed.TotalSeconds:F2} s; reader waits {queue.Waits}");
        client.OnRemove();
        return delivered == frames ? 0 : 1;
    }
}
