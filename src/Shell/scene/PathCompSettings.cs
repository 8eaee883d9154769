using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace Kelvane;

/// <summary>The statics of <see cref="PathComp"/> for one run (runs side by side do not share them).</summary>
internal sealed class PathCompSettings
{
    private static readonly PathCompSettings Detached = new();

    public float RotSpeed = 250f;
    public Quaternion ExtraRot = MathUtil.FromEulerDegrees(0f, -90f, 0f);
    public PathComp.CurveType CurveType = PathComp.CurveType.CatmullRom;
    public Vector3 DirUpZ = new(0f, 1f, -10f);
    public Vector3 DirUpZOf2D = new(1f, 1f, 0f);

    public static PathCompSettings For(Runtime? runtime) => runtime is null ? Detached : runtime.Local(static _ => new PathCompSettings());

    public static PathCompSettings Current => For(Runtime.Current);
}
