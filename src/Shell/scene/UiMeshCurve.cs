using System.Numerics;

namespace Kelvane;

/// <summary>Bézier evaluation on 3-vectors: p0 and p1 are the end points, cp0 and cp1 the control points.</summary>
public static class UiMeshCurve
{
    public static Vector3 CalculateBezier(Vector3 p0, Vector3 p1, Vector3 cp0, Vector3 cp1, float t)
    {
        float s = 1f - t;
        return s * s * s * p0 + 3f * s * s * t * cp0 + 3f * s * t * t * cp1 + t * t * t * p1;
    }

    public static Vector3 CalculateBezier(Vector3 p0, Vector3 p1, Vector3 cp0, float t)
    {
        float s = 1f - t;
        return s * s * p0 + 2f * s * t * cp0 + t * t * p1;
    }

    public static Vector3 CalculateBezierDerivative(Vector3 p0, Vector3 p1, Vector3 cp0, Vector3 cp1, float t)
    {
        float s = 1f - t;
        return 3f * s * s * (cp0 - p0) + 6f * s * t * (cp1 - cp0) + 3f * t * t * (p1 - cp1);
    }
}
