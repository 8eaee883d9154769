using System.Collections.Concurrent;
using Kelvane;
using Pelagix.Download;

namespace Pelagix;

/// <summary>
/// Fetches the files of an update as byte ranges of the packed file: entries (one file each, or runs of
/// neighbouring files up to about <see cref="MaxMergeCount"/> bytes when merging), at most
/// <see cref="SetConcurrentCount"/> requests at once, retries first, each body checked by MD5 and handed to
/// the owner in memory.
/// <para>
/// The transfers do not wait for frames: each of the parallel slots runs on the thread pool and starts its
/// next range (a retry first) the moment the previous attempt has ended. What the owner sees stays on the
/// main thread: <see cref="Update"/>, called by the owner every frame, raises the finished entries'
/// <c>OnFileComplete</c> / <c>OnFileError</c> in the order they ended, then <c>OnProgress</c>, and once the
/// last entry is accounted for <c>OnComplete</c>, exactly once.
/// </para>
/// </summary>
public sealed class Downloader : IDisposable
{
    /// <summary>Default parallelism, read by the owner when it creates a downloader.</summary>
    public static int ConcurrentCount = 10;

    /// <summary>Size limit of a merged group in bytes (callers set 524288 before every download).</summary>
    public static int MaxMergeCount = 1048576;

    /// <summary>Workers that save arrived entries for the owner at once.</summary>
    private const int SaveLanes = 2;

    private readonly DownloaderConfig _config;
    private readonly Dictionary<object, DownloadData> _dataDic = new();
    private readonly List<DownloadData> _entries = new();
    private readonly object _gate = new();
    private readonly Queue<DownloadData> _waitQueue = new();
    private readonly Queue<DownloadData> _retryQueue = new();
    private readonly List<Request> _downloadingList = new();
    private readonly ConcurrentQueue<Action> _ended = new();
    private readonly ConcurrentQueue<Action> _saves = new();
    private int _saving;
    private CancellationTokenSource? _stop;
    private int _downloadSize;
    private volatile bool _isDownloading;
    private bool _isDone;
    private int _errorCount;
    private int _successCount;
    private int _concurrentCount = 10;

    public Downloader(DownloaderConfig config)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        if (config.isMergeFile)
        {
            BuildMerged();
        }
        else
        {
            BuildSingle();
        }
    }

    /// <summary>The entries, in creation order.</summary>
    public IReadOnlyCollection<DownloadData> Entries => _entries;

    public bool IsDone => _isDone;

    public bool IsDownloading => _isDownloading;

    /// <summary>Bytes received by the attempts that have not been undone.</summary>
    public int DownloadSize => Volatile.Read(ref _downloadSize);

    /// <summary>Requests running now (for tests and diagnostics).</summary>
    public int RunningCount
    {
        get
        {
            lock (_gate)
            {
                return _downloadingList.Count;
            }
        }
    }

    public void SetConcurrentCount(int count) => _concurrentCount = Math.Max(1, count);

    public void Start()
    {
        if (_isDownloading || _isDone)
        {
            return;
        }
        _isDownloading = true;
        if (_entries.Count == 0)
        {
            CheckIsDone();
            return;
        }
        _stop = new CancellationTokenSource();
        for (int i = 0; i < _concurrentCount; i++)
        {
            StartNextRequest();
        }
    }

    /// <summary>Per frame (main thread): the entries that ended since the last frame, the progress, the completion.</summary>
    public void Update()
    {
        if (!_isDownloading || _isDone)
        {
            return;
        }
        while (_isDownloading && _ended.TryDequeue(out var raise))
        {
            raise();
        }
        if (!_isDownloading)
        {
            return; // an event handler stopped the download
        }
        _config.OnProgressProc(DownloadSize);
        CheckIsDone();
    }

    public void Stop()
    {
        _isDownloading = false;
        _stop?.Cancel();
        Request[] running;
        lock (_gate)
        {
            running = _downloadingList.ToArray();
        }
        foreach (var r in running)
        {
            r.Stop();
        }
    }

    /// <summary>Stops the transfers and releases their cancellation source.</summary>
    public void Dispose()
    {
        Stop();
        _stop?.Dispose();
        _stop = null;
    }

    public void OnReceiveData(Request request, string filePath, int size, object? userData) => Interlocked.Add(ref _downloadSize, size);

    public void OnSuccess(Request request, string filePath, byte[] buff, object? userData) => OnProcess(request, filePath, userData);

    public void OnFailed(Request request, string filePath, string reason, object? userData) => OnProcess(request, filePath, userData);

    /// <summary>An attempt ended (on its own thread, after the entry's own handlers): the entry ends, or waits for its retry.</summary>
    public void OnProcess(Request request, string filePath, object? userData)
    {
        if (!_isDownloading)
        {
            return; // stopped: a late end changes nothing
        }
        if (userData is not DownloadData entry)
        {
            LOG.Error("Downloader OnProcess userData is NotDownloadData");
            return;
        }
        switch (entry.Status)
        {
            case DownloadStatus.FAILED:
                Interlocked.Add(ref _downloadSize, -entry.DownloadSize);
                string url = request.Url;
                _ended.Enqueue(() =>
                {
                    _errorCount++;
                    _config.OnFileErrorProc(url, filePath, entry.FailedReason, entry);
                });
                break;
            case DownloadStatus.SUCCESS:
                var buff = entry.Buff!;
                void Ended() => _ended.Enqueue(() =>
                {
                    _successCount++;
                    _config.OnFileCompleteProc(filePath, buff, entry);
                    entry.ReleaseBuff();
                });
                if (_config.FileArrived is null)
                {
                    Ended();
                }
                else
                {
                    Save(() =>
                    {
                        _config.FileArrivedProc(filePath, buff, entry);
                        Ended();
                    });
                }
                break;
            default:
                Interlocked.Add(ref _downloadSize, -entry.DownloadSize);
                lock (_gate)
                {
                    _retryQueue.Enqueue(entry);
                }
                break;
        }
    }

    /// <summary>
    /// Runs the owner's saving of arrived entries on <see cref="SaveLanes"/> workers beside the transfers: the
    /// slot goes on with its next range at once, and the files are written without ten writers contending for
    /// one folder (measured: ten writers cost four times the processor time of one, two are twice as fast as one).
    /// </summary>
    private void Save(Action save)
    {
        _saves.Enqueue(save);
        TryAddSaver();
    }

    private void TryAddSaver()
    {
        while (true)
        {
            int running = Volatile.Read(ref _saving);
            if (running >= SaveLanes)
            {
                return;
            }
            if (Interlocked.CompareExchange(ref _saving, running + 1, running) == running)
            {
                _ = Task.Factory.StartNew(DrainSaves, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
                return;
            }
        }
    }

    private void DrainSaves()
    {
        while (_saves.TryDequeue(out var save))
        {
            if (_isDownloading)
            {
                save();
            }
        }
        Interlocked.Decrement(ref _saving);
        if (!_saves.IsEmpty)
        {
            TryAddSaver(); // a save queued while this worker was leaving
        }
    }

    /// <summary>Raises <c>OnComplete</c> once every entry has ended and been reported (main thread).</summary>
    public void CheckIsDone()
    {
        if (_isDone || _errorCount + _successCount != _entries.Count)
        {
            return;
        }
        _isDone = true;
        _config.OnCompleteProc(_errorCount == 0);
    }

    /// <summary>Opens one more transfer slot: it takes entries (retries first) until there are none left to take.</summary>
    public void StartNextRequest()
    {
        var stop = _stop?.Token ?? CancellationToken.None;
        _ = Task.Run(() => RunSlotAsync(stop));
    }

    private async Task RunSlotAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested && TryTake(out var entry, out bool isRetry))
        {
            var request = entry.CreateRequest(_config.HttpHost, _config.integrationFileName);
            if (request is null)
            {
                // the entry cannot be requested at all: it ends here as failed, so the download can complete
                entry.Status = DownloadStatus.FAILED;
                string name = _config.integrationFileName;
                _ended.Enqueue(() =>
                {
                    _errorCount++;
                    _config.OnFileErrorProc(string.Empty, name, entry.FailedReason, entry);
                });
                continue;
            }
            request.OnReceiveData += OnReceiveData;
            request.OnSuccess += OnSuccess;
            request.OnFailed += OnFailed;
            (request as HttpRequest)?.SetStop(stop);
            lock (_gate)
            {
                _downloadingList.Add(request);
            }
            try
            {
                request.Start(isRetry);
                await request.Completion.ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                LOG.Error(ex.ToString());
            }
            finally
            {
                lock (_gate)
                {
                    _downloadingList.Remove(request);
                }
                request.Dispose();
            }
        }
    }

    private bool TryTake(out DownloadData entry, out bool isRetry)
    {
        lock (_gate)
        {
            if (_retryQueue.TryDequeue(out entry!))
            {
                isRetry = true;
                return true;
            }
            isRetry = false;
            return _waitQueue.TryDequeue(out entry!);
        }
    }

    /// <summary>The update list as records: the config's own, or made from its arrays.</summary>
    private List<FileEntity> Records(out bool hasMd5, out bool hasPos)
    {
        if (_config.Files is { } files)
        {
            hasMd5 = hasPos = true;
            return files.ToList();
        }
        var names = _config.FileNames ?? Array.Empty<string>();
        var md5s = _config.Md5s;
        var starts = _config.startPositions;
        var ends = _config.endPositions;
        hasMd5 = md5s is not null;
        hasPos = starts is not null && ends is not null;
        var records = new List<FileEntity>(names.Length);
        for (int i = 0; i < names.Length; i++)
        {
            var f = new FileEntity { fileName = names[i] };
            if (md5s is not null && i < md5s.Length)
            {
                f.md5 = md5s[i];
            }
            if (hasPos && i < starts!.Length && i < ends!.Length)
            {
                f.startPos = starts[i];
                f.endPos = ends[i];
                f.size = (long)ends[i] - starts[i] + 1;
            }
            records.Add(f);
        }
        return records;
    }

    private void Add(object key, DownloadData entry)
    {
        _dataDic[key] = entry;
        _entries.Add(entry);
        _waitQueue.Enqueue(entry);
    }

    private void BuildSingle()
    {
        var records = Records(out bool hasMd5, out bool hasPos);
        if (_config.Files is null && _config.Md5s is { } md5s)
        {
            LOG.Assert(md5s.Length == records.Count, "文件个数与md5个数不一致. file count: " + records.Count + " md5 count: " + md5s.Length);
        }
        foreach (var f in records)
        {
            var entry = new DownloadData(_config.RetryCount);
            if (hasPos && hasMd5)
            {
                entry.SetFiles(new[] { f });
            }
            else if (hasPos)
            {
                entry.SetPos(new[] { f.startPos }, new[] { f.endPos }, new[] { f.fileName });
            }
            else if (hasMd5)
            {
                entry.SetMd5(new[] { f.md5 });
            }
            Add(f.fileName, entry);
        }
    }

    private void BuildMerged()
    {
        var records = Records(out bool hasMd5, out bool hasPos);
        if (!hasMd5)
        {
            throw new ArgumentException("merging needs the MD5 list");
        }
        if (!hasPos)
        {
            throw new ArgumentException("merging needs the start and end positions");
        }
        if (_config.Files is null && (_config.Md5s!.Length != records.Count || _config.startPositions!.Length != records.Count || _config.endPositions!.Length != records.Count))
        {
            throw new ArgumentException("file names, MD5s and positions differ in count");
        }
        if (records.Count == 0)
        {
            return;
        }
        long previousEnd = records[0].startPos;
        long groupSize = 0;
        var group = new List<FileEntity>();
        void Close(bool log)
        {
            if (group.Count == 0)
            {
                return;
            }
            var entry = new DownloadData(_config.RetryCount);
            entry.SetFiles(group);
            Add(entry, entry);
            if (log && AppConst.Environment != LOG.Production)
            {
                LOG.Log("merge file count = {0}", group.Count);
            }
            group = new List<FileEntity>();
        }
        foreach (var f in records)
        {
            long size = (long)f.endPos - f.startPos + 1;
            if (Math.Abs((long)f.startPos - previousEnd) > 1 || groupSize >= MaxMergeCount || size >= MaxMergeCount)
            {
                Close(log: true);
                groupSize = 0;
            }
            group.Add(f);
            previousEnd = f.endPos;
            groupSize += size;
        }
        Close(log: false);
    }
}
