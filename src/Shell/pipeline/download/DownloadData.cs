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

    // guards the failure lines and the checked body, which transfer threads and the owner both touch
    private readonly Lock _gate = new();
    private readonly System.Text.StringBuilder _failedReason = new();
    private FileEntity[] _files = NoFiles;
    private bool _hasPos;
    private bool _hasMd5;
    private readonly int _retryCount;
    private int _totalRetryCount;
    private int _currentRetryCount;
    private string? _cdnFileName;
    private string? _saveFileStr;
    private int _downloadSize;
    private byte[]? _checkedBuff;
    private bool _checkedResult;

    public DownloadData(int retryCount)
    {
        _retryCount = retryCount;
        _totalRetryCount = 2 * retryCount;
    }

    public DownloadStatus Status { get; set; } = DownloadStatus.NONE;

    /// <summary>The entry's files, in packed-file order: name, MD5 and byte range of each.</summary>
    public IReadOnlyList<FileEntity> Files => _files;

    public IReadOnlyList<uint>? StartPos => _hasPos ? _files.Select(f => f.startPos).ToArray() : null;

    public IReadOnlyList<uint>? EndPos => _hasPos ? _files.Select(f => f.endPos).ToArray() : null;

    public IReadOnlyList<string>? SaveFiles => _hasPos ? _files.Select(f => f.fileName).ToArray() : null;

    public IReadOnlyList<string>? Md5s => _hasMd5 ? _files.Select(f => f.md5).ToArray() : null;

    /// <summary>One line per failed attempt: the failure count, ": ", the reason.</summary>
    public string FailedReason
    {
        get
        {
            lock (_gate)
            {
                return _failedReason.ToString();
            }
        }
    }

    /// <summary>Bytes received by the current attempt.</summary>
    public int DownloadSize => Volatile.Read(ref _downloadSize);

    /// <summary>Body of the last completed attempt, until its owner has been told of it.</summary>
    public byte[]? Buff { get; private set; }

    public int FailureCount => _currentRetryCount;

    public int FailureBudget => _totalRetryCount;

    public string? CdnFileName => _cdnFileName;

    /// <summary>The entry's files as the update list's records (their names, MD5s and ranges), with MD5 checks.</summary>
    public void SetFiles(IEnumerable<FileEntity> files)
    {
        _files = files.ToArray();
        _hasPos = true;
        _hasMd5 = true;
        _totalRetryCount = 3 * _retryCount;
        _saveFileStr = null;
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
            _files[i].md5 = md5[i];
        }
        _hasMd5 = true;
        _totalRetryCount = 3 * _retryCount;
    }

    public void SetPos(uint[] startPos, uint[] endPos, string[] saveFiles)
    {
        ArgumentNullException.ThrowIfNull(startPos);
        ArgumentNullException.ThrowIfNull(endPos);
        ArgumentNullException.ThrowIfNull(saveFiles);
        Grow(saveFiles.Length);
        for (int i = 0; i < saveFiles.Length; i++)
        {
            _files[i].fileName = saveFiles[i];
            _files[i].startPos = startPos[i];
            _files[i].endPos = endPos[i];
            _files[i].size = (long)endPos[i] - startPos[i] + 1;
        }
        _hasPos = true;
        _saveFileStr = null;
    }

    private void Grow(int count)
    {
        if (_files.Length >= count)
        {
            return;
        }
        var grown = new FileEntity[count];
        _files.CopyTo(grown, 0);
        for (int i = _files.Length; i < count; i++)
        {
            grown[i] = new FileEntity();
        }
        _files = grown;
    }

    public Request? CreateRequest(string? host, string fileName)
    {
        if (string.IsNullOrEmpty(host))
        {
            AppendReason("https host is null or empty");
            return null;
        }
        Volatile.Write(ref _downloadSize, 0);
        _cdnFileName = fileName;
        Request request = _hasPos && _files.Length > 0
            ? new HttpRequest(host, fileName, _files[0].startPos, _files[^1].endPos, this)
            : new HttpRequest(host, fileName);
        request.OnReceiveData += OnProgress;
        request.OnSuccess += OnSuccess;
        request.OnFailed += OnFailed;
        return request;
    }

    /// <summary>A check that hashes a body file by file while it arrives; none without MD5s.</summary>
    public BodyCheck? CreateCheck() => _hasMd5 && _hasPos ? new BodyCheck(_files) : null;

    /// <summary>The result of <see cref="CheckMD5"/> for <paramref name="buff"/>, worked out while it arrived.</summary>
    public void SetCheck(byte[] buff, bool result)
    {
        lock (_gate)
        {
            _checkedResult = result;
            _checkedBuff = buff;
        }
    }

    /// <summary>Whether the body holds the entry's files back to back, each with its MD5.</summary>
    public bool CheckMD5(byte[] buff)
    {
        ArgumentNullException.ThrowIfNull(buff);
        lock (_gate)
        {
            if (ReferenceEquals(_checkedBuff, buff))
            {
                return _checkedResult;
            }
        }
        if (!_hasMd5 || !_hasPos)
        {
            return true;
        }
        var check = new BodyCheck(_files);
        check.Append(buff);
        return check.Matches();
    }

    /// <summary>The entry's save-file names joined without a separator ("null" without names).</summary>
    public string GetSaveFileStr() => _saveFileStr ??= _hasPos ? string.Concat(_files.Select(f => f.fileName)) : "null";

    public void OnProgress(Request request, string filePath, int size, object? userData) => Interlocked.Add(ref _downloadSize, size);

    public void OnSuccess(Request request, string fileName, byte[] buff, object? userData)
    {
        Buff = buff;
        if (_hasMd5 && !CheckMD5(buff))
        {
            Buff = null;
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

    /// <summary>Lets the body go once the owner has had it.</summary>
    internal void ReleaseBuff()
    {
        Buff = null;
        lock (_gate)
        {
            _checkedBuff = null;
        }
    }

    private void AppendReason(string line)
    {
        lock (_gate)
        {
            if (_failedReason.Length > 0)
            {
                _failedReason.Append('\n');
            }
            _failedReason.Append(line);
        }
    }
}
