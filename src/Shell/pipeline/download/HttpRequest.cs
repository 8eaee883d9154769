using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Pelagix.Download;

/// <summary>
/// An attempt over HTTP (or a local file): a ranged GET run off the main thread whose body goes straight
/// into a buffer of the range's length, hashed file by file as it arrives, so that the MD5 check is settled
/// when the last byte is in. A body is bounded by its range: a 206 that runs past it fails the attempt; a 200
/// (the whole file) has the range cut out of it and the rest is not read.
/// </summary>
public sealed class HttpRequest : Request
{
    /// <summary>Bytes read at a time.</summary>
    private const int ReadSize = 256 * 1024;

    private readonly object _gate = new();
    private CancellationTokenSource? _cts;
    private Task _completion = Task.CompletedTask;
    private CancellationToken _stop;

    public HttpRequest(string host, string filePath)
        : base(host, filePath)
    {
    }

    public HttpRequest(string host, string filePath, uint startPos, uint endPos, object? userData)
        : base(host, filePath, startPos, endPos, userData)
    {
    }

    /// <summary>The seconds an attempt for this range may take.</summary>
    public double TimeoutSeconds => m_endPos != 0 && m_endPos - m_startPos > 2097152 ? 4 * TIMEOUT : TIMEOUT;

    /// <summary>Whether the attempt asks for a byte range (an end position of 0 asks for the whole file).</summary>
    public bool HasRange => m_endPos != 0;

    /// <summary>The most bytes the body may hold: the range's length, or for a request without positions none.</summary>
    public long? Bound => m_endPos != 0 || m_userData is DownloadData ? (long)m_endPos - m_startPos + 1 : null;

    public override Task Completion => _completion;

    /// <summary>Ties the attempt to its owner's stop: a stopped attempt ends without raising anything.</summary>
    public void SetStop(CancellationToken stop) => _stop = stop;

    public override void Start(bool isRetry)
    {
        string url;
        Uri? uri = null;
        string? file;
        try
        {
            url = isRetry ? m_url + "?" + Uri.EscapeDataString(DateTime.Now.ToString("G", CultureInfo.InvariantCulture)) + "." + DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture) : m_url;
            file = LocalFile(url, out uri);
        }
        catch (Exception ex) when (ex is UriFormatException or ArgumentException or FormatException)
        {
            OnFailedProc("create web request failed. " + ex.Message);
            return;
        }
        if (HasRange && m_endPos < m_startPos)
        {
            OnFailedProc(NoRange());
            return;
        }
        var cts = CancellationTokenSource.CreateLinkedTokenSource(_stop);
        cts.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        lock (_gate)
        {
            _cts = cts;
        }
        _completion = Task.Run(() => file is not null ? ReadFileAsync(file, cts) : TransferAsync(uri!, cts));
    }

    public override void Stop() => Dispose();

    public override void Dispose()
    {
        lock (_gate)
        {
            _cts?.Cancel();
        }
    }

    private async Task TransferAsync(Uri uri, CancellationTokenSource cts)
    {
        var ct = cts.Token;
        long code = 0;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri) { Version = HttpVersion.Version11 };
            message.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
            if (HasRange)
            {
                message.Headers.Range = new RangeHeaderValue(m_startPos, m_endPos);
            }
            using var response = await RangeClient.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            code = (int)response.StatusCode;
            if (code >= 400)
            {
                OnFailedProc("web request httperror error: " + code.ToString(CultureInfo.InvariantCulture) + StatusLine(response));
                return;
            }
            if ((code != 200 && code != 206) || (code == 206 && !HasRange))
            {
                OnFailedProc("response code " + code.ToString(CultureInfo.InvariantCulture));
                return;
            }
            long? announced = response.Content.Headers.ContentLength;
            long? bound = Bound;
            // a 200 carries the whole file: the range starts at its own offset in it
            long skip = code == 200 ? m_startPos : 0;
            if (bound is null)
            {
                if (announced is not { } length || length > Array.MaxLength)
                {
                    OnFailedProc("the response to " + m_url + " announces no usable length");
                    return;
                }
                bound = length;
            }
            else if (code == 206 && announced > bound)
            {
                OnFailedProc(PastBound(bound.Value, announced.Value.ToString(CultureInfo.InvariantCulture) + " bytes announced"));
                return;
            }
            if (bound <= 0 || bound > Array.MaxLength)
            {
                OnFailedProc(NoRange());
                return;
            }
            var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                // a 206 must end with its range; the rest of a 200 is the rest of the file and stays unread
                await ReceiveAsync(stream, skip, bound.Value, mustEnd: code == 206, ct).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
            // stopped by the owner: nothing to report
        }
        catch (OperationCanceledException)
        {
            OnFailedProc("web request error: " + code.ToString(CultureInfo.InvariantCulture) + " (Request timeout)");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or SocketException)
        {
            OnFailedProc("web request error: " + code.ToString(CultureInfo.InvariantCulture) + " (" + Classify(ex) + ")");
        }
        catch (Exception ex)
        {
            // whatever else goes wrong ends this attempt as failed: an attempt always ends with a result
            OnFailedProc("create web request failed. " + ex.Message.Split('\n')[0].TrimEnd());
        }
        finally
        {
            Release(cts);
        }
    }

    private async Task ReadFileAsync(string path, CancellationTokenSource cts)
    {
        try
        {
            var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, useAsync: true);
            await using (file.ConfigureAwait(false))
            {
                long bound = Math.Clamp(Bound ?? file.Length, 0, Array.MaxLength);
                file.Position = Math.Min(file.Length, m_startPos);
                await ReceiveAsync(file, 0, bound, mustEnd: false, cts.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
        }
        catch (OperationCanceledException)
        {
            OnFailedProc("web request error: 0 (Request timeout)");
        }
        catch (Exception ex)
        {
            OnFailedProc("web request error: 0 (Cannot read file: " + ex.Message + ")");
        }
        finally
        {
            Release(cts);
        }
    }

    /// <summary>
    /// Reads <paramref name="skip"/> bytes away, then at most <paramref name="bound"/> bytes into the body; when
    /// <paramref name="mustEnd"/> the stream must end there, otherwise the rest is left unread.
    /// </summary>
    private async Task ReceiveAsync(Stream stream, long skip, long bound, bool mustEnd, CancellationToken ct)
    {
        var scratch = skip > 0 || mustEnd ? new byte[(int)Math.Min(ReadSize, Math.Max(1, skip))] : null;
        while (skip > 0)
        {
            int n = await stream.ReadAsync(scratch.AsMemory(0, (int)Math.Min(scratch!.Length, skip)), ct).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }
            skip -= n;
        }
        var body = GC.AllocateUninitializedArray<byte>((int)bound);
        var check = (m_userData as DownloadData)?.CreateCheck();
        int filled = 0;
        while (filled < body.Length)
        {
            int n = await stream.ReadAsync(body.AsMemory(filled, Math.Min(ReadSize, body.Length - filled)), ct).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }
            check?.Append(body.AsSpan(filled, n));
            filled += n;
            OnReceiveDataProc(n);
        }
        if (mustEnd && filled == body.Length && await stream.ReadAsync(scratch.AsMemory(0, 1), ct).ConfigureAwait(false) > 0)
        {
            OnFailedProc(PastBound(bound, "more arrived"));
            return;
        }
        if (filled == 0)
        {
            OnFailedProc("buff is null");
            return;
        }
        if (filled < body.Length)
        {
            body = body.AsSpan(0, filled).ToArray(); // a cut body: the check fails on it
        }
        if (m_userData is DownloadData entry && check is not null)
        {
            entry.SetCheck(body, check.Matches());
        }
        OnSuccessProc(body);
    }

    private void Release(CancellationTokenSource cts)
    {
        lock (_gate)
        {
            if (ReferenceEquals(_cts, cts))
            {
                _cts = null;
            }
            cts.Dispose();
        }
    }

    private string NoRange() => string.Create(CultureInfo.InvariantCulture, $"bytes {m_startPos}-{m_endPos} of {m_filePath} are no range a body can hold");

    private string PastBound(long bound, string what) => string.Create(CultureInfo.InvariantCulture,
        $"response body runs past its bound: bytes {m_startPos}-{m_endPos} of {m_filePath} are {bound} bytes, {what}");

    /// <summary>The local path for a file URL or a rooted path; null (and the URI) for http and https.</summary>
    private static string? LocalFile(string url, out Uri? uri)
    {
        uri = null;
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
            return url.Split('?')[0];
        }
        throw new ArgumentException($"Unsupported URL \"{url}\": expected http, https, file or a rooted path");
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var v = response.Version;
        string line = string.Create(CultureInfo.InvariantCulture, $"HTTP/{v.Major}.{v.Minor} {(int)response.StatusCode}");
        return string.IsNullOrEmpty(response.ReasonPhrase) ? line : line + " " + response.ReasonPhrase;
    }

    private static string Classify(Exception ex)
    {
        for (var e = ex; e is not null; e = e.InnerException)
        {
            if (e is SocketException se)
            {
                return se.SocketErrorCode switch
                {
                    SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData => "Cannot resolve destination host",
                    SocketError.ConnectionRefused or SocketError.HostUnreachable or SocketError.NetworkUnreachable
                        or SocketError.HostDown or SocketError.NetworkDown or SocketError.AddressNotAvailable => "Cannot connect to destination host",
                    _ => "Receiving data failed",
                };
            }
        }
        if (ex is HttpRequestException hre)
        {
            switch (hre.HttpRequestError)
            {
                case HttpRequestError.NameResolutionError:
                    return "Cannot resolve destination host";
                case HttpRequestError.ConnectionError:
                case HttpRequestError.SecureConnectionError:
                    return "Cannot connect to destination host";
            }
        }
        return "Receiving data failed";
    }
}
