using System.Numerics;

namespace Kelvane;

/// <summary>Follows a path's spline curve with equal time per way-point segment and even speed within each.</summary>
public class PathSplineCurve : PathCurve
{
    public PathData? m_pathData;
    public Curve? m_curve;
    public float[] m_pointInCurve = Array.Empty<float>();
    public float m_allRunTime;
    public float m_perSegTime;

    public override void Init(PathData data)
    {
        m_pathData = data;
        m_curve = data.GetCurve();
        m_pointInCurve = m_curve.curveLength.nodePosInCurve ?? Array.Empty<float>();
        m_allRunTime = data.pathTime;
        m_perSegTime = data.pathTime / (data.wayPoints.Length - 1);
    }

    public override float CalcPathPercent(float runTime)
    {
        int segments = m_pointInCurve.Length - 1;
        float k = runTime / m_perSegTime;
        if (!(k >= 0) || k >= segments)
        {
            return 1f;
        }
        int i = (int)k;
        return m_pointInCurve[i] + (m_pointInCurve[i + 1] - m_pointInCurve[i]) * (runTime % m_perSegTime) / m_perSegTime;
    }

    public override Vector3 GetPoint(float per) => m_curve?.GetPositionOnCurve(per) ?? Vector3.Zero;

    public override bool CheckIfReachNextKeyPoint(int pointID, float pathPercent, float runTime) =>
        pointID < m_pointInCurve.Length - 1 && pathPercent >= m_pointInCurve[pointID + 1];

    public override Vector3 UpateRunTime(float runTime, int pointID)
    {
        float p = CalcPathPercent(runTime);
        var pos = GetPoint(p);
        isPointChange = CheckIfReachNextKeyPoint(pointID, p, runTime);
        return pos;
    }
}
