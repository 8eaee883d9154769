using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace DevServer;

/// <summary>
/// The development update server on Kestrel: the update folder as static files (byte ranges, validators),
/// the release description, the stop-server notice, an analytics sink, and fault switches for tests.
/// <list type="bullet">
/// <item><c>GET {FilesPath}/name</c>: a file of the update folder. One byte range ("bytes=a-b", "a-", "-n")
/// gives 206 with Content-Range, an unsatisfiable one 416 with "bytes */length", several ranges 416 with a
/// text saying so (they are not supported). ETag and Last-Modified, If-None-Match / If-Modified-Since (304),
/// If-Range; Cache-Control "no-cache" (always revalidate: names stay, contents change).</item>
/// <item><c>{ReleasePath}</c>: with the field "cmd" = "stop_notify" (query or form) the stop-server answer,
/// otherwise the release description read from <see cref="UpdateServerOptions.ReleaseFile"/>, its empty
/// "version"."url" filled with this server's files URL.</item>
/// <item><c>POST {AnalyticsPath}</c>: records the form fields "cmd" and "param", answers {"error_code":N}.</item>
/// <item><c>{AdminPath}/faults</c> (GET lists, POST ?path=&amp;status=&amp;stall=&amp;drop=&amp;corrupt=&amp;throttle=&amp;norange=&amp;partial=&amp;empty=&amp;endless=&amp;redirect=&amp;times=
/// sets, DELETE [?path=] clears), <c>{AdminPath}/events</c> (GET, DELETE), <c>{AdminPath}/analytics?code=N</c>
/// (POST), <c>{AdminPath}/stop</c> (POST ?title=&amp;content=, DELETE).</item>
/// </list>
/// </summary>
public sealed class UpdateServer : IAsyncDisposable
{
    private const int ChunkSize = 64 * 1024;
    private readonly string _root;
    private readonly Socket _listener;
    private WebApplication? _app;
    private volatile StopNotice? _stop;

    private UpdateServer(UpdateServerOptions options, Socket listener)
    {
        Options = options;
        _listener = listener;
        _root = Path.GetFullPath(options.UpdateFolder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        _stop = options.StopNotice;
        foreach (var (path, rule) in options.Faults)
        {
            Faults.Set(path, rule);
        }
        var end = (IPEndPoint)listener.LocalEndPoint!;
        BaseUrl = "http://" + (end.AddressFamily == AddressFamily.InterNetworkV6 ? "[" + end.Address + "]" : end.Address.ToString()) + ":" + end.Port.ToString(CultureInfo.InvariantCulture);
    }

    public UpdateServerOptions Options { get; }

    /// <summary>"http://address:port", without a trailing slash; known as soon as the server is begun.</summary>
    public string BaseUrl { get; }

    /// <summary>Completes when the server answers requests (connections made before wait in the listen queue).</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    /// <summary>The base URL of the update folder's files (the client's hot-update URL).</summary>
    public string FilesUrl => BaseUrl + Options.FilesPath;

    /// <summary>The URL of the release description and the stop-server notice.</summary>
    public string ReleaseUrl => BaseUrl + Options.ReleasePath;

    public string AnalyticsUrl => BaseUrl + Options.AnalyticsPath;

    public string AdminUrl => BaseUrl + Options.AdminPath;

    public FaultTable Faults { get; } = new();

    public AnalyticsSink Analytics { get; } = new();

    /// <summary>The maintenance notice answered while set; null = the server runs.</summary>
    public StopNotice? StopNotice
    {
        get => _stop;
        set => _stop = value;
    }

    /// <summary>
    /// Binds the listening socket now (so the URL is known and clients may connect at once) and starts the
    /// server behind it on a pool thread; <see cref="Ready"/> completes when it serves.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The update folder does not exist.</exception>
    /// <exception cref="SocketException">The address or port cannot be bound.</exception>
    public static UpdateServer Begin(UpdateServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!Directory.Exists(options.UpdateFolder))
        {
            throw new DirectoryNotFoundException($"no update folder {options.UpdateFolder}");
        }
        var listener = new Socket(options.Address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(options.Address, options.Port));
            listener.Listen(512);
        }
        catch
        {
            listener.Dispose();
            throw;
        }
        var server = new UpdateServer(options, listener);
        server.Ready = Task.Run(server.RunAsync);
        return server;
    }

    /// <summary>Starts a server; it serves when this returns.</summary>
    public static async Task<UpdateServer> StartAsync(UpdateServerOptions options, CancellationToken cancel = default)
    {
        var server = Begin(options);
        try
        {
            await server.Ready.WaitAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return server;
    }

    /// <summary>Starts a server and waits for it (for callers without an async context).</summary>
    public static UpdateServer Start(UpdateServerOptions options) => StartAsync(options).GetAwaiter().GetResult();

    private async Task RunAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.WebHost.UseKestrel(k =>
        {
            k.ListenHandle((ulong)_listener.Handle.ToInt64());
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        app.Run(HandleAsync);
        _app = app;
        await app.StartAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await Ready.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // it never served (Ready carries why); there is nothing to stop
        }
        if (_app is { } app)
        {
            using (var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
            {
                await app.StopAsync(grace.Token).ConfigureAwait(false);
            }
            await app.DisposeAsync().ConfigureAwait(false);
        }
        _listener.Dispose();
    }

    private async Task HandleAsync(HttpContext ctx)
    {
        string path = ctx.Request.Path.Value ?? "/";
        try
        {
            if (path.StartsWith(Options.AdminPath + "/", StringComparison.Ordinal))
            {
                await AdminAsync(ctx, path[Options.AdminPath.Length..]).ConfigureAwait(false);
                return;
            }
            var fault = Faults.Take(path);
            if (fault?.StallSeconds is { } stall)
            {
                await Task.Delay(TimeSpan.FromSeconds(stall), ctx.RequestAborted).ConfigureAwait(false);
            }
            if (fault?.Status is { } status)
            {
                await TextAsync(ctx, status, $"fault switch: status {status}\n").ConfigureAwait(false);
                return;
            }
            if (fault?.RedirectLoop == true)
            {
                ctx.Response.StatusCode = 302;
                ctx.Response.Headers.Location = ctx.Request.Path + ctx.Request.QueryString;
                return;
            }
            if (fault?.Endless == true)
            {
                await EndlessAsync(ctx).ConfigureAwait(false);
                return;
            }
            if (path == Options.ReleasePath)
            {
                await ReleaseAsync(ctx, fault).ConfigureAwait(false);
            }
            else if (path == Options.AnalyticsPath)
            {
                await AnalyticsAsync(ctx).ConfigureAwait(false);
            }
            else if (path.StartsWith(Options.FilesPath + "/", StringComparison.Ordinal))
            {
                await FileAsync(ctx, path[(Options.FilesPath.Length + 1)..], fault).ConfigureAwait(false);
            }
            else
            {
                await TextAsync(ctx, 404, "not found\n").ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // the client went away
        }
    }

    private async Task FileAsync(HttpContext ctx, string relative, FaultRule? fault)
    {
        if (!HttpMethods.IsGet(ctx.Request.Method) && !HttpMethods.IsHead(ctx.Request.Method))
        {
            ctx.Response.Headers.Allow = "GET, HEAD";
            await TextAsync(ctx, 405, "only GET and HEAD\n").ConfigureAwait(false);
            return;
        }
        string? file = Resolve(relative);
        if (file is null || !File.Exists(file))
        {
            await TextAsync(ctx, 404, "not found\n").ConfigureAwait(false);
            return;
        }
        var info = new FileInfo(file);
        long length = info.Length;
        var modified = new DateTimeOffset(info.LastWriteTimeUtc.AddTicks(-(info.LastWriteTimeUtc.Ticks % TimeSpan.TicksPerSecond)), TimeSpan.Zero);
        string etag = "\"" + length.ToString("x", CultureInfo.InvariantCulture) + "-" + info.LastWriteTimeUtc.Ticks.ToString("x", CultureInfo.InvariantCulture) + "\"";
        var headers = ctx.Response.Headers;
        headers.ETag = etag;
        headers.LastModified = modified.ToString("R", CultureInfo.InvariantCulture);
        headers.CacheControl = "no-cache";
        headers.AcceptRanges = "bytes";

        var req = ctx.Request.Headers;
        if (req.IfNoneMatch.Count > 0)
        {
            if (req.IfNoneMatch.ToString().Split(',').Any(t => t.Trim() == etag || t.Trim() == "*"))
            {
                ctx.Response.StatusCode = 304;
                return;
            }
        }
        else if (DateTimeOffset.TryParse(req.IfModifiedSince.ToString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var since) && modified <= since)
        {
            ctx.Response.StatusCode = 304;
            return;
        }

        if (fault?.EmptyBody == true)
        {
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentLength = 0;
            return;
        }
        long from = 0, to = length - 1;
        bool partial = false;
        string range = fault?.IgnoreRange == true ? "" : req.Range.ToString();
        if (range.Length == 0 && fault?.ForcePartialFrom is { } forced && forced < length)
        {
            range = "bytes=" + forced.ToString(CultureInfo.InvariantCulture) + "-";
        }
        bool rangeApplies = range.Length > 0 && (req.IfRange.Count == 0 || req.IfRange.ToString() == etag || req.IfRange.ToString() == headers.LastModified.ToString());
        if (rangeApplies)
        {
            switch (ParseRange(range, length, out from, out to))
            {
                case RangeKind.Single:
                    partial = true;
                    break;
                case RangeKind.Multiple:
                    headers.ContentRange = "bytes */" + length.ToString(CultureInfo.InvariantCulture);
                    await TextAsync(ctx, 416, "multiple byte ranges are not supported; ask for one range per request\n").ConfigureAwait(false);
                    return;
                case RangeKind.Unsatisfiable:
                    headers.ContentRange = "bytes */" + length.ToString(CultureInfo.InvariantCulture);
                    await TextAsync(ctx, 416, $"range {range} is outside the file ({length} bytes)\n").ConfigureAwait(false);
                    return;
                default:
                    (from, to) = (0, length - 1);
                    break;
            }
        }
        long count = length == 0 ? 0 : to - from + 1;
        ctx.Response.StatusCode = partial ? 206 : 200;
        if (partial)
        {
            headers.ContentRange = $"bytes {from}-{to}/{length}";
        }
        ctx.Response.ContentType = relative.EndsWith(".txt", StringComparison.Ordinal) ? "text/plain" : relative.EndsWith(".json", StringComparison.Ordinal) ? "application/json" : "application/octet-stream";
        ctx.Response.ContentLength = count;
        if (HttpMethods.IsHead(ctx.Request.Method))
        {
            return;
        }
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.Asynchronous);
        stream.Position = from;
        await SendAsync(ctx, stream, count, fault).ConfigureAwait(false);
    }

    /// <summary>Writes <paramref name="count"/> bytes of <paramref name="source"/> with the body faults of <paramref name="fault"/>.</summary>
    private static async Task SendAsync(HttpContext ctx, Stream source, long count, FaultRule? fault)
    {
        var buffer = new byte[ChunkSize];
        long sent = 0;
        long? drop = fault?.DropAfterBytes;
        long? corrupt = fault?.CorruptByte;
        long? rate = fault?.ThrottleBytesPerSecond;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (sent < count)
        {
            int want = (int)Math.Min(buffer.Length, count - sent);
            if (rate is { } r)
            {
                want = (int)Math.Clamp(r / 20, 1, want);
            }
            if (drop is { } d)
            {
                if (sent >= d)
                {
                    // end the response short of its length: the server closes the connection after the bytes
                    // sent (a reset instead could make the client drop what it had not read yet)
                    await ctx.Response.Body.FlushAsync(ctx.RequestAborted).ConfigureAwait(false);
                    return;
                }
                want = (int)Math.Min(want, d - sent);
            }
            int got = await source.ReadAsync(buffer.AsMemory(0, want), ctx.RequestAborted).ConfigureAwait(false);
            if (got == 0)
            {
                break;
            }
            if (corrupt is { } k && k >= sent && k < sent + got)
            {
                buffer[k - sent] ^= 0xFF;
            }
            await ctx.Response.Body.WriteAsync(buffer.AsMemory(0, got), ctx.RequestAborted).ConfigureAwait(false);
            sent += got;
            if (rate is { } bps)
            {
                await ctx.Response.Body.FlushAsync(ctx.RequestAborted).ConfigureAwait(false);
                var due = TimeSpan.FromSeconds((double)sent / bps);
                if (due > clock.Elapsed)
                {
                    await Task.Delay(due - clock.Elapsed, ctx.RequestAborted).ConfigureAwait(false);
                }
            }
        }
    }

    /// <summary>A 200 answer whose body never ends: the same 64 KiB block again and again until the client goes away.</summary>
    private static async Task EndlessAsync(HttpContext ctx)
    {
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/octet-stream";
        var block = new byte[ChunkSize];
        Array.Fill(block, (byte)'{');
        try
        {
            while (!ctx.RequestAborted.IsCancellationRequested)
            {
                await ctx.Response.Body.WriteAsync(block, ctx.RequestAborted).ConfigureAwait(false);
            }
        }
        catch (IOException)
        {
            // the client went away
        }
    }

    private enum RangeKind
    {
        None,
        Single,
        Multiple,
        Unsatisfiable,
    }

    /// <summary>One "bytes=" range; anything that is not a byte range at all is ignored (the whole file is sent).</summary>
    private static RangeKind ParseRange(string header, long length, out long from, out long to)
    {
        from = 0;
        to = length - 1;
        if (!header.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase))
        {
            return RangeKind.None;
        }
        string spec = header[6..].Trim();
        if (spec.Contains(','))
        {
            return RangeKind.Multiple;
        }
        int dash = spec.IndexOf('-');
        if (dash < 0)
        {
            return RangeKind.None;
        }
        string a = spec[..dash].Trim(), b = spec[(dash + 1)..].Trim();
        const NumberStyles digits = NumberStyles.None;
        if (a.Length == 0)
        {
            if (!long.TryParse(b, digits, CultureInfo.InvariantCulture, out long suffix))
            {
                return RangeKind.None;
            }
            if (suffix == 0 || length == 0)
            {
                return RangeKind.Unsatisfiable;
            }
            from = Math.Max(0, length - suffix);
            return RangeKind.Single;
        }
        if (!long.TryParse(a, digits, CultureInfo.InvariantCulture, out from))
        {
            return RangeKind.None;
        }
        if (b.Length > 0)
        {
            if (!long.TryParse(b, digits, CultureInfo.InvariantCulture, out to) || to < from)
            {
                from = 0;
                to = length - 1;
                return RangeKind.None;
            }
        }
        if (from >= length)
        {
            return RangeKind.Unsatisfiable;
        }
        to = Math.Min(to, length - 1);
        return RangeKind.Single;
    }

    /// <summary>The file of the update folder a URL path names, or null when it would leave the folder.</summary>
    private string? Resolve(string relative)
    {
        string decoded = Uri.UnescapeDataString(relative);
        if (decoded.Length == 0 || decoded.Contains('\\') || decoded.Contains('\0') || decoded.Split('/').Any(s => s is "" or "." or ".."))
        {
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(_root, decoded));
        return full.StartsWith(_root, StringComparison.Ordinal) ? full : null;
    }

    private async Task ReleaseAsync(HttpContext ctx, FaultRule? fault)
    {
        string? cmd = ctx.Request.Query["cmd"].FirstOrDefault();
        if (cmd is null && ctx.Request.HasFormContentType)
        {
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted).ConfigureAwait(false);
            cmd = form["cmd"].FirstOrDefault();
        }
        if (cmd == "stop_notify")
        {
            var stop = _stop;
            var reply = new JsonObject
            {
                ["error_code"] = stop is null ? 1 : 0,
                ["stop_notify"] = stop is null ? new JsonArray() : new JsonArray(new JsonObject { ["title"] = stop.Title, ["content"] = stop.Content }),
            };
            await JsonAsync(ctx, reply.ToJsonString(), fault).ConfigureAwait(false);
            return;
        }
        string file = Path.Combine(_root, Options.ReleaseFile);
        if (!File.Exists(file))
        {
            await TextAsync(ctx, 404, $"no release description ({Options.ReleaseFile}) in the update folder\n").ConfigureAwait(false);
            return;
        }
        JsonNode? doc;
        try
        {
            doc = JsonNode.Parse(await File.ReadAllTextAsync(file, ctx.RequestAborted).ConfigureAwait(false));
        }
        catch (JsonException ex)
        {
            await TextAsync(ctx, 500, $"{Options.ReleaseFile} is not JSON: {ex.Message}\n").ConfigureAwait(false);
            return;
        }
        if (doc?["version"] is JsonObject version && (version["url"] is null || version["url"]!.GetValue<string>().Trim().Length == 0))
        {
            version["url"] = FilesUrl;
        }
        await JsonAsync(ctx, doc?.ToJsonString() ?? "null", fault).ConfigureAwait(false);
    }

    private async Task AnalyticsAsync(HttpContext ctx)
    {
        string cmd = "", param = "";
        if (ctx.Request.HasFormContentType)
        {
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted).ConfigureAwait(false);
            cmd = form["cmd"].FirstOrDefault() ?? "";
            param = form["param"].FirstOrDefault() ?? "";
        }
        else
        {
            cmd = ctx.Request.Query["cmd"].FirstOrDefault() ?? "";
            param = ctx.Request.Query["param"].FirstOrDefault() ?? "";
        }
        Analytics.Record(new AnalyticsEvent(cmd, param, DateTimeOffset.UtcNow));
        await JsonAsync(ctx, "{\"error_code\":" + Analytics.ReplyCode.ToString(CultureInfo.InvariantCulture) + "}", null).ConfigureAwait(false);
    }

    private async Task AdminAsync(HttpContext ctx, string what)
    {
        var q = ctx.Request.Query;
        string method = ctx.Request.Method;
        switch (what)
        {
            case "/faults" when HttpMethods.IsGet(method):
                await TextAsync(ctx, 200, string.Concat(Faults.Describe().Select(l => l + "\n"))).ConfigureAwait(false);
                return;
            case "/faults" when HttpMethods.IsPost(method):
                string? path = q["path"].FirstOrDefault();
                if (string.IsNullOrEmpty(path) || path[0] != '/')
                {
                    await TextAsync(ctx, 400, "path=/request/path is needed\n").ConfigureAwait(false);
                    return;
                }
                var rule = new FaultRule();
                try
                {
                    foreach (var (key, value) in q.Where(kv => kv.Key != "path"))
                    {
                        rule = FaultRule.Apply(rule, key, value.ToString());
                    }
                }
                catch (FormatException ex)
                {
                    await TextAsync(ctx, 400, ex.Message + "\n").ConfigureAwait(false);
                    return;
                }
                Faults.Set(path, rule);
                await TextAsync(ctx, 200, $"{path} {rule}\n").ConfigureAwait(false);
                return;
            case "/faults" when HttpMethods.IsDelete(method):
                if (q["path"].FirstOrDefault() is { } one)
                {
                    Faults.Remove(one);
                }
                else
                {
                    Faults.Clear();
                }
                await TextAsync(ctx, 200, "cleared\n").ConfigureAwait(false);
                return;
            case "/events" when HttpMethods.IsGet(method):
                var events = new JsonArray(Analytics.Events.Select(e => (JsonNode)new JsonObject
                {
                    ["cmd"] = e.Cmd,
                    ["param"] = e.Param,
                    ["received"] = e.Received.ToString("O", CultureInfo.InvariantCulture),
                }).ToArray());
                await JsonAsync(ctx, events.ToJsonString(), null).ConfigureAwait(false);
                return;
            case "/events" when HttpMethods.IsDelete(method):
                Analytics.Clear();
                await TextAsync(ctx, 200, "cleared\n").ConfigureAwait(false);
                return;
            case "/analytics" when HttpMethods.IsPost(method):
                if (!int.TryParse(q["code"].FirstOrDefault(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int code))
                {
                    await TextAsync(ctx, 400, "code=N is needed\n").ConfigureAwait(false);
                    return;
                }
                Analytics.ReplyCode = code;
                await TextAsync(ctx, 200, $"analytics answers error_code {code}\n").ConfigureAwait(false);
                return;
            case "/stop" when HttpMethods.IsPost(method):
                StopNotice = new StopNotice(q["title"].FirstOrDefault() ?? "", q["content"].FirstOrDefault() ?? "");
                await TextAsync(ctx, 200, "stopped\n").ConfigureAwait(false);
                return;
            case "/stop" when HttpMethods.IsDelete(method):
                StopNotice = null;
                await TextAsync(ctx, 200, "running\n").ConfigureAwait(false);
                return;
            default:
                await TextAsync(ctx, 404, "admin: faults, events, analytics, stop\n").ConfigureAwait(false);
                return;
        }
    }

    private static async Task JsonAsync(HttpContext ctx, string json, FaultRule? fault)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        ctx.Response.Headers.CacheControl = "no-store";
        ctx.Response.ContentLength = bytes.Length;
        using var ms = new MemoryStream(bytes);
        await SendAsync(ctx, ms, bytes.Length, fault).ConfigureAwait(false);
    }

    private static async Task TextAsync(HttpContext ctx, int status, string text)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        await ctx.Response.WriteAsync(text, ctx.RequestAborted).ConfigureAwait(false);
    }
}
