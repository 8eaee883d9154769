/*
 * Gives each test its own running server, with a fixed seed so that runs repeat. The constructor
 * applies the test's options, then listens for log lines and only then starts the server, so
 * start-up lines are kept too. Tests connect through the helpers here and poll for effects that
 * arrive later, and disposing the fixture disposes the server.
 */
using System.Net;

namespace GameServer.Tests;

/// <summary>A demo game server on a free loopback port for one test.</summary>
internal sealed class ServerFixture : IAsyncDisposable
{
    private readonly List<string> _log = new();

    public ServerFixture(Action<GameServerOptions>? configure = null)
    {
        var options = new GameServerOptions { Seed = 7, SpawnInterval = TimeSpan.FromMilliseconds(50) };
        configure?.Invoke(options);
        Server = new DemoGameServer(options);
        Server.Logged += l =>
        {
            // The same lock guards the copy made in Log, so a test can read while the server is
            // still writing.
            lock (_log)
            {
                _log.Add(l);
            }
        };
        Server.Start();
    }

    public DemoGameServer Server { get; }

    public IPEndPoint EndPoint => new(IPAddress.Loopback, Server.Port);

    public string[] Log
    {
        get
        {
            lock (_log)
            {
                return _log.ToArray();
            }
        }
    }

    public Task<BotClient> Bot(KeyExchangeMode? mode = null) => BotClient.ConnectAsync(EndPoint, mode ?? Server.Options.KeyExchangeMode, Timeout());

    public static CancellationToken Timeout(int seconds = 10) => new CancellationTokenSource(TimeSpan.FromSeconds(seconds)).Token;

    public async Task WaitUntil(Func<bool> condition, int ms = 5000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(ms);
        while (!condition() && DateTime.UtcNow < until)
        {
            await Task.Delay(5);
        }
        // The condition is asked once more, so a change during the last delay still counts.
        Assert.True(condition(), "timed out; server log: " + string.Join(" | ", Log));
    }

    public ValueTask DisposeAsync() => Server.DisposeAsync();
}
