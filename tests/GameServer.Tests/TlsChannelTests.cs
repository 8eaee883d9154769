/*
 * Runs both client transports against a TLS server and checks which certificates they accept and
 * what travels inside the channel. A test sets the pin, opens a transport and reads its events
 * from a queue, where connecting, failing and incoming messages arrive in order. Transport choice,
 * pin and DES key are static state shared by the process, so the constructor sets them up, Dispose
 * clears them, and the class sits in a named collection whose tests do not run in parallel with
 * each other. Log lines are gathered as well, because the reason for a refusal shows only there.
 */
using Engine.Logging;
using Kelvane;

namespace GameServer.Tests;

/// <summary>
/// The client's transports over TLS against the demo server: the certificate pinned or refused, and the key
/// exchange, the DES frames and the demo protocol running unchanged inside.
/// </summary>
[Collection("client exchange")]
public sealed class TlsChannelTests : IDisposable
{
    /// <summary>
    /// Guarded by its own lock, as lines come in through the threaded log event while the test
    /// reads them.
    /// </summary>
    private readonly List<string> _log = new();

    public TlsChannelTests()
    {
        Log.ReceivedThreaded += OnLog;
        GameChannelSettings.Transport = GameTransport.Tls;
    }

    /// <summary>
    /// xUnit calls this after each test case. Without it the TLS transport, the pin or a DES key
    /// would leak into the next test, and the static log event would keep this instance alive.
    /// </summary>
    public void Dispose()
    {
        Log.ReceivedThreaded -= OnLog;
        GameChannelSettings.Reset();
        UEncrypt.ClearDesKey();
    }

    private void OnLog(LogEntry e)
    {
        lock (_log)
        {
            _log.Add(e.Message);
        }
    }

    private string[] Lines()
    {
        lock (_log)
        {
            return _log.ToArray();
        }
    }

    private static ServerFixture TlsServer() => new(o => o.Tls = true);

    /// <summary>
    /// Type 1 gives a SocketClient and any other number a NetworkClient. OnInit runs before
    /// connecting, and the outcome is read from the queue, not from the return value. The caller
    /// must call OnRemove when done.
    /// </summary>
    private static ISocketClient Transport(int type, NetworkEventQueue q, int port)
    {
        ISocketClient c = type == 1 ? new SocketClient(q) : new NetworkClient(q);
        c.OnInit();
        if (c is SocketClient s)
        {
            s.ConnectServer("127.0.0.1", port);
        }
        else
        {
            ((NetworkClient)c).ConnectServer("127.0.0.1", port);
        }
        return c;
    }

    /// <summary>
    /// Polls every 2 ms and takes the event off the queue, so each call moves on to the following
    /// one. It blocks the calling thread and throws when the time is up.
    /// </summary>
    private static SocketEvent Next(NetworkEventQueue q, int timeoutMs = 10000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < until)
        {
            if (q.TryTake(out SocketEvent? e))
            {
                return e;
            }
            Thread.Sleep(2);
        }
        throw new TimeoutException("no transport event");
    }

    private static byte[] Payload(MessageId id, Action<PayloadWriter>? body = null)
    {
        var w = new PayloadWriter(id);
        body?.Invoke(w);
        return w.ToArray();
    }

    /// <summary>The key exchange of the scripts, then a login, on either transport; the first enciphers by hand (it has no frame cipher).</summary>
    private static void ExchangeAndLogIn(int type, ISocketClient c, NetworkEventQueue q)
    {
        bool manual = type == 1;
        // HasDesKey is read at each call, so for type 1 these two helpers pass plain bytes until a
        // key exists and use the cipher from then on. For type 2 they hand bytes through
        // unchanged.
        byte[] Open(SocketEvent e) => manual && UEncrypt.HasDesKey ? UEncrypt.DESDecryptByBytes(e.Buffer!.ReadBytes(e.Size)) : e.Buffer!.ReadBytes(e.Size);
        void Send(byte[] p) => c.SendMessageSync(manual && UEncrypt.HasDesKey ? UEncrypt.DESEncryptByBytes(p) : p);

        Send(Payload(MessageId.Hello, w => w.Str(UEncrypt.DHExchangeEncrypt())));
        var challenge = new PayloadReader(Open(Next(q)));
        Assert.Equal(MessageId.Challenge, (MessageId)challenge.U16());
        // C# evaluates arguments from left to right, so the first string of the challenge becomes
        // the first argument; swapping the reads would change the answer.
        string answer = UEncrypt.GetHmac64String(challenge.Str(), challenge.Str());
        Assert.NotEmpty(answer);
        // The cipher goes in after the challenge was read and before the answer is sent: hello and
        // challenge travel without it, the answer and everything later with it.
        if (!manual)
        {
            c.SetEncryptFun(UEncrypt.DESEncryptByBytes, UEncrypt.DESDecryptByBytes);
        }
        Send(Payload(MessageId.Answer, w => w.Str(answer)));
        var welcome = new PayloadReader(Open(Next(q)));
        Assert.Equal(MessageId.Welcome, (MessageId)welcome.U16());
        Send(Payload(MessageId.Login, w => w.Str("tls-" + type)));
        var ok = new PayloadReader(Open(Next(q)));
        Assert.Equal(MessageId.LoginOk, (MessageId)ok.U16());
    }

    [Theory]
    [InlineData(1, "cert")]
    [InlineData(2, "cert")]
    [InlineData(2, "key")]
    public async Task A_pinned_server_is_reached_and_the_exchange_runs_inside(int type, string pinKind)
    {
        await using var f = TlsServer();
        var pins = ServerCertificate.Pins(f.Server.Certificate!);
        GameChannelSettings.PinText = pinKind == "cert" ? pins.Certificate : pins.Key;
        var q = new NetworkEventQueue();
        var c = Transport(type, q, f.Server.Port);
        try
        {
            // The connect event has to be taken first, or the exchange would read it as the
            // challenge.
            Assert.Equal(Protocal.Connect, Next(q).Code);
            ExchangeAndLogIn(type, c, q);
            Assert.Contains(Lines(), l => l.StartsWith("GameTransport tls: Tls13 with 127.0.0.1", StringComparison.Ordinal));
            Assert.Equal(0, f.Server.ProtocolErrors);
        }
        finally
        {
            c.OnRemove();
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public async Task A_certificate_neither_pinned_nor_trusted_is_refused_before_any_frame(int type, bool otherPin)
    {
        await using var f = TlsServer();
        // Without a pin the certificate falls back on the chain check, which fails for it. With
        // the pin of another certificate the pin comparison fails, and the log gives a different
        // reason.
        if (otherPin)
        {
            using var other = ServerCertificate.CreateDevelopment();
            GameChannelSettings.PinText = ServerCertificate.Pins(other).Certificate;
        }
        var q = new NetworkEventQueue();
        var c = Transport(type, q, f.Server.Port);
        try
        {
            // The failure must be the first event, with no connect before it and nothing queued
            // behind it.
            Assert.Equal(Protocal.Exception, Next(q).Code);
            Assert.False(q.TryTake(out SocketEvent? _));
            string expected = otherPin ? "matches no pin of \"GameServerPin\"" : "is not trusted (RemoteCertificateChainErrors) and \"GameServerPin\" pins no certificate or key; not connecting";
            Assert.Contains(Lines(), l => l.StartsWith("GameTransport tls: the game server certificate of 127.0.0.1", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal));
            // Once the server has dropped the connection, a count of 0 messages shows that no
            // frame got through.
            await f.WaitUntil(() => f.Server.Connections == 0);
            Assert.Equal(0, f.Server.MessagesIn);
        }
        finally
        {
            c.OnRemove();
        }
    }

    [Fact]
    public void Pins_are_fingerprints_and_a_bad_one_is_refused_without_repeating_it()
    {
        using var cert = ServerCertificate.CreateDevelopment();
        var (c, k) = ServerCertificate.Pins(cert);
        Assert.True(ServerCertificatePins.Parse(c).Matches(cert));
        // Lower-case text must match as well.
        Assert.True(ServerCertificatePins.Parse(k.ToLowerInvariant()).Matches(cert));
        // the bare hexadecimal form, with colons, is a certificate pin
        string colons = string.Join(":", Enumerable.Range(0, 32).Select(i => c.Substring(5 + 2 * i, 2)));
        // One matching entry is enough, even when it is not the first in the list.
        Assert.True(ServerCertificatePins.Parse("cert:" + new string('0', 64) + ", " + colons).Matches(cert));
        using var other = ServerCertificate.CreateDevelopment();
        Assert.False(ServerCertificatePins.Parse(c + "," + k).Matches(other));
        // The message must not quote the refused text, which might be something pasted by mistake.
        var ex = Assert.Throws<FormatException>(() => ServerCertificatePins.Parse("key:secretish"));
        Assert.DoesNotContain("secretish", ex.Message, StringComparison.Ordinal);
        Assert.Throws<FormatException>(() => ServerCertificatePins.Parse("cert:ABCD"));
        Assert.Throws<ArgumentException>(() => GameChannelSettings.TransportText = "ssl");
    }
}
