using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>Publishes the size of its rectangle (the first instance becomes <see cref="Ins"/>).</summary>
public sealed class GetCanvasSize : Component
{
    public static GetCanvasSize? Ins;

    public float canvasSizeX;
    public float canvasSizeY;

    protected override void OnStart()
    {
        if (Ins is null || Ins.IsDestroyed)
        {
            Ins = this;
        }
        var r = (Transform as UIRectangle)?.Rect ?? default;
        canvasSizeX = r.Width;
        canvasSizeY = r.Height;
    }
}
