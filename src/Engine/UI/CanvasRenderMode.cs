namespace Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels (canvas world units are screen pixels).</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in front of <see cref="Canvas.WorldCamera"/> at its plane distance, filling its view.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the world, drawn by the cameras like a renderer.</summary>
    WorldSpace,
}
