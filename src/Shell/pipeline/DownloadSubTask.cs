using System.Globalization;
using Engine.Web;

namespace Kelvane;

/// <summary>One byte range of a <see cref="DownloadTask"/>, streamed in fragments to its owner.</summary>
public sealed class DownloadSubTask
{
    public const int FragmentSize = 4096;

    public readonly DownloadTask task;
    public readonly string url;
    public readonly long from;
    public readonly long to;
    public WebRequest? request;
    public int current;
    public string? error;

    /// <summary>Bytes of fragments handed to the writer as one batch (the writer pauses between batches).</summary>
    private const int BatchBytes = 256 * 1024;

    private List<byte[]>? _batch;
    private long _batchAt;
    private int _batchBytes;

    public DownloadSubTask(DownloadTask task, string url, long from, long to)
    {
        this.task = task;
        this.url = url;
        this.from = from;
        this.to = to;
    }

    public void DoDownload()
    {
        var web = new WebRequest(url) { ChunkSize = FragmentSize, Timeout = to - from + 1 > 2097152 ? 4 * DownloadTask.TIMEOUT : DownloadTask.TIMEOUT };
        web.SetRange(from, to);
        web.SetRequestHeader("Cache-Control", "no-cache");
        web.ChunkReceived = (r, chunk) =>
        {
            if (r.ResponseCode != 206 && !(r.ResponseCode == 200 && from == 0 && to == task.length - 1))
            {
                throw new InvalidDataException("response code " + r.ResponseCode.ToString(CultureInfo.InvariantCulture) + " to a ranged request");
            }
            if (current + (long)chunk.Length > to - from + 1)
            {
                // the part is bounded by its range: what runs past it is not written and ends the part
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"response body runs past its bound: bytes {from}-{to} of {url} are {to - from + 1} bytes, more arrived"));
            }
            if (_batch is null)
            {
                _batch = new List<byte[]>();
                _batchAt = current;
                _batchBytes = 0;
            }
            _batch.Add(chunk);
            _batchBytes += chunk.Length;
            current += chunk.Length;
            if (_batchBytes >= BatchBytes)
            {
                HandOver();
            }
        };
        request = web;
        try
        {
            web.Send(OnResponse);
        }
        catch (InvalidOperationException ex)
        {
            error = ex.Message;
            task.OnFinish(this);
        }
    }

    /// <summary>
    /// What an ended request reports: the name of its state for a time-out or an abort (the request's own
    /// words), otherwise the exception's message or the request's error text.
    /// </summary>
    public static string StateText(WebRequest r)
    {
        ArgumentNullException.ThrowIfNull(r);
        return r.ErrorKind switch
        {
            WebErrorKind.TimedOut => "TimedOut",
            WebErrorKind.ConnectTimedOut => "ConnectionTimedOut",
            WebErrorKind.Aborted => "Aborted",
            _ => r.Exception?.Message ?? r.Error ?? r.Result.ToString(),
        };
    }

    /// <summary>The fragments received since the last batch go to the writer as one batch.</summary>
    private void HandOver()
    {
        if (_batch is { Count: > 0 } batch)
        {
            task.Write(from, to, _batchAt, batch);
        }
        _batch = null;
    }

    public void OnResponse(WebRequest r)
    {
        HandOver();
        if (r.Result != WebRequestResult.Success)
        {
            error = StateText(r);
        }
        else if (current != to - from + 1)
        {
            error = $"range {from}-{to}: {current} of {to - from + 1} bytes arrived";
        }
        r.Dispose();
        task.OnFinish(this);
    }
}
