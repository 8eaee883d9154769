/*
 * Exposes rendering, sprite animation, video, 2D physics and input to Lua, mostly by forwarding
 * each script access to one engine member. The exceptions are small adaptations for script
 * callers: optional arguments get defaults, a null layer name and odd event times are replaced,
 * and key names are parsed from text. Within a family the general type is registered first, such
 * as Renderer before SpriteRenderer and Collider2D before the box and circle colliders. Animation
 * is built by scripts in steps, from clip to state to controller to animator.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Video;
using Scripting;
using Scripting.Binding;

namespace Kelvane;

/// <summary>The engine's world-drawing, animation, video, physics and input types the scripts use.</summary>
internal static class EngineSceneBindings
{
    /// <summary>
    /// Called after the scene, asset and UI bindings, so the tables for components, sprites and
    /// materials are already in place when these types are added.
    /// </summary>
    public static void Bind(LuaState lua)
    {
        lua.BindEnum<BlendMode>();
        // Assigning nil to sortingLayerName stores "Default" instead of null, so a script can
        // reset the layer by clearing it. The material setters have no such replacement and pass
        // null on.
        lua.Bind<Renderer>(b => b
            .Field("sortingOrder", r => r.SortingOrder, (r, v) => r.SortingOrder = v)
            .Property("sortingLayerName", r => r.SortingLayerName, (r, v) => r.SortingLayerName = v ?? "Default")
            .Property("sharedMaterial", r => r.SharedMaterial, (r, v) => r.SharedMaterial = v)
            .Property("material", r => r.Material, (r, v) => r.Material = v));
        lua.Bind<SpriteRenderer>(b => b
            .Field("sprite", r => r.Sprite, (r, v) => r.Sprite = v)
            .Field("color", r => r.Color, (r, v) => r.Color = v)
            .Field("flipX", r => r.FlipX, (r, v) => r.FlipX = v)
            .Field("flipY", r => r.FlipY, (r, v) => r.FlipY = v));
        // The Field entries write directly to the system's settings with no clamping here, so a
        // negative rate or size reaches the engine as given. isPlaying and particleCount are
        // results of the simulation and can only be read.
        lua.Bind<ParticleSystem>(b => b
            .Method("Play", (ParticleSystem p) => p.Play())
            .Method("Stop", (ParticleSystem p) => p.Stop())
            .Method("Clear", (ParticleSystem p) => p.Clear())
            .Property("isPlaying", p => p.IsPlaying)
            .Property("particleCount", p => p.ParticleCount)
            .Field("texture", p => p.Texture, (p, v) => p.Texture = v)
            .Field("emissionRate", p => p.EmissionRate, (p, v) => p.EmissionRate = v)
            .Field("burst", p => p.Burst, (p, v) => p.Burst = v)
            .Field("maxParticles", p => p.MaxParticles, (p, v) => p.MaxParticles = v)
            .Field("startLifetime", p => p.StartLifetime, (p, v) => p.StartLifetime = v)
            .Field("startSpeed", p => p.StartSpeed, (p, v) => p.StartSpeed = v)
            .Field("startSize", p => p.StartSize, (p, v) => p.StartSize = v)
            .Field("startSize3D", p => p.StartSize3D, (p, v) => p.StartSize3D = v)
            .Field("startSizeXYZ", p => p.StartSizeXYZ, (p, v) => p.StartSizeXYZ = v)
            .Field("startColor", p => p.StartColor, (p, v) => p.StartColor = v)
            .Field("endColor", p => p.EndColor, (p, v) => p.EndColor = v)
            .Field("shapeAngle", p => p.ShapeAngle, (p, v) => p.ShapeAngle = v)
            .Field("gravity", p => p.Gravity, (p, v) => p.Gravity = v)
            .Field("duration", p => p.Duration, (p, v) => p.Duration = v)
            .Field("loop", p => p.Loop, (p, v) => p.Loop = v)
            .Field("playOnAwake", p => p.PlayOnAwake, (p, v) => p.PlayOnAwake = v));

        // AddEvent cleans the time before storing it: -0.5 becomes 0, NaN or infinity becomes 0,
        // and 1.25 stays 1.25. The IsFinite test has to come first because Math.Max returns NaN
        // when given NaN. There is no upper limit, so a time beyond the clip's length is stored as
        // it is. An omitted parameter is stored as null.
        lua.Bind<SpriteClip>("Engine.Animation.SpriteClip", b => b
            .Constructor((string name, Sprite[] frames, float fps, bool loop) => new SpriteClip(name, frames, fps, loop))
            .Property("length", c => c.Length)
            // a call of the named method on the animator object's components when the clip passes the time
            .Method("AddEvent", (SpriteClip c, float time, string functionName, Opt<string> parameter) =>
                c.Events.Add(new AnimationEvent(float.IsFinite(time) ? Math.Max(0f, time) : 0f, functionName, parameter.Or(null!)))));
        // With only a name and a clip, the state gets speed 1 and a null next state. Both optional
        // values are positional, so naming a next state means supplying the speed slot too.
        lua.Bind<AnimatorState>("Engine.Animation.AnimatorState", b => b
            .Constructor((string name, SpriteClip clip, Opt<float> speed, Opt<string> next) => new AnimatorState(name, clip, speed.Or(1f), next.Or(null!))));
        // Starts empty; a script adds its states one at a time and then assigns the controller to
        // an Animator.
        lua.Bind<AnimatorController>("Engine.Animation.AnimatorController", b => b
            .Constructor(() => new AnimatorController())
            .Method("Add", (AnimatorController c, AnimatorState s) => c.Add(s)));
        // HasState lets a script test a state name before passing it to Play. The current state
        // and its progress are read-only, so Play is the way offered here to change them.
        lua.Bind<Animator>("Engine.Animation.Animator", b => b
            .Method("Play", (Animator a, string state) => a.Play(state))
            .Property("speed", a => a.Speed, (a, v) => a.Speed = v)
            .Property("currentStateName", a => a.CurrentStateName)
            .Property("normalizedTime", a => a.NormalizedTime)
            .Method("HasState", (Animator a, string state) => a.HasState(state))
            .Property("controller", a => a.Controller, (a, v) => a.Controller = v));
        lua.Bind<VideoClip>("Engine.Video.VideoClip", b => b
            .Property("frameCount", c => c.FrameCount)
            .Property("frameRate", c => c.FrameRate)
            .Property("length", c => c.Length));
        // frameCount is cast to long because Lua 5.4 integers are signed 64-bit. frame has no
        // setter, so scripts can follow playback but cannot seek through it.
        lua.Bind<VideoPlayer>("Engine.Video.VideoPlayer", b => b
            .Method("Prepare", (VideoPlayer p) => p.Prepare())
            .Method("Play", (VideoPlayer p) => p.Play())
            .Method("Pause", (VideoPlayer p) => p.Pause())
            .Method("Stop", (VideoPlayer p) => p.Stop())
            .Property("isPrepared", p => p.IsPrepared)
            .Property("isPlaying", p => p.IsPlaying)
            .Property("isLooping", p => p.IsLooping, (p, v) => p.IsLooping = v)
            .Property("playbackSpeed", p => p.PlaybackSpeed, (p, v) => p.PlaybackSpeed = v)
            .Property("frame", p => p.Frame)
            .Property("frameCount", p => (long)p.FrameCount)
            .Property("clip", p => p.Clip, (p, v) => p.Clip = v));
        lua.Bind<Collider2D>("Engine.Physics.Collider2D", b => b
            .Property("isTrigger", c => c.IsTrigger, (c, v) => c.IsTrigger = v));
        lua.Bind<BoxCollider2D>("Engine.Physics.BoxCollider2D", b => b
            .Property("size", c => c.Size, (c, v) => c.Size = v));
        lua.Bind<CircleCollider2D>("Engine.Physics.CircleCollider2D", b => b
            .Property("radius", c => c.Radius, (c, v) => c.Radius = v));
        // Physics2D is bound through its Type object and offers only a static function, so there
        // is no instance for scripts to hold.
        lua.BindStatic(typeof(Physics2D), "Engine.Physics.Physics2D", b => b
            .Static("Raycast", (Vector2 origin, Vector2 dir, Opt<float> distance, Opt<int> mask) =>
            {
                // Raycast(origin, dir) alone searches to infinity on the default raycast layers.
                // Passing 5 as the third argument limits the distance to 5 and keeps the default
                // mask.
                var hit = Physics2D.Raycast(origin, dir, distance.Or(float.PositiveInfinity), mask.Or(LayerMask.DefaultRaycastLayers));
                // Scripts receive the scene object that was hit, or nil when there is no collider;
                // the hit point and distance are not passed on.
                return hit.Collider?.SceneObject;
            }));
        // Each lambda fetches InputState.Current when called, so replacing the current state after
        // binding is picked up. Key names ignore case, so "space" and "Space" give the same key,
        // and a failed parse returns false without querying the state.
        lua.Bind<InputState>("Engine.Input.InputState", b => b
            .StaticProperty("mousePosition", () => InputState.Current.MousePosition)
            .Static("GetMouseButton", (int button) => InputState.Current.GetMouseButton(button))
            .Static("GetMouseButtonDown", (int button) => InputState.Current.GetMouseButtonDown(button))
            .StaticProperty("anyKeyDown", () => InputState.Current.AnyKeyDown)
            // keys by the names of Engine.Input.Key ("Space", "Escape", "A"); an unknown name is never down
            .Static("GetKey", (string key) => Enum.TryParse<Key>(key, true, out var k) && InputState.Current.GetKey(k))
            .Static("GetKeyDown", (string key) => Enum.TryParse<Key>(key, true, out var k) && InputState.Current.GetKeyDown(k)));
    }
}
