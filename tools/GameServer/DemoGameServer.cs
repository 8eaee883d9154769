using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace GameServer;

/// <summary>
/// The demo game server: accepts clients on a TCP port, runs the key exchange and the demo
/// protocol of docs/protocol.md with many tables and clients at once. The server decides fish
/// spawns, hits and scores. Start it with <see cref="Start"/>, end it with <see cref="DisposeAsync"/>.
/// </summary>
public sealed partial class DemoGameServer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly ConcurrentDictionary<int, ClientSession> _sessions = new();
    private readonly ConcurrentDictionary<string, PlayerAccount> _accounts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<int, ClientSession> _online = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _running = new();
    private int _nextSession;
    private int _nextPlayer;
    private long _messagesIn;
    private long _messagesOut;
    private long _protocolErrors;
    private long _serverErrors;
    private long _accepted;
    private bool _started;

    public DemoGameServer(GameServerOptions? options = null)
    {
        Options = options ?? new GameServerOptions();
        var random = Options.Seed is int seed ? new Random(seed) : new Random();
        Tables = Enumerable.Range(1, Math.Max(1, Options.TableCount))
            .Select(i => new GameTable(i, Options, new Random(random.Next())))
            .ToList();
        Reel = new PrizeReel(new Random(random.Next()));
        _listener = new TcpListener(Options.Address, Options.Port);
        if (Options.Tls)
        {
            Certificate = Options.Certificate ?? ServerCertificate.CreateDevelopment();
        }
    }

    /// <summary>The lobby's prize reel (the server decides every spin).</summary>
    public PrizeReel Reel { get; }

    /// <summary>The certificate served with TLS; none on plain TCP.</summary>
    public System.Security.Cryptography.X509Certificates.X509Certificate2? Certificate { get; }

    /// <summary>What a client pins for this server ("GameServerPin": the certificate's and the key's fingerprints), or none on plain TCP.</summary>
    public string? CertificatePin => Certificate is { } c ? ServerCertificate.Pins(c).Certificate + "," + ServerCertificate.Pins(c).Key : null;

    public GameServerOptions Options { get; }

    public IReadOnlyList<GameTable> Tables { get; }

    /// <summary>The port listened on (the chosen one when the options said 0).</summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndpoint;

    /// <summary>The server's time in milliseconds since the Unix epoch (fish spawn times use it).</summary>
    public long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public int Connections => _sessions.Count;

    public long Accepted => Interlocked.Read(ref _accepted);

    public long MessagesIn => Interlocked.Read(ref _messagesIn);

    public long MessagesOut => Interlocked.Read(ref _messagesOut);

    /// <summary>Connections ended because the client broke the protocol.</summary>
    public long ProtocolErrors => Interlocked.Read(ref _protocolErrors);

    /// <summary>Faults of the server itself (should stay 0).</summary>
    public long ServerErrors => Interlocked.Read(ref _serverErrors);

    /// <summary>Receives the server's log lines (protocol errors, drops, faults).</summary>
    public event Action<string>? Logged;

    public DemoGameServer Start()
    {
        if (_started)
        {
            return this;
        }
        _started = true;
        _listener.Start(512);
        _running.Add(AcceptLoop());
        _running.Add(TickLoop());
        Note("game server listening on " + EndPoint + " (key exchange " + Options.KeyExchangeMode + (Certificate is null ? ", plain TCP)" : ", TLS, certificate " + CertificatePin + ")"));
        return this;
    }

    /// <summary>The sessions of logged-in players.</summary>
    public ClientSession? FindPlayer(int playerId) => _online.TryGetValue(playerId, out var s) ? s : null;

    /// <summary>Kicks a logged-in player; false when not online.</summary>
    public bool Kick(int playerId, string text)
    {
        if (FindPlayer(playerId) is not { } s)
        {
            return false;
        }
        s.Kick(KickReason.ByOperator, text);
        return true;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }
            Interlocked.Increment(ref _accepted);
            if (Admit(socket) is not { } session)
            {
                continue;
            }
            _sessions[session.Id] = session;
            _ = Task.Run(session.RunAsync);
        }
    }

    private async Task TickLoop()
    {
        long interval = Math.Clamp((long)Options.SpawnInterval.TotalMilliseconds / 2, 10, 100);
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(interval));
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false))
            {
                Tick();
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>One step of the tables and the time-outs (run by the server's timer).</summary>
    public void Tick()
    {
        long now = Now;
        try
        {
            foreach (var t in Tables)
            {
                t.Tick(now);
            }
            long tick = Environment.TickCount64;
            ClosePendingPastTimeout(tick);
            foreach (var s in _sessions.Values)
            {
                long quiet = tick - s.LastHeard;
                if (s.InHandshake && quiet > Options.HandshakeTimeout.TotalMilliseconds)
                {
                    Note("client " + s.Id + " did not finish the key exchange in time");
                    s.Close();
                }
                else if (!s.InHandshake && quiet > Options.IdleTimeout.TotalMilliseconds)
                {
                    s.Kick(KickReason.Idle, "no message for " + (int)Options.IdleTimeout.TotalSeconds + " s");
                }
            }
        }
        catch (Exception ex)
        {
            Interlocked.Increment(ref _serverErrors);
            Note("tick failed: " + ex);
        }
    }

    /// <summary>Logs the session in, or none when <see cref="GameServerOptions.MaxClients"/> players are online.</summary>
    internal PlayerAccount? Login(ClientSession session, string name)
    {
        // a player already online may log in again (and take the session over) even when the server is full
        if (_online.Count >= Options.MaxClients && !(_accounts.TryGetValue(name, out var known) && _online.ContainsKey(known.Id)))
        {
            return null;
        }
        LeftPending(session);
        var account = _accounts.GetOrAdd(name, n => new PlayerAccount(Interlocked.Increment(ref _nextPlayer), n, Options.StartScore));
        ClientSession? previous = null;
        _online.AddOrUpdate(account.Id, session, (_, old) =>
        {
            previous = old;
            return session;
        });
        if (previous is not null && previous != session)
        {
            previous.Kick(KickReason.LoggedInElsewhere, "logged in elsewhere");
        }
        return account;
    }

    internal void LoggedOut(ClientSession session)
    {
        if (session.Account is { } a)
        {
            _online.TryRemove(new KeyValuePair<int, ClientSession>(a.Id, session));
        }
    }

    internal void Remove(ClientSession session)
    {
        _sessions.TryRemove(session.Id, out _);
        LeftPending(session);
    }

    internal void CountMessageIn() => Interlocked.Increment(ref _messagesIn);

    internal void CountMessagesOut(int n) => Interlocked.Add(ref _messagesOut, n);

    internal void CountProtocolError(ClientSession session, string message)
    {
        Interlocked.Increment(ref _protocolErrors);
        Note("client " + session.Id + " closed: " + message);
    }

    internal void CountServerError(ClientSession session, Exception ex)
    {
        Interlocked.Increment(ref _serverErrors);
        Note("client " + session.Id + " failed: " + ex);
    }

    internal void Note(string line) => Logged?.Invoke(line);

    public async ValueTask DisposeAsync()
    {
        if (_stop.IsCancellationRequested)
        {
            return;
        }
        foreach (var s in _sessions.Values)
        {
            if (s.IsReady)
            {
                s.Kick(KickReason.ServerStopping, "server stopping");
            }
        }
        _stop.Cancel();
        _listener.Stop();
        try
        {
            await Task.WhenAll(_running).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
        }
        await Task.Delay(50).ConfigureAwait(false);
        foreach (var s in _sessions.Values)
        {
            s.Close();
        }
    }
}
