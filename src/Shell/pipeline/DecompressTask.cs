using System.Collections;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// Unpacks archives into their save folders on pool threads, one worker per archive, through
/// <see cref="ZipArchiveUtil.Decompression"/> (which refuses hostile archives). <see cref="error"/> collects
/// every failure, each after "\n"; the progress goes to the run's <see cref="UpdateManager"/>.
/// </summary>
public sealed class DecompressTask : BaseEnumerator
{
    public readonly List<FileEntity> updateFiles;

    private readonly List<DecompressSubTask> _subTasks = new();
    private readonly object _gate = new();
    private readonly UpdateManager? _manager;
    private string? _error;
    private volatile bool _finish;

    /// <summary>Set by the owner to stop; workers that have not begun return without unpacking.</summary>
    public volatile bool isStop;

    public DecompressTask(GetUpdateFilesTask task)
        : this((task ?? throw new ArgumentNullException(nameof(task))).needUncompressFiles)
    {
    }

    public DecompressTask(List<FileEntity> updateEntity)
    {
        updateFiles = updateEntity ?? throw new ArgumentNullException(nameof(updateEntity));
        _manager = Engine.Core.Runtime.Current is { } rt ? UpdateManager.For(rt) : null;
    }

    /// <summary>Absent on success; otherwise every failure text, each preceded by "\n".</summary>
    public string? error
    {
        get
        {
            lock (_gate)
            {
                return _error;
            }
        }
    }

    public bool finish => _finish;

    public IReadOnlyList<DecompressSubTask> subTasks
    {
        get
        {
            lock (_gate)
            {
                return _subTasks.ToArray();
            }
        }
    }

    protected override IEnumerator DoTask()
    {
        ThreadManager.QueueUserWorkItem(Process, null);
        while (true)
        {
            if (_finish)
            {
                Log.Info("Decomress finish");
                yield break;
            }
            if (isStop)
            {
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The coordinator (pool thread): queues one worker per archive and publishes the progress until all have ended.</summary>
    public void Process(object? state)
    {
        try
        {
            if (isStop)
            {
                LOG.Log("DecompressTask Process is stop.");
                return;
            }
            if (CheckTotals() is { } refused)
            {
                lock (_gate)
                {
                    _error = "\n" + refused;
                }
                Log.Error("解压缩失败:" + refused);
                return;
            }
            var workers = updateFiles.Select(f => new DecompressSubTask(this, f.filePath, f.savePath)).ToList();
            lock (_gate)
            {
                _subTasks.AddRange(workers);
            }
            for (int k = workers.Count - 1; k >= 0; k--)
            {
                workers[k].DoDecompress();
            }
            while (true)
            {
                int left;
                lock (_gate)
                {
                    // under the lock: a publish read before the last worker ended cannot land after its full one
                    left = _subTasks.Count;
                    Publish(left);
                }
                if (left == 0 || isStop)
                {
                    break; // stopped workers never report: do not wait for them
                }
                Thread.Sleep(1); // publish often without holding a core
            }
        }
        catch (Exception ex)
        {
            lock (_gate)
            {
                _error = ex.Message;
            }
            Log.Error("解压缩失败:" + ex);
        }
        finally
        {
            lock (_gate)
            {
                if (_subTasks.Count == 0)
                {
                    _finish = true;
                }
            }
        }
    }

    /// <summary>
    /// The bound of the whole unpack, checked before anything is written: every archive's entries in all against
    /// its listed size and the per-archive bound, and their sum against the free disk. An archive that cannot be
    /// read is left to its worker, which reports it.
    /// </summary>
    private string? CheckTotals()
    {
        // the archives' directories are read side by side by the workers the pool allows; the results keep the list's order
        var declared = new (string, long, long)?[updateFiles.Count];
        var options = new ParallelOptions { MaxDegreeOfParallelism = ThreadManager.MaxWorkerThreads };
        try
        {
            Parallel.For(0, updateFiles.Count, options, k =>
            {
                var f = updateFiles[k];
                try
                {
                    declared[k] = (f.filePath, ZipArchiveUtil.DeclaredBytes(f.filePath), f.size);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
                {
                    // missing or damaged: its worker says so
                }
            });
        }
        catch (AggregateException ex) when (ex.InnerExceptions.Count > 0)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerExceptions[0]); // what a serial pass would have thrown
        }
        var archives = declared.Where(d => d is not null).Select(d => d!.Value).ToList();
        if (archives.Count == 0)
        {
            return null;
        }
        return ZipArchiveUtil.CheckTotals(archives, ZipArchiveUtil.FreeSpace(updateFiles[0].savePath));
    }

    /// <summary>The unpack's progress as the loading screen shows it: the share of archives done, and "left/all".</summary>
    private void Publish(int left)
    {
        if (_manager is not null)
        {
            int files = updateFiles.Count;
            _manager.decompressPercent = files == 0 ? 1f : (float)(files - left) / files;
            _manager.description = left + "/" + files;
        }
    }

    /// <summary>A worker reports (pool thread).</summary>
    public void OnFinish(DecompressSubTask subTask)
    {
        lock (_gate)
        {
            if (subTask.error is not null)
            {
                _error = (_error ?? string.Empty) + "\n" + subTask.error;
            }
            _subTasks.Remove(subTask);
            if (_subTasks.Count == 0)
            {
                // the task ends here: its progress is whole before anyone can see the end
                Publish(0);
                _finish = true;
                Log.Info("Decompress完毕!");
            }
        }
    }

    /// <summary>One archive unpacked on a pool thread.</summary>
    public sealed class DecompressSubTask
    {
        public readonly DecompressTask task;
        public readonly string zipfile;
        public readonly string localfile;
        public volatile bool finish;
        public string? error;

        public DecompressSubTask(DecompressTask task, string zipfile, string localfile)
        {
            this.task = task;
            this.zipfile = zipfile;
            this.localfile = localfile;
        }

        public void DoDecompress() => ThreadManager.QueueUserWorkItem(ProcessDecompress, null);

        public void ProcessDecompress(object? state)
        {
            if (task.isStop)
            {
                LOG.Log("ProcessDecompress Process is stop.");
                return;
            }
            try
            {
                string? parent = Path.GetDirectoryName(Path.GetFullPath(localfile));
                if (parent is not null && !Directory.Exists(parent))
                {
                    Directory.CreateDirectory(parent);
                }
                if (File.Exists(localfile))
                {
                    File.Delete(localfile);
                }
                ZipArchiveUtil.Decompression(zipfile, localfile);
            }
            catch (Exception ex)
            {
                error = ex.Message;
                Log.Error("解压失败:" + ex);
            }
            finally
            {
                finish = true;
                task.OnFinish(this);
            }
        }
    }
}
