/*
 * Turns elapsed run time into a position and a way-point index on a curve. Init comes first, as it
 * takes the curve, total time and piece lengths from the path. UpateRunTime then derives both the
 * point and isPointChange from one time fraction.
 */
using System.Numerics;

namespace Kelvane;

/// <summary>Follows a path's Catmull-Rom curve at constant speed over the whole path.</summary>
public class PathCatmullRomCurve : PathCurve
{
    public PathData? m_pathData;
    public CatmullRomCurve? m_curve;
    public float m_allRunTime;
    public float[] m_wpLengths = Array.Empty<float>();

    public override void Init(PathData data)
    {
        m_pathData = data;
        m_curve = data.GetCatmullRomCurve();
        m_allRunTime = data.pathTime;
        m_wpLengths = m_curve.wpLengths;
    }

    public override float CalcPathPercent(float runTime) => m_curve is null ? 0f : m_curve.ConvertToConstantPathPerc(Fraction(runTime));

    // a path of no time is over at once
    private float Fraction(float runTime) => m_allRunTime > 0f ? runTime / m_allRunTime : 1f;

    public override Vector3 GetPoint(float per) => m_curve?.GetPoint(per) ?? Vector3.Zero;

    public override bool CheckIfReachNextKeyPoint(int pointID, float pathPercent, float runTime) =>
        pointID != GetWaypointIndexFromPerc(Fraction(runTime), true);

    public override Vector3 UpateRunTime(float runTime, int pointID)
    {
        if (m_curve is null)
        {
            return Vector3.Zero;
        }
        float f = Fraction(runTime);
        // Time maps to a fraction of length, which the curve converts to its own parameter.
        var pos = m_curve.GetPoint(m_curve.ConvertToConstantPathPerc(f));
        // Any difference counts, so when one update passes two way-points, PathComp, adding one
        // per update, catches up on the next.
        isPointChange = pointID != GetWaypointIndexFromPerc(f, true);
        return pos;
    }

    /// <summary>The way-point last passed at a fraction of the length (pieces summed from the start).</summary>
    public int GetWaypointIndexFromPerc(float perc, bool isMovingForward)
    {
        if (perc >= 1f)
        {
            return m_wpLengths.Length - 1;
        }
        if (perc <= 0f || m_curve is null)
        {
            return 0;
        }
        float target = m_curve.length * perc;
        float sum = 0f;
        for (int i = 0; i < m_wpLengths.Length; i++)
        {
            sum += m_wpLengths[i];
            if (sum >= target)
            {
                // With lengths 0, 4, 6 and total 10, perc 0.5 gives target 5; the sum reaches 10
                // at i = 2, so moving forward returns 1.
                return sum == target ? i : isMovingForward ? i - 1 : i;
            }
        }
        return 0;
    }
}
