namespace DevServer;

/// <summary>
/// The development servers of one process (the update server, and any other server added beside it), started
/// together and stopped together. The client starts one of these in-process; the command line runs one until
/// it is stopped.
/// </summary>
public sealed class DevServerHost : IAsyncDisposable, IDisposable
{
    private readonly List<(string Name, IAsyncDisposable Server)> _servers = new();

    /// <summary>The update server, once started.</summary>
    public UpdateServer? Update { get; private set; }

    /// <summary>What runs, one line per server ("name url").</summary>
    public IReadOnlyList<string> Describe() => _lines.ToArray();

    private readonly List<string> _lines = new();

    /// <summary>Starts the update server over <paramref name="options"/>; it serves when this returns.</summary>
    public async Task<UpdateServer> StartUpdateServerAsync(UpdateServerOptions options, CancellationToken cancel = default)
    {
        var server = BeginUpdateServer(options);
        await server.Ready.WaitAsync(cancel).ConfigureAwait(false);
        return server;
    }

    /// <summary>
    /// Binds the update server's port and starts it in the background: its URLs are known at once, requests
    /// made before it is ready wait for it (<see cref="UpdateServer.Ready"/>).
    /// </summary>
    public UpdateServer BeginUpdateServer(UpdateServerOptions options)
    {
        if (Update is not null)
        {
            throw new InvalidOperationException("this host already runs an update server");
        }
        var server = UpdateServer.Begin(options);
        Update = server;
        Add("update", server, $"{server.BaseUrl} (files {server.FilesUrl}, release {server.ReleaseUrl}, analytics {server.AnalyticsUrl}, admin {server.AdminUrl})");
        return server;
    }

    /// <summary>The demo game server, once started.</summary>
    public GameServer.DemoGameServer? Game { get; private set; }

    /// <summary>Starts the demo game server (its port is bound when this returns) and keeps it with the others.</summary>
    public GameServer.DemoGameServer StartGameServer(GameServer.GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var game = new GameServer.DemoGameServer(options).Start();
        Game = game;
        Add("game", game, $"{game.EndPoint} (key exchange {options.KeyExchangeMode}, {game.Tables.Count} tables of {options.SeatsPerTable} seats)");
        return game;
    }

    /// <summary>Keeps another started server, so it stops with the others.</summary>
    public void Add(string name, IAsyncDisposable server, string description)
    {
        ArgumentNullException.ThrowIfNull(server);
        lock (_servers)
        {
            _servers.Add((name, server));
            _lines.Add(name + " " + description);
        }
    }

    /// <summary>Stops every server, the last started first.</summary>
    public async ValueTask DisposeAsync()
    {
        List<(string Name, IAsyncDisposable Server)> servers;
        lock (_servers)
        {
            servers = _servers.AsEnumerable().Reverse().ToList();
            _servers.Clear();
        }
        foreach (var (_, server) in servers)
        {
            await server.DisposeAsync().ConfigureAwait(false);
        }
        Update = null;
        Game = null;
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
