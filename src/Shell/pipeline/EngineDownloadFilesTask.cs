/*
 * Fetches the files strictly one at a time, so at most one body is held in memory. DoTask makes a
 * first pass over the list and then the retry rounds; both go through DownloadFile, which starts a
 * task, waits for it, checks it and either writes the body or records the failure. The failed list
 * links the passes: each round takes it over, empties it and lets new failures fill it again. What
 * remains in it at the end has failed for good.
 */
using System.Collections;
using Engine.Logging;
using Engine.Routines;

namespace Kelvane;

/// <summary>
/// Download type 2: the files one after the other, each whole through the engine's web request, then up to
/// <see cref="AppConst.dowloadRetryTimes"/> retry rounds over the failed ones.
/// </summary>
public sealed class EngineDownloadFilesTask : BaseEnumerator
{
    public readonly List<FileEntity> updateFiles;
    public readonly long allSize;
    public long currentSize;
    public readonly List<EngineDownloadTask> failedList = new();
    private UpdateManager? _manager;

    public EngineDownloadFilesTask(List<FileEntity> updateFiles)
    {
        this.updateFiles = updateFiles ?? throw new ArgumentNullException(nameof(updateFiles));
        allSize = updateFiles.Sum(f => f.size);
    }

    /// <summary>Progress for the loading display: fraction and "{0}M/{1}M".</summary>
    public Action<float, string>? Progress { get; set; }

    protected override IEnumerator DoTask()
    {
        _manager = Engine.Core.Runtime.Current is { } rt ? UpdateManager.For(rt) : null;
        failedList.Clear();
        foreach (var file in updateFiles)
        {
            Delete(file.filePath);
            yield return DownloadFile(file);
            UpdateProcess(currentSize);
        }
        int budget = AppConst.dowloadRetryTimes;
        // The budget counts whole rounds, not files: a value of 2 gives each failed file up to two
        // more tries, and 0 gives none.
        while (failedList.Count > 0 && budget > 0)
        {
            Log.Warning("retryTimes = " + budget + "failedCount" + failedList.Count);
            yield return new WaitRealSeconds(0.5f);
            // Copied because DownloadFile adds to failedList during the loop, which would break an
            // enumeration of the list itself.
            var retry = failedList.ToList();
            failedList.Clear();
            foreach (var t in retry)
            {
                Delete(t.path);
                yield return DownloadFile(t.fileEntity!);
                UpdateProcess(currentSize);
            }
            budget--;
            yield return null;
        }
    }

    public IEnumerator DownloadFile(FileEntity entity)
    {
        bool dev = AppConst.Environment != LOG.Production;
        var task = new EngineDownloadTask();
        task.Download(entity);
        if (dev)
        {
            Log.Info("EngineDownloadFilesTask start " + entity.filePath);
        }
        // Already done here if the request could not be created; there is nothing to wait for
        // then.
        if (!task.isDone)
        {
            yield return task.DoTask();
        }
        task.CheckError();
        if (dev)
        {
            Log.Info("EngineDownloadFilesTask end " + entity.filePath + " failed=" + task.isError + (task.isError ? " error=" + task.error : ""));
        }
        if (task.isError)
        {
            failedList.Add(task);
        }
        else
        {
            task.ProcessWrite();
        }
        // ProcessWrite sets downloadSize, so this must come after it; a failed file adds 0 and
        // counts only once a retry succeeds.
        currentSize += task.downloadSize;
        // Last, as it drops the body that ProcessWrite needs. The error, path and entity stay
        // readable for the retry and for callers.
        task.Dispose();
        yield return null;
    }

    public void UpdateProcess(long currentSize)
    {
        // An empty list, or one whose sizes sum to 0, shows as full; otherwise 30 of 120 bytes
        // give 0.25.
        float percent = allSize <= 0 ? 1f : (float)Math.Clamp((double)currentSize / allSize, 0, 1);
        string description = Util.ToByteProgressFormat(currentSize, allSize);
        Progress?.Invoke(percent, description);
        if (_manager is not null)
        {
            _manager.percent = percent;
            _manager.description = description;
        }
    }

    private static void Delete(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }
}
