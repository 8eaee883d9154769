using Kelvane;

namespace Pelagix.Download;

/// <summary>
/// One download entry: one request's worth of files (one file, or a run of neighbours of the packed file),
/// its MD5s, its failure budget (2·r attempts, 3·r with MD5s) and the reasons of its failed attempts.
/// </summary>
public sealed class DownloadData
{
    private readonly System.Text.StringBuilder _failedReason = new();
    private uint[]? _startPos;
    private uint[]? _endPos;
    private string[]? _saveFiles;
    private string[]? _md5;
    private readonly int _retryCount;
    private int _totalRetryCount;
    private int _currentRetryCount;
    private string? _cdnFileName;
    private string? _saveFileStr;

    public DownloadData(int retryCount)
    {
        _retryCount = retryCount;
        _totalRetryCount = 2 * retryCount;
    }

    public DownloadStatus Status { get; set; } = DownloadStatus.NONE;

    public IReadOnlyList<uint>? StartPos => _startPos;

    public IReadOnlyList<uint>? EndPos => _endPos;

    public IReadOnlyList<string>? SaveFiles => _saveFiles;

    public IReadOnlyList<string>? Md5s => _md5;

    /// <summary>One line per failed attempt: the failure count, ": ", the reason.</summary>
    public string FailedReason => _failedReason.ToString();

    /// <summary>Bytes received by the current attempt.</summary>
    public int DownloadSize { get; private set; }

    /// <summary>Body of the last completed attempt.</summary>
    public byte[]? Buff { get; private set; }

    public int FailureCount => _currentRetryCount;

    public int FailureBudget => _totalRetryCount;

    public string? CdnFileName => _cdnFileName;

    public void SetMd5(string[]? md5)
    {
        _md5 = md5;
        if (md5 is not null)
        {
            _totalRetryCount = 3 * _retryCount;
        }
    }

    public void SetPos(uint[] startPos, uint[] endPos, string[] saveFiles)
    {
        _startPos = startPos;
        _endPos = endPos;
        _saveFiles = saveFiles;
        _saveFileStr = null;
    }

    public Request? CreateRequest(string? host, string fileName)
    {
        if (string.IsNullOrEmpty(host))
        {
            AppendReason("https host is null or empty");
            return null;
        }
        DownloadSize = 0;
        _cdnFileName = fileName;
        Request request = _startPos is { Length: > 0 } && _endPos is { Length: > 0 }
            ? new HttpRequest(host, fileName, _startPos[0], _endPos[^1], this)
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
        if (_md5 is null || _startPos is null || _endPos is null)
        {
            return true;
        }
        long offset = 0;
        long expected = 0;
        for (int k = 0; k < _md5.Length; k++)
        {
            expected += (long)_endPos[k] - _startPos[k] + 1;
        }
        if (buff.Length < expected)
        {
            return false; // a cut body cannot hold the files
        }
        for (int k = 0; k < _md5.Length; k++)
        {
            long count = (long)_endPos[k] - _startPos[k] + 1;
            if (!FileCheck.CheckByMD5(buff, (int)offset, (int)count, _md5[k]))
            {
                return false;
            }
            offset += count;
        }
        return true;
    }

    /// <summary>The entry's save-file names joined without a separator ("null" without names).</summary>
    public string GetSaveFileStr() => _saveFileStr ??= _saveFiles is null ? "null" : string.Concat(_saveFiles);

    public void OnProgress(Request request, string filePath, int size, object? userData) => DownloadSize += size;

    public void OnSuccess(Request request, string fileName, byte[] buff, object? userData)
    {
        Buff = buff;
        if (_md5 is not null && !CheckMD5(buff))
        {
            int r = _retryCount;
            _currentRetryCount = (_currentRetryCount < r ? r : _currentRetryCount < 2 * r ? 2 * r : 3 * r) - 1;
            OnFailed(request, fileName, "md5 check failed", userData);
            return;
        }
        Status = DownloadStatus.SUCCESS;
    }

    public void OnFailed(Request request, string fileName, string reason, object? userData)
    {
        _currentRetryCount++;
        AppendReason(_currentRetryCount + ": " + reason);
        if (_currentRetryCount >= _totalRetryCount)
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
