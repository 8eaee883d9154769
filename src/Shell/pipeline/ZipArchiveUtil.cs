using System.IO.Compression;
using System.Text;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// Archive operations of the update. Unpacking checks the whole archive before it writes anything: an entry
/// whose name is absolute, has a drive letter, a backslash, a "." or ".." segment, a control character, more
/// than <see cref="MaxDepth"/> folders, or that would land outside the output folder refuses the archive, as
/// does an entry that declares more bytes than its compressed data can hold (a zip bomb) or more than
/// <see cref="MaxEntryBytes"/>. Each file is written under a temporary name and renamed when complete, so
/// an interrupted unpack never leaves a half file under its real name; folders of entries are created.
/// </summary>
public static class ZipArchiveUtil
{
    /// <summary>Most folder levels an entry name may have.</summary>
    public const int MaxDepth = 32;

    /// <summary>Largest entry unpacked (1 GiB - 1).</summary>
    public const long MaxEntryBytes = (1L << 30) - 1;

    /// <summary>Deflate cannot expand data more than about 1032 : 1; a larger declared size is a lie.</summary>
    private const long MaxDeflateRatio = 1100;

    private const int ChunkSize = 4096;

    /// <summary>The largest date a zip entry can carry.</summary>
    private static readonly DateTimeOffset LatestZipDate = new(2107, 12, 31, 23, 59, 58, TimeSpan.Zero);

    /// <summary>Unpacks every entry of <paramref name="zipFilePath"/> into <paramref name="outputPath"/>.</summary>
    /// <exception cref="InvalidDataException">The archive is damaged or hostile; nothing of it was written.</exception>
    public static void Decompression(string zipFilePath, string outputPath)
    {
        string root = Path.GetFullPath(outputPath).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        using var zip = new ZipArchive(File.OpenRead(zipFilePath), ZipArchiveMode.Read, leaveOpen: false, entryNameEncoding: Encoding.UTF8);
        var plan = new List<(ZipArchiveEntry Entry, string Target, bool Folder)>();
        foreach (var entry in zip.Entries)
        {
            string name = entry.FullName;
            bool folder = name.EndsWith('/');
            string relative = folder ? name[..^1] : name;
            if (CheckEntryName(relative) is { } why)
            {
                throw new InvalidDataException($"{zipFilePath}: entry \"{Printable(name)}\" refused: {why}");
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
        foreach (var (entry, target, folder) in plan)
        {
            if (folder)
            {
                Directory.CreateDirectory(target);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            string temp = target + ".unzip.tmp";
            try
            {
                long written = 0;
                using (var source = entry.Open())
                using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, ChunkSize))
                {
                    var buffer = new byte[ChunkSize];
                    int n;
                    while ((n = source.Read(buffer, 0, buffer.Length)) > 0)
                    {
                        written += n;
                        if (written > entry.Length)
                        {
                            throw new InvalidDataException($"{zipFilePath}: entry \"{Printable(entry.FullName)}\" holds more than the {entry.Length} bytes it declares");
                        }
                        file.Write(buffer, 0, n);
                    }
                }
                if (written != entry.Length)
                {
                    throw new InvalidDataException($"{zipFilePath}: entry \"{Printable(entry.FullName)}\" holds {written} of the {entry.Length} bytes it declares");
                }
                File.Move(temp, target, overwrite: true);
            }
            finally
            {
                if (File.Exists(temp))
                {
                    File.Delete(temp);
                }
            }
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
