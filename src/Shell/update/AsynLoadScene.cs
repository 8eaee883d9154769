/*
 * Runs one routine that leads from the loading scene to the next. OnStart starts Check, which asks
 * UpdateManager whether the module needs an update and reaches LoadScene either directly or
 * through ModuleDownload. In ModuleDownload a failed download, verification or unpacking calls
 * UpdateFailure in LoadingCtrl and ends the routine before the scene is loaded;
 * StartAsynLoadSceneCoroutine begins again from Check. Meanwhile OnFrame copies progress from
 * UpdateManager to the slider, steered by the updateting and decompressing flags.
 */
using System.Collections;
using System.Globalization;
using Download;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;
using Engine.SceneLoading;
using Engine.UI;
using Pelagix;

namespace Kelvane;

/// <summary>
/// The loading scene's component: before the scripts switch to the next scene it fetches, verifies and
/// unpacks the content modules that scene needs (<see cref="AsynLoadSceneGlobe.hotres"/>), then loads the
/// scene in the background with its activation held back for the scripts (<c>LoadingView.StartLoadingRes</c>).
/// Every stage is reported to the Lua modules <c>LoadingCtrl</c> and <c>LoadingView</c>.
/// </summary>
public sealed class AsynLoadScene : Component
{
    public Slider? loadingSlider;
    public float targetValue;
    public SceneLoadOperation? operation;
    /// <summary>
    /// Set when ModuleDownload begins and cleared by LoadScene. A failed stage leaves it true, so
    /// OnFrame goes on writing the slider until a later run reaches LoadScene.
    /// </summary>
    public bool updateting;
    public bool needUpdate;
    public bool decompressing;
    public Routine? loadCoroutine;

    protected override void OnCreated()
    {
        // Registered before LoadPanel is called, so Lua code run by that call can already reach
        // this component.
        AsynLoadSceneGlobe.loadhandler = this;
        Util.CallMethod("LoadingCtrl", "LoadPanel");
    }

    protected override void OnStart() => StartAsynLoadSceneCoroutine();

    protected override void OnFrame()
    {
        if (!updateting || loadingSlider is null || SceneObject.Runtime is not { } rt)
        {
            return;
        }
        var manager = UpdateManager.For(rt);
        loadingSlider.Value = decompressing ? manager.decompressPercent : manager.percent;
    }

    protected override void OnDestroyed()
    {
        operation = null;
        StopRoutine(loadCoroutine);
        loadCoroutine = null;
        Log.Info("AsynLoadScene OnDestroy.");
    }

    public void StartAsynLoadSceneCoroutine()
    {
        // Ends an earlier run first, so that two runs do not work on the same files and slider.
        StopRoutine(loadCoroutine);
        loadCoroutine = StartRoutine(Check());
    }

    /// <summary>Stops the routine; a background scene load may then activate.</summary>
    public void StopAsynLoadSceneCoroutine()
    {
        StopRoutine(loadCoroutine);
        loadCoroutine = null;
        if (operation is not null)
        {
            operation.AllowSceneActivation = true;
        }
    }

    private IEnumerator Check()
    {
        if (loadingSlider is not null)
        {
            loadingSlider.Value = 0;
        }
        Util.CallMethod("LoadingView", "InitSlider", loadingSlider);
        int hotres = AsynLoadSceneGlobe.hotres;
        var manager = UpdateManager.For(SceneObject.Runtime!);
        if (AppConst.UpdateCheck)
        {
            needUpdate = manager.NeedUpdate(hotres);
            Log.Info("asyn.need update " + needUpdate);
        }
        // needUpdate is a field and keeps its value from an earlier run when the check above is
        // skipped, so AppConst.UpdateCheck is tested again here.
        if (needUpdate && AppConst.UpdateCheck)
        {
            yield return ModuleDownload(manager, hotres, manager.GetModuleFileEntity(hotres));
        }
        else
        {
            yield return LoadScene();
        }
    }

    private IEnumerator ModuleDownload(UpdateManager manager, int hotres, List<FileEntity> files)
    {
        updateting = true;
        decompressing = false;
        // The MD5 checks below run without yielding and hold up the frame, so these waits give the
        // panel time to show the checking notice first.
        yield return WaitEndOfFrame.Instance;
        Util.CallMethod("LoadingView", "DownloadFilesCheck");
        yield return new WaitSeconds(0.3f);
        string zipPath = Util.DataZipPath;
        var download = new List<FileEntity>();
        long size = 0;
        // Queues the files that are absent or whose MD5 differs. Walking from the end reverses the
        // order: with files A, B, C and only B intact, download becomes C, A and size is the sum
        // of those two. A retry therefore skips what an earlier run already fetched whole.
        for (int i = files.Count - 1; i >= 0; i--)
        {
            var f = files[i];
            string path = zipPath + "/" + f.fileName;
            if (File.Exists(path))
            {
                if (UpdateManager.Md5Matches(path, f.md5))
                {
                    continue;
                }
                Log.Info(string.Format(CultureInfo.InvariantCulture, "check md5 failed ..{0}", path));
            }
            Log.Info("asyn.load " + f.fileName);
            download.Add(f);
            size += f.size;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "asyn.upate size = {0}, download cnt = {1}", size, download.Count));
        if (download.Count == 0)
        {
            manager.percent = 1;
            string mb = Util.ToByteUnitFormat(size);
            manager.description = string.Format(CultureInfo.InvariantCulture, "{0}M/{1}M", mb, mb);
        }
        else
        {
            Util.CallMethod("LoadingView", "StartDownload");
            bool ok;
            switch (AppConst.UseDownloadType)
            {
                case DownloadType.HttpClientDownload:
                {
                    var task = new DownloadFilesTask(download);
                    yield return task;
                    ok = Failed(task.failedList.Select(t => t.path)) == 0;
                    break;
                }
                case DownloadType.EngineDownload:
                {
                    var task = new EngineDownloadFilesTask(download);
                    yield return task;
                    ok = Failed(task.failedList.Select(t => t.path)) == 0;
                    break;
                }
                default:
                {
                    // This downloader reports success as a single flag, so failed paths are not
                    // listed through Failed as in the other two cases.
                    Downloader.MaxMergeCount = 524288;
                    var downloader = HotResDownloader.Get();
                    downloader.SetDownloadFiles(download, manager.hotresUpdateUrl, zipPath);
                    yield return downloader.StartWithCor();
                    ok = downloader.IsSuccess;
                    break;
                }
            }
            if (!ok)
            {
                Util.CallMethod("LoadingCtrl", "UpdateFailure");
                Log.Info("Download failedlist > 0.");
                yield break;
            }
        }
        Util.CallMethod("LoadingView", "StartDecompress");
        decompressing = true;
        manager.decompressPercent = 0;
        // Takes the full list, not just download, so archives that were already on disk are
        // verified and unpacked too, even when nothing was fetched.
        var verify = new VerifyCompressFilesTask(files);
        yield return verify;
        if (!verify.verify)
        {
            Util.CallMethod("LoadingCtrl", "UpdateFailure");
            Log.Info("Download verify failed.");
            yield break;
        }
        Log.Info("DecompressWhenFinish-");
        var unpack = new DecompressTask(files);
        var resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource);
        foreach (var f in files)
        {
            // Resources are unloaded by file name without its extension, so "a/b.zip" becomes
            // "a/b". This happens before the routine waits for the unpacking to end; without a
            // resource manager the step is skipped.
            resources?.UnLoad(Path.ChangeExtension(f.fileName, null));
        }
        yield return unpack;
        if (unpack.error is not null)
        {
            Util.CallMethod("LoadingCtrl", "UpdateFailure");
            Log.Info("DecompressWhenFinish UpdateFailure");
            yield break;
        }
        Util.CallMethod("LoadingView", "FinishedDownload");
        // Reached only after download, verification and unpacking have succeeded, so a module that
        // failed halfway is not marked complete.
        manager.Complete(hotres);
        yield return LoadScene();
    }

    /// <summary>
    /// Logs and reports each failed path and returns their count; the callers take 0 as success.
    /// </summary>
    private static int Failed(IEnumerable<string> paths)
    {
        int n = 0;
        foreach (string path in paths)
        {
            Log.Error("fail file : " + path);
            Util.GameDot(3);
            n++;
        }
        return n;
    }

    private IEnumerator LoadScene()
    {
        // Cleared before the slider is reset, so OnFrame no longer overwrites it with download
        // progress.
        updateting = false;
        if (loadingSlider is not null)
        {
            loadingSlider.Value = 0;
        }
        // A restarted routine reuses the load already under way instead of starting a second one.
        // Activation is held back right after the load starts, and the operation is then handed to
        // LoadingView, which can release it; StopAsynLoadSceneCoroutine does so as well.
        if (operation is null)
        {
            operation = SceneObject.Runtime!.Scenes.LoadSceneAsync(AsynLoadSceneGlobe.nextSceneIndex);
            operation.AllowSceneActivation = false;
        }
        Util.CallMethod("LoadingView", "StartLoadingRes", operation);
        yield return operation;
    }
}
