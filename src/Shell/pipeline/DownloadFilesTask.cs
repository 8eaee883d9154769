/*
 * Drives a list of downloads as a routine that does one pass per frame. Each pass fills the free
 * slots, takes out the downloads that have ended, adds up the bytes and publishes the progress,
 * then yields. A single index walks the list and stands on the file started last. The downloads do
 * their own work; this loop only polls their finish, error and byte counts, and it ends once no
 * download is left and the index has passed the end.
 */
using System.Collections;

namespace Kelvane;

/// <summary>
/// Downloads a list of files, at most <see cref="MaxDownload"/> at once, each as a <see cref="DownloadTask"/>;
/// the progress goes to the run's <see cref="UpdateManager"/> (and <see cref="Progress"/>) every frame. It never
/// retries: failed files end up in <see cref="failedList"/>.
/// </summary>
public sealed class DownloadFilesTask : BaseEnumerator
{
    public const int MaxDownload = 5;

    public readonly List<FileEntity> updateFiles;
    public readonly long allSize;
    public long currentSize;
    public readonly List<DownloadTask> downloading = new();
    public readonly List<DownloadTask> failedList = new();

    public DownloadFilesTask(List<FileEntity> updateFiles)
    {
        this.updateFiles = updateFiles ?? throw new ArgumentNullException(nameof(updateFiles));
        allSize = updateFiles.Sum(f => f.size);
    }

    /// <summary>Progress for the loading display: fraction and "{0}M/{1}M".</summary>
    public Action<float, string>? Progress { get; set; }

    protected override IEnumerator DoTask()
    {
        downloading.Clear();
        failedList.Clear();
        if (updateFiles.Count == 0)
        {
            yield break;
        }
        var manager = Engine.Core.Runtime.Current is { } rt ? UpdateManager.For(rt) : null;
        long finished = 0;
        int i = 0;
        Start(updateFiles[i]);
        while (true)
        {
            // The index is that of a file already started, hence the bound of Count - 1. With 7
            // files the first pass starts 0 to 4, and 5 and 6 follow as slots become free.
            while (downloading.Count < MaxDownload && i < updateFiles.Count - 1)
            {
                i++;
                Start(updateFiles[i]);
            }
            long running = 0;
            // Runs backwards because RemoveAt shifts the later entries down.
            for (int k = downloading.Count - 1; k >= 0; k--)
            {
                var t = downloading[k];
                if (t.finish)
                {
                    downloading.RemoveAt(k);
                    if (t.error is not null)
                    {
                        failedList.Add(t);
                    }
                    // An ended download counts with its announced length, failed or not; that is 0
                    // if the probe got none.
                    finished += t.length;
                }
                else
                {
                    running += t.current;
                }
            }
            currentSize = finished + running;
            float percent = allSize <= 0 ? 1f : (float)Math.Clamp((double)currentSize / allSize, 0, 1);
            string description = Util.ToByteProgressFormat(currentSize, allSize);
            Progress?.Invoke(percent, description);
            if (manager is not null)
            {
                manager.percent = percent;
                manager.description = description;
            }
            yield return null;
            // Checked after the yield, so the last progress values stand for a frame before the
            // routine ends.
            if (downloading.Count == 0)
            {
                i++;
                if (i >= updateFiles.Count)
                {
                    yield break;
                }
                Start(updateFiles[i]);
            }
        }
    }

    private void Start(FileEntity file)
    {
        if (File.Exists(file.filePath))
        {
            File.Delete(file.filePath);
        }
        var t = new DownloadTask { expectedSize = file.size };
        // Listed before it starts, since Download can fail at once and the next pass must still
        // find it.
        downloading.Add(t);
        t.Download(file.fileUrl, file.filePath);
    }
}
