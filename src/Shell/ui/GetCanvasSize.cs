using Engine.Core;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>Publishes the size of its rectangle (the first instance becomes <see cref="Ins"/>).</summary>
public sealed class GetCanvasSize : Component
{
    /// <summary>The first living instance of the current run.</summary>
    public static GetCanvasSize? Ins
    {
        get => Run(Runtime.Current).First;
        private set => Run(Runtime.Current).First = value;
    }

    public float canvasSizeX;
    public float canvasSizeY;

    protected override void OnStart()
    {
        var run = Run(SceneObject.Runtime);
        if (run.First is null || run.First.IsDestroyed)
        {
            run.First = this;
        }
        var r = (Transform as UIRectangle)?.Rect ?? default;
        canvasSizeX = r.Width;
        canvasSizeY = r.Height;
    }

    private static RunSlot Run(Runtime? runtime) => RunState.For(runtime, static _ => new RunSlot());

    private sealed class RunSlot
    {
        public GetCanvasSize? First;
    }
}
