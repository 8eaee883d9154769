using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// The names of all bundles of a build and what each depends on: its direct dependencies and all of them
/// (direct and indirect), each list in a stable order with every bundle after the bundles it needs.
/// Stored as the asset "AssetBundleManifest" of the bundle "StreamingAssets".
/// </summary>
public sealed class AssetBundleManifest : Asset
{
    private static readonly string[] None = Array.Empty<string>();
    private readonly SortedDictionary<string, (string[] Direct, string[] All)> _bundles;

    private AssetBundleManifest(SortedDictionary<string, (string[] Direct, string[] All)> bundles)
    {
        Name = BundleNames.ManifestAsset;
        _bundles = bundles;
    }

    /// <summary>Builds the manifest from each bundle's direct dependencies; the complete lists are worked out here.</summary>
    /// <remarks>Cycles are allowed in the data (a loader must guard against them); a bundle never lists itself.</remarks>
    public static AssetBundleManifest Create(IReadOnlyDictionary<string, IEnumerable<string>> directDependencies)
    {
        var direct = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (name, deps) in directDependencies)
        {
            direct[name] = deps.Where(d => d != name).Distinct().Order(StringComparer.Ordinal).ToArray();
        }
        var bundles = new SortedDictionary<string, (string[] Direct, string[] All)>(StringComparer.Ordinal);
        foreach (var (name, deps) in direct)
        {
            // depth-first, dependencies before dependants, neighbours in name order
            var all = new List<string>();
            var seen = new HashSet<string>(StringComparer.Ordinal) { name };
            void Visit(string n)
            {
                foreach (var d in direct.TryGetValue(n, out var ds) ? ds : None)
                {
                    if (seen.Add(d))
                    {
                        Visit(d);
                        all.Add(d);
                    }
                }
            }
            Visit(name);
            bundles[name] = (deps, all.ToArray());
        }
        return new AssetBundleManifest(bundles);
    }

    public string[] GetAllAssetBundles() => IsDestroyed ? None : _bundles.Keys.ToArray();

    /// <summary>Direct and indirect dependencies, each after those it needs; empty for an unknown bundle.</summary>
    public string[] GetAllDependencies(string bundleName) =>
        !IsDestroyed && _bundles.TryGetValue(bundleName, out var b) ? (string[])b.All.Clone() : None;

    public string[] GetDirectDependencies(string bundleName) =>
        !IsDestroyed && _bundles.TryGetValue(bundleName, out var b) ? (string[])b.Direct.Clone() : None;

    /// <summary>The manifest as JSON (the asset's bytes in the bundle).</summary>
    public byte[] ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("bundles");
            foreach (var (name, (direct, all)) in _bundles)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteStartArray("dependencies");
                foreach (var d in direct)
                {
                    w.WriteStringValue(d);
                }
                w.WriteEndArray();
                w.WriteStartArray("allDependencies");
                foreach (var d in all)
                {
                    w.WriteStringValue(d);
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads the JSON form; a malformed one throws <see cref="FormatException"/>.</summary>
    public static AssetBundleManifest FromJson(ReadOnlySpan<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var bundles = new SortedDictionary<string, (string[] Direct, string[] All)>(StringComparer.Ordinal);
            foreach (var b in doc.RootElement.GetProperty("bundles").EnumerateArray())
            {
                string name = b.GetProperty("name").GetString() ?? throw new FormatException("bundle without a name");
                bundles[name] = (Strings(b.GetProperty("dependencies")), Strings(b.GetProperty("allDependencies")));
            }
            return new AssetBundleManifest(bundles);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new FormatException($"not a bundle manifest: {ex.Message}");
        }
    }

    private static string[] Strings(JsonElement e) => e.EnumerateArray().Select(x => x.GetString() ?? throw new FormatException("null bundle name")).ToArray();

    public override string ToString() => $"{Name} ({_bundles.Count} bundles)";
}
