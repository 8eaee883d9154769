using Engine.Scene;
using Scripting;
using Scripting.Binding;

namespace Kelvane;

/// <summary>The engine's scene types the scripts use: scene objects, components and transforms.</summary>
internal static class SceneBindings
{
    public static void Bind(LuaState lua)
    {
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

        lua.Bind<Component>(b => b
            .Property("gameObject", c => c.SceneObject)
            .Property("sceneObject", c => c.SceneObject)
            .Property("transform", c => c.Transform)
            .Property("name", c => c.Name)
            .Property("enabled", c => c.Enabled, (c, v) => c.Enabled = v)
            .Property("isActiveAndEnabled", c => c.IsActiveAndEnabled)
            .Method("GetComponent", (Component c, string type) => LuaHelper.GetType(type) is { } t ? c.SceneObject.GetComponent(t) : null)
            .Static("Destroy", (Component c) => Component.Destroy(c)));
    }
}
