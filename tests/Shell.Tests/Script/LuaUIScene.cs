using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using TestSupport;

namespace Shell.Tests.Script;

/// <summary>A Lua host fixture with a screen-overlay canvas (1920 x 1080), a pointer dispatcher and mouse input.</summary>
public sealed class LuaUIScene : IDisposable
{
    public LuaUIScene()
    {
        Host = new LuaHostFixture();
        Host.Shell.Runtime.SetPresentation(new NullPresentation(1920, 1080));
        CanvasObject = new SceneObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        CanvasObject.AddComponent<CanvasScaler>();
        new SceneObject("EventSystem").AddComponent<PointerEventDispatcher>();
        Input = InputState.For(Host.Shell.Runtime);
        Host.Script("Main.lua", "function Main() end function OnLevelWasLoaded(level) end");
        Host.Manager.InitStart();
        Step();
    }

    public LuaHostFixture Host { get; }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public InputState Input { get; }

    public UIRectangle Root => Canvas.Rectangle;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Run(string code) => Host.Run(code);

    public object? Global(string name) => Host.Global(name);

    public void SetGlobal(string name, object? value) => Host.Manager.lua!.SetGlobal(name, value);

    /// <summary>A rectangle centred on its parent's centre with an image (so it receives pointer events).</summary>
    public SceneObject Rect(string name, Transform? parent, Vector2 position, Vector2 size, bool image = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent ?? Root, false);
        var r = obj.AddComponent<UIRectangle>();
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        if (image)
        {
            obj.AddComponent<Image>();
        }
        return obj;
    }

    /// <summary>Screen point of a canvas point relative to the canvas centre.</summary>
    public static Vector2 Screen(float x, float y) => new(960 + x, 540 + y);

    private PointerDriver Pointer => _pointer ??= new PointerDriver(Input, () => Step());

    private PointerDriver? _pointer;

    public void MouseMove(Vector2 p) => Pointer.Move(p);

    public void MouseDown(Vector2 p) => Pointer.Down(p);

    public void MouseUp(Vector2 p) => Pointer.Up(p);

    public void Click(Vector2 p) => Pointer.Click(p);

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true) => Pointer.Drag(from, to, steps, release);

    public void Dispose() => Host.Dispose();
}
