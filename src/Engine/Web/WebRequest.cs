using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Text;
using Engine.Logging;
using Engine.Routines;

namespace Engine.Web;

/// <summary>
/// One HTTP request (or the read of a local file), sent on the shared client and answered on the main thread.
/// <para>
/// Everything a caller sees changes on the main thread, in frame order: first the status and headers
/// (<see cref="ResponseStarted"/>), then, when <see cref="ChunkReceived"/> is set, the body in chunks, and
/// finally the outcome (<see cref="AsyncOperation.IsDone"/>, <see cref="Result"/>, the completion
/// call-backs). A routine can <c>yield return request.Send()</c> and read the result on the frame it resumes.
/// </para>
/// <para>
/// A network error (nothing or not all came back: refused, unresolved, timed out, aborted, cut off) is
/// <see cref="WebRequestResult.NetworkError"/> with <see cref="ErrorKind"/> and <see cref="Error"/>. A complete
/// response with status 400 or more is <see cref="WebRequestResult.HttpError"/> with <see cref="ResponseCode"/>,
/// an error text such as "HTTP/1.1 404 Not Found" and the body kept.
/// </para>
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    /// <summary>Bytes read at a time when the body is buffered.</summary>
    private const int BufferedReadSize = 64 * 1024;

    /// <summary>Largest buffer reserved up front from a response's announced length.</summary>
    private const int MaxInitialCapacity = 16 * 1024 * 1024;

    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    private readonly Dictionary<string, string> _requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly object _gate = new();
    private byte[]? _body;
    private string? _bodyType;
    private WebForm? _form;
    private Engine.Core.Runtime? _runtime;
    private CancellationTokenSource? _cts;
    private bool _ctsReleased;
    private volatile bool _abortRequested;
    private volatile bool _sent;
    private bool _disposed;
    private long _backgroundReceived;
    private int _progressPosted;
    private IReadOnlyDictionary<string, string> _responseHeaders = NoHeaders;
    private string? _charset;
    private string? _text;
    private int _chunkSize = 4096;
    private long _maxBodyBytes;

    public WebRequest(string url, string method = "GET")
    {
        Url = url;
        Method = method;
    }

    /// <summary>A GET for <paramref name="url"/>.</summary>
    public static WebRequest Get(string url) => new(url);

    /// <summary>A POST of form fields (url-encoded, or multipart when the form holds binary data).</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        var r = new WebRequest(url, "POST");
        r.Form = form;
        return r;
    }

    /// <summary>A POST of raw bytes with the given content type.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        var r = new WebRequest(url, "POST");
        r.SetBody(body, contentType);
        return r;
    }

    /// <summary>"bytes=from-to" (both inclusive) for a Range header.</summary>
    public static string FormatRange(long from, long to)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(from);
        ArgumentOutOfRangeException.ThrowIfLessThan(to, from);
        return string.Create(CultureInfo.InvariantCulture, $"bytes={from}-{to}");
    }

    // ---- request ----

    /// <summary>An absolute http or https URL, a file URL, or a rooted local path (read from disk).</summary>
    public string Url { get; set; }

    public string Method { get; set; }

    /// <summary>Form fields sent as the body (with any method). Setting it clears a raw body.</summary>
    public WebForm? Form
    {
        get => _form;
        set
        {
            _form = value;
            if (value is not null)
            {
                _body = null;
                _bodyType = null;
            }
        }
    }

    /// <summary>Seconds the whole request may take, connecting and the full body included; 0 means no limit.</summary>
    public double Timeout { get; set; }

    /// <summary>Seconds a new connection may take to open; 0 means the client's own limit (two minutes).</summary>
    public double ConnectTimeout { get; set; } = 15;

    /// <summary>
    /// Most body bytes taken, buffered or streamed; 0 means no limit. A response that announces more, or whose
    /// body runs past it, ends as a network error of kind <see cref="WebErrorKind.BodyTooLarge"/> and the
    /// connection is dropped, so a server that never stops sending costs no more than this.
    /// </summary>
    public long MaxBodyBytes
    {
        get => _maxBodyBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxBodyBytes = value;
        }
    }

    /// <summary>
    /// When set, the body is not buffered: it is handed over on the main thread in chunks of at most
    /// <see cref="ChunkSize"/> bytes, in order, each a fresh array the call-back may keep. A call-back that
    /// throws stops the transfer (<see cref="WebRequestResult.DataProcessingError"/>).
    /// </summary>
    public Action<WebRequest, byte[]>? ChunkReceived { get; set; }

    /// <summary>Called on the main thread when the status and headers are in, before any chunk.</summary>
    public Action<WebRequest>? ResponseStarted { get; set; }

    /// <summary>Largest chunk handed to <see cref="ChunkReceived"/>.</summary>
    public int ChunkSize
    {
        get => _chunkSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _chunkSize = value;
        }
    }

    /// <summary>The runtime whose main thread receives the results; the calling flow's runtime when unset.</summary>
    public Engine.Core.Runtime? Runtime { get; set; }

    /// <summary>A raw body. Setting it clears the form.</summary>
    public void SetBody(byte[] data, string contentType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(data);
        _body = data;
        _bodyType = contentType;
        _form = null;
    }

    /// <summary>Sets (or replaces) a request header. Names must be header tokens; values may not break lines.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        foreach (char c in name)
        {
            if (!IsTokenChar(c))
            {
                throw new ArgumentException($"Invalid header name \"{name}\"", nameof(name));
            }
        }
        if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
        {
            throw new ArgumentException($"The value of header \"{name}\" holds a line break", nameof(value));
        }
        _requestHeaders[name] = value;
    }

    public string? GetRequestHeader(string name) => _requestHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Asks for the bytes <paramref name="from"/> to <paramref name="to"/>, both inclusive.</summary>
    public void SetRange(long from, long to) => SetRequestHeader("Range", FormatRange(from, to));

    /// <summary>Asks for everything from byte <paramref name="from"/> on.</summary>
    public void SetRange(long from)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(from);
        SetRequestHeader("Range", string.Create(CultureInfo.InvariantCulture, $"bytes={from}-"));
    }

    // ---- response (main thread) ----

    public bool IsSent => _sent;

    public WebRequestResult Result { get; private set; }

    public WebErrorKind ErrorKind { get; private set; }

    /// <summary>Null on success; otherwise a short text such as "Cannot connect to destination host" or "HTTP/1.1 404 Not Found".</summary>
    public string? Error { get; private set; }

    /// <summary>The exception behind a network or handler error, when there was one.</summary>
    public Exception? Exception { get; private set; }

    public bool IsNetworkError => Result == WebRequestResult.NetworkError;

    public bool IsHttpError => Result == WebRequestResult.HttpError;

    /// <summary>The HTTP status (200 for a local file read); 0 until the response starts or when none came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Response and content headers; several values of one name are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Body bytes received so far, as seen by the main thread.</summary>
    public long DownloadedBytes { get; private set; }

    /// <summary>The announced body length, or -1 when unknown.</summary>
    public long ExpectedLength { get; private set; } = -1;

    /// <summary>
    /// The buffered body once done (also for an HTTP error, and what had arrived for a network error);
    /// null when the body was streamed, after an abort, or after disposal.
    /// </summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The buffered body as text (charset of the response, UTF-8 by default, byte-order mark dropped).</summary>
    public string Text => _text ??= Decode(Bytes, _charset);

    // ---- control ----

    /// <summary>Starts the request; returns it so that a routine can yield it.</summary>
    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent || IsDone)
        {
            throw new InvalidOperationException("This web request was already sent");
        }
        var runtime = Runtime ?? Engine.Core.Runtime.Current
            ?? throw new InvalidOperationException("A web request needs a runtime to deliver its results to");
        string? file = ResolveTarget(Url, out var uri);
        var message = file is null ? BuildMessage(uri!) : null;
        var cts = new CancellationTokenSource();
        if (Timeout > 0)
        {
            cts.CancelAfter(TimeSpan.FromSeconds(Timeout));
        }
        _runtime = runtime;
        _cts = cts;
        _sent = true;
        runtime.Disposing += CancelTransfer;
        bool streamed = ChunkReceived is not null;
        int readSize = streamed ? _chunkSize : BufferedReadSize;
        var token = cts.Token;
        _ = message is null
            ? Task.Run(() => ReadFileAsync(file!, streamed, readSize, token))
            : Task.Run(() => TransferAsync(message, streamed, readSize, token));
        return this;
    }

    /// <summary>Sends the request and calls <paramref name="onCompleted"/> on the main thread when it ends.</summary>
    public WebRequest Send(Action<WebRequest> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent || IsDone)
        {
            throw new InvalidOperationException("This web request was already sent");
        }
        void Handler(AsyncOperation _) => onCompleted(this);
        Completed += Handler;
        try
        {
            return Send();
        }
        catch
        {
            Completed -= Handler;
            throw;
        }
    }

    /// <summary>
    /// Stops the request and releases its connection. On the main thread (or before sending) it ends at once
    /// as a network error of kind <see cref="WebErrorKind.Aborted"/>; from another thread it ends so on the
    /// next frame. Does nothing once the request is done.
    /// </summary>
    public void Abort()
    {
        if (IsDone)
        {
            return;
        }
        _abortRequested = true;
        CancelTransfer();
        if (!_sent || _runtime is null || _runtime.IsMainThread)
        {
            Complete(WebRequestResult.NetworkError, WebErrorKind.Aborted, "Request aborted", null, null);
        }
    }

    /// <summary>Aborts the request if it still runs (completion call-backs see it aborted) and drops the body.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Abort();
        Bytes = null;
        _text = null;
        ChunkReceived = null;
        ResponseStarted = null;
    }

    // ---- background ----

    private async Task TransferAsync(HttpRequestMessage message, bool streamed, int readSize, CancellationToken ct)
    {
        HttpResponseMessage? response = null;
        MemoryStream? buffer = null;
        try
        {
            response = await SharedHttpClient.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            long expected = response.Content.Headers.ContentLength ?? -1;
            var headers = CollectHeaders(response);
            string? charset = response.Content.Headers.ContentType?.CharSet;
            Post(() => OnResponse(code, headers, expected, charset));
            if (RedirectNotFollowed(response) is { } redirect)
            {
                Post(() => Complete(WebRequestResult.NetworkError, WebErrorKind.RedirectNotFollowed, redirect, null, null));
                return;
            }
            long limit = _maxBodyBytes;
            if (limit > 0 && expected > limit)
            {
                Post(() => Complete(WebRequestResult.NetworkError, WebErrorKind.BodyTooLarge, TooLargeText(limit, expected), null, null));
                return;
            }
            buffer = streamed ? null : new MemoryStream(InitialCapacity(expected));
            var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                await PumpAsync(stream, buffer, readSize, ct).ConfigureAwait(false);
            }
            var data = buffer?.ToArray();
            if (code >= 400)
            {
                string status = StatusLine(response);
                Post(() => Complete(WebRequestResult.HttpError, WebErrorKind.None, status, null, data));
            }
            else
            {
                Post(() => Complete(WebRequestResult.Success, WebErrorKind.None, null, null, data));
            }
        }
        catch (Exception ex)
        {
            PostFailure(ex, buffer, file: false);
        }
        finally
        {
            response?.Dispose();
            message.Dispose();
            ReleaseTransfer();
        }
    }

    private async Task ReadFileAsync(string path, bool streamed, int readSize, CancellationToken ct)
    {
        MemoryStream? buffer = null;
        try
        {
            var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 4096, useAsync: true);
            await using (file.ConfigureAwait(false))
            {
                long length = file.Length;
                if (_maxBodyBytes > 0 && length > _maxBodyBytes)
                {
                    long limit = _maxBodyBytes;
                    Post(() => Complete(WebRequestResult.NetworkError, WebErrorKind.BodyTooLarge, TooLargeText(limit, length), null, null));
                    return;
                }
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
                {
                    ["Content-Length"] = length.ToString(CultureInfo.InvariantCulture),
                };
                Post(() => OnResponse(200, headers, length, null));
                buffer = streamed ? null : new MemoryStream(InitialCapacity(length));
                await PumpAsync(file, buffer, readSize, ct).ConfigureAwait(false);
            }
            var data = buffer?.ToArray();
            Post(() => Complete(WebRequestResult.Success, WebErrorKind.None, null, null, data));
        }
        catch (Exception ex)
        {
            PostFailure(ex, buffer, file: true);
        }
        finally
        {
            ReleaseTransfer();
        }
    }

    private async Task PumpAsync(Stream source, MemoryStream? buffer, int readSize, CancellationToken ct)
    {
        var block = new byte[readSize];
        long total = 0;
        long limit = _maxBodyBytes;
        while (true)
        {
            ct.ThrowIfCancellationRequested();
            int n = await source.ReadAsync(block.AsMemory(), ct).ConfigureAwait(false);
            if (n == 0)
            {
                return;
            }
            total += n;
            if (limit > 0 && total > limit)
            {
                throw new BodyTooLargeException(TooLargeText(limit, -1));
            }
            if (buffer is null)
            {
                var chunk = block.AsSpan(0, n).ToArray();
                Post(() => OnChunk(chunk));
            }
            else
            {
                buffer.Write(block, 0, n);
                Volatile.Write(ref _backgroundReceived, total);
                QueueProgress();
            }
        }
    }

    private void PostFailure(Exception ex, MemoryStream? buffer, bool file)
    {
        if (ex is BodyTooLargeException tooLarge)
        {
            // what had arrived is not kept: it is the part of a body that is not wanted
            Post(() => Complete(WebRequestResult.NetworkError, WebErrorKind.BodyTooLarge, tooLarge.Message, null, null));
            return;
        }
        var (kind, text) = Classify(ex, file);
        var partial = buffer is { Length: > 0 } ? buffer.ToArray() : null;
        Post(() => Complete(WebRequestResult.NetworkError, kind, text, ex, partial));
    }

    private (WebErrorKind, string) Classify(Exception ex, bool file)
    {
        if (_abortRequested)
        {
            return (WebErrorKind.Aborted, "Request aborted");
        }
        if (ex is OperationCanceledException)
        {
            // Only the request's own token cancels: with no abort asked for, that is the time-out.
            return (WebErrorKind.TimedOut, "Request timeout");
        }
        if (file)
        {
            return (WebErrorKind.FileError, "Cannot read file");
        }
        for (var e = ex; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case TimeoutException:
                    return (WebErrorKind.ConnectTimedOut, "Connect timeout");
                case AuthenticationException:
                    return (WebErrorKind.ConnectionFailed, "Unable to complete SSL connection");
                case SocketException se:
                    return se.SocketErrorCode switch
                    {
                        SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData
                            => (WebErrorKind.NameResolutionFailed, "Cannot resolve destination host"),
                        SocketError.ConnectionRefused or SocketError.HostUnreachable or SocketError.NetworkUnreachable
                            or SocketError.HostDown or SocketError.NetworkDown or SocketError.AddressNotAvailable
                            => (WebErrorKind.ConnectionFailed, "Cannot connect to destination host"),
                        _ => (WebErrorKind.ConnectionLost, "Receiving data failed"),
                    };
            }
        }
        if (ex is HttpRequestException hre)
        {
            switch (hre.HttpRequestError)
            {
                case HttpRequestError.NameResolutionError:
                    return (WebErrorKind.NameResolutionFailed, "Cannot resolve destination host");
                case HttpRequestError.ConnectionError:
                case HttpRequestError.SecureConnectionError:
                    return (WebErrorKind.ConnectionFailed, "Cannot connect to destination host");
            }
        }
        return (WebErrorKind.ConnectionLost, "Receiving data failed");
    }

    private void QueueProgress()
    {
        if (Interlocked.CompareExchange(ref _progressPosted, 1, 0) != 0)
        {
            return;
        }
        Post(() =>
        {
            Volatile.Write(ref _progressPosted, 0);
            if (!IsDone)
            {
                SetDownloaded(Volatile.Read(ref _backgroundReceived));
            }
        });
    }

    private void Post(Action action) => _runtime!.MainThread.Post(action);

    private void CancelTransfer()
    {
        lock (_gate)
        {
            if (_cts is null || _ctsReleased)
            {
                return;
            }
            try
            {
                _cts.Cancel();
            }
            catch (AggregateException ex)
            {
                Log.Exception(ex, "aborting a web request");
            }
        }
    }

    private void ReleaseTransfer()
    {
        lock (_gate)
        {
            _ctsReleased = true;
            _cts?.Dispose();
            if (_runtime is not null)
            {
                _runtime.Disposing -= CancelTransfer;
            }
        }
    }

    // ---- main-thread delivery ----

    private void OnResponse(int code, IReadOnlyDictionary<string, string> headers, long expected, string? charset)
    {
        if (IsDone)
        {
            return;
        }
        ResponseCode = code;
        _responseHeaders = headers;
        ExpectedLength = expected;
        _charset = charset;
        var started = ResponseStarted;
        if (started is null)
        {
            return;
        }
        try
        {
            started(this);
        }
        catch (Exception ex)
        {
            HandlerFailed(ex, "response call-back");
        }
    }

    private void OnChunk(byte[] chunk)
    {
        if (IsDone)
        {
            return;
        }
        SetDownloaded(DownloadedBytes + chunk.Length);
        try
        {
            ChunkReceived?.Invoke(this, chunk);
        }
        catch (Exception ex)
        {
            HandlerFailed(ex, "chunk call-back");
        }
    }

    private void HandlerFailed(Exception ex, string what)
    {
        Log.Exception(ex, $"web request {what} for {Url}");
        _abortRequested = true;
        CancelTransfer();
        Complete(WebRequestResult.DataProcessingError, WebErrorKind.HandlerFailed, $"The {what} failed: {ex.Message}", ex, null);
    }

    private void Complete(WebRequestResult result, WebErrorKind kind, string? error, Exception? exception, byte[]? data)
    {
        if (IsDone)
        {
            return;
        }
        if (data is not null)
        {
            Bytes = data;
            SetDownloaded(data.Length);
        }
        Result = result;
        ErrorKind = kind;
        Error = error;
        Exception = exception;
        try
        {
            Finish();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"web request completion call-back for {Url}");
        }
    }

    private void SetDownloaded(long bytes)
    {
        DownloadedBytes = bytes;
        if (ExpectedLength > 0)
        {
            Progress = (float)Math.Clamp((double)bytes / ExpectedLength, 0.0, 1.0);
        }
    }

    // ---- helpers ----

    private static string? ResolveTarget(string url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            throw new ArgumentException("A web request needs a URL");
        }
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            if (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps)
            {
                uri = parsed;
                return null;
            }
            if (parsed.IsFile)
            {
                return parsed.LocalPath;
            }
        }
        if (Path.IsPathRooted(url))
        {
            return url;
        }
        throw new ArgumentException($"Unsupported URL \"{url}\": expected http, https, file or a rooted path");
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), uri)
        {
            Version = HttpVersion.Version11,
            VersionPolicy = HttpVersionPolicy.RequestVersionOrLower,
        };
        try
        {
            if (_body is not null)
            {
                var content = new ByteArrayContent(_body);
                if (!string.IsNullOrEmpty(_bodyType))
                {
                    content.Headers.TryAddWithoutValidation("Content-Type", _bodyType);
                }
                message.Content = content;
            }
            else if (_form is not null)
            {
                message.Content = _form.BuildContent();
            }
            foreach (var (name, value) in _requestHeaders)
            {
                if (message.Headers.TryAddWithoutValidation(name, value))
                {
                    continue;
                }
                if (message.Content is not null)
                {
                    message.Content.Headers.Remove(name);
                    if (message.Content.Headers.TryAddWithoutValidation(name, value))
                    {
                        continue;
                    }
                }
                Log.Warning($"Web request header \"{name}\" not sent (it belongs to a body and there is none)");
            }
            if (ConnectTimeout > 0)
            {
                message.Options.Set(SharedHttpClient.ConnectTimeoutKey, TimeSpan.FromSeconds(ConnectTimeout));
            }
            return message;
        }
        catch
        {
            message.Dispose();
            throw;
        }
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers)
        {
            headers[name] = string.Join(", ", values);
        }
        foreach (var (name, values) in response.Content.Headers)
        {
            headers[name] = string.Join(", ", values);
        }
        return headers;
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var v = response.Version;
        string line = string.Create(CultureInfo.InvariantCulture, $"HTTP/{v.Major}.{v.Minor} {(int)response.StatusCode}");
        return string.IsNullOrEmpty(response.ReasonPhrase) ? line : line + " " + response.ReasonPhrase;
    }

    private string TooLargeText(long limit, long announced) => announced >= 0
        ? string.Create(CultureInfo.InvariantCulture, $"The response body of {Url} is larger than {limit} bytes (it announces {announced}); not read")
        : string.Create(CultureInfo.InvariantCulture, $"The response body of {Url} is larger than {limit} bytes; the transfer was stopped");

    /// <summary>
    /// Why a final redirect status was not followed, or null: the client follows redirects itself, so one that
    /// reaches the caller is a loop (past the client's limit) or one it refuses (https to http, no location).
    /// </summary>
    private static string? RedirectNotFollowed(HttpResponseMessage response)
    {
        int code = (int)response.StatusCode;
        if (code is < 300 or > 399 || code == 304)
        {
            return null;
        }
        var at = response.RequestMessage?.RequestUri;
        var location = response.Headers.Location;
        if (location is null)
        {
            return string.Create(CultureInfo.InvariantCulture, $"HTTP {code} redirect without a location at {at}");
        }
        var target = location.IsAbsoluteUri ? location : at is null ? null : new Uri(at, location);
        if (at?.Scheme == Uri.UriSchemeHttps && target?.Scheme == Uri.UriSchemeHttp)
        {
            return string.Create(CultureInfo.InvariantCulture, $"HTTP {code} redirect from https to http ({at} to {target}) not followed");
        }
        return string.Create(CultureInfo.InvariantCulture, $"Redirect loop: still redirected (HTTP {code}) after {SharedHttpClient.MaxRedirects} redirects, at {at} to {target}");
    }

    private static int InitialCapacity(long expected) => expected > 0 ? (int)Math.Min(expected, MaxInitialCapacity) : 0;

    private static string Decode(byte[]? data, string? charset)
    {
        if (data is null || data.Length == 0)
        {
            return string.Empty;
        }
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
            }
        }
        var span = data.AsSpan();
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && span.StartsWith(preamble))
        {
            span = span[preamble.Length..];
        }
        return encoding.GetString(span);
    }

    /// <summary>The body ran past <see cref="MaxBodyBytes"/>.</summary>
    private sealed class BodyTooLargeException(string message) : IOException(message);

    private static bool IsTokenChar(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
            or '!' or '#' or '$' or '%' or '&' or '\'' or '*' or '+' or '-' or '.' or '^' or '_' or '`' or '|' or '~';
}
