/*
 * Exposes the ResourceManager to Lua scripts, forwarding each script call to the manager instance
 * it is made on. Scripts should have the manifest loaded, through InitStartUp or UpdateMainifest,
 * before asking for assets: without it a bundle is still opened, but an error is logged and its
 * dependencies are not loaded.
 */
using Scripting;

namespace Kelvane;

/// <summary><c>Kelvane.ResourceManager</c>: bundles, the manifest and typed asset loads for the scripts.</summary>
internal static class ResourceBindings
{
    public static void Bind(LuaState lua)
    {
        // Both name lists are copied to arrays because the manager returns live dictionary keys,
        // which change as bundles load or unload; a script therefore holds a snapshot. LoadPrefab
        // without its flag passes true, and that flag feeds the bundle name derivation, so passing
        // false can lead to a different bundle. With update mode off, the typed loads log an error
        // and return nil and the unload calls do nothing, yet LoadAssetBundle and InitManifest
        // still act.
        lua.Bind<ResourceManager>(b => b
            .Property("Manifest", m => m.Manifest)
            .Property("LoadedBundleNames", m => m.LoadedBundleNames.ToArray())
            .Property("ResidentBundleNames", m => m.ResidentBundleNames.ToArray())
            .Method("InitStartUp", (ResourceManager m) => m.InitStartUp())
            .Method("UpdateMainifest", (ResourceManager m) => m.UpdateMainifest())
            .Method("Initialize", (ResourceManager m) => m.Initialize())
            .Method("InitManifest", (ResourceManager m, string path) => m.InitManifest(path))
            .Method("LoadAsset", (ResourceManager m, string path, string name) => m.LoadAsset(path, name))
            .Method("LoadPrefab", (ResourceManager m, string path, string name, bool isPrefab) => m.LoadPrefab(path, name, isPrefab))
            .Method("LoadPrefab", (ResourceManager m, string path, string name) => m.LoadPrefab(path, name, true))
            .Method("LoadSprite", (ResourceManager m, string path, string name) => m.LoadSprite(path, name))
            .Method("LoadTexture", (ResourceManager m, string path, string name) => m.LoadTexture(path, name))
            .Method("LoadAudioClip", (ResourceManager m, string path, string name) => m.LoadAudioClip(path, name))
            .Method("LoadMaterial", (ResourceManager m, string path, string name) => m.LoadMaterial(path, name))
            .Method("LoadVideoClip", (ResourceManager m, string path, string name) => m.LoadVideoClip(path, name))
            .Method("LoadText", (ResourceManager m, string path, string name) => m.LoadText(path, name))
            .Method("LoadAssetBundle", (ResourceManager m, string name) => m.LoadAssetBundle(name))
            .Method("GetAssetBundle", (ResourceManager m, string name) => m.GetAssetBundle(name))
            .Method("AddResidentBundleName", (ResourceManager m, string name) => m.AddResidentBundleName(name))
            .Method("RemoveResidetBundleName", (ResourceManager m, string name) => m.RemoveResidetBundleName(name))
            .Method("UnLoad", (ResourceManager m, string name) => m.UnLoad(name))
            .Method("ForceUnLoad", (ResourceManager m, string name) => m.ForceUnLoad(name))
            .Method("Clear", (ResourceManager m) => m.Clear())
            .Method("ForceClear", (ResourceManager m) => m.ForceClear()));
    }
}
