namespace Engine.Assets;

/// <summary>What an entry of an asset bundle holds; the number is stored in the bundle's table.</summary>
public enum AssetKind : byte
{
    /// <summary>An object tree as JSON; loads as a template <see cref="Scene.SceneObject"/>.</summary>
    Prefab = 1,

    /// <summary>A PNG image; loads as a <see cref="Rendering.Texture2D"/>.</summary>
    Texture = 2,

    /// <summary>A region and pivot over a texture of the same bundle; loads as a <see cref="Rendering.Sprite"/>.</summary>
    Sprite = 3,

    /// <summary>A WAV or OGG file; loads as an <see cref="Audio.AudioClip"/>.</summary>
    AudioClip = 4,

    /// <summary>A shader name with properties; loads as a <see cref="Rendering.Material"/>.</summary>
    Material = 5,

    /// <summary>GLSL vertex and fragment text; loads as a registered <see cref="Rendering.Shader"/>.</summary>
    Shader = 6,

    /// <summary>A TrueType file; loads as a <see cref="FontAsset"/>.</summary>
    Font = 7,

    /// <summary>PNG frames at a frame rate; loads as a <see cref="Video.VideoClip"/>.</summary>
    VideoClip = 8,

    /// <summary>Raw bytes; loads as a <see cref="TextAsset"/>.</summary>
    Text = 9,

    /// <summary>A list of root object trees as JSON; loads as a <see cref="SceneAsset"/>.</summary>
    Scene = 10,

    /// <summary>The dependency lists of all bundles; loads as an <see cref="AssetBundleManifest"/>.</summary>
    Manifest = 11,
}
