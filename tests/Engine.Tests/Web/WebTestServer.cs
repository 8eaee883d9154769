/*
 * Runs an in-process HTTP server whose routes give a client known replies to check: text, an
 * echoed form, byte ranges, redirects, an error status, a long delay and slow streams.
 * InitializeAsync must finish before Url gives a usable address, because BaseUrl is empty until
 * the port is known; DisposeAsync stops the server again. The "/endless" handler and
 * WaitClientGone meet through _aborted, keyed by the id in the query, so a test can learn that its
 * client dropped the connection.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Engine.Tests.Web;

/// <summary>A Kestrel server on 127.0.0.1 with a free port, shared by the tests of one class.</summary>
public sealed class WebTestServer : IAsyncLifetime
{
    /// <summary>The body of "/data": 100 000 bytes that differ from their neighbours.</summary>
    public static readonly byte[] Data = Enumerable.Range(0, 100_000).Select(i => (byte)((i * 31 + 7) % 251)).ToArray();

    /// <summary>
    /// Either side may come first: the handler and the waiting test both use GetOrAdd, so the
    /// second one finds the same completion source. Entries are not removed, so an id whose client
    /// has gone stays completed; give each request a fresh id.
    /// </summary>
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _aborted = new();
    /// <summary>
    /// Set only once StartAsync has succeeded, so DisposeAsync has nothing to stop after a failed
    /// start.
    /// </summary>
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>
    /// BaseUrl ends with the port and no slash, so the path must begin with "/".
    /// </summary>
    public string Url(string path) => BaseUrl + path;

    /// <summary>Waits until the server sees the client go away from "/endless?id=<paramref name="id"/>".</summary>
    public bool WaitClientGone(string id, double seconds = 3) =>
        _aborted.GetOrAdd(id, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task.Wait(TimeSpan.FromSeconds(seconds));

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose, so the real number exists only after StartAsync and is
        // read back from the addresses feature.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();

        app.MapGet("/text", (HttpContext ctx) =>
        {
            ctx.Response.Headers["X-Reply"] = "yes";
            if (ctx.Request.Headers.TryGetValue("X-Token", out var token))
            {
                ctx.Response.Headers["X-Echo"] = token.ToString();
            }
            return Results.Text("hello wörld", "text/plain; charset=utf-8");
        });
        app.MapPost("/form", async (HttpContext ctx) =>
        {
            var form = await ctx.Request.ReadFormAsync();
            var sb = new StringBuilder();
            sb.Append(ctx.Request.ContentType?.Split(';')[0]).Append('\n');
            foreach (var (key, value) in form)
            {
                // A key sent twice comes out as one line, with its values joined by a comma.
                sb.Append(key).Append('=').Append(value.ToString()).Append('\n');
            }
            foreach (var file in form.Files)
            {
                using var ms = new MemoryStream();
                await file.CopyToAsync(ms);
                // The content is written as hex, so bytes 1 and 255 read "01FF" and binary uploads
                // can be compared as text.
                sb.Append("file:").Append(file.Name).Append(':').Append(file.FileName).Append(':').Append(file.ContentType)
                    .Append(':').Append(Convert.ToHexString(ms.ToArray())).Append('\n');
            }
            return Results.Text(sb.ToString());
        });
        // With range processing on, a request for bytes=10-19 gets status 206 and ten bytes
        // instead of the whole body.
        app.MapGet("/data", () => Results.Bytes(Data, "application/octet-stream", enableRangeProcessing: true));
        app.MapGet("/loop", () => Results.Redirect("/loop"));
        app.MapGet("/hop", () => Results.Redirect("/text"));
        app.MapGet("/gone", () => Results.Text("no such thing", statusCode: 404));
        app.MapGet("/slow", async (HttpContext ctx) =>
        {
            try
            {
                // The token ends the wait as soon as the client gives up, so an abandoned request
                // does not hold the handler for the ten seconds.
                await Task.Delay(TimeSpan.FromSeconds(10), ctx.RequestAborted);
            }
            catch (OperationCanceledException)
            {
            }
            return Results.Text("late");
        });
        app.MapGet("/pieces", async (HttpContext ctx) =>
        {
            // Five pieces with pauses between them, so the client reads them separately.
            ctx.Response.ContentType = "application/octet-stream";
            for (int p = 0; p < 5; p++)
            {
                await ctx.Response.Body.WriteAsync(Data.AsMemory(p * 1000, 1000), ctx.RequestAborted);
                // Without the flush, small writes could wait in the response buffer and reach the
                // client together.
                await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
                await Task.Delay(40, ctx.RequestAborted);
            }
        });
        app.MapGet("/endless", async (HttpContext ctx) =>
        {
            string id = ctx.Request.Query["id"].ToString();
            var gone = _aborted.GetOrAdd(id, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
            ctx.Response.ContentType = "application/octet-stream";
            try
            {
                while (!ctx.RequestAborted.IsCancellationRequested)
                {
                    await ctx.Response.Body.WriteAsync(Data.AsMemory(0, 4096), ctx.RequestAborted);
                    await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
                    await Task.Delay(5, ctx.RequestAborted);
                }
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException)
            {
            }
            // Reached whether the loop sees the token or a write or delay throws, since both kinds
            // of exception are swallowed above. TrySetResult does not throw if an earlier request
            // with this id has already completed the source.
            gone.TrySetResult();
        });

        await app.StartAsync();
        _app = app;
        var addresses = app.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()?.Addresses
            : null;
        BaseUrl = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("the test server has no address");
    }

    public async Task DisposeAsync()
    {
        if (_app is not null)
        {
            // An open stream gets at most two seconds to end before the graceful stop is cut
            // short.
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await _app.StopAsync(stop.Token);
            await _app.DisposeAsync();
        }
    }

    /// <summary>A port on 127.0.0.1 that nobody listens on (bound, then released).</summary>
    public static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
