/*
 * Evaluates positions, tangents and orientations on a cubic curve given by control nodes.
 * SetPoints stores the nodes and sets the length table; the public queries then take a length
 * fraction, which RecalculateParam turns into a segment index and a local parameter for
 * getPositionIn and getTangentIn. These fetch four control values through Load, which keeps them
 * in p0 to p3 until another segment or layout is needed. Queries therefore write to shared fields,
 * and one instance must not be evaluated from several threads at once.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// A piecewise cubic curve through (Hermite) or near (uniform B-spline) an ordered array of control nodes,
/// evaluated by a normalised length parameter in [0, 1] through its <see cref="CurveLength"/> table. The four
/// control values of the last segment used are cached, so consecutive evaluations on one segment fetch no nodes.
/// All arithmetic is in 32-bit floats; the weights use the single-precision literals 0.33333, 0.16667 and 0.66667.
/// </summary>
public class Curve
{
    /// <summary>
    /// May be the caller's own array. After changing nodes in place, m_last_index has to be reset
    /// and the length table rebuilt, or old values stay in use.
    /// </summary>
    public Vector3[]? m_controlNodesPosition;
    public bool m_autoClose;
    /// <summary>
    /// Segment whose values are in p0 to p3; int.MinValue matches no real segment and so marks the
    /// cache as empty.
    /// </summary>
    public int m_last_index = int.MinValue;
    public Vector3 p0;
    public Vector3 p1;
    public Vector3 p2;
    public Vector3 p3;
    public InterpolationMode m_interpolationMode = InterpolationMode.BSpline;
    /// <summary>
    /// Number of length-table sub-segments per curve segment. RecalculateParam divides by it, so it
    /// must agree with the value the table was built with.
    /// </summary>
    public int interpolateAccracy;
    public CurveLength curveLength = new();

    /// <summary>
    /// Part of the cache key: the two layouts fill p0 to p3 differently, and tangents and speeds
    /// load the B-spline layout whatever the mode is.
    /// </summary>
    private bool _cacheHermite;

    public Curve(int interpolateAccracy) => this.interpolateAccracy = interpolateAccracy;

    public Curve(bool autoClose, InterpolationMode interpolationMode, Vector3[] wayPoints, int interpolateAccracy)
        : this(interpolateAccracy)
    {
        // Mode and closing flag are set before SetPoints, because the length calculation started
        // there receives this curve.
        m_interpolationMode = interpolationMode;
        m_autoClose = autoClose;
        SetPoints(wayPoints, false, null);
    }

    public InterpolationMode interpolationMode
    {
        get => m_interpolationMode;
        set => m_interpolationMode = value;
    }

    public bool autoClose
    {
        get => m_autoClose;
        set => m_autoClose = value;
    }

    /// <summary>
    /// A closed curve counts its first node a second time as the end: 4 nodes give 5 here and 4
    /// segments, while an open curve has 4 and 3.
    /// </summary>
    public int controlNodeCount => (m_controlNodesPosition?.Length ?? 0) + (m_autoClose ? 1 : 0);

    public int segmentCount => Math.Max((m_controlNodesPosition?.Length ?? 0) + (m_autoClose ? 1 : 0) - 1, 0);

    private bool HasNodes => m_controlNodesPosition is { Length: > 0 };

    /// <summary>Stores the nodes (a copy when asked) and adopts <paramref name="cvlen"/> or builds the length table.</summary>
    public void SetPoints(Vector3[]? points, bool isClonePoints, CurveLength? cvlen)
    {
        // Too few nodes are logged and ignored; the previous nodes, cache and length table stay in
        // force.
        if (points is null || points.Length < 2)
        {
            Log.Error("Curves:SetPoints: points.Length < 2");
            return;
        }
        m_controlNodesPosition = isClonePoints ? (Vector3[])points.Clone() : points;
        // The cache is emptied before the table is built, since a segment with the same index
        // would otherwise keep the values of the old nodes.
        m_last_index = int.MinValue;
        if (cvlen is not null)
        {
            // An adopted table is used as it is, without a check that it fits these nodes, and the
            // object is shared with whoever passed it.
            curveLength = cvlen;
        }
        else
        {
            curveLength.CalculateLength(this);
        }
    }

    public Vector3 GetPositionOnCurve(float param)
    {
        if (!HasNodes)
        {
            return Vector3.Zero;
        }
        RecalculateParam(param, out int index, out float local);
        return getPositionIn(index, local);
    }

    public Vector3 GetTangentInternal(float param)
    {
        if (!HasNodes)
        {
            return Vector3.Zero;
        }
        RecalculateParam(param, out int index, out float local);
        return getTangentIn(index, local);
    }

    public Quaternion getOrientatoinOnCurve(float param, bool negativeNormal)
    {
        if (!HasNodes)
        {
            return Quaternion.Identity;
        }
        RecalculateParam(param, out int index, out float local);
        var tangent = getTangentIn(index, local);
        var normal = getNormalIn(index, local);
        // A zero tangent, for example where neighbouring nodes coincide, gives no direction to
        // look along, so the identity rotation is returned.
        if (tangent.LengthSquared() != 0f && normal.LengthSquared() != 0f)
        {
            return MathUtil.LookRotation(tangent, negativeNormal ? -normal : normal);
        }
        return Quaternion.Identity;
    }

    /// <summary>
    /// Gives position and rotation with one search of the length table, where separate calls would
    /// search twice.
    /// </summary>
    public void PosAndRotOnCurve(float param, out Vector3 pos, out Quaternion rot, bool negativeNormal)
    {
        if (!HasNodes)
        {
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
            return;
        }
        RecalculateParam(param, out int index, out float local);
        pos = getPositionIn(index, local);
        var tangent = getTangentIn(index, local);
        var normal = getNormalIn(index, local);
        rot = tangent.LengthSquared() != 0f ? MathUtil.LookRotation(tangent, negativeNormal ? -normal : normal) : Quaternion.Identity;
    }

    /// <summary>
    /// Takes the local parameter of one segment, not a fraction of the whole curve.
    /// </summary>
    public Vector3 getPositionIn(int index, float local)
    {
        float u = local;
        switch (m_interpolationMode)
        {
            case InterpolationMode.BSpline:
            {
                Load(index, hermite: false);
                float e = 0.5f * u;
                float f = e * u;
                float a = f * u * 0.33333f;
                // The four weights add up to about 1. At u = 0 they are 0.16667, 0.66667, 0.16667
                // and 0, so the curve passes near its nodes and not through them.
                float w0 = f - a - e + 0.16667f;
                float w1 = f * u - 2f * f + 0.66667f;
                float w2 = e + f - f * u + 0.16667f;
                float w3 = a;
                return p0 * w0 + p1 * w1 + p2 * w2 + p3 * w3;
            }
            case InterpolationMode.Hermite:
            {
                Load(index, hermite: true);
                float u2 = u * u;
                float u3 = u2 * u;
                // Here p0 and p1 are the segment's end nodes, p2 and p3 the tangents there. At u =
                // 0 just h0 is 1 and at u = 1 just h1, so the curve meets its nodes; at u = 0.5
                // the weights are 0.5, 0.5, 0.125 and -0.125.
                float h0 = 2f * u3 - 3f * u2 + 1f;
                float h1 = 3f * u2 - 2f * u3;
                float h2 = u3 - 2f * u2 + u;
                float h3 = u3 - u2;
                return p0 * h0 + p1 * h1 + p2 * h2 + p3 * h3;
            }
            default:
                return Vector3.Zero; // Bezier, Linear and CustomMatrix are values only
        }
    }

    public Vector3 getTangentIn(int index, float local)
    {
        float u = local;
        Load(index, hermite: false);
        float a = 0.16667f * u * u;
        return p0 * (0.5f * u - a - 0.5f) + p1 * (0.5f * u * u - u) + p2 * (0.5f * u - 0.5f * u * u + 0.5f) + p3 * a;
    }

    /// <summary>
    /// The normal is the Y axis for all positions; the arguments have no effect.
    /// </summary>
    public Vector3 getNormalIn(int index, float local) => Vector3.UnitY;

    /// <summary>Length of the uniform cubic B-spline's derivative at <paramref name="local"/> on segment <paramref name="index"/>.</summary>
    public float GetSplineSpeed(float local, int index)
    {
        float u = local;
        Load(index, hermite: false);
        float half = u * u * 0.5f;
        var d = p0 * (u - half - 0.5f) + p1 * (1.5f * u * u - 2f * u) + p2 * (u - 1.5f * u * u + 0.5f) + p3 * half;
        return MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
    }

    /// <summary>Simpson's rule on the speed between two local parameters; <paramref name="step"/> is not used.</summary>
    public float getSegmentLengthIn(int firstNodeIndex, float beginValue, float endValue, float step)
    {
        float a = beginValue, b = endValue;
        // Weighs the speeds at both ends and the middle 1 : 4 : 1. A constant speed of 3 from 0 to
        // 0.5 gives 0.5 / 6 * 18 = 1.5.
        return (b - a) / 6f * (GetSplineSpeed(a, firstNodeIndex) + 4f * GetSplineSpeed((a + b) / 2f, firstNodeIndex) + GetSplineSpeed(b, firstNodeIndex));
    }

    /// <summary>Maps a length fraction to a segment and a local parameter by binary search over the sub-segments.</summary>
    public void RecalculateParam(float param, out int index, out float newParam)
    {
        // The ends are answered without the table, so a fraction of 0 or 1 gives exactly the start
        // or end of the curve.
        if (param <= 0f)
        {
            index = 0;
            newParam = 0f;
            return;
        }
        if (param >= 1f)
        {
            index = segmentCount - 1;
            newParam = 1f;
            return;
        }
        // NaN fails both comparisons above. In the search below it would fail them too, be
        // accepted at the first probe and come out as a NaN local parameter.
        if (float.IsNaN(param))
        {
            index = 0;
            newParam = 0f;
            return;
        }
        // An adopted table may arrive without its arrays; they are then built into that same
        // object.
        if (curveLength.subSegLength is null || curveLength.subSegPos is null)
        {
            Log.Error("Curve.RecalculateParam  Should not call curveLength.CalculateLength(this)!");
            curveLength.CalculateLength(this);
        }
        var pos = curveLength.subSegPos!;
        var len = curveLength.subSegLength!;
        int acc = Math.Max(interpolateAccracy, 1);
        // Finds j with pos[j] <= param < pos[j + 1]. The upper limit is Length - 2 because the
        // entry after mid is read as well. A shared border belongs to the later sub-segment.
        int lo = 0, hi = pos.Length - 2, j = -1;
        while (lo <= hi)
        {
            int mid = lo + (hi - lo) / 2;
            if (param >= pos[mid + 1])
            {
                lo = mid + 1;
            }
            else if (param < pos[mid])
            {
                hi = mid - 1;
            }
            else
            {
                j = mid;
                break;
            }
        }
        if (j >= 0)
        {
            index = j / acc;
            if (index < segmentCount)
            {
                // Sub-segments are numbered through the whole curve. With acc = 4, j = 6 is
                // segment 1 and its third quarter; halfway through it the local parameter is (0.5
                // + 2) / 4 = 0.625.
                newParam = 1f / acc * ((param - pos[j]) / len[j] + j % acc);
                return;
            }
        }
        // Reached when no sub-segment contains the fraction or the table has more segments than
        // the nodes; the end of the curve is used.
        index = segmentCount - 1;
        newParam = 1f;
    }

    /// <summary>Turns the Hermite layout's outer nodes into tangents: P2 = (P1 - P2) x 0.5, P3 = (P3 - P0) x 0.5.</summary>
    public static void RecalcVectors(Vector3 P0, Vector3 P1, ref Vector3 P2, ref Vector3 P3)
    {
        // On entry P2 is the node before the segment and P3 the node after it, so each tangent is
        // half the distance between a node's two neighbours. Both are overwritten, so this may run
        // just once per load.
        P2 = (P1 - P2) * 0.5f;
        P3 = (P3 - P0) * 0.5f;
    }

    public static int GetNodeIndex(int index, int arrayLength, bool autoClose, int offset)
    {
        int i = index + offset;
        if (arrayLength <= 0)
        {
            return 0;
        }
        // Wraps on a closed curve and repeats the end node on an open one. Index -1 with 4 nodes
        // becomes 3 when closed and 0 when open; adding the length handles the negative remainder
        // of the % operator.
        return autoClose ? ((i % arrayLength) + arrayLength) % arrayLength : Math.Clamp(i, 0, arrayLength - 1);
    }

    private Vector3 Node(int segment, int offset)
    {
        var nodes = m_controlNodesPosition!;
        return nodes[GetNodeIndex(segment, nodes.Length, m_autoClose, offset)];
    }

    private void Load(int segment, bool hermite)
    {
        // Without nodes the old values stay in place and the cache is not marked as filled.
        if (m_last_index == segment && _cacheHermite == hermite || !HasNodes)
        {
            return;
        }
        if (hermite)
        {
            p0 = Node(segment, 0);
            p1 = Node(segment, 1);
            // The previous node goes into p2 here, since RecalcVectors turns p2 and p3 into the
            // tangents at p0 and p1.
            p2 = Node(segment, -1);
            p3 = Node(segment, 2);
            RecalcVectors(p0, p1, ref p2, ref p3);
        }
        else
        {
            // The B-spline layout keeps the nodes in curve order, from the one before the segment
            // to the one after it.
            p0 = Node(segment, -1);
            p1 = Node(segment, 0);
            p2 = Node(segment, 1);
            p3 = Node(segment, 2);
        }
        m_last_index = segment;
        _cacheHermite = hermite;
    }
}
