using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// A reference from content to an asset of a bundle. In JSON: <c>{"asset": "bg", "bundle": "arts_ui"}</c>, or
/// by request as the resource manager names it: <c>{"asset": "Fish", "path": "Prefabs/Fish", "prefab": true}</c>.
/// Without "bundle" or "path" the asset is in the same bundle.
/// </summary>
public readonly record struct AssetReference(string Bundle, string Asset)
{
    /// <summary>True when the object is an asset reference (it has an "asset" member).</summary>
    public static bool IsReference(JsonElement e) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out _);

    /// <summary>Reads a reference; a malformed one throws <see cref="FormatException"/> with the reason.</summary>
    public static AssetReference Parse(JsonElement e)
    {
        string? asset = null, bundle = null, path = null;
        bool prefab = false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "asset":
                    asset = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw new FormatException("\"asset\" must be a string");
                    break;
                case "bundle":
                    bundle = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw new FormatException("\"bundle\" must be a string");
                    break;
                case "path":
                    path = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw new FormatException("\"path\" must be a string");
                    break;
                case "prefab":
                    prefab = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.Value.GetBoolean() : throw new FormatException("\"prefab\" must be true or false");
                    break;
                default:
                    throw new FormatException($"unknown key \"{p.Name}\" in an asset reference (asset, bundle, path, prefab)");
            }
        }
        if (string.IsNullOrEmpty(asset))
        {
            throw new FormatException("an asset reference needs a non-empty \"asset\"");
        }
        if (bundle is not null && path is not null)
        {
            throw new FormatException("an asset reference takes \"bundle\" or \"path\", not both");
        }
        if (bundle is null && prefab)
        {
            if (path is null)
            {
                throw new FormatException("\"prefab\" needs \"path\"");
            }
        }
        return new AssetReference(path is not null ? BundleNames.Of(path, asset, prefab) : bundle ?? "", asset);
    }

    public override string ToString() => Bundle.Length == 0 ? $"\"{Asset}\" (same bundle)" : $"\"{Asset}\" of bundle {Bundle}";
}
