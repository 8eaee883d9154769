/*
 * Makes the scene graph usable from Lua: objects, their components, their transforms, and the
 * routines and load operations that run over several frames. Scripts usually start from a
 * SceneObject, created or found by path or tag, and move on to its transform or to components
 * requested by type name. Type names are resolved through LuaHelper.GetType, and an unresolved
 * name yields nil instead of reaching the engine. Component is registered before Transform, and
 * the later binding files build on these tables. No state is kept between calls.
 */
using System.Numerics;
using Engine.Scene;
using Scripting;
using Scripting.Binding;

namespace Kelvane;

/// <summary>The engine's scene types the scripts use: scene objects, components and transforms.</summary>
internal static class SceneBindings
{
    /// <summary>
    /// Runs second in LuaBinder's pass, directly after the value types, because vectors and
    /// rotations are passed through many of these members.
    /// </summary>
    public static void Bind(LuaState lua)
    {
        // GetComponent and AddComponent each accept a type name or a Type. With a name,
        // LuaHelper.GetType is tried first; if it returns null, the lambda returns null and the
        // object is left untouched, so a misspelled name in AddComponent adds nothing and the
        // script must check for nil. The Type form skips that lookup. Instantiate without a parent
        // passes null. Destroy and DestroyImmediate are statics, so scripts pass the object as an
        // argument.
        lua.Bind<SceneObject>(b => b
            .Constructor(() => new SceneObject())
            .Constructor((string name) => new SceneObject(name))
            .Property("name", o => o.Name, (o, v) => o.Name = v)
            .Property("tag", o => o.Tag, (o, v) => o.Tag = v)
            .Property("layer", o => o.Layer, (o, v) => o.Layer = v)
            .Property("transform", o => o.Transform)
            .Property("activeSelf", o => o.ActiveSelf)
            .Property("activeInHierarchy", o => o.ActiveInHierarchy)
            .Property("isDestroyed", o => o.IsDestroyed)
            .Method("SetActive", (SceneObject o, bool v) => o.SetActive(v))
            .Method("CompareTag", (SceneObject o, string t) => o.CompareTag(t))
            .Method("GetComponent", (SceneObject o, string type) => LuaHelper.GetType(type) is { } t ? o.GetComponent(t) : null)
            .Method("GetComponent", (SceneObject o, Type type) => o.GetComponent(type))
            .Method("AddComponent", (SceneObject o, string type) => LuaHelper.GetType(type) is { } t ? o.AddComponent(t) : null)
            .Method("AddComponent", (SceneObject o, Type type) => o.AddComponent(type))
            .Method("SurviveSceneLoads", (SceneObject o) => o.SurviveSceneLoads())
            .Static("Find", (string path) => SceneObject.Find(path))
            .Static("FindWithTag", (string tag) => SceneObject.FindWithTag(tag))
            .Static("Instantiate", (SceneObject template, Opt<Transform> parent) => SceneObject.Instantiate(template, parent.Or(null!)))
            .Static("Destroy", (SceneObject o) => SceneObject.Destroy(o))
            .Static("DestroyImmediate", (SceneObject o) => SceneObject.DestroyImmediate(o)));

        // GetComponent searches the owning scene object, so any component can be used to reach its
        // siblings; an unresolved name gives nil, as on SceneObject. Only the name form is offered
        // here. The result of StartRoutine goes back to the script, which should keep it if it may
        // need to stop the routine. Destroy here receives the component, not its scene object.
        lua.Bind<Component>(b => b
            .Property("sceneObject", c => c.SceneObject)
            .Property("transform", c => c.Transform)
            .Property("name", c => c.Name)
            .Property("enabled", c => c.Enabled, (c, v) => c.Enabled = v)
            .Property("isActiveAndEnabled", c => c.IsActiveAndEnabled)
            .Method("GetComponent", (Component c, string type) => LuaHelper.GetType(type) is { } t ? c.SceneObject.GetComponent(t) : null)
            // a step routine (a task, a downloader's routine, Util.CorGameDot's) run by the frame loop on this component
            .Method("StartRoutine", (Component c, System.Collections.IEnumerator body) => c.StartRoutine(body))
            .Method("StopRoutine", (Component c, Engine.Routines.Routine? r) => c.StopRoutine(r))
            .Static("Destroy", (Component c) => Component.Destroy(c)));
        // Both flags are read-only, letting a script tell a routine that was stopped from one that
        // simply finished. Stop acts on the routine itself, without needing the component that
        // started it.
        lua.Bind<Engine.Routines.Routine>(b => b
            .Property("isDone", r => r.IsDone)
            .Property("wasStopped", r => r.WasStopped)
            .Method("Stop", (Engine.Routines.Routine r) => r.Stop()));
        // Registered before SceneLoadOperation, which lists neither isDone nor progress itself.
        // Scripts poll these values; no completion callback is bound here.
        lua.Bind<Engine.Routines.AsyncOperation>(b => b
            .Property("isDone", o => o.IsDone)
            .Property("progress", o => o.Progress));
        // allowSceneActivation is the only writable member, so a script can hold back activation
        // and release it later by setting it to true.
        lua.Bind<Engine.SceneLoading.SceneLoadOperation>(b => b
            .Property("allowSceneActivation", o => o.AllowSceneActivation, (o, v) => o.AllowSceneActivation = v)
            .Property("buildIndex", o => o.BuildIndex));

        // Assigning parent calls the one-argument SetParent, so t.parent = p and t:SetParent(p)
        // behave alike; use the three-argument form to choose worldPositionStays explicitly.
        // Position, rotation and Euler angles can be written in both local and world form, but
        // scale only as localScale, since lossyScale has no setter. Translate(d) passes false for
        // world, and Translate(d, true) selects the other mode. Child and sibling indices are
        // forwarded without a range check or any shift to Lua's one-based counting.
        lua.Bind<Transform>(b => b
            .Property("parent", t => t.Parent, (t, p) => t.SetParent(p))
            .Property("root", t => t.Root)
            .Property("childCount", t => t.ChildCount)
            .Property("localPosition", t => t.LocalPosition, (t, v) => t.LocalPosition = v)
            .Property("position", t => t.Position, (t, v) => t.Position = v)
            .Property("localRotation", t => t.LocalRotation, (t, v) => t.LocalRotation = v)
            .Property("rotation", t => t.Rotation, (t, v) => t.Rotation = v)
            .Property("localScale", t => t.LocalScale, (t, v) => t.LocalScale = v)
            .Property("localEulerAngles", t => t.LocalEulerAngles, (t, v) => t.LocalEulerAngles = v)
            .Property("eulerAngles", t => t.EulerAngles, (t, v) => t.EulerAngles = v)
            .Property("lossyScale", t => t.LossyScale)
            .Property("right", t => t.Right)
            .Property("up", t => t.Up)
            .Property("forward", t => t.Forward)
            .Method("SetParent", (Transform t, Transform? parent) => t.SetParent(parent))
            .Method("SetParent", (Transform t, Transform? parent, bool worldPositionStays) => t.SetParent(parent, worldPositionStays))
            .Method("GetChild", (Transform t, int index) => t.GetChild(index))
            .Method("Find", (Transform t, string path) => t.Find(path))
            .Method("GetSiblingIndex", (Transform t) => t.GetSiblingIndex())
            .Method("SetSiblingIndex", (Transform t, int index) => t.SetSiblingIndex(index))
            .Method("SetAsLastSibling", (Transform t) => t.SetAsLastSibling())
            .Method("SetAsFirstSibling", (Transform t) => t.SetAsFirstSibling())
            .Method("TransformPoint", (Transform t, Vector3 p) => t.TransformPoint(p))
            .Method("InverseTransformPoint", (Transform t, Vector3 p) => t.InverseTransformPoint(p))
            .Method("TransformDirection", (Transform t, Vector3 d) => t.TransformDirection(d))
            .Method("InverseTransformDirection", (Transform t, Vector3 d) => t.InverseTransformDirection(d))
            .Method("Translate", (Transform t, Vector3 d, Opt<bool> world) => t.Translate(d, world.Or(false)))
            .Method("Rotate", (Transform t, Vector3 euler) => t.Rotate(euler))
            .Method("LookAt", (Transform t, Vector3 p) => t.LookAt(p))
            .Method("IsChildOf", (Transform t, Transform other) => t.IsChildOf(other))
            .Method("GetPath", (Transform t) => t.GetPath()));
    }
}
