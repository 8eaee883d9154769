/*
 * Gives the ValueTween base its arithmetic for colours, treating R, G, B and A as four independent
 * numbers.
 */
namespace Engine.Tweening;

/// <summary>A tween of a colour, channel by channel.</summary>
public sealed class ColorTween : ValueTween<Color>
{
    public ColorTween(TweenRunner runner, object? target, Func<Color> getter, Action<Color> setter, Color end, float duration)
        : base(runner, target, getter, setter, end, duration)
    {
    }

    /// <summary>
    /// Nothing is clamped here: a t of 1.1 from an overshooting ease takes a channel going from 0.2
    /// to 0.6 to 0.64.
    /// </summary>
    protected override Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    protected override Color Add(Color a, Color b) => a + b;

    protected override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    protected override Color Scale(Color a, float k) => a * k;

    /// <summary>
    /// Straight-line length over four channels, alpha included.
    /// </summary>
    protected override float Distance(Color a, Color b)
    {
        float r = b.R - a.R, g = b.G - a.G, bl = b.B - a.B, al = b.A - a.A;
        return MathF.Sqrt(r * r + g * g + bl * bl + al * al);
    }
}
