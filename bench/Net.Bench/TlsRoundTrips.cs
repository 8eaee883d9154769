using System.Diagnostics;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using Bench.Shared;
using Kelvane;

namespace Net.Bench;

/// <summary>
/// Round trips of 64-byte payloads through the client's second transport with the DES frame cipher, over TLS
/// against over plain TCP: two loopback echoes (one behind TLS with a development certificate the client pins),
/// alternating rounds, per-round ratio TLS / plain (round trips per second).
/// </summary>
internal static class TlsRoundTrips
{
    public static void Run(int rounds, int perRound)
    {
        AppConst.Environment = "PROD";
        UEncrypt.SetDesKey([0x13, 0x57, 0x9B, 0xDF, 0x24, 0x68, 0xAC, 0xE0]);
        using var certificate = GameServer.ServerCertificate.CreateDevelopment();
        using var plainEcho = new FrameEcho();
        using var tlsEcho = new TlsEcho(certificate);
        byte[] payload = new byte[64];
        new Random(1).NextBytes(payload);

        var plainQueue = new NetworkEventQueue();
        var plain = new NetworkClient(plainQueue);
        GameChannelSettings.Transport = GameTransport.Tcp;
        plain.ConnectServer("127.0.0.1", plainEcho.Port);
        Wait(plainQueue, Protocal.Connect);

        var tlsQueue = new NetworkEventQueue();
        var tls = new NetworkClient(tlsQueue);
        GameChannelSettings.Transport = GameTransport.Tls;
        GameChannelSettings.PinText = GameServer.ServerCertificate.Pins(certificate).Key;
        tls.ConnectServer("127.0.0.1", tlsEcho.Port);
        Wait(tlsQueue, Protocal.Connect);
        GameChannelSettings.Reset();

        foreach (var c in new[] { plain, tls })
        {
            c.SetEncryptFun(UEncrypt.DESEncryptByBytes, UEncrypt.DESDecryptByBytes);
        }
        var result = PairedRounds.Run(3, rounds,
            () => Rounds(tls, tlsQueue, payload, perRound),
            () => Rounds(plain, plainQueue, payload, perRound));
        Console.WriteLine(MachineLoad.Line());
        Console.WriteLine($"roundtrip-tls: NetworkClient+DES over TLS vs over plain TCP, {perRound} round trips of 64 bytes a round: " + result.Describe("round trips/s", "0"));
        Console.WriteLine("  (a ratio below 1 is the share of the plain rate TLS keeps)");
        plain.OnRemove();
        tls.OnRemove();
    }

    private static double Rounds(NetworkClient c, NetworkEventQueue q, byte[] payload, int n)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            c.SendMessageSync(payload);
            var b = Wait(q, Protocal.Message)!;
            if (b.buffLen != payload.Length)
            {
                throw new InvalidOperationException("echo of " + b.buffLen + " bytes");
            }
        }
        return n / sw.Elapsed.TotalSeconds;
    }

    private static ByteBuffer? Wait(NetworkEventQueue q, int code)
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
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    /// <summary>A loopback echo behind TLS: every byte read from the TLS stream is written back on it.</summary>
    private sealed class TlsEcho : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly X509Certificate2 _certificate;
        private readonly List<Stream> _streams = new();

        public TlsEcho(X509Certificate2 certificate)
        {
            _certificate = certificate;
            _listener.Start();
            new Thread(Accept) { IsBackground = true }.Start();
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        private void Accept()
        {
            while (true)
            {
                Socket s;
                try
                {
                    s = _listener.AcceptSocket();
                }
                catch (Exception)
                {
                    return;
                }
                s.NoDelay = true;
                new Thread(() =>
                {
                    try
                    {
                        using var ssl = new SslStream(new NetworkStream(s, ownsSocket: true));
                        ssl.AuthenticateAsServer(new SslServerAuthenticationOptions { ServerCertificate = _certificate });
                        lock (_streams)
                        {
                            _streams.Add(ssl);
                        }
                        var buffer = new byte[65536];
                        while (true)
                        {
                            int n = ssl.Read(buffer);
                            if (n == 0)
                            {
                                return;
                            }
                            ssl.Write(buffer, 0, n);
                        }
                    }
                    catch (Exception)
                    {
                    }
                }) { IsBackground = true }.Start();
            }
        }

        public void Dispose()
        {
            _listener.Stop();
            lock (_streams)
            {
                foreach (var s in _streams)
                {
                    s.Dispose();
                }
            }
        }
    }
}
