/*
 * Registers lambdas with a Lua VM so that script reads, writes and calls land on live engine asset
 * and audio objects. Bind is the single entry point and keeps no state of its own; LuaBinder runs
 * it once per pass, after the scene types. Each lambda forwards straight to the engine object, so
 * argument checks and failures are those of the engine member it calls. A property given only a
 * getter here has no write path for scripts.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;
using Scripting;

namespace Kelvane;

/// <summary>The engine's asset types the scripts hold: bundles, text assets, textures, sprites, materials, clips.</summary>
internal static class AssetBindings
{
    public static void Bind(LuaState lua)
    {
        // Registered ahead of the more specific asset types below, which list only what they add,
        // so name, isDestroyed and Destroy are declared once.
        lua.Bind<Asset>(b => b
            .Property("name", a => a.Name, (a, v) => a.Name = v)
            .Property("isDestroyed", a => a.IsDestroyed)
            .Method("Destroy", (Asset a) => a.Destroy()));
        lua.Bind<TextAsset>(b => b
            .Property("text", a => a.Text)
            .Property("bytes", a => a.Bytes));
        lua.Bind<Texture>(b => b
            .Property("width", t => t.Width)
            .Property("height", t => t.Height));
        // The constructor hands w and h on as they come, with no range check at this level. PNG
        // data crosses as a byte array in LoadImage.
        lua.Bind<Texture2D>(b => b
            .Constructor((int w, int h) => new Texture2D(w, h))
            .Method("EncodeToPNG", (Texture2D t) => t.EncodeToPNG())
            .Method("LoadImage", (Texture2D t, byte[] data) => t.LoadImage(data))
            .Method("Apply", (Texture2D t) => t.Apply()));
        lua.Bind<Sprite>(b => b
            .Property("texture", s => s.Texture)
            .Property("rect", s => s.Rect)
            .Property("pivot", s => s.Pivot));
        // New and Copy are separately named statics because both build a Material from one
        // argument: New takes a shader name, Copy an existing material. SetTexture accepts a null
        // texture.
        lua.Bind<Material>(b => b
            .Property("shaderName", m => m.ShaderName, (m, v) => m.ShaderName = v)
            .Property("renderQueue", m => m.RenderQueue, (m, v) => m.RenderQueue = v)
            .Property("blend", m => m.Blend, (m, v) => m.Blend = v)
            .Method("SetFloat", (Material m, string name, float v) => m.SetFloat(name, v))
            .Method("GetFloat", (Material m, string name) => m.GetFloat(name))
            .Method("SetColor", (Material m, string name, Engine.Color c) => m.SetColor(name, c))
            .Method("SetTexture", (Material m, string name, Texture? t) => m.SetTexture(name, t))
            .Static("New", (string shader) => new Material(shader))
            .Static("Copy", (Material source) => new Material(source)));
        lua.Bind<AudioClip>(b => b
            .Property("name", c => c.Name)
            .Property("length", c => c.Length));
        lua.Bind<AudioSource>(b => b
            .Property("clip", s => s.Clip, (s, v) => s.Clip = v)
            .Property("volume", s => s.Volume, (s, v) => s.Volume = v)
            .Property("loop", s => s.Loop, (s, v) => s.Loop = v)
            .Property("isPlaying", s => s.IsPlaying)
            .Property("time", s => s.Time)
            .Method("Play", (AudioSource s) => s.Play())
            .Method("Pause", (AudioSource s) => s.Pause())
            .Method("Stop", (AudioSource s) => s.Stop()));
        // LoadAsset is registered twice under one name, and the extra Type argument selects the
        // second form. Unload passes its flag through unchanged, so the script decides it on each
        // call.
        lua.Bind<AssetBundle>(b => b
            .Property("name", a => a.Name)
            .Property("isLoaded", a => a.IsLoaded)
            .Method("Contains", (AssetBundle a, string name) => a.Contains(name))
            .Method("GetAllAssetNames", (AssetBundle a) => a.GetAllAssetNames())
            .Method("LoadAsset", (AssetBundle a, string name) => a.LoadAsset(name))
            .Method("LoadAsset", (AssetBundle a, string name, Type type) => a.LoadAsset(name, type))
            .Method("Unload", (AssetBundle a, bool all) => a.Unload(all)));
        lua.Bind<AssetBundleManifest>(b => b
            .Method("GetAllAssetBundles", (AssetBundleManifest m) => m.GetAllAssetBundles())
            .Method("GetAllDependencies", (AssetBundleManifest m, string name) => m.GetAllDependencies(name))
            .Method("GetDirectDependencies", (AssetBundleManifest m, string name) => m.GetDirectDependencies(name)));
    }
}
