/*
 * Checks when DevServers.Start brings up the in-process update and game servers, and what
 * LocalServers then holds for the runtime. The constructor lays out a temporary tree with a
 * shipped data folder, an update folder and a runtime that reads its configuration from the
 * former. A test writes config.txt, calls Start with a StringWriter as log, and compares the
 * returned host with LocalServers and the logged text. The last argument of Start is the update
 * folder: passing one that does not exist leaves the game server on its own.
 */
using System.Text.Json;
using App;
using Engine.Application;
using Engine.Core;
using Kelvane;

namespace App.Tests;

/// <summary>The development update server the client starts in-process, and what turns it off.</summary>
public sealed class DevServersTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own tree, runtime and
    /// LocalServers entry.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("devservers-").FullName;
    private readonly string _shipped;
    private readonly string _update;
    private readonly Runtime _runtime;

    public DevServersTests()
    {
        // Only the folder is made here. config.txt is still missing, so a test has to call Config
        // before DevServers.Start.
        _shipped = Directory.CreateDirectory(Path.Combine(_root, "app", "StreamingAssets")).FullName;
        _update = Directory.CreateDirectory(Path.Combine(_root, "DemoUpdate")).FullName;
        File.WriteAllText(Path.Combine(_update, "release.json"), "{\"error_code\":0,\"version\":{\"version\":\"1.0.5.1201\",\"url\":\"\"}}");
        _runtime = new Runtime(new RuntimeOptions { Application = new ApplicationOptions { HomeDirectory = Path.Combine(_root, "home"), StreamingAssetsPath = _shipped } });
    }

    public void Dispose()
    {
        // The runtime goes first because its home directory lies inside the tree deleted next.
        _runtime.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// The defaults stand for the development set-up, so a test names only the value it is about.
    /// All values are written as JSON strings, the port too.
    /// </summary>
    private void Config(string updateUrl, string gameIp = AppConst.DefaultGameIp, string keyExchange = "legacy", string transport = "tcp") =>
        File.WriteAllText(Path.Combine(_shipped, "config.txt"), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["UpdateUrl"] = updateUrl,
            ["GameIp"] = gameIp,
            ["GamePort"] = AppConst.DefaultGamePort,
            ["KeyExchangeMode"] = keyExchange,
            ["GameTransport"] = transport,
        }));

    [Fact]
    public async Task With_the_default_configuration_the_update_server_runs_on_loopback_and_the_run_points_at_it()
    {
        Config(AppConst.DefaultUpdateUrl);
        var log = new StringWriter();
        // Start may return null, which await using accepts. The host is stopped at the end of the
        // method, before Dispose takes the runtime down.
        await using var host = DevServers.Start(CommandLine.Parse(Array.Empty<string>()), _runtime, log, _update);
        Assert.NotNull(host);
        var local = LocalServers.For(_runtime);
        Assert.StartsWith("http://127.0.0.1:", local.UpdateUrl);
        Assert.EndsWith("/game_manager/GMServlet", local.UpdateUrl);
        Assert.Contains("development update server on http://127.0.0.1:", log.ToString());
        using var http = new HttpClient();
        // The request goes over real HTTP to the address recorded for the run. The query string
        // must not keep the server from answering.
        using var release = JsonDocument.Parse(await http.GetStringAsync(local.UpdateUrl + "?t=1"));
        Assert.Equal(host!.Update!.FilesUrl, release.RootElement.GetProperty("version").GetProperty("url").GetString());
        // WebPort is text, so the port is taken from BaseUrl and formatted with the invariant
        // culture before comparing.
        Assert.Equal(new Uri(host.Update.BaseUrl).Port.ToString(System.Globalization.CultureInfo.InvariantCulture), local.WebPort);
    }

    /// <summary>
    /// The second row passes no flag and keeps the default game address, yet still expects a null
    /// host: naming a real update server turns the development game server off as well.
    /// </summary>
    [Theory]
    [InlineData("--no-dev-servers", "http://127.0.0.1/game_manager/GMServlet", "--no-dev-servers")]
    [InlineData(null, "http://update.example/game_manager/GMServlet", "names the update server http://update.example")]
    public void Nothing_starts_when_turned_off_or_when_a_real_server_is_configured(string? flag, string updateUrl, string said)
    {
        Config(updateUrl);
        var log = new StringWriter();
        var host = DevServers.Start(CommandLine.Parse(flag is null ? Array.Empty<string>() : new[] { flag }), _runtime, log, _update);
        Assert.Null(host);
        Assert.Contains(said, log.ToString());
        Assert.Null(LocalServers.For(_runtime).UpdateUrl);
    }

    /// <summary>
    /// A row pairs the text in config.txt with the mode the bot must speak. The login at the end
    /// proves that the server took the setting, since the bot connects in that mode only.
    /// </summary>
    [Theory]
    [InlineData("legacy", global::GameServer.KeyExchangeMode.Legacy)]
    [InlineData("sound", global::GameServer.KeyExchangeMode.Sound)]
    public async Task The_game_server_runs_on_a_free_loopback_port_in_the_configured_exchange_mode(string setting, global::GameServer.KeyExchangeMode mode)
    {
        Config(AppConst.DefaultUpdateUrl, keyExchange: setting);
        var log = new StringWriter();
        // The missing update folder costs only the update server. The host is still returned, with
        // Update null and Game set.
        await using var host = DevServers.Start(CommandLine.Parse(Array.Empty<string>()), _runtime, log, Path.Combine(_root, "no-such-folder"));
        Assert.NotNull(host);
        Assert.Null(host!.Update);
        var local = LocalServers.For(_runtime);
        Assert.Equal("127.0.0.1", local.GameIp);
        Assert.Equal(host.Game!.Port, local.GamePort);
        Assert.Contains("development game server on 127.0.0.1:", log.ToString());
        await using var bot = await global::GameServer.BotClient.ConnectAsync(host.Game.EndPoint, mode);
        await bot.LoginAsync("dev");
        // The login is complete once the bot knows its score, which starts at 1000.
        Assert.Equal(1000, bot.Score);
    }

    [Fact]
    public async Task With_tls_configured_the_game_server_serves_tls_and_the_run_pins_its_certificate()
    {
        // Only the transport changes; the key exchange stays "legacy", so the bot below uses that
        // mode inside TLS.
        Config(AppConst.DefaultUpdateUrl, transport: "tls");
        var log = new StringWriter();
        await using var host = DevServers.Start(CommandLine.Parse(Array.Empty<string>()), _runtime, log, Path.Combine(_root, "no-such-folder"));
        var game = host!.Game!;
        Assert.NotNull(game.Certificate);
        Assert.Contains("TLS, certificate pinned", log.ToString());
        var local = LocalServers.For(_runtime);
        Assert.Equal(game.CertificatePin, local.GameServerPin);
        // Comparing the pin text alone would not show that it fits the certificate, so it is also
        // parsed and matched the way a pin check does it.
        Assert.True(ServerCertificatePins.Parse(local.GameServerPin).Matches(game.Certificate!));
        await using var bot = await global::GameServer.BotClient.ConnectAsync(game.EndPoint, global::GameServer.KeyExchangeMode.Legacy, game.Certificate);
        await bot.LoginAsync("dev");
        Assert.Equal(1000, bot.Score);
        // a plain client gets no game from a TLS server
        await Assert.ThrowsAnyAsync<Exception>(async () => await global::GameServer.BotClient.ConnectAsync(game.EndPoint, global::GameServer.KeyExchangeMode.Legacy, new CancellationTokenSource(3000).Token));
    }

    [Fact]
    public async Task A_configured_game_server_keeps_the_development_one_off()
    {
        // The update address stays the default and the update folder exists, so a host is returned
        // for the update server while Game is null. The port in the log, 8888, is the default one
        // that Config wrote.
        Config(AppConst.DefaultUpdateUrl, gameIp: "10.2.3.4");
        var log = new StringWriter();
        await using var host = DevServers.Start(CommandLine.Parse(Array.Empty<string>()), _runtime, log, _update);
        Assert.NotNull(host);
        Assert.Null(host!.Game);
        Assert.Contains("names the game server 10.2.3.4:8888", log.ToString());
        Assert.Null(LocalServers.For(_runtime).GameIp);
    }
}
