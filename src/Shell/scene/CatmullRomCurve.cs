/*
 * Evaluates a smooth curve that passes through its way-points and lets callers move along it at
 * constant speed. FinalizePath must run first: it sets the two phantom points, then samples the
 * curve into a table of parameters and running lengths, and measures each piece between
 * way-points. A caller turns a fraction of the length into a curve parameter with
 * ConvertToConstantPathPerc and passes that to GetPoint. The tables are not refreshed when
 * way-points change, so FinalizePath has to be called again then.
 */
using System.Numerics;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// A Catmull-Rom curve over way-points with a phantom point before the first and after the last, a
/// time-to-length table for constant-speed evaluation and the length of every piece between way-points.
/// </summary>
public class CatmullRomCurve
{
    public Vector3[] wps;
    public ControlPointPair[] controlPoints = Array.Empty<ControlPointPair>();
    public int subdivisionsXSegment;
    /// <summary>
    /// Parallel to lengthsTable: entry i holds the curve parameter at which the running length is
    /// lengthsTable[i]. The starting pair (0, 0) is not stored.
    /// </summary>
    public float[] timesTable = Array.Empty<float>();
    public float[] lengthsTable = Array.Empty<float>();
    public float length;
    /// <summary>
    /// Entry i is the length of the piece from way-point i - 1 to i, so entry 0 stays 0.
    /// </summary>
    public float[] wpLengths = Array.Empty<float>();

    /// <summary>
    /// Keeps the caller's array rather than a copy; null becomes an empty path, which FinalizePath
    /// reports.
    /// </summary>
    public CatmullRomCurve(Vector3[] points, int subdivisionsXSegment)
    {
        wps = points ?? Array.Empty<Vector3>();
        this.subdivisionsXSegment = subdivisionsXSegment;
    }

    /// <summary>Sets the phantom points and builds both tables.</summary>
    public void FinalizePath(bool isClosedPath)
    {
        int n = wps.Length;
        // One way-point has no neighbour to build a phantom from, so the tables are emptied and
        // the length set to 0. GetPoint then still returns the single point, or zero for none.
        if (n < 2)
        {
            Log.Error($"CatmullRomCurve.FinalizePath: {n} way-points; a path needs at least 2");
            timesTable = Array.Empty<float>();
            lengthsTable = Array.Empty<float>();
            wpLengths = new float[n];
            length = 0f;
            return;
        }
        if (controlPoints is not { Length: 2 })
        {
            controlPoints = new ControlPointPair[2];
        }
        if (isClosedPath)
        {
            // For a closed path the phantoms are the neighbours across the seam. This assumes that
            // the last way-point repeats the first; the curve adds no closing piece itself.
            controlPoints[0] = new ControlPointPair(wps[n - 2], Vector3.Zero);
            controlPoints[1] = new ControlPointPair(wps[1], Vector3.Zero);
        }
        else
        {
            // The start phantom is the second way-point, which makes c1 in GetPoint zero at the
            // start, so the raw parameter leaves the first point with zero speed. The end phantom
            // continues the last step: with final points at x = 4 and 6 it lies at 8.
            controlPoints[0] = new ControlPointPair(wps[1], Vector3.Zero);
            controlPoints[1] = new ControlPointPair(wps[n - 1] + (wps[n - 1] - wps[n - 2]), Vector3.Zero);
        }
        // Both calls evaluate the curve through the phantoms, so they must come after the
        // assignments above. Four way-points with 10 subdivisions give 40 samples over the whole
        // path.
        SetTimeToLengthTables(n * subdivisionsXSegment);
        SetWaypointsLengths(subdivisionsXSegment);
    }

    public Vector3 GetPoint(float perc) => GetPoint(perc, wps, controlPoints);

    /// <summary>
    /// Picks the piece t and the local parameter u within it. With 4 way-points there are 3 pieces,
    /// so perc 0.5 gives 1.5, that is t = 1 and u = 0.5.
    /// </summary>
    public static Vector3 GetPoint(float perc, Vector3[] wps, ControlPointPair[] controlPoints)
    {
        int sections = wps.Length - 1;
        if (sections < 1)
        {
            return wps.Length == 1 ? wps[0] : Vector3.Zero;
        }
        int t = (int)MathF.Floor(perc * sections);
        // At perc 1 the floor equals the number of pieces; the limit keeps the last piece with u =
        // 1, which is the final way-point. Values above 1 extrapolate that piece.
        t = Math.Min(t, sections - 1);
        if (t < 0 || float.IsNaN(perc))
        {
            t = 0; // before the start: the first piece, extrapolated
        }
        if (controlPoints is null || controlPoints.Length <= 0)
        {
            Log.Error("controlPoints LEN <= 0");
        }
        if (t >= sections)
        {
            Log.Error("num3 >= num " + t + ", num = " + sections);
        }
        float u = perc * sections - t;
        bool phantoms = controlPoints is { Length: >= 2 };
        // without phantoms (the error above) the end way-points stand in for them
        var a = t == 0 ? (phantoms ? controlPoints![0].a : wps[0]) : wps[t - 1];
        var b = wps[t];
        var c = wps[t + 1];
        // The last piece has no way-point after its end, so the second phantom takes that place.
        var d = t + 2 > sections ? (phantoms ? controlPoints![1].a : wps[sections]) : wps[t + 2];
        float u2 = u * u;
        float u3 = u2 * u;
        var c3 = -a + 3f * b - 3f * c + d;
        var c2 = 2f * a - 5f * b + 4f * c - d;
        var c1 = -a + c;
        // At u = 0 the sum is b and at u = 1 it is c, so neighbouring pieces meet at the
        // way-points; a and d only shape the bend.
        return 0.5f * (c3 * u3 + c2 * u2 + c1 * u + 2f * b);
    }

    /// <summary>Turns a fraction of the length into the curve parameter (clamped to [0, 1]).</summary>
    public float ConvertToConstantPathPerc(float perc)
    {
        // Fractions at or beyond the ends skip the table and are just clamped. An empty table also
        // leaves the fraction as it is.
        float result = perc;
        if (perc > 0f && perc < 1f)
        {
            float target = length * perc;
            var lengths = lengthsTable;
            var times = timesTable;
            // the first entry beyond the target: found by halving when the table is ordered (the running sums of
            // distances always are), walked otherwise; both give the same entry on an ordered table
            int i = ReferenceEquals(lengths, _orderedTable) ? FirstAbove(lengths, target) : FirstAboveByWalk(lengths, target);
            if (i < lengths.Length)
            {
                float t0 = i == 0 ? 0f : times[i - 1];
                float l0 = i == 0 ? 0f : lengths[i - 1];
                float l1 = lengths[i];
                float t1 = times[i];
                // Interpolates inside the step that contains the target. With lengths 1 and 4,
                // times 0.5 and 1 and perc 0.5, the target is 2 and the result 0.5 + (2 - 1) / (4
                // - 1) * 0.5, about 0.667. On an ordered table l1 is above the target and l0 is
                // not, so the divisor is above zero.
                result = t0 + (target - l0) / (l1 - l0) * (t1 - t0);
            }
        }
        // A NaN fraction, or NaN way-points that spoiled the table, end at the start of the path.
        if (float.IsNaN(result))
        {
            return 0f;
        }
        return Math.Clamp(result, 0f, 1f);
    }

    // the lengths table last checked to be in ascending order (none: walk it)
    private float[]? _orderedTable;

    /// <summary>
    /// Entries equal to the target are passed over: in 1, 2, 2, 5 the target 2 gives index 3. The
    /// array length means that no entry lies above the target.
    /// </summary>
    private static int FirstAbove(float[] lengths, float target)
    {
        int lo = 0, hi = lengths.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (lengths[mid] <= target)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    private static int FirstAboveByWalk(float[] lengths, float target)
    {
        int i = 0;
        while (i < lengths.Length && lengths[i] <= target)
        {
            i++;
        }
        return i;
    }

    private static bool IsAscending(float[] values)
    {
        for (int i = 1; i < values.Length; i++)
        {
            // Written as a negated comparison so that a NaN in a pair fails it. A single entry
            // forms no pair, hence the separate test at the end.
            if (!(values[i - 1] <= values[i]))
            {
                return false;
            }
        }
        return values.Length == 0 || !float.IsNaN(values[0]);
    }

    public void SetTimeToLengthTables(int subdivisions)
    {
        int m = Math.Max(subdivisions, 0);
        timesTable = new float[m];
        lengthsTable = new float[m];
        var prev = GetPoint(0f);
        float sum = 0f;
        float step = m > 0 ? 1f / m : 0f;
        for (int i = 1; i <= m; i++)
        {
            float perc = step * i;
            var p = GetPoint(perc);
            sum += Distance(p, prev);
            timesTable[i - 1] = perc;
            lengthsTable[i - 1] = sum;
            prev = p;
        }
        length = sum;
        // Remembers the array itself, not a flag, so a table assigned from outside is no longer
        // recognised and gets walked.
        _orderedTable = IsAscending(lengthsTable) ? lengthsTable : null;
    }

    // written out so the sum's order is fixed: (dx² + dy²) + dz²
    private static float Distance(Vector3 p, Vector3 q)
    {
        float dx = p.X - q.X, dy = p.Y - q.Y, dz = p.Z - q.Z;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// <summary>
    /// Reads controlPoints for the outer pieces, so the phantoms must be set before. Without
    /// subdivisions the lengths stay 0.
    /// </summary>
    public void SetWaypointsLengths(int subdivisions)
    {
        int n = wps.Length;
        wpLengths = new float[n];
        if (n < 2 || subdivisions <= 0)
        {
            return;
        }
        var pair = new Vector3[2];
        var phantoms = new ControlPointPair[2];
        float step = 1f / subdivisions;
        for (int i = 1; i < n; i++)
        {
            pair[0] = wps[i - 1];
            pair[1] = wps[i];
            // Each piece is evaluated as a two-point curve whose phantoms are its real neighbours,
            // so it has the same shape as in the full curve and its parameter runs from 0 to 1.
            phantoms[0] = new ControlPointPair(i == 1 ? controlPoints[0].a : wps[i - 2], Vector3.Zero);
            phantoms[1] = new ControlPointPair(i == n - 1 ? controlPoints[1].a : wps[i + 1], Vector3.Zero);
            var prev = GetPoint(0f, pair, phantoms);
            float sum = 0f;
            for (int j = 1; j <= subdivisions; j++)
            {
                var p = GetPoint(step * j, pair, phantoms);
                sum += Distance(p, prev);
                prev = p;
            }
            wpLengths[i] = sum;
        }
    }
}
