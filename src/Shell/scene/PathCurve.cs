using System.Numerics;

namespace Kelvane;

/// <summary>A path follower: where an object on a path is at a given run time, and whether it has passed its next way-point.</summary>
public class PathCurve
{
    /// <summary>The last update passed into the next way-point.</summary>
    public bool isPointChange;

    public virtual void Init(PathData data)
    {
    }

    public virtual float CalcPathPercent(float runTime) => 0f;

    public virtual Vector3 GetPoint(float per) => Vector3.Zero;

    public virtual bool CheckIfReachNextKeyPoint(int pointID, float pathPercent, float runTime) => false;

    public virtual Vector3 UpateRunTime(float runTime, int pointID) => Vector3.Zero;
}
