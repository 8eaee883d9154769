using Engine;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// How a screen fits the design size (1920 x 1080): the width and height ratios, the smaller of the two,
/// whether the canvas scaler matches height (a screen wider than the design) or width, and the centred
/// viewport that letterboxes the design's aspect on that screen.
/// </summary>
internal readonly record struct ScreenFit(float RateW, float RateH, float WindowRate, float MatchWidthOrHeight, Rect Viewport)
{
    /// <summary>The fit of the screen of <paramref name="c"/>'s run (the design size itself when it has no screen).</summary>
    public static ScreenFit Of(Component c, float width, float height)
    {
        var p = c.SceneObject.Runtime?.Presentation;
        float sw = Math.Max(1, p?.ScreenWidth ?? (int)width), sh = Math.Max(1, p?.ScreenHeight ?? (int)height);
        float rateW = sw / width, rateH = sh / height;
        if (rateW > rateH)
        {
            float w = rateH / rateW;
            return new ScreenFit(rateW, rateH, rateH, 1f, new Rect((1f - w) / 2f, 0f, w, 1f));
        }
        float h = rateW / rateH;
        return new ScreenFit(rateW, rateH, rateW, 0f, new Rect(0f, (1f - h) / 2f, 1f, h));
    }
}
