/*
 * Checks how the game server's options are read from the dev server's command line, and that a
 * running host starts and stops that server. Arguments go through two parsers in a fixed order:
 * DevServerCommandLine.Parse first, then GameServerCommandLine.Parse, which takes that result
 * together with the same arguments. The last test skips the parsers and drives a host over real
 * loopback connections.
 */
using System.Net;
using DevServer;
using GameServer;

namespace Tools.Tests;

/// <summary>The DevServer's --game mode: options, and the server it hosts.</summary>
public sealed class GameServerCommandLineTests
{
    /// <summary>
    /// Without --update the plain --port is the game's, as with 7001. With --update, 8080 belongs
    /// to the update server, so the game takes --game-port, or 0 when that is absent.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--game", "--port", "7001" }, 7001, KeyExchangeMode.Legacy, 8)]
    [InlineData(new[] { "--game", "--key-exchange", "sound", "--tables", "3" }, 0, KeyExchangeMode.Sound, 3)]
    [InlineData(new[] { "--update", "u", "--port", "8080", "--game", "--game-port", "7002" }, 7002, KeyExchangeMode.Legacy, 8)]
    [InlineData(new[] { "--update", "u", "--port", "8080", "--game" }, 0, KeyExchangeMode.Legacy, 8)]
    public void Game_options(string[] args, int port, KeyExchangeMode mode, int tables)
    {
        var cl = DevServerCommandLine.Parse(args);
        var game = GameServerCommandLine.Parse(cl, args);
        Assert.NotNull(game);
        // Checked after both parsers have run: an empty Rest shows that no argument was left
        // unclaimed.
        Assert.Empty(cl.Rest);
        Assert.Equal((port, mode, tables), (game!.Port, game.KeyExchangeMode, game.TableCount));
        Assert.Equal(IPAddress.Loopback, game.Address);
    }

    [Theory]
    [InlineData(new[] { "--game", "--key-exchange", "weak" }, "legacy or sound")]
    [InlineData(new[] { "--game", "--tables", "0" }, "--tables")]
    [InlineData(new[] { "--game", "--game-port" }, "needs a value")]
    public void Bad_game_options(string[] args, string error)
    {
        var cl = DevServerCommandLine.Parse(args);
        // The first parse runs outside Assert.Throws, so the error has to come from the game
        // parser.
        Assert.Contains(error, Assert.Throws<ArgumentException>(() => GameServerCommandLine.Parse(cl, args)).Message);
    }

    [Fact]
    public void Without_game_there_is_no_game_server()
    {
        var cl = DevServerCommandLine.Parse(["--update", "u"]);
        Assert.Null(GameServerCommandLine.Parse(cl, ["--update", "u"]));
    }

    [Fact]
    public async Task The_host_runs_the_game_server_and_stops_it_with_the_others()
    {
        var host = new DevServerHost();
        var game = host.StartGameServer(new GameServerOptions { KeyExchangeMode = KeyExchangeMode.Sound });
        Assert.Contains(host.Describe(), l => l.StartsWith("game 127.0.0.1:" + game.Port, StringComparison.Ordinal));
        await using (var bot = await BotClient.ConnectAsync(game.EndPoint, KeyExchangeMode.Sound))
        {
            await bot.LoginAsync("host-test");
        }
        // The bot's block has ended by now, so the host stops with no test client connected.
        await host.DisposeAsync();
        Assert.Null(host.Game);
        using var probe = new System.Net.Sockets.TcpClient();
        // A failed connect to the port that just took a login shows that the listener is closed.
        await Assert.ThrowsAnyAsync<System.Net.Sockets.SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, game.Port));
    }
}
