using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Input;

/// <summary>A UI graphic under a screen point, with the canvas and camera it was found through.</summary>
public readonly record struct UIRaycastResult(Graphic Graphic, Canvas Canvas, Camera? EventCamera, Vector2 ScreenPosition, Vector3 WorldPosition, int Index)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
