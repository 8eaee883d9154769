using Engine.Core;

namespace App;

/// <summary>The scene list of the client; scene 0 is the first scene, which boots the game.</summary>
public static class FirstScene
{
    public const string Name = "Main";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, scene =>
        {
            _ = new Engine.Scene.SceneObject("AppMain");
        });
    }
}
