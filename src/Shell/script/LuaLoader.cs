using Engine.Logging;

namespace Kelvane;

/// <summary>
/// The one file source the VM reads scripts through: loose files found on the search paths, or, in
/// bundle mode, the text assets of the script bundles ("lua" and "lua_..."). The bytes of a script are
/// handed to the VM unchanged.
/// </summary>
public sealed partial class LuaLoader
{
    /// <summary>True: scripts come from the script bundles; false: loose files on the search paths.</summary>
    public bool beZip;

    /// <summary>Path patterns, each ending in "?.lua"; "?" stands for the module path.</summary>
    public readonly List<string> searchPaths = new();

    public LuaLoader()
    {
        beZip = AppConst.LuaBundleMode;
    }

    /// <summary>Adds "<paramref name="path"/>/?.lua" to the search patterns (once).</summary>
    public void AddSearchPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!Path.IsPathRooted(path))
        {
            throw new ArgumentException("the script search path must be an absolute path: " + path, nameof(path));
        }
        string pattern = path.Replace('\\', '/').TrimEnd('/') + "/?.lua";
        if (!searchPaths.Contains(pattern))
        {
            searchPaths.Add(pattern);
        }
    }

    /// <summary>The bytes of a script ("Main.lua", "ui/panel/Login"), or none when there is no such script.</summary>
    public byte[]? ReadFile(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        return beZip ? ReadFromBundle(fileName) : ReadLooseFile(fileName);
    }

    /// <summary>The full path of the loose script file <paramref name="fileName"/> resolves to, or none.</summary>
    public string? FindFile(string fileName)
    {
        if (fileName.Length == 0)
        {
            return null;
        }
        if (Path.IsPathRooted(fileName))
        {
            string path = fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName : fileName + ".lua";
            return File.Exists(path) ? path : null;
        }
        string stem = fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName[..^4] : fileName;
        foreach (string pattern in searchPaths)
        {
            string path = pattern.Replace("?", stem, StringComparison.Ordinal);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    private byte[]? ReadLooseFile(string fileName)
    {
        string? path = FindFile(fileName);
        if (path is null)
        {
            return null;
        }
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("LuaLoader could not read " + path + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// The script bundle and text asset a script lives in: "lua" for a name without a directory,
    /// else "lua_" + the lower-case directory with "/" turned into "_"; the file part keeps its case
    /// and gets ".lua" when it lacks it.
    /// </summary>
    public static (string Bundle, string Asset) BundleOf(string fileName)
    {
        string zipName = AppConst.InitLuaBundle;
        int pos = fileName.LastIndexOf('/');
        if (pos > 0)
        {
            zipName = zipName + "_" + fileName[..pos].ToLowerInvariant().Replace('/', '_');
            fileName = fileName[(pos + 1)..];
        }
        if (!fileName.EndsWith(".lua", StringComparison.Ordinal))
        {
            fileName += ".lua";
        }
        return (zipName, fileName);
    }
}
