/*
 * Holds the state of one file's fetch, which its owner takes through a fixed order of calls:
 * Download starts the request, DoTask waits for isDone, CheckError turns the request's result into
 * isError, and ProcessWrite stores the body if there was no error. Dispose comes last because it
 * drops the body. The request's callbacks only append to the body and set isDone, so isDone alone
 * does not mean success.
 */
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
    private MemoryStream? _body;

    /// <summary>Largest chunk the body arrives in.</summary>
    private const int ChunkSize = 64 * 1024;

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
            // The time and tick count make the address differ for each request, so a cache that
            // goes by address does not answer with an older copy. The url field stays without
            // them.
            request = new WebRequest(url + "?" + Uri.EscapeDataString(DateTime.Now.ToString("G", CultureInfo.InvariantCulture)) + "." + DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture))
            {
                Timeout = TimeoutFor(fileSize),
                ChunkSize = ChunkSize,
            };
            // the body is bounded by the archive's size in the list: a body that runs past it fails the file
            var body = new MemoryStream((int)Math.Clamp(fileSize, 0, 16 * 1024 * 1024));
            _body = body;
            request.ChunkReceived = (_, chunk) =>
            {
                // Tested before the write, so the body never exceeds the listed size: with a size
                // of 100 and 90 bytes held, a chunk of 10 passes and one of 11 throws. A size of 0
                // turns the test off.
                if (fileSize > 0 && body.Length + chunk.Length > fileSize)
                {
                    throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"response body runs past its bound: {url} is {fileSize} bytes in the list, more arrived"));
                }
                body.Write(chunk);
            };
            request.Send(_ => isDone = true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or UriFormatException or ArgumentException)
        {
            error = "create web request failed. " + ex.Message;
            Log.Error(error);
            // Sets request to null, so a later CheckError finds nothing to check and leaves the
            // error text above as it is.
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

    /// <summary>
    /// Gives a copy of the body, or null if it is empty or was dropped by Dispose.
    /// </summary>
    public byte[]? GetData() => _body is { Length: > 0 } body ? body.ToArray() : null;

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
            // Without a body an empty file is written.
            var body = _body ?? new MemoryStream();
            downloadSize = (int)body.Length;
            try
            {
                using (var file = new FileStream(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.None))
                {
                    // GetBuffer returns the stream's own array without copying it. That array can
                    // be longer than the content, so the count has to come from Length.
                    file.Write(body.GetBuffer(), 0, (int)body.Length);
                    file.Flush();
                }
                // The destination is replaced only after the stream above is closed; the file is
                // opened with FileShare.None, so moving it earlier could fail.
                File.Move(temp, path, overwrite: true);
            }
            catch (IOException ex)
            {
                Log.Error("写入失败2:" + ex);
                // If this throws too, the outer catch logs it.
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
        // The field is cleared before the request is disposed, so a repeated call finds nothing
        // left to release.
        var r = request;
        request = null;
        r?.Dispose();
        _body = null;
    }
}
