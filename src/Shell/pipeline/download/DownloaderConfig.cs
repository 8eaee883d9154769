using Kelvane;
using Pelagix.Download;

namespace Pelagix;

/// <summary>What a <see cref="Downloader"/> fetches (ranges of the packed file, with MD5s) and whom it tells.</summary>
public sealed class DownloaderConfig
{
    public DownloaderConfig(string httpHost, int retryCount, string[] fileNames)
    {
        LOG.Assert(!string.IsNullOrEmpty(httpHost) && fileNames is { Length: > 0 }, "httpurl and fileNames can not be empty or null!");
        HttpHost = httpHost;
        RetryCount = retryCount;
        FileNames = fileNames;
    }

    /// <summary>
    /// A job given as the update list's own records (name, MD5 and byte range of each archive), kept as they
    /// are from the list to the entries and back to the owner: the arrays below are read from them.
    /// </summary>
    public DownloaderConfig(string httpHost, int retryCount, IReadOnlyList<FileEntity> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        LOG.Assert(!string.IsNullOrEmpty(httpHost) && files.Count > 0, "httpurl and fileNames can not be empty or null!");
        HttpHost = httpHost;
        RetryCount = retryCount;
        Files = files;
    }

    /// <summary>The records of the job when it was given as records; null when it was given as arrays.</summary>
    public IReadOnlyList<FileEntity>? Files { get; }

    /// <summary>
    /// Called on the transfer's own thread for an entry whose body passed its checks, before
    /// <see cref="OnFileComplete"/> is raised for it on the main thread: for owners that save the files without
    /// holding up the frame. What it throws is logged and the download carries on.
    /// </summary>
    public OnFileCompleteEvent? FileArrived { get; set; }

    /// <summary>Base URL of the resource folder, ending in "/": requests go to it + <see cref="integrationFileName"/>.</summary>
    public string HttpHost { get; set; }

    public int RetryCount { get; set; }

    public string[] FileNames
    {
        get => _fileNames ??= Files?.Select(f => f.fileName).ToArray() ?? Array.Empty<string>();
        set => _fileNames = value;
    }

    public string[]? Md5s
    {
        get => _md5s ??= Files?.Select(f => f.md5).ToArray();
        set => _md5s = value;
    }

    public uint[]? startPositions
    {
        get => _starts ??= Files?.Select(f => f.startPos).ToArray();
        set => _starts = value;
    }

    public uint[]? endPositions
    {
        get => _ends ??= Files?.Select(f => f.endPos).ToArray();
        set => _ends = value;
    }

    private string[]? _fileNames;
    private string[]? _md5s;
    private uint[]? _starts;
    private uint[]? _ends;

    public string integrationFileName { get; set; } = AppConst.BundleDataName;

    public bool isMergeFile { get; set; } = true;

    public event OnProgressEvent? OnProgress;

    public event OnFileCompleteEvent? OnFileComplete;

    public event OnFileErrorEvent? OnFileError;

    public event OnCompleteEvent? OnComplete;

    public void SetMD5(string[]? md5s) => Md5s = md5s;

    public void OnProgressProc(int size)
    {
        try
        {
            OnProgress?.Invoke(size);
        }
        catch (Exception ex)
        {
            LOG.Log(ex.ToString());
        }
    }

    internal void FileArrivedProc(string fileName, byte[] buff, DownloadData data)
    {
        try
        {
            FileArrived?.Invoke(fileName, buff, data);
        }
        catch (Exception ex)
        {
            LOG.Error(ex.ToString());
        }
    }

    public void OnFileCompleteProc(string fileName, byte[] buff, DownloadData data)
    {
        try
        {
            OnFileComplete?.Invoke(fileName, buff, data);
        }
        catch (Exception ex)
        {
            LOG.Error(ex.ToString());
        }
    }

    public void OnFileErrorProc(string url, string fileName, string reason, DownloadData data)
    {
        try
        {
            OnFileError?.Invoke(url, fileName, reason, data);
        }
        catch (Exception ex)
        {
            LOG.Error(ex.ToString());
        }
    }

    public void OnCompleteProc(bool isSucces)
    {
        try
        {
            OnComplete?.Invoke(isSucces);
        }
        catch (Exception ex)
        {
            LOG.Error(ex.ToString());
        }
    }
}
