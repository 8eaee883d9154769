using System.Net;

namespace Kelvane;

/// <summary>
/// The name lookup the transports connect through (a blocking lookup on the calling thread). A run
/// may replace it, for example to serve names from a table.
/// </summary>
public static class HostResolver
{
    private static volatile Func<string, IPAddress[]> s_resolve = Dns.GetHostAddresses;

    public static Func<string, IPAddress[]> Resolve
    {
        get => s_resolve;
        set => s_resolve = value ?? Dns.GetHostAddresses;
    }

    /// <summary>The addresses of <paramref name="host"/>; a literal address resolves to itself without a lookup.</summary>
    public static IPAddress[] GetAddresses(string host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return IPAddress.TryParse(host, out var literal) ? [literal] : s_resolve(host);
    }
}
