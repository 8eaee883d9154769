using System.Globalization;
using Engine.Assets;
using Engine.Logging;

namespace Kelvane;

public sealed partial class LuaLoader
{
    /// <summary>The loaded script bundles, by bundle name.</summary>
    public readonly Dictionary<string, AssetBundle> zipMap = new(StringComparer.Ordinal);

    /// <summary>Stores a script bundle under its lower-cased name; ignored for an empty name or a missing bundle.</summary>
    public void AddBundle(string bundleName, AssetBundle? bundle)
    {
        if (string.IsNullOrEmpty(bundleName) || bundle is null)
        {
            return;
        }
        zipMap[bundleName.ToLowerInvariant()] = bundle;
    }

    /// <summary>Whether a script bundle of that name is loaded.</summary>
    public bool ContainsBundle(string bundleName) => bundleName is not null && zipMap.ContainsKey(bundleName);

    /// <summary>
    /// The script bundle of that name: the one already loaded, else the data-folder file of that name,
    /// else the shipped file name + ".assetbundle"; none (logged "load fail " + the last path) when neither loads.
    /// </summary>
    public AssetBundle? LoadLuaBundle(string bundleName)
    {
        if (zipMap.TryGetValue(bundleName, out var loaded))
        {
            return loaded;
        }
        if (BundleNames.LeavesFolder(bundleName) is { } why)
        {
            Log.Error("script bundle name \"" + bundleName + "\" leaves the data and shipped folders (" + why + "); refused");
            return null;
        }
        string path = Util.DataPath + "/" + bundleName;
        AssetBundle? bundle = File.Exists(path) ? Open(path) : null;
        if (bundle is null)
        {
            path = AppPaths.StreamingAssetsPath + "/" + bundleName + BundleNames.ShippedExtension;
            bundle = File.Exists(path) ? Open(path) : null;
        }
        if (bundle is null)
        {
            Log.Error("load fail " + path);
            return null;
        }
        zipMap[bundleName] = bundle;
        return bundle;
    }

    /// <summary>Loads the main script bundle, then every bundle its "luabundle.txt" names, in file order.</summary>
    public void LoadLuaBundles()
    {
        var main = LoadLuaBundle(AppConst.InitLuaBundle);
        if (main is null)
        {
            return;
        }
        var list = main.LoadAsset<TextAsset>(AppConst.LuaBundleFile);
        if (list is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "LuaFileUtils Load failed luaCode is null fileName = {0}", AppConst.LuaBundleFile));
            return;
        }
        foreach (string name in BundleList(list.Text))
        {
            LoadLuaBundle(name);
        }
    }

    /// <summary>The bundle names of a "luabundle.txt" text: lines split at "\r\n" and "\n", empty ones dropped.</summary>
    public static string[] BundleList(string text) =>
        text.Split(["\r\n", "\n"], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Unloads every stored script bundle (destroying what was taken from it) and forgets it.</summary>
    public void UnLoadBundle()
    {
        foreach (var (name, bundle) in zipMap)
        {
            Log.Info("unload " + name);
            bundle.Unload(true);
        }
        zipMap.Clear();
    }

    private byte[]? ReadFromBundle(string fileName)
    {
        var (zipName, assetName) = BundleOf(fileName);
        if (!zipMap.TryGetValue(zipName, out var bundle) || !bundle.IsLoaded)
        {
            return null;
        }
        byte[]? bytes = bundle.ReadBytes(assetName, AssetKind.Text);
        if (bytes is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "LuaFileUtils Load failed luaCode is null fileName = {0}", assetName));
        }
        return bytes;
    }

    private static AssetBundle? Open(string path)
    {
        try
        {
            return BundleLoader.LoadFromFile(path);
        }
        catch (IOException ex)
        {
            // a damaged file counts as missing: the next location is tried
            Log.Error("load fail " + path + ": " + ex.Message);
            return null;
        }
    }
}
