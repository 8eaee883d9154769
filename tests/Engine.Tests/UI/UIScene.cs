using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

/// <summary>A runtime with a screen-overlay canvas (scaled against 1920 x 1080) and an event dispatcher.</summary>
public sealed class UIScene : IDisposable
{
    private readonly EngineFixture _fixture;

    public UIScene(int width = 1920, int height = 1080)
    {
        _fixture = new EngineFixture();
        Runtime.SetPresentation(new NullPresentation(width, height));
        CanvasObject = new SceneObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        Scaler = CanvasObject.AddComponent<CanvasScaler>();
        Dispatcher = new SceneObject("EventDispatcher").AddComponent<PointerEventDispatcher>();
        Input = InputState.For(Runtime);
        Step();
    }

    public Runtime Runtime => _fixture.Runtime;

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public CanvasScaler Scaler { get; }

    public PointerEventDispatcher Dispatcher { get; }

    public InputState Input { get; }

    public UIRectangle Root => Canvas.Rectangle;

    public void Step(int frames = 1) => _fixture.Step(frames);

    /// <summary>A child rectangle centred on its anchor point (default: the parent's centre).</summary>
    public UIRectangle Rect(string name, Transform? parent, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent ?? Root, false);
        var r = obj.AddComponent<UIRectangle>();
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    public Image Image(string name, Transform? parent, Vector2 position, Vector2 size)
    {
        var r = Rect(name, parent, position, size);
        return r.SceneObject.AddComponent<Image>();
    }

    /// <summary>Screen point of a canvas point given relative to the canvas centre (canvas scale 1 at 1920 x 1080).</summary>
    public static Vector2 Screen(float x, float y) => new(960 + x, 540 + y);

    private PointerDriver Pointer => _pointer ??= new PointerDriver(Input, () => Step());

    private PointerDriver? _pointer;

    public void MouseMove(Vector2 p) => Pointer.Move(p);

    public void MouseDown(Vector2 p) => Pointer.Down(p);

    public void MouseUp(Vector2 p) => Pointer.Up(p);

    public void Click(Vector2 p) => Pointer.Click(p);

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true) => Pointer.Drag(from, to, steps, release);

    public void Dispose() => _fixture.Dispose();
}
