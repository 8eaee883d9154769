/*
 * Runs particle systems on a clock with fixed steps, so counts, positions and colours can be
 * computed by hand. A helper builds an emitter that shoots straight up and fades from red to
 * transparent blue. The tests read results through the particle count or through the quads handed
 * out for drawing.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Emitter(float rate = 10f, float life = 0.5f)
    {
        var o = new SceneObject("fx");
        // Kept inactive while it is set up, so the system first becomes active with all its values
        // in place.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.EmissionRate = rate;
        ps.StartLifetime = life;
        ps.StartSpeed = 2f;
        ps.ShapeAngle = 0f;
        ps.StartSize3D = true;
        ps.StartSizeXYZ = new Vector3(0.4f, 0.2f, 1f);
        ps.StartColor = new Color(1, 0, 0, 1);
        ps.EndColor = new Color(0, 0, 1, 0);
        o.SetActive(true);
        return ps;
    }

    [Fact]
    public void RateAndLifetimeGiveASteadyCountOnTheTestClock()
    {
        using var f = new EngineFixture(0.1);
        var ps = Emitter();
        f.Step(); // one particle a frame
        // Ten a second at 0.1 s a step makes one per step.
        Assert.Equal(1, ps.ParticleCount);
        f.Step(20);
        // A life of 0.5 s covers five steps, so births and deaths balance at five.
        Assert.Equal(5, ps.ParticleCount); // each lives 5 frames
        ps.Stop();
        // Stopping ends emission but leaves living particles; six steps outlast the five-step
        // life.
        f.Step(6);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesMoveUpTheirSizePerAxisAndFadeTowardTheEndColour()
    {
        using var f = new EngineFixture(0.1);
        var ps = Emitter(rate: 10f, life: 1f);
        f.Step(); // born this frame
        f.Step(5); // 0.5 s old
        var quads = new List<RenderQuad>();
        ps.CollectQuads(quads);
        // Red falls from 1 to 0 with age, so the least red quad is the oldest particle.
        var oldest = quads.OrderBy(q => q.Color.R).First();
        // At 0.5 s of a 1 s life each channel is halfway between its start and end values.
        Assert.Equal(0.5f, oldest.Color.R, 3);
        Assert.Equal(0.5f, oldest.Color.B, 3);
        Assert.Equal(0.5f, oldest.Color.A, 3);
        var size = oldest.P2 - oldest.P0;
        Assert.Equal(0.4f, size.X, 4);
        Assert.Equal(0.2f, size.Y, 4);
        Assert.Equal(1.0f, (oldest.P0.Y + oldest.P2.Y) / 2f, 3); // 2 units a second for 0.5 s, straight up
    }

    [Fact]
    public void TheSameSeedRepeatsTheSameParticles()
    {
        static List<Vector3> Run()
        {
            using var f = new EngineFixture(0.05);
            var ps = Emitter();
            // A wide angle and a size spread bring random draws into play; without them equal runs
            // would prove nothing about the seed.
            ps.ShapeAngle = 60f;
            ps.SizeSpread = 0.5f;
            f.Step(10);
            var quads = new List<RenderQuad>();
            ps.CollectQuads(quads);
            return quads.Select(q => q.P0).ToList();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void ABurstAndAMaximumCount()
    {
        using var f = new EngineFixture(0.1);
        var o = new SceneObject("burst");
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.Burst = 50;
        ps.MaxParticles = 30;
        ps.Loop = false;
        ps.Duration = 0.2f;
        o.SetActive(true);
        f.Step();
        // The burst asks for 50, but the maximum holds it at 30.
        Assert.Equal(30, ps.ParticleCount);
        // Four steps make 0.4 s, past the 0.2 s duration, and without looping the system ends by
        // itself.
        f.Step(3);
        Assert.False(ps.IsPlaying);
    }
}
