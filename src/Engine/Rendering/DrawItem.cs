using Engine.UI;

namespace Engine.Rendering;

/// <summary>One entry of a camera's drawing order: a renderer, or a canvas drawn by that camera.</summary>
public readonly struct DrawItem
{
    public DrawItem(Renderer renderer)
    {
        Renderer = renderer;
        Canvas = null;
    }

    public DrawItem(Canvas canvas)
    {
        Renderer = null;
        Canvas = canvas;
    }

    public Renderer? Renderer { get; }

    public Canvas? Canvas { get; }
}
