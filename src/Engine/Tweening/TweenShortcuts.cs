/*
 * Turns a target, an end value and a duration into a tween, mostly by pairing one delegate that
 * reads a property with one that writes it. The component shortcuts first ask RunnerOf for a
 * runner, then pass the component as the tween's target; materials use TweenRunner.Current
 * instead. The extensions on TweenRunner take the runner and delegates from the caller, for values
 * that have no shortcut here. Options such as easing or loops are chained onto the returned tween.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>
/// Tweens of the engine's usual properties: transform position, local position, scale and rotation; UI
/// rectangle anchored position and size; canvas-group alpha; image fill; graphic, sprite and material
/// colours and alphas; plain floats. Each plays at once on the runner of the target's runtime (or the
/// current one) and returns its handle.
/// </summary>
public static class TweenShortcuts
{
    /// <summary>
    /// Position and the two channel-based shortcuts below pass a TransformChannel in place of a
    /// getter and setter pair.
    /// </summary>
    public static Vector3Tween MoveTo(this Transform t, Vector3 end, float duration) => new(RunnerOf(t), t, TransformChannel.Position, end, duration);

    public static Vector3Tween LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        new(RunnerOf(t), t, TransformChannel.LocalPosition, end, duration);

    public static Vector3Tween ScaleTo(this Transform t, Vector3 end, float duration) =>
        new(RunnerOf(t), t, TransformChannel.LocalScale, end, duration);

    /// <summary>
    /// Uniform scale: the one number fills all three axes, so 2 scales to (2, 2, 2).
    /// </summary>
    public static Vector3Tween ScaleTo(this Transform t, float end, float duration) => ScaleTo(t, new Vector3(end), duration);

    /// <summary>Turns to world Euler angles <paramref name="end"/> (degrees), angle by angle.</summary>
    public static Vector3Tween RotateTo(this Transform t, Vector3 end, float duration) =>
        new(RunnerOf(t), t, () => t.EulerAngles, v => t.EulerAngles = v, end, duration);

    /// <summary>
    /// Same as RotateTo, but reads and writes the angles relative to the parent.
    /// </summary>
    public static Vector3Tween LocalRotateTo(this Transform t, Vector3 end, float duration) =>
        new(RunnerOf(t), t, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, end, duration);

    /// <summary>
    /// Waypoints are written to the world position; LocalPathTo takes them in the parent's space.
    /// </summary>
    public static PathTween PathTo(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathKind kind = PathKind.Linear) =>
        new(RunnerOf(t), t, () => t.Position, v => t.Position = v, waypoints, duration, kind);

    public static PathTween LocalPathTo(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathKind kind = PathKind.Linear) =>
        new(RunnerOf(t), t, () => t.LocalPosition, v => t.LocalPosition = v, waypoints, duration, kind);

    public static Vector2Tween AnchorPosTo(this UIRectangle r, Vector2 end, float duration) =>
        new(RunnerOf(r), r, () => r.AnchoredPosition, v => r.AnchoredPosition = v, end, duration);

    public static Vector2Tween SizeTo(this UIRectangle r, Vector2 end, float duration) =>
        new(RunnerOf(r), r, () => r.SizeDelta, v => r.SizeDelta = v, end, duration);

    public static FloatTween FadeTo(this CanvasGroup g, float end, float duration) =>
        new(RunnerOf(g), g, () => g.Alpha, v => g.Alpha = v, end, duration);

    public static FloatTween FillTo(this Image i, float end, float duration) =>
        new(RunnerOf(i), i, () => i.FillAmount, v => i.FillAmount = v, end, duration);

    public static ColorTween ColorTo(this Graphic g, Color end, float duration) =>
        new(RunnerOf(g), g, () => g.Color, v => g.Color = v, end, duration);

    /// <summary>
    /// Only alpha is tweened. Each write takes the graphic's colour as it is at that moment and
    /// replaces A, so red, green and blue changed elsewhere meanwhile are kept: (1, 0, 0, 1)
    /// written with 0.5 becomes (1, 0, 0, 0.5). A ColorTo running on the same graphic also writes
    /// alpha, so the later write wins.
    /// </summary>
    public static FloatTween FadeTo(this Graphic g, float end, float duration) =>
        new(RunnerOf(g), g, () => g.Color.A, v => g.Color = g.Color with { A = v }, end, duration);

    public static ColorTween ColorTo(this SpriteRenderer s, Color end, float duration) =>
        new(RunnerOf(s), s, () => s.Color, v => s.Color = v, end, duration);

    /// <summary>
    /// Re-reads the sprite's colour on each write, as the Graphic version does, to leave the other
    /// channels alone.
    /// </summary>
    public static FloatTween FadeTo(this SpriteRenderer s, float end, float duration) =>
        new(RunnerOf(s), s, () => s.Color.A, v => s.Color = s.Color with { A = v }, end, duration);

    /// <summary>The material's main colour (every user of the material sees it).</summary>
    public static ColorTween ColorTo(this Material m, Color end, float duration) =>
        new(TweenRunner.Current, m, () => m.Color, v => m.Color = v, end, duration);

    /// <summary>A float fed to <paramref name="setter"/>, from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static FloatTween Float(this TweenRunner runner, float start, float end, float duration, Action<float> setter, object? target = null)
    {
        // Checked before the tween is built, so a missing setter fails at the call and not later
        // during play.
        ArgumentNullException.ThrowIfNull(setter);
        // There is no property to read here, so the getter just returns the captured start value.
        var tween = new FloatTween(runner, target, () => start, setter, end, duration);
        tween.From(start);
        return tween;
    }

    /// <summary>Any float, read through <paramref name="getter"/> at the start and written through <paramref name="setter"/>.</summary>
    public static FloatTween To(this TweenRunner runner, Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        new(runner, target, getter, setter, end, duration);

    /// <summary>
    /// The overloads differ in the type the delegates carry, which picks the tween class: Vector2
    /// here, then Vector3 and Color.
    /// </summary>
    public static Vector2Tween To(this TweenRunner runner, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        new(runner, target, getter, setter, end, duration);

    public static Vector3Tween To(this TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        new(runner, target, getter, setter, end, duration);

    public static ColorTween To(this TweenRunner runner, Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        new(runner, target, getter, setter, end, duration);

    /// <summary>
    /// The sequence enlists with the runner as it is built, and refuses new members and call-backs
    /// once started, so fill it straight after this call. A null target leaves it tied to no
    /// object.
    /// </summary>
    public static TweenSequence Sequence(this TweenRunner runner, object? target = null) => new(runner, target);

    /// <summary>
    /// Finds the runner for a component's tween. It is evaluated as the first constructor argument,
    /// so a null component or a missing runtime throws before any tween exists.
    /// </summary>
    private static TweenRunner RunnerOf(Component c)
    {
        ArgumentNullException.ThrowIfNull(c);
        // The runtime of the component's own scene object comes first, and the current one is used
        // only when that is null. With neither, the call throws, as there is nothing to take a
        // runner from.
        var rt = c.SceneObject.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("tweens need a running runtime");
        return TweenRunner.For(rt);
    }
}
