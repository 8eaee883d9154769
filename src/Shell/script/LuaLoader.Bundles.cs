namespace Kelvane;

public sealed partial class LuaLoader
{
    /// <summary>Whether a script bundle of that name is loaded.</summary>
    public bool ContainsBundle(string bundleName) => false;

    /// <summary>Loads the script bundle list and every bundle it names.</summary>
    public void LoadLuaBundles()
    {
    }

    /// <summary>Takes over the script bundles another loader has loaded (a VM restart opens none again).</summary>
    public void TakeBundlesFrom(LuaLoader? other)
    {
    }

    private byte[]? ReadFromBundle(string fileName) => null;
}
