/*
 * Compares the round-trip rate of two NetworkClient instances, both using DES, one over plain TCP
 * and one over TLS. Run connects them one after the other, because the transport is chosen through
 * the shared GameChannelSettings, then lets PairedRounds time RoundTrips.ClientRounds on each. The
 * plain side talks to a FrameEcho and the TLS side to the nested TlsEcho, which handles each
 * connection on its own thread and shares its stream list with Dispose under a lock.
 */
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
        // Declared before the echoes, so it is disposed after them: using declarations are
        // released in reverse order, and TlsEcho needs the certificate for its handshakes.
        using var certificate = GameServer.ServerCertificate.CreateDevelopment();
        using var plainEcho = new FrameEcho();
        using var tlsEcho = new TlsEcho(certificate);
        byte[] payload = new byte[64];
        new Random(1).NextBytes(payload);

        var plainQueue = new NetworkEventQueue();
        var plain = new NetworkClient(plainQueue);
        GameChannelSettings.Transport = GameTransport.Tcp;
        plain.ConnectServer("127.0.0.1", plainEcho.Port);
        // Waiting here, before the settings change, keeps a connect still under way from meeting
        // the TLS values meant for the other client.
        RoundTrips.Wait(plainQueue, Protocal.Connect);

        var tlsQueue = new NetworkEventQueue();
        var tls = new NetworkClient(tlsQueue);
        GameChannelSettings.Transport = GameTransport.Tls;
        // The pin comes from the same certificate the echo presents, and must be set before the
        // TLS client connects.
        GameChannelSettings.PinText = GameServer.ServerCertificate.Pins(certificate).Key;
        tls.ConnectServer("127.0.0.1", tlsEcho.Port);
        RoundTrips.Wait(tlsQueue, Protocal.Connect);
        // Both clients are connected by now, so the shared settings can be reset without leaving
        // TLS and the pin behind for later connections.
        GameChannelSettings.Reset();

        foreach (var c in new[] { plain, tls })
        {
            // Both sides get the same cipher, so its cost falls on each and the ratio shows what
            // TLS adds.
            c.SetEncryptFun(UEncrypt.DESEncryptByBytes, UEncrypt.DESDecryptByBytes);
        }
        // TLS is passed first and plain second, matching the TLS / plain ratio explained in the
        // output; swapping them would invert its meaning.
        var result = PairedRounds.Run(3, rounds,
            () => RoundTrips.ClientRounds(tls, tlsQueue, payload, perRound),
            () => RoundTrips.ClientRounds(plain, plainQueue, payload, perRound));
        Console.WriteLine(MachineLoad.Line());
        Console.WriteLine($"roundtrip-tls: NetworkClient+DES over TLS vs over plain TCP, {perRound} round trips of 64 bytes a round: " + result.Describe("round trips/s", "0"));
        Console.WriteLine("  (a ratio below 1 is the share of the plain rate TLS keeps)");
        plain.OnRemove();
        tls.OnRemove();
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
            // Accepting blocks, so it has its own thread; as a background thread it cannot keep
            // the process alive.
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
                // The handshake runs on the connection's own thread, so a slow one does not hold
                // up further accepts.
                new Thread(() =>
                {
                    try
                    {
                        // The network stream owns the socket, so disposing the TLS stream also
                        // closes the connection, whether the peer ended it, an error occurred or
                        // Dispose was called.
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
            // Makes the blocked accept throw, which ends the accept thread; disposing the streams
            // below then ends the echo threads waiting in a read.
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
