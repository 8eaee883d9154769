using Engine.Logging;

namespace Kelvane;

/// <summary>
/// Arc-length table of a <see cref="Curve"/>: each sub-segment's share of the whole length, their running
/// sums and the share at which each control node lies. Curves with the same nodes may share one table.
/// </summary>
public class CurveLength
{
    public float[]? subSegLength;
    public float[]? subSegPos;
    public float[]? nodePosInCurve;
    public float lengthOfCurve;

    /// <summary>Builds the table: Simpson's rule on the B-spline speed over every sub-segment, then normalises.</summary>
    public void CalculateLength(Curve curve)
    {
        int acc = curve.interpolateAccracy;
        int segments = curve.segmentCount;
        if (acc <= 0)
        {
            Log.Error($"CurveLength.CalculateLength: interpolateAccracy {acc} must be positive; using 1");
            acc = curve.interpolateAccracy = 1;
        }
        int n = segments * acc;
        subSegLength = new float[n];
        subSegPos = new float[n + 1];
        lengthOfCurve = 0f;
        float step = 1f / acc;
        for (int s = 0; s < segments; s++)
        {
            for (int k = 0; k < acc; k++)
            {
                float l = curve.getSegmentLengthIn(s, step * k, step * (k + 1), 0f);
                subSegLength[s * acc + k] = l;
                lengthOfCurve += l;
            }
        }
        if (n > 0 && !(float.IsFinite(lengthOfCurve) && lengthOfCurve > NoiseFloor(curve, segments)))
        {
            // all nodes in one place (or bad numbers): the shares would be 0/0; spread them evenly instead
            Log.Error($"CurveLength.CalculateLength: the curve has no usable length ({lengthOfCurve}); sub-segments get equal shares");
            for (int i = 0; i < n; i++)
            {
                subSegLength[i] = 1f / n;
            }
            lengthOfCurve = 0f;
        }
        else
        {
            float inv = 1f / lengthOfCurve;
            for (int i = 0; i < n; i++)
            {
                subSegLength[i] = inv * subSegLength[i];
            }
        }
        for (int i = 0; i < n; i++)
        {
            subSegPos[i + 1] = subSegPos[i] + subSegLength[i];
        }
        buildNodePosInCurve(curve);
    }

    // coinciding nodes leave only rounding noise in the speed: a "length" that small is no length
    private static float NoiseFloor(Curve curve, int segments)
    {
        float extent = 0f;
        foreach (var p in curve.m_controlNodesPosition ?? Array.Empty<System.Numerics.Vector3>())
        {
            extent = MathF.Max(extent, MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))));
        }
        return 1e-5f * (1f + extent) * segments;
    }

    /// <summary>The share of the length at which each control node lies (exactly 1 at the last node of an open curve).</summary>
    public void buildNodePosInCurve(Curve curve)
    {
        int nodes = curve.m_controlNodesPosition?.Length ?? 0;
        int acc = Math.Max(curve.interpolateAccracy, 1);
        var shares = subSegLength ?? Array.Empty<float>();
        int segments = shares.Length / acc;
        var segShare = new float[Math.Max(segments, 0)];
        for (int i = 0; i < shares.Length; i++)
        {
            segShare[i / acc] += shares[i];
        }
        nodePosInCurve = new float[nodes];
        for (int i = 0; i + 1 < nodes; i++)
        {
            nodePosInCurve[i + 1] = nodePosInCurve[i] + (i < segShare.Length ? segShare[i] : 0f);
        }
        if (!curve.m_autoClose && nodes > 0)
        {
            nodePosInCurve[nodes - 1] = 1f;
        }
    }
}
