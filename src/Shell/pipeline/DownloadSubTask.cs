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
            task.Write(from, to, current, new List<byte[]> { chunk });
            current += chunk.Length;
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

    public void OnResponse(WebRequest r)
    {
        if (r.Result != WebRequestResult.Success)
        {
            error = r.Exception?.Message ?? r.Error ?? r.Result.ToString();
        }
        else if (current != to - from + 1)
        {
            error = $"range {from}-{to}: {current} of {to - from + 1} bytes arrived";
        }
        r.Dispose();
        task.OnFinish(this);
    }
}
