using Engine;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// Letterboxes a canvas and its cameras to 16:9: on a wider screen the viewports narrow and centre, on a
/// taller one they shorten and centre. Recomputed every frame, so window resizes are followed.
/// </summary>
public sealed class FixScreenRatioShare : Component
{
    public static float width = 1920f;
    public static float height = 1080f;
    public static float screenRate = 1f;
    public static float windowRate = 1f;

    public float rateW = 1f;
    public float rateH = 1f;
    [NotCloned] public CanvasScaler? canvasScaler;
    [NotCloned] public Canvas? canvas;
    [NotCloned] public Camera? camera3D;

    protected override void OnStart()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        canvas = GetComponent<Canvas>();
        camera3D ??= GetComponent<Camera>();
        Apply();
    }

    protected override void OnFrame() => Apply();

    public void Apply()
    {
        var fit = ScreenFit.Of(this, width, height);
        screenRate = width / height;
        (rateW, rateH, windowRate) = (fit.RateW, fit.RateH, fit.WindowRate);
        if (canvasScaler is not null)
        {
            canvasScaler.MatchWidthOrHeight = fit.MatchWidthOrHeight;
            if (canvas?.WorldCamera is { } c)
            {
                c.Rect = fit.Viewport;
            }
        }
        if (camera3D is not null)
        {
            camera3D.Rect = fit.Viewport;
        }
    }
}
