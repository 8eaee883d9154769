using System.Collections;
using System.Globalization;
using System.Text.Json;
using Download;
using Engine.Application;
using Engine.Core;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;
using Engine.Web;
using Kelvane;
using Pelagix;

namespace Version;

/// <summary>
/// The update check of every start: asks the update server (one of the "|"-separated URLs of "UpdateUrl")
/// for its release description, offers an installer update when the application itself is outdated, and
/// otherwise compares the list stamp and the archive list, downloads, verifies and unpacks what changed
/// and writes the new local list. The loading panel follows every stage; the notice dialog asks the user
/// whenever something needs a decision. <see cref="OnComplete"/> and then <see cref="OnCompleteCB"/> report
/// (isHotres, isSucess) once per pass.
/// </summary>
public sealed class CheckGameVersion
{
    public const string ConnectFailed = "Failed to connect to the server, please check the network";
    public const string UpdateFailedText = "Update failed，please try again!";
    public const string NetworkUnstableText = "The network is unstable. Failed to download the packet. Please try again?";
    public const string VerifyFailedText = "Failed to verify data, please download again";
    public const string UnpackFailedText = "Update exception, please try again";
    public const string NewVersionText = "New version detected（{0}M），Update to the latest version？";

    private static readonly System.Text.CompositeFormat NewVersionFormat = System.Text.CompositeFormat.Parse(NewVersionText);
    public const string MobileNetworkText = "\n\n<size=30>You are using a mobile network</size>";

    public int _index;
    public string[] updateUrlList = Array.Empty<string>();
    public int update_timeout = 20;

    /// <summary>Native completion handler (the start-up sets it).</summary>
    public event Action<bool, bool>? OnComplete;

    /// <summary>The handlers of <see cref="OnComplete"/> as they stand (a script reads back the one it added).</summary>
    internal Action<bool, bool>? ScriptOnComplete => OnComplete;

    /// <summary>The scripts' completion handler, called after <see cref="OnComplete"/>.</summary>
    public Action<bool, bool>? OnCompleteCB { get; set; }

    /// <summary>The scripts' handler called just before archives start downloading.</summary>
    public Action? OnStartHotres { get; set; }

    /// <summary>The list task of the last hot update check (tests and scripts read its results).</summary>
    public GetUpdateFilesTask? LastTask { get; private set; }

    private Component? _host;

    /// <summary>
    /// True while an update check of <paramref name="runtime"/> is at work (talking to its server, downloading,
    /// unpacking), false once it completed or waits for the user in a dialog. A test clock steps on while it works.
    /// </summary>
    public static bool IsBusy(Runtime runtime) => runtime.FindLocal<StrongBox>() is { } box && Volatile.Read(ref box.Value) > 0;

    private static void Busy(bool on)
    {
        if (Runtime.Current is { } rt)
        {
            Volatile.Write(ref rt.Local(static _ => new StrongBox()).Value, on ? 1 : 0);
        }
    }

    public void Start()
    {
        updateUrlList = AppConst.UpdateUrl.Split('|');
        _index = 0;
        RequestUpdateUrl();
    }

    /// <summary>Raises <see cref="OnComplete"/> (when set), then calls <see cref="OnCompleteCB"/> (when set).</summary>
    public void OnTaskCompelete(bool isHotres, bool isSucces)
    {
        Busy(false);
        OnComplete?.Invoke(isHotres, isSucces);
        OnCompleteCB?.Invoke(isHotres, isSucces);
    }

    // ---- 1. release description ----

    private void RequestUpdateUrl()
    {
        Busy(true);
        var rt = Runtime.Current;
        LOG.Log("RequestUpdateUrl==" + ((float)(rt?.Time.RealtimeSinceStartup ?? 0)).ToString(CultureInfo.InvariantCulture));
        LoadingStage.DisplayLoading();
        string url = string.Format(CultureInfo.InvariantCulture, "{0}?t={1}", updateUrlList[_index].Trim(), DateTime.Now.Ticks);
        Fetch(url, AppConst.MaxReleaseDescriptionBytes, OnDescription);
    }

    private void OnDescription(WebRequest www)
    {
        if (IsFailed(www))
        {
            if (IsRefusedAnswer(www))
            {
                LOG.Error("release description refused: " + www.Error + Bound(www, "MaxReleaseDescriptionBytes"));
            }
            else
            {
                LOG.Error(ConnectFailed + www.Url);
            }
            _index++;
            if (_index < updateUrlList.Length)
            {
                RequestUpdateUrl();
                return;
            }
            OnTaskCompelete(false, false);
            return;
        }
        ReleaseDescription description;
        try
        {
            description = ReleaseDescription.Parse(www.Text);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            LOG.Error("json parse error {0}", ex.ToString());
            Ask(UpdateFailedText, RequestUpdateUrl, Quit, false);
            return;
        }
        CheckUpdate(description);
    }

    // ---- 2. application version ----

    private void CheckUpdate(ReleaseDescription d)
    {
        if (d.ClientIp is not null)
        {
            AppConst.clientIp = d.ClientIp;
        }
        if (!string.IsNullOrEmpty(d.DownType) && int.TryParse(d.DownType, NumberStyles.Integer, CultureInfo.InvariantCulture, out int downType))
        {
            AppConst.UseDownloadType = (DownloadType)downType;
        }
        if (!string.IsNullOrEmpty(d.DownMerge) && int.TryParse(d.DownMerge, NumberStyles.Integer, CultureInfo.InvariantCulture, out int merge))
        {
            AppConst.downloadMergeFile = merge;
        }
        LOG.Log("CheckUpdate version = {0}, appversion = {1}, clientIp = {2}", d.Version, AppConst.Version, AppConst.clientIp);
        bool same = d.Version == AppConst.Version;
        LOG.Log("version equal = " + same);
        var platform = Runtime.Current?.Application.Platform ?? RuntimePlatform.LinuxPlayer;
        string prefix = AppConst.ChannelCode.Length >= 4 ? AppConst.ChannelCode[..4] : AppConst.ChannelCode;
        if (same || (platform == RuntimePlatform.WindowsPlayer && prefix != "PXPC"))
        {
            string baseUrl = d.Url.Trim();
            if (platform == RuntimePlatform.Android)
            {
                bool astc = TextureSupport.Astc8x8Rgba();
                LOG.Log("support ASTC_RGBA_8x8 : " + astc);
                if (!astc && !string.IsNullOrWhiteSpace(d.HotresUrlLow))
                {
                    // the content published for GPUs without ASTC
                    baseUrl = d.HotresUrlLow;
                }
            }
            var manager = UpdateManager.Instance;
            manager.hotresUpdateUrl = baseUrl.Replace(" ", string.Empty, StringComparison.Ordinal);
            LOG.Log("hotresUpdateUrl {0}", manager.hotresUpdateUrl);
            if (!IsWebUrl(manager.hotresUpdateUrl))
            {
                // the server's answer must never steer the client to a local file: no web address, no hot update
                Log.Warning("CheckGameVersion: the release description names no http(s) hot update URL (\"" + manager.hotresUpdateUrl + "\"); nothing to update");
                OnTaskCompelete(false, true);
                return;
            }
            CheckHotres();
            return;
        }
        OfferApplicationUpdate(d, platform);
    }

    private void OfferApplicationUpdate(ReleaseDescription d, RuntimePlatform platform)
    {
        bool required = !(d.ForceUpdate is { } f && int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out int force) && force == 0);
        LOG.Log("apkurl " + d.ApkUrl);
        long size = long.TryParse(d.Size, NumberStyles.Integer, CultureInfo.InvariantCulture, out long s) ? s : 0;
        string text = string.Format(CultureInfo.InvariantCulture, NewVersionFormat, Util.ToByteUnitFormat(size));
        if (Runtime.Current?.Application.InternetReachability == NetworkReachability.ReachableViaCarrierDataNetwork)
        {
            text += MobileNetworkText;
        }
        Abonormal.SetTitle("Version update");
        Abonormal.SetButtonName(required ? "cancel" : "skip", "update");
        bool inApp = platform == RuntimePlatform.Android && AppConst.EnableInstallApk;
        ApkDownload.Announce(size, d.ApkHash);
        Ask(text, () =>
        {
            if (inApp)
            {
                DownloadApk(d.ApkUrl);
            }
            else
            {
                Runtime.Current?.Application.OpenURL(d.ApkUrl);
            }
        }, () =>
        {
            if (required)
            {
                Quit();
                return;
            }
            LoadingStage.CloseProgress();
            OnTaskCompelete(false, false);
        }, !inApp);
    }

    /// <summary>Downloads the application package into the data folder, checks it and hands it to the installer.</summary>
    public static void DownloadApk(string apkurl) => ApkDownload.Start(apkurl);

    // ---- 3. list stamp and lists ----

    private void CheckHotres()
    {
        Busy(true);
        var manager = UpdateManager.Instance;
        string url = string.Format(CultureInfo.InvariantCulture, "{0}/{1}?t={2}", manager.hotresUpdateUrl, AppConst.HotresVersionNum, DateTime.Now.Ticks);
        Fetch(url, AppConst.MaxVersionNumBytes, www =>
        {
            if (IsFailed(www))
            {
                LOG.Error("get version num = {0}", (www.Error ?? ("HTTP " + www.ResponseCode)) + Bound(www, "MaxVersionNumBytes"));
                LOG.Error("download.url = {0}", www.Url);
                OnTaskCompelete(false, false);
                return;
            }
            Host.StartRoutine(RunHotres(manager, www.Text));
        });
    }

    private IEnumerator RunHotres(UpdateManager manager, string remoteNum)
    {
        var task = new GetUpdateFilesTask(manager.hotresUpdateUrl, Util.DataZipPath, remoteNum) { timeOut = update_timeout };
        task.CheckProgress = LoadingStage.UpdateCheckProgress;
        LastTask = task;
        yield return task;
        if (task.error is not null)
        {
            OnTaskCompelete(false, false);
            yield break;
        }
        LOG.Log("task.totalSize {0}", task.totalSize);
        if (task.totalSize <= 0 && !task.hasUpdate)
        {
            OnTaskCompelete(false, true);
            yield break;
        }
        OnStartHotres?.Invoke();
        if (task.updateFiles.Count == 0)
        {
            yield return Verify(task);
            yield break;
        }
        // ---- 4. download ----
        const string dot = "{\"eventType\":\"update\",\"value\":\"0\"}";
        NativeBridge.Instance?.NativeCallArgs1("SendAppFlyEvent", dot);
        NativeBridge.Instance?.NativeCallArgs1("SendFirebaseEvent", dot);
        Downloader.MaxMergeCount = 524288;
        var downloader = HotResDownloader.Get();
        downloader.SetDownloadFiles(task.updateFiles, manager.hotresUpdateUrl, Util.DataZipPath);
        downloader.Progress = LoadingStage.UpdateProgress;
        downloader.StartWithCB(null);
        while (!downloader.IsDone)
        {
            yield return null;
        }
        if (!downloader.IsSuccess)
        {
            Retry(NetworkUnstableText);
            yield break;
        }
        yield return Verify(task);
    }

    // ---- 5. verify, 6. unpack ----

    private IEnumerator Verify(GetUpdateFilesTask task)
    {
        LoadingStage.UpdateDecompress();
        LoadingStage.UpdateDecompreessProgress(0, Util.ToByteProgressFormat(0, task.totalSize));
        var verify = new VerifyCompressFilesTask(task.updateFiles);
        yield return verify;
        if (!verify.verify)
        {
            Retry(VerifyFailedText);
            yield break;
        }
        LoadingStage.UpdateDecompress();
        yield return WaitEndOfFrame.Instance;
        var unpack = new DecompressTask(task.needUncompressFiles);
        var resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource);
        foreach (var f in task.needUncompressFiles)
        {
            resources?.UnLoad(Path.ChangeExtension(f.fileName, null));
        }
        var manager = UpdateManager.Instance;
        string total = Util.ToByteUnitFormat(task.totalSize);
        while (unpack.MoveNext())
        {
            LoadingStage.UpdateDecompreessProgress(manager.decompressPercent, total + "M");
            yield return unpack.Current;
        }
        if (unpack.error is not null)
        {
            Retry(UnpackFailedText);
            yield break;
        }
        if (!manager.Complete(0))
        {
            // the new list could not be written (a full disk, a read-only folder): the old list stays in force
            Retry(UnpackFailedText);
            yield break;
        }
        yield return WaitEndOfFrame.Instance;
        Util.GameDot(2);
        OnTaskCompelete(true, true);
    }

    private void Retry(string text)
    {
        Ask(text, () =>
        {
            Util.GameDot(3);
            CheckHotres();
        }, Quit, false);
    }

    // ---- helpers ----

    /// <summary>Shows the notice dialog; the check waits for the user's choice.</summary>
    private static void Ask(string text, Action confirm, Action cancel, bool stay)
    {
        Busy(false);
        Abonormal.Show(text, confirm, cancel, stay);
    }

    private static void Quit()
    {
        Log.Info("CheckGameVersion: the user chose to quit");
        Runtime.Current?.Application.Quit();
    }

    internal static bool IsWebUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    internal static bool IsFailed(WebRequest www) =>
        www.Result != WebRequestResult.Success || !string.IsNullOrEmpty(www.Error);

    /// <summary>An answer that came but is refused (too large, a redirect loop): not a network to check.</summary>
    internal static bool IsRefusedAnswer(WebRequest www) =>
        www.ErrorKind is WebErrorKind.BodyTooLarge or WebErrorKind.RedirectNotFollowed;

    /// <summary>The configuration key behind a body bound that was hit, for the log line.</summary>
    internal static string Bound(WebRequest www, string key) => www.ErrorKind == WebErrorKind.BodyTooLarge ? " (\"" + key + "\")" : string.Empty;

    private void Fetch(string url, long maxBytes, Action<WebRequest> done)
    {
        var comp = EngineDownloadComp.Get();
        comp.url = url;
        comp.onCompelete += www =>
        {
            try
            {
                done(www);
            }
            finally
            {
                SceneObject.Destroy(comp.SceneObject);
            }
        };
        comp.CreateWebRequest().MaxBodyBytes = maxBytes;
        comp.Download();
    }

    private Component Host
    {
        get
        {
            if (AppMain.Instance is { SceneObject.IsDestroyed: false } main)
            {
                return main;
            }
            if (_host is null || _host.SceneObject.IsDestroyed)
            {
                _host = new SceneObject("CheckGameVersion").AddComponent<RoutineHost>();
            }
            return _host;
        }
    }

    private sealed class StrongBox
    {
        public int Value;
    }
}
