using Kelvane;
using Pelagix.Download;

namespace Pelagix;

/// <summary>
/// Fetches the files of an update as byte ranges of the packed file: entries (one file each, or runs of
/// neighbouring files up to about <see cref="MaxMergeCount"/> bytes when merging), at most
/// <see cref="SetConcurrentCount"/> requests at once, retries first, each body checked by MD5 and handed to
/// the owner in memory. The owner calls <see cref="Update"/> every frame until <c>OnComplete</c>.
/// </summary>
public sealed class Downloader
{
    /// <summary>Default parallelism, read by the owner when it creates a downloader.</summary>
    public static int ConcurrentCount = 10;

    /// <summary>Size limit of a merged group in bytes (callers set 524288 before every download).</summary>
    public static int MaxMergeCount = 1048576;

    private readonly DownloaderConfig _config;
    private readonly Dictionary<object, DownloadData> _dataDic = new();
    private readonly Queue<DownloadData> _waitQueue = new();
    private readonly Queue<DownloadData> _retryQueue = new();
    private readonly List<Request> _downloadingList = new();
    private readonly List<Request> _addList = new();
    private readonly List<Request> _removeList = new();
    private int _downloadSize;
    private bool _isDownloading;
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
    public IReadOnlyCollection<DownloadData> Entries => _dataDic.Values;

    public bool IsDone => _isDone;

    public bool IsDownloading => _isDownloading;

    public int DownloadSize => _downloadSize;

    /// <summary>Requests running now (for tests and diagnostics).</summary>
    public int RunningCount => _downloadingList.Count + _addList.Count - _removeList.Count;

    public void SetConcurrentCount(int count) => _concurrentCount = Math.Max(1, count);

    public void Start()
    {
        _isDownloading = true;
        if (_dataDic.Count == 0)
        {
            CheckIsDone();
            return;
        }
        for (int i = 0; i < _concurrentCount; i++)
        {
            StartNextRequest();
        }
    }

    public void Update()
    {
        if (!_isDownloading || _isDone)
        {
            return;
        }
        _downloadingList.AddRange(_addList);
        _addList.Clear();
        foreach (var r in _removeList)
        {
            r.Dispose();
            _downloadingList.Remove(r);
        }
        _removeList.Clear();
        foreach (var r in _downloadingList.ToArray())
        {
            r.Update();
        }
        _config.OnProgressProc(_downloadSize);
    }

    public void Stop()
    {
        foreach (var r in _addList.Concat(_downloadingList))
        {
            r.Stop();
        }
        _isDownloading = false;
    }

    public void OnReceiveData(Request request, string filePath, int size, object? userData) => _downloadSize += size;

    public void OnSuccess(Request request, string filePath, byte[] buff, object? userData) => OnProcess(request, filePath, userData);

    public void OnFailed(Request request, string filePath, string reason, object? userData) => OnProcess(request, filePath, userData);

    public void OnProcess(Request request, string filePath, object? userData)
    {
        if (!_isDownloading)
        {
            return; // stopped: a late delivery changes nothing
        }
        if (userData is not DownloadData entry)
        {
            LOG.Error("Downloader OnProcess userData is NotDownloadData");
            return;
        }
        switch (entry.Status)
        {
            case DownloadStatus.FAILED:
                _errorCount++;
                _downloadSize -= entry.DownloadSize;
                _config.OnFileErrorProc(request.Url, filePath, entry.FailedReason, entry);
                break;
            case DownloadStatus.SUCCESS:
                _successCount++;
                _config.OnFileCompleteProc(filePath, entry.Buff!, entry);
                break;
            default:
                _downloadSize -= entry.DownloadSize;
                _retryQueue.Enqueue(entry);
                break;
        }
        _removeList.Add(request);
        CheckIsDone();
    }

    public void CheckIsDone()
    {
        _isDone = _errorCount + _successCount == _dataDic.Count;
        if (_isDone)
        {
            _config.OnCompleteProc(_errorCount == 0);
        }
        else
        {
            StartNextRequest();
        }
    }

    public void StartNextRequest()
    {
        while (true)
        {
            bool isRetry;
            DownloadData entry;
            if (_retryQueue.Count > 0)
            {
                entry = _retryQueue.Dequeue();
                isRetry = true;
            }
            else if (_waitQueue.Count > 0)
            {
                entry = _waitQueue.Dequeue();
                isRetry = false;
            }
            else
            {
                return;
            }
            var request = entry.CreateRequest(_config.HttpHost, _config.integrationFileName);
            if (request is null)
            {
                // the entry cannot be requested at all: it ends here as failed, so the download can complete
                entry.Status = DownloadStatus.FAILED;
                _errorCount++;
                _config.OnFileErrorProc(string.Empty, _config.integrationFileName, entry.FailedReason, entry);
                if (_errorCount + _successCount == _dataDic.Count)
                {
                    _isDone = true;
                    _config.OnCompleteProc(false);
                    return;
                }
                continue;
            }
            request.OnReceiveData += OnReceiveData;
            request.OnSuccess += OnSuccess;
            request.OnFailed += OnFailed;
            request.Start(isRetry);
            _addList.Add(request);
            return;
        }
    }

    private void BuildSingle()
    {
        var names = _config.FileNames ?? Array.Empty<string>();
        var md5s = _config.Md5s;
        if (md5s is not null)
        {
            LOG.Assert(md5s.Length == names.Length, "文件个数与md5个数不一致. file count: " + names.Length + " md5 count: " + md5s.Length);
        }
        for (int i = 0; i < names.Length; i++)
        {
            var entry = new DownloadData(_config.RetryCount);
            if (md5s is not null && i < md5s.Length)
            {
                entry.SetMd5(new[] { md5s[i] });
            }
            if (_config.startPositions is { } starts && _config.endPositions is { } ends)
            {
                entry.SetPos(new[] { starts[i] }, new[] { ends[i] }, new[] { names[i] });
            }
            _dataDic[names[i]] = entry;
            _waitQueue.Enqueue(entry);
        }
    }

    private void BuildMerged()
    {
        var names = _config.FileNames ?? Array.Empty<string>();
        var md5s = _config.Md5s ?? throw new ArgumentException("merging needs the MD5 list");
        var starts = _config.startPositions ?? throw new ArgumentException("merging needs the start positions");
        var ends = _config.endPositions ?? throw new ArgumentException("merging needs the end positions");
        if (md5s.Length != names.Length || starts.Length != names.Length || ends.Length != names.Length)
        {
            throw new ArgumentException("file names, MD5s and positions differ in count");
        }
        if (names.Length == 0)
        {
            return;
        }
        long previousEnd = starts[0];
        long groupSize = 0;
        DownloadData? group = null;
        var gMd5 = new List<string>();
        var gStart = new List<uint>();
        var gEnd = new List<uint>();
        var gName = new List<string>();
        void Close(bool log)
        {
            if (group is null)
            {
                return;
            }
            group.SetMd5(gMd5.ToArray());
            group.SetPos(gStart.ToArray(), gEnd.ToArray(), gName.ToArray());
            _dataDic[group] = group;
            _waitQueue.Enqueue(group);
            if (log && AppConst.Environment != LOG.Production)
            {
                LOG.Log("merge file count = {0}", gName.Count);
            }
            gMd5.Clear();
            gStart.Clear();
            gEnd.Clear();
            gName.Clear();
            group = null;
        }
        for (int i = 0; i < names.Length; i++)
        {
            long size = (long)ends[i] - starts[i] + 1;
            if (Math.Abs((long)starts[i] - previousEnd) > 1 || groupSize >= MaxMergeCount || size >= MaxMergeCount)
            {
                Close(log: true);
                group = new DownloadData(_config.RetryCount);
                groupSize = 0;
            }
            group ??= new DownloadData(_config.RetryCount);
            gMd5.Add(md5s[i]);
            gStart.Add(starts[i]);
            gEnd.Add(ends[i]);
            gName.Add(names[i]);
            previousEnd = ends[i];
            groupSize += size;
        }
        Close(log: false);
    }
}
