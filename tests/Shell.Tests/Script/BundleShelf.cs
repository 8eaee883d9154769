/*
 * Builds small asset bundles in memory and writes them into two folders, one for shipped bundles
 * and one for the data folder. The static methods return container bytes for a text, texture,
 * prefab or manifest bundle, and Ship or PutInData then stores those bytes through
 * BundleFile.Write. A test can thus put different content under one bundle name in each folder.
 */
using System.Text;
using Engine.Assets;
using Engine.Rendering;

namespace Shell.Tests.Script;

/// <summary>Writes prefixed bundle files into the shipped folder and the data folder of a test.</summary>
internal sealed class BundleShelf
{
    /// <summary>
    /// Creates both folders at once, so files can be written straight away; a folder that already
    /// exists is left as it is.
    /// </summary>
    public BundleShelf(string shipped, string data)
    {
        Shipped = shipped;
        Data = data;
        Directory.CreateDirectory(shipped);
        Directory.CreateDirectory(data);
    }

    public string Shipped { get; }

    public string Data { get; }

    /// <summary>
    /// Shipped files carry an extra extension, while DataFile uses the bare bundle name, so the two
    /// are not interchangeable.
    /// </summary>
    public string ShippedFile(string bundle) => Path.Combine(Shipped, bundle + BundleNames.ShippedExtension);

    public string DataFile(string bundle) => Path.Combine(Data, bundle);

    public static byte[] Text(string bundle, string asset, string text) =>
        new AssetBundleWriter(bundle).Add(asset, AssetKind.Text, Encoding.UTF8.GetBytes(text)).ToArray();

    /// <summary>
    /// The picture is a new, undrawn texture encoded as PNG; only its size can be chosen.
    /// </summary>
    public static byte[] Texture(string bundle, string asset, int w = 4, int h = 2) =>
        new AssetBundleWriter(bundle).Add(asset, AssetKind.Texture, new Texture2D(w, h).EncodeToPNG()).ToArray();

    /// <summary>
    /// The JSON is stored as given without being parsed, so malformed prefab text can be packed as
    /// well.
    /// </summary>
    public static byte[] Prefab(string bundle, string asset, string json) =>
        new AssetBundleWriter(bundle).Add(asset, AssetKind.Prefab, Encoding.UTF8.GetBytes(json)).ToArray();

    /// <summary>
    /// Lists each bundle with the bundles it depends on, under the fixed manifest names. Naming a
    /// bundle twice throws in ToDictionary; one without dependencies needs an empty array.
    /// </summary>
    public static byte[] Manifest(params (string Bundle, string[] Deps)[] bundles) =>
        new AssetBundleWriter(BundleNames.ManifestBundle).Add(BundleNames.ManifestAsset, AssetKind.Manifest,
            AssetBundleManifest.Create(bundles.ToDictionary(b => b.Bundle, b => (IEnumerable<string>)b.Deps)).ToJson()).ToArray();

    public void Ship(string bundle, byte[] container) => BundleFile.Write(ShippedFile(bundle), container);

    public void PutInData(string bundle, byte[] container) => BundleFile.Write(DataFile(bundle), container);
}
