using Engine.Core;
#if DEV_SERVERS
using System.Text.Json;
using DevServer;
using Kelvane;
#endif

namespace App;

#if DEV_SERVERS

/// <summary>
/// The development servers the client starts in-process on free loopback ports, so a fresh machine runs the
/// demo with nothing else running: the update server over the "DemoUpdate" folder beside the executable and
/// the demo game server. Off with --no-dev-servers, or when "config.txt" names an update server of its own;
/// the game server also stays off when "config.txt" names a game server of its own.
/// </summary>
public static class DevServers
{
    public const string UpdateFolderName = "DemoUpdate";

    /// <summary>Starts what this run needs and points the run at it; null when nothing was started (the reason is printed).</summary>
    public static DevServerHost? Start(CommandLine cl, Runtime runtime, TextWriter log, string? updateFolder = null)
    {
        if (cl.NoDevServers)
        {
            log.WriteLine("client: --no-dev-servers: no development servers started");
            return null;
        }
        var config = ReadConfig(Path.Combine(runtime.Application.StreamingAssetsPath, AppMain.ConfigFile));
        string? configured = Text(config, "UpdateUrl");
        if (configured is not null && configured != AppConst.DefaultUpdateUrl)
        {
            log.WriteLine($"client: config.txt names the update server {configured}; no development servers started");
            return null;
        }
        var host = new DevServerHost();
        var local = LocalServers.For(runtime);
        string folder = updateFolder ?? Path.Combine(AppContext.BaseDirectory, UpdateFolderName);
        if (!Directory.Exists(folder))
        {
            log.WriteLine($"client: no {UpdateFolderName} folder beside the executable; no development update server");
        }
        else
        {
            try
            {
                // the port is bound now; the server itself comes up on a pool thread while the client starts
                var update = host.BeginUpdateServer(new UpdateServerOptions { UpdateFolder = folder });
                update.Ready.ContinueWith(t => Console.Error.WriteLine($"client: the development update server failed: {t.Exception?.GetBaseException().Message}"), TaskContinuationOptions.OnlyOnFaulted);
                foreach (string fault in cl.UpdateFaults)
                {
                    int colon = fault.LastIndexOf(':');
                    if (colon <= 0)
                    {
                        throw new ArgumentException("--update-fault needs /request/path:rule, for example /hotres/res_bundle_data.dat:throttle=20000");
                    }
                    update.Faults.Set(fault[..colon], FaultRule.Parse(fault[(colon + 1)..]));
                    log.WriteLine($"client: development update server fault {fault}");
                }
                local.UpdateUrl = update.ReleaseUrl;
                var uri = new Uri(update.BaseUrl);
                local.WebIp = uri.Host;
                local.WebPort = uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
                log.WriteLine($"client: development update server on {update.BaseUrl} (release {update.ReleaseUrl}, files {update.FilesUrl} from {folder})");
            }
            catch (Exception ex) when (ex is IOException or System.Net.Sockets.SocketException or InvalidOperationException or ArgumentException or FormatException)
            {
                log.WriteLine($"client: the development update server did not start: {ex.Message}");
            }
        }
        StartGameServer(host, local, config, log, cl.NoHitCheck);
        if (host.Update is null && host.Game is null)
        {
            host.Dispose();
            return null;
        }
        return host;
    }

    /// <summary>
    /// The demo game server on a free loopback port, with the key exchange mode of the configuration, unless
    /// the configuration names a game server other than the built-in default.
    /// </summary>
    private static void StartGameServer(DevServerHost host, LocalServers local, JsonElement? config, TextWriter log, bool noHitCheck)
    {
        string ip = Text(config, "GameIp") ?? AppConst.DefaultGameIp;
        string port = Text(config, "GamePort") ?? AppConst.DefaultGamePort;
        if (ip != AppConst.DefaultGameIp || port != AppConst.DefaultGamePort)
        {
            log.WriteLine($"client: config.txt names the game server {ip}:{port}; no development game server");
            return;
        }
        var mode = Text(config, "KeyExchangeMode") == "sound" ? GameServer.KeyExchangeMode.Sound : GameServer.KeyExchangeMode.Legacy;
        bool tls = Text(config, "GameTransport") == "tls";
        try
        {
            var game = host.StartGameServer(new GameServer.GameServerOptions { KeyExchangeMode = mode, Tls = tls, CheckHitGeometry = !noHitCheck });
            game.Logged += line => Engine.Logging.Log.Info("game server: " + line);
            local.GameIp = game.EndPoint.Address.ToString();
            local.GamePort = game.Port;
            // with TLS the server made its certificate now; the client pins exactly that one
            local.GameServerPin = game.CertificatePin;
            log.WriteLine($"client: development game server on {game.EndPoint} (key exchange {mode}, {(tls ? "TLS, certificate pinned" : "plain TCP")})");
        }
        catch (System.Net.Sockets.SocketException ex)
        {
            log.WriteLine($"client: the development game server did not start: {ex.Message}");
        }
    }

    private static string? Text(JsonElement? config, string key) =>
        config is { ValueKind: JsonValueKind.Object } c && c.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>The shipped configuration's JSON, or null when it cannot be read (the boot reports that).</summary>
    private static JsonElement? ReadConfig(string configFile)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(configFile));
            return doc.RootElement.Clone();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }
}
#else
/// <summary>
/// A player build (the Release publish profile) carries no development servers: the client talks to the servers
/// "config.txt" names. It says so once, so a client given no real server still runs and its log tells why it
/// reaches none.
/// </summary>
public static class DevServers
{
    public const string UpdateFolderName = "DemoUpdate";

    /// <summary>Starts nothing; null always (the reason is printed once).</summary>
    public static IDisposable? Start(CommandLine cl, Runtime runtime, TextWriter log, string? updateFolder = null)
    {
        _ = runtime;
        _ = updateFolder;
        log.WriteLine(cl.NoDevServers
            ? "client: --no-dev-servers: no development servers started"
            : "client: this build has no development servers; the client uses the servers config.txt names");
        if (cl.UpdateFaults.Count > 0)
        {
            log.WriteLine("client: --update-fault needs the development update server, which this build has not; ignored");
        }
        return null;
    }
}
#endif
