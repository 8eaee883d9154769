using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A UI graphic animated by a skeleton: a chain of <see cref="SkeletalBone"/>s, each drawn as a textured quad
/// from one texture, posed every frame from the bones' key-framed rotations (looping over <see cref="Length"/>
/// seconds while <see cref="Playing"/>). The bones' space is the graphic's rectangle space; the graphic's
/// colour (alpha included) tints every bone.
/// </summary>
public sealed class SkeletalImage : Graphic
{
    private Texture? _texture;
    private float _time;
    private bool _posed;

    public List<SkeletalBone> Bones = new();

    public bool Playing = true;

    public float TimeScale = 1f;

    /// <summary>Seconds of one loop of the animation (0: the last key of any bone).</summary>
    public float Length;

    public Texture? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => _texture;

    /// <summary>The animation time shown.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = value;
            _posed = false;
        }
    }

    protected internal override void OnFrame()
    {
        if (!Playing || SceneObject.Runtime is not { } rt)
        {
            return;
        }
        float length = Length > 0 ? Length : LastKey();
        _time += rt.Time.DeltaTime * TimeScale;
        if (length > 0 && _time >= length)
        {
            _time %= length;
        }
        _posed = false;
    }

    private float LastKey()
    {
        float last = 0f;
        foreach (var b in Bones)
        {
            if (b.KeyTimes.Length > 0)
            {
                last = Math.Max(last, b.KeyTimes[^1]);
            }
        }
        return last;
    }

    protected override bool NeedsRebuild() => !_posed;

    /// <summary>The world-of-the-graphic pose of bone <paramref name="index"/>: origin and angle in degrees.</summary>
    public (Vector2 Origin, float Angle) PoseOf(int index)
    {
        var bone = Bones[index];
        float angle = bone.Rotation + bone.RotationAt(_time);
        var origin = bone.Position;
        if (bone.Parent >= 0 && bone.Parent < index)
        {
            var (po, pa) = PoseOf(bone.Parent);
            origin = po + Rotate(bone.Position, pa);
            angle += pa;
        }
        return (origin, angle);
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        _posed = true;
        var color = Color;
        for (int i = 0; i < Bones.Count; i++)
        {
            var bone = Bones[i];
            var (origin, angle) = PoseOf(i);
            var along = Rotate(new Vector2(bone.Size.X, 0), angle);
            var half = Rotate(new Vector2(0, bone.Size.Y * 0.5f), angle);
            var uv = bone.UV;
            var a = origin - half;
            var b = origin + half;
            var c = origin + half + along;
            var d = origin - half + along;
            mesh.AddQuad(
                new UIVertex(new Vector3(a, 0), color, new Vector2(uv.XMin, uv.YMin)),
                new UIVertex(new Vector3(b, 0), color, new Vector2(uv.XMin, uv.YMax)),
                new UIVertex(new Vector3(c, 0), color, new Vector2(uv.XMax, uv.YMax)),
                new UIVertex(new Vector3(d, 0), color, new Vector2(uv.XMax, uv.YMin)));
        }
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
