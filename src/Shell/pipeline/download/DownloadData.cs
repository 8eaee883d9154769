using Kelvane;

namespace Pelagix.Download;

/// <summary>
/// One download entry: one request's worth of files (one file, or a run of neighbours of the packed file),
/// its MD5s, its failure budget (2·r attempts, 3·r with MD5s) and the reasons of its failed attempts.
/// </summary>
public sealed class DownloadData
{
    private readonly System.Text.StringBuilder _failedReason = new();
    private uint[]? m_startPos;
    private uint[]? m_endPos;
    private string[]? m_saveFiles;
    private string[]? m_md5;
    private readonly int m_retryCount;
    private int m_totalRetryCount;
    private int m_currentRetryCount;
    private string? m_cdnFileName;
    private string? m_saveFileStr;

    public DownloadData(int retryCount)
    {
        m_retryCount = retryCount;
        m_totalRetryCount = 2 * retryCount;
    }

    public DownloadStatus Status { get; set; } = DownloadStatus.NONE;

    public IReadOnlyList<uint>? StartPos => m_startPos;

    public IReadOnlyList<uint>? EndPos => m_endPos;

    public IReadOnlyList<string>? SaveFiles => m_saveFiles;

    public IReadOnlyList<string>? Md5s => m_md5;

    /// <summary>One line per failed attempt: the failure count, ": ", the reason.</summary>
    public string FailedReason => _failedReason.ToString();

    /// <summary>Bytes received by the current attempt.</summary>
    public int DownloadSize { get; private set; }

    /// <summary>Body of the last completed attempt.</summary>
    public byte[]? Buff { get; private set; }

    public int FailureCount => m_currentRetryCount;

    public int FailureBudget => m_totalRetryCount;

    public string? CdnFileName => m_cdnFileName;

    public void SetMd5(string[]? md5)
    {
        m_md5 = md5;
        if (md5 is not null)
        {
            m_totalRetryCount = 3 * m_retryCount;
        }
    }

    public void SetPos(uint[] startPos, uint[] endPos, string[] saveFiles)
    {
        m_startPos = startPos;
        m_endPos = endPos;
        m_saveFiles = saveFiles;
        m_saveFileStr = null;
    }

    public Request? CreateRequest(string? host, string fileName)
    {
        if (string.IsNullOrEmpty(host))
        {
            AppendReason("https host is null or empty");
            return null;
        }
        DownloadSize = 0;
        m_cdnFileName = fileName;
        Request request = m_startPos is { Length: > 0 } && m_endPos is { Length: > 0 }
            ? new HttpRequest(host, fileName, m_startPos[0], m_endPos[^1], this)
            : new HttpRequest(host, fileName);
        request.OnReceiveData += OnProgress;
        request.OnSuccess += OnSuccess;
        request.OnFailed += OnFailed;
        return request;
    }

    private byte[]? _checkedBuff;
    private bool _checkedResult;

    /// <summary>Computes <see cref="CheckMD5"/> for <paramref name="buff"/> ahead (any thread); the check then uses the result.</summary>
    public void PrepareCheck(byte[] buff)
    {
        bool result = Compute(buff);
        lock (_failedReason)
        {
            _checkedResult = result;
            _checkedBuff = buff;
        }
    }

    /// <summary>Whether the body holds the entry's files back to back, each with its MD5.</summary>
    public bool CheckMD5(byte[] buff)
    {
        lock (_failedReason)
        {
            if (ReferenceEquals(_checkedBuff, buff))
            {
                return _checkedResult;
            }
        }
        return Compute(buff);
    }

    private bool Compute(byte[] buff)
    {
        if (m_md5 is null || m_startPos is null || m_endPos is null)
        {
            return true;
        }
        long offset = 0;
        long expected = 0;
        for (int k = 0; k < m_md5.Length; k++)
        {
            expected += (long)m_endPos[k] - m_startPos[k] + 1;
        }
        if (buff.Length < expected)
        {
            return false; // a cut body cannot hold the files
        }
        for (int k = 0; k < m_md5.Length; k++)
        {
            long count = (long)m_endPos[k] - m_startPos[k] + 1;
            if (!FileCheck.CheckByMD5(buff, (int)offset, (int)count, m_md5[k]))
            {
                return false;
            }
            offset += count;
        }
        return true;
    }

    /// <summary>The entry's save-file names joined without a separator ("null" without names).</summary>
    public string GetSaveFileStr() => m_saveFileStr ??= m_saveFiles is null ? "null" : string.Concat(m_saveFiles);

    public void OnProgress(Request request, string filePath, int size, object? userData) => DownloadSize += size;

    public void OnSuccess(Request request, string fileName, byte[] buff, object? userData)
    {
        Buff = buff;
        if (m_md5 is not null && !CheckMD5(buff))
        {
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

    private void AppendReason(string line)
    {
        if (_failedReason.Length > 0)
        {
            _failedReason.Append('\n');
        }
        _failedReason.Append(line);
    }
}
