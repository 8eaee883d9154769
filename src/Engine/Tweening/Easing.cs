/*
 * Turns linear progress into eased progress with closed formulas. Evaluate is the way in: it
 * settles both ends and the two plainest curves itself, then hands the values strictly between 0
 * and 1 to Curve, which picks the formula by kind and leans on Bounce and Pow. Nothing is stored
 * between calls.
 */
namespace Engine.Tweening;

/// <summary>The ease curves: progress in [0, 1] to eased progress (0 at 0 and 1 at 1; Back and Elastic overshoot).</summary>
public static class Easing
{
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>Overshoot of the Back curves (about 10 %).</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>Eased progress of <paramref name="t"/> (clamped to [0, 1]; not a number counts as 0).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(EaseKind kind, float t)
    {
        // The negated test also catches not a number, for which every comparison is false; "t <=
        // 0f" would let it through.
        if (!(t > 0f))
        {
            return 0f;
        }
        // The ends are returned exactly because some formulas miss them: OutExpo at 1 would give
        // about 0.999.
        if (t >= 1f)
        {
            return 1f;
        }
        // the tweens' default ease and the plainest one without a call: a frame of many tweens evaluates one per tween
        if (kind == EaseKind.OutQuad)
        {
            return 1f - (1f - t) * (1f - t);
        }
        if (kind == EaseKind.Linear)
        {
            return t;
        }
        return Curve(kind, t);
    }

    // t in (0, 1)
    private static float Curve(EaseKind kind, float t)
    {
        switch (kind)
        {
            case EaseKind.Linear: return t;
            case EaseKind.InSine: return 1f - MathF.Cos(t * HalfPi);
            case EaseKind.OutSine: return MathF.Sin(t * HalfPi);
            case EaseKind.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case EaseKind.InQuad: return t * t;
            case EaseKind.OutQuad: return 1f - (1f - t) * (1f - t);
            // The InOut power curves run the In curve at double speed and half height, then its
            // mirror image, meeting at 0.5. Here 0.25 gives 0.125 and 0.75 gives 0.875.
            case EaseKind.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case EaseKind.InCubic: return t * t * t;
            case EaseKind.OutCubic: return 1f - Pow(1f - t, 3);
            case EaseKind.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case EaseKind.InQuart: return Pow(t, 4);
            case EaseKind.OutQuart: return 1f - Pow(1f - t, 4);
            case EaseKind.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case EaseKind.InQuint: return Pow(t, 5);
            case EaseKind.OutQuint: return 1f - Pow(1f - t, 5);
            case EaseKind.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case EaseKind.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case EaseKind.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case EaseKind.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            // The Circ roots need t within [0, 1], which Evaluate has ensured; beyond it the
            // argument turns negative and the result is not a number.
            case EaseKind.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseKind.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EaseKind.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case EaseKind.InBack:
            {
                const float c = BackOvershoot;
                // Below zero until t is about 0.63, with the lowest point near -0.1 at t of about
                // 0.42.
                return (c + 1f) * t * t * t - c * t * t;
            }
            case EaseKind.OutBack:
            {
                const float c = BackOvershoot;
                float u = t - 1f;
                return 1f + (c + 1f) * u * u * u + c * u * u;
            }
            case EaseKind.InOutBack:
            {
                // Each half is drawn at half height, so a larger constant, about 2.59, is needed
                // to keep the overshoot near 10 % of the whole range.
                const float c = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((c + 1f) * 2f * t - c) / 2f
                    : (Pow(2f * t - 2f, 2) * ((c + 1f) * (2f * t - 2f) + c) + 2f) / 2f;
            }
            case EaseKind.InElastic:
            {
                const float c = 2f * MathF.PI / 3f;
                // The sine repeats every 0.3 of t while the power of two grows from about 0.001 to
                // 1, so the swings widen towards the end.
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * c);
            }
            case EaseKind.OutElastic:
            {
                const float c = 2f * MathF.PI / 3f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * c) + 1f;
            }
            case EaseKind.InOutElastic:
            {
                // One swing takes 0.225 of t; at 0.5 the sine is -1 and both branches give 0.5, so
                // the halves join.
                const float c = 2f * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) / 2f + 1f;
            }
            // OutBounce run backwards and upside down.
            case EaseKind.InBounce: return 1f - Bounce(1f - t);
            case EaseKind.OutBounce: return Bounce(t);
            case EaseKind.InOutBounce: return t < 0.5f ? (1f - Bounce(1f - 2f * t)) / 2f : (1f + Bounce(2f * t - 1f)) / 2f;
            // A value outside the enum's names behaves as Linear.
            default: return t;
        }
    }

    // a ball dropped on the floor: one fall, then three hops of a quarter, a sixteenth and a sixty-fourth of the height
    private static float Bounce(float t)
    {
        // n is d squared, so the first fall reaches exactly 1 at t = 1/d. Each later piece shifts
        // t to the middle of its hop and adds the hop's lowest value: the second spans 1/d to 2/d,
        // dips to 0.75 at 1.5/d and is back at 1 at its end.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// Repeated multiplication for small whole powers; n must be at least 1, as the result starts
    /// from x.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++)
        {
            r *= x;
        }
        return r;
    }
}
