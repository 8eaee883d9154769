using System.Numerics;

namespace Kelvane;

/// <summary>A phantom end point of a <see cref="CatmullRomCurve"/>; only <see cref="a"/> is used, <see cref="b"/> stays zero.</summary>
public struct ControlPointPair
{
    public Vector3 a;
    public Vector3 b;

    public ControlPointPair(Vector3 a, Vector3 b)
    {
        this.a = a;
        this.b = b;
    }
}
