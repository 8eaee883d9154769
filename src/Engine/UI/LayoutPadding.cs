namespace Engine.UI;

/// <summary>Inner padding of a layout group in canvas units.</summary>
public record struct LayoutPadding(int Left, int Right, int Top, int Bottom)
{
    public readonly int Horizontal => Left + Right;

    public readonly int Vertical => Top + Bottom;
}
