using System.Text;
using Engine.Assets;

namespace Shell.Tests.Script;

/// <summary>Writes prefixed script bundles the way the content build does: text assets named "X.lua".</summary>
internal static class ScriptBundles
{
    /// <summary>Writes the bundle file <paramref name="path"/> holding the given text assets.</summary>
    public static void Write(string path, string bundleName, params (string Name, string Text)[] assets)
    {
        var writer = new AssetBundleWriter(bundleName);
        foreach (var (name, text) in assets)
        {
            writer.Add(name, AssetKind.Text, Encoding.UTF8.GetBytes(text));
        }
        BundleFile.Write(path, writer.ToArray());
    }
}
