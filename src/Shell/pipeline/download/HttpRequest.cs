using System.Globalization;
using Engine.Web;

namespace Pelagix.Download;

/// <summary>
/// An attempt over the engine's web request: a ranged GET whose body the web request collects off the main
/// thread, polled by <see cref="Update"/> every frame (progress as the received count grows). A finished body's
/// MD5s are computed on a pool thread before success is reported, so the main thread neither copies nor
/// hashes the bytes.
/// </summary>
public sealed class HttpRequest : Request
{
    private WebRequest? _webRequest;
    private long _reported;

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

    public override void Start(bool isRetry)
    {
        try
        {
            string url = isRetry ? m_url + "?" + Uri.EscapeDataString(DateTime.Now.ToString("G", CultureInfo.InvariantCulture)) + "." + DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture) : m_url;
            var web = new WebRequest(url) { Timeout = TimeoutSeconds };
            web.SetRequestHeader("Cache-Control", "no-cache");
            if (HasRange)
            {
                web.SetRequestHeader("Range", "bytes=" + m_startPos.ToString(CultureInfo.InvariantCulture) + "-" + m_endPos.ToString(CultureInfo.InvariantCulture));
            }
            _webRequest = web;
            _reported = 0;
            web.Send(OnWebDone);
        }
        catch (Exception ex) when (ex is InvalidOperationException or UriFormatException or ArgumentException or FormatException)
        {
            OnFailedProc("create web request failed. " + ex.Message);
            Dispose();
        }
    }

    public override void Stop() => Dispose();

    /// <summary>Reports the bytes received since the last frame.</summary>
    public override void Update()
    {
        if (_webRequest is { } web)
        {
            ReportProgress(web);
        }
    }

    private void ReportProgress(WebRequest web)
    {
        long received = web.DownloadedBytes;
        if (received > _reported)
        {
            OnReceiveDataProc((int)(received - _reported));
            _reported = received;
        }
    }

    /// <summary>
    /// The web request ended (main thread, in the frame it ended): a failure is reported at once; a body is
    /// hashed on a pool thread, which then reports the success for the next drain.
    /// </summary>
    private void OnWebDone(WebRequest web)
    {
        if (!ReferenceEquals(web, _webRequest))
        {
            return; // stopped or replaced
        }
        ReportProgress(web);
        string reason;
        if (web.IsNetworkError)
        {
            if (web.ErrorKind == WebErrorKind.Aborted)
            {
                return; // stopped by its owner: nothing to report
            }
            reason = "web request error: " + web.ResponseCode.ToString(CultureInfo.InvariantCulture) + (web.Error is { } e ? " (" + e + ")" : "");
        }
        else if (web.IsHttpError)
        {
            reason = "web request httperror error: " + web.ResponseCode.ToString(CultureInfo.InvariantCulture) + web.Error;
        }
        else if ((web.ResponseCode != 200 && web.ResponseCode != 206) || (web.ResponseCode == 206 && !HasRange))
        {
            reason = "response code " + web.ResponseCode.ToString(CultureInfo.InvariantCulture);
        }
        else if (web.Result != WebRequestResult.Success)
        {
            reason = "web request error: " + web.ResponseCode.ToString(CultureInfo.InvariantCulture) + " (" + web.Error + ")";
        }
        else if (web.Bytes is { Length: > 0 } data)
        {
            _webRequest = null;
            var entry = m_userData as DownloadData;
            Task.Run(() =>
            {
                entry?.PrepareCheck(data);
                OnSuccessProc(data);
            });
            web.Dispose();
            return;
        }
        else
        {
            reason = "buff is null";
        }
        OnFailedProc(reason);
        Dispose();
    }

    public override void Dispose()
    {
        var web = _webRequest;
        _webRequest = null;
        web?.Dispose();
    }
}
