/*
 * Measures round trips per second over loopback for a raw socket and for NetworkClient with DES,
 * both against one FrameEcho. Run connects both, warms them up, then times a raw batch and a
 * client batch in every round and prints mean, median and best figures. Both sides send one
 * message and wait for its echo before the next, so the rates reflect latency and not the
 * throughput of many messages in flight.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kelvane;

namespace Net.Bench;

/// <summary>
/// Round trips of 64-byte payloads: the client's second transport with the DES frame cipher against a raw
/// socket sending and reading the same frames, both through the same loopback echo, in alternating rounds.
/// </summary>
internal static class RoundTrips
{
    public static void Run(int rounds, int perRound)
    {
        // production logging: the per-send development line is silent
        AppConst.Environment = "PROD";
        UEncrypt.SetDesKey([0x13, 0x57, 0x9B, 0xDF, 0x24, 0x68, 0xAC, 0xE0]);
        using var echo = new FrameEcho();
        byte[] payload = new byte[64];
        new Random(1).NextBytes(payload);

        using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        raw.Connect(IPAddress.Loopback, echo.Port);
        // Framed once outside the timed loop, so the raw rate covers only socket work. The echo
        // has the same length, which sizes the receive buffer.
        byte[] frame = FrameSplitter.Frame(payload);
        byte[] back = new byte[frame.Length];

        var queue = new NetworkEventQueue();
        var client = new NetworkClient(queue);
        client.ConnectServer("127.0.0.1", echo.Port);
        // Takes the connect event off the queue; left there, it would make the first wait for a
        // message throw.
        Wait(queue, Protocal.Connect);
        client.SetEncryptFun(UEncrypt.DESEncryptByBytes, UEncrypt.DESDecryptByBytes);

        // warm up both paths
        RawRounds(raw, frame, back, 2000);
        ClientRounds(client, queue, payload, 2000);

        double rawBest = 0, clientBest = 0, rawSum = 0, clientSum = 0;
        var ratios = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            double a = RawRounds(raw, frame, back, perRound);
            double b = ClientRounds(client, queue, payload, perRound);
            // Optional extra batch without the cipher. It enters none of the sums, and the cipher
            // goes back on before the next round.
            if (Environment.GetEnvironmentVariable("NET_BENCH_PLAIN") == "1")
            {
                client.SetEncryptFun(null, null);
                Console.WriteLine($"  plain NetworkClient {ClientRounds(client, queue, payload, perRound):F0}/s");
                client.SetEncryptFun(UEncrypt.DESEncryptByBytes, UEncrypt.DESDecryptByBytes);
            }
            rawSum += a;
            clientSum += b;
            ratios.Add(b / a);
            rawBest = Math.Max(rawBest, a);
            clientBest = Math.Max(clientBest, b);
            Console.WriteLine($"round {r + 1}: raw socket {a:F0}/s, NetworkClient+DES {b:F0}/s, ratio {b / a:F2}");
        }
        Console.WriteLine($"mean: raw socket {rawSum / rounds:F0} round trips/s, NetworkClient+DES {clientSum / rounds:F0} round trips/s, ratio {clientSum / rawSum:F2} (goal >= 0.70)");
        ratios.Sort();
        // With 21 rounds the index is 10, the middle of the sorted ratios; an even count takes the
        // upper of the two middle values.
        Console.WriteLine($"median of the per-round ratios: {ratios[ratios.Count / 2]:F2} (rounds alternate, so a burst of machine load hits both sides alike)");
        // The two best rates may come from different rounds, so their ratio need not match any
        // printed round.
        Console.WriteLine($"best: raw socket {rawBest:F0}/s, NetworkClient+DES {clientBest:F0}/s, ratio {clientBest / rawBest:F2}");
        client.OnRemove();
    }

    private static double RawRounds(Socket s, byte[] frame, byte[] back, int n)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            s.Send(frame);
            int got = 0;
            while (got < back.Length)
            {
                // TCP may deliver the echo in pieces, so reading goes on until the whole frame is
                // back; otherwise leftover bytes would count toward the next trip.
                got += s.Receive(back, got, back.Length - got, SocketFlags.None);
            }
        }
        return n / sw.Elapsed.TotalSeconds;
    }

    /// <summary>Round trips a second of <paramref name="n"/> echoes through the client (the TLS bench runs it too).</summary>
    internal static double ClientRounds(NetworkClient c, NetworkEventQueue q, byte[] payload, int n)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            c.SendMessageSync(payload);
            var b = Wait(q, Protocal.Message)!;
            // Compares the length only; the echoed bytes themselves are not checked.
            if (b.buffLen != payload.Length)
            {
                throw new InvalidOperationException("echo of " + b.buffLen + " bytes");
            }
        }
        return n / sw.Elapsed.TotalSeconds;
    }

    /// <summary>The next event of the queue, which must be <paramref name="code"/> (10 s at most).</summary>
    internal static ByteBuffer? Wait(NetworkEventQueue q, int code)
    {
        var spin = new SpinWait();
        var until = Stopwatch.StartNew();
        while (true)
        {
            if (q.TryTake(out int got, out var data))
            {
                if (got != code)
                {
                    throw new InvalidOperationException("event " + got + " while waiting for " + code);
                }
                return data;
            }
            if (until.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new TimeoutException("no event " + code);
            }
            // A threshold of -1 keeps SpinWait from calling Sleep(1), whose millisecond or more
            // would swamp a loopback round trip.
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }
}
