/*
 * Stores options on a tween through generic extension methods that hand back the same object typed
 * as T, so a chain keeps the concrete tween type. Nearly all write one or two properties directly;
 * the time scale is checked first and the relative flag needs a type test. A TweenSequence reads a
 * member's FullDuration when it places it, so set up members before adding them.
 */
namespace Engine.Tweening;

/// <summary>Chained set-up of a tween: <c>t.MoveTo(p, 1).SetEase(EaseKind.OutBack).SetLoops(2, LoopMode.Yoyo)</c>.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, EaseKind ease) where T : TweenHandle
    {
        tween.Ease = ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : TweenHandle
    {
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>
    /// Leaving out mode still writes it: SetLoops(3) after a Yoyo set-up puts the mode back to
    /// Restart.
    /// </summary>
    public static T SetLoops<T>(this T tween, int loops, LoopMode mode = LoopMode.Restart) where T : TweenHandle
    {
        tween.Loops = loops;
        tween.LoopMode = mode;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : TweenHandle
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Runs on real time (true) or on game time (false, the default).</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : TweenHandle
    {
        tween.UnscaledTime = unscaled;
        return tween;
    }

    public static T SetTimeScale<T>(this T tween, float scale) where T : TweenHandle
    {
        // NaN, infinite and negative scales become 1, while 0 is kept: -2 gives 1.
        tween.TimeScale = float.IsFinite(scale) && scale >= 0f ? scale : 1f;
        return tween;
    }

    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : TweenHandle
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T SetSpeedBased<T>(this T tween, bool speedBased = true) where T : TweenHandle
    {
        tween.SpeedBased = speedBased;
        return tween;
    }

    public static T SetRelative<T>(this T tween, bool relative = true) where T : TweenHandle
    {
        // Relative is set through ValueTween<T>, so each value type is tested in turn; another
        // tween, such as a TweenSequence, comes back unchanged without a warning.
        if (tween is ValueTween<float> f)
        {
            f.Relative = relative;
        }
        else if (tween is ValueTween<System.Numerics.Vector2> v2)
        {
            v2.Relative = relative;
        }
        else if (tween is ValueTween<System.Numerics.Vector3> v3)
        {
            v3.Relative = relative;
        }
        else if (tween is ValueTween<Color> c)
        {
            c.Relative = relative;
        }
        return tween;
    }
}
