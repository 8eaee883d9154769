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
        var p = SceneObject.Runtime?.Presentation;
        float sw = Math.Max(1, p?.ScreenWidth ?? (int)width), sh = Math.Max(1, p?.ScreenHeight ?? (int)height);
        screenRate = width / height;
        rateW = sw / width;
        rateH = sh / height;
        Rect viewport;
        if (rateW > rateH)
        {
            windowRate = rateH;
            float w = rateH / rateW;
            viewport = new Rect((1f - w) / 2f, 0f, w, 1f);
            if (canvasScaler is not null)
            {
                canvasScaler.MatchWidthOrHeight = 1f;
            }
        }
        else
        {
            windowRate = rateW;
            float h = rateW / rateH;
            viewport = new Rect(0f, (1f - h) / 2f, 1f, h);
            if (canvasScaler is not null)
            {
                canvasScaler.MatchWidthOrHeight = 0f;
            }
        }
        if (canvasScaler is not null && canvas?.WorldCamera is { } c)
        {
            c.Rect = viewport;
        }
        if (camera3D is not null)
        {
            camera3D.Rect = viewport;
        }
    }
}
