using System.Security.Cryptography;
using System.Text;
using Engine.Logging;

namespace Kelvane;

public static partial class Util
{
    /// <summary>False for an empty or missing path; otherwise whether the file exists.</summary>
    public static bool IsFileExist(string? path) => !string.IsNullOrEmpty(path) && File.Exists(path);

    /// <summary>The whole file as text; fails when the file is missing.</summary>
    public static string GetFileText(string path) => File.ReadAllText(path);

    /// <summary>The whole file as text, or none when it is missing.</summary>
    public static string? ReadAllText(string path) => File.Exists(path) ? File.ReadAllText(path) : null;

    /// <summary>The whole file; fails when the file is missing.</summary>
    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>The file <see cref="DataPath"/>/<paramref name="loadPath"/>, or none when it is missing.</summary>
    public static byte[]? LoadData(string loadPath)
    {
        string path = DataPath + "/" + loadPath;
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public static void CreateDir(string dir)
    {
        if (!Directory.Exists(dir))
        {
            Directory.CreateDirectory(dir);
        }
    }

    /// <summary>Deletes the folder with its content; never one that is, holds or links to the shipped folder (links resolved).</summary>
    public static void DeleteDir(string dir)
    {
        if (!Directory.Exists(dir))
        {
            return;
        }
        if (Engine.Core.Runtime.Current?.Application.StreamingAssetsPath is { } shipped && Engine.Application.RealPaths.IsSameOrInside(dir, shipped))
        {
            Engine.Logging.Log.Error("DeleteDir: " + dir + " holds the shipped folder " + shipped + "; it is not deleted");
            return;
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Copies every file below <paramref name="from"/> (all levels, except names ending in ".meta") to
    /// <paramref name="to"/> + its path relative to <paramref name="from"/>, creating folders and
    /// overwriting files.
    /// </summary>
    public static bool CopyDirectory(string from, string to)
    {
        string root = from.TrimEnd('/', '\\');
        foreach (string source in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            if (source.EndsWith(".meta", StringComparison.Ordinal))
            {
                continue;
            }
            string target = to + source[root.Length..];
            string? folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            Engine.Logging.Log.Info("开始复制: from=" + source + ",to=" + target);
            File.Copy(source, target, true);
        }
        return true;
    }

    /// <summary>The file's length in bytes.</summary>
    public static long GetFileSize(string path) => new FileInfo(path).Length;

    /// <summary>Whether the file cannot be opened for reading without sharing (an I/O failure counts as locked).</summary>
    public static bool IsFileLocked(string file) => IsFileLocked(new FileInfo(file));

    public static bool IsFileLocked(FileInfo file)
    {
        try
        {
            using var stream = file.Open(FileMode.Open, FileAccess.Read, FileShare.None);
        }
        catch (IOException)
        {
            return true;
        }
        return false;
    }

    /// <summary>The path with "/" as its only separator ("\" and "//" become "/").</summary>
    public static string PathNormalize(string path) =>
        path.Replace("\\", "/", StringComparison.Ordinal).Replace("//", "/", StringComparison.Ordinal);

    /// <summary>MD5 of the UTF-8 bytes, 32 lower-case hexadecimal digits.</summary>
    public static string md5(string source) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));

    /// <summary>
    /// MD5 of the rest of an open file, 32 lower-case hexadecimal digits, read through the caller's
    /// <paramref name="hash"/> and <paramref name="buffer"/> (reused from file to file by a worker that hashes
    /// many); a read failure is an error "md5file() fail, error:" + message, as for <see cref="md5file(string)"/>.
    /// </summary>
    public static string md5file(Stream stream, IncrementalHash hash, byte[] buffer)
    {
        try
        {
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                hash.AppendData(buffer, 0, n);
            }
            return Convert.ToHexStringLower(hash.GetHashAndReset());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            hash.GetHashAndReset();
            throw new InvalidOperationException("md5file() fail, error:" + ex.Message, ex);
        }
    }

    /// <summary>MD5 of the file's content, 32 lower-case hexadecimal digits; any failure is an error "md5file() fail, error:" + message.</summary>
    public static string md5file(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InvalidOperationException("md5file() fail, error:" + ex.Message, ex);
        }
    }
}
