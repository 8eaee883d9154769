namespace Engine.Assets;

/// <summary>
/// How content is named: which bundle a request (path, asset name, is-prefab) reads, which bundle a script
/// lives in, and how bundle files are named in the shipped folder. The content build and the loaders share it.
/// </summary>
public static class BundleNames
{
    /// <summary>The bundle that holds the manifest, and the manifest asset inside it.</summary>
    public const string ManifestBundle = "StreamingAssets";

    public const string ManifestAsset = "AssetBundleManifest";

    /// <summary>Extension of bundle files in the shipped (streaming-assets) folder; data-folder copies have none.</summary>
    public const string ShippedExtension = ".assetbundle";

    /// <summary>The main script bundle and its list of the other script bundles.</summary>
    public const string ScriptBundle = "lua";

    public const string ScriptBundleList = "luabundle.txt";

    /// <summary>
    /// Why a bundle or script name read from content (a bundle list, a manifest's dependencies) would
    /// open a file outside its folder, or none when it stays inside: an absolute name, a ".." part, a
    /// drive letter or other colon, a backslash or a NUL.
    /// </summary>
    public static string? LeavesFolder(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.StartsWith('/') || Path.IsPathRooted(name))
        {
            return "an absolute path";
        }
        if (name.Contains('\\', StringComparison.Ordinal))
        {
            return "a backslash";
        }
        if (name.Contains(':', StringComparison.Ordinal))
        {
            return "a drive letter or colon";
        }
        if (name.Contains('\0', StringComparison.Ordinal))
        {
            return "a NUL character";
        }
        foreach (string part in name.Split('/'))
        {
            if (part == "..")
            {
                return "a \"..\" part";
            }
        }
        return null;
    }

    /// <summary>
    /// The bundle of a request: the path with every "/" replaced by "_", then "_" and the asset name when it is
    /// a prefab, all lower case. The asset itself is looked up by its name unchanged.
    /// </summary>
    public static string Of(string path, string assetName, bool isPrefab)
    {
        ArgumentNullException.ThrowIfNull(path);
        string name = path.Replace('/', '_');
        if (isPrefab)
        {
            name = name + "_" + assetName;
        }
        return name.ToLowerInvariant();
    }

    /// <summary>
    /// Where a script lives: module path d1/d2/name (dots as in require are read as "/") is the text asset
    /// "name.lua" of the bundle "lua_d1_d2" (directory part lower case); a script without a directory is in "lua".
    /// </summary>
    public static (string Bundle, string AssetName) OfScript(string modulePath)
    {
        ArgumentNullException.ThrowIfNull(modulePath);
        string p = modulePath.Replace('\\', '/');
        if (p.EndsWith(".lua", StringComparison.Ordinal))
        {
            p = p[..^4];
        }
        p = p.Replace('.', '/');
        int slash = p.LastIndexOf('/');
        string bundle = ScriptBundle;
        string file = p;
        if (slash > 0)
        {
            bundle = ScriptBundle + "_" + p[..slash].ToLowerInvariant().Replace('/', '_');
            file = p[(slash + 1)..];
        }
        return (bundle, file + ".lua");
    }

    /// <summary>The file name of a bundle in the shipped folder.</summary>
    public static string ShippedFileName(string bundleName) => bundleName + ShippedExtension;
}
