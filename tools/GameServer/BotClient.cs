/*
 * Plays the client's side of the demo protocol, one awaited step at a time, over plain TCP or TLS.
 * ConnectAsync opens the socket, wraps it when a certificate is given and runs ExchangeKeysAsync
 * before it returns, so callers get a client that already enciphers. Requests then send a payload
 * with SendAsync and read with ExpectAsync, which parks other messages in Unclaimed until the
 * wanted reply arrives. EchoAsync reads the stream itself while it sends. Receives share one
 * header buffer, so they must not overlap.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace GameServer;

/// <summary>
/// A scripted client of the demo protocol for tests and load runs: connects, runs the key
/// exchange in either mode, logs in, enters tables and exchanges enciphered messages.
/// </summary>
public sealed class BotClient : IAsyncDisposable
{
    private readonly Socket _socket;
    private readonly Stream _stream;
    private readonly byte[] _head = new byte[2];
    /// <summary>
    /// Null until ExchangeKeysAsync has the agreed key; SendAsync and ReceiveRawAsync take null to
    /// mean plain text.
    /// </summary>
    private DES? _des;

    private BotClient(Socket socket, Stream? stream = null)
    {
        _socket = socket;
        // The default stream owns the socket, as the TLS one does through its inner stream, so
        // disposing _stream closes the socket in both cases.
        _stream = stream ?? new NetworkStream(socket, ownsSocket: true);
    }

    public int PlayerId { get; private set; }

    /// <summary>
    /// The score as of LoginAsync; spins, purchases and shots afterwards do not change it.
    /// </summary>
    public long Score { get; private set; }

    /// <summary>Messages that arrived while waiting for something else, oldest first.</summary>
    public Queue<byte[]> Unclaimed { get; } = new();

    public static Task<BotClient> ConnectAsync(IPEndPoint server, KeyExchangeMode mode, CancellationToken token = default) =>
        ConnectAsync(server, mode, null, token);

    /// <summary>Connects over TLS when <paramref name="serverCertificate"/> is given (the one certificate it accepts), else over plain TCP.</summary>
    public static async Task<BotClient> ConnectAsync(IPEndPoint server, KeyExchangeMode mode, System.Security.Cryptography.X509Certificates.X509Certificate2? serverCertificate, CancellationToken token = default)
    {
        var socket = new Socket(server.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(server, token).ConfigureAwait(false);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        Stream? stream = null;
        if (serverCertificate is not null)
        {
            var tls = new System.Net.Security.SslStream(new NetworkStream(socket, ownsSocket: true), leaveInnerStreamOpen: false);
            try
            {
                // The server is accepted when the SHA-256 hash of its certificate equals that of
                // the given one; chain and host name errors are not looked at.
                await tls.AuthenticateAsClientAsync(new System.Net.Security.SslClientAuthenticationOptions
                {
                    TargetHost = "localhost",
                    RemoteCertificateValidationCallback = (_, c, _, _) => c is not null && c.GetCertHashString(HashAlgorithmName.SHA256) == serverCertificate.GetCertHashString(HashAlgorithmName.SHA256),
                }, token).ConfigureAwait(false);
            }
            catch
            {
                await tls.DisposeAsync().ConfigureAwait(false);
                throw;
            }
            stream = tls;
        }
        var bot = new BotClient(socket, stream);
        try
        {
            await bot.ExchangeKeysAsync(mode, token).ConfigureAwait(false);
        }
        catch
        {
            await bot.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return bot;
    }

    /// <summary>
    /// Hello and Challenge travel plain. _des is set before the answer is sent, because the server
    /// deciphers from that message on.
    /// </summary>
    private async Task ExchangeKeysAsync(KeyExchangeMode mode, CancellationToken token)
    {
        ulong x = ExchangeMath.RandomExponent();
        ulong a = ExchangeMath.PowMod(ExchangeMath.G, x);
        await SendAsync(new PayloadWriter(MessageId.Hello).Str(Convert.ToBase64String(ExchangeMath.ToBytes(a))).ToArray(), token).ConfigureAwait(false);
        byte[] challengeMsg = await ReceiveRawAsync(token).ConfigureAwait(false);
        var r = new PayloadReader(challengeMsg);
        if ((MessageId)r.U16() != MessageId.Challenge)
        {
            throw new ProtocolException("expected the challenge");
        }
        ulong challenge = ExchangeMath.FromBytes(Convert.FromBase64String(r.Str()));
        ulong serverKey = ExchangeMath.FromBytes(Convert.FromBase64String(r.Str()));
        // Both ways reach the server's a^s. In Sound mode the server sends G^s and the client
        // raises it to x; otherwise it sends s itself and the client raises its own a to it. With
        // toy values P=23, G=5, x=6, s=15: a=8, G^s=19, and 19^6 and 8^15 both give 2.
        ulong secret = mode == KeyExchangeMode.Sound ? ExchangeMath.PowMod(serverKey, x) : ExchangeMath.PowMod(a, serverKey);
        _des = DES.Create();
        _des.Key = ExchangeMath.ToBytes(secret);
        await SendAsync(new PayloadWriter(MessageId.Answer).Str(Convert.ToBase64String(ExchangeMath.Hmac64(challenge, secret))).ToArray(), token).ConfigureAwait(false);
        await ExpectAsync(MessageId.Welcome, token).ConfigureAwait(false);
    }

    /// <summary>Sends one payload (enciphered once the exchange is done).</summary>
    public async Task SendAsync(byte[] payload, CancellationToken token = default)
    {
        // PKCS7 adds 1 to 8 bytes, so a 10-byte payload becomes a 16-byte body in an 18-byte
        // frame. The prefix holds the enciphered length in two bytes, so a body may have at most
        // 65,535.
        byte[] body = _des is { } des ? des.EncryptEcb(payload, PaddingMode.PKCS7) : payload;
        var frame = new byte[body.Length + 2];
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)body.Length);
        body.CopyTo(frame, 2);
        await _stream.WriteAsync(frame, token).ConfigureAwait(false);
    }

    /// <summary>Sends raw bytes as they are (for fault tests).</summary>
    public Task SendRawAsync(byte[] bytes, CancellationToken token = default) => _stream.WriteAsync(bytes, token).AsTask();

    /// <summary>The next payload, deciphered.</summary>
    public async Task<byte[]> ReceiveAsync(CancellationToken token = default)
    {
        if (Unclaimed.TryDequeue(out var m))
        {
            return m;
        }
        return await ReceiveRawAsync(token).ConfigureAwait(false);
    }

    private async Task<byte[]> ReceiveRawAsync(CancellationToken token)
    {
        await _stream.ReadExactlyAsync(_head, token).ConfigureAwait(false);
        int n = BinaryPrimitives.ReadUInt16BigEndian(_head);
        var body = new byte[n];
        await _stream.ReadExactlyAsync(body, token).ConfigureAwait(false);
        return _des is { } des ? des.DecryptEcb(body, PaddingMode.PKCS7) : body;
    }

    /// <summary>Waits for a message of <paramref name="id"/>; others that arrive first are kept in <see cref="Unclaimed"/>.</summary>
    public async Task<byte[]> ExpectAsync(MessageId id, CancellationToken token = default)
    {
        var skipped = new List<byte[]>();
        try
        {
            // The count is fixed at the start, so each parked message is looked at once; the
            // finally block puts the skipped ones back.
            foreach (var _ in Enumerable.Range(0, Unclaimed.Count))
            {
                var m = Unclaimed.Dequeue();
                if (IdOf(m) == id)
                {
                    return m;
                }
                skipped.Add(m);
            }
            while (true)
            {
                var m = await ReceiveRawAsync(token).ConfigureAwait(false);
                if (IdOf(m) == id)
                {
                    return m;
                }
                // An Error or Kick ends the wait, because the expected reply may then not come. It
                // joins skipped first, so the caller can still read it from Unclaimed after the
                // exception.
                if (IdOf(m) is MessageId.Error or MessageId.Kick && id is not MessageId.Error and not MessageId.Kick)
                {
                    skipped.Add(m);
                    throw new InvalidOperationException("the server answered " + IdOf(m) + " while " + id + " was expected");
                }
                skipped.Add(m);
            }
        }
        finally
        {
            foreach (var m in skipped)
            {
                Unclaimed.Enqueue(m);
            }
        }
    }

    /// <summary>
    /// The id is the payload's first two bytes, little-endian, unlike the big-endian frame length.
    /// A payload under two bytes throws.
    /// </summary>
    public static MessageId IdOf(byte[] payload) => (MessageId)BinaryPrimitives.ReadUInt16LittleEndian(payload);

    public async Task LoginAsync(string name, CancellationToken token = default)
    {
        await SendAsync(new PayloadWriter(MessageId.Login).Str(name).ToArray(), token).ConfigureAwait(false);
        var r = new PayloadReader(await ExpectAsync(MessageId.LoginOk, token).ConfigureAwait(false));
        r.U16();
        PlayerId = r.I32();
        Score = r.I64();
    }

    /// <summary>Enters a table; its seat.</summary>
    public async Task<int> EnterTableAsync(int tableId, CancellationToken token = default)
    {
        await SendAsync(new PayloadWriter(MessageId.EnterTable).I32(tableId).ToArray(), token).ConfigureAwait(false);
        // The reply holds id, table id, seat, server time and the fish; reading stops at the seat.
        // A refusal arrives as an Error and makes ExpectAsync throw.
        var r = new PayloadReader(await ExpectAsync(MessageId.Entered, token).ConfigureAwait(false));
        r.U16();
        r.I32();
        return r.U16();
    }

    /// <summary>
    /// Sends <paramref name="count"/> numbered echo messages with up to <paramref name="window"/> in
    /// flight and checks that every reply comes back once, in order. Other messages are skipped.
    /// </summary>
    public async Task<int> EchoAsync(int count, int window, int padding, CancellationToken token = default)
    {
        // The window must be at least 1: at 0 the wait below would hold before the first send.
        int sent = 0;
        int received = 0;
        var pad = new byte[padding];
        // Reads the stream beside the sending loop and bypasses Unclaimed, so no other receive may
        // run meanwhile. Messages other than EchoReply and Kick are dropped.
        var reader = Task.Run(async () =>
        {
            while (received < count)
            {
                var m = await ReceiveRawAsync(token).ConfigureAwait(false);
                if (IdOf(m) != MessageId.EchoReply)
                {
                    if (IdOf(m) == MessageId.Kick)
                    {
                        throw new InvalidOperationException("kicked during the echo run");
                    }
                    continue;
                }
                // The number follows the two-byte id. Replies must count up from 0, so a lost,
                // doubled or swapped one differs from received.
                int seq = BinaryPrimitives.ReadInt32LittleEndian(m.AsSpan(2));
                if (seq != received)
                {
                    throw new InvalidOperationException("echo " + seq + " arrived where " + received + " was due");
                }
                Interlocked.Increment(ref received);
            }
        }, token);
        while (sent < count)
        {
            // With a window of 4, messages 0 to 3 go out at once; message 4 waits until received
            // is 1.
            while (sent - Volatile.Read(ref received) >= window)
            {
                if (reader.IsCompleted)
                {
                    // The reader ends before count only by failing; awaiting it here rethrows
                    // that, where the loop would otherwise wait for replies nobody reads.
                    await reader.ConfigureAwait(false);
                }
                await Task.Delay(1, token).ConfigureAwait(false);
            }
            await SendAsync(new PayloadWriter(MessageId.Echo).I32(sent).Bytes(pad).ToArray(), token).ConfigureAwait(false);
            sent++;
        }
        await reader.ConfigureAwait(false);
        return received;
    }

    public async ValueTask DisposeAsync()
    {
        // Shutdown throws when the connection is already gone; that is ignored so the stream and
        // the cipher are still disposed.
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
        }
        await _stream.DisposeAsync().ConfigureAwait(false);
        _des?.Dispose();
    }
}
