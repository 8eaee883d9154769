using Engine.Scene;

namespace Kelvane;

/// <summary>Stand-in for the resource manager until it lands: there is no manifest to load.</summary>
public class ResourceManager : Manager
{
    /// <summary>Loads the bundle manifest; nothing to load yet.</summary>
    public void InitStartUp()
    {
    }

    /// <summary>Reloads the manifest from the data folder; nothing to load yet.</summary>
    public void UpdateMainifest()
    {
    }

    /// <summary>An object template from a bundle; none until bundles can be loaded.</summary>
    public SceneObject? LoadPrefab(string path, string assetname, bool isPrefab) => null;
}
