namespace Engine.Rendering;

/// <summary>No window: cameras draw nothing and reads give no pixels.</summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    public static readonly NullGraphicsDevice Instance = new();

    public bool HasPixels => false;

    public void RenderCamera(Camera camera) => camera.TargetTexture?.NotifyDrawn();

    public bool ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> into)
    {
        into.Clear();
        return false;
    }
}
