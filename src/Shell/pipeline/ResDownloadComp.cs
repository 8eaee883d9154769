/*
 * Runs the hot update of one module as a single routine. StartDownload takes the file list from
 * UpdateManager and DownloadWithFiles takes the caller's; both stop a running routine and go
 * through DownloadFiles, which either starts ModuleDownload or reports completion at once.
 * ModuleDownload picks the archives to fetch, downloads them, verifies the module and hands over
 * to Unpack, which ends the run. The routine keeps its current worker in a field so that Stop can
 * reach it, and GetProgress reads the two stage flags. Callbacks must be assigned before a start
 * method is called, because onFinished can fire inside that call.
 */
using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;
using Pelagix;

namespace Kelvane;

/// <summary>
/// The script-driven download of one resource module (its <see cref="HotresCode"/>): the module's archives
/// that are missing or wrong are downloaded with the path <see cref="AppConst.UseDownloadType"/> selects
/// (1: packed-file ranges, 2: whole files, 3: ranged parts), the whole module is verified and unpacked, and
/// every stage is reported to the script's callbacks. A failure stops at its stage with <see cref="updateting"/> still set.
/// </summary>
public sealed class ResDownloadComp : Component
{
    /// <summary>
    /// Read once the downloads are done: when true the run ends there with onFinished, skipping
    /// both verification and unpacking.
    /// </summary>
    public bool isSkipCompress;
    /// <summary>
    /// Cleared just before onFinished on both success paths, so a callback that calls GetProgress
    /// already sees 1.
    /// </summary>
    public bool updateting;
    public bool needUpdate;
    public bool decompressing;

    public Action? onFinished;
    /// <summary>
    /// Receives the failed task objects for download types 1 and 2, and null from the packed-file
    /// downloader.
    /// </summary>
    public Action<object[]?>? onDownloadFailed;
    public Action<FileEntity[]>? onVerifyFailed;
    public Action<string>? onCompressFailed;
    public Action<int, FileEntity[]>? onStartDownload;
    /// <summary>
    /// Receives the bytes queued for download, not the size of the module: 0 when every archive was
    /// already in place.
    /// </summary>
    public Action<long>? onStartCompress;

    private Routine? _running;
    private int _hotresCode;
    private Download.HotResDownloader? _downloader;
    private VerifyCompressFilesTask? _verifyTask;
    private DecompressTask? _decompressTask;
    private int _concurrentCount = Downloader.ConcurrentCount;

    public int HotresCode => _hotresCode;

    /// <summary>The component on <paramref name="go"/>, added when missing.</summary>
    public static ResDownloadComp ResDownload(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<ResDownloadComp>() ?? go.AddComponent<ResDownloadComp>();
    }

    public void StartDownload(int hotresCode)
    {
        // Comes first, so the old routine no longer runs when needUpdate and the module code
        // change.
        StopIfRunning();
        var manager = UpdateManager.For(SceneObject.Runtime!);
        needUpdate = manager.NeedUpdate(hotresCode);
        this._hotresCode = hotresCode;
        DownloadFiles(manager.GetModuleFileEntity(hotresCode));
    }

    public void DownloadWithFiles(int hotresCode, List<FileEntity> files)
    {
        StopIfRunning();
        this._hotresCode = hotresCode;
        // The caller has already chosen the files, so only an empty list makes DownloadFiles
        // finish without a routine.
        needUpdate = true;
        DownloadFiles(files);
    }

    public void DownloadWithArray(int hotresCode, FileEntity[] files) => DownloadWithFiles(hotresCode, files.ToList());

    /// <summary>
    /// Handed to the packed-file downloader when its download begins, so a change during one waits
    /// for the next; 0 and negative counts become 1.
    /// </summary>
    public void SetConcurrentCount(int count) => _concurrentCount = Math.Max(1, count);

    /// <summary>
    /// 1 when no module download is under way (none started, or the last one completed); otherwise the unpack
    /// progress once it began, else the download progress. A download that failed stays under way at its stage.
    /// </summary>
    public float GetProgress()
    {
        if (!updateting)
        {
            return 1f;
        }
        var manager = UpdateManager.For(SceneObject.Runtime!);
        return decompressing ? manager.decompressPercent : manager.percent;
    }

    /// <summary>
    /// Stays 0 until the packed-file path has created a downloader. That downloader is kept after
    /// the download ends, so its sizes remain readable until Stop.
    /// </summary>
    public int GetAllSize() => _downloader is null ? 0 : (int)_downloader.AllSize;

    public int GetCurrentSize() => _downloader is null ? 0 : (int)_downloader.CurrentSize;

    public void Stop()
    {
        // The routine is stopped before its workers, so it cannot resume and treat their
        // interruption as a result.
        if (_running is not null && !_running.IsDone)
        {
            StopRoutine(_running);
        }
        _running = null;
        if (_downloader is not null)
        {
            _downloader.Stop();
            Component.Destroy(_downloader);
            _downloader = null;
        }
        if (_verifyTask is not null)
        {
            _verifyTask.isStop = true;
        }
        if (_decompressTask is not null)
        {
            _decompressTask.isStop = true;
        }
    }

    private void StopIfRunning()
    {
        if (_running is not null && !_running.IsDone)
        {
            Stop();
        }
    }

    private void DownloadFiles(List<FileEntity> entities)
    {
        // With nothing to do, onFinished runs synchronously, before StartDownload or
        // DownloadWithFiles returns, and no routine is started.
        if (needUpdate && entities.Count > 0)
        {
            _running = StartRoutine(ModuleDownload(entities));
        }
        else
        {
            onFinished?.Invoke();
        }
    }

    private IEnumerator ModuleDownload(List<FileEntity> entities)
    {
        updateting = true;
        decompressing = false;
        long downloaded = 0;
        var list = new List<FileEntity>();
        string zips = AppPaths.DataZipPath;
        foreach (var e in entities)
        {
            string archive = zips + "/" + e.fileName;
            if (File.Exists(archive))
            {
                // An archive that already has the listed MD5 is not fetched again, so a retry
                // after a failure downloads only what is still missing or wrong.
                if (UpdateManager.Md5Matches(archive, e.md5))
                {
                    continue;
                }
                Log.Info("check md5 failed .." + archive);
            }
            Log.Info("asyn.load " + e.fileName);
            list.Add(e);
            downloaded += e.size;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "asyn.upate size = {0}, download cnt = {1}", downloaded, list.Count));
        if (list.Count == 0)
        {
            yield return null;
        }
        else
        {
            onStartDownload?.Invoke(list.Count, list.ToArray());
            bool ok;
            object[]? failed = null;
            switch (AppConst.UseDownloadType)
            {
                case DownloadType.HttpClientDownload:
                    var parts = new DownloadFilesTask(list);
                    yield return parts;
                    // Success means an empty failure list; Report also logs each failed path.
                    ok = Report(parts.failedList.Select(t => t.path).ToList());
                    failed = parts.failedList.ToArray();
                    break;
                case DownloadType.EngineDownload:
                    var whole = new EngineDownloadFilesTask(list);
                    yield return whole;
                    ok = Report(whole.failedList.Select(t => t.path).ToList());
                    failed = whole.failedList.ToArray();
                    break;
                default:
                    // This setting is static (512 * 1024) and is written before the downloader
                    // receives its files.
                    Downloader.MaxMergeCount = 524288;
                    _downloader = Download.HotResDownloader.Get(SceneObject);
                    _downloader.SetDownloadFiles(list, UpdateManager.For(SceneObject.Runtime!).hotresUpdateUrl, zips);
                    _downloader.SetConcurrentCount(_concurrentCount);
                    yield return _downloader.StartWithCor();
                    // This path fills no failure list, so failed stays null for the callback.
                    ok = _downloader.IsSuccess;
                    break;
            }
            if (!ok)
            {
                onDownloadFailed?.Invoke(failed);
                Log.Info("Download failedlist > 0.");
                yield break;
            }
            yield return null;
        }
        if (isSkipCompress)
        {
            updateting = false;
            onFinished?.Invoke();
            yield break;
        }
        onStartCompress?.Invoke(downloaded);
        decompressing = true;
        // GetProgress switches to this value as soon as decompressing is true; without the reset
        // it would show what an earlier unpack left behind.
        UpdateManager.For(SceneObject.Runtime!).decompressPercent = 0;
        // Takes the whole module rather than only the downloaded list, because Unpack also works
        // on the archives that were already there.
        _verifyTask = new VerifyCompressFilesTask(entities);
        yield return _verifyTask;
        // The local keeps the result readable while the cleared field stops a later Stop from
        // flagging a finished task.
        var verify = _verifyTask;
        _verifyTask = null;
        if (!verify.verify)
        {
            onVerifyFailed?.Invoke(verify.failedList.ToArray());
            Log.Info("Download verify failed.");
            yield break;
        }
        Log.Info("DecompressWhenFinish-");
        // Yielding the nested routine keeps _running unfinished until the unpack ends, so a new
        // start during it still triggers Stop.
        yield return StartRoutine(Unpack(entities));
    }

    /// <summary>
    /// Returns true only for an empty list; otherwise logs each path and calls Util.GameDot(3) once
    /// per failed file.
    /// </summary>
    private bool Report(List<string> failedPaths)
    {
        foreach (var path in failedPaths)
        {
            Log.Error("fail file : " + path);
            Util.GameDot(3);
        }
        return failedPaths.Count == 0;
    }

    private IEnumerator Unpack(List<FileEntity> entities)
    {
        _decompressTask = new DecompressTask(entities);
        // Each module bundle is asked to unload before the routine waits on the unpacking of its
        // archive; without a resource manager this is skipped.
        foreach (var e in entities)
        {
            // the bundle keeps the archive's folder: "fish/boss.zip" is the bundle "fish/boss"
            LuaHelper.GetResourceManager()?.UnLoad(Path.ChangeExtension(e.fileName, null));
        }
        yield return _decompressTask;
        var task = _decompressTask;
        _decompressTask = null;
        // A null error means success; any other value goes to the script and ends the run before
        // onFinished.
        if (task.error is { } error)
        {
            onCompressFailed?.Invoke(error);
            Log.Info("DecompressWhenFinish UpdateFailure");
            yield break;
        }
        updateting = false;
        onFinished?.Invoke();
    }
}
