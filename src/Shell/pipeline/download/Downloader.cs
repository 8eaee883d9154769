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

    private readonly DownloaderConfig m_config;
    private readonly Dictionary<object, DownloadData> m_dataDic = new();
    private readonly Queue<DownloadData> m_waitQueue = new();
    private readonly Queue<DownloadData> m_retryQueue = new();
    private readonly List<Request> m_downloadingList = new();
    private readonly List<Request> m_addList = new();
    private readonly List<Request> m_removeList = new();
    private int m_downloadSize;
    private bool m_isDownloading;
    private bool m_isDone;
    private int m_errorCount;
    private int m_successCount;
    private int m_concurrentCount = 10;

    public Downloader(DownloaderConfig config)
    {
        m_config = config ?? throw new ArgumentNullException(nameof(config));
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
    public IReadOnlyCollection<DownloadData> Entries => m_dataDic.Values;

    public bool IsDone => m_isDone;

    public bool IsDownloading => m_isDownloading;

    public int DownloadSize => m_downloadSize;

    /// <summary>Requests running now (for tests and diagnostics).</summary>
    public int RunningCount => m_downloadingList.Count + m_addList.Count - m_removeList.Count;

    public void SetConcurrentCount(int count) => m_concurrentCount = Math.Max(1, count);

    public void Start()
    {
        m_isDownloading = true;
        if (m_dataDic.Count == 0)
        {
            CheckIsDone();
            return;
        }
        for (int i = 0; i < m_concurrentCount; i++)
        {
            StartNextRequest();
        }
    }

    public void Update()
    {
        if (!m_isDownloading || m_isDone)
        {
            return;
        }
        m_downloadingList.AddRange(m_addList);
        m_addList.Clear();
        foreach (var r in m_removeList)
        {
            r.Dispose();
            m_downloadingList.Remove(r);
        }
        m_removeList.Clear();
        foreach (var r in m_downloadingList.ToArray())
        {
            r.Update();
        }
        m_config.OnProgressProc(m_downloadSize);
    }

    public void Stop()
    {
        foreach (var r in m_addList.Concat(m_downloadingList))
        {
            r.Stop();
        }
        m_isDownloading = false;
    }

    public void OnReceiveData(Request request, string filePath, int size, object? userData) => m_downloadSize += size;

    public void OnSuccess(Request request, string filePath, byte[] buff, object? userData) => OnProcess(request, filePath, userData);

    public void OnFailed(Request request, string filePath, string reason, object? userData) => OnProcess(request, filePath, userData);

    public void OnProcess(Request request, string filePath, object? userData)
    {
        if (!m_isDownloading)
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
                m_errorCount++;
                m_downloadSize -= entry.DownloadSize;
                m_config.OnFileErrorProc(request.Url, filePath, entry.FailedReason, entry);
                break;
            case DownloadStatus.SUCCESS:
                m_successCount++;
                m_config.OnFileCompleteProc(filePath, entry.Buff!, entry);
                break;
            default:
                m_downloadSize -= entry.DownloadSize;
                m_retryQueue.Enqueue(entry);
                break;
        }
        m_removeList.Add(request);
        CheckIsDone();
    }

    public void CheckIsDone()
    {
        m_isDone = m_errorCount + m_successCount == m_dataDic.Count;
        if (m_isDone)
        {
            m_config.OnCompleteProc(m_errorCount == 0);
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
            if (m_retryQueue.Count > 0)
            {
                entry = m_retryQueue.Dequeue();
                isRetry = true;
            }
            else if (m_waitQueue.Count > 0)
            {
                entry = m_waitQueue.Dequeue();
                isRetry = false;
            }
            else
            {
                return;
            }
            var request = entry.CreateRequest(m_config.HttpHost, m_config.integrationFileName);
            if (request is null)
            {
                // the entry cannot be requested at all: it ends here as failed, so the download can complete
                entry.Status = DownloadStatus.FAILED;
                m_errorCount++;
                m_config.OnFileErrorProc(string.Empty, m_config.integrationFileName, entry.FailedReason, entry);
                if (m_errorCount + m_successCount == m_dataDic.Count)
                {
                    m_isDone = true;
                    m_config.OnCompleteProc(false);
                    return;
                }
                continue;
            }
            request.OnReceiveData += OnReceiveData;
            request.OnSuccess += OnSuccess;
            request.OnFailed += OnFailed;
            request.Start(isRetry);
            m_addList.Add(request);
            return;
        }
    }

    private void BuildSingle()
    {
        var names = m_config.FileNames ?? Array.Empty<string>();
        var md5s = m_config.Md5s;
        if (md5s is not null)
        {
            LOG.Assert(md5s.Length == names.Length, "文件个数与md5个数不一致. file count: " + names.Length + " md5 count: " + md5s.Length);
        }
        for (int i = 0; i < names.Length; i++)
        {
            var entry = new DownloadData(m_config.RetryCount);
            if (md5s is not null && i < md5s.Length)
            {
                entry.SetMd5(new[] { md5s[i] });
            }
            if (m_config.startPositions is { } starts && m_config.endPositions is { } ends)
            {
                entry.SetPos(new[] { starts[i] }, new[] { ends[i] }, new[] { names[i] });
            }
            m_dataDic[names[i]] = entry;
            m_waitQueue.Enqueue(entry);
        }
    }

    private void BuildMerged()
    {
        var names = m_config.FileNames ?? Array.Empty<string>();
        var md5s = m_config.Md5s ?? throw new ArgumentException("merging needs the MD5 list");
        var starts = m_config.startPositions ?? throw new ArgumentException("merging needs the start positions");
        var ends = m_config.endPositions ?? throw new ArgumentException("merging needs the end positions");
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
            m_dataDic[group] = group;
            m_waitQueue.Enqueue(group);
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
                group = new DownloadData(m_config.RetryCount);
                groupSize = 0;
            }
            group ??= new DownloadData(m_config.RetryCount);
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
