using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// Fits a canvas to the screen against the 1920 x 1080 design: the canvas scaler matches the height on
/// screens wider than 16:9 and the width otherwise. (Rotation locks of phones have no meaning on the desktop.)
/// </summary>
public sealed class FixScreenRatio : Component
{
    public static float width = 1920f;
    public static float height = 1080f;
    public static float screenRate = 1f;
    public static float windowRate = 1f;

    public float rateW = 1f;
    public float rateH = 1f;
    [NotCloned] public CanvasScaler? canvasScaler;
    [NotCloned] public Camera? camera3D;

    protected override void OnCreated()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        camera3D = GetComponent<Camera>();
        screenRate = width / height;
        Scale();
    }

    public void Scale()
    {
        var fit = ScreenFit.Of(this, width, height);
        (rateW, rateH, windowRate) = (fit.RateW, fit.RateH, fit.WindowRate);
        if (canvasScaler is not null)
        {
            canvasScaler.MatchWidthOrHeight = fit.MatchWidthOrHeight;
        }
    }
}
