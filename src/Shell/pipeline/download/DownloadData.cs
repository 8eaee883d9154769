using Kelvane;

namespace Pelagix.Download;

/// <summary>
/// One download entry: one request's worth of files (one file, or a run of neighbours of the packed file)
/// kept as the update list's own records, its failure budget (2·r attempts, 3·r with MD5s) and the reasons of
/// its failed attempts. One attempt at a time works on an entry; its owner reads it once it has ended.
/// </summary>
public sealed class DownloadData
{
    private static readonly FileEntity[] NoFiles = Array.Empty<FileEntity>();

    private readonly System.Text.StringBuilder _failedReason = new();
    private FileEntity[] m_files = NoFiles;
    private bool m_hasPos;
    private bool m_hasMd5;
    private readonly int m_retryCount;
    private int m_totalRetryCount;
    private int m_currentRetryCount;
    private string? m_cdnFileName;
    private string? m_saveFileStr;
    private int m_downloadSize;
    private byte[]? _checkedBuff;
    private bool _checkedResult;

    public DownloadData(int retryCount)
    {
        m_retryCount = retryCount;
        m_totalRetryCount = 2 * retryCount;
    }

    public DownloadStatus Status { get; set; } = DownloadStatus.NONE;

    /// <summary>The entry's files, in packed-file order: name, MD5 and byte range of each.</summary>
    public IReadOnlyList<FileEntity> Files => m_files;

    public IReadOnlyList<uint>? StartPos => m_hasPos ? m_files.Select(f => f.startPos).ToArray() : null;

    public IReadOnlyList<uint>? EndPos => m_hasPos ? m_files.Select(f => f.endPos).ToArray() : null;

    public IReadOnlyList<string>? SaveFiles => m_hasPos ? m_files.Select(f => f.fileName).ToArray() : null;

    public IReadOnlyList<string>? Md5s => m_hasMd5 ? m_files.Select(f => f.md5).ToArray() : null;

    /// <summary>One line per failed attempt: the failure count, ": ", the reason.</summary>
    public string FailedReason => _failedReason.ToString();

    /// <summary>Bytes received by the current attempt.</summary>
    public int DownloadSize => Volatile.Read(ref m_downloadSize);

    /// <summary>Body of the last completed attempt, until its owner has been told of it.</summary>
    public byte[]? Buff { get; private set; }

    public int FailureCount => m_currentRetryCount;

    public int FailureBudget => m_totalRetryCount;

    public string? CdnFileName => m_cdnFileName;

    /// <summary>The entry's files as the update list's records (their names, MD5s and ranges), with MD5 checks.</summary>
    public void SetFiles(IEnumerable<FileEntity> files)
    {
        m_files = files.ToArray();
        m_hasPos = true;
        m_hasMd5 = true;
        m_totalRetryCount = 3 * m_retryCount;
        m_saveFileStr = null;
    }

    public void SetMd5(string[]? md5)
    {
        if (md5 is null)
        {
            return;
        }
        Grow(md5.Length);
        for (int i = 0; i < md5.Length; i++)
        {
            m_files[i].md5 = md5[i];
        }
        m_hasMd5 = true;
        m_totalRetryCount = 3 * m_retryCount;
    }

    public void SetPos(uint[] startPos, uint[] endPos, string[] saveFiles)
    {
        ArgumentNullException.ThrowIfNull(startPos);
        ArgumentNullException.ThrowIfNull(endPos);
        ArgumentNullException.ThrowIfNull(saveFiles);
        Grow(saveFiles.Length);
        for (int i = 0; i < saveFiles.Length; i++)
        {
            m_files[i].fileName = saveFiles[i];
            m_files[i].startPos = startPos[i];
            m_files[i].endPos = endPos[i];
            m_files[i].size = (long)endPos[i] - startPos[i] + 1;
        }
        m_hasPos = true;
        m_saveFileStr = null;
    }

    private void Grow(int count)
    {
        if (m_files.Length >= count)
        {
            return;
        }
        var grown = new FileEntity[count];
        m_files.CopyTo(grown, 0);
        for (int i = m_files.Length; i < count; i++)
        {
            grown[i] = new FileEntity();
        }
        m_files = grown;
    }

    public Request? CreateRequest(string? host, string fileName)
    {
        if (string.IsNullOrEmpty(host))
        {
            AppendReason("https host is null or empty");
            return null;
        }
        Volatile.Write(ref m_downloadSize, 0);
        m_cdnFileName = fileName;
        Request request = m_hasPos && m_files.Length > 0
            ? new HttpRequest(host, fileName, m_files[0].startPos, m_files[^1].endPos, this)
            : new HttpRequest(host, fileName);
        request.OnReceiveData += OnProgress;
        request.OnSuccess += OnSuccess;
        request.OnFailed += OnFailed;
        return request;
    }

    /// <summary>A check that hashes a body file by file while it arrives; none without MD5s.</summary>
    public BodyCheck? CreateCheck() => m_hasMd5 && m_hasPos ? new BodyCheck(m_files) : null;

    /// <summary>The result of <see cref="CheckMD5"/> for <paramref name="buff"/>, worked out while it arrived.</summary>
    public void SetCheck(byte[] buff, bool result)
    {
        lock (_failedReason)
        {
            _checkedResult = result;
            _checkedBuff = buff;
        }
    }

    /// <summary>Whether the body holds the entry's files back to back, each with its MD5.</summary>
    public bool CheckMD5(byte[] buff)
    {
        ArgumentNullException.ThrowIfNull(buff);
        lock (_failedReason)
        {
            if (ReferenceEquals(_checkedBuff, buff))
            {
                return _checkedResult;
            }
        }
        if (!m_hasMd5 || !m_hasPos)
        {
            return true;
        }
        var check = new BodyCheck(m_files);
        check.Append(buff);
        return check.Matches();
    }

    /// <summary>The entry's save-file names joined without a separator ("null" without names).</summary>
    public string GetSaveFileStr() => m_saveFileStr ??= m_hasPos ? string.Concat(m_files.Select(f => f.fileName)) : "null";

    public void OnProgress(Request request, string filePath, int size, object? userData) => Interlocked.Add(ref m_downloadSize, size);

    public void OnSuccess(Request request, string fileName, byte[] buff, object? userData)
    {
        Buff = buff;
        if (m_hasMd5 && !CheckMD5(buff))
        {
            Buff = null;
            int r = m_retryCount;
            m_currentRetryCount = (m_currentRetryCount < r ? r : m_currentRetryCount < 2 * r ? 2 * r : 3 * r) - 1;
            OnFailed(request, fileName, "md5 check failed", userData);
            return;
        }
        Status = DownloadStatus.SUCCESS;
    }

    public void OnFailed(Request request, string fileName, string reason, object? userData)
    {
        m_currentRetryCount++;
        AppendReason(m_currentRetryCount + ": " + reason);
        if (m_currentRetryCount >= m_totalRetryCount)
        {
            LOG.Log("{0}  Data OnFailed max", GetSaveFileStr());
            Status = DownloadStatus.FAILED;
        }
    }

    /// <summary>Lets the body go once the owner has had it.</summary>
    internal void ReleaseBuff()
    {
        Buff = null;
        lock (_failedReason)
        {
            _checkedBuff = null;
        }
    }

    private void AppendReason(string line)
    {
        lock (_failedReason)
        {
            if (_failedReason.Length > 0)
            {
                _failedReason.Append('\n');
            }
            _failedReason.Append(line);
        }
    }
}
