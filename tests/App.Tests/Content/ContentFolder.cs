/*
 * Gives a content test its own directory tree and runs the content tool on it in-process. Write
 * fills Source, Run builds it, and Bundle gives the path of a result, normally used in that order;
 * Dispose deletes the whole tree.
 */
using System.Text;

namespace App.Tests.Content;

/// <summary>A temporary content folder with an output folder beside it.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Directory.CreateTempSubdirectory("content-test-").FullName;
        Source = Path.Combine(Root, "src");
        // Only named here, not created, so a failed build can leave no output folder at all.
        Output = Path.Combine(Root, "out");
        Directory.CreateDirectory(Source);
    }

    public string Root { get; }

    public string Source { get; }

    public string Output { get; }

    public string Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file. Tests match the returned
    /// path against the tool's error messages.
    /// </summary>
    public string Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Passing another output folder builds the same sources a second time for comparison.
    /// </summary>
    public (int Code, string Out, string Err) Run(string? output = null)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = global::Content.ContentTool.Run(new[] { "build", Source, output ?? Output }, o, e);
        return (code, o.ToString(), e.ToString());
    }

    public string Bundle(string name) => Path.Combine(Output, name + ".assetbundle");

    /// <summary>The repository's folder (where Client.sln is).</summary>
    public static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Client.sln")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("repository root not found");
    }

    public void Dispose() => Directory.Delete(Root, true);
}
