using Engine.Core;
using Engine.Logging;

namespace Engine.Assets;

/// <summary>
/// Content that ships inside the application itself rather than as downloadable bundles, loaded by path
/// ("Prefabs/GameManager"). It comes from the bundle file "builtin.assetbundle" in the application's data
/// folder (written by the content build) or from objects registered in code, which take precedence.
/// Prefabs of the built-in file may refer only to assets of that file.
/// </summary>
public static class BuiltinResources
{
    public const string FileName = "builtin.assetbundle";

    private static readonly State Shared = new();

    /// <summary>The built-in asset at that path that is a <typeparamref name="T"/>; null when there is none.</summary>
    public static T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    public static object? Load(string path) => Load<object>(path);

    /// <summary>The built-in asset at that path assignable to <paramref name="type"/>, or null.</summary>
    public static object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        var state = Current();
        lock (state)
        {
            if (state.Registered.TryGetValue(path, out var factory))
            {
                var obj = factory();
                return type.IsInstanceOfType(obj) ? obj : null;
            }
            return state.Bundle(DataPath())?.LoadAsset(path, type);
        }
    }

    /// <summary>Makes <paramref name="factory"/> answer <see cref="Load(string)"/> for <paramref name="path"/> in the current runtime.</summary>
    public static void Register(string path, Func<object> factory)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(factory);
        var state = Current();
        lock (state)
        {
            state.Registered[path] = factory;
        }
    }

    /// <summary>Closes the built-in file of the current runtime (it is opened again on the next load), keeping loaded objects.</summary>
    public static void Release()
    {
        var state = Current();
        lock (state)
        {
            state.Close();
        }
    }

    private static State Current() => Runtime.Current is { } rt ? rt.Local(static _ => new State()) : Shared;

    private static string DataPath() => Runtime.Current?.Application.DataPath ?? AppContext.BaseDirectory;

    private sealed class State
    {
        private AssetBundle? _bundle;
        private string? _triedPath;

        public Dictionary<string, Func<object>> Registered { get; } = new(StringComparer.Ordinal);

        public AssetBundle? Bundle(string dataPath)
        {
            string file = Path.Combine(dataPath, FileName);
            if (_bundle is not null || _triedPath == file)
            {
                return _bundle;
            }
            _triedPath = file;
            if (!File.Exists(file))
            {
                Log.Warning($"assets: no built-in content file {file}");
                return null;
            }
            _bundle = AssetBundle.LoadFromFile(file, BundleFile.PrefixLength, new AssetBundleScope());
            return _bundle;
        }

        public void Close()
        {
            _bundle?.Unload(false);
            _bundle = null;
            _triedPath = null;
        }
    }
}
