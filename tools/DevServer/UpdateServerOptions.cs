using System.Net;

namespace DevServer;

/// <summary>How an <see cref="UpdateServer"/> listens and what it serves.</summary>
public sealed class UpdateServerOptions
{
    /// <summary>The published update folder (what <c>Content publish</c> writes).</summary>
    public required string UpdateFolder { get; init; }

    /// <summary>The address to listen on; loopback unless a deployment says otherwise.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>The port; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>URL path under which the update folder's files are served.</summary>
    public string FilesPath { get; init; } = "/hotres";

    /// <summary>URL path of the release description and the stop-server notice (the client's "UpdateUrl").</summary>
    public string ReleasePath { get; init; } = "/game_manager/GMServlet";

    /// <summary>URL path of the analytics sink.</summary>
    public string AnalyticsPath { get; init; } = "/game_manager/TslogServlet";

    /// <summary>URL path prefix of the admin endpoint (fault switches, recorded events, stop notice).</summary>
    public string AdminPath { get; init; } = "/_admin";

    /// <summary>File of the update folder holding the release description.</summary>
    public string ReleaseFile { get; init; } = "release.json";

    /// <summary>The notice to answer the stop-server request with from the start; null = running.</summary>
    public StopNotice? StopNotice { get; init; }

    /// <summary>Fault switches set from the start, by request path.</summary>
    public IReadOnlyDictionary<string, FaultRule> Faults { get; init; } = new Dictionary<string, FaultRule>();
}
