using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;

namespace Kelvane;

public static partial class Util
{
    /// <summary>The asset of that name and type from a bundle the caller holds; none (logged "not find asset " + name) when missing.</summary>
    public static T? LoadAsset<T>(AssetBundle? bundle, string assetName) where T : class
    {
        var asset = bundle is { IsLoaded: true } ? bundle.LoadAsset<T>(assetName) : null;
        if (asset is null)
        {
            Engine.Logging.Log.Error("not find asset " + assetName);
        }
        return asset;
    }

    public static SceneObject? LoadPrefabAsset(AssetBundle? bundle, string assetName) => LoadAsset<SceneObject>(bundle, assetName);

    public static Texture2D? LoadTextureAsset(AssetBundle? bundle, string assetName)
    {
        Engine.Logging.Log.Info("bundle=" + bundle);
        return LoadAsset<Texture2D>(bundle, assetName);
    }

    public static AudioClip? LoadAudioClipAsset(AssetBundle? bundle, string assetName) => LoadAsset<AudioClip>(bundle, assetName);

    /// <summary>The texture of that name turned into a sprite (<see cref="Texture2Sprite"/>), or none.</summary>
    public static Sprite? LoadSpriteAsset(AssetBundle? bundle, string assetName) =>
        LoadTextureAsset(bundle, assetName) is { } tex ? Texture2Sprite(tex) : null;

    /// <summary>The whole texture as a sprite with its pivot in the middle.</summary>
    public static Sprite Texture2Sprite(Texture2D tex) =>
        new(tex, new Engine.Rect(0, 0, tex.Width, tex.Height), new System.Numerics.Vector2(0.5f, 0.5f));

    /// <summary>Always none: assets come from bundles.</summary>
    public static SceneObject? LoadPrefab(string prefabpath) => null;

    public static Sprite? LoadSprite(string path) => null;

    public static Texture2D? LoadTexture(string path) => null;

    public static AudioClip? LoadAudioClip(string path) => null;

    public static Material? LoadMaterial(string path) => null;
}
