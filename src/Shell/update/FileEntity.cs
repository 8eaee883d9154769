using Engine.Web;

namespace Kelvane;

/// <summary>
/// One archive of a version list: the record as published (name, MD5, size, content stamp, module bits,
/// byte range in the packed file) and the run-time fields the download, verify and unpack tasks use.
/// </summary>
public sealed class FileEntity
{
    /// <summary>Archive name relative to the server folder and to the archive folder (normally ending in ".zip").</summary>
    public string fileName = string.Empty;

    /// <summary>Where the archive is stored locally (the archive folder joined with <see cref="fileName"/>).</summary>
    public string filePath = string.Empty;

    /// <summary>The folder the archive is unpacked into (the data folder).</summary>
    public string savePath = string.Empty;

    /// <summary>List URL + "/" + <see cref="fileName"/>.</summary>
    public string fileUrl = string.Empty;

    public long size;

    /// <summary>Set by the download tasks when this archive failed.</summary>
    public string? error;

    /// <summary>MD5 of the archive file, 32 lower-case hexadecimal digits.</summary>
    public string md5 = string.Empty;

    /// <summary>0 = base content; otherwise the bit set of the optional modules it belongs to.</summary>
    public int module;

    /// <summary>Stamp of the archive's content: equal stamps mean equal content.</summary>
    public string check = string.Empty;

    /// <summary>First byte of the archive inside the packed file.</summary>
    public uint startPos;

    /// <summary>Last byte (inclusive) of the archive inside the packed file.</summary>
    public uint endPos;

    /// <summary>The engine web request of a per-file download, while one runs.</summary>
    public WebRequest? request;

    /// <summary>A copy of the published record (no run-time fields).</summary>
    public FileEntity CloneRecord() => new()
    {
        fileName = fileName,
        filePath = filePath,
        savePath = savePath,
        fileUrl = fileUrl,
        size = size,
        md5 = md5,
        module = module,
        check = check,
        startPos = startPos,
        endPos = endPos,
    };

    public override string ToString() => $"{fileName} ({size} bytes, md5 {md5}, module {module}, bytes {startPos}-{endPos})";
}
