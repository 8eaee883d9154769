using System.Collections.Concurrent;
using System.Globalization;
using Engine.Logging;
using Engine.Web;

namespace Kelvane;

/// <summary>
/// One file fetched in up to <see cref="MaxThreadNum"/> parallel byte ranges (one per whole MiB) after a
/// probing request for its length; the received fragments are written at their offsets by a pool-thread
/// writer into a temporary file beside the destination, which is renamed over it once every part has
/// arrived without error (a failed or interrupted download never leaves a half file under the real name).
/// </summary>
public sealed class DownloadTask
{
    public const int SingleDownloadSize = 1048576;
    public const int MaxThreadNum = 5;
    public const int MaxWriteFailedTimes = 200;

    /// <summary>Seconds the probe, and a part of up to 2 MiB, may take (a larger part four times that).</summary>
    public static int TIMEOUT = 60;

    /// <summary>Suffix of the file the parts are written into until the download is complete.</summary>
    public const string PartialSuffix = ".part";

    public string url = string.Empty;
    public string path = string.Empty;
    public readonly List<DownloadSubTask> subTasks = new();
    public readonly ConcurrentQueue<WriteData> queue = new();
    public readonly List<string> subTaskErrors = new();
    public WebRequest? request;

    /// <summary>The file's size in the update list when known (0: unknown): the most the server may announce.</summary>
    public long expectedSize;
    public bool pathExsit;
    public bool isStartSubTask;

    private readonly object _gate = new();
    private long _length;
    private long _current;
    private volatile bool _finish;
    private volatile bool _subTaskFinish;
    private volatile string? _error;
    private bool _probed;

    /// <summary>Size of the file from the probing response's content length.</summary>
    public long length => Interlocked.Read(ref _length);

    /// <summary>Bytes received by the parts so far.</summary>
    public long current => Interlocked.Read(ref _current);

    /// <summary>The download has ended, with or without <see cref="error"/>.</summary>
    public bool finish => _finish;

    public string? error => _error;

    public bool subTaskFinish => _subTaskFinish;

    /// <summary>The temporary file the parts are written into.</summary>
    public string PartialPath => path + PartialSuffix;

    /// <summary>Starts with a probing request for the file's length.</summary>
    public void Download(string url, string path)
    {
        this.url = url;
        this.path = path;
        var probe = new WebRequest(url) { Timeout = TIMEOUT };
        probe.ResponseStarted = OnProbeResponse;
        request = probe;
        try
        {
            probe.Send(r =>
            {
                if (!_probed)
                {
                    Fail(DownloadSubTask.StateText(r));
                }
            });
        }
        catch (InvalidOperationException ex)
        {
            Fail(ex.Message);
        }
    }

    private void OnProbeResponse(WebRequest probe)
    {
        _probed = true;
        try
        {
            if (probe.ResponseCode is < 200 or >= 300)
            {
                probe.Abort();
                Fail("response code " + probe.ResponseCode);
                return;
            }
            Interlocked.Exchange(ref _length, Math.Max(0, probe.ExpectedLength));
            probe.Abort();
            if (length <= 0)
            {
                Fail("the server sent no content length for " + url);
                return;
            }
            if (expectedSize > 0 && length > expectedSize)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"response body runs past its bound: {url} is {expectedSize} bytes in the list, {length} bytes announced"));
                return;
            }
            SubTaskDownload();
            ThreadManager.QueueUserWorkItem(ProcessWrite, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("下载文件失败:" + ex);
            if (!isStartSubTask)
            {
                Fail(ex.Message);
            }
        }
    }

    private void Fail(string message)
    {
        if (isStartSubTask)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "error = {0}, isStartSubTask = {1}", message, isStartSubTask));
            return;
        }
        _error = message;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "error = {0}, isStartSubTask = {1}", message, isStartSubTask));
        _finish = true;
    }

    /// <summary>Splits the file into parts and starts them (once).</summary>
    public void SubTaskDownload()
    {
        if (isStartSubTask)
        {
            return;
        }
        isStartSubTask = true;
        long total = length;
        int n = (int)Math.Clamp(total / SingleDownloadSize, 1, MaxThreadNum);
        long c = total / n;
        var parts = new List<DownloadSubTask>();
        for (int k = 1; k <= n; k++)
        {
            long from = (k - 1) * c;
            long to = k == n ? total - 1 : k * c - 1;
            parts.Add(new DownloadSubTask(this, url, from, to));
        }
        lock (_gate)
        {
            subTasks.AddRange(parts);
        }
        foreach (string stale in new[] { path, PartialPath })
        {
            if (File.Exists(stale))
            {
                File.Delete(stale);
            }
            if (File.Exists(stale))
            {
                Log.Error("文件不应该存在了!!!!!!!!!!!!!" + stale);
            }
        }
        foreach (var part in parts)
        {
            part.DoDownload();
        }
    }

    /// <summary>A part received fragments (main thread): queued for the writer.</summary>
    public void Write(long from, long to, long subCurrent, List<byte[]> fragments)
    {
        Interlocked.Add(ref _current, fragments.Sum(f => (long)f.Length));
        queue.Enqueue(new WriteData(from, to, subCurrent, fragments));
    }

    /// <summary>A part ended (main thread).</summary>
    public void OnFinish(DownloadSubTask subTask)
    {
        lock (_gate)
        {
            if (subTask.error is not null)
            {
                subTaskErrors.Add(subTask.error);
            }
            subTasks.Remove(subTask);
            if (subTasks.Count > 0)
            {
                return;
            }
            var text = string.Concat(subTaskErrors.Where(e => e.Length > 0).Select(e => e + "\n"));
            if (text.Length > 0)
            {
                _error = text;
            }
            _subTaskFinish = true;
        }
    }

    /// <summary>The writer (pool thread): one batch per pass, each at its own offset, 1 ms between passes.</summary>
    public void ProcessWrite(object? state)
    {
        int failed = 0;
        while (true)
        {
            if (queue.TryPeek(out var batch))
            {
                FileStream? file = null;
                try
                {
                    if (!pathExsit)
                    {
                        string? dir = Path.GetDirectoryName(PartialPath);
                        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
                        {
                            Directory.CreateDirectory(dir);
                        }
                        pathExsit = true;
                    }
                    file = new FileStream(PartialPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                    if (file.CanWrite && file.CanSeek)
                    {
                        file.SetLength(length);
                        file.Seek(batch.from + batch.current, SeekOrigin.Begin);
                        foreach (var fragment in batch.fragments)
                        {
                            file.Write(fragment);
                        }
                        file.Flush();
                        queue.TryDequeue(out _);
                    }
                    else
                    {
                        Log.Error("CanWrite=" + file.CanWrite + ",CanSeek=" + file.CanSeek + ",CanSeek=" + file.CanSeek);
                        file.Dispose();
                        continue;
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Error("写入失败:" + ex);
                    failed++;
                }
                finally
                {
                    file?.Dispose();
                }
            }
            Thread.Sleep(1);
            if (queue.IsEmpty && _subTaskFinish)
            {
                Complete();
                return;
            }
            if (failed > MaxWriteFailedTimes)
            {
                _error = "该文件无法写入,可能已经被锁定了";
                Log.Error(_error);
                Discard();
                _finish = true;
                return;
            }
        }
    }

    /// <summary>All parts are in and written: the file takes its real name, or the partial file goes on failure.</summary>
    private void Complete()
    {
        try
        {
            if (_error is null)
            {
                File.Move(PartialPath, path, overwrite: true);
            }
            else
            {
                Discard();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _error = "写入失败:" + ex.Message;
            Discard();
        }
        _finish = true;
    }

    private void Discard()
    {
        try
        {
            File.Delete(PartialPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("could not remove " + PartialPath + ": " + ex.Message);
        }
    }

    /// <summary>One batch for the writer: the part's range, the bytes of it written before, and the fragments.</summary>
    public sealed record WriteData(long from, long to, long current, List<byte[]> fragments);
}
