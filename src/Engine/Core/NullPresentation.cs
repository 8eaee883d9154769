namespace Engine.Core;

/// <summary>No window: the model runs, nothing is drawn. Used in tests, tools and headless runs.</summary>
public sealed class NullPresentation : IPresentation
{
    public NullPresentation(int width = 1920, int height = 1080)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public string Name => "null";

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public bool CloseRequested => false;

    public void BeginFrame(Runtime runtime)
    {
    }

    public void Present(Runtime runtime)
    {
    }

    public void Dispose()
    {
    }
}
