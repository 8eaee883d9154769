using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// A set of loaded bundles by bundle name, through which an asset reaches the bundles it refers to.
/// Each runtime has its own (tests run several side by side); code without a runtime shares one;
/// a tool may make a private one.
/// </summary>
public sealed class AssetBundleScope
{
    private static readonly AssetBundleScope Shared = new();
    private readonly Dictionary<string, AssetBundle> _byName = new(StringComparer.Ordinal);

    /// <summary>The scope of the current runtime, or the shared one when there is none.</summary>
    public static AssetBundleScope Current => For(Runtime.Current);

    public static AssetBundleScope For(Runtime? runtime) => runtime is null ? Shared : runtime.Local(static _ => new AssetBundleScope());

    /// <summary>A loaded bundle of that name, or null.</summary>
    public AssetBundle? Find(string bundleName)
    {
        lock (_byName)
        {
            return _byName.TryGetValue(bundleName, out var b) ? b : null;
        }
    }

    /// <summary>The loaded bundles in name order.</summary>
    public AssetBundle[] All()
    {
        lock (_byName)
        {
            return _byName.Values.OrderBy(b => b.Name, StringComparer.Ordinal).ToArray();
        }
    }

    internal void Add(AssetBundle bundle)
    {
        lock (_byName)
        {
            _byName[bundle.Name] = bundle;
        }
    }

    internal void Remove(AssetBundle bundle)
    {
        lock (_byName)
        {
            if (_byName.TryGetValue(bundle.Name, out var b) && ReferenceEquals(b, bundle))
            {
                _byName.Remove(bundle.Name);
            }
        }
    }
}
