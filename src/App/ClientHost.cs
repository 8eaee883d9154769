using Engine.Application;
using Engine.Core;
using Engine.Logging;

namespace App;

/// <summary>Builds the runtime from the command line, loads the first scene and runs the frame loop.</summary>
public static class ClientHost
{
    public static int Run(CommandLine cl)
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            Application = new ApplicationOptions
            {
                HomeDirectory = cl.Home,
                StreamingAssetsPath = cl.StreamingAssets,
            },
            Presentation = new NullPresentation(),
        });
        FirstScene.Register(runtime);
        runtime.Scenes.LoadScene(0);
        Log.Info($"client: running {(cl.Frames < 0 ? "until quit" : cl.Frames + " frames")} ({runtime.Presentation.Name} presentation)");
        return runtime.Run(cl.Frames);
    }
}
