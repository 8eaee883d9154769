using Engine.Scene;

namespace Engine.UI;

/// <summary>Clips the graphics below its object to its rectangle, for drawing and for pointer rays.</summary>
public sealed class RectMask : Component
{
    public UIRectangle Rectangle => Transform as UIRectangle ?? SceneObject.AddComponent<UIRectangle>();
}
