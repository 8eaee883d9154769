using System.Numerics;
using Engine.Scene;

namespace Kelvane;

/// <summary>Scales a background so it covers screens of any aspect (the ratio is taken once per process).</summary>
public sealed class UIStretchAdaptater : Component
{
    public static Vector2 screenRatio = new(1, 1);
    public static bool bInit;

    public const float DesignAspect = 1.7777778f;

    protected override void OnCreated()
    {
        if (!bInit)
        {
            bInit = true;
            var p = SceneObject.Runtime?.Presentation;
            float a = Math.Max(1, p?.ScreenWidth ?? 1920) / (float)Math.Max(1, p?.ScreenHeight ?? 1080);
            screenRatio = Ratio(a);
        }
        float s = Math.Max(screenRatio.X, screenRatio.Y);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>The stretch for a screen of aspect <paramref name="a"/> (width over height).</summary>
    public static Vector2 Ratio(float a) =>
        a > DesignAspect ? new Vector2(a / DesignAspect, 1f) : a < DesignAspect ? new Vector2(1f, DesignAspect / a) : new Vector2(1f, 1f);
}
