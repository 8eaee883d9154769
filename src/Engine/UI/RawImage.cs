using Engine.Rendering;

namespace Engine.UI;

/// <summary>Shows any texture (a render texture, a downloaded picture) over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The part of the texture shown, in texture coordinates (0..1, origin bottom-left).</summary>
    public Rect UVRect
    {
        get => _uvRect;
        set
        {
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => _texture;

    public void SetNativeSize()
    {
        if (_texture is not null)
        {
            Rectangle.SetSize(new System.Numerics.Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height));
        }
    }

    protected override void OnPopulateMesh(UIMesh mesh) => mesh.AddRect(Rectangle.Rect, _uvRect, Color);
}
