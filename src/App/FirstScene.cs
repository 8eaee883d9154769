using Engine.Core;
using Engine.Scene;
using Kelvane;

namespace App;

/// <summary>The scene list of the client; scene 0 is the first scene, whose object "AppMain" boots the game.</summary>
public static class FirstScene
{
    public const string Name = "Main";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, scene =>
        {
            var appMain = new SceneObject("AppMain");
            appMain.AddComponent<AppMain>();
        });
    }
}
