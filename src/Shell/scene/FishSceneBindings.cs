/*
 * Registers the types of the fish scene with a Lua state, each member as a lambda that adapts the
 * C# call to what a script can pass and receive. Out and ref results come back as tuples, several
 * setters turn null into an empty array or string, and some counts are raised to at least 1.
 * Script functions stored on a path follower go through Replace, which releases the one they push
 * out. Bind is a plain sequence of registrations, and its order matters for PathComp and its
 * nested enum.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Video;
using Scripting;
using Scripting.Binding;

namespace Kelvane;

/// <summary>The fish scene as the scripts see it: curves, the path registry, path following, fish actors and hits, scene effects.</summary>
internal static class FishSceneBindings
{
    /// <summary>
    /// Swaps the script function held in a slot. The old one is released only when a different one
    /// arrives, since releasing the same reference would leave the slot holding a released
    /// function. Passing null releases the old function and empties the slot.
    /// </summary>
    private static void Replace(ref LuaFunction? slot, LuaFunction? value)
    {
        if (!ReferenceEquals(slot, value))
        {
            ScriptCalls.Release(slot);
        }
        slot = value;
    }

    /// <summary>
    /// A member registered without a setter lambda offers scripts only the read side, so adding a
    /// setter here opens that state to script writes. Names in quotes are what scripts use:
    /// renaming a C# member leaves them working, but changing the quoted text breaks the scripts
    /// that call it.
    /// </summary>
    public static void Bind(LuaState lua)
    {
        lua.BindEnum<InterpolationMode>();
        lua.BindEnum<FacingMode>();
        lua.BindEnum<RotationLock>();

        // PosAndRotOnCurve, RecalculateParam and RecalcVectors have out or ref parameters in C#,
        // so their lambdas return the results as a pair instead; RecalcVectors hands back only p2
        // and p3, the two it may change. interpolateAccracy is raised to at least 1 because
        // CurveLength divides by it: a script's 0 becomes 1. A null curveLength is replaced by a
        // fresh table, whose arrays stay null until CalculateLength fills them. SetPoints passes
        // null for its third argument, which scripts cannot supply.
        lua.Bind<Curve>(b => b
            .Constructor((int acc) => new Curve(acc))
            .Constructor((bool close, InterpolationMode mode, Vector3[] points, int acc) => new Curve(close, mode, points, acc))
            .Property("interpolationMode", c => c.interpolationMode, (c, v) => c.interpolationMode = v)
            .Property("autoClose", c => c.autoClose, (c, v) => c.autoClose = v)
            .Property("controlNodeCount", c => c.controlNodeCount)
            .Property("segmentCount", c => c.segmentCount)
            .Method("SetPoints", (Curve c, Vector3[] points, bool clone) => c.SetPoints(points, clone, null))
            .Method("GetPositionOnCurve", (Curve c, float p) => c.GetPositionOnCurve(p))
            .Method("GetTangentInternal", (Curve c, float p) => c.GetTangentInternal(p))
            .Method("getOrientatoinOnCurve", (Curve c, float p, bool neg) => c.getOrientatoinOnCurve(p, neg))
            .Method("PosAndRotOnCurve", (Curve c, float p, bool neg) => { c.PosAndRotOnCurve(p, out var pos, out var rot, neg); return (pos, rot); })
            .Field("m_controlNodesPosition", c => c.m_controlNodesPosition, (c, v) => c.m_controlNodesPosition = v)
            .Field("m_autoClose", c => c.m_autoClose, (c, v) => c.m_autoClose = v)
            .Field("m_last_index", c => c.m_last_index, (c, v) => c.m_last_index = v)
            .Field("p0", c => c.p0, (c, v) => c.p0 = v)
            .Field("p1", c => c.p1, (c, v) => c.p1 = v)
            .Field("p2", c => c.p2, (c, v) => c.p2 = v)
            .Field("p3", c => c.p3, (c, v) => c.p3 = v)
            .Field("m_interpolationMode", c => c.m_interpolationMode, (c, v) => c.m_interpolationMode = v)
            .Field("interpolateAccracy", c => c.interpolateAccracy, (c, v) => c.interpolateAccracy = Math.Max(1, v))
            .Field("curveLength", c => c.curveLength, (c, v) => c.curveLength = v ?? new CurveLength())
            .Method("getPositionIn", (Curve c, int index, float local) => c.getPositionIn(index, local))
            .Method("getTangentIn", (Curve c, int index, float local) => c.getTangentIn(index, local))
            .Method("getNormalIn", (Curve c, int index, float local) => c.getNormalIn(index, local))
            .Method("GetSplineSpeed", (Curve c, float local, int index) => c.GetSplineSpeed(local, index))
            .Method("getSegmentLengthIn", (Curve c, int first, float begin, float end, float step) => c.getSegmentLengthIn(first, begin, end, step))
            .Method("RecalculateParam", (Curve c, float param) => { c.RecalculateParam(param, out int index, out float local); return (index, local); })
            .Static("RecalcVectors", (Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3) => { Curve.RecalcVectors(p0, p1, ref p2, ref p3); return (p2, p3); })
            .Static("GetNodeIndex", (int index, int length, bool autoClose, int offset) => Curve.GetNodeIndex(index, length, autoClose, offset)));
        // CalculateLength fills all four fields. For an open curve of three nodes, two segments
        // and accuracy 2, raw lengths 1, 1, 3, 5 give lengthOfCurve 10, subSegLength 0.1, 0.1,
        // 0.3, 0.5, subSegPos 0, 0.1, 0.2, 0.5, 1 and nodePosInCurve 0, 0.2, 1. The setters store
        // what they get and recompute nothing. After writing subSegLength, a script can call
        // buildNodePosInCurve to refresh the node shares, but subSegPos is rebuilt only by
        // CalculateLength, which overwrites subSegLength too.
        lua.Bind<CurveLength>(b => b
            .Constructor(() => new CurveLength())
            .Field("subSegLength", l => l.subSegLength, (l, v) => l.subSegLength = v)
            .Field("subSegPos", l => l.subSegPos, (l, v) => l.subSegPos = v)
            .Field("nodePosInCurve", l => l.nodePosInCurve, (l, v) => l.nodePosInCurve = v)
            .Field("lengthOfCurve", l => l.lengthOfCurve, (l, v) => l.lengthOfCurve = v)
            .Method("CalculateLength", (CurveLength l, Curve c) => l.CalculateLength(c))
            .Method("buildNodePosInCurve", (CurveLength l, Curve c) => l.buildNodePosInCurve(c)));
        // The two CalculateBezier entries share one script name and differ in argument count: five
        // arguments pass both cp0 and cp1, four pass cp0 alone. The parameter t comes last in
        // each, so leaving out a point selects the other overload.
        lua.BindStatic(typeof(UiMeshCurve), "Kelvane.UiMeshCurve", b => b
            .Static("CalculateBezier", (Vector3 p0, Vector3 p1, Vector3 cp0, Vector3 cp1, float t) => UiMeshCurve.CalculateBezier(p0, p1, cp0, cp1, t))
            .Static("CalculateBezier", (Vector3 p0, Vector3 p1, Vector3 cp0, float t) => UiMeshCurve.CalculateBezier(p0, p1, cp0, t))
            .Static("CalculateBezierDerivative", (Vector3 p0, Vector3 p1, Vector3 cp0, Vector3 cp1, float t) => UiMeshCurve.CalculateBezierDerivative(p0, p1, cp0, cp1, t)));
        // Overloads under one name differ by the trailing at argument, which is handed on
        // unchanged. UInt32ToBytes is registered in the form without it only, so a script cannot
        // give it a position.
        lua.BindStatic(typeof(GameMath), "Kelvane.GameMath", b => b
            .Static("getMd5Hash", (string input) => GameMath.getMd5Hash(input))
            .Static("Int32ToBytes", (int v, byte[] data) => GameMath.Int32ToBytes(v, data))
            .Static("Int32ToBytes", (int v, byte[] data, int at) => GameMath.Int32ToBytes(v, data, at))
            .Static("UInt32ToBytes", (uint v, byte[] data) => GameMath.UInt32ToBytes(v, data))
            .Static("LongToBytes", (long v, byte[] data) => GameMath.LongToBytes(v, data))
            .Static("LongToBytes", (long v, byte[] data, int at) => GameMath.LongToBytes(v, data, at))
            .Static("Short16ToBytes", (short v, byte[] data) => GameMath.Short16ToBytes(v, data))
            .Static("Short16ToBytes", (short v, byte[] data, int at) => GameMath.Short16ToBytes(v, data, at))
            .Static("Ushort16ToBytes", (ushort v, byte[] data) => GameMath.Ushort16ToBytes(v, data))
            .Static("Ushort16ToBytes", (ushort v, byte[] data, int at) => GameMath.Ushort16ToBytes(v, data, at)));
        // GetPoint exists twice: on an instance it takes one number, while the static form takes
        // the number together with the way-points and control points to use. Both table methods
        // and the subdivisionsXSegment setter raise their count to at least 1, so 0 or -3 becomes
        // 1. Null way-points become an empty array. The control points and the two tables have no
        // setter here, so scripts change them through the methods.
        lua.Bind<CatmullRomCurve>(b => b
            .Constructor((Vector3[] points, int sub) => new CatmullRomCurve(points, sub))
            .Method("FinalizePath", (CatmullRomCurve c, bool closed) => c.FinalizePath(closed))
            .Method("GetPoint", (CatmullRomCurve c, float p) => c.GetPoint(p))
            .Method("ConvertToConstantPathPerc", (CatmullRomCurve c, float p) => c.ConvertToConstantPathPerc(p))
            .Property("length", c => c.length)
            .Property("wpLengths", c => c.wpLengths)
            .Field("wps", c => c.wps, (c, v) => c.wps = v ?? Array.Empty<Vector3>())
            .Field("subdivisionsXSegment", c => c.subdivisionsXSegment, (c, v) => c.subdivisionsXSegment = Math.Max(1, v))
            .Field("controlPoints", c => c.controlPoints)
            .Static("GetPoint", (float perc, Vector3[] wps, ControlPointPair[] controlPoints) => CatmullRomCurve.GetPoint(perc, wps, controlPoints))
            .Field("timesTable", c => c.timesTable)
            .Field("lengthsTable", c => c.lengthsTable)
            .Method("SetTimeToLengthTables", (CatmullRomCurve c, int subdivisions) => c.SetTimeToLengthTables(Math.Max(1, subdivisions)))
            .Method("SetWaypointsLengths", (CatmullRomCurve c, int subdivisions) => c.SetWaypointsLengths(Math.Max(1, subdivisions))));

        // way-point arrays reach the scripts as the arrays themselves (read and written in place, no copy per hand-over)
        LuaArray.Bind<Vector3>(lua, "Kelvane.Vector3Array");
        // wayPoints, pathEvents and animSpeeds turn null into an empty array, so code that reads
        // their length needs no null test; flipWayPoints and the four curve fields store null as
        // given. Vector3 arrays leave through LuaArray.Of, and a new member of that type should do
        // the same if script edits are to reach the C# array.
        lua.Bind<PathData>(b => b
            .Field("id", d => d.id, (d, v) => d.id = v)
            .Field("pathTime", d => d.pathTime, (d, v) => d.pathTime = v)
            .Accessor("wayPoints", d => LuaArray.Of(d.wayPoints), (PathData d, Vector3[]? v) => d.wayPoints = v ?? Array.Empty<Vector3>())
            .Field("pathEvents", d => d.pathEvents, (d, v) => d.pathEvents = v ?? Array.Empty<string?>())
            .Field("animSpeeds", d => d.animSpeeds, (d, v) => d.animSpeeds = v ?? Array.Empty<float>())
            .Field("is3D", d => d.is3D, (d, v) => d.is3D = v)
            .Method("GetFlipWayPoints", (PathData d) => LuaArray.Of(d.GetFlipWayPoints()))
            .Method("GetCurWayPoints", (PathData d) => LuaArray.Of(d.GetCurWayPoints()))
            .Method("GetCurve", (PathData d) => d.GetCurve())
            .Method("GetCatmullRomCurve", (PathData d) => d.GetCatmullRomCurve())
            .Accessor("flipWayPoints", d => LuaArray.Of(d.flipWayPoints), (PathData d, Vector3[]? v) => d.flipWayPoints = v)
            .Field("curve", d => d.curve, (d, v) => d.curve = v)
            .Field("flipCurve", d => d.flipCurve, (d, v) => d.flipCurve = v)
            .Field("catmullCurve", d => d.catmullCurve, (d, v) => d.catmullCurve = v)
            .Field("flipCatMullCurve", d => d.flipCatMullCurve, (d, v) => d.flipCatMullCurve = v));
        // In AddPath the stack slots 2 to 7 must follow the order and types of the C# parameters:
        // int, float, Vector3 array, string array, float array, bool. Slot 5 may be null and then
        // becomes an empty array. The static properties belong to the class, so a script that
        // writes one changes it for every user of PathMgr. faceCamera is read back with a type
        // test and gives null when the stored value is not a Camera.
        lua.Bind<PathMgr>(b => b
            .StaticProperty("Instance", () => PathMgr.Instance)
            .Property("IsInit", m => m.IsInit)
            .Method("InitData", (PathMgr m) => m.InitData())
            .Method("InitByBytes", (PathMgr m, byte[] bytes) => m.InitByBytes(bytes))
            .Method("Clear", (PathMgr m) => m.Clear())
            .Method("GetPathData", (PathMgr m, int id) => m.GetPathData(id))
            // six arguments after self: read from the stack (self is 1)
            .RawMethod("AddPath", s => s.Push(s.Get<PathMgr>(1).AddPath(s.Get<int>(2), s.Get<float>(3), s.Get<Vector3[]>(4), s.Get<string?[]>(5) ?? Array.Empty<string?>(), s.Get<float[]>(6), s.Get<bool>(7))))
            .Method("StretchPath", (PathMgr m, PathData d) => m.StretchPath(d))
            .StaticProperty("s_upSideDown", () => PathMgr.s_upSideDown, v => PathMgr.s_upSideDown = v)
            .StaticProperty("curveInterpolationMode", () => PathMgr.curveInterpolationMode, v => PathMgr.curveInterpolationMode = v)
            .StaticProperty("subdivisionsXSegment", () => PathMgr.subdivisionsXSegment, v => PathMgr.subdivisionsXSegment = v)
            .StaticProperty("screenRatio", () => PathMgr.screenRatio, v => PathMgr.screenRatio = v)
            .StaticProperty("isStretchPath", () => PathMgr.isStretchPath, v => PathMgr.isStretchPath = v)
            .StaticProperty("faceCamera", () => PathMgr.faceCamera as Camera, v => PathMgr.faceCamera = v));

        lua.Bind<PathNodeParam>(b => b
            .Constructor(() => new PathNodeParam())
            .Field("timeScale", p => p.timeScale, (p, v) => p.timeScale = v)
            .Field("eventTrigger", p => p.eventTrigger, (p, v) => p.eventTrigger = v ?? string.Empty));
        lua.Bind<PathConvert>(b => b
            .Method("Convert", (PathConvert c) => c.Convert()));
        // Reading nodeParam gives a new array copied from the list, so adding or replacing an
        // entry in it does not change the tag. A script has to assign the changed array back, and
        // the setter then builds a new list from it; null empties the list.
        lua.Bind<PathTag>(b => b
            .Field("nodeParam", t => t.nodeParam.ToArray(), (t, v) => t.nodeParam = new(v ?? Array.Empty<PathNodeParam>()))
            .Field("is3D", t => t.is3D, (t, v) => t.is3D = v)
            .Field("remarks", t => t.remarks, (t, v) => t.remarks = v ?? string.Empty)
            .Field("pathName", t => t.pathName, (t, v) => t.pathName = v ?? string.Empty));
        // The three callbacks are set through Replace, which takes them by ref, so they must
        // remain fields: as properties they would not compile here. Reading one hands out the
        // stored function and leaves it in place. Kill may be called without a time, which then
        // counts as 0. is2DPath, m_pointID, m_runTime and m_isPause are given without a setter, so
        // scripts can watch the movement but steer it through the methods. The static properties
        // are shared by all path followers.
        lua.Bind<PathComp>(b => b
            .Method("InitPathData", (PathComp p, int id, FacingMode mode) => p.InitPathData(id, mode))
            .Method("UpdateRunTime", (PathComp p, float t) => p.UpdateRunTime(t))
            .Method("Kill", (PathComp p, Opt<float> t) => p.Kill(t.Or(0f)))
            .Method("Pause", (PathComp p) => p.Pause())
            .Method("Play", (PathComp p) => p.Play())
            .Method("SetTimeScale", (PathComp p, float s) => p.SetTimeScale(s))
            .Method("GetTimeScale", (PathComp p) => p.GetTimeScale())
            .Method("SetDelay", (PathComp p, float d) => p.SetDelay(d))
            .Method("SetPathMode", (PathComp p, FacingMode m) => p.SetPathMode(m))
            .Method("SetLockRotationAxis", (PathComp p, RotationLock l) => p.SetLockRotationAxis(l))
            .Method("StartMoveOut", (PathComp p, Vector3 point, float speed) => p.StartMoveOut(point, speed))
            .Field("onWaypointChange", p => p.onWaypointChange, (p, f) => Replace(ref p.onWaypointChange, f))
            .Field("onFinished", p => p.onFinished, (p, f) => Replace(ref p.onFinished, f))
            .Field("onInitDirection", p => p.onInitDirection, (p, f) => Replace(ref p.onInitDirection, f))
            .Field("is2DPath", p => p.is2DPath)
            .Field("m_pointID", p => p.m_pointID)
            .Field("m_runTime", p => p.m_runTime)
            .Field("m_isPause", p => p.m_isPause)
            .StaticProperty("s_RotSpeed", () => PathComp.s_RotSpeed, v => PathComp.s_RotSpeed = v)
            .StaticProperty("extraRot", () => PathComp.extraRot, v => PathComp.extraRot = v)
            .StaticProperty("curveType", () => PathComp.curveType, v => PathComp.curveType = v)
            .StaticProperty("s_DirUpZ", () => PathComp.s_DirUpZ, v => PathComp.s_DirUpZ = v)
            .StaticProperty("s_DirUpZOf2D", () => PathComp.s_DirUpZOf2D, v => PathComp.s_DirUpZOf2D = v));

        // after its class, so that the class's table holds the nested name (bound before, it made a plain table there)
        lua.BindEnum<PathComp.CurveType>("Kelvane.PathComp.CurveType");

        // FishBehaviour.Init files these objects under their name at that moment, so renaming one
        // later leaves it under the old key until Init runs again. The other values are read from
        // the same object when a state is played: a changed speed or collision takes effect at the
        // next Play without another Init.
        lua.Bind<PropertyData>(b => b
            .Constructor(() => new PropertyData())
            .Field("name", p => p.name, (p, v) => p.name = v ?? string.Empty)
            .Field("collision", p => p.collision, (p, v) => p.collision = v)
            .Field("loop", p => p.loop, (p, v) => p.loop = v)
            .Field("speed", p => p.speed, (p, v) => p.speed = v)
            .Field("length", p => p.length, (p, v) => p.length = v)
            .Field("mat", p => p.mat, (p, v) => p.mat = v));
        // Get counts from 0 and returns null outside the range: with three states, 0 to 2 are
        // valid and 3 gives null. Add only extends the list; a driver knows the new state after
        // its Init has run again, where a later entry replaces an earlier one of the same name.
        lua.Bind<FishPropertyData>(b => b
            .Method("Count", (FishPropertyData d) => d.properties.Count)
            .Method("Get", (FishPropertyData d, int i) => i >= 0 && i < d.properties.Count ? d.properties[i] : null)
            .Method("Add", (FishPropertyData d, PropertyData p) => d.properties.Add(p)));
        // Bound on the base class, whose virtual methods reach whichever driver the fish has,
        // sprite or video. Play needs the controller because the driver switches that fish's hit
        // boxes; it returns the state's length, or -1 when the driver refuses the name.
        lua.Bind<FishBehaviour>(b => b
            .Method("Init", (FishBehaviour f, FishPropertyData? p) => f.Init(p))
            .Method("Play", (FishBehaviour f, FishController c, string name) => f.Play(c, name))
            .Method("IsPlaying", (FishBehaviour f, string name) => f.IsPlaying(name))
            .Method("Speed", (FishBehaviour f, float s) => f.Speed(s)));
        // Current asks the animator which clip is playing and does not read curPlayName, so the
        // two can differ. Calling OnAnimationEnd from a script puts the "Idle" material back early
        // without changing the state being played.
        lua.Bind<FishAnimator>(b => b
            .Method("Current", (FishAnimator f) => f.Current())
            .Method("OnAnimationEnd", (FishAnimator f, string name) => f.OnAnimationEnd(name)));
        // AddMovie appends, and the lookup takes the first movie of a name, so a second one of the
        // same name is not used while the first is there. current has no setter, because a state
        // change must go through Play to switch clip, speed and hit boxes together.
        lua.Bind<FishMovies>(b => b
            .Field("current", f => f.current)
            .Field("prepareCompleted", f => f.prepareCompleted)
            .Method("AddMovie", (FishMovies f, MovieClip m) => f.movies.Add(m)));
        // Writing the enableCollider field changes the flag alone, while the EnableCollider method
        // also switches the boxes. Assigning controller does not call Init, which otherwise
        // happens in OnCreated; a driver assigned later needs its Init called with the fish's
        // property data, or its state table stays empty and Play returns -1.
        lua.Bind<FishController>(b => b
            .Method("EnableCollider", (FishController f, bool state) => f.EnableCollider(state))
            .Method("Play", (FishController f, string name) => f.Play(name))
            .Method("Speed", (FishController f, float s) => f.Speed(s))
            .Method("IsPlaying", (FishController f, string name) => f.IsPlaying(name))
            .Field("controller", f => f.controller, (f, v) => f.controller = v)
            .Field("enableCollider", f => f.enableCollider, (f, v) => f.enableCollider = v));
        // Leaving out stay counts as false.
        lua.Bind<BulletCollider>(b => b
            .Method("AttachColliderListener", (BulletCollider c, LuaFunction? f, Opt<bool> stay) => c.AttachColliderListener(f, stay.Or(false))));
        // AddAttackListener replaces the listener and does not collect several; null removes it.
        lua.Bind<FishAttackCollider>(b => b
            .Method("AddAttackListener", (FishAttackCollider c, LuaFunction? f) => c.AddAttackListener(f))
            .Method("EnableAttack", (FishAttackCollider c, bool state) => c.EnableAttack(state)));

        // The effect arrays are handed over without copying, unlike the lists of EffectLod, and
        // null is stored as an empty array.
        lua.Bind<TurretEffect>(b => b
            .Method("HideAllEffect", (TurretEffect t) => t.HideAllEffect())
            .Method("UpdateEffect", (TurretEffect t, int index) => t.UpdateEffect(index))
            .Field("idleEffects", t => t.idleEffects, (t, v) => t.idleEffects = v ?? Array.Empty<Engine.Scene.SceneObject?>())
            .Field("attackEffects", t => t.attackEffects, (t, v) => t.attackEffects = v ?? Array.Empty<Engine.Scene.SceneObject?>())
            .Field("rampageIdleEffects", t => t.rampageIdleEffects, (t, v) => t.rampageIdleEffects = v ?? Array.Empty<Engine.Scene.SceneObject?>())
            .Field("rampageAttackEffects", t => t.rampageAttackEffects, (t, v) => t.rampageAttackEffects = v ?? Array.Empty<Engine.Scene.SceneObject?>())
            .Field("switchEffects", t => t.switchEffects, (t, v) => t.switchEffects = v ?? Array.Empty<Engine.Scene.SceneObject?>())
            .Field("enterEffects", t => t.enterEffects, (t, v) => t.enterEffects = v ?? Array.Empty<Engine.Scene.SceneObject?>()));
        // The level and the lists are used in OnCreated only, so a script has to set LodLevel
        // before the objects are created. The list getters return copies: changing a returned
        // array has no effect until it is assigned back.
        lua.Bind<EffectLod>(b => b
            .StaticProperty("LodLevel", () => EffectLod.LodLevel, v => EffectLod.LodLevel = v)
            .Field("highList", e => e.highList.ToArray(), (e, v) => e.highList = new(v ?? Array.Empty<Engine.Scene.SceneObject?>()))
            .Field("middleList", e => e.middleList.ToArray(), (e, v) => e.middleList = new(v ?? Array.Empty<Engine.Scene.SceneObject?>()))
            .Field("highShowList", e => e.highShowList.ToArray(), (e, v) => e.highShowList = new(v ?? Array.Empty<Engine.Scene.SceneObject?>()))
            .Field("middleShowList", e => e.middleShowList.ToArray(), (e, v) => e.middleShowList = new(v ?? Array.Empty<Engine.Scene.SceneObject?>())));
        lua.Bind<EffectArrays>(b => b
            .Field("effects", e => e.effects, (e, v) => e.effects = v ?? Array.Empty<Engine.Scene.SceneObject?>()));
        // UpdateEffect counts groups from 1, so 0 simply hides them. Assigning _Effect switches
        // nothing: HideAllEffect walks the groups it finds at that time, so call it before the
        // assignment, or effects of the old groups stay visible.
        lua.Bind<EffectShowOrHide>(b => b
            .Method("HideAllEffect", (EffectShowOrHide e) => e.HideAllEffect())
            .Method("UpdateEffect", (EffectShowOrHide e, int num) => e.UpdateEffect(num))
            .Field("_Effect", e => e._Effect, (e, v) => e._Effect = v ?? Array.Empty<EffectArrays>()));
        lua.Bind<SetRenderQueue>(b => b
            .Field("m_queue", q => q.m_queue, (q, v) => q.m_queue = v)
            .Field("posValue", q => q.posValue, (q, v) => q.posValue = v)
            .Method("UpdateQueue", (SetRenderQueue q) => q.UpdateQueue())
            .Method("AdjustOrderInLayer", (SetRenderQueue q) => q.AdjustOrderInLayer())
            .Method("UpdateWorldPosition", (SetRenderQueue q) => q.UpdateWorldPosition()));
        // isshakeCamera has no setter here, so a script can read it but starts a shake through the
        // method.
        lua.Bind<CamShake>(b => b
            .Method("shake", (CamShake c) => c.shake())
            .Field("shakeLevel", c => c.shakeLevel, (c, v) => c.shakeLevel = v)
            .Field("setShakeTime", c => c.setShakeTime, (c, v) => c.setShakeTime = v)
            .Field("isshakeCamera", c => c.isshakeCamera));
        // The name must match a PropertyData name exactly, since FishMovies.Play refuses a state
        // that lacks either its movie or its properties.
        lua.Bind<MovieClip>(b => b
            .Constructor((string name, VideoClip clip) => new MovieClip { name = name, clip = clip }));
    }
}
