using Engine;
using Engine.Core;
using Engine.Scene;
using Engine.UI;
using Kelvane;

namespace App;

/// <summary>
/// The scene list of the client; scene 0 is the first scene. Its object "AppMain" boots the game and
/// carries the frame counter and the application's UI root: "AppMain/UIRoot/Canvas" (a screen-overlay
/// canvas scaled against 1920 x 1080) with the notice layer "FX_NOTICE" that the notice dialog opens in
/// (a canvas of its own, sorted above every script canvas).
/// Everything below "AppMain" survives scene loads with it.
/// </summary>
public static class FirstScene
{
    public const string Name = "Main";

    public const string NoticeLayerName = "FX_NOTICE";

    /// <summary>Where the frames-per-second label sits, from the top-left corner of the screen.</summary>
    public static readonly Rect FpsLabel = new(10, 10, 240, 50);

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, _ => Build());
    }

    /// <summary>Builds the first scene's objects into the scene being loaded; the boot component comes last.</summary>
    public static SceneObject Build()
    {
        var appMain = new SceneObject("AppMain");
        BuildUIRoot(appMain.Transform);
        appMain.AddComponent<DebugTools>().fps = FpsLabel;
        // last: a second boot component (the scene loaded again) removes its object, children and all, at once
        appMain.AddComponent<AppMain>();
        return appMain;
    }

    private static void BuildUIRoot(Transform parent)
    {
        var uiRoot = new SceneObject("UIRoot") { Layer = 5 };
        uiRoot.Transform.SetParent(parent, false);

        var canvasObject = new SceneObject("Canvas") { Layer = 5 };
        canvasObject.Transform.SetParent(uiRoot.Transform, false);
        canvasObject.AddComponent<UIRectangle>();
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new System.Numerics.Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 0.5f;

        var notice = new SceneObject(NoticeLayerName) { Layer = 5 };
        notice.Transform.SetParent(canvasObject.Transform, false);
        notice.AddComponent<UIRectangle>().StretchToParent();
        Abonormal.RaiseLayer(notice);
    }
}
