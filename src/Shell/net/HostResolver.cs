using System.Net;
using Engine.Core;

namespace Kelvane;

/// <summary>
/// The name lookup a run's transports connect through (a blocking lookup on the calling thread). Each run has
/// its own; a run may replace its lookup, for example to serve names from a table, without touching another run's.
/// </summary>
public sealed class HostResolver
{
    private volatile Func<string, IPAddress[]> _resolve = Dns.GetHostAddresses;

    private HostResolver()
    {
    }

    /// <summary>The lookup of <paramref name="runtime"/> (of code outside any run for none).</summary>
    public static HostResolver For(Runtime? runtime) => RunState.For(runtime, static _ => new HostResolver());

    /// <summary>The lookup of the calling flow's run.</summary>
    public static HostResolver Current => For(Runtime.Current);

    /// <summary>The lookup of names that are no literal address; none puts back the system's.</summary>
    public Func<string, IPAddress[]> Resolve
    {
        get => _resolve;
        set => _resolve = value ?? Dns.GetHostAddresses;
    }

    /// <summary>The addresses of <paramref name="host"/>; a literal address resolves to itself without a lookup.</summary>
    public IPAddress[] GetAddresses(string host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return IPAddress.TryParse(host, out var literal) ? [literal] : _resolve(host);
    }
}
