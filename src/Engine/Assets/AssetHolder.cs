using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;
using Engine.Video;

namespace Engine.Assets;

/// <summary>
/// Keeps assets with an object of a prefab, so content can carry them to the code and scripts that use them
/// (a panel's sprites, a sound, a text). Fields are set from prefab JSON like any component's.
/// </summary>
public sealed class AssetHolder : Component
{
    public Sprite? Sprite;
    public Texture2D? Texture;
    public AudioClip? Sound;
    public Material? Material;
    public FontAsset? Font;
    public TextAsset? Text;
    public VideoClip? Video;
    public List<Sprite> Sprites = new();
}
