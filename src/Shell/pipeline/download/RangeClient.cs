using System.Net;

namespace Pelagix.Download;

/// <summary>
/// The HTTP client of the download engine's attempts: pooled keep-alive connections, no cookies, no
/// decompression, no limit of its own on connections per server (the downloader's parallelism is the limit)
/// and no time-out of its own (each attempt has one).
/// </summary>
internal static class RangeClient
{
    /// <summary>Seconds a new connection may take to open.</summary>
    public const int ConnectTimeoutSeconds = 15;

    private static readonly Lazy<HttpClient> LazyClient = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public static HttpClient Client => LazyClient.Value;

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(ConnectTimeoutSeconds),
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
