/*
 * Checks three UIMath motion helpers. The spring factor and the rubber band are compared with a
 * formula worked out beside the call, while the damped approach is run for 120 frames against its
 * target.
 */
using Kelvane;

namespace Shell.Tests.UI;

public class UIMathTests
{
    [Fact]
    public void The_spring_steps_in_milliseconds_whatever_the_frame_time()
    {
        // At strength 10 one millisecond leaves 99% of the distance, so 0.016 s is 16 steps and
        // the factor is about 0.149.
        Assert.Equal(1f - MathF.Pow(0.99f, 16), UIMath.SpringLerp(10f, 0.016f), 5);
        Assert.Equal(0f, UIMath.SpringLerp(10f, 0f));
        // a frame longer than a second counts as one second
        Assert.Equal(UIMath.SpringLerp(10f, 1f), UIMath.SpringLerp(10f, 5f));
    }

    [Theory]
    [InlineData(100f, 500f)]
    [InlineData(-100f, 500f)]
    [InlineData(40f, 300f)]
    public void The_rubber_band_gives_less_than_the_pull(float o, float size)
    {
        // A pull of 100 with size 500 gives (1 - 1/1.11) * 500, about 49.55.
        float expected = (1f - 1f / (MathF.Abs(o) * 0.55f / size + 1f)) * size * MathF.Sign(o);
        Assert.Equal(expected, UIMath.RubberDelta(o, size), 4);
        Assert.True(MathF.Abs(UIMath.RubberDelta(o, size)) < MathF.Abs(o));
        Assert.Equal(0f, UIMath.RubberDelta(o, 0f));
    }

    [Fact]
    public void The_smooth_damp_reaches_its_target_without_overshooting()
    {
        float v = 0f, x = 1000f;
        for (int i = 0; i < 120; i++)
        {
            x = UIMath.SmoothDamp(x, 115f, ref v, 0.3f, float.PositiveInfinity, 1f / 60f);
            Assert.True(x >= 115f - 0.001f);
        }
        Assert.Equal(115f, x, 1);
    }
}
