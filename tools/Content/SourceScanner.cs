using Engine.Assets;

namespace Content;

/// <summary>
/// Walks a content folder and classifies its files. Layout:
/// <list type="bullet">
/// <item><c>content/</c>: asset sources; a file's folder below content/ is the request path, so
///   content/arts/ui/coin.png is the texture "coin" of the bundle arts_ui, and
///   content/Prefabs/Loading/LoadingPanel.prefab.json is the prefab "LoadingPanel" of prefabs_loading_loadingpanel.</item>
/// <item><c>content/builtin/</c>: the application's built-in content, named by path ("Prefabs/GameManager").</item>
/// <item><c>lua/</c>: scripts; lua/Main.lua goes to the bundle "lua", lua/ui/panel/Login.lua to "lua_ui_panel".</item>
/// </list>
/// Files and folders whose names start with "." are skipped; everything else is content.
/// </summary>
public static class SourceScanner
{
    public const string ContentFolder = "content";
    public const string BuiltinFolder = "builtin";
    public const string ScriptFolder = "lua";

    private static readonly (string Suffix, AssetKind Kind, SourceFormat Format, bool OwnBundle)[] Suffixes =
    {
        (".prefab.json", AssetKind.Prefab, SourceFormat.Json, true),
        (".scene.json", AssetKind.Scene, SourceFormat.Json, true),
        (".sprite.json", AssetKind.Sprite, SourceFormat.Json, false),
        (".mat.json", AssetKind.Material, SourceFormat.Json, false),
        (".shader.json", AssetKind.Shader, SourceFormat.Shader, false),
        (".video.json", AssetKind.VideoClip, SourceFormat.Video, false),
        (".texgen.json", AssetKind.Texture, SourceFormat.GeneratedTexture, false),
        (".wavgen.json", AssetKind.AudioClip, SourceFormat.GeneratedSound, false),
        (".font.json", AssetKind.Font, SourceFormat.FontSearch, false),
        (".path.json", AssetKind.Text, SourceFormat.Path, false),
        (".png", AssetKind.Texture, SourceFormat.Copy, false),
        (".wav", AssetKind.AudioClip, SourceFormat.Copy, false),
        (".ogg", AssetKind.AudioClip, SourceFormat.Copy, false),
        (".ttf", AssetKind.Font, SourceFormat.Copy, false),
        (".otf", AssetKind.Font, SourceFormat.Copy, false),
    };

    /// <summary>The asset sources of content/ (built-in content excluded), ordered by relative path.</summary>
    public static List<SourceFile> ScanAssets(string contentDir)
    {
        string root = Path.GetFullPath(Path.Combine(contentDir, ContentFolder));
        var list = new List<SourceFile>();
        foreach (var (full, rel) in Walk(root))
        {
            if (rel.StartsWith(BuiltinFolder + "/", StringComparison.Ordinal))
            {
                continue;
            }
            string dir = rel.Contains('/') ? rel[..rel.LastIndexOf('/')] : "";
            var (asset, kind, format, own) = Classify(Path.GetFileName(full));
            if (dir.Length == 0)
            {
                throw new ContentException(full, "asset sources must sit in a folder below content/ (the folder names the bundle)");
            }
            list.Add(new SourceFile(full, rel, BundleNames.Of(dir, asset, own), asset, kind, format));
        }
        return list;
    }

    /// <summary>The built-in sources, named by their path below content/builtin/ without the kind's suffix.</summary>
    public static List<SourceFile> ScanBuiltin(string contentDir)
    {
        string root = Path.GetFullPath(Path.Combine(contentDir, ContentFolder, BuiltinFolder));
        var list = new List<SourceFile>();
        foreach (var (full, rel) in Walk(root))
        {
            var (asset, kind, format, _) = Classify(Path.GetFileName(full));
            string dir = rel.Contains('/') ? rel[..(rel.LastIndexOf('/') + 1)] : "";
            list.Add(new SourceFile(full, BuiltinFolder + "/" + rel, "builtin", dir + asset, kind, format));
        }
        return list;
    }

    /// <summary>The scripts of lua/, each a text asset of its script bundle.</summary>
    public static List<SourceFile> ScanScripts(string contentDir)
    {
        string root = Path.GetFullPath(Path.Combine(contentDir, ScriptFolder));
        var list = new List<SourceFile>();
        foreach (var (full, rel) in Walk(root))
        {
            int slash = rel.LastIndexOf('/');
            string file = rel[(slash + 1)..];
            string bundle = slash > 0 ? BundleNames.ScriptBundle + "_" + rel[..slash].ToLowerInvariant().Replace('/', '_') : BundleNames.ScriptBundle;
            if (bundle == BundleNames.ScriptBundle && file == BundleNames.ScriptBundleList)
            {
                throw new ContentException(full, $"\"{BundleNames.ScriptBundleList}\" is written by the build; remove this file");
            }
            list.Add(new SourceFile(full, ScriptFolder + "/" + rel, bundle, file, AssetKind.Text, SourceFormat.Copy));
        }
        return list;
    }

    /// <summary>Asset name, kind and format of a file name: the kind's suffix is dropped, except for text assets, which keep their whole name.</summary>
    public static (string Asset, AssetKind Kind, SourceFormat Format, bool OwnBundle) Classify(string fileName)
    {
        foreach (var (suffix, kind, format, own) in Suffixes)
        {
            if (fileName.Length > suffix.Length && fileName.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
            {
                return (fileName[..^suffix.Length], kind, format, own);
            }
        }
        return (fileName, AssetKind.Text, SourceFormat.Copy, false);
    }

    private static IEnumerable<(string Full, string Relative)> Walk(string root)
    {
        if (!Directory.Exists(root))
        {
            yield break;
        }
        var stack = new Stack<(string Dir, string Rel)>();
        stack.Push((root, ""));
        var files = new List<(string, string)>();
        while (stack.Count > 0)
        {
            var (dir, rel) = stack.Pop();
            foreach (var f in Directory.EnumerateFiles(dir))
            {
                string name = Path.GetFileName(f);
                if (!name.StartsWith('.'))
                {
                    files.Add((f, rel.Length == 0 ? name : rel + "/" + name));
                }
            }
            foreach (var d in Directory.EnumerateDirectories(dir))
            {
                string name = Path.GetFileName(d);
                if (!name.StartsWith('.'))
                {
                    stack.Push((d, rel.Length == 0 ? name : rel + "/" + name));
                }
            }
        }
        foreach (var f in files.OrderBy(f => f.Item2, StringComparer.Ordinal))
        {
            yield return f;
        }
    }
}
