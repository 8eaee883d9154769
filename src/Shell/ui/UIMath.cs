namespace Kelvane;

/// <summary>The small interpolation formulas the scrolling widgets share.</summary>
public static class UIMath
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> like a critically damped spring that
    /// takes about <paramref name="smoothTime"/> seconds; <paramref name="velocity"/> carries over between calls.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = deltaTime > 0f ? (output - originalTo) / deltaTime : 0f;
        }
        return output;
    }

    /// <summary>The rubber-band reduction of an over-stretch <paramref name="o"/> against a window of <paramref name="size"/>.</summary>
    public static float RubberDelta(float o, float size) =>
        size <= 0f ? 0f : (1f - 1f / (MathF.Abs(o) * 0.55f / size + 1f)) * size * MathF.Sign(o);

    /// <summary>A spring integrated in 1-millisecond steps over <paramref name="dt"/> seconds, independent of the frame rate.</summary>
    public static float SpringLerp(float strength, float dt)
    {
        int n = (int)MathF.Round(Math.Min(dt, 1f) * 1000f);
        float r = 0f;
        float s = strength * 0.001f;
        for (int i = 0; i < n; i++)
        {
            r = r + (1f - r) * Math.Clamp(s, 0f, 1f);
        }
        return r;
    }
}
