using Engine.Prefs;
using System.Collections;
using Engine.Application;
using Engine.Core;
using Engine.Logging;
using Engine.Scene;
using Engine.Web;

namespace Kelvane;

/// <summary>
/// Lets scripts fetch files by URL (one, or several one after the other), copy files into the data folder and
/// run the first-start extraction of the shipped files. Each static form gets or adds the component on the
/// given object, keeps the callback and starts the routine there. A "file:" URL or a plain path is read from
/// the disk; an http(s) URL through an engine web request.
/// </summary>
public sealed class WWWComp : Component
{
    /// <summary>The scripts' callback of the last call: the request, the list of requests, or nothing.</summary>
    public Action<object?>? onFinished;

    /// <summary>The requests of the last multi-file fetch, whatever their outcome.</summary>
    public List<WebRequest> loadList = new();

    public static WWWComp GetComp(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<WWWComp>() ?? go.AddComponent<WWWComp>();
    }

    public static void DownloadFile(SceneObject go, string url, Action<object?>? onFinished) => Begin(go, onFinished, c => c.DownloadFileCor(url));

    public static void DownloadFiles(SceneObject go, string[] urls, Action<object?>? onFinished) => Begin(go, onFinished, c => c.DownloadFilesCor(urls));

    public static void MoveStreamingAssetsFiles(SceneObject go, string[] urls, Action<object?>? onFinished) => DownloadFiles(go, urls, onFinished);

    public static void MoveFiles(SceneObject go, string[] srcPaths, string[] dstPaths, Action<object?>? onFinished) => Begin(go, onFinished, c => c.MoveFilesCor(srcPaths, dstPaths));

    public static void FirstMoveFiles(SceneObject go, Action<object?>? onFinished) => Begin(go, onFinished, c => c.FirstMoveFilesCor());

    private static void Begin(SceneObject go, Action<object?>? onFinished, Func<WWWComp, IEnumerator> body)
    {
        var comp = GetComp(go);
        comp.onFinished = onFinished;
        comp.StartRoutine(body(comp));
    }

    /// <summary>GETs <paramref name="url"/>; on success calls <see cref="onFinished"/> with the request, on a failure logs it.</summary>
    public IEnumerator DownloadFileCor(string url)
    {
        var request = Request(url);
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            Log.Error(request.Error + "\n" + SafeText(request));
            yield break;
        }
        onFinished?.Invoke(request);
    }

    /// <summary>GETs the URLs one after the other, keeps every request in <see cref="loadList"/> and then calls <see cref="onFinished"/> with the list.</summary>
    public IEnumerator DownloadFilesCor(string[] urls)
    {
        loadList = new List<WebRequest>();
        foreach (string url in urls ?? Array.Empty<string>())
        {
            var request = Request(url);
            yield return request.Send();
            loadList.Add(request);
        }
        onFinished?.Invoke(loadList);
    }

    private IEnumerator MoveFilesCor(string[] srcPaths, string[] dstPaths)
    {
        int n = Math.Min(srcPaths?.Length ?? 0, dstPaths?.Length ?? 0);
        for (int i = 0; i < n; i++)
        {
            yield return ExtractFile(srcPaths![i], dstPaths![i]);
        }
        onFinished?.Invoke(null);
    }

    private IEnumerator FirstMoveFilesCor()
    {
        var rt = SceneObject.Runtime ?? throw new InvalidOperationException("WWWComp needs a running runtime");
        var app = rt.Application;
        string dataPath = AppPaths.DataPath;
        string streaming = app.StreamingAssetsPath;
        if (AppConst.UpdateMode)
        {
            try
            {
                AppPaths.CheckDataFolderApart(dataPath, streaming);
            }
            catch (IOException ex)
            {
                Log.Error("FirstMoveFiles: " + ex.Message);
                yield break;
            }
        }
        bool needCopy = GameManager.PrepareDataFolder(app.Platform, AppConst.ChannelCode, dataPath, streaming);
        AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource)?.UpdateMainifest();
        Log.Info("application init : " + app.Platform);
        if (app.Platform == RuntimePlatform.Android)
        {
            string init = ReadShipped(Path.Combine(streaming, AppConst.InitFile));
            foreach (string line in GameManager.InitFileLines(init))
            {
                string source = Path.Combine(streaming, line);
                yield return ExtractFile(source, source.Replace(streaming, dataPath, StringComparison.Ordinal));
            }
            yield return ExtractFile(Path.Combine(streaming, AppConst.HotresVersion), dataPath + "/" + AppConst.HotresVersion);
            yield return ExtractFile(Path.Combine(streaming, AppConst.HotresVersionNum), dataPath + "/" + AppConst.HotresVersionNum);
            yield return ExtractFile(Path.Combine(streaming, AppConst.HotresVersion), dataPath + "/" + AppConst.HotresRemoteVersion);
            StoreVersion(rt);
        }
        else if (needCopy && GameManager.CopyVersionFiles(streaming, dataPath, keepExisting: false))
        {
            StoreVersion(rt);
        }
        onFinished?.Invoke(null);
    }

    /// <summary>
    /// Reads <paramref name="localPath"/> (a path, "file:" or http(s) URL) and writes what arrived to
    /// <paramref name="writePath"/>. Only a target inside the application's writable home is written: a script
    /// never writes elsewhere on the machine.
    /// </summary>
    public IEnumerator ExtractFile(string localPath, string writePath)
    {
        var rt = SceneObject.Runtime ?? Runtime.Current;
        string home = rt?.Application.PersistentDataPath ?? string.Empty;
        if (home.Length == 0 || !RealPaths.IsSameOrInside(home, Path.GetFullPath(writePath)))
        {
            Log.Error("ExtractFile: " + writePath + " is outside the data folder " + home + "; not written");
            yield break;
        }
        var request = Request(localPath);
        yield return request.Send();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(writePath))!);
            File.WriteAllBytes(writePath, request.Bytes ?? Array.Empty<byte>());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("ExtractFile " + writePath + " : " + ex.Message);
        }
        request.Dispose();
    }

    private static void StoreVersion(Runtime rt)
    {
        CryptoPrefs.SetString(GameManager.LocalVersionKey, AppConst.AppVersion);
        try
        {
            rt.Prefs.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("the preferences cannot be saved: " + ex.Message);
        }
    }

    private static string ReadShipped(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : string.Empty;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(ex.Message);
            return string.Empty;
        }
    }

    private static WebRequest Request(string url)
    {
        string target = url ?? string.Empty;
        if (!target.Contains("://", StringComparison.Ordinal))
        {
            target = new Uri(Path.GetFullPath(target)).AbsoluteUri;
        }
        return new WebRequest(target) { MaxBodyBytes = AppConst.MaxFetchBytes };
    }

    private static string SafeText(WebRequest request)
    {
        try
        {
            return request.Text;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            return string.Empty;
        }
    }
}
