using Engine.Scene;

namespace Engine.Assets;

/// <summary>
/// A loaded bundle: a table of named assets of several kinds, read from a file in place (at a byte offset)
/// or from memory. Assets are decoded on first load and the same object is handed out afterwards.
/// <see cref="Unload"/> releases the bundle, keeping or destroying the objects taken from it.
/// </summary>
public sealed class AssetBundle
{
    private readonly object _gate = new();
    private readonly Dictionary<string, List<AssetEntry>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<AssetEntry, object> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly AssetBundleScope _registry;
    private ContainerSource? _source;

    private AssetBundle(ContainerSource source, AssetBundleScope registry)
    {
        (Name, Entries) = source.Open();
        foreach (var e in Entries)
        {
            if (!_byName.TryGetValue(e.Name, out var list))
            {
                _byName[e.Name] = list = new List<AssetEntry>(1);
            }
            list.Add(e);
        }
        Source = source.Name;
        _source = source;
        _registry = registry;
        registry.Add(this);
    }

    /// <summary>The bundle's own name, as written by the content build.</summary>
    public string Name { get; }

    /// <summary>The file or memory label the bundle was read from.</summary>
    public string Source { get; }

    public IReadOnlyList<AssetEntry> Entries { get; }

    /// <summary>False after <see cref="Unload"/>.</summary>
    public bool IsLoaded => _source is not null;

    /// <summary>Opens the container that starts at <paramref name="offset"/> in the file; its assets are read from the file when loaded.</summary>
    /// <exception cref="FileNotFoundException">The file does not exist.</exception>
    /// <exception cref="AssetBundleFormatException">The container is truncated or damaged.</exception>
    public static AssetBundle LoadFromFile(string path, long offset = 0, AssetBundleScope? scope = null)
    {
        var source = new FileContainerSource(path, offset);
        try
        {
            return new AssetBundle(source, scope ?? AssetBundleScope.Current);
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }

    /// <summary>Opens a container held in memory (the bytes after the prefix).</summary>
    public static AssetBundle LoadFromMemory(ReadOnlyMemory<byte> container, string sourceName = "memory", AssetBundleScope? scope = null) =>
        new(new MemoryContainerSource(container, sourceName), scope ?? AssetBundleScope.Current);

    /// <summary>A loaded bundle of that name in the current runtime, or null.</summary>
    public static AssetBundle? GetLoaded(string bundleName) => AssetBundleScope.Current.Find(bundleName);

    /// <summary>All bundles loaded in the current runtime, by name.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoaded() => AssetBundleScope.Current.All();

    /// <summary>The type of object an entry of that kind loads as.</summary>
    public static Type ObjectTypeOf(AssetKind kind) => AssetDecoder.TypeOf(kind);

    public bool Contains(string assetName) => _byName.ContainsKey(assetName);

    /// <summary>Asset names in table order (names repeat when one name has several kinds).</summary>
    public string[] GetAllAssetNames() => Entries.Select(e => e.Name).Distinct().ToArray();

    /// <summary>The asset of that name whose kind gives a <typeparamref name="T"/>; null when there is none.</summary>
    public T? LoadAsset<T>(string assetName) where T : class => (T?)LoadAsset(assetName, typeof(T));

    /// <summary>The first asset of that name, whatever its kind; null when there is none.</summary>
    public object? LoadAsset(string assetName) => LoadAsset<object>(assetName);

    /// <summary>The asset of that name whose kind gives an object assignable to <paramref name="type"/>; null when there is none.</summary>
    /// <exception cref="InvalidOperationException">The bundle was unloaded.</exception>
    /// <exception cref="AssetBundleFormatException">The asset's bytes are damaged or do not decode.</exception>
    public object? LoadAsset(string assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        ArgumentNullException.ThrowIfNull(type);
        lock (_gate)
        {
            var source = _source ?? throw new InvalidOperationException($"asset bundle {Name} ({Source}) was unloaded");
            if (!_byName.TryGetValue(assetName, out var list))
            {
                return null;
            }
            foreach (var entry in list)
            {
                if (!type.IsAssignableFrom(AssetDecoder.TypeOf(entry.Kind)))
                {
                    continue;
                }
                if (_loaded.TryGetValue(entry, out var done))
                {
                    return done;
                }
                var obj = AssetDecoder.Decode(this, entry, source.ReadPayload(entry));
                _loaded[entry] = obj;
                return obj;
            }
            return null;
        }
    }

    /// <summary>The raw bytes of an entry (for tools and checks); null when there is none of that name and kind.</summary>
    public byte[]? ReadBytes(string assetName, AssetKind kind)
    {
        lock (_gate)
        {
            var source = _source ?? throw new InvalidOperationException($"asset bundle {Name} ({Source}) was unloaded");
            var entry = _byName.TryGetValue(assetName, out var list) ? list.Find(e => e.Kind == kind) : null;
            return entry is null ? null : source.ReadPayload(entry);
        }
    }

    /// <summary>
    /// Releases the bundle (and its file). With <paramref name="unloadAllLoadedObjects"/> every object taken
    /// from it is destroyed too; otherwise those objects stay valid. A second call does nothing.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        object[] objects;
        lock (_gate)
        {
            if (_source is null)
            {
                return;
            }
            _source.Dispose();
            _source = null;
            objects = _loaded.Values.ToArray();
            _loaded.Clear();
        }
        _registry.Remove(this);
        if (!unloadAllLoadedObjects)
        {
            return;
        }
        foreach (var obj in objects)
        {
            switch (obj)
            {
                case Asset asset:
                    asset.Destroy();
                    break;
                case SceneObject template:
                    SceneObject.DestroyImmediate(template);
                    break;
            }
        }
    }

    /// <summary>Finds a bundle that an asset of this one refers to: itself, or a bundle loaded in the same runtime.</summary>
    internal AssetBundle? ResolveBundle(string bundleName) =>
        bundleName.Length == 0 || bundleName == Name ? this : _registry.Find(bundleName);

    public override string ToString() => $"{Name} ({Source})";
}
