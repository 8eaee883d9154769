using System.Globalization;
using System.Security.Cryptography;
using Engine.Application;
using Engine.Core;
using Engine.Logging;
using Kelvane;

namespace Version;

/// <summary>
/// The application package download: streamed in 1 MiB fragments into the persistent data folder under
/// a temporary name, checked, renamed, then handed to the installer. A package is whole when it has the
/// length its own response announced (a response without a length is whole when its body ended without a
/// transport error); when the release description gives "apk_sha256" or "apk_md5", that hash decides. The
/// description's "size" is only shown in the dialog. On the desktop the containing folder is opened instead of installing.
/// </summary>
internal static class ApkDownload
{
    public const int FragmentSize = 1048576;
    public const string DefaultName = "client.apk";

    private static readonly HttpClient Http = new(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(15) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>What the last release description said about the package.</summary>
    public static void Announce(long size, string? hash)
    {
        if (Runtime.Current is { } rt)
        {
            var a = rt.Local(static _ => new Announced());
            a.Size = size;
            a.Hash = string.IsNullOrWhiteSpace(hash) ? null : hash.Trim().ToLowerInvariant();
        }
    }

    /// <summary>The file the package is saved as: the file-name part of "ApkName" only, so the setting cannot point outside the folder.</summary>
    public static string TargetPath(Runtime rt)
    {
        string name = Path.GetFileName(AppConst.ApkName ?? string.Empty);
        if (string.IsNullOrWhiteSpace(name) || name is "." or "..")
        {
            name = DefaultName;
        }
        return Path.Combine(rt.Application.PersistentDataPath, name);
    }

    public static void Start(string apkurl)
    {
        var rt = Runtime.Current ?? throw new InvalidOperationException("DownloadApk needs a running runtime");
        LoadingStage.DisplayLoading();
        string target = TargetPath(rt);
        string temp = target + ".part";
        var announced = rt.FindLocal<Announced>() is { } a ? (a.Size, a.Hash) : (0L, (string?)null);
        try
        {
            File.Delete(target);
            File.Delete(temp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("DownloadApk: " + ex.Message);
        }
        Log.Info("DownloadApk " + apkurl + " -> " + target);
        long limit = AppConst.MaxPackageBytes;
        _ = Task.Run(async () =>
        {
            string? failure = null;
            try
            {
                using var response = await Http.GetAsync(apkurl, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
                long? responseLength = response.Content.Headers.ContentLength;
                if (responseLength > limit)
                {
                    throw new IOException($"the package announces {responseLength} bytes, more than {limit} (\"MaxPackageBytes\")");
                }
                long free = ZipArchiveUtil.FreeSpace(Path.GetDirectoryName(temp)!);
                if (responseLength > free)
                {
                    throw new IOException($"the package needs {responseLength} bytes and the disk has {free} free");
                }
                long length = responseLength ?? announced.Item1;
                using var hasher = announced.Item2 is { Length: 32 } ? (HashAlgorithm)MD5.Create() : SHA256.Create();
                await using (var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false))
                await using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    var buffer = new byte[FragmentSize];
                    long done = 0;
                    while (true)
                    {
                        int filled = 0;
                        while (filled < buffer.Length)
                        {
                            int n = await body.ReadAsync(buffer.AsMemory(filled)).ConfigureAwait(false);
                            if (n == 0)
                            {
                                break;
                            }
                            filled += n;
                        }
                        if (filled == 0)
                        {
                            break;
                        }
                        await file.WriteAsync(buffer.AsMemory(0, filled)).ConfigureAwait(false);
                        hasher.TransformBlock(buffer, 0, filled, null, 0);
                        done += filled;
                        if (done > limit)
                        {
                            // a body that never ends stops at the bound, not at a full disk
                            throw new IOException($"the package is larger than {limit} bytes (\"MaxPackageBytes\"); the download was stopped");
                        }
                        long d = done;
                        rt.MainThread.Post(() => Progress(rt, d, length));
                        if (filled < buffer.Length)
                        {
                            break;
                        }
                    }
                    hasher.TransformFinalBlock(Array.Empty<byte>(), 0, 0);
                    file.Flush(flushToDisk: true);
                    failure = Check(done, responseLength, announced.Item2, Convert.ToHexString(hasher.Hash!).ToLowerInvariant());
                }
                if (failure is null)
                {
                    File.Move(temp, target, overwrite: true);
                }
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException or UnauthorizedAccessException or TaskCanceledException or InvalidOperationException or UriFormatException)
            {
                failure = ex.Message;
            }
            if (failure is not null)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Warning("DownloadApk: " + ex.Message);
                }
            }
            rt.MainThread.Post(() => Finished(rt, apkurl, target, failure));
        });
    }

    /// <summary>
    /// Null when the package is whole (the length of its own response, when it gave one) and, when the release
    /// description announced a hash, has that hash; else why not.
    /// </summary>
    public static string? Check(long received, long? responseLength, string? announcedHash, string hash)
    {
        if (responseLength is long expected && received != expected)
        {
            return string.Format(CultureInfo.InvariantCulture, "the package has {0} bytes, its response announced {1}", received, expected);
        }
        if (announcedHash is not null && !string.Equals(announcedHash, hash, StringComparison.Ordinal))
        {
            return "the package's hash " + hash + " is not the announced " + announcedHash;
        }
        return null;
    }

    private static void Progress(Runtime rt, long done, long length)
    {
        float fraction = length <= 0 ? 0f : (float)Math.Clamp((double)done / length, 0, 1);
        string text = Util.ToByteProgressFormat(done, Math.Max(0, length));
        LoadingStage.UpdateProgress(fraction, text);
        var manager = UpdateManager.For(rt);
        manager.percent = fraction;
        manager.description = text;
    }

    private static void Finished(Runtime rt, string apkurl, string target, string? failure)
    {
        if (failure is not null)
        {
            Log.Error("DownloadApk failed: " + failure);
            Abonormal.Show(CheckGameVersion.NetworkUnstableText, () => Start(apkurl), () => rt.Application.Quit(), false);
            return;
        }
        LoadingStage.UpdateInstall();
        if (rt.Application.Platform == RuntimePlatform.Android)
        {
            NativeBridge.Instance?.InstallAPK(target);
            return;
        }
        // the desktop has no package installer: show the user where the checked package is
        string folder = Path.GetDirectoryName(target)!;
        Log.Info("DownloadApk: the package is ready at " + target + "; opening " + folder);
        rt.Application.OpenURL(folder);
    }

    private sealed class Announced
    {
        public long Size;
        public string? Hash;
    }
}
