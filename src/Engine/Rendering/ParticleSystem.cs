using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// An emitter of textured particles, simulated on game time: <see cref="EmissionRate"/> particles a second (plus
/// an optional burst at the start), each living <see cref="StartLifetime"/> seconds, leaving the emitter at
/// <see cref="StartSpeed"/> within a cone of <see cref="ShapeAngle"/> degrees around the object's up axis, sized by
/// <see cref="StartSize"/> (or per axis), coloured from <see cref="StartColor"/> toward <see cref="EndColor"/> over
/// its life. Random choices come from a seeded generator, so a run on the test clock repeats exactly. All particles
/// are handed to the backend as quads of one texture and material, which it draws in one batch; a material with
/// "_UseClipRect" = 1 is clipped to the world rectangle "_ClipRect" (x min, y min, x max, y max).
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public Vector3 Size;
    }

    [NotCloned]
    private Particle[] _particles = Array.Empty<Particle>();

    [NotCloned]
    private int _count;

    [NotCloned]
    private float _emitDebt;

    [NotCloned]
    private float _time;

    [NotCloned]
    private bool _playing;

    [NotCloned]
    private bool _burstDone;

    [NotCloned]
    private Random _random = new(1);

    public Texture2D? Texture;

    /// <summary>Part of the texture each particle shows (texture coordinates).</summary>
    public Rect UV = new(0, 0, 1, 1);

    public float EmissionRate = 10f;

    /// <summary>Particles emitted at once when playing starts.</summary>
    public int Burst;

    public int MaxParticles = 200;

    public float StartLifetime = 1f;

    public float StartSpeed = 1f;

    public float StartSize = 0.2f;

    /// <summary>Use <see cref="StartSizeXYZ"/> instead of <see cref="StartSize"/>.</summary>
    public bool StartSize3D;

    public Vector3 StartSizeXYZ = new(0.2f, 0.2f, 0.2f);

    /// <summary>Random spread of the start size as a fraction (0: all equal).</summary>
    public float SizeSpread;

    public Color StartColor = Color.White;

    public Color EndColor = new(1, 1, 1, 0);

    /// <summary>Half-angle of the emission cone in degrees around the object's up axis (180: all around).</summary>
    public float ShapeAngle = 25f;

    /// <summary>Acceleration in world units per second squared (negative y falls).</summary>
    public Vector3 Gravity;

    /// <summary>Emission stops after this many seconds unless looping.</summary>
    public float Duration = 5f;

    public bool Loop = true;

    public bool PlayOnAwake = true;

    /// <summary>Particles live in world space (they stay behind when the emitter moves) or move with it.</summary>
    public bool WorldSpace = true;

    public int Seed = 1;

    public bool IsPlaying => _playing;

    public int ParticleCount => _count;

    public void Play()
    {
        _playing = true;
        _time = 0f;
        _burstDone = false;
    }

    /// <summary>Stops emitting; living particles finish their lives.</summary>
    public void Stop() => _playing = false;

    public void Clear() => _count = 0;

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        _random = new Random(Seed);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnFrame()
    {
        if (SceneObject.Runtime is { } rt)
        {
            Simulate(rt.Time.DeltaTime);
        }
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds of game time.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0))
        {
            return;
        }
        if (_particles.Length != MaxParticles)
        {
            Array.Resize(ref _particles, Math.Max(MaxParticles, 0));
            _count = Math.Min(_count, _particles.Length);
        }
        // age and move
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!_playing)
        {
            return;
        }
        if (!_burstDone)
        {
            _burstDone = true;
            for (int i = 0; i < Burst; i++)
            {
                Emit();
            }
        }
        _emitDebt += EmissionRate * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            Emit();
        }
        _time += dt;
        if (_time >= Duration)
        {
            if (Loop)
            {
                _time -= Duration;
            }
            else
            {
                _playing = false;
            }
        }
    }

    private float Next() => (float)_random.NextDouble();

    private void Emit()
    {
        if (_count >= _particles.Length || !(StartLifetime > 0))
        {
            return;
        }
        float angle = (Next() * 2f - 1f) * ShapeAngle * MathUtil.Deg2Rad;
        var local = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
        var t = Transform;
        var dir = WorldSpace ? t.TransformDirection(local) : local;
        float spread = 1f + (Next() * 2f - 1f) * SizeSpread;
        var size = (StartSize3D ? StartSizeXYZ : new Vector3(StartSize)) * spread;
        _particles[_count++] = new Particle
        {
            Position = WorldSpace ? t.Position : Vector3.Zero,
            Velocity = dir * StartSpeed,
            Life = StartLifetime,
            Size = size,
        };
    }

    public override void CollectQuads(List<RenderQuad> into)
    {
        var scale = Transform.LossyScale;
        var m = Transform.LocalToWorld;
        var uvMin = new Vector2(UV.XMin, UV.YMin);
        var uvMax = new Vector2(UV.XMax, UV.YMax);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float k = p.Age / p.Life;
            var c = new Color(
                StartColor.R + (EndColor.R - StartColor.R) * k,
                StartColor.G + (EndColor.G - StartColor.G) * k,
                StartColor.B + (EndColor.B - StartColor.B) * k,
                StartColor.A + (EndColor.A - StartColor.A) * k);
            var center = WorldSpace ? p.Position : Vector3.Transform(p.Position, m);
            float hx = p.Size.X * scale.X * 0.5f, hy = p.Size.Y * scale.Y * 0.5f;
            into.Add(new RenderQuad
            {
                Texture = Texture,
                Material = SharedMaterial,
                P0 = center + new Vector3(-hx, -hy, 0),
                P1 = center + new Vector3(-hx, hy, 0),
                P2 = center + new Vector3(hx, hy, 0),
                P3 = center + new Vector3(hx, -hy, 0),
                UvMin = uvMin,
                UvMax = uvMax,
                Color = c,
            });
        }
    }
}
