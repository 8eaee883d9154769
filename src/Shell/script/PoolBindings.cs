/*
 * Exposes pooling and a set of Util helpers to Lua scripts. Bind registers an enum and three pool
 * types on a given VM, while AddUtil only extends a static-class builder its caller already holds,
 * so the two are called separately. Each entry pairs a script-side name with a lambda that
 * forwards to the C# member, and the few lambdas that do more fill in omitted arguments or unwrap
 * a Transform.
 */
using System.Numerics;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Scripting;
using Scripting.Binding;

namespace Kelvane;

/// <summary>The pool manager, its scene-object pools and the spawn pools of <c>Util.CreatePool</c>; the texture and video members of <c>Util</c>.</summary>
internal static class PoolBindings
{
    public static void Bind(LuaState lua)
    {
        // VedioPlay in AddUtil takes this enum as its location argument.
        lua.BindEnum<VideoFileLocation>();
        lua.Bind<ObjectPoolManager>(b => b
            .Method("CreatePool", (ObjectPoolManager m, string name, int initSize, int maxSize, SceneObject? prefab) => m.CreatePool(name, initSize, maxSize, prefab))
            .Method("GetPool", (ObjectPoolManager m, string name) => m.GetPool(name))
            .Method("Get", (ObjectPoolManager m, string name) => m.Get(name))
            .Method("Release", (ObjectPoolManager m, string name, SceneObject? go) => m.Release(name, go)));
        // poolSize is the number of copies made at construction, clamped to 0 through 10000, while
        // Count is how many are parked now: with 5 copies and 2 handed out, poolSize stays 5 and
        // Count is 3. ReturnObjectToPool needs the pool's own name, compared ordinally; with
        // another name it logs an error and the object stays out.
        lua.Bind<SceneObjectPool>(b => b
            .Field("poolName", p => p.poolName)
            .Field("poolSize", p => p.poolSize)
            .Field("maxSize", p => p.maxSize)
            .Property("Count", p => p.Count)
            .Method("NextAvailableObject", (SceneObjectPool p) => p.NextAvailableObject())
            .Method("ReturnObjectToPool", (SceneObjectPool p, string pool, SceneObject? go) => p.ReturnObjectToPool(pool, go))
            .Method("Clear", (SceneObjectPool p) => p.Clear()));
        // The Spawn overloads differ by argument count and by whether the prefab is a name or an
        // object. A name with only a position gets the identity rotation; an object alone is
        // placed at the origin. An omitted parent in the last overload is passed on as null.
        // Despawn of a null Transform hands null to the pool instead of throwing here.
        lua.Bind<InstancePool>(b => b
            .Property("poolName", p => p.PoolName)
            .Method("Spawn", (InstancePool p, string prefab) => p.Spawn(prefab))
            .Method("Spawn", (InstancePool p, string prefab, Vector3 pos) => p.Spawn(prefab, pos, Quaternion.Identity))
            .Method("Spawn", (InstancePool p, string prefab, Vector3 pos, Quaternion rot) => p.Spawn(prefab, pos, rot))
            .Method("Spawn", (InstancePool p, string prefab, Vector3 pos, Quaternion rot, Transform parent) => p.Spawn(prefab, pos, rot, parent))
            .Method("Spawn", (InstancePool p, SceneObject prefab) => p.Spawn(prefab, Vector3.Zero, Quaternion.Identity))
            .Method("Spawn", (InstancePool p, SceneObject prefab, Vector3 pos, Quaternion rot, Opt<Transform> parent) => p.Spawn(prefab, pos, rot, parent.Or(null!)))
            .Method("Despawn", (InstancePool p, SceneObject go) => p.Despawn(go))
            .Method("Despawn", (InstancePool p, Transform t) => p.Despawn(t?.SceneObject))
            .Method("IsSpawned", (InstancePool p, SceneObject go) => p.IsSpawned(go))
            .Method("DespawnAll", (InstancePool p) => p.DespawnAll()));
    }

    /// <summary>
    /// The quoted names are the keys scripts look up, so changing one breaks its callers even
    /// though the C# still compiles.
    /// </summary>
    public static void AddUtil(BindingBuilder<StaticClass> b) => b
        .Static("CreatePool", (string name, Transform? parent, SceneObject? prefab, int amount) => Util.CreatePool(name, parent, prefab, amount))
        .Static("GetPool", (string name) => Util.GetPool(name))
        .Static("ClearPool", (string name) => Util.ClearPool(name))
        .Static("ClearPoolAll", () => Util.ClearPoolAll())
        .Static("Url2QRCode", (string? url, int width, int height) => Util.Url2QRCode(url, width, height))
        .Static("RotateTexture", (Texture2D tex) => Util.RotateTexture(tex))
        .Static("CreatRender", () => Util.CreatRender())
        .Static("Texture2DEncodeToPNG", (Texture2D tex, string path, string? name) => Util.Texture2DEncodeToPNG(tex, path, name))
        .Static("SaveTexture2D", (Texture2D tex, string savePath) => Util.SaveTexture2D(tex, savePath))
        .Static("GeTexByData", (byte[]? data) => Util.GeTexByData(data))
        .Static("SetRawImageByData", (RawImage raw, byte[]? data) => Util.SetRawImageByData(raw, data))
        .Static("SetTexture2DFormate", (Texture2D tex) => Util.SetTexture2DFormate(tex))
        .Static("GetTextureFormatByInt", (int t) => Util.GetTextureFormatByInt(t))
        .Static("VedioPlay", (Transform t, VideoFileLocation location, string path) => Util.VedioPlay(t, location, path))
        .Static("VedioStop", (Transform t) => Util.VedioStop(t));
}
