using Engine.Routines;

namespace Kelvane;

/// <summary>
/// A read of a shipped or local file that a routine can wait for, with the result fields of a web
/// request: the bytes, the text and an error text when the read failed.
/// </summary>
internal sealed class FileReadRequest : IPendingOperation
{
    private FileReadRequest(string path)
    {
        Path = path;
        try
        {
            Data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Error = ex is FileNotFoundException or DirectoryNotFoundException
                ? "Cannot connect to destination host: file not found " + path
                : ex.Message;
            Data = Array.Empty<byte>();
        }
    }

    public string Path { get; }

    public bool IsDone => true;

    public byte[] Data { get; }

    /// <summary>None when the read succeeded.</summary>
    public string? Error { get; }

    public bool IsError => Error is not null;

    /// <summary>The bytes as UTF-8 text (a leading byte-order mark dropped).</summary>
    public string Text => new System.Text.UTF8Encoding(false).GetString(
        Data.AsSpan().StartsWith("\uFEFF"u8) ? Data.AsSpan(3) : Data);

    /// <summary>Reads a file given as a path or as a "file://" URL.</summary>
    public static FileReadRequest Get(string pathOrUrl)
    {
        string path = pathOrUrl.StartsWith("file://", StringComparison.OrdinalIgnoreCase)
            ? new Uri(pathOrUrl).LocalPath
            : pathOrUrl;
        return new FileReadRequest(path);
    }
}
