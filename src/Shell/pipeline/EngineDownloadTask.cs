using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.Web;

namespace Kelvane;

/// <summary>One file fetched whole into memory through the engine's web request, then written (through a temporary name).</summary>
public sealed class EngineDownloadTask : IDisposable
{
    public static int TIMEOUT = 60;

    public string url = string.Empty;
    public string path = string.Empty;
    public string? error;
    public long fileSize;
    public FileEntity? fileEntity;
    public bool isError;
    public bool isDone;
    public int downloadSize;
    public bool pathExsit;
    public WebRequest? request;

    /// <summary>The seconds a file of <paramref name="size"/> bytes may take.</summary>
    public static int TimeoutFor(long size) => size > 2097152 ? 4 * TIMEOUT : TIMEOUT;

    public void Download(FileEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        fileEntity = entity;
        url = entity.fileUrl;
        path = entity.filePath;
        fileSize = entity.size;
        try
        {
            request = new WebRequest(url + "?" + Uri.EscapeDataString(DateTime.Now.ToString("G", CultureInfo.InvariantCulture)) + "." + DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture))
            {
                Timeout = TimeoutFor(fileSize),
            };
            request.Send(_ => isDone = true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or UriFormatException or ArgumentException)
        {
            error = "create web request failed. " + ex.Message;
            Log.Error(error);
            Dispose();
            isError = true;
            isDone = true;
        }
    }

    /// <summary>Waits until the web request has completed.</summary>
    public IEnumerator DoTask()
    {
        while (!isDone)
        {
            yield return null;
        }
    }

    public void CheckError()
    {
        if (request is { } r && (r.IsHttpError || r.IsNetworkError || r.Result != WebRequestResult.Success))
        {
            error = r.Error ?? r.Result.ToString();
            isError = true;
            Log.Error(error + " " + url);
            isDone = true;
        }
    }

    public byte[]? GetData() => request?.Bytes;

    /// <summary>Writes the body under a temporary name, then renames it over the destination.</summary>
    public void ProcessWrite()
    {
        string temp = path + DownloadTask.PartialSuffix;
        try
        {
            if (!pathExsit)
            {
                string? dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
                {
                    Directory.CreateDirectory(dir);
                }
                pathExsit = true;
            }
            var data = GetData() ?? Array.Empty<byte>();
            downloadSize = data.Length;
            try
            {
                using (var file = new FileStream(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.None))
                {
                    file.Write(data);
                    file.Flush();
                }
                File.Move(temp, path, overwrite: true);
            }
            catch (IOException ex)
            {
                Log.Error("写入失败2:" + ex);
                File.Delete(temp);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("写入失败:" + ex);
        }
    }

    public void Dispose()
    {
        var r = request;
        request = null;
        r?.Dispose();
    }
}
