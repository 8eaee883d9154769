using Engine.Core;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// Servers the host process started for a run on loopback (the development update server): the client uses
/// them where its configuration names no real server, that is where "UpdateUrl" is still the built-in default.
/// </summary>
public sealed class LocalServers
{
    /// <summary>URL of the release description and stop-server notice ("UpdateUrl", "CheckStopServerUrl").</summary>
    public string? UpdateUrl { get; set; }

    /// <summary>Host and port of the analytics endpoint ("WebIp", "WebPort").</summary>
    public string? WebIp { get; set; }

    public string? WebPort { get; set; }

    /// <summary>Address and port of the demo game server ("GameIp", "GamePort" and the socket target), or none.</summary>
    public string? GameIp { get; set; }

    public int GamePort { get; set; }

    /// <summary>The pin of the local game server's TLS certificate ("GameServerPin"), when it serves TLS.</summary>
    public string? GameServerPin { get; set; }

    public static LocalServers For(Runtime runtime) => runtime.Local(static _ => new LocalServers());

    /// <summary>Points the configuration at the local servers when it names none of its own.</summary>
    public static void ApplyTo(Runtime runtime)
    {
        if (runtime.FindLocal<LocalServers>() is not { } local)
        {
            return;
        }
        local.ApplyGame();
        if (local.UpdateUrl is null)
        {
            return;
        }
        if (AppConst.UpdateUrl != AppConst.DefaultUpdateUrl)
        {
            Log.Info("config names the update server " + AppConst.UpdateUrl + "; the local development server " + local.UpdateUrl + " is not used");
            return;
        }
        AppConst.UpdateUrl = local.UpdateUrl;
        if (AppConst.CheckStopServerUrl == AppConst.DefaultUpdateUrl)
        {
            AppConst.CheckStopServerUrl = local.UpdateUrl;
        }
        if (local.WebIp is not null && local.WebPort is not null && AppConst.WebIp == "127.0.0.1" && AppConst.WebPort == "80")
        {
            AppConst.WebIp = local.WebIp;
            AppConst.WebPort = local.WebPort;
        }
        Log.Info("using the local development update server " + local.UpdateUrl);
    }

    /// <summary>
    /// Points the game server settings at the local game server while they are the built-in defaults; the
    /// scripts' socket target too, unless they set one already.
    /// </summary>
    private void ApplyGame()
    {
        if (GameIp is null || GamePort <= 0)
        {
            return;
        }
        if (AppConst.GameIp != AppConst.DefaultGameIp || AppConst.GamePort != AppConst.DefaultGamePort)
        {
            Log.Info("config names the game server " + AppConst.GameIp + ":" + AppConst.GamePort + "; the local development game server is not used");
            return;
        }
        AppConst.GameIp = GameIp;
        AppConst.GamePort = GamePort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (GameServerPin is not null && GameChannelSettings.Pins.IsEmpty)
        {
            // the local server made its certificate at start: trust exactly that one
            GameChannelSettings.PinText = GameServerPin;
            Log.Info("pinned the local development game server's TLS certificate");
        }
        if (string.IsNullOrEmpty(AppConst.SocketAddress) && AppConst.SocketPort == 0)
        {
            AppConst.SocketAddress = GameIp;
            AppConst.SocketPort = GamePort;
        }
        Log.Info("using the local development game server " + GameIp + ":" + GamePort);
    }
}
