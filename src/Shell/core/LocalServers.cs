using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// Servers the host process started for a run on loopback (the development update server): the client uses
/// them where its configuration names no real server, that is where "UpdateUrl" is still the built-in default.
/// </summary>
public sealed class LocalServers
{
    private static readonly ConditionalWeakTable<Runtime, LocalServers> PerRun = new();

    /// <summary>URL of the release description and stop-server notice ("UpdateUrl", "CheckStopServerUrl").</summary>
    public string? UpdateUrl { get; set; }

    /// <summary>Host and port of the analytics endpoint ("WebIp", "WebPort").</summary>
    public string? WebIp { get; set; }

    public string? WebPort { get; set; }

    public static LocalServers For(Runtime runtime) => PerRun.GetValue(runtime, static _ => new LocalServers());

    /// <summary>Points the configuration at the local servers when it names none of its own.</summary>
    public static void ApplyTo(Runtime runtime)
    {
        if (!PerRun.TryGetValue(runtime, out var local) || local.UpdateUrl is null)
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
}
