using Engine.Assets;

namespace Kelvane;

/// <summary>
/// The two ways prefixed bundle files are opened: whole into memory with the prefix dropped (data-folder
/// copies), or in place at the prefix's offset (shipped copies and script bundles). The prefix is as long as
/// the boot key (<see cref="GameManager.GetBuffKeyLen"/>) and never interpreted.
/// </summary>
public static class BundleLoader
{
    /// <summary>Reads the whole file and loads the bundle from memory after the prefix.</summary>
    /// <exception cref="IOException">The file cannot be read, or the bundle in it is damaged (<see cref="AssetBundleFormatException"/>).</exception>
    public static AssetBundle LoadAndDecode(string resFile)
    {
        var bytes = File.ReadAllBytes(resFile);
        int prefix = GameManager.GetBuffKeyLen();
        if (bytes.Length < prefix)
        {
            throw new AssetBundleFormatException(resFile, $"truncated: {bytes.Length} bytes, shorter than the {prefix}-byte prefix");
        }
        return AssetBundle.LoadFromMemory(bytes.AsMemory(prefix), resFile);
    }

    /// <summary>Loads the bundle in place from the file, starting after the prefix.</summary>
    /// <exception cref="IOException">The file is missing or the bundle in it is damaged.</exception>
    public static AssetBundle LoadFromFile(string filePath)
    {
        int prefix = GameManager.GetBuffKeyLen();
        if (File.Exists(filePath) && new FileInfo(filePath).Length < prefix)
        {
            throw new AssetBundleFormatException(filePath, $"truncated: shorter than the {prefix}-byte prefix");
        }
        return AssetBundle.LoadFromFile(filePath, prefix);
    }
}
