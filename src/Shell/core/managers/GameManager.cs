using Engine.Prefs;
using Engine.UI;
using System.Collections;
using System.Net;
using System.Text;
using System.Text.Json;
using Engine.Application;
using Engine.Core;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// The manager that prepares the writable data folder, runs the update check and finally starts the
/// resource manager and the scripts (registered as "GameManager").
/// </summary>
public class GameManager : Manager
{
    public const string LocalVersionKey = "LocalVersion";

    private static byte[]? s_buffKey;
    private static byte[]? s_buffTmp;

    /// <summary>False until the scripts of the current run have been started.</summary>
    public static bool initialize
    {
        get => StartFlag(Runtime.Current).Value;
        set => StartFlag(Runtime.Current).Value = value;
    }

    /// <summary>True once the scripts of <paramref name="runtime"/> have been started.</summary>
    public static bool IsInitialized(Runtime runtime) => StartFlag(runtime).Value;

    private static Started StartFlag(Runtime? runtime) => RunState.For(runtime, static _ => new Started());

    // set once the scripts have been started; read from other threads
    private sealed class Started
    {
        public volatile bool Value;
    }

    /// <summary>Read and written by the scripts only.</summary>
    public static bool isUpdateModulChange { get; set; }

    /// <summary>The bytes of <see cref="AppConst.binKey"/>: their count is the length of the prefix before every bundle file.</summary>
    public static byte[] buffKey => s_buffKey ??= Encoding.Default.GetBytes(AppConst.binKey);

    /// <summary>Scratch space the prefix is read into.</summary>
    public static byte[] buffTmp => s_buffTmp ??= new byte[buffKey.Length];

    /// <summary>The byte length of the bundle file prefix (12).</summary>
    public static int GetBuffKeyLen() => buffKey.Length;

    protected override void OnCreated()
    {
        SceneObject.SurviveSceneLoads();
        ThreadManager.Init();
    }

    protected override void OnStart()
    {
        try
        {
            ResourceManager?.InitStartUp();
            if (AppConst.UpdateMode)
            {
                StartRoutine(FailingStartIsFatal(Init()));
            }
            else
            {
                OnInitialize();
            }
        }
        catch (Exception ex)
        {
            FailStart(ex);
        }
    }

    /// <summary>
    /// Ends a start that cannot go on: the reason is logged and shown in the notice dialog, whose button
    /// quits; the run's exit code is non-zero, and a run without a window ends at once.
    /// </summary>
    private void FailStart(Exception ex)
    {
        var rt = Rt;
        string reason = ex.Message;
        Log.Error("the start failed: " + reason + "\n" + ex);
        rt.Application.Fail(reason, FailedStartExitCode);
        try
        {
            Abonormal.SetTextAnchor(TextAnchor.MiddleLeft);
            Abonormal.Show("The game cannot start: " + reason, () => rt.Application.Quit(FailedStartExitCode), null, true);
        }
        catch (Exception dialogError)
        {
            Log.Error("the start failed and the notice cannot be shown: " + dialogError.Message);
        }
        if (rt.Presentation is NullPresentation)
        {
            rt.Application.Quit(FailedStartExitCode);
        }
    }

    /// <summary>The exit code of a run whose start failed.</summary>
    public const int FailedStartExitCode = 1;

    /// <summary>Runs a start routine; an error escaping from it ends the start through <see cref="FailStart"/>.</summary>
    private IEnumerator FailingStartIsFatal(IEnumerator inner)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!inner.MoveNext())
                {
                    yield break;
                }
                current = inner.Current;
            }
            catch (Exception ex)
            {
                FailStart(ex);
                yield break;
            }
            yield return current;
        }
    }

    protected override void OnDestroyed()
    {
        NetManager?.Unload();
        LuaManager?.Close();
        Log.Info("~GameManager was destroyed");
    }

    /// <summary>Last step of the start: frame rate, manifest, scripts.</summary>
    public void OnInitialize()
    {
        Log.Info("oninitialize");
        Rt.Application.TargetFrameRate = 30;
        ResourceManager?.UpdateMainifest();
        LuaManager?.InitStart();
        StartFlag(Rt).Value = true;
    }

    /// <summary>Runs the update check; whatever it reports, the start goes on with <see cref="OnInitialize"/>.</summary>
    public void RequestUpdateUrl()
    {
        var check = new Version.CheckGameVersion();
        check.OnComplete += (isHotres, isSucess) => OnInitialize();
        check.Start();
    }

    /// <summary>Called by the script host when its start is done.</summary>
    public void GameInitComplete()
    {
        Log.Info("GameInitComplete=============================");
        LoadingStage.CloseProgress();
    }

    public void QuitGame() => Rt.Application.Quit();

    /// <summary>Reads <paramref name="localPath"/> and writes every byte received to <paramref name="writePath"/>, overwriting it.</summary>
    public IEnumerator ExtractFile(string localPath, string writePath)
    {
        var request = FileReadRequest.Get(localPath);
        yield return request;
        try
        {
            string? folder = Path.GetDirectoryName(writePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            File.WriteAllBytes(writePath, request.Data);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("ExtractFile " + writePath + " : " + ex.Message);
        }
    }

    /// <summary>
    /// Makes the data folder ready for a new version; true when the shipped files must be copied into it.
    /// Off the Windows desktop player, or with a channel code starting "PXPC", the folder is emptied;
    /// on the Windows desktop player otherwise an existing folder is kept as it is.
    /// </summary>
    public static bool PrepareDataFolder(RuntimePlatform platform, string channelCode, string dataPath, string streamingAssetsPath)
    {
        string prefix = channelCode.Length >= 4 ? channelCode[..4] : channelCode;
        if (platform != RuntimePlatform.WindowsPlayer || prefix == "PXPC")
        {
            if (Directory.Exists(dataPath))
            {
                // links resolved: a data folder that is, holds or links to the shipped folder is never deleted
                if (RealPaths.IsSameOrInside(dataPath, streamingAssetsPath))
                {
                    // the shipped folder is read-only content: never delete it as a data folder
                    Log.Error("data folder " + dataPath + " holds the shipped folder " + streamingAssetsPath + "; it is not deleted");
                }
                else
                {
                    Directory.Delete(dataPath, true);
                }
            }
            Directory.CreateDirectory(dataPath);
            return true;
        }
        if (Directory.Exists(dataPath))
        {
            return false;
        }
        Directory.CreateDirectory(dataPath);
        return true;
    }

    /// <summary>The names listed in "init.txt": lines end with "\r\n" only; empty lines are skipped.</summary>
    public static string[] InitFileLines(string body) => body.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Asks the server whether it is stopped for maintenance; every outcome goes on with the update check.</summary>
    public void RequestStopServerState()
    {
        var rt = Rt;
        string url = AppConst.CheckStopServerUrl;
        int limit = AppConst.MaxReleaseDescriptionBytes;
        _ = Task.Run(async () =>
        {
            int status = 0;
            string? body = null;
            bool tooLarge = false;
            try
            {
                using var response = await StopServerHttp.GetAsync(StopServerRequestUrl(url), HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                status = (int)response.StatusCode;
                body = await ReadBounded(response, limit).ConfigureAwait(false);
                // an answer that never ends is no notice: the update check goes on
                tooLarge = body is null;
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
            {
                status = 0;
            }
            rt.MainThread.Post(() =>
            {
                if (tooLarge)
                {
                    Log.Error($"stop-server notice refused: the answer of {url} is larger than {limit} bytes (\"MaxReleaseDescriptionBytes\")");
                }
                OnStopServerState(tooLarge ? 0 : status, body, url);
            });
        });
    }

    /// <summary>The body as text, or null when it runs past <paramref name="limit"/> bytes (the rest is not read).</summary>
    private static async Task<string?> ReadBounded(HttpResponseMessage response, int limit)
    {
        if (response.Content.Headers.ContentLength > limit)
        {
            return null;
        }
        var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var buffer = new MemoryStream();
            var block = new byte[16384];
            int n;
            while ((n = await stream.ReadAsync(block).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > limit)
                {
                    return null;
                }
                buffer.Write(block, 0, n);
            }
            return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
    }

    private static readonly HttpClient StopServerHttp = new(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(4) });

    private static string StopServerRequestUrl(string url) =>
        url + (url.Contains('?', StringComparison.Ordinal) ? "&" : "?") + "cmd=stop_notify&param=";

    private void OnStopServerState(int status, string? body, string url)
    {
        if (status != (int)HttpStatusCode.OK)
        {
            Log.Error(status != 0
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "http请求错误 StatusCode = {0}, url = {1}", status, url)
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, "http请求错误 CheckStopServerUrl = {0}", url));
            RequestUpdateUrl();
            return;
        }
        Log.Info("RequestStopServerState:result " + body);
        string title;
        string content;
        try
        {
            using var doc = JsonDocument.Parse(body ?? string.Empty);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("error_code", out var code)
                || !root.TryGetProperty("stop_notify", out var notices))
            {
                throw new FormatException("解析失败");
            }
            Log.Info("code " + code);
            if (!(code.ValueKind == JsonValueKind.Number ? code.GetDouble() == 0 : code.ToString() == "0"))
            {
                RequestUpdateUrl();
                return;
            }
            var first = notices[0];
            title = first.GetProperty("title").GetString() ?? string.Empty;
            content = first.GetProperty("content").GetString() ?? string.Empty;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException)
        {
            Log.Warning(ex.Message);
            RequestUpdateUrl();
            return;
        }
        Abonormal.SetTextAnchor(TextAnchor.MiddleLeft);
        Abonormal.SetTitle(title);
        Abonormal.SetButtonName("config", "config");
        Abonormal.Show(content, RequestUpdateUrl, null, false);
    }

    private Runtime Rt => SceneObject.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("GameManager needs a running runtime");

    /// <summary>Prepares the data folder for the installed version, then checks for updates.</summary>
    private IEnumerator Init()
    {
        var rt = Rt;
        var app = rt.Application;
        AppPaths.CheckDataFolderApart(AppPaths.DataPath, app.StreamingAssetsPath);
        string localVersion = CryptoPrefs.GetString(LocalVersionKey, string.Empty);
        Log.Info("version " + localVersion + ",time=" + (float)rt.Time.RealtimeSinceStartup);
        bool repair = localVersion == AppConst.AppVersion && !IsDataFolderComplete(AppPaths.DataPath);
        if (repair)
        {
            Log.Warning("data folder " + AppPaths.DataPath + " is missing or incomplete; it is prepared again");
        }
        if (localVersion != AppConst.AppVersion || repair)
        {
            string dataPath = AppPaths.DataPath;
            string streaming = app.StreamingAssetsPath;
            bool needCopy;
            try
            {
                needCopy = PrepareDataFolder(app.Platform, AppConst.ChannelCode, dataPath, streaming) || repair;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new IOException("the data folder " + dataPath + " cannot be prepared: " + ex.Message, ex);
            }
            ResourceManager?.UpdateMainifest();
            Log.Info("application init : " + app.Platform);
            bool store;
            if (app.Platform == RuntimePlatform.Android)
            {
                var init = FileReadRequest.Get(Path.Combine(streaming, AppConst.InitFile));
                yield return init;
                store = !init.IsError;
                if (init.IsError)
                {
                    Log.Error(init.Error + "\n" + init.Text);
                }
                else
                {
                    string body = init.Text;
                    Log.Info(body);
                    foreach (string line in InitFileLines(body))
                    {
                        string source = Path.Combine(streaming, line);
                        yield return ExtractFile(source, source.Replace(streaming, dataPath, StringComparison.Ordinal));
                    }
                    yield return ExtractFile(Path.Combine(streaming, AppConst.HotresVersion), dataPath + "/" + AppConst.HotresVersion);
                    yield return ExtractFile(Path.Combine(streaming, AppConst.HotresVersionNum), dataPath + "/" + AppConst.HotresVersionNum);
                    yield return ExtractFile(Path.Combine(streaming, AppConst.HotresVersion), dataPath + "/" + AppConst.HotresRemoteVersion);
                }
            }
            else
            {
                // a kept desktop folder copies nothing and stores nothing
                store = needCopy && CopyVersionFiles(streaming, dataPath, keepExisting: repair);
            }
            if (store)
            {
                CryptoPrefs.SetString(LocalVersionKey, AppConst.AppVersion);
                try
                {
                    rt.Prefs.Save();
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    throw new IOException("the preferences cannot be saved in " + app.PersistentDataPath + ": " + ex.Message, ex);
                }
            }
        }
        if (!AppConst.UpdateCheck)
        {
            OnInitialize();
            yield break;
        }
        yield return null;
        RequestUpdateUrl();
    }

    /// <summary>
    /// Copies the shipped version lists into the data folder (no overwrite). A file that cannot be
    /// copied is logged and the result is false, so the version is not stored and the copy is tried
    /// again at the next start.
    /// </summary>
    internal static bool CopyVersionFiles(string streaming, string dataPath, bool keepExisting)
    {
        bool ok = true;
        foreach (var (from, to) in new[]
        {
            (AppConst.HotresVersion, AppConst.HotresVersion),
            (AppConst.HotresVersionNum, AppConst.HotresVersionNum),
            (AppConst.HotresVersion, AppConst.HotresRemoteVersion),
        })
        {
            string source = Path.Combine(streaming, from);
            string target = dataPath + "/" + to;
            if (keepExisting && File.Exists(target))
            {
                // a folder prepared again keeps the lists it still has
                continue;
            }
            try
            {
                File.Copy(source, target, false);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("copy " + source + " to " + target + " failed: " + ex.Message);
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>
    /// Whether the data folder holds what every start leaves in it (the three version lists, written last).
    /// A folder deleted or cut short since (a crash, a cleaner, a user) is prepared again.
    /// </summary>
    public static bool IsDataFolderComplete(string dataPath) =>
        Directory.Exists(dataPath)
        && File.Exists(dataPath + "/" + AppConst.HotresVersion)
        && File.Exists(dataPath + "/" + AppConst.HotresVersionNum)
        && File.Exists(dataPath + "/" + AppConst.HotresRemoteVersion);
}
