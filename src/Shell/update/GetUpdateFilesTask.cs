using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Routines;
using Engine.Web;

namespace Kelvane;

/// <summary>
/// Compares the server's version list with the installed one and works out what to download and what to
/// unpack. When the server's list stamp differs from the cached one, the list is downloaded (and, with
/// <see cref="AppConst.UpdateListPublicKey"/> set, its detached signature checked) and cached; otherwise the
/// cached list is compared again, so an interrupted update resumes. Every failure ends the task with
/// <see cref="error"/> set and <see cref="OnCompelete"/> raised with it; nothing escapes to the frame loop.
/// </summary>
public sealed class GetUpdateFilesTask : BaseEnumerator
{
    /// <summary>Records judged per frame (and every one of the last this many gets its own frame).</summary>
    public const int RecordsPerFrame = 30;

    public readonly string url;
    public readonly string dataZipPath;
    public readonly string remoteVersionNum;

    /// <summary>Seconds allowed for the list download.</summary>
    public int timeOut = 20;

    /// <summary>Bytes of the remote list.</summary>
    public byte[]? version;

    public string? error;

    /// <summary>Archives to download.</summary>
    public readonly List<FileEntity> updateFiles = new();

    /// <summary>Archives to verify and unpack.</summary>
    public readonly List<FileEntity> needUncompressFiles = new();

    /// <summary>Bytes to download.</summary>
    public long totalSize;

    public GetUpdateFilesTask(string url, string zipPath, string remoteVersionNum)
    {
        this.url = url ?? throw new ArgumentNullException(nameof(url));
        dataZipPath = zipPath ?? throw new ArgumentNullException(nameof(zipPath));
        this.remoteVersionNum = remoteVersionNum ?? throw new ArgumentNullException(nameof(remoteVersionNum));
    }

    /// <summary>Raised once at the end: the error text, or null on success.</summary>
    public event Action<string?>? OnCompelete;

    /// <summary>The script's completion handler (the script assigns <c>OnCompelete</c>); called after the event.</summary>
    public Action<string?>? ScriptOnCompelete { get; set; }

    /// <summary>Progress of the comparison (fraction, "i/n"), for the loading display.</summary>
    public Action<float, string>? CheckProgress { get; set; }

    /// <summary>True when some archive is to be unpacked.</summary>
    public bool hasUpdate => needUncompressFiles.Count > 0;

    protected override IEnumerator DoTask()
    {
        var manager = UpdateManager.Instance;
        string dataPath = AppPaths.DataPath;
        Step("start version 1, {0}");
        string? localNum = Guard(() => File.ReadAllText(dataPath + "/" + AppConst.HotresVersionNum));
        if (localNum is null)
        {
            yield break;
        }
        Dictionary<string, FileEntity>? remote;
        if (localNum != remoteVersionNum)
        {
            Step("start version 3, {0}");
            string ticks = DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture);
            var request = new WebRequest(string.Format(CultureInfo.InvariantCulture, "{0}/{1}?t={2}", url, AppConst.HotresVersion, ticks)) { Timeout = timeOut, MaxBodyBytes = AppConst.MaxVersionListBytes };
            yield return request.Send();
            byte[]? body = request.Result == WebRequestResult.Success ? request.Bytes ?? Array.Empty<byte>() : null;
            string? failure = body is null ? (request.Error ?? "the list download failed") + global::Version.CheckGameVersion.Bound(request, "MaxVersionListBytes") : null;
            request.Dispose();
            if (failure is not null)
            {
                Fail(failure);
                yield break;
            }
            if (AppConst.UpdateListPublicKey.Length > 0)
            {
                var sigRequest = new WebRequest(string.Format(CultureInfo.InvariantCulture, "{0}/{1}{2}?t={3}", url, AppConst.HotresVersion, VersionListSignature.Extension, ticks)) { Timeout = timeOut, MaxBodyBytes = VersionListSignature.MaxBytes };
                yield return sigRequest.Send();
                byte[]? signature = sigRequest.Result == WebRequestResult.Success ? sigRequest.Bytes ?? Array.Empty<byte>() : null;
                string sigError = sigRequest.Error ?? "no signature";
                sigRequest.Dispose();
                if (signature is null)
                {
                    Fail($"the signature of {url}/{AppConst.HotresVersion} could not be downloaded: {sigError}");
                    yield break;
                }
                if (!Verified(body!, signature))
                {
                    Fail($"the signature of {url}/{AppConst.HotresVersion} does not match the list; the list is not used");
                    yield break;
                }
            }
            // a damaged list is refused before it is cached, so the next start does not trip over it again
            remote = Guard(() => UpdateManager.ParseVersion(body!, url, url + "/" + AppConst.HotresVersion));
            if (remote is null)
            {
                yield break;
            }
            version = body;
            Step("start version 4, {0}");
            if (Guard(() =>
                {
                    UpdateManager.WriteAtomicallyOrThrow(dataPath + "/" + AppConst.HotresRemoteVersion, body!);
                    UpdateManager.WriteAtomicallyOrThrow(dataPath + "/" + AppConst.HotresVersionNum, Encoding.UTF8.GetBytes(remoteVersionNum));
                    return "";
                }) is null)
            {
                yield break;
            }
            Step("start version 5, {0}");
        }
        else
        {
            version = Guard(() => File.ReadAllBytes(dataPath + "/" + AppConst.HotresRemoteVersion));
            if (version is null)
            {
                yield break;
            }
            Step("start version 2, {0}");
            remote = Guard(() => UpdateManager.ParseVersion(version, url, dataPath + "/" + AppConst.HotresRemoteVersion));
            if (remote is null)
            {
                yield break;
            }
        }

        manager.SetRemoteVersion(remote);
        Step("start version 5.1, {0}");
        string localFile = dataPath + "/" + AppConst.HotresVersion;
        var local = Guard(() =>
        {
            var bytes = File.ReadAllBytes(localFile);
            Step("start version 5.3 {0}");
            return UpdateManager.ParseVersion(bytes, url, localFile);
        });
        if (local is null)
        {
            yield break;
        }
        Step("start version 6 {0}");
        manager.SetLocalVersion(local);
        manager.ClearUpdateFiles();

        int n = remote.Count;
        int i = 0;
        int optionalTotal = 0;
        foreach (var r in remote.Values.ToList())
        {
            if (r.module != 0)
            {
                optionalTotal = unchecked(optionalTotal + (int)r.size);
            }
            string text = i + "/" + n;
            i++;
            CheckProgress?.Invoke((float)i / n, text);
            if (i % RecordsPerFrame == 0 || n - i < RecordsPerFrame)
            {
                yield return WaitEndOfFrame.Instance;
            }
            if (Guard(() => Judge(manager, r, local, dataPath)) is null)
            {
                yield break;
            }
        }
        manager.SetTotalHotresSize(optionalTotal);
        LOG.Log("totalsize {0}", totalSize);
        Step("start version 7 {0}");
        Completed(null);
    }

    private string Judge(UpdateManager manager, FileEntity r, Dictionary<string, FileEntity> local, string dataPath)
    {
        bool dev = AppConst.Environment != LOG.Production;
        if (local.TryGetValue(r.fileName, out var l))
        {
            if (r.check == l.check)
            {
                if (r.module == 0 && l.module == 0)
                {
                    return "current";
                }
                if (File.Exists(dataPath + "/" + r.fileName.Replace(".zip", "", StringComparison.Ordinal)))
                {
                    return "current";
                }
            }
            if (r.module != 0)
            {
                manager.InsertUpdateBundle(r.fileName, r);
            }
            else
            {
                needUncompressFiles.Add(r);
            }
            string archive = dataZipPath + "/" + r.fileName;
            if (File.Exists(archive) && Md5Text.Same(Util.md5file(archive), r.md5))
            {
                return "downloaded";
            }
            if (r.module != 0)
            {
                return "optional";
            }
            if (dev)
            {
                LOG.Log("update=> modify " + r.fileName);
            }
            updateFiles.Add(r);
            totalSize += r.size;
            return "modified";
        }
        if (dev)
        {
            LOG.Log("update=> new " + r.fileName);
        }
        if (r.module != 0)
        {
            manager.InsertUpdateBundle(r.fileName, r);
            return "optional";
        }
        needUncompressFiles.Add(r);
        updateFiles.Add(r);
        totalSize += r.size;
        return "new";
    }

    private static bool Verified(byte[] list, byte[] signature)
    {
        try
        {
            return VersionListSignature.Verify(list, signature, AppConst.UpdateListPublicKey);
        }
        catch (ArgumentException ex)
        {
            Engine.Logging.Log.Error("GetUpdateFilesTask: " + ex.Message);
            return false;
        }
    }

    /// <summary>Runs one step; on an error ends the task with it and returns null.</summary>
    private T? Guard<T>(Func<T> step) where T : class
    {
        try
        {
            return step();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException or ArgumentException)
        {
            Fail(ex.Message);
            return null;
        }
    }

    private void Fail(string message)
    {
        error = message;
        Engine.Logging.Log.Error("GetUpdateFilesTask = " + message);
        Completed(error);
    }

    private void Completed(string? result)
    {
        OnCompelete?.Invoke(result);
        ScriptOnCompelete?.Invoke(result);
    }

    private static void Step(string format)
    {
        var rt = Runtime.Current;
        LOG.Log(format, ((float)(rt?.Time.RealtimeSinceStartup ?? 0)).ToString(CultureInfo.InvariantCulture));
    }
}
