/*
 * Gives a test its own uniquely named folder, which Dispose deletes with all it holds. The indexer
 * turns relative names into full paths and Write builds on it; the static helpers find the
 * repository and capture a folder's contents for comparison.
 */
namespace Tools.Tests;

/// <summary>A temporary folder removed at the end of the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "tools-test-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    /// <summary>
    /// Only builds the path, which need not exist. Path.Combine drops the root when the argument is
    /// itself an absolute path.
    /// </summary>
    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public string Write(string relative, string text)
    {
        string file = this[relative];
        // Creates missing parent folders first, since WriteAllText does not; an existing file is
        // replaced.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        // An IOException, such as a file still in use or a folder already gone, is ignored so that
        // cleanup does not fail the test.
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The repository's folder (where Client.sln is).</summary>
    public static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries towards the drive's root; Parent is null
        // there, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(d.FullName, "Client.sln")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>Every file below <paramref name="root"/> by relative path, with its bytes.</summary>
    public static SortedDictionary<string, byte[]> Snapshot(string root) => new(
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => System.IO.Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllBytes), StringComparer.Ordinal);
}
