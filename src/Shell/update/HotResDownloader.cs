using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.Scene;
using Kelvane;
using Pelagix;
using Pelagix.Download;

namespace Download;

/// <summary>
/// One pass of the archive download: the download engine fetches the archives' ranges of the packed file
/// (merged when "down_merge" is 1), each finished entry is cut into its archives, which are saved into the
/// archive folder (through a temporary name and a rename); progress goes to the run's
/// <see cref="UpdateManager"/>. A new pass uses a new object.
/// </summary>
public sealed class HotResDownloader : Component, IDisposable
{
    private List<FileEntity> _downloadFiles = new();
    private string _hotResUrl = string.Empty;
    private string _saveFilePath = string.Empty;
    private Downloader? _downloader;
    private int _concurrentCount = Downloader.ConcurrentCount;
    private long _allSize;
    private string _allSizeStr = string.Empty;
    private long _currentSize = -1;
    private float _startTime;
    private bool _isDone;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> _madeFolders = new(StringComparer.Ordinal);

    public event OnProgressEvent? OnProgress;

    public event OnFileCompleteEvent? OnFileComplete;

    public event OnFileErrorEvent? OnFileError;

    public event OnCompleteEvent? OnComplete;

    /// <summary>The handlers of the four events as they stand (a script reads back the one it added).</summary>
    internal (Delegate? Progress, Delegate? FileComplete, Delegate? FileError, Delegate? Complete) Handlers => (OnProgress, OnFileComplete, OnFileError, OnComplete);

    /// <summary>Progress for the loading display: fraction and "{0}M/{1}M".</summary>
    public Action<float, string>? Progress { get; set; }

    public bool IsSuccess { get; private set; }

    public bool IsDone => _isDone;

    public long AllSize => _allSize;

    public long CurrentSize => Math.Max(0, _currentSize);

    /// <summary>A new scene object "HotResDownloader" with the component.</summary>
    public static HotResDownloader Get() => new SceneObject("HotResDownloader").AddComponent<HotResDownloader>();

    /// <summary>The component on <paramref name="go"/>, added when missing.</summary>
    public static HotResDownloader Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<HotResDownloader>() ?? go.AddComponent<HotResDownloader>();
    }

    public void SetDownloadFiles(List<FileEntity> downloadFiles, string hotResUrl, string saveFilePath)
    {
        _downloadFiles = downloadFiles ?? throw new ArgumentNullException(nameof(downloadFiles));
        _hotResUrl = hotResUrl.EndsWith('/') ? hotResUrl : hotResUrl + "/";
        _saveFilePath = saveFilePath.EndsWith('/') ? saveFilePath : saveFilePath + "/";
        IsSuccess = false;
    }

    public void SetConcurrentCount(int count) => _concurrentCount = Math.Max(1, count);

    public void Stop() => _downloader?.Stop();

    public void StartWithCB(OnCompleteEvent? cb)
    {
        OnComplete = cb;
        Begin();
    }

    public IEnumerator StartWithCor()
    {
        Begin();
        while (!_isDone)
        {
            yield return null;
        }
    }

    protected override void OnFrame() => _downloader?.Update();

    protected override void OnDestroyed() => Dispose();

    /// <summary>Stops the transfers and releases them (destroying the component does it too).</summary>
    public void Dispose()
    {
        _downloader?.Dispose();
        _downloader = null;
    }

    private void Begin()
    {
        Directory.CreateDirectory(_saveFilePath);
        _isDone = false;
        _madeFolders.Clear();
        _currentSize = -1;
        _allSize = _downloadFiles.Sum(f => f.size);
        _allSizeStr = Util.ToByteUnitFormat(_allSize);
        _startTime = (float)(SceneObject.Runtime?.Time.RealtimeSinceStartup ?? 0);
        if (_downloadFiles.Count == 0)
        {
            Finish(true);
            return;
        }
        var config = new DownloaderConfig(_hotResUrl, 3, _downloadFiles)
        {
            integrationFileName = AppConst.BundleDataName,
            isMergeFile = AppConst.downloadMergeFile == 1,
            FileArrived = SaveFiles,
        };
        config.OnProgress += Progressed;
        config.OnFileComplete += FileCompleted;
        config.OnFileError += FileFailed;
        config.OnComplete += Finish;
        _downloader = new Downloader(config);
        _downloader.SetConcurrentCount(_concurrentCount);
        _downloader.Start();
    }

    /// <summary>
    /// Cuts an entry's body into its archives and saves each (a saving worker, before the entry's completion
    /// reaches the main thread): the slices follow each other from offset 0, each written to a temporary name
    /// and renamed over the archive. Errors are logged; the verification later finds a bad archive.
    /// </summary>
    private void SaveFiles(string fileName, byte[] buff, DownloadData data)
    {
        try
        {
            int offset = 0;
            foreach (var file in data.Files)
            {
                int count = checked((int)((long)file.endPos - file.startPos + 1));
                string target = _saveFilePath + file.fileName;
                string temp = target + DownloadTask.PartialSuffix;
                try
                {
                    string folder = Path.GetDirectoryName(target)!;
                    if (!_madeFolders.ContainsKey(folder))
                    {
                        Directory.CreateDirectory(folder); // the savers may run side by side: made first, then remembered
                        _madeFolders.TryAdd(folder, 0);
                    }
                    using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
                    {
                        stream.Write(buff, offset, count);
                        stream.Flush();
                    }
                    File.Move(temp, target, overwrite: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Error("写入失败2:" + ex.Message);
                    LOG.Error("写入失败: {0}", ex.ToString());
                    try
                    {
                        File.Delete(temp);
                    }
                    catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
                    {
                        Log.Warning(cleanup.Message);
                    }
                }
                offset += count;
            }
        }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or OverflowException or NullReferenceException)
        {
            Log.Error("OnFileCompleteFun 写入失败: " + ex);
        }
    }

    private void FileCompleted(string fileName, byte[] buff, DownloadData data) => OnFileComplete?.Invoke(fileName, buff, data);

    private void FileFailed(string url, string fileName, string reason, DownloadData data)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "OnFileError {0}, {1}, {2}, {3}", url, fileName, reason, data.GetSaveFileStr()));
        OnFileError?.Invoke(url, fileName, reason, data);
    }

    private void Progressed(int size)
    {
        if (size == _currentSize)
        {
            return;
        }
        _currentSize = size;
        float fraction = _allSize <= 0 ? 1f : (float)Math.Clamp((double)size / _allSize, 0, 1);
        string text = _allSize >= 1048576
            ? string.Format(CultureInfo.InvariantCulture, "{0}M/{1}M", Util.ToByteUnitFormat(size), _allSizeStr)
            : Util.ToByteProgressFormat(size, _allSize);
        Progress?.Invoke(fraction, text);
        if (SceneObject.Runtime is { } rt)
        {
            var manager = UpdateManager.For(rt);
            manager.percent = fraction;
            manager.description = text;
        }
        OnProgress?.Invoke(size);
    }

    private void Finish(bool isSucces)
    {
        if (_isDone)
        {
            return; // a pass completes once
        }
        float now = (float)(SceneObject.Runtime?.Time.RealtimeSinceStartup ?? 0);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnComplete {0}, cost time {1}", isSucces, now - _startTime));
        _isDone = true;
        IsSuccess = isSucces;
        OnComplete?.Invoke(isSucces);
    }
}
