using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.Platform;

/// <summary>
/// A headless screen of a given size with the application's UI root ("AppMain/UIRoot/Canvas/FX_NOTICE", a
/// screen-overlay canvas scaled against 1920 x 1080, as the first scene has it), the UI input dispatcher, and
/// the demo's notice panel shipped in its bundle with the art it uses, loaded through the resource manager.
/// </summary>
internal sealed class NoticeScene : IDisposable
{
    public const string PanelBundle = "prefabs_update_abnormalpanel";
    public const string ArtBundle = "arts_ui";

    public NoticeScene(int width = 1920, int height = 1080)
    {
        F = new ShellFixture(resetsProcessState: false);
        F.Runtime.SetPresentation(new NullPresentation(width, height));
        var appMain = new SceneObject("AppMain");
        var uiRoot = new SceneObject("UIRoot");
        uiRoot.Transform.SetParent(appMain.Transform, false);
        var canvasObject = new SceneObject("Canvas");
        canvasObject.Transform.SetParent(uiRoot.Transform, false);
        canvasObject.AddComponent<UIRectangle>();
        Canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        Layer = new SceneObject("FX_NOTICE");
        Layer.Transform.SetParent(canvasObject.Transform, false);
        Layer.AddComponent<UIRectangle>().StretchToParent();
        new SceneObject("EventSystem").AddComponent<PointerEventDispatcher>();

        ShipDemoPanel(F.StreamingAssets);
        _ = new SceneObject(ManagerName.Game);
        Resources = AppFacade.Instance.AddManager<ResourceManager>(ManagerName.Resource);
        Resources.InitStartUp();
        F.Step();
    }

    public ShellFixture F { get; }

    public Canvas Canvas { get; }

    public SceneObject Layer { get; }

    public ResourceManager Resources { get; }

    public InputState Input => InputState.For(F.Runtime);

    public void Step(int frames = 1) => F.Step(frames);

    /// <summary>The part of the open panel at a path below its root.</summary>
    public SceneObject Part(string path) => Abonormal.Panel!.Transform.Find(path)!.SceneObject;

    public Label Text(string path) => Part(path).GetComponent<Label>()!;

    /// <summary>The centre of a part's rectangle on the screen (an overlay canvas: world units are screen pixels).</summary>
    public Vector2 CentreOf(string path)
    {
        var r = ((UIRectangle)Part(path).Transform).WorldRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Presses and releases the left button at a screen point, one frame each.</summary>
    public void Click(Vector2 screen)
    {
        Input.SetMousePosition(screen);
        Input.SetMouseButton(PointerButton.Left, true);
        Step();
        Input.SetMouseButton(PointerButton.Left, false);
        Step();
    }

    public static string DemoContent(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "demo", "content", relative);
            if (File.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Client.sln")))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("demo/content/" + relative + " not found above the test folder");
    }

    /// <summary>
    /// Ships the demo's panel prefab as it stands, with the sprite it names ("panel" of "arts/ui", its sprite
    /// settings from the demo and a plain texture of the demo's size), and a manifest linking the two.
    /// </summary>
    private static void ShipDemoPanel(string shipped)
    {
        var shelf = new BundleShelf(shipped, AppPaths.DataPath);
        shelf.Ship(BundleNames.ManifestBundle, BundleShelf.Manifest((PanelBundle, new[] { ArtBundle }), (ArtBundle, Array.Empty<string>())));
        var texture = new Texture2D(48, 48);
        var pixels = new Engine.Color32[48 * 48];
        Array.Fill(pixels, new Engine.Color32(40, 120, 170, 230));
        texture.SetPixels32(pixels);
        shelf.Ship(ArtBundle, new AssetBundleWriter(ArtBundle)
            .Add("panel", AssetKind.Texture, texture.EncodeToPNG())
            .Add("panel", AssetKind.Sprite, File.ReadAllBytes(DemoContent("arts/ui/panel.sprite.json")))
            .ToArray());
        shelf.Ship(PanelBundle, new AssetBundleWriter(PanelBundle)
            .Add(Abonormal.PanelName, AssetKind.Prefab, File.ReadAllBytes(DemoContent("Prefabs/Update/AbnormalPanel.prefab.json")))
            .ToArray());
    }

    public void Dispose() => F.Dispose();
}
