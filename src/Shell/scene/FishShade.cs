using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>Keeps a shadow image showing the same sprite as its fish image.</summary>
public class FishShade : Component
{
    public Image? m_Image;
    public Image? targetImage;

    protected override void OnCreated() => m_Image ??= GetComponent<Image>();

    protected override void OnFrame()
    {
        if (m_Image is not null && targetImage is not null && !ReferenceEquals(m_Image.Sprite, targetImage.Sprite))
        {
            m_Image.Sprite = targetImage.Sprite;
        }
    }
}
