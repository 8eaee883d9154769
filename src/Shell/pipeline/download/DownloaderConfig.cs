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

    /// <summary>Base URL of the resource folder, ending in "/": requests go to it + <see cref="integrationFileName"/>.</summary>
    public string HttpHost { get; set; }

    public int RetryCount { get; set; }

    public string[] FileNames { get; set; }

    public string[]? Md5s { get; set; }

    public uint[]? startPositions { get; set; }

    public uint[]? endPositions { get; set; }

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
