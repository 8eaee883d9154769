using Raylib_cs;

namespace Startup.Bench;

/// <summary>
/// The smallest Raylib-cs program that does what the client does before its scripts run: open the same
/// window (size, title, flags) and present frames.
/// </summary>
public static class BareWindow
{
    /// <summary>The line written once the first frame is presented.</summary>
    public const string Mark = "bare-window: frame presented";

    public static int Run(int frames, int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare-window: the window could not be opened");
            return 3;
        }
        Raylib.SetTargetFPS(0);
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            if (i == 0)
            {
                Console.WriteLine(Mark);
            }
        }
        Raylib.CloseWindow();
        return 0;
    }
}
