using System.Numerics;
using Engine.Logging;
using Engine.Scene;
using Scripting;

namespace Kelvane;

/// <summary>
/// Moves its object along a registered path in real time: advances a run-time clock every frame (scaled by
/// <see cref="m_timeScale"/>, after an optional delay), asks the follower for the position, turns the object
/// toward its direction of travel, counts way-points (at most one per update) and calls the scripts at every
/// way-point and at the end of the path.
/// </summary>
public class PathComp : Component
{
    /// <summary>The follower kind for components initialised afterwards.</summary>
    public enum CurveType
    {
        BSpine = 0,
        CatmullRom = 1,
    }

    public bool is2DPath;
    public LuaFunction? onWaypointChange;
    public LuaFunction? onFinished;
    public LuaFunction? onInitDirection;
    public Transform? m_trans;
    public Vector3 m_lastPosOnCurve;
    public float m_runTime;
    public float m_allRunTime;
    public int m_pointID;
    public PathData? m_pathData;
    public bool m_isPause;
    public float m_timeScale = 1f;
    public float m_Delay;
    public FacingMode m_pathMode = FacingMode.FacingTopDown;
    public RotationLock m_lockRotationAxis;
    public Quaternion m_preLocRot = Quaternion.Identity;
    public PathCurve? m_pathCurve;
    public float m_unscaledDeltaTime;
    public bool m_isReachFirstPoint;
    public int m_pathLen;
    public bool m_isMoveOut;
    public Vector3 m_moveOutStartPos;
    public Vector3 m_moveOutPoint;
    public float m_moveOutSpeed;

    [NotCloned]
    private PathCompSettings? _settings;

    /// <summary>In C#: called at every way-point (index, speed, event) before the script's call-back.</summary>
    [NotCloned]
    public Action<PathComp, int>? WaypointReached;

    /// <summary>In C#: called at the end of the path or of a move-out, before the script's call-back.</summary>
    [NotCloned]
    public Action<PathComp>? Finished;

    private PathCompSettings Settings => _settings ??= PathCompSettings.For(SceneObject.Runtime);

    public static float s_RotSpeed
    {
        get => PathCompSettings.Current.RotSpeed;
        set => PathCompSettings.Current.RotSpeed = value;
    }

    public static Quaternion extraRot
    {
        get => PathCompSettings.Current.ExtraRot;
        set => PathCompSettings.Current.ExtraRot = value;
    }

    public static CurveType curveType
    {
        get => PathCompSettings.Current.CurveType;
        set => PathCompSettings.Current.CurveType = value;
    }

    public static Vector3 s_DirUpZ
    {
        get => PathCompSettings.Current.DirUpZ;
        set => PathCompSettings.Current.DirUpZ = value;
    }

    public static Vector3 s_DirUpZOf2D
    {
        get => PathCompSettings.Current.DirUpZOf2D;
        set => PathCompSettings.Current.DirUpZOf2D = value;
    }

    private float Now => (float)(SceneObject.Runtime?.Time.RealtimeSinceStartup ?? 0.0);

    /// <summary>Starts the object on path <paramref name="id"/> at its first way-point.</summary>
    public void InitPathData(int id, FacingMode mode)
    {
        m_trans ??= Transform;
        m_pathMode = mode;
        var data = PathMgr.Instance.GetPathData(id);
        m_pathData = data;
        if (data is null)
        {
            Log.Error("InitPathData data is null id = " + id);
            return;
        }
        if (data.wayPoints is not { Length: >= 1 })
        {
            Log.Error($"InitPathData path {id} has no way-point");
            m_pathData = null;
            return;
        }
        foreach (var w in data.wayPoints)
        {
            if (!float.IsFinite(w.X) || !float.IsFinite(w.Y) || !float.IsFinite(w.Z))
            {
                // a path added by a script is not checked like the file's records
                Log.Error($"InitPathData path {id} has a way-point that is not finite ({w})");
                m_pathData = null;
                return;
            }
        }
        m_allRunTime = data.pathTime;
        if (m_pathCurve is null)
        {
            var kind = Settings.CurveType;
            switch (kind)
            {
                case CurveType.CatmullRom:
                    m_pathCurve = new PathCatmullRomCurve();
                    break;
                case CurveType.BSpine:
                    m_pathCurve = new PathSplineCurve();
                    break;
                default:
                    Log.Error("NOT SUPPORT CURVETYPE " + (int)kind);
                    break;
            }
        }
        if (data.wayPoints.Length >= 2)
        {
            m_pathCurve?.Init(data);
        }
        m_runTime = 0f;
        m_pointID = 0;
        m_isPause = false;
        m_timeScale = 1f;
        m_Delay = 0f;
        var wps = data.GetCurWayPoints();
        // a one-point path holds its point (no direction: heading 0)
        var dir = wps.Length >= 2 ? wps[1] - wps[0] : Vector3.Zero;
        float heading = Vector3.Dot(dir, dir) > 0f ? MathF.Acos(Math.Clamp(dir.X / dir.Length(), -1f, 1f)) * MathUtil.Rad2Deg : 0f;
        if (m_pathMode == FacingMode.FacingSideScroller && heading > 90f && heading < 270f)
        {
            heading = 180f - heading;
        }
        var t = m_trans;
        t.LocalEulerAngles = new Vector3(0f, 0f, heading);
        t.Position = wps[0];
        m_lastPosOnCurve = t.Position;
        m_preLocRot = t.LocalRotation;
        m_unscaledDeltaTime = Now;
        m_isReachFirstPoint = false;
        is2DPath = !data.is3D;
        m_isMoveOut = false;
        m_pathLen = wps.Length;
        ScriptCalls.Call(onInitDirection, heading);
    }

    /// <summary>Sets the path clock; a positive time runs one update at once.</summary>
    public void UpdateRunTime(float t)
    {
        m_runTime = t;
        if (t > 0f)
        {
            Step();
        }
    }

    public void Kill(float t) => Pause();

    public void Pause() => m_isPause = true;

    public void Play() => m_isPause = false;

    public void SetTimeScale(float s) => m_timeScale = s;

    public float GetTimeScale() => m_timeScale;

    public void SetDelay(float d) => m_Delay = d;

    public void SetPathMode(FacingMode mode) => m_pathMode = mode;

    public void SetLockRotationAxis(RotationLock axis) => m_lockRotationAxis = axis;

    /// <summary>Leaves the path and travels to <paramref name="point"/> at <paramref name="speed"/> world units per scaled second.</summary>
    public void StartMoveOut(Vector3 point, float speed)
    {
        m_trans ??= Transform;
        m_isMoveOut = true;
        m_Delay = 0f;
        m_isPause = false;
        m_moveOutStartPos = m_trans.Position;
        m_moveOutPoint = point;
        m_moveOutSpeed = speed;
        m_runTime = 0f;
        m_allRunTime = Vector3.Distance(m_moveOutStartPos, point);
    }

    protected override void OnFrame() => Step();

    private void Step()
    {
        float now = Now;
        float dt = now - m_unscaledDeltaTime;
        m_unscaledDeltaTime = now;
        if (m_pathData is null && !m_isMoveOut || m_isPause)
        {
            return;
        }
        dt *= m_timeScale;
        if (m_Delay > 0f)
        {
            m_Delay -= dt;
            if (m_Delay < 0f)
            {
                m_runTime += -m_Delay;
                m_Delay = 0f;
            }
            return;
        }
        if (m_isMoveOut)
        {
            MoveOutStep(dt);
            return;
        }
        bool changed;
        if (m_pathLen < 2)
        {
            // a one-point path: the fish stays on its point, which is also the last
            m_runTime += dt;
            changed = false;
        }
        else
        {
            if (m_pathCurve is null)
            {
                return;
            }
            m_runTime += dt;
            var pos = m_pathCurve.UpateRunTime(m_runTime, m_pointID);
            MoveTrans(pos, dt);
            changed = m_pathCurve.isPointChange;
        }
        if (changed)
        {
            m_pointID++;
        }
        if (changed || !m_isReachFirstPoint)
        {
            m_isReachFirstPoint = true;
            ReportWaypoint();
            if (IsDestroyed || SceneObject.IsDestroyed)
            {
                return; // the call-back removed the fish
            }
        }
        // checked after the call-back, whatever it did (paused, killed, started a move-out): the end is reported
        if (m_pathLen > 0 && m_pointID >= m_pathLen - 1)
        {
            m_isPause = true;
            Finish();
        }
    }

    private void ReportWaypoint()
    {
        var data = m_pathData!;
        int id = m_pointID;
        try
        {
            WaypointReached?.Invoke(this, id);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "PathComp.WaypointReached");
        }
        if (onWaypointChange is not { IsAlive: true })
        {
            return;
        }
        // authored files carry one speed (and, when any, one event) per way-point; a shorter list reads 1 and nil
        float speed = id < data.animSpeeds.Length ? data.animSpeeds[id] : 1f;
        string? ev = data.pathEvents.Length > 0 && id < data.pathEvents.Length ? data.pathEvents[id] : null;
        // the array itself (one view per array): nothing is copied or allocated per way-point
        ScriptCalls.Call(onWaypointChange, id, speed, ev, LuaArray.Of(data.GetCurWayPoints()));
    }

    private void Finish()
    {
        try
        {
            Finished?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "PathComp.Finished");
        }
        ScriptCalls.Call(onFinished);
    }

    private void MoveOutStep(float dt)
    {
        var t = m_trans;
        if (t is null)
        {
            Log.Error("PathComp MoveTrans m_trans is null");
            return;
        }
        m_runTime += m_moveOutSpeed * dt;
        float f = m_allRunTime > 0f ? m_runTime / m_allRunTime : 1f;
        var next = SlerpVector(m_moveOutStartPos, m_moveOutPoint, Math.Clamp(f, 0f, 1f));
        float r = Settings.RotSpeed * dt;
        Turn(t, next, t.Up, r);
        m_lastPosOnCurve = next;
        t.Position = next;
        if (f >= 1f)
        {
            m_isPause = true;
            Finish();
        }
    }

    /// <summary>Moves the object to <paramref name="nextPoint"/> and turns it toward its direction of travel.</summary>
    public void MoveTrans(Vector3 nextPoint, float dt)
    {
        var t = m_trans;
        if (t is null)
        {
            Log.Error("PathComp MoveTrans m_trans is null");
            return;
        }
        var locks = m_lockRotationAxis;
        // the up direction only matters to 3D turning: a planar fish without locks does not read it
        var up = locks == 0 && is2DPath ? Vector3.UnitY : t.Up;
        if ((locks & RotationLock.LockX) != 0)
        {
            var local = t.InverseTransformPoint(nextPoint);
            local.Y = 0f;
            nextPoint = t.TransformPoint(local);
            up = Vector3.UnitY;
        }
        if ((locks & RotationLock.LockY) != 0)
        {
            var local = t.InverseTransformPoint(nextPoint);
            local.X = 0f;
            local.Z = MathF.Abs(local.Z);
            nextPoint = t.TransformPoint(local);
        }
        if ((locks & RotationLock.LockZ) != 0)
        {
            up = t.TransformDirection(Vector3.UnitY);
            up.Z = 0f;
        }
        float r = Settings.RotSpeed * dt * m_timeScale;
        Turn(t, nextPoint, up, r);
        m_lastPosOnCurve = nextPoint;
        t.Position = nextPoint;
    }

    private void Turn(Transform t, Vector3 nextPoint, Vector3 up, float r)
    {
        r = Math.Clamp(r, 0f, 1f);
        if (is2DPath)
        {
            var d = nextPoint - m_lastPosOnCurve;
            if (d.X == 0f && d.Y == 0f)
            {
                return; // no movement, no heading: keep facing as before (atan2 of nothing would face +x)
            }
            // the factor is usually 1 (250 per second at any frame rate below 250): the target itself, no slerp
            var target = Get2DRot(nextPoint);
            t.LocalRotation = r >= 1f ? target : Quaternion.Slerp(t.LocalRotation, target, r);
        }
        else
        {
            var target = Get3DRot(nextPoint, up);
            m_preLocRot = r >= 1f ? target : Quaternion.Slerp(m_preLocRot, target, r);
            t.LocalRotation = m_preLocRot * Settings.ExtraRot;
        }
    }

    private Quaternion Get2DRot(Vector3 toPos) =>
        Heading2D(toPos.X - m_lastPosOnCurve.X, toPos.Y - m_lastPosOnCurve.Y, m_pathMode == FacingMode.FacingSideScroller);

    // the half turn about y of a side-scroller moving left, as the Euler conversion builds it: (0, sin, 0, cos) of 90 degrees
    private static readonly Quaternion HalfTurnY = MathUtil.FromEulerDegrees(0f, 180f, 0f);

    /// <summary>
    /// The planar heading of a move by (<paramref name="dx"/>, <paramref name="dy"/>): with a = its angle from +x in
    /// degrees in [0, 360), Euler (0, 0, a); for a side-scroller Euler (0, y, z) with y = 180 when moving left, else 0,
    /// and z = 180 - a when 90 &lt; a &lt; 270, else a. Built from the direction itself, without the angle: the
    /// cosine and sine of half an angle lie along (|d| + cos, sin) of the whole one, or along (sin, |d| - cos) where
    /// the cosine is negative, so one square root and one division stand in for an arc tangent and three sines.
    /// The result is the quaternion the angle and Euler route gives (same sign), to float rounding.
    /// </summary>
    private static Quaternion Heading2D(float dx, float dy, bool sideScroller)
    {
        float len = MathF.Sqrt(dx * dx + dy * dy);
        if (!(len > 1e-18f && len < 1e18f))
        {
            return Heading2DByAngle(dx, dy, sideScroller); // the squares under- or overflow: take the angle
        }
        float c, s;
        if (sideScroller && dx < 0f)
        {
            // turned about y, then z = 180 - a: the heading of the mirrored move (-dx, dy), within (-90, 90)
            (c, s) = Unit(len - dx, dy);
            return new Quaternion(HalfTurnY.Y * s, HalfTurnY.Y * c, HalfTurnY.W * s, HalfTurnY.W * c);
        }
        if (dx >= 0f)
        {
            (c, s) = Unit(len + dx, dy);
            if (dy < 0f)
            {
                // a in [270, 360): half of it in [135, 180), the opposite of the half angle in (-45, 0)
                c = -c;
                s = -s;
            }
        }
        else
        {
            (c, s) = Unit(dy, len - dx); // a in (90, 270): half of it in (45, 135)
        }
        return new Quaternion(0f, 0f, s, c);

        static (float, float) Unit(float x, float y)
        {
            float inv = 1f / MathF.Sqrt(x * x + y * y);
            return (x * inv, y * inv);
        }
    }

    /// <summary>The heading of <see cref="Heading2D"/> through the angle and the Euler conversion.</summary>
    private static Quaternion Heading2DByAngle(float dx, float dy, bool sideScroller)
    {
        float a = MathF.Atan2(dy, dx) * MathUtil.Rad2Deg;
        if (a < 0f)
        {
            a += 360f;
        }
        if (sideScroller)
        {
            float y = dx < 0f ? 180f : 0f;
            float z = a > 90f && a < 270f ? 180f - a : a;
            return MathUtil.FromEulerDegrees(0f, y, z);
        }
        return MathUtil.RotationZ(a);
    }

    private Quaternion Get3DRot(Vector3 toPos, Vector3 up)
    {
        var dir = toPos - m_lastPosOnCurve;
        if (dir.LengthSquared() < 1e-10f)
        {
            dir = m_trans!.Forward;
        }
        return MathUtil.LookRotation(dir, up);
    }

    /// <summary>Spherical interpolation of two position vectors: direction by angle, length linearly.</summary>
    internal static Vector3 SlerpVector(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f)
        {
            return Vector3.Lerp(a, b, t);
        }
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (angle < 1e-4f)
        {
            return Vector3.Normalize(Vector3.Lerp(da, db, t)) * length;
        }
        if (MathF.PI - angle < 1e-4f)
        {
            // opposite directions: turn about any axis square to them
            var axis = Vector3.Cross(da, MathF.Abs(da.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
            return Vector3.Transform(da, q) * length;
        }
        float s = MathF.Sin(angle);
        var dir = da * (MathF.Sin((1f - t) * angle) / s) + db * (MathF.Sin(t * angle) / s);
        return dir * length;
    }

    protected override void OnDestroyed()
    {
        ScriptCalls.Release(onWaypointChange);
        ScriptCalls.Release(onFinished);
        ScriptCalls.Release(onInitDirection);
        onWaypointChange = onFinished = onInitDirection = null;
    }
}
