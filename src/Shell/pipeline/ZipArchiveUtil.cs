using System.IO.Compression;
using System.Text;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// Archive operations of the update. Unpacking checks the whole archive before it writes anything: an entry
/// whose name is absolute, has a drive letter, a backslash, a "." or ".." segment, a control character, more
/// than <see cref="MaxDepth"/> folders, or that would land outside the output folder refuses the archive, as
/// do entries that declare more than <see cref="MaxArchiveBytes"/> in all or more than the disk has free, and
/// an entry that declares more bytes than its compressed data can hold (a zip bomb) or more than
/// <see cref="MaxEntryBytes"/>, or that names one of the client's own files (<see cref="ClientFiles"/>). Each
/// file is written under a temporary name of its own archive and renamed when complete, so an interrupted
/// unpack never leaves a half file under its real name and two archives holding one name do not collide;
/// folders of entries are created.
/// </summary>
public static class ZipArchiveUtil
{
    /// <summary>Most folder levels an entry name may have.</summary>
    public const int MaxDepth = 32;

    /// <summary>Largest entry unpacked (1 GiB - 1).</summary>
    public const long MaxEntryBytes = (1L << 30) - 1;

    /// <summary>Largest total of the entries of one archive (1 GiB - 1).</summary>
    public const long MaxArchiveBytes = (1L << 30) - 1;

    /// <summary>Deflate cannot expand data more than about 1032 : 1; a larger declared size is a lie.</summary>
    private const long MaxDeflateRatio = 1100;

    private const int ChunkSize = 4096;

    /// <summary>Bytes of an unpacked file gathered before they are written.</summary>
    private const int WriteBufferSize = 1 << 20;

    /// <summary>The thread's gathering buffer for unpacking, reused from entry to entry.</summary>
    [ThreadStatic]
    private static byte[]? s_writeBuffer;

    /// <summary>The largest date a zip entry can carry.</summary>
    private static readonly DateTimeOffset LatestZipDate = new(2107, 12, 31, 23, 59, 58, TimeSpan.Zero);

    /// <summary>Unpacks every entry of <paramref name="zipFilePath"/> into <paramref name="outputPath"/>.</summary>
    /// <exception cref="InvalidDataException">The archive is damaged or hostile; nothing of it was written.</exception>
    public static void Decompression(string zipFilePath, string outputPath)
    {
        string root = Path.GetFullPath(outputPath).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        // the default small read buffer: the directory is read by seeks, which a large buffer turns into large reads
        using var zip = new ZipArchive(File.OpenRead(zipFilePath), ZipArchiveMode.Read, leaveOpen: false, entryNameEncoding: Encoding.UTF8);
        var plan = new List<(ZipArchiveEntry Entry, string Target, bool Folder)>();
        // archives unpacked side by side may hold the same entry: each writes its own temporary file
        string tempTag = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(zipFilePath))), 0, 4).ToLowerInvariant();
        foreach (var entry in zip.Entries)
        {
            string name = entry.FullName;
            bool folder = name.EndsWith('/');
            string relative = folder ? name[..^1] : name;
            if (CheckEntryName(relative) is { } why)
            {
                throw new InvalidDataException($"{zipFilePath}: entry \"{Printable(name)}\" refused: {why}");
            }
            if (IsClientFile(relative))
            {
                throw new InvalidDataException($"{zipFilePath}: entry \"{Printable(name)}\" refused: it would overwrite the client's own file");
            }
            string target = Path.GetFullPath(Path.Combine(root, relative));
            if (!target.StartsWith(root, StringComparison.Ordinal))
            {
                throw new InvalidDataException($"{zipFilePath}: entry \"{Printable(name)}\" refused: it would land outside {outputPath}");
            }
            if (!folder)
            {
                if (entry.Length > MaxEntryBytes)
                {
                    throw new InvalidDataException($"{zipFilePath}: entry \"{Printable(name)}\" refused: it declares {entry.Length} bytes (at most {MaxEntryBytes})");
                }
                if (entry.Length > entry.CompressedLength * MaxDeflateRatio + 65536)
                {
                    throw new InvalidDataException($"{zipFilePath}: entry \"{Printable(name)}\" refused: it declares {entry.Length} bytes from {entry.CompressedLength} compressed bytes");
                }
            }
            plan.Add((entry, target, folder));
        }
        long total = plan.Where(p => !p.Folder).Sum(p => p.Entry.Length);
        if (total > MaxArchiveBytes)
        {
            throw new InvalidDataException($"{zipFilePath}: refused: its entries declare {total} bytes in all (at most {MaxArchiveBytes})");
        }
        long free = FreeSpace(root);
        if (total > free)
        {
            throw new InvalidDataException($"{zipFilePath}: refused: its entries need {total} bytes and the disk of {outputPath} has {free} free");
        }
        foreach (var (entry, target, folder) in plan)
        {
            if (folder)
            {
                Directory.CreateDirectory(target);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            string temp = target + "." + tempTag + ".unzip.tmp";
            bool moved = false;
            try
            {
                long written = 0;
                using (var source = entry.Open())
                using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 0))
                {
                    // the entry is read 4096 bytes at a time into one reused buffer, which goes to the disk
                    // whenever it is full: a small file is one write
                    var buffer = s_writeBuffer ??= new byte[WriteBufferSize];
                    int filled = 0;
                    int n;
                    while ((n = source.Read(buffer, filled, Math.Min(ChunkSize, buffer.Length - filled))) > 0)
                    {
                        written += n;
                        if (written > entry.Length)
                        {
                            throw new InvalidDataException($"{zipFilePath}: entry \"{Printable(entry.FullName)}\" holds more than the {entry.Length} bytes it declares");
                        }
                        filled += n;
                        if (filled == buffer.Length)
                        {
                            file.Write(buffer, 0, filled);
                            filled = 0;
                        }
                    }
                    file.Write(buffer, 0, filled);
                }
                if (written != entry.Length)
                {
                    throw new InvalidDataException($"{zipFilePath}: entry \"{Printable(entry.FullName)}\" holds {written} of the {entry.Length} bytes it declares");
                }
                File.Move(temp, target, overwrite: true);
                moved = true;
            }
            finally
            {
                if (!moved && File.Exists(temp))
                {
                    File.Delete(temp);
                }
            }
        }
    }

    /// <summary>The bytes the file entries of an archive declare, read from its directory (nothing is unpacked).</summary>
    /// <exception cref="InvalidDataException">The archive is damaged.</exception>
    public static long DeclaredBytes(string zipFilePath)
    {
        using var zip = new ZipArchive(File.OpenRead(zipFilePath), ZipArchiveMode.Read, leaveOpen: false, entryNameEncoding: Encoding.UTF8);
        long total = 0;
        foreach (var entry in zip.Entries)
        {
            if (!entry.FullName.EndsWith('/'))
            {
                total = total > long.MaxValue - entry.Length ? long.MaxValue : total + entry.Length;
            }
        }
        return total;
    }

    /// <summary>
    /// Why the archives of one unpack may not be unpacked, or null when they may: each archive's entries in all
    /// (<c>Declared</c>) at most <see cref="MaxArchiveBytes"/> and at most what its listed size (<c>ListSize</c>,
    /// 0 when unknown) can expand to, and all of them together at most <paramref name="available"/> bytes.
    /// </summary>
    public static string? CheckTotals(IEnumerable<(string Name, long Declared, long ListSize)> archives, long available)
    {
        long sum = 0;
        foreach (var (name, declared, listSize) in archives)
        {
            if (declared > MaxArchiveBytes)
            {
                return $"{name}: refused: its entries declare {declared} bytes in all (at most {MaxArchiveBytes})";
            }
            if (listSize > 0 && declared > listSize * MaxDeflateRatio + 65536)
            {
                return $"{name}: refused: its entries declare {declared} bytes, more than its listed {listSize} bytes can hold";
            }
            sum += declared;
        }
        return sum > available ? $"the update's archives need {sum} bytes unpacked and the disk has {available} free; nothing was unpacked" : null;
    }

    /// <summary>Free bytes on the disk of <paramref name="folder"/> (or of its nearest existing parent); unlimited when the system cannot tell.</summary>
    public static long FreeSpace(string folder)
    {
        try
        {
            var dir = new DirectoryInfo(Path.GetFullPath(folder));
            while (dir is not null && !dir.Exists)
            {
                dir = dir.Parent;
            }
            return dir is null ? long.MaxValue : new DriveInfo(dir.FullName).AvailableFreeSpace;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }

    /// <summary>Packs one file into a one-entry archive (the entry is named after the archive without ".zip").</summary>
    public static void Compression(string filePath, string zipFilePath) => Compression(filePath, zipFilePath, out _, out _, ChunkSize);

    /// <summary>Packs one file, reporting its length in <paramref name="total"/> and the bytes copied in <paramref name="current"/>.</summary>
    public static void Compression(string filePath, string zipFilePath, out long total, out long current, int bufferSize)
    {
        Log.Info("Compression:ZipPath=" + zipFilePath);
        string entryName = Path.GetFileName(zipFilePath);
        if (entryName.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
        {
            entryName = entryName[..^4];
        }
        using var input = File.OpenRead(filePath);
        total = input.Length;
        current = 0;
        using var zip = new ZipArchive(File.Create(zipFilePath), ZipArchiveMode.Create, leaveOpen: false, entryNameEncoding: Encoding.UTF8);
        var entry = zip.CreateEntry(entryName, CompressionLevel.SmallestSize);
        entry.LastWriteTime = LatestZipDate;
        using var output = entry.Open();
        var buffer = new byte[Math.Max(1, bufferSize)];
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, n);
            current += n;
        }
    }

    /// <summary>
    /// The files the client keeps at the top of its data folder (the version lists, the cached remote list, the
    /// list stamp and their temporary files) and of its home (preferences, the home's lock): no archive writes them.
    /// </summary>
    public static readonly IReadOnlySet<string> ClientFiles = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        AppConst.HotresVersion, AppConst.HotresRemoteVersion, AppConst.HotresVersionNum,
        AppConst.HotresVersion + ".tmp", AppConst.HotresRemoteVersion + ".tmp", AppConst.HotresVersionNum + ".tmp",
        AppConst.HotresVersion + VersionListSignature.Extension,
        "prefs.json", "prefs.json.tmp", "prefs.json.bak", "client.lock",
    };

    /// <summary>Whether an entry (relative name, no trailing "/") names one of <see cref="ClientFiles"/>.</summary>
    public static bool IsClientFile(string relative) => !relative.Contains('/') && ClientFiles.Contains(relative);

    /// <summary>Why an entry name may not be unpacked, or null when it may.</summary>
    public static string? CheckEntryName(string name)
    {
        if (VersionList.CheckFileName(name) is { } why)
        {
            return why;
        }
        if (name.Count(c => c == '/') >= MaxDepth)
        {
            return $"more than {MaxDepth} folder levels";
        }
        return name.Length > 1024 ? "name longer than 1024 characters" : null;
    }

    private static string Printable(string s) => new(s.Select(c => c < 0x20 || c == 0x7F ? '?' : c).ToArray());
}
