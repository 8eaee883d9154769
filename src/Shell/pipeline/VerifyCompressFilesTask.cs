/*
 * Hashes archives on pool threads while a routine waits for the outcome. DoTask cuts the list into
 * consecutive shares, registers one worker per share in _subTasks and queues them. A worker that
 * completes or fails its share calls OnFinish, which merges its result under _gate and removes it;
 * the removal that empties _subTasks sets finish and releases DoTask's wait. Callers yield the
 * task first and read verify and failedList afterwards.
 */
using System.Collections;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// Checks downloaded archives against the MD5 of the update list on pool threads: up to
/// <see cref="ThreadManager.MaxWorkerThreads"/> workers of about <see cref="DefaultFilesCount"/> files each.
/// A worker stops at its first missing or wrong archive, which goes to <see cref="failedList"/>; the task's
/// <see cref="verify"/> is then false.
/// </summary>
public sealed class VerifyCompressFilesTask : BaseEnumerator
{
    /// <summary>
    /// A divisor rather than a cap: the last worker also takes the remainder, and shares grow once
    /// the thread limit holds the worker count down.
    /// </summary>
    public const int DefaultFilesCount = 5;

    /// <summary>
    /// The caller's own list, not a copy; workers get separate lists through GetRange.
    /// </summary>
    public readonly List<FileEntity> updateFiles;

    /// <summary>
    /// Guarded by _gate. Once the workers are registered, an empty list means that they have all
    /// reported.
    /// </summary>
    private readonly List<VerifyDecompressSubTask> _subTasks = new();

    public readonly List<FileEntity> failedList = new();

    private readonly object _gate = new();
    /// <summary>
    /// Volatile because pool threads write it while DoTask polls it without taking the lock.
    /// </summary>
    private volatile bool _finish;
    /// <summary>
    /// Starts true and is only ANDed with worker results, so a later success cannot hide an earlier
    /// failure.
    /// </summary>
    private volatile bool _verify = true;

    public VerifyCompressFilesTask(GetUpdateFilesTask task)
        : this((task ?? throw new ArgumentNullException(nameof(task))).updateFiles)
    {
    }

    public VerifyCompressFilesTask(List<FileEntity> updateEntity) => updateFiles = updateEntity ?? throw new ArgumentNullException(nameof(updateEntity));

    /// <summary>The workers that have not reported yet (a copy).</summary>
    public IReadOnlyList<VerifyDecompressSubTask> subTasks
    {
        get
        {
            lock (_gate)
            {
                return _subTasks.ToArray();
            }
        }
    }

    /// <summary>All workers have reported.</summary>
    public bool finish
    {
        get => _finish;
        set => _finish = value;
    }

    /// <summary>True until a worker reports a failure.</summary>
    public bool verify
    {
        get => _verify;
        set => _verify = value;
    }

    /// <summary>Set by the owner to stop the workers that have not begun.</summary>
    public volatile bool isStop;

    /// <summary>How many workers a list of <paramref name="count"/> files gets.</summary>
    public static int WorkerCount(int count) => Math.Max(1, Math.Min(count < DefaultFilesCount ? 1 : count / DefaultFilesCount, ThreadManager.MaxWorkerThreads));

    protected override IEnumerator DoTask()
    {
        LOG.Log("校验压缩包");
        try
        {
            // An empty list counts as verified, and the task ends without waiting.
            if (updateFiles.Count <= 0)
            {
                Log.Info("Verify updateFiles fileCount <= 0");
                verify = true;
                finish = true;
            }
            else if (isStop)
            {
                // No worker is registered here, so the check after the try block sets finish and
                // the wait ends at once.
                LOG.Log("VerifyCompressFilesTask DoTask isStop");
            }
            else
            {
                // For 23 files and a limit of at least 4 threads: 23 / 5 gives 4 workers, 23 / 4
                // gives a share of 5, and the workers get 5, 5, 5 and 8 files. Three files get one
                // worker.
                int n = WorkerCount(updateFiles.Count);
                int share = updateFiles.Count / n;
                var workers = new List<VerifyDecompressSubTask>();
                for (int k = 0; k < n; k++)
                {
                    // The last worker takes what the integer division left over, so no file is
                    // dropped.
                    int count = k == n - 1 ? updateFiles.Count - share * k : share;
                    workers.Add(new VerifyDecompressSubTask(this, updateFiles.GetRange(share * k, count)));
                }
                // All workers are registered before any is queued; otherwise a fast one could
                // empty the list and set finish while others had not started.
                lock (_gate)
                {
                    _subTasks.AddRange(workers);
                }
                LOG.Log("file count {0}", updateFiles.Count);
                for (int k = n - 1; k >= 0; k--)
                {
                    LOG.Log("DoVerify {0}", k);
                    workers[k].DoVerify();
                }
            }
        }
        catch (Exception ex)
        {
            // If the exception came before registration, _subTasks is still empty and the check
            // below sets finish, so the caller sees a failed task instead of waiting.
            verify = false;
            LOG.Error("校验文件失败: {0}", ex.ToString());
        }
        lock (_gate)
        {
            if (_subTasks.Count == 0 && !finish)
            {
                finish = true;
                Log.Info("subTasks.Count <= 0");
            }
        }
        LOG.Log("subTasks.Count {0}", subTasks.Count);
        if (updateFiles.Count <= 0)
        {
            yield break;
        }
        // Gives control back on each pass, so the hashing does not block the thread that drives
        // the routine.
        while (!finish)
        {
            yield return null;
        }
        if (AppConst.Environment != LOG.Production && !verify)
        {
            LOG.Log("verify failed subTasks.Count = {0}, finish = {1}", subTasks.Count, finish);
            // Logs the whole list, not only the failures; those are in failedList.
            foreach (var f in updateFiles)
            {
                LOG.Log("verify failed updateFiles = {0}", f.filePath);
            }
        }
        LOG.Log("校验压缩包结束");
    }

    /// <summary>A worker reports (pool thread).</summary>
    public void OnFinish(VerifyDecompressSubTask task, bool subVerify)
    {
        // The lock makes merging, removal and the finish test one step, so two workers reporting
        // together cannot both miss being last.
        lock (_gate)
        {
            if (AppConst.Environment != LOG.Production)
            {
                // The count still includes the reporting worker, which is removed further down.
                LOG.Log("验证文件完毕: {0},left={1}", subVerify, _subTasks.Count);
            }
            if (!subVerify)
            {
                lock (failedList)
                {
                    failedList.AddRange(task.failedList);
                }
            }
            // Written before finish, so a routine that sees finish set also reads the final
            // result.
            verify = verify && subVerify;
            _subTasks.Remove(task);
            finish = _subTasks.Count == 0;
        }
    }

    /// <summary>One verification worker: its share of the list, checked in order on a pool thread.</summary>
    public sealed class VerifyDecompressSubTask
    {
        public readonly List<FileEntity> files;
        public readonly VerifyCompressFilesTask task;
        public readonly List<FileEntity> failedList = new();
        public bool subVerify;

        public VerifyDecompressSubTask(VerifyCompressFilesTask task, List<FileEntity> files)
        {
            this.task = task;
            this.files = files;
        }

        /// <summary>
        /// The state argument is null because the worker carries its share and its parent in
        /// fields.
        /// </summary>
        public void DoVerify() => ThreadManager.QueueUserWorkItem(ProcessVerify, null);

        public void ProcessVerify(object? state)
        {
            try
            {
                LOG.Log("ProcessVerify start");
                if (task.isStop)
                {
                    LOG.Log("ProcessVerify task is stop");
                    return;
                }
                foreach (var file in files)
                {
                    LOG.Log("verify {0}", file.filePath);
                    bool ok = false;
                    if (File.Exists(file.filePath))
                    {
                        // Waits up to 10 times 100 ms, about one second, for another user of the
                        // file to let go; after that the hash is attempted even if the file is
                        // still locked.
                        for (int check = 0; check < 10 && Util.IsFileLocked(file.filePath); check++)
                        {
                            Log.Error("VerifyLocalData 文件被锁定:" + file.filePath);
                            Thread.Sleep(100);
                        }
                        string local = Util.md5file(file.filePath);
                        ok = Md5Text.Same(local, file.md5);
                        if (!ok)
                        {
                            Log.Error("VerifyLocalData 文件md5不同:local=" + local + ",remote=" + file.md5 + ",file=" + file.filePath);
                        }
                    }
                    else
                    {
                        Log.Error("文件不存在:" + file.filePath);
                    }
                    if (!ok)
                    {
                        // The worker stops here, so it adds at most one file: four workers can
                        // list at most four failures, even if more archives are wrong.
                        failedList.Add(file);
                        subVerify = false;
                        task.OnFinish(this, false);
                        return;
                    }
                }
                subVerify = true;
                task.OnFinish(this, true);
            }
            catch (Exception ex)
            {
                Log.Error("校验文件失败!" + ex);
                subVerify = false;
                // An exception, such as a failed read, still has to be reported or DoTask would
                // wait on. No file is added here, so verify can be false with an empty failedList.
                task.OnFinish(this, false);
            }
        }
    }
}
