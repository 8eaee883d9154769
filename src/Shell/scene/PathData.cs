using System.Numerics;

namespace Kelvane;

/// <summary>
/// One authored path: way-points with an optional event name and an animation speed each, the time a fish
/// needs for it, and the curves over the plain and the mirrored way-points, built on first use and cached.
/// </summary>
public class PathData
{
    public int id;
    public float pathTime;
    public Vector3[] wayPoints = Array.Empty<Vector3>();
    public string?[] pathEvents = Array.Empty<string?>();
    public float[] animSpeeds = Array.Empty<float>();
    public bool is3D;
    public Vector3[]? flipWayPoints;
    public Curve? curve;
    public Curve? flipCurve;
    public CatmullRomCurve? catmullCurve;
    public CatmullRomCurve? flipCatMullCurve;

    /// <summary>The run whose registry settings (orientation, curve kinds) this record reads.</summary>
    internal PathMgr? Owner { get; set; }

    private PathMgr Settings => Owner ?? PathMgr.Instance;

    /// <summary>The way-points turned half about the z axis: (-x, -y, z); built once.</summary>
    public Vector3[] GetFlipWayPoints()
    {
        if (flipWayPoints is null)
        {
            var src = wayPoints ?? Array.Empty<Vector3>();
            var flip = new Vector3[src.Length];
            for (int i = 0; i < src.Length; i++)
            {
                flip[i] = new Vector3(-src[i].X, -src[i].Y, src[i].Z);
            }
            flipWayPoints = flip;
        }
        return flipWayPoints;
    }

    public Vector3[] GetCurWayPoints() => Settings.upSideDown ? GetFlipWayPoints() : wayPoints;

    public Curve GetCurve()
    {
        var settings = Settings;
        if (settings.upSideDown)
        {
            return flipCurve ??= NewCurve(GetFlipWayPoints(), settings);
        }
        return curve ??= NewCurve(wayPoints, settings);
    }

    public CatmullRomCurve GetCatmullRomCurve()
    {
        var settings = Settings;
        if (settings.upSideDown)
        {
            return flipCatMullCurve ??= NewCatmull(GetFlipWayPoints(), settings);
        }
        return catmullCurve ??= NewCatmull(wayPoints, settings);
    }

    private static Curve NewCurve(Vector3[] points, PathMgr settings)
    {
        var c = new Curve(5) { m_autoClose = false, m_interpolationMode = (InterpolationMode)settings.interpolationMode };
        c.SetPoints(points, false, null);
        return c;
    }

    private static CatmullRomCurve NewCatmull(Vector3[] points, PathMgr settings)
    {
        var c = new CatmullRomCurve(points, settings.subdivisions);
        c.FinalizePath(false);
        return c;
    }
}
