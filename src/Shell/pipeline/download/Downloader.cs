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
public sealed class Downloader
{
    /// <summary>Default parallelism, read by the owner when it creates a downloader.</summary>
    public static int ConcurrentCount = 10;

    /// <summary>Size limit of a merged group in bytes (callers set 524288 before every download).</summary>
    public static int MaxMergeCount = 1048576;

    /// <summary>Workers that save arrived entries for the owner at once.</summary>
    private const int SaveLanes = 2;

    private readonly DownloaderConfig m_config;
    private readonly Dictionary<object, DownloadData> m_dataDic = new();
    private readonly List<DownloadData> m_entries = new();
    private readonly object m_gate = new();
    private readonly Queue<DownloadData> m_waitQueue = new();
    private readonly Queue<DownloadData> m_retryQueue = new();
    private readonly List<Request> m_downloadingList = new();
    private readonly ConcurrentQueue<Action> m_ended = new();
    private readonly ConcurrentQueue<Action> m_saves = new();
    private int m_saving;
    private CancellationTokenSource? m_stop;
    private int m_downloadSize;
    private volatile bool m_isDownloading;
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
    public IReadOnlyCollection<DownloadData> Entries => m_entries;

    public bool IsDone => m_isDone;

    public bool IsDownloading => m_isDownloading;

    /// <summary>Bytes received by the attempts that have not been undone.</summary>
    public int DownloadSize => Volatile.Read(ref m_downloadSize);

    /// <summary>Requests running now (for tests and diagnostics).</summary>
    public int RunningCount
    {
        get
        {
            lock (m_gate)
            {
                return m_downloadingList.Count;
            }
        }
    }

    public void SetConcurrentCount(int count) => m_concurrentCount = Math.Max(1, count);

    public void Start()
    {
        if (m_isDownloading || m_isDone)
        {
            return;
        }
        m_isDownloading = true;
        if (m_entries.Count == 0)
        {
            CheckIsDone();
            return;
        }
        m_stop = new CancellationTokenSource();
        for (int i = 0; i < m_concurrentCount; i++)
        {
            StartNextRequest();
        }
    }

    /// <summary>Per frame (main thread): the entries that ended since the last frame, the progress, the completion.</summary>
    public void Update()
    {
        if (!m_isDownloading || m_isDone)
        {
            return;
        }
        while (m_isDownloading && m_ended.TryDequeue(out var raise))
        {
            raise();
        }
        if (!m_isDownloading)
        {
            return; // an event handler stopped the download
        }
        m_config.OnProgressProc(DownloadSize);
        CheckIsDone();
    }

    public void Stop()
    {
        m_isDownloading = false;
        m_stop?.Cancel();
        Request[] running;
        lock (m_gate)
        {
            running = m_downloadingList.ToArray();
        }
        foreach (var r in running)
        {
            r.Stop();
        }
    }

    public void OnReceiveData(Request request, string filePath, int size, object? userData) => Interlocked.Add(ref m_downloadSize, size);

    public void OnSuccess(Request request, string filePath, byte[] buff, object? userData) => OnProcess(request, filePath, userData);

    public void OnFailed(Request request, string filePath, string reason, object? userData) => OnProcess(request, filePath, userData);

    /// <summary>An attempt ended (on its own thread, after the entry's own handlers): the entry ends, or waits for its retry.</summary>
    public void OnProcess(Request request, string filePath, object? userData)
    {
        if (!m_isDownloading)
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
                Interlocked.Add(ref m_downloadSize, -entry.DownloadSize);
                string url = request.Url;
                m_ended.Enqueue(() =>
                {
                    m_errorCount++;
                    m_config.OnFileErrorProc(url, filePath, entry.FailedReason, entry);
                });
                break;
            case DownloadStatus.SUCCESS:
                var buff = entry.Buff!;
                void Ended() => m_ended.Enqueue(() =>
                {
                    m_successCount++;
                    m_config.OnFileCompleteProc(filePath, buff, entry);
                    entry.ReleaseBuff();
                });
                if (m_config.FileArrived is null)
                {
                    Ended();
                }
                else
                {
                    Save(() =>
                    {
                        m_config.FileArrivedProc(filePath, buff, entry);
                        Ended();
                    });
                }
                break;
            default:
                Interlocked.Add(ref m_downloadSize, -entry.DownloadSize);
                lock (m_gate)
                {
                    m_retryQueue.Enqueue(entry);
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
        m_saves.Enqueue(save);
        TryAddSaver();
    }

    private void TryAddSaver()
    {
        while (true)
        {
            int running = Volatile.Read(ref m_saving);
            if (running >= SaveLanes)
            {
                return;
            }
            if (Interlocked.CompareExchange(ref m_saving, running + 1, running) == running)
            {
                _ = Task.Factory.StartNew(DrainSaves, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
                return;
            }
        }
    }

    private void DrainSaves()
    {
        while (m_saves.TryDequeue(out var save))
        {
            if (m_isDownloading)
            {
                save();
            }
        }
        Interlocked.Decrement(ref m_saving);
        if (!m_saves.IsEmpty)
        {
            TryAddSaver(); // a save queued while this worker was leaving
        }
    }

    /// <summary>Raises <c>OnComplete</c> once every entry has ended and been reported (main thread).</summary>
    public void CheckIsDone()
    {
        if (m_isDone || m_errorCount + m_successCount != m_entries.Count)
        {
            return;
        }
        m_isDone = true;
        m_config.OnCompleteProc(m_errorCount == 0);
    }

    /// <summary>Opens one more transfer slot: it takes entries (retries first) until there are none left to take.</summary>
    public void StartNextRequest()
    {
        var stop = m_stop?.Token ?? CancellationToken.None;
        _ = Task.Run(() => RunSlotAsync(stop));
    }

    private async Task RunSlotAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested && TryTake(out var entry, out bool isRetry))
        {
            var request = entry.CreateRequest(m_config.HttpHost, m_config.integrationFileName);
            if (request is null)
            {
                // the entry cannot be requested at all: it ends here as failed, so the download can complete
                entry.Status = DownloadStatus.FAILED;
                string name = m_config.integrationFileName;
                m_ended.Enqueue(() =>
                {
                    m_errorCount++;
                    m_config.OnFileErrorProc(string.Empty, name, entry.FailedReason, entry);
                });
                continue;
            }
            request.OnReceiveData += OnReceiveData;
            request.OnSuccess += OnSuccess;
            request.OnFailed += OnFailed;
            (request as HttpRequest)?.SetStop(stop);
            lock (m_gate)
            {
                m_downloadingList.Add(request);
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
                lock (m_gate)
                {
                    m_downloadingList.Remove(request);
                }
                request.Dispose();
            }
        }
    }

    private bool TryTake(out DownloadData entry, out bool isRetry)
    {
        lock (m_gate)
        {
            if (m_retryQueue.TryDequeue(out entry!))
            {
                isRetry = true;
                return true;
            }
            isRetry = false;
            return m_waitQueue.TryDequeue(out entry!);
        }
    }

    /// <summary>The update list as records: the config's own, or made from its arrays.</summary>
    private List<FileEntity> Records(out bool hasMd5, out bool hasPos)
    {
        if (m_config.Files is { } files)
        {
            hasMd5 = hasPos = true;
            return files.ToList();
        }
        var names = m_config.FileNames ?? Array.Empty<string>();
        var md5s = m_config.Md5s;
        var starts = m_config.startPositions;
        var ends = m_config.endPositions;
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
        m_dataDic[key] = entry;
        m_entries.Add(entry);
        m_waitQueue.Enqueue(entry);
    }

    private void BuildSingle()
    {
        var records = Records(out bool hasMd5, out bool hasPos);
        if (m_config.Files is null && m_config.Md5s is { } md5s)
        {
            LOG.Assert(md5s.Length == records.Count, "文件个数与md5个数不一致. file count: " + records.Count + " md5 count: " + md5s.Length);
        }
        foreach (var f in records)
        {
            var entry = new DownloadData(m_config.RetryCount);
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
        if (m_config.Files is null && (m_config.Md5s!.Length != records.Count || m_config.startPositions!.Length != records.Count || m_config.endPositions!.Length != records.Count))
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
            var entry = new DownloadData(m_config.RetryCount);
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
