/*
 * Turns command-line arguments into settings for an update server, in one pass from left to right.
 * Parse gathers values in locals that start at their defaults, then builds Update only if a folder
 * was given; without one, the other update settings are still checked, but of these only the port
 * is kept. Arguments it does not match land in Rest, from which GameServerCommandLine.Parse later
 * takes its own, so this parser has to run first. A bad value ends the parse with an
 * ArgumentException.
 */
using System.Globalization;
using System.Net;

namespace DevServer;

/// <summary>
/// <c>DevServer --update &lt;dir&gt; [--port N] [--listen ADDRESS] [--files-path P] [--release-path P]
/// [--analytics-path P] [--stop-notice TITLE|CONTENT] [--fault PATH:RULE]...</c>
/// </summary>
public sealed class DevServerCommandLine
{
    public const string Usage =
        "usage: DevServer --update <update dir> [--port N] [--listen ADDRESS] [--files-path /hotres] [--release-path /game_manager/GMServlet]\n" +
        "                 [--analytics-path /game_manager/TslogServlet] [--stop-notice \"TITLE|CONTENT\"]\n" +
        "                 [--fault \"/hotres/file:status=503,stall=2,drop=100,corrupt=7,throttle=65536,endless=1,redirect=1,times=1\"]...";

    /// <summary>
    /// Null when --update was not given, which GameServerCommandLine reads as a sign that Port
    /// belongs to the game server.
    /// </summary>
    public UpdateServerOptions? Update { get; private set; }

    /// <summary>The value of --port (0 when not given): the update server's, or the game server's when only it runs.</summary>
    public int Port { get; private set; }

    /// <summary>Arguments this parser does not know, left for other servers of the same process.</summary>
    public List<string> Rest { get; } = new();

    /// <exception cref="ArgumentException">A bad command line (the message says what).</exception>
    public static DevServerCommandLine Parse(IReadOnlyList<string> args)
    {
        string? folder = null;
        int port = 0;
        IPAddress address = IPAddress.Loopback;
        string files = "/hotres", release = "/game_manager/GMServlet", analytics = "/game_manager/TslogServlet";
        StopNotice? stop = null;
        var faults = new Dictionary<string, FaultRule>(StringComparer.Ordinal);
        var cl = new DevServerCommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves i onto the option's value, so the loop does not read that value as an option
            // of its own. Throws when the option is the last argument.
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--update":
                    folder = Value();
                    break;
                case "--port":
                    // NumberStyles.None admits digits only, so a minus sign already fails and just
                    // the upper bound needs a test.
                    port = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p <= 65535 ? p : throw new ArgumentException("--port needs a port number (0 = any free port)");
                    break;
                case "--listen":
                    address = IPAddress.TryParse(Value(), out var ip) ? ip : throw new ArgumentException("--listen needs an IP address, for example 127.0.0.1");
                    break;
                case "--files-path":
                    files = UrlPath(a, Value());
                    break;
                case "--release-path":
                    release = UrlPath(a, Value());
                    break;
                case "--analytics-path":
                    analytics = UrlPath(a, Value());
                    break;
                case "--stop-notice":
                    // Splits at the first bar only: "A|B|C" gives the title "A" and the content
                    // "B|C".
                    var parts = Value().Split('|', 2);
                    stop = new StopNotice(parts[0], parts.Length > 1 ? parts[1] : "");
                    break;
                case "--fault":
                    string f = Value();
                    int colon = f.IndexOf(':');
                    // For an empty value colon is -1, so the first test decides and f[0] is not
                    // read.
                    if (colon <= 0 || f[0] != '/')
                    {
                        throw new ArgumentException("--fault needs /request/path:rule, for example /hotres/version.txt:status=503");
                    }
                    try
                    {
                        // The first colon ends the path: "/hotres/a.txt:status=503" stores
                        // "status=503" under "/hotres/a.txt". A second --fault for the same path
                        // replaces the first, so faults to be combined belong in one rule,
                        // separated by commas.
                        faults[f[..colon]] = FaultRule.Parse(f[(colon + 1)..]);
                    }
                    catch (FormatException ex)
                    {
                        throw new ArgumentException(ex.Message);
                    }
                    break;
                default:
                    // The value of an unknown option arrives here on the next turn: "--game-port
                    // 7000" leaves two neighbouring entries, the order GameServerCommandLine
                    // relies on.
                    cl.Rest.Add(a);
                    break;
            }
        }
        cl.Port = port;
        if (folder is not null)
        {
            cl.Update = new UpdateServerOptions
            {
                UpdateFolder = folder,
                Port = port,
                Address = address,
                FilesPath = files,
                ReleasePath = release,
                AnalyticsPath = analytics,
                StopNotice = stop,
                Faults = faults,
            };
        }
        return cl;
    }

    /// <summary>
    /// The length test refuses a lone "/", which has the leading slash but names no path.
    /// </summary>
    private static string UrlPath(string option, string value) =>
        value.Length > 1 && value[0] == '/' && !value.EndsWith('/') ? value : throw new ArgumentException($"{option} needs a URL path such as /hotres (leading slash, no trailing slash)");
}
