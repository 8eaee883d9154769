/*
 * Carries one connection from accept to removal with two loops: ReadLoop deciphers each frame and
 * handles it in place, and WriteLoop drains the queue that Send fills. RunAsync opens the stream,
 * starts both and cleans up after them. Handle admits messages by _state, which moves from
 * AwaitHello through AwaitAnswer to Ready while OnHello and OnAnswer switch on the two ciphers.
 * Close is reached from the writer and the kick timer as well as from the read loop, so _closing
 * and _table are exchanged atomically and its first call does the work.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Threading.Channels;

namespace GameServer;

/// <summary>
/// One client connection: reads frames, runs the key exchange, then the demo protocol. Frames go
/// out through a bounded queue drained by one writer; a client that does not read fast enough is
/// dropped. A protocol error ends this connection only.
/// </summary>
public sealed partial class ClientSession : IDisposable
{
    private readonly DemoGameServer _server;
    private readonly Socket _socket;
    private Stream? _stream;
    private readonly Channel<byte[]> _out;
    private readonly object _cipherGate = new();
    private readonly CancellationTokenSource _closed = new();
    /// <summary>
    /// Each direction has its own cipher because they start at different times: _decryptor in
    /// OnHello, for the answer, and _encryptor in OnAnswer, for the welcome.
    /// </summary>
    private DES? _encryptor;
    private DES? _decryptor;
    private State _state = State.AwaitHello;
    private byte[]? _expectedAnswer;
    private byte[]? _pendingKey;
    private GameTable? _table;
    /// <summary>
    /// Tick count in milliseconds of the last complete frame, or of the session's creation before
    /// there is one.
    /// </summary>
    private long _lastHeard;
    private int _closing;
    /// <summary>
    /// Tells Send that the queue was closed by a kick, so a refused write must not end the
    /// connection early.
    /// </summary>
    private volatile bool _kicked;

    private enum State
    {
        AwaitHello,
        AwaitAnswer,
        Ready,
    }

    internal ClientSession(DemoGameServer server, Socket socket, int id, System.Net.IPAddress remoteAddress)
    {
        _server = server;
        _socket = socket;
        Id = id;
        RemoteAddress = remoteAddress;
        AcceptedAt = Environment.TickCount64;
        _socket.NoDelay = true;
        // The limit counts frames, not bytes. With Wait, TryWrite returns false on a full queue
        // instead of dropping a frame, and Send relies on that to detect a slow client.
        _out = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(server.Options.SendQueueLimit) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        _lastHeard = Environment.TickCount64;
    }

    public int Id { get; }

    /// <summary>The client's address (IPv4-mapped addresses as IPv4).</summary>
    public System.Net.IPAddress RemoteAddress { get; }

    /// <summary>When the connection was accepted (<see cref="Environment.TickCount64"/>).</summary>
    internal long AcceptedAt { get; }

    public PlayerAccount? Account { get; private set; }

    public bool IsReady => _state == State.Ready;

    public int? TableId => _table?.Id;

    internal long LastHeard => Interlocked.Read(ref _lastHeard);

    internal bool InHandshake => _state != State.Ready;

    internal async Task RunAsync()
    {
        // A completed task holds the place until WriteLoop starts, so the finally block can await
        // it even if OpenAsync fails.
        Task writer = Task.CompletedTask;
        try
        {
            _stream = await OpenAsync().ConfigureAwait(false);
            writer = WriteLoop();
            await ReadLoop(_stream).ConfigureAwait(false);
        }
        catch (System.Security.Authentication.AuthenticationException ex)
        {
            _server.Note("client " + Id + " failed the TLS handshake: " + ex.Message);
        }
        catch (ProtocolException ex)
        {
            _server.CountProtocolError(this, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // the peer went away
        }
        catch (Exception ex)
        {
            _server.CountServerError(this, ex);
        }
        finally
        {
            // Close completes the queue, which lets the writer finish; the server removes the
            // session after both loops have ended.
            Close();
            await writer.ConfigureAwait(false);
            _server.Remove(this);
        }
    }

    /// <summary>The stream frames run on: the socket's own, or TLS over it (the handshake bounded by the key exchange's time-out).</summary>
    private async Task<Stream> OpenAsync()
    {
        // Does not own the socket: Close shuts it down and closes it itself, and WriteLoop sends
        // on it directly when there is no TLS.
        var network = new NetworkStream(_socket, ownsSocket: false);
        if (_server.Certificate is not { } certificate)
        {
            return network;
        }
        return await ServerTls.AuthenticateAsync(network, certificate, _closed.Token).ConfigureAwait(false);
    }

    private async Task ReadLoop(Stream stream)
    {
        var head = new byte[2];
        // Holds the largest length two bytes can express, so n needs no check against it.
        var buffer = new byte[ushort.MaxValue];
        var token = _closed.Token;
        while (!token.IsCancellationRequested)
        {
            if (!await ReadExactly(stream, head, 2, token).ConfigureAwait(false))
            {
                return;
            }
            int n = BinaryPrimitives.ReadUInt16BigEndian(head);
            if (n == 0)
            {
                throw new ProtocolException("empty frame");
            }
            if (!await ReadExactly(stream, buffer, n, token).ConfigureAwait(false))
            {
                throw new ProtocolException("the connection ended inside a frame");
            }
            // Set after the whole frame is in, so a client that trickles single bytes does not
            // count as heard.
            Interlocked.Exchange(ref _lastHeard, Environment.TickCount64);
            byte[] payload = Decipher(buffer.AsSpan(0, n));
            _server.CountMessageIn();
            Handle(payload);
        }
    }

    private static async ValueTask<bool> ReadExactly(Stream stream, byte[] buffer, int count, CancellationToken token)
    {
        // One read may bring fewer bytes than asked for, so it repeats until count is reached. A
        // read of 0 means the peer has stopped sending, and false is returned even if part had
        // arrived.
        int got = 0;
        while (got < count)
        {
            int r = await stream.ReadAsync(buffer.AsMemory(got, count - got), token).ConfigureAwait(false);
            if (r == 0)
            {
                return false;
            }
            got += r;
        }
        return true;
    }

    private byte[] Decipher(ReadOnlySpan<byte> data)
    {
        var des = _decryptor;
        if (des is null)
        {
            return data.ToArray();
        }
        // DES ciphertext comes in whole 8-byte blocks, and PKCS7 adds at least one byte: a 10-byte
        // payload arrives as 16 bytes, an 8-byte one also as 16.
        if (data.Length % 8 != 0)
        {
            throw new ProtocolException("an enciphered payload of " + data.Length + " bytes");
        }
        try
        {
            return des.DecryptEcb(data, PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            throw new ProtocolException("a payload that does not decipher");
        }
    }

    private void Handle(byte[] payload)
    {
        var r = new PayloadReader(payload);
        var id = (MessageId)r.U16();
        // Before Ready, one message id fits each state and the rest end the connection. Ready
        // leaves this switch for the next, where a second Hello or Answer is an unknown id.
        switch (_state)
        {
            case State.AwaitHello when id == MessageId.Hello:
                OnHello(ref r);
                return;
            case State.AwaitAnswer when id == MessageId.Answer:
                OnAnswer(ref r);
                return;
            case State.Ready:
                break;
            default:
                throw new ProtocolException("message " + (ushort)id + " during the key exchange");
        }
        switch (id)
        {
            case MessageId.Login:
                OnLogin(ref r);
                break;
            case MessageId.ListTables:
                r.End();
                OnListTables();
                break;
            case MessageId.EnterTable:
                int tableId = r.I32();
                r.End();
                OnEnterTable(tableId);
                break;
            case MessageId.LeaveTable:
                r.End();
                LeaveTable();
                Send(new PayloadWriter(MessageId.Left).ToArray());
                break;
            case MessageId.Fire:
                OnFire(ref r);
                break;
            case MessageId.Hit:
                OnHit(ref r);
                break;
            case MessageId.Heartbeat:
                long t = r.I64();
                r.End();
                Send(new PayloadWriter(MessageId.HeartbeatAck).I64(t).I64(_server.Now).ToArray());
                break;
            case MessageId.Echo:
                Send(new PayloadWriter(MessageId.EchoReply).Bytes(r.Rest()).ToArray());
                break;
            default:
                if (!HandleLobby(id, ref r))
                {
                    throw new ProtocolException("unknown message id " + (ushort)id);
                }
                break;
        }
    }

    private void OnHello(ref PayloadReader r)
    {
        byte[] clientValue = Base64Of8(r.Str(), "client value");
        r.End();
        ulong a = ExchangeMath.FromBytes(clientValue);
        if (a <= 1 || a >= ExchangeMath.P - 1)
        {
            // 0, 1 and P-1 (and anything from P on) would make the agreed key 0 or ±1 whatever the server draws
            throw new ProtocolException("client value out of range");
        }
        ulong s = ExchangeMath.RandomExponent();
        ulong challenge = ExchangeMath.RandomExponent();
        ulong secret = ExchangeMath.PowMod(a, s);
        // In Sound mode the client gets G^s to raise to its own exponent, otherwise s to raise its
        // value to; both lead to the secret above.
        ulong sent = _server.Options.KeyExchangeMode == KeyExchangeMode.Sound ? ExchangeMath.PowMod(ExchangeMath.G, s) : s;
        _pendingKey = ExchangeMath.ToBytes(secret);
        _expectedAnswer = ExchangeMath.Hmac64(challenge, secret);
        // the answer comes enciphered under the new key: the client turns its cipher on before sending it
        var des = NewDes(_pendingKey);
        _decryptor = des;
        // Goes out plain, as _encryptor is still null; the client needs these values before it can
        // build its cipher.
        Send(new PayloadWriter(MessageId.Challenge)
            .Str(Convert.ToBase64String(ExchangeMath.ToBytes(challenge)))
            .Str(Convert.ToBase64String(ExchangeMath.ToBytes(sent)))
            .U8((byte)_server.Options.KeyExchangeMode)
            .ToArray());
        _state = State.AwaitAnswer;
    }

    private void OnAnswer(ref PayloadReader r)
    {
        byte[] answer = Base64Of8(r.Str(), "answer");
        r.End();
        // Compares in a time that does not depend on where the bytes differ. A match shows that
        // the client reached the same secret.
        if (!CryptographicOperations.FixedTimeEquals(answer, _expectedAnswer))
        {
            throw new ProtocolException("bad HMAC");
        }
        // Must come before the welcome is sent, because the client deciphers everything it
        // receives after its answer.
        lock (_cipherGate)
        {
            _encryptor = NewDes(_pendingKey!);
        }
        CryptographicOperations.ZeroMemory(_pendingKey);
        _pendingKey = null;
        _state = State.Ready;
        Send(new PayloadWriter(MessageId.Welcome).I64(_server.Now).ToArray());
    }

    private void OnLogin(ref PayloadReader r)
    {
        // a name that is not UTF-8 is a bad name (error 2), not a broken connection
        string? name = r.StrOrNull();
        r.End();
        if (Account is not null)
        {
            SendError(ErrorCode.AlreadyLoggedIn, "already logged in");
            return;
        }
        // Length counts UTF-16 units, so a character outside the basic plane, such as many emoji,
        // uses two of the 32.
        if (name is null || name.Length is < 1 or > 32 || name.Any(char.IsControl))
        {
            SendError(ErrorCode.BadName, "a name has 1 to 32 printable characters");
            return;
        }
        var account = _server.Login(this, name);
        if (account is null)
        {
            SendError(ErrorCode.ServerFull, "the server is full");
            return;
        }
        Account = account;
        Send(new PayloadWriter(MessageId.LoginOk).I32(Account.Id).I64(Account.Score).ToArray());
    }

    private void OnListTables()
    {
        var w = new PayloadWriter(MessageId.Tables).U16((ushort)_server.Tables.Count);
        foreach (var t in _server.Tables)
        {
            w.I32(t.Id).U16((ushort)t.Players).U16((ushort)t.Seats);
        }
        Send(w.ToArray());
    }

    private void OnEnterTable(int tableId)
    {
        if (Account is null)
        {
            SendError(ErrorCode.NotLoggedIn, "log in first");
            return;
        }
        var table = _server.Tables.FirstOrDefault(t => t.Id == tableId);
        if (table is null)
        {
            SendError(ErrorCode.UnknownTable, "no table " + tableId);
            return;
        }
        // Gives up the old seat before asking for the new one, so a session holds one at most;
        // when the new table is full, it sits at none.
        LeaveTable();
        int seat = table.Join(this, out var fish);
        if (seat < 0)
        {
            SendError(ErrorCode.TableFull, "table " + tableId + " is full");
            return;
        }
        _table = table;
        var w = new PayloadWriter(MessageId.Entered).I32(table.Id).U16((ushort)seat).I64(_server.Now).U16((ushort)fish.Count);
        foreach (var f in fish)
        {
            GameTable.WriteFish(w, f);
        }
        Send(w.ToArray());
    }

    private void OnFire(ref PayloadReader r)
    {
        int bulletId = r.I32();
        int cost = r.U16();
        short angle = r.I16();
        r.End();
        // Takes a copy of _table, since Close on another thread can set the field to null between
        // the check and the use.
        if (_table is not { } table || Account is null)
        {
            SendError(ErrorCode.NotAtTable, "enter a table first");
            return;
        }
        if (cost is < 1 or > 100)
        {
            SendError(ErrorCode.BadCost, "a bullet costs 1 to 100");
            return;
        }
        ushort error = table.Fire(this, bulletId, cost, angle, _server.Now);
        if (error != 0)
        {
            SendError(error, error == ErrorCode.NotEnoughScore ? "not enough score" : "bullet refused");
        }
    }

    private void OnHit(ref PayloadReader r)
    {
        int bulletId = r.I32();
        int count = r.U8();
        // Checked before the stackalloc below, whose size comes from this client-sent byte. Unlike
        // a bad cost in OnFire, a bad count ends the connection.
        if (count is 0 or > GameTable.MaxHitFish)
        {
            throw new ProtocolException("a hit claim of " + count + " fish");
        }
        Span<int> fish = stackalloc int[count];
        for (int i = 0; i < count; i++)
        {
            fish[i] = r.I32();
        }
        r.End();
        if (_table is not { } table || Account is null)
        {
            SendError(ErrorCode.NotAtTable, "enter a table first");
            return;
        }
        ushort error = table.Hit(this, bulletId, fish, _server.Now);
        if (error != 0)
        {
            SendError(error, "no such bullet in flight");
        }
    }

    private void LeaveTable()
    {
        // The exchange hands the table to one caller, so Leave runs once even if the read loop and
        // Close get here together.
        Interlocked.Exchange(ref _table, null)?.Leave(this);
    }

    internal void SendError(ushort code, string text) => Send(new PayloadWriter(MessageId.Error).U16(code).Str(text).ToArray());

    /// <summary>Queues a payload (enciphered once the exchange is done). A client whose queue is full is dropped.</summary>
    internal void Send(byte[] payload)
    {
        byte[] frame;
        lock (_cipherGate)
        {
            byte[] body = _encryptor is { } des ? des.EncryptEcb(payload, PaddingMode.PKCS7) : payload;
            frame = new byte[body.Length + 2];
            BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)body.Length);
            body.CopyTo(frame, 2);
        }
        // TryWrite fails on a full queue and on a completed one. The checks below tell the cases
        // apart: kicked, already closing, or a client that is too slow.
        if (!_out.Writer.TryWrite(frame))
        {
            if (_kicked)
            {
                // kicked: the queue is closed and drains its last message before the connection ends
                return;
            }
            if (Volatile.Read(ref _closing) == 0)
            {
                _server.Note("client " + Id + " does not read its messages: dropped");
            }
            Close();
        }
    }

    /// <summary>Sends the kick message, then ends the connection once it is written.</summary>
    public void Kick(KickReason reason, string text)
    {
        if (_kicked)
        {
            return;
        }
        // The order matters: the message is queued while the queue is open, and _kicked is set
        // before the queue completes, so a Send refused after that returns without closing the
        // connection under the last message.
        Send(new PayloadWriter(MessageId.Kick).U16((ushort)reason).Str(text).ToArray());
        _kicked = true;
        _out.Writer.TryComplete();
        // WriteLoop closes the connection when the queue is empty; this is the limit of 2 seconds
        // for a client that does not read. A second Close does nothing.
        _ = Task.Delay(2000).ContinueWith(_ => Close(), TaskScheduler.Default);
    }

    private async Task WriteLoop()
    {
        var reader = _out.Reader;
        var batch = new List<byte[]>();
        try
        {
            // Returns false once the queue is completed and empty, so frames queued before a kick
            // are still sent.
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                batch.Clear();
                int bytes = 0;
                // The size is checked before each frame is taken, so the last one may carry the
                // batch past 64 KiB.
                while (bytes < 64 * 1024 && reader.TryRead(out var f))
                {
                    batch.Add(f);
                    bytes += f.Length;
                }
                if (_stream is System.Net.Security.SslStream tls)
                {
                    await ServerTls.WriteAsync(tls, batch, bytes).ConfigureAwait(false);
                }
                else
                {
                    var segments = batch.Select(b => new ArraySegment<byte>(b)).ToList();
                    int total = bytes;
                    int sent = 0;
                    // A send may take part of the data. The segments list stays as it was and sent
                    // counts from the start of the batch, so Skip cuts the list afresh each time.
                    while (sent < total)
                    {
                        sent += await _socket.SendAsync(Skip(segments, sent), SocketFlags.None).ConfigureAwait(false);
                    }
                }
                _server.CountMessagesOut(batch.Count);
            }
            // a kick: the last message is out, end the connection
            Close();
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException or IOException or NotSupportedException)
        {
            // Cancels the read loop as well, so a failed write ends the whole session.
            Close();
        }
    }

    private static List<ArraySegment<byte>> Skip(List<ArraySegment<byte>> segments, int offset)
    {
        if (offset == 0)
        {
            return segments;
        }
        var rest = new List<ArraySegment<byte>>();
        foreach (var s in segments)
        {
            // With segments of 10, 20 and 30 bytes and an offset of 15, the first is dropped and
            // leaves 5, the second keeps its last 15 bytes and the third stays whole: 45 bytes. An
            // offset equal to the length drops the segment, so no empty rest is passed on.
            if (offset >= s.Count)
            {
                offset -= s.Count;
                continue;
            }
            rest.Add(offset > 0 ? s.Slice(offset) : s);
            offset = 0;
        }
        return rest;
    }

    /// <summary>Same as <see cref="Close"/> (the cancellation source has no timer: cancelling it is all it needs).</summary>
    public void Dispose() => Close();

    /// <summary>Ends the connection (idempotent).</summary>
    public void Close()
    {
        // The first caller gets 0 and does the work; later or simultaneous ones return at once, so
        // LoggedOut is called no more than once from here.
        if (Interlocked.Exchange(ref _closing, 1) != 0)
        {
            return;
        }
        LeaveTable();
        // Completing the queue lets WriteLoop end, and cancelling the token ends a pending read or
        // TLS handshake.
        _out.Writer.TryComplete();
        _closed.Cancel();
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
        }
        _socket.Close();
        try
        {
            _stream?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or NotSupportedException)
        {
        }
        _server.LoggedOut(this);
    }

    /// <summary>
    /// Turns both kinds of bad text into a ProtocolException, so RunAsync counts them as protocol
    /// errors and not as server errors.
    /// </summary>
    private static byte[] Base64Of8(string text, string what)
    {
        byte[] b;
        try
        {
            b = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new ProtocolException(what + " is not Base64");
        }
        if (b.Length != 8)
        {
            throw new ProtocolException(what + " has " + b.Length + " bytes, not 8");
        }
        return b;
    }

    private static DES NewDes(byte[] key)
    {
        var des = DES.Create();
        try
        {
            des.Key = key;
        }
        catch (CryptographicException)
        {
            des.Dispose();
            // a weak DES key (about 1 in 2^52 exchanges): the client's cipher refuses it too
            throw new ProtocolException("the agreed key is a weak DES key");
        }
        return des;
    }
}
