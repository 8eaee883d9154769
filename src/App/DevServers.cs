using System.Text.Json;
using DevServer;
using Engine.Core;
using Kelvane;

namespace App;

/// <summary>
/// The development servers the client starts in-process on free loopback ports, so a fresh machine runs the
/// demo with nothing else running: the update server over the "DemoUpdate" folder beside the executable.
/// Off with --no-dev-servers, or when "config.txt" names an update server of its own.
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
        string? configured = ConfiguredUpdateUrl(Path.Combine(runtime.Application.StreamingAssetsPath, AppMain.ConfigFile));
        if (configured is not null && configured != AppConst.DefaultUpdateUrl)
        {
            log.WriteLine($"client: config.txt names the update server {configured}; no development servers started");
            return null;
        }
        string folder = updateFolder ?? Path.Combine(AppContext.BaseDirectory, UpdateFolderName);
        if (!Directory.Exists(folder))
        {
            log.WriteLine($"client: no {UpdateFolderName} folder beside the executable; no development update server");
            return null;
        }
        var host = new DevServerHost();
        try
        {
            // the port is bound now; the server itself comes up on a pool thread while the client starts
            var update = host.BeginUpdateServer(new UpdateServerOptions { UpdateFolder = folder });
            update.Ready.ContinueWith(t => Console.Error.WriteLine($"client: the development update server failed: {t.Exception?.GetBaseException().Message}"), TaskContinuationOptions.OnlyOnFaulted);
            var local = LocalServers.For(runtime);
            local.UpdateUrl = update.ReleaseUrl;
            var uri = new Uri(update.BaseUrl);
            local.WebIp = uri.Host;
            local.WebPort = uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            log.WriteLine($"client: development update server on {update.BaseUrl} (release {update.ReleaseUrl}, files {update.FilesUrl} from {folder})");
            return host;
        }
        catch (Exception ex) when (ex is IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            log.WriteLine($"client: the development update server did not start: {ex.Message}");
            host.Dispose();
            return null;
        }
    }

    /// <summary>The "UpdateUrl" of the shipped configuration, or null when it has none (or cannot be read: the boot reports that).</summary>
    private static string? ConfiguredUpdateUrl(string configFile)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(configFile));
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("UpdateUrl", out var url) && url.ValueKind == JsonValueKind.String
                ? url.GetString()
                : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }
}
