using System.Globalization;
using Engine.Web;

namespace Pelagix.Download;

/// <summary>
/// An attempt over the engine's web request: a ranged GET whose body streams into an
/// <see cref="HttpDownloadHandler"/> on the main thread, polled by <see cref="Update"/> every frame.
/// </summary>
public sealed class HttpRequest : Request
{
    /// <summary>Largest chunk the web request hands over at a time.</summary>
    public const int ReceiveChunk = 64 * 1024;

    private WebRequest? m_webRequest;
    private HttpDownloadHandler? _handler;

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
            var handler = new HttpDownloadHandler(this);
            var web = new WebRequest(url)
            {
                Timeout = TimeoutSeconds,
                ChunkSize = ReceiveChunk,
                ChunkReceived = (_, chunk) => handler.ReceiveData(chunk, chunk.Length),
            };
            web.SetRequestHeader("Cache-Control", "no-cache");
            if (HasRange)
            {
                web.SetRequestHeader("Range", "bytes=" + m_startPos.ToString(CultureInfo.InvariantCulture) + "-" + m_endPos.ToString(CultureInfo.InvariantCulture));
            }
            _handler = handler;
            m_webRequest = web;
            web.Send();
        }
        catch (Exception ex) when (ex is InvalidOperationException or UriFormatException or ArgumentException or FormatException)
        {
            OnFailedProc("create web request failed. " + ex.Message);
            Dispose();
        }
    }

    public override void Stop() => Dispose();

    public override void Update()
    {
        var web = m_webRequest;
        if (web is null)
        {
            return;
        }
        string reason;
        if (web.IsNetworkError)
        {
            reason = "web request error: " + web.ResponseCode.ToString(CultureInfo.InvariantCulture) + (web.Error is { } e ? " (" + e + ")" : "");
        }
        else if (web.IsHttpError)
        {
            reason = "web request httperror error: " + web.ResponseCode.ToString(CultureInfo.InvariantCulture) + web.Error;
        }
        else if (!web.IsDone)
        {
            return;
        }
        else if ((web.ResponseCode != 200 && web.ResponseCode != 206) || (web.ResponseCode == 206 && !HasRange))
        {
            reason = "response code " + web.ResponseCode.ToString(CultureInfo.InvariantCulture);
        }
        else if (web.Result != WebRequestResult.Success)
        {
            reason = "web request error: " + web.ResponseCode.ToString(CultureInfo.InvariantCulture) + " (" + web.Error + ")";
        }
        else
        {
            _handler!.CompleteContent();
            if (_handler.GetData() is { } data)
            {
                OnSuccessProc(data);
                Dispose();
                return;
            }
            reason = "buff is null";
        }
        OnFailedProc(reason);
        Dispose();
    }

    public override void Dispose()
    {
        var web = m_webRequest;
        m_webRequest = null;
        web?.Dispose();
    }
}
