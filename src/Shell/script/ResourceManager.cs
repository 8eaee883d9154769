using System.Globalization;
using Engine.Assets;
using Engine.Audio;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Video;

namespace Kelvane;

/// <summary>
/// Turns a (path, asset name) request into a loaded asset: derives the bundle name, loads the bundle from the
/// data folder or else the shipped streaming-assets folder after the bundles it depends on, keeps every loaded
/// bundle until it is released explicitly, and owns the bundle manifest. Acts only when
/// <see cref="AppConst.UpdateMode"/> is on. Main thread only.
/// </summary>
public class ResourceManager : Manager
{
    public const string ManifestBundleName = "StreamingAssets";
    public const string ManifestAssetName = "AssetBundleManifest";

    private readonly Dictionary<string, AssetBundle> _bundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _residentBundleNames = new(StringComparer.Ordinal)
    {
        ["arts_sound"] = true,
        ["arts_soundextra"] = true,
    };

    // bundles whose dependencies are being loaded; a manifest with a cycle would otherwise recurse for ever
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private AssetBundleManifest? _manifest;
    private AssetBundle? _manifestBundle;

    /// <summary>The manifest in use; none before it was loaded.</summary>
    public AssetBundleManifest? Manifest => _manifest is { IsDestroyed: false } m ? m : null;

    /// <summary>Names of the cached bundles.</summary>
    public IReadOnlyCollection<string> LoadedBundleNames => _bundles.Keys;

    /// <summary>Names the unload operations never release.</summary>
    public IReadOnlyCollection<string> ResidentBundleNames => _residentBundleNames.Keys;

    /// <summary>Loads the manifest, then releases its bundle keeping the manifest object.</summary>
    public void InitStartUp()
    {
        UpdateMainifest();
        if (_manifestBundle is not null)
        {
            _manifestBundle.Unload(false);
            _manifestBundle = null;
        }
    }

    /// <summary>(Re)loads the manifest from the data folder, falling back to the shipped copy.</summary>
    public void UpdateMainifest()
    {
        if (!AppConst.UpdateMode)
        {
            return;
        }
        if (_manifestBundle is not null)
        {
            _manifestBundle.Unload(true);
            _manifestBundle = null;
        }
        string shipped = AppPaths.StreamingAssetsPath + "/" + ManifestBundleName + BundleNames.ShippedExtension;
        bool shippedFailed = false;
        try
        {
            string data = AppPaths.DataPath + "/" + ManifestBundleName;
            if (File.Exists(data))
            {
                InitManifestFrom(data);
            }
            if (_manifestBundle is null && File.Exists(shipped))
            {
                shippedFailed = true;
                InitManifestFrom(shipped);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("UpdateMainifest e = " + e.Message);
            // the shipped manifest under its usual name unless that is what failed, then the name without extension
            var fallbacks = shippedFailed ? new[] { AppPaths.StreamingAssetsPath + "/" + ManifestBundleName }
                : new[] { shipped, AppPaths.StreamingAssetsPath + "/" + ManifestBundleName };
            foreach (var f in fallbacks)
            {
                try
                {
                    if (File.Exists(f))
                    {
                        InitManifestFrom(f);
                        break;
                    }
                }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    Log.Error("UpdateMainifest e = " + e2.Message);
                }
            }
        }
    }

    /// <summary>Only makes sure the configuration record is initialised.</summary>
    public void Initialize() => _ = AppConst.UpdateMode;

    /// <summary>Loads the manifest bundle at <paramref name="path"/> and takes its manifest (whatever the update mode).</summary>
    public void InitManifest(string path)
    {
        try
        {
            InitManifestFrom(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("InitManifest " + path + ": " + e.Message);
        }
    }

    public object? LoadAsset(string path, string assetname) => Load(path, assetname, false, typeof(object));

    public SceneObject? LoadPrefab(string path, string assetname, bool isPrefab) => (SceneObject?)Load(path, assetname, isPrefab, typeof(SceneObject));

    /// <summary>A new sprite over the whole texture (pivot in the centre); none when the texture is missing.</summary>
    public Sprite? LoadSprite(string path, string assetname) =>
        Load(path, assetname, false, typeof(Texture2D)) is Texture2D texture ? Sprite.Create(texture) : null;

    public Texture2D? LoadTexture(string path, string assetname) => (Texture2D?)Load(path, assetname, false, typeof(Texture2D));

    public AudioClip? LoadAudioClip(string path, string assetname) => (AudioClip?)Load(path, assetname, false, typeof(AudioClip));

    public Material? LoadMaterial(string path, string assetname) => (Material?)Load(path, assetname, false, typeof(Material));

    public VideoClip? LoadVideoClip(string path, string assetname) => (VideoClip?)Load(path, assetname, false, typeof(VideoClip));

    public TextAsset? LoadText(string path, string assetname) => (TextAsset?)Load(path, assetname, false, typeof(TextAsset));

    /// <summary>The cached bundle, or the bundle loaded now after its dependencies; none when it is in neither folder.</summary>
    public AssetBundle? LoadAssetBundle(string abname)
    {
        if (string.IsNullOrEmpty(abname))
        {
            Log.Error("load fail " + abname);
            return null;
        }
        if (_bundles.TryGetValue(abname, out var cached))
        {
            return cached;
        }
        if (BundleNames.LeavesFolder(abname) is { } why)
        {
            Log.Error("bundle name \"" + abname + "\" leaves the data and shipped folders (" + why + "); refused");
            return null;
        }
        if (!_loading.Add(abname))
        {
            Log.Warning("ResourceManager: dependency cycle through " + abname + "; it is loaded once its own loading ends");
            return null;
        }
        try
        {
            var m = Manifest;
            if (m is null)
            {
                Log.Error("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()");
            }
            else
            {
                foreach (var dependency in m.GetAllDependencies(abname))
                {
                    LoadAssetBundle(dependency);
                }
            }
            AssetBundle? bundle = null;
            string data = AppPaths.DataPath + "/" + abname;
            if (File.Exists(data))
            {
                bundle = TryOpen(data, BundleLoader.LoadAndDecode);
            }
            if (bundle is null)
            {
                string shipped = AppPaths.StreamingAssetsPath + "/" + abname + BundleNames.ShippedExtension;
                if (File.Exists(shipped))
                {
                    bundle = TryOpen(shipped, BundleLoader.LoadFromFile);
                }
            }
            if (bundle is null)
            {
                Log.Error("load fail " + abname);
                return null;
            }
            _bundles[abname] = bundle;
            return bundle;
        }
        finally
        {
            _loading.Remove(abname);
        }
    }

    /// <summary>The cached bundle of that name; never loads.</summary>
    public AssetBundle? GetAssetBundle(string bundleName) =>
        bundleName is not null && _bundles.TryGetValue(bundleName, out var b) ? b : null;

    public void AddResidentBundleName(string bundleName)
    {
        if (string.IsNullOrEmpty(bundleName))
        {
            Log.Error("AddResidentBundleName bundleName is null or empty");
            return;
        }
        _residentBundleNames[bundleName] = true;
    }

    public void RemoveResidetBundleName(string bundleName)
    {
        if (string.IsNullOrEmpty(bundleName))
        {
            Log.Error("RemoveResidetBundleName bundleName is null or empty");
            return;
        }
        _residentBundleNames.Remove(bundleName);
    }

    /// <summary>Releases one bundle, keeping the objects already taken from it.</summary>
    public void UnLoad(string abname) => Release(abname, false);

    /// <summary>Releases one bundle and destroys every object taken from it.</summary>
    public void ForceUnLoad(string abname) => Release(abname, true);

    /// <summary>Releases every bundle that is not resident, keeping loaded objects.</summary>
    public void Clear() => ReleaseAll(false);

    /// <summary>Releases every bundle that is not resident and destroys their objects.</summary>
    public void ForceClear() => ReleaseAll(true);

    protected override void OnDestroyed()
    {
        _manifest = null;
        Log.Info("~ResourceManager was destroy!");
    }

    private object? Load(string path, string assetname, bool isPrefab, Type type)
    {
        path ??= "";
        assetname ??= "";
        if (AppConst.UpdateMode)
        {
            string bundleName = BundleNames.Of(path, assetname, isPrefab);
            var bundle = LoadAssetBundle(bundleName);
            if (bundle is not null)
            {
                object? asset;
                try
                {
                    asset = bundle.LoadAsset(assetname, type);
                }
                catch (Exception e) when (e is IOException or InvalidOperationException)
                {
                    Log.Error(e.Message);
                    return null;
                }
                if (asset is null)
                {
                    LogMissing(bundleName, path, assetname, type, bundle.GetAllAssetNames());
                }
                return asset;
            }
            LogMissing(bundleName, path, assetname, type, null, Manifest?.GetAllAssetBundles());
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "update mode not load {0}, {1}", path, assetname));
        return null;
    }

    // one line naming the bundle, the asset and what was looked for, with the nearest names the bundle has
    private static void LogMissing(string bundleName, string path, string assetname, Type type, string[]? assets, string[]? bundleNames = null)
    {
        string kind = type == typeof(SceneObject) ? "prefab" : type == typeof(object) ? "asset" : type.Name;
        string where = assets is null
            ? $"bundle '{bundleName}' did not load{Scripting.Binding.NearestNames.Hint(bundleName, bundleNames ?? [])}"
            : $"bundle '{bundleName}' has no {kind} '{assetname}'{Scripting.Binding.NearestNames.Hint(assetname, assets)}";
        Log.Warning($"ResourceManager: {where} (looked for {kind} \"{assetname}\" at \"{path}\")");
    }

    private void InitManifestFrom(string path)
    {
        var bundle = BundleLoader.LoadFromFile(path);
        try
        {
            _manifest = bundle.LoadAsset<AssetBundleManifest>(ManifestAssetName);
        }
        catch
        {
            bundle.Unload(true);
            throw;
        }
        _manifestBundle = bundle;
    }

    private static AssetBundle? TryOpen(string path, Func<string, AssetBundle> open)
    {
        try
        {
            return open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    private void Release(string abname, bool destroyObjects)
    {
        if (!AppConst.UpdateMode || abname is null || _residentBundleNames.ContainsKey(abname) || !_bundles.Remove(abname, out var bundle))
        {
            return;
        }
        bundle.Unload(destroyObjects);
    }

    private void ReleaseAll(bool destroyObjects)
    {
        if (!AppConst.UpdateMode)
        {
            return;
        }
        var released = new List<string>();
        foreach (var (name, bundle) in _bundles)
        {
            if (_residentBundleNames.ContainsKey(name))
            {
                continue;
            }
            if (bundle.IsLoaded)
            {
                bundle.Unload(destroyObjects);
            }
            released.Add(name);
        }
        foreach (var name in released)
        {
            _bundles.Remove(name);
        }
    }
}
