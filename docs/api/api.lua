---@meta
-- Generated from the client's bindings by `dotnet run --project tools/ApiDoc`; do not edit.
-- The client's Lua API for the Lua language server: add docs/api to workspace.library.

Download = {}
Engine = {}
Engine.Animation = {}
Engine.Assets = {}
Engine.Audio = {}
Engine.Input = {}
Engine.Physics = {}
Engine.Pooling = {}
Engine.Rendering = {}
Engine.Routines = {}
Engine.Scene = {}
Engine.SceneLoading = {}
Engine.Tweening = {}
Engine.UI = {}
Engine.Video = {}
Engine.Web = {}
Kelvane = {}
Pelagix = {}
Pelagix.Download = {}
System = {}
System.Collections = {}
System.Collections.Generic = {}
Version = {}

--- One pass of the archive download: the download engine fetches the archives' ranges of the packed file (merged when "down_merge" is 1), each finished entry is cut into its archives, which are saved into the archive folder (through a temporary name and a rename); progress goes to the run's `UpdateManager`. A new pass uses a new object.
---@class Download.HotResDownloader : Engine.Scene.Component
---@field AllSize integer
---@field CurrentSize integer
---@field IsSuccess boolean
---@field OnComplete function The Lua function `d` calls, while it is referenced; for a multicast delegate, that of its last handler made from one. None for a delegate of C# code only.
---@field OnFileComplete function The Lua function `d` calls, while it is referenced; for a multicast delegate, that of its last handler made from one. None for a delegate of C# code only.
---@field OnFileError function The Lua function `d` calls, while it is referenced; for a multicast delegate, that of its last handler made from one. None for a delegate of C# code only.
---@field OnProgress function The Lua function `d` calls, while it is referenced; for a multicast delegate, that of its last handler made from one. None for a delegate of C# code only.
Download.HotResDownloader = {}

--- A new scene object "HotResDownloader" with the component.
---@return Download.HotResDownloader
---@overload fun(go: Engine.Scene.SceneObject): Download.HotResDownloader
function Download.HotResDownloader.Get() end

---@param count integer
function Download.HotResDownloader:SetConcurrentCount(count) end

---@param files System.Collections.Generic.List_FileEntity
---@param url string
---@param path string
---@overload fun(self: Download.HotResDownloader, files: Kelvane.FileEntity[], url: string, path: string)
function Download.HotResDownloader:SetDownloadFiles(files, url, path) end

---@param cb function
function Download.HotResDownloader:StartWithCB(cb) end

---@return any
function Download.HotResDownloader:StartWithCor() end

function Download.HotResDownloader:Stop() end

--- A state machine over sprite clips on one layer ("Base Layer"). Every frame it advances the current state by game time x `Speed` x the state's speed and shows the clip's frame on the object's sprite renderer (or UI image). When a clip reaches its end the animator raises `ClipEnded` and tells the object's `IAnimationEndHandler` components; a clip that does not loop then moves to the state's next state, or holds its last frame.
---@class Engine.Animation.Animator : Engine.Scene.Component
---@field controller Engine.Animation.AnimatorController The states; setting it on a live animator enters the default state.
---@field currentStateName string
---@field normalizedTime number Time in the state over the clip's length (0 at the start, 1 after one pass).
---@field speed number Overall playback speed (multiplies every state's speed).
Engine.Animation.Animator = {}

---@param state string
---@return boolean
function Engine.Animation.Animator:HasState(state) end

--- Switches to state `stateName` from `normalizedTime` (the start when negative or absent). An unknown name logs an error and changes nothing; returns whether it switched.
---@param state string
---@return boolean
function Engine.Animation.Animator:Play(state) end

--- The states of an animator (one layer) and the one it starts in.
---@class Engine.Animation.AnimatorController : Engine.Assets.Asset
---@overload fun(): Engine.Animation.AnimatorController
Engine.Animation.AnimatorController = {}

---@return Engine.Animation.AnimatorController
function Engine.Animation.AnimatorController.New() end

--- Adds a state; a name already present is replaced.
---@param s Engine.Animation.AnimatorState
---@return Engine.Animation.AnimatorController
function Engine.Animation.AnimatorController:Add(s) end

--- One state of an animator's state machine: a clip, a speed, and the state to go to when a clip that does not loop ends.
---@class Engine.Animation.AnimatorState
---@overload fun(name: string, clip: Engine.Animation.SpriteClip, speed?: number, next?: string): Engine.Animation.AnimatorState
Engine.Animation.AnimatorState = {}

---@param name string
---@param clip Engine.Animation.SpriteClip
---@param speed? number
---@param next? string
---@return Engine.Animation.AnimatorState
function Engine.Animation.AnimatorState.New(name, clip, speed, next) end

--- An animation of sprite frames shown at a frame rate.
---@class Engine.Animation.SpriteClip : Engine.Assets.Asset
---@field length number Length in seconds at speed 1.
---@overload fun(name: string, frames: Engine.Rendering.Sprite[], fps: number, loop: boolean): Engine.Animation.SpriteClip
Engine.Animation.SpriteClip = {}

---@param name string
---@param frames Engine.Rendering.Sprite[]
---@param fps number
---@param loop boolean
---@return Engine.Animation.SpriteClip
function Engine.Animation.SpriteClip.New(name, frames, fps, loop) end

--- A call at a moment of a clip: when the animator's clip passes `Time` (seconds into the clip), the method named `FunctionName` is called on the components of the animator's object (`SendMessage`), with `StringParameter` when it takes a string.
---@param time number
---@param functionName string
---@param parameter? string
function Engine.Animation.SpriteClip:AddEvent(time, functionName, parameter) end

--- A loaded piece of content (texture, sound, text, ...). Destroyed assets must not be used again.
---@class Engine.Assets.Asset
---@field isDestroyed boolean
---@field name string
Engine.Assets.Asset = {}

--- Releases what the asset holds (pixels, samples, GPU copies); the object stays but is no longer valid.
function Engine.Assets.Asset:Destroy() end

--- A loaded bundle: a table of named assets of several kinds, read from a file in place (at a byte offset) or from memory. Assets are decoded on first load and the same object is handed out afterwards. `Unload` releases the bundle, keeping or destroying the objects taken from it.
---@class Engine.Assets.AssetBundle
---@field isLoaded boolean False after `Unload`.
---@field name string The bundle's own name, as written by the content build.
Engine.Assets.AssetBundle = {}

---@param name string
---@return boolean
function Engine.Assets.AssetBundle:Contains(name) end

--- Asset names in table order (names repeat when one name has several kinds).
---@return string[]
function Engine.Assets.AssetBundle:GetAllAssetNames() end

--- The first asset of that name, whatever its kind; null when there is none.
---@param name string
---@return any
---@overload fun(self: Engine.Assets.AssetBundle, name: string, type: System.Type): any
function Engine.Assets.AssetBundle:LoadAsset(name) end

--- Releases the bundle (and its file). With `unloadAllLoadedObjects` every object taken from it is destroyed too; otherwise those objects stay valid. A second call does nothing.
---@param all boolean
function Engine.Assets.AssetBundle:Unload(all) end

--- The names of all bundles of a build and what each depends on: its direct dependencies and all of them (direct and indirect), each list in a stable order with every bundle after the bundles it needs. Stored as the asset "AssetBundleManifest" of the bundle "StreamingAssets".
---@class Engine.Assets.AssetBundleManifest : Engine.Assets.Asset
Engine.Assets.AssetBundleManifest = {}

---@return string[]
function Engine.Assets.AssetBundleManifest:GetAllAssetBundles() end

--- Direct and indirect dependencies, each after those it needs; empty for an unknown bundle.
---@param name string
---@return string[]
function Engine.Assets.AssetBundleManifest:GetAllDependencies(name) end

---@param name string
---@return string[]
function Engine.Assets.AssetBundleManifest:GetDirectDependencies(name) end

--- Raw bytes shipped as content, under any name ("paths.bytes", "luabundle.txt").
---@class Engine.Assets.TextAsset : Engine.Assets.Asset
---@field bytes string
---@field text string The bytes read as UTF-8 (a leading byte-order mark is skipped).
Engine.Assets.TextAsset = {}

--- A sound: the encoded file (WAV or OGG) and what is known of it. The presentation backend decodes it when it plays; `UnloadAudioData` drops the decoded samples, `LoadAudioData` brings them back.
---@class Engine.Audio.AudioClip : Engine.Assets.Asset
---@field length number
---@field name string
Engine.Audio.AudioClip = {}

--- Plays an audio clip: once or looping, with a volume and pitch, paused and resumed, stopped. The source keeps time itself (unscaled), so `IsPlaying` is the same with or without a sound device. Disabling or destroying the source stops it; unloading the clip's data stops it too.
---@class Engine.Audio.AudioSource : Engine.Scene.Component
---@field clip Engine.Audio.AudioClip
---@field isPlaying boolean
---@field loop boolean
---@field time number Seconds into the clip.
---@field volume number
Engine.Audio.AudioSource = {}

function Engine.Audio.AudioSource:Pause() end

function Engine.Audio.AudioSource:Play() end

function Engine.Audio.AudioSource:Stop() end

--- Mouse, touch and keyboard state of one runtime. A backend (the window) or a test feeds device events in; the game reads the state of the current frame. Events fed between two frames are applied, in the order they came, when the frame first reads the state, so "pressed this frame" holds for exactly one frame. Screen positions are pixels with the origin at the bottom-left corner. Escape is the back key.
---@class Engine.Input.InputState
---@field anyKeyDown boolean Any key or mouse button went down this frame (a touch counts as the left button).
---@field mousePosition Vector2
Engine.Input.InputState = {}

---@param key string
---@return boolean
function Engine.Input.InputState.GetKey(key) end

---@param key string
---@return boolean
function Engine.Input.InputState.GetKeyDown(key) end

---@param button integer
---@return boolean
function Engine.Input.InputState.GetMouseButton(button) end

---@param button integer
---@return boolean
function Engine.Input.InputState.GetMouseButtonDown(button) end

--- Everything the event dispatcher knows about one pointer: where it is, where it was pressed, what it is over, what it pressed and what it drags. Handlers receive it with every pointer event; a handler may set `PointerDrag` in its begin-drag call to hand the rest of the drag to another object.
---@class Engine.Input.PointerEventData
---@field button Engine.Input.PointerButton
---@field clickCount integer
---@field delta Vector2 Movement since the previous frame.
---@field dragging boolean
---@field pointerDrag Engine.Scene.SceneObject The object that receives the drag events.
---@field pointerEnter Engine.Scene.SceneObject The object under the pointer that received the enter event.
---@field pointerId integer -1, -2, -3 for the left, right and middle mouse buttons; the finger id for touches.
---@field pointerPress Engine.Scene.SceneObject The object that received the press (or would receive the click).
---@field position Vector2 Screen position in pixels, origin bottom-left.
---@field pressPosition Vector2
---@field scrollDelta Vector2
---@field used boolean Set by a handler that consumed the event.
---@overload fun(): Engine.Input.PointerEventData
---@overload fun(pointerId: integer): Engine.Input.PointerEventData
Engine.Input.PointerEventData = {}

---@return Engine.Input.PointerEventData
---@overload fun(pointerId: integer): Engine.Input.PointerEventData
function Engine.Input.PointerEventData.New() end

function Engine.Input.PointerEventData:Use() end

--- A rectangle of `Size` local units around `Offset`, turning and scaling with its object.
---@class Engine.Physics.BoxCollider2D : Engine.Physics.Collider2D
---@field size Vector2
Engine.Physics.BoxCollider2D = {}

--- A circle of `Radius` local units around `Offset`; the larger of the object's x and y scales applies.
---@class Engine.Physics.CircleCollider2D : Engine.Physics.Collider2D
---@field radius number
Engine.Physics.CircleCollider2D = {}

--- A 2D shape on a scene object, in the object's XY plane. Two overlapping colliders of which at least one is a trigger send trigger enter, stay and exit call-backs to the components of both objects that implement `ITriggerHandler2D`. Colliders take part in ray casts by their object's layer.
---@class Engine.Physics.Collider2D : Engine.Scene.Component
---@field isTrigger boolean A trigger reports overlaps; colliders here never push each other.
Engine.Physics.Collider2D = {}

--- Queries on the 2D colliders of the current runtime (see `Physics2DWorld`).
---@class Engine.Physics.Physics2D
Engine.Physics.Physics2D = {}

--- A 3D ray against the colliders' planes.
---@param origin Vector2
---@param dir Vector2
---@param distance? number
---@param mask? integer
---@return Engine.Scene.SceneObject
function Engine.Physics.Physics2D.Raycast(origin, dir, distance, mask) end

--- A named spawn pool on its group object: templates (`PooledPrefab`) whose instances are spawned (activated, placed) and despawned (deactivated and parked under the group) instead of being made and destroyed. A spawn takes a parked instance when there is one and makes a new one otherwise. Registered in its runtime's `InstancePools` under `PoolName`.
---@class Engine.Pooling.InstancePool : Engine.Scene.Component
---@field poolName string
Engine.Pooling.InstancePool = {}

--- Parks a spawned instance; anything else (not of this pool, already parked, destroyed) is refused with a warning.
---@param go Engine.Scene.SceneObject
---@return boolean
---@overload fun(self: Engine.Pooling.InstancePool, t: Engine.Scene.Transform): boolean
function Engine.Pooling.InstancePool:Despawn(go) end

--- Parks every spawned instance.
function Engine.Pooling.InstancePool:DespawnAll() end

---@param go Engine.Scene.SceneObject
---@return boolean
function Engine.Pooling.InstancePool:IsSpawned(go) end

--- An instance of `prefab` (added to the pool on first use) at the position and rotation, under `parent` (the pool when none).
---@param prefab string
---@return Engine.Scene.SceneObject
---@overload fun(self: Engine.Pooling.InstancePool, prefab: string, pos: Vector3): Engine.Scene.SceneObject
---@overload fun(self: Engine.Pooling.InstancePool, prefab: string, pos: Vector3, rot: Quaternion): Engine.Scene.SceneObject
---@overload fun(self: Engine.Pooling.InstancePool, prefab: string, pos: Vector3, rot: Quaternion, parent: Engine.Scene.Transform): Engine.Scene.SceneObject
---@overload fun(self: Engine.Pooling.InstancePool, prefab: Engine.Scene.SceneObject): Engine.Scene.SceneObject
---@overload fun(self: Engine.Pooling.InstancePool, prefab: Engine.Scene.SceneObject, pos: Vector3, rot: Quaternion, parent?: Engine.Scene.Transform): Engine.Scene.SceneObject
function Engine.Pooling.InstancePool:Spawn(prefab) end

--- A view into the world: orthographic (2D and UI) or perspective (3D). It looks along its transform's +z axis with +y up. Screen points are pixels of its target (the screen or `TargetTexture`) with the origin at the bottom-left; viewport points are 0..1 over `Rect`.
---@class Engine.Rendering.Camera : Engine.Scene.Component
---@field main Engine.Rendering.Camera The first enabled camera tagged "MainCamera" in the current runtime.
---@field aspect number
---@field backgroundColor Color
---@field cullingMask integer Layers of scene objects this camera draws (bit per layer).
---@field depth number Cameras draw in increasing depth.
---@field orthographic boolean
---@field orthographicSize number Half the view height in world units (orthographic).
---@field rect Rect The part of the target drawn into, in viewport units.
Engine.Rendering.Camera = {}

--- The world point at screen (x, y) and distance z in front of the camera.
---@param p Vector3
---@return Vector3
function Engine.Rendering.Camera:ScreenToWorldPoint(p) end

---@param p Vector3
---@return Vector3
function Engine.Rendering.Camera:WorldToScreenPoint(p) end

--- A shader by name with named properties (floats, ints, vectors, colours, textures), keywords and a render queue.
---@class Engine.Rendering.Material : Engine.Assets.Asset
---@field blend Engine.Rendering.BlendMode How the backend blends what this material draws.
---@field renderQueue integer Render queue; the shader's default (2000, geometry) when never set.
---@field shaderName string
Engine.Rendering.Material = {}

--- A copy with its own properties.
---@param source Engine.Rendering.Material
---@return Engine.Rendering.Material
function Engine.Rendering.Material.Copy(source) end

--- A copy with its own properties.
---@param shader string
---@return Engine.Rendering.Material
function Engine.Rendering.Material.New(shader) end

---@param name string
---@return number
function Engine.Rendering.Material:GetFloat(name) end

---@param name string
---@param c Color
function Engine.Rendering.Material:SetColor(name, c) end

---@param name string
---@param v number
function Engine.Rendering.Material:SetFloat(name, v) end

---@param name string
---@param t Engine.Rendering.Texture
function Engine.Rendering.Material:SetTexture(name, t) end

--- An emitter of textured particles, simulated on game time: `EmissionRate` particles a second (plus an optional burst at the start), each living `StartLifetime` seconds, leaving the emitter at `StartSpeed` within a cone of `ShapeAngle` degrees around the object's up axis, sized by `StartSize` (or per axis), coloured from `StartColor` toward `EndColor` over its life. Random choices come from a seeded generator, so a run on the test clock repeats exactly. All particles are handed to the backend as quads of one texture and material, which it draws in one batch; a material with "_UseClipRect" = 1 is clipped to the world rectangle "_ClipRect" (x min, y min, x max, y max).
---@class Engine.Rendering.ParticleSystem : Engine.Rendering.Renderer
---@field burst integer Particles emitted at once when playing starts.
---@field duration number Emission stops after this many seconds unless looping.
---@field emissionRate number
---@field endColor Color
---@field gravity Vector3 Acceleration in world units per second squared (negative y falls).
---@field isPlaying boolean
---@field loop boolean
---@field maxParticles integer
---@field particleCount integer
---@field playOnAwake boolean
---@field shapeAngle number Half-angle of the emission cone in degrees around the object's up axis (180: all around).
---@field startColor Color
---@field startLifetime number
---@field startSize number
---@field startSize3D boolean Use `StartSizeXYZ` instead of `StartSize`.
---@field startSizeXYZ Vector3
---@field startSpeed number
---@field texture Engine.Rendering.Texture2D
Engine.Rendering.ParticleSystem = {}

function Engine.Rendering.ParticleSystem:Clear() end

function Engine.Rendering.ParticleSystem:Play() end

--- Stops emitting; living particles finish their lives.
function Engine.Rendering.ParticleSystem:Stop() end

--- A component that draws something in world space through the cameras. Renderers and canvases in a camera's view are drawn by sorting layer, then order in layer, then render queue, then the order they were enabled.
---@class Engine.Rendering.Renderer : Engine.Scene.Component
---@field material Engine.Rendering.Material This renderer's own copy of the material, made on first use.
---@field sharedMaterial Engine.Rendering.Material The material as authored, shared with every renderer using it.
---@field sortingLayerName string
---@field sortingOrder integer
Engine.Rendering.Renderer = {}

--- A region of a texture with a pivot, drawn by sprite renderers and UI images.
---@class Engine.Rendering.Sprite : Engine.Assets.Asset
---@field pivot Vector2 Pivot relative to the region, (0, 0) lower-left to (1, 1) upper-right.
---@field rect Rect Region in texture pixels (origin at the lower-left corner).
---@field texture Engine.Rendering.Texture2D
Engine.Rendering.Sprite = {}

--- Draws a sprite in world space at its pixels-per-unit size around the sprite's pivot.
---@class Engine.Rendering.SpriteRenderer : Engine.Rendering.Renderer
---@field color Color
---@field flipX boolean
---@field flipY boolean
---@field sprite Engine.Rendering.Sprite
Engine.Rendering.SpriteRenderer = {}

--- Something that can be sampled when drawing: a texture with pixels, or a render texture.
---@class Engine.Rendering.Texture : Engine.Assets.Asset
---@field height integer
---@field width integer
Engine.Rendering.Texture = {}

--- A texture with its pixels on the CPU (RGBA bytes, rows from the bottom up as the drawing convention has it: pixel (0, 0) is the lower-left corner). `Apply` hands changes to the GPU.
---@class Engine.Rendering.Texture2D : Engine.Rendering.Texture
---@overload fun(w: integer, h: integer): Engine.Rendering.Texture2D
Engine.Rendering.Texture2D = {}

---@param w integer
---@param h integer
---@return Engine.Rendering.Texture2D
function Engine.Rendering.Texture2D.New(w, h) end

--- Hands the current pixels to the GPU on the next draw.
function Engine.Rendering.Texture2D:Apply() end

---@return string
function Engine.Rendering.Texture2D:EncodeToPNG() end

--- Replaces size and pixels with a decoded PNG or JPEG; false when the bytes are not an image.
---@param data string
---@return boolean
function Engine.Rendering.Texture2D:LoadImage(data) end

--- A background operation with progress (0 to 1) that a routine can wait for.
---@class Engine.Routines.AsyncOperation
---@field isDone boolean
---@field progress number
Engine.Routines.AsyncOperation = {}

--- A frame-stepped routine: an iterator stepped by the runtime. What it yields decides when it goes on: null (the next frame), `WaitSeconds`, `WaitRealSeconds`, `WaitEndOfFrame`, `WaitFixedStep`, another `Routine`, a nested iterator (run as a child routine at once), or an `IPendingOperation` (an asynchronous operation or a custom condition). Yielding a routine handle is itself a wait, so routines can wait for each other.
---@class Engine.Routines.Routine
---@field isDone boolean Finished, stopped or failed.
---@field wasStopped boolean Stopped before it finished (by a stop call, or because its component went away).
Engine.Routines.Routine = {}

function Engine.Routines.Routine:Stop() end

--- A piece of behaviour or data attached to a `SceneObject`. Call-back order for one component (see `Runtime` for the frame): `OnCreated` once, when the component is added to an object that is active in the hierarchy (or when its object first becomes active); for an instantiated tree, every component of the tree is created before any is enabled.`OnEnabled` each time it becomes enabled and active in the hierarchy.`OnStart` once, at the start of the first frame in which it is enabled, before its first `OnFrame`.`OnFixedStep`, `OnFrame`, `OnLateFrame` while enabled and active.`OnDisabled` each time it stops being enabled and active (also before destruction).`OnDestroyed` once, at the end of the frame in which it was destroyed. A call-back that throws is logged with its stack trace; the frame and the other components go on. Components on template objects (objects in no scene, such as loaded prefabs) receive no call-backs.
---@class Engine.Scene.Component
---@field enabled boolean Whether the component itself is enabled. Disabled components get no per-frame call-backs.
---@field isActiveAndEnabled boolean Enabled and on an object that is active in the hierarchy of a live scene.
---@field name string Name of the object.
---@field sceneObject Engine.Scene.SceneObject The object this component is attached to.
---@field transform Engine.Scene.Transform The transform of the object this component is attached to.
Engine.Scene.Component = {}

--- Destroys a component at the end of the frame.
---@param c Engine.Scene.Component
function Engine.Scene.Component.Destroy(c) end

---@param type string
---@return Engine.Scene.Component
function Engine.Scene.Component:GetComponent(type) end

--- Starts a frame-stepped routine on this component. It runs at once up to its first yield and is stopped when the component is destroyed or its object is deactivated; disabling the component alone does not stop it.
---@param body any
---@return Engine.Routines.Routine
function Engine.Scene.Component:StartRoutine(body) end

---@param r Engine.Routines.Routine
function Engine.Scene.Component:StopRoutine(r) end

--- An object of a scene: a name, a tag, a layer, an active flag and an ordered list of components, the first of which is always its `Transform`. An object that belongs to no scene is a template (a loaded prefab, for example): it receives no call-backs until it is instantiated.
---@class Engine.Scene.SceneObject
---@field activeInHierarchy boolean Active itself and all its parents active.
---@field activeSelf boolean The object's own active flag.
---@field isDestroyed boolean
---@field layer integer Layer number, 0 to 31.
---@field name string
---@field tag string
---@field transform Engine.Scene.Transform
---@overload fun(): Engine.Scene.SceneObject
---@overload fun(name: string): Engine.Scene.SceneObject
Engine.Scene.SceneObject = {}

--- Creates an object at the root of the active scene of the current runtime, or a template when there is none.
---@return Engine.Scene.SceneObject
---@overload fun(name: string): Engine.Scene.SceneObject
function Engine.Scene.SceneObject.New() end

--- Destroys the object, its components and its children at the end of the frame.
---@param o Engine.Scene.SceneObject
function Engine.Scene.SceneObject.Destroy(o) end

--- Destroys the object at once; the call-backs run before this returns.
---@param o Engine.Scene.SceneObject
function Engine.Scene.SceneObject.DestroyImmediate(o) end

--- Finds a live object by name or slash path ("AppMain/UIRoot/Canvas/FX_NOTICE") from the roots of the loaded scenes of the current runtime. Only objects active in the hierarchy are found.
---@param path string
---@return Engine.Scene.SceneObject
function Engine.Scene.SceneObject.Find(path) end

--- Finds the first active object with the tag in the current runtime.
---@param tag string
---@return Engine.Scene.SceneObject
function Engine.Scene.SceneObject.FindWithTag(tag) end

--- Deep-clones `template` (a template or a live object) into the active scene, under `parent` when given.
---@param template Engine.Scene.SceneObject
---@param parent? Engine.Scene.Transform
---@return Engine.Scene.SceneObject
function Engine.Scene.SceneObject.Instantiate(template, parent) end

--- Adds a constructed component. Adding a transform subtype replaces the object's transform, keeping its place and children.
---@param type string
---@return Engine.Scene.Component
---@overload fun(self: Engine.Scene.SceneObject, type: System.Type): Engine.Scene.Component
function Engine.Scene.SceneObject:AddComponent(type) end

---@param t string
---@return boolean
function Engine.Scene.SceneObject:CompareTag(t) end

---@param type string
---@return Engine.Scene.Component
---@overload fun(self: Engine.Scene.SceneObject, type: System.Type): Engine.Scene.Component
function Engine.Scene.SceneObject:GetComponent(type) end

---@param v boolean
function Engine.Scene.SceneObject:SetActive(v) end

--- Keeps this root object alive across scene loads.
function Engine.Scene.SceneObject:SurviveSceneLoads() end

--- Place of an object: parent, ordered children and local position, rotation and scale. World values are derived and cached until the transform or one of its parents changes.
---@class Engine.Scene.Transform : Engine.Scene.Component
---@field childCount integer
---@field eulerAngles Vector3
---@field forward Vector3
---@field localEulerAngles Vector3 Local rotation as Euler angles in degrees (x, y, z applied in the order z, x, y).
---@field localPosition Vector3
---@field localRotation Quaternion
---@field localScale Vector3
---@field lossyScale Vector3 World scale, ignoring the skew that rotated, non-uniformly scaled parents produce.
---@field parent Engine.Scene.Transform
---@field position Vector3 World position.
---@field right Vector3
---@field root Engine.Scene.Transform
---@field rotation Quaternion World rotation.
---@field up Vector3
Engine.Scene.Transform = {}

--- Finds a descendant by a slash path of child names ("UIRoot/Canvas/FX_NOTICE"), inactive ones included.
---@param path string
---@return Engine.Scene.Transform
function Engine.Scene.Transform:Find(path) end

---@param index integer
---@return Engine.Scene.Transform
function Engine.Scene.Transform:GetChild(index) end

--- Slash path from the root of the hierarchy.
---@return string
function Engine.Scene.Transform:GetPath() end

--- Index among the siblings (the root objects of the scene for a root).
---@return integer
function Engine.Scene.Transform:GetSiblingIndex() end

---@param d Vector3
---@return Vector3
function Engine.Scene.Transform:InverseTransformDirection(d) end

---@param p Vector3
---@return Vector3
function Engine.Scene.Transform:InverseTransformPoint(p) end

---@param other Engine.Scene.Transform
---@return boolean
function Engine.Scene.Transform:IsChildOf(other) end

--- Turns the forward axis towards a world point.
---@param p Vector3
function Engine.Scene.Transform:LookAt(p) end

---@param euler Vector3
function Engine.Scene.Transform:Rotate(euler) end

function Engine.Scene.Transform:SetAsFirstSibling() end

function Engine.Scene.Transform:SetAsLastSibling() end

--- Moves this transform under `parent` (null: to the scene root), as its last child. With `worldPositionStays` the world position, rotation and scale are kept.
---@param parent Engine.Scene.Transform
---@overload fun(self: Engine.Scene.Transform, parent: Engine.Scene.Transform, worldPositionStays: boolean)
function Engine.Scene.Transform:SetParent(parent) end

---@param index integer
function Engine.Scene.Transform:SetSiblingIndex(index) end

--- Rotates a local direction into world space (scale ignored).
---@param d Vector3
---@return Vector3
function Engine.Scene.Transform:TransformDirection(d) end

---@param p Vector3
---@return Vector3
function Engine.Scene.Transform:TransformPoint(p) end

---@param d Vector3
---@param world? boolean
function Engine.Scene.Transform:Translate(d, world) end

--- A scene loading in the background. Progress climbs to 0.9 while loading; with `AllowSceneActivation` false it holds there until allowed, then the scene replaces the active one and the operation completes.
---@class Engine.SceneLoading.SceneLoadOperation : Engine.Routines.AsyncOperation
---@field allowSceneActivation boolean
---@field buildIndex integer
Engine.SceneLoading.SceneLoadOperation = {}

--- Moves a point along a path that starts at the value read when the tween starts (way-point 0) and goes through the given way-points (1 … n) at an even speed along the path. `OnWaypointChange` hears the index of every way-point reached (0 when the tween starts).
---@class Engine.Tweening.PathTween : Engine.Tweening.TweenHandle
Engine.Tweening.PathTween = {}

---@param f function
---@return Engine.Tweening.PathTween
function Engine.Tweening.PathTween:OnWaypointChange(f) end

--- One running animation: a value tween, a path tween or a sequence of them. A tween waits for its `Delay`, then runs `Loops` rounds of `Duration` seconds each (−1: forever), shaped by its ease. Its state at any moment is a function of the time since it was played, so a sequence can place it at any time and a test clock reproduces every frame. Call-backs, in order within one frame: start (once, when the delay has passed), update (after every change of the value), step complete (after every finished round), complete (once, after the last round), kill (once, when the tween goes, completed or not). A tween ends itself after completing unless `AutoKill` is off; a tween whose target is destroyed ends quietly.
---@class Engine.Tweening.TweenHandle
Engine.Tweening.TweenHandle = {}

--- Jumps to the end (every round played out) and fires the completion; looping forever, it does nothing.
function Engine.Tweening.TweenHandle:Complete() end

--- Rounds finished so far.
---@return integer
function Engine.Tweening.TweenHandle:CompletedLoops() end

--- Seconds of one round (for a speed-based tween: units per second until it starts).
---@return number
function Engine.Tweening.TweenHandle:Duration() end

--- Seconds played, the delay included.
---@return number
function Engine.Tweening.TweenHandle:Elapsed() end

--- Places the tween at `seconds` after it was played, firing the call-backs on the way.
---@param seconds number
---@param play? boolean
function Engine.Tweening.TweenHandle:Goto(seconds, play) end

--- False once killed.
---@return boolean
function Engine.Tweening.TweenHandle:IsActive() end

---@return boolean
function Engine.Tweening.TweenHandle:IsComplete() end

---@return boolean
function Engine.Tweening.TweenHandle:IsPlaying() end

--- Ends the tween (after jumping to the end when `complete`). A tween inside a sequence goes with its sequence only: killing it alone is refused with a warning.
---@param complete? boolean
function Engine.Tweening.TweenHandle:Kill(complete) end

---@param f function
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:OnComplete(f) end

---@param f function
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:OnKill(f) end

---@param f function
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:OnStart(f) end

---@param f function
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:OnStepComplete(f) end

---@param f function
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:OnUpdate(f) end

---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:Pause() end

--- Resumes a paused tween; a completed one that was kept stays at its end.
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:Play() end

--- Back to the start value and playing again (the delay too, unless `includeDelay` is false).
function Engine.Tweening.TweenHandle:Restart() end

---@param autoKill boolean
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:SetAutoKill(autoKill) end

---@param s number
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:SetDelay(s) end

---@param e Engine.Tweening.EaseKind
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:SetEase(e) end

---@param id any
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:SetId(id) end

---@param loops integer
---@param mode? Engine.Tweening.LoopMode
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:SetLoops(loops, mode) end

---@param on? boolean
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:SetRelative(on) end

---@param on? boolean
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:SetSpeedBased(on) end

---@param scale number
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:SetTimeScale(scale) end

---@param unscaled boolean
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:SetUpdate(unscaled) end

---@return Engine.Tweening.TweenHandle
function Engine.Tweening.TweenHandle:TogglePause() end

--- Tweens and call-backs placed on one time line: `Append` puts a tween after everything so far, `Join` starts it with the last appended one, `Insert` at a given time, intervals leave gaps. The sequence plays, loops, eases (linear by default) and is killed as one tween; its members belong to it and are no longer played on their own. Members are built before the sequence starts; a member looping forever counts as one round, and a speed-based member's value counts as seconds.
---@class Engine.Tweening.TweenSequence : Engine.Tweening.TweenHandle
Engine.Tweening.TweenSequence = {}

---@param t Engine.Tweening.TweenHandle
---@return Engine.Tweening.TweenSequence
function Engine.Tweening.TweenSequence:Append(t) end

--- Calls `callback` when the time line reaches its current end.
---@param f function
---@return Engine.Tweening.TweenSequence
function Engine.Tweening.TweenSequence:AppendCallback(f) end

---@param seconds number
---@return Engine.Tweening.TweenSequence
function Engine.Tweening.TweenSequence:AppendInterval(seconds) end

---@param at number
---@param t Engine.Tweening.TweenHandle
---@return Engine.Tweening.TweenSequence
function Engine.Tweening.TweenSequence:Insert(at, t) end

---@param at number
---@param f function
---@return Engine.Tweening.TweenSequence
function Engine.Tweening.TweenSequence:InsertCallback(at, f) end

--- Starts `tween` together with the last appended (or joined) one.
---@param t Engine.Tweening.TweenHandle
---@return Engine.Tweening.TweenSequence
function Engine.Tweening.TweenSequence:Join(t) end

--- Puts `tween` before everything so far, moving the rest later.
---@param t Engine.Tweening.TweenHandle
---@return Engine.Tweening.TweenSequence
function Engine.Tweening.TweenSequence:Prepend(t) end

---@param seconds number
---@return Engine.Tweening.TweenSequence
function Engine.Tweening.TweenSequence:PrependInterval(seconds) end

--- Tween handles for the scripts: chain the set-up (`t:SetEase(...):SetLoops(2, ...)`), hang Lua call-backs on them (`t:OnComplete(function() ... end)`; the tween releases the function when it ends), pause, play and kill them; `Engine.Tweening.Tweens` makes tweens of the usual properties and kills or pauses them by target or id.
---@class Engine.Tweening.Tweens
---@field timeScale number Scale of every tween's clock, on top of the game's time scale.
Engine.Tweening.Tweens = {}

---@param r Engine.UI.UIRectangle
---@param end_ Vector2
---@param duration number
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.Tweens.AnchorPosTo(r, end_, duration) end

--- The material's main colour (every user of the material sees it).
---@param g Engine.UI.Graphic
---@param end_ Color
---@param duration number
---@return Engine.Tweening.TweenHandle
---@overload fun(s: Engine.Rendering.SpriteRenderer, end_: Color, duration: number): Engine.Tweening.TweenHandle
---@overload fun(m: Engine.Rendering.Material, end_: Color, duration: number): Engine.Tweening.TweenHandle
function Engine.Tweening.Tweens.ColorTo(g, end_, duration) end

---@param g Engine.UI.CanvasGroup
---@param end_ number
---@param duration number
---@return Engine.Tweening.TweenHandle
---@overload fun(g: Engine.UI.Graphic, end_: number, duration: number): Engine.Tweening.TweenHandle
---@overload fun(s: Engine.Rendering.SpriteRenderer, end_: number, duration: number): Engine.Tweening.TweenHandle
function Engine.Tweening.Tweens.FadeTo(g, end_, duration) end

---@param i Engine.UI.Image
---@param end_ number
---@param duration number
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.Tweens.FillTo(i, end_, duration) end

--- A float fed to `setter`, from `start` to `end`.
---@param from number
---@param to number
---@param duration number
---@param setter function
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.Tweens.Float(from, to, duration, setter) end

--- Whether a live tween animates `target` (playing only, when `playingOnly`).
---@param target any
---@return boolean
function Engine.Tweening.Tweens.IsTweening(target) end

--- Kills the tweens of `target` (a scene object also covers tweens of its components); returns how many.
---@param target any
---@param complete? boolean
---@return integer
function Engine.Tweening.Tweens.Kill(target, complete) end

---@param complete? boolean
---@return integer
function Engine.Tweening.Tweens.KillAll(complete) end

---@param id any
---@param complete? boolean
---@return integer
function Engine.Tweening.Tweens.KillById(id, complete) end

---@param t Engine.Scene.Transform
---@param end_ Vector3
---@param duration number
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.Tweens.LocalMoveTo(t, end_, duration) end

---@param t Engine.Scene.Transform
---@param points Vector3[]
---@param duration number
---@param kind? Engine.Tweening.PathKind
---@return Engine.Tweening.PathTween
function Engine.Tweening.Tweens.LocalPathTo(t, points, duration, kind) end

---@param t Engine.Scene.Transform
---@param end_ Vector3
---@param duration number
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.Tweens.LocalRotateTo(t, end_, duration) end

---@param t Engine.Scene.Transform
---@param end_ Vector3
---@param duration number
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.Tweens.MoveTo(t, end_, duration) end

---@param t Engine.Scene.Transform
---@param points Vector3[]
---@param duration number
---@param kind? Engine.Tweening.PathKind
---@return Engine.Tweening.PathTween
function Engine.Tweening.Tweens.PathTo(t, points, duration, kind) end

---@param target any
---@return integer
function Engine.Tweening.Tweens.Pause(target) end

---@param id any
---@return integer
function Engine.Tweening.Tweens.PauseById(id) end

---@param target any
---@return integer
function Engine.Tweening.Tweens.Play(target) end

---@param id any
---@return integer
function Engine.Tweening.Tweens.PlayById(id) end

--- Turns to world Euler angles `end` (degrees), angle by angle.
---@param t Engine.Scene.Transform
---@param end_ Vector3
---@param duration number
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.Tweens.RotateTo(t, end_, duration) end

---@param t Engine.Scene.Transform
---@param end_ Vector3
---@param duration number
---@return Engine.Tweening.TweenHandle
---@overload fun(t: Engine.Scene.Transform, end_: number, duration: number): Engine.Tweening.TweenHandle
function Engine.Tweening.Tweens.ScaleTo(t, end_, duration) end

---@return Engine.Tweening.TweenSequence
function Engine.Tweening.Tweens.Sequence() end

---@param r Engine.UI.UIRectangle
---@param end_ Vector2
---@param duration number
---@return Engine.Tweening.TweenHandle
function Engine.Tweening.Tweens.SizeTo(r, end_, duration) end

--- A path authored on an object: way-points (world positions), a duration, a line kind and an ease. With `PlayOnStart` the object starts moving along it on its first frame; `Play` starts it at any time. `Tween` is the running path tween, or none.
---@class Engine.Tweening.WaypointPath : Engine.Scene.Component
---@field duration number
---@field tween Engine.Tweening.PathTween
Engine.Tweening.WaypointPath = {}

--- Starts the object along the path (again, if it already runs).
---@return Engine.Tweening.PathTween
function Engine.Tweening.WaypointPath:Play() end

--- A selectable that raises `OnClick` when clicked with the left button while interactable.
---@class Engine.UI.Button : Engine.UI.Selectable
---@field onClick Engine.UI.EventChannel
Engine.UI.Button = {}

--- The root of a UI tree. A root canvas in screen-overlay mode covers the screen (its world units are screen pixels, origin bottom-left); in screen-camera mode it fills its camera's view at the plane distance; in world mode it stays where it is put. A canvas scaler on the object sets the scale factor. Canvases are ordered by sorting layer and sorting order; a nested canvas with `OverrideSorting` sorts on its own.
---@class Engine.UI.Canvas : Engine.Scene.Component
---@field sortingOrder integer
---@field worldCamera Engine.Rendering.Camera
Engine.UI.Canvas = {}

--- Alpha, interaction and ray blocking for a whole UI subtree. Groups multiply down the tree (alpha) and combine with "and" (interactable, blocks raycasts) until a group that ignores its parents.
---@class Engine.UI.CanvasGroup : Engine.Scene.Component
---@field alpha number
---@field blocksRaycasts boolean
---@field interactable boolean
Engine.UI.CanvasGroup = {}

--- Sets the scale factor of the canvas on its object from the screen size: with the default settings a 1920 x 1080 screen shows the canvas at 1 : 1, and other screens scale it so that the width (match 0) or the height (match 1) fits, or a log-space blend of both.
---@class Engine.UI.CanvasScaler : Engine.Scene.Component
---@field matchWidthOrHeight number 0 fits the width, 1 fits the height.
---@field referenceResolution Vector2
---@field scaleFactor number The scale factor in `ConstantPixelSize`.
Engine.UI.CanvasScaler = {}

--- An event of a UI element (a click, a submit). It holds two kinds of listeners apart: authored ones that come with the content and survive instantiation, and run-time ones added by code, which `RemoveAllListeners` clears. Authored listeners run first; a failing listener is logged and the others still run.
---@class Engine.UI.EventChannel
---@field listenerCount integer
Engine.UI.EventChannel = {}

---@param listener function
function Engine.UI.EventChannel:AddListener(listener) end

function Engine.UI.EventChannel:Invoke() end

--- Removes the run-time listeners; authored ones stay.
function Engine.UI.EventChannel:RemoveAllListeners() end

--- A drawable UI element on a UI rectangle: it builds a mesh in its local space, which mesh modifiers on the same object may edit, and the canvas draws it in tree order (later siblings on top). Pointer rays hit it when `RaycastTarget` is set and no canvas group above stops them.
---@class Engine.UI.Graphic : Engine.Scene.Component
---@field color Color
---@field raycastTarget boolean
---@field rectTransform Engine.UI.UIRectangle
Engine.UI.Graphic = {}

--- Shows a sprite (or plain colour without one) over its rectangle: stretched, nine-sliced by the sprite's border, or filled in part (horizontal, vertical or radial) by `FillAmount`.
---@class Engine.UI.Image : Engine.UI.Graphic
---@field fillAmount number The drawn part of a filled image, 0 to 1.
---@field sprite Engine.Rendering.Sprite
Engine.UI.Image = {}

--- Sizes the rectangle to the sprite's pixel size (at 100 pixels per canvas unit... per unit of reference).
function Engine.UI.Image:SetNativeSize() end

--- A text box: a click focuses it, keyboard text is inserted at the caret (filtered by the content type and the character limit), Backspace, Delete, the arrows, Home and End edit and move the caret. Return (single-line) or Escape, or clicking elsewhere, ends the edit. `OnValueChanged` reports every change of the text, `OnEndEdit` the text when the edit ends. The text shows in `TextComponent`; the placeholder graphic shows while the text is empty.
---@class Engine.UI.InputField : Engine.UI.Selectable
---@field isFocused boolean
---@field text string
Engine.UI.InputField = {}

--- A text on a UI rectangle: font (none: the default font, CJK included where available), size in canvas units, colour, alignment, line spacing, wrapping, and rich-text tags for size and colour (<size=30>…</size>, <color=#ff0000>…</color>).
---@class Engine.UI.Label : Engine.UI.Graphic
---@field alignment Engine.UI.TextAnchor
---@field fontSize integer
---@field text string
Engine.UI.Label = {}

--- Shows any texture (a render texture, a downloaded picture) over its rectangle.
---@class Engine.UI.RawImage : Engine.UI.Graphic
---@field texture Engine.Rendering.Texture
---@field uvRect Rect The part of the texture shown, in texture coordinates (0..1, origin bottom-left).
Engine.UI.RawImage = {}

--- A viewport whose content rectangle is dragged horizontally and/or vertically. After a drag the content keeps its speed and slows down (inertia); pulled past its edges it resists and springs back (elastic) or stops (clamped). The normalised position runs from 0 (left, bottom) to 1 (right, top); `OnValueChanged` reports it whenever the content moved. Its drag handlers may also be called directly by another handler that passes a drag on.
---@class Engine.UI.ScrollArea : Engine.Scene.Component
---@field content Engine.UI.UIRectangle
---@field horizontal boolean
---@field horizontalNormalizedPosition number
---@field normalizedPosition Vector2
---@field vertical boolean
---@field verticalNormalizedPosition number
Engine.UI.ScrollArea = {}

function Engine.UI.ScrollArea:StopMovement() end

--- The base of interactive UI elements: it follows the pointer (inside, pressed), the selection and its own and its canvas groups' interactable flags, and shows the resulting state, by default as a colour tint of the target graphic. Subclasses extend `DoStateTransition` to react to state changes.
---@class Engine.UI.Selectable : Engine.Scene.Component
---@field interactable boolean
Engine.UI.Selectable = {}

--- A UI graphic animated by a skeleton: a chain of `SkeletalBone`s, each drawn as a textured quad from one texture, posed every frame from the bones' key-framed rotations (looping over `Length` seconds while `Playing`). The bones' space is the graphic's rectangle space; the graphic's colour (alpha included) tints every bone.
---@class Engine.UI.SkeletalImage : Engine.UI.Graphic
---@field playing boolean
---@field time number The animation time shown.
Engine.UI.SkeletalImage = {}

--- A value between `MinValue` and `MaxValue` set by pressing or dragging along the slider; the fill rectangle grows and the handle moves with it. `OnValueChanged` reports changes.
---@class Engine.UI.Slider : Engine.UI.Selectable
---@field maxValue number
---@field minValue number
---@field normalizedValue number
---@field value number
Engine.UI.Slider = {}

--- An on/off selectable: a click flips it, `OnValueChanged` reports the new state and the check graphic shows it.
---@class Engine.UI.Toggle : Engine.UI.Selectable
---@field isOn boolean
Engine.UI.Toggle = {}

--- A polyline drawn as a strip of quads of `Thickness` units, through points given in the rectangle's local space. Points can be added, moved (point 0 follows a pointer, for example) and cleared.
---@class Engine.UI.UILine : Engine.UI.Graphic
---@field pointCount integer
---@field thickness number
Engine.UI.UILine = {}

---@param p Vector2
function Engine.UI.UILine:AddPoint(p) end

function Engine.UI.UILine:ClearPoints() end

---@param i integer
---@return Vector2
function Engine.UI.UILine:GetPoint(i) end

--- Moves point `index`; an index past the end appends points up to it.
---@param i integer
---@param p Vector2
function Engine.UI.UILine:SetPoint(i, p) end

--- The transform of a UI element: a rectangle placed inside its parent rectangle by anchors (fractions of the parent's size), a pivot (fraction of its own size), an anchored position (of the pivot, relative to the anchor reference point) and a size delta (size minus the anchors' span). Units are canvas units; the local position's x and y are the pivot's place in the parent rectangle's space.
---@class Engine.UI.UIRectangle : Engine.Scene.Transform
---@field anchoredPosition Vector2 The pivot's position relative to the anchor reference point.
---@field anchorMax Vector2
---@field anchorMin Vector2
---@field pivot Vector2
---@field rect Rect The rectangle in its own local space (the pivot is the origin).
---@field sizeDelta Vector2
Engine.UI.UIRectangle = {}

--- Sets the size along one axis (0 = x, 1 = y), keeping the anchors.
---@param axis integer
---@param size number
function Engine.UI.UIRectangle:SetSizeWithCurrentAnchors(axis, size) end

--- A video as a sequence of frame images at a frame rate.
---@class Engine.Video.VideoClip : Engine.Assets.Asset
---@field frameCount integer
---@field frameRate number
---@field length number
Engine.Video.VideoClip = {}

--- Plays a `VideoClip` (a sequence of frame images) on game time. `Prepare` readies the clip and reports `PrepareCompleted` on the next frame; `Play` prepares first when needed. At the end of the clip the player raises `LoopPointReached`; a looping player starts over, otherwise it stops with `Frame` equal to `FrameCount` and the last image shown.
---@class Engine.Video.VideoPlayer : Engine.Scene.Component
---@field clip Engine.Video.VideoClip
---@field frame integer Index of the shown frame; `FrameCount` once a clip that does not loop has ended; -1 without a clip.
---@field frameCount integer
---@field isLooping boolean
---@field isPlaying boolean
---@field isPrepared boolean
---@field playbackSpeed number
Engine.Video.VideoPlayer = {}

function Engine.Video.VideoPlayer:Pause() end

function Engine.Video.VideoPlayer:Play() end

function Engine.Video.VideoPlayer:Prepare() end

function Engine.Video.VideoPlayer:Stop() end

--- One HTTP request (or the read of a local file), sent on the shared client and answered on the main thread. Everything a caller sees changes on the main thread, in frame order: first the status and headers (`ResponseStarted`), then, when `ChunkReceived` is set, the body in chunks, and finally the outcome (`IsDone`, `Result`, the completion call-backs). A routine can `yield return request.Send()` and read the result on the frame it resumes. A network error (nothing or not all came back: refused, unresolved, timed out, aborted, cut off) is `NetworkError` with `ErrorKind` and `Error`. A complete response with status 400 or more is `HttpError` with `ResponseCode`, an error text such as "HTTP/1.1 404 Not Found" and the body kept.
---@class Engine.Web.WebRequest : Engine.Routines.AsyncOperation
---@field bytes string The buffered body once done (also for an HTTP error, and what had arrived for a network error); null when the body was streamed, after an abort, or after disposal.
---@field downloadedBytes integer Body bytes received so far, as seen by the main thread.
---@field error string Null on success; otherwise a short text such as "Cannot connect to destination host" or "HTTP/1.1 404 Not Found".
---@field isDone boolean
---@field isHttpError boolean
---@field isNetworkError boolean
---@field responseCode integer The HTTP status (200 for a local file read); 0 until the response starts or when none came.
---@field text string The buffered body as text (charset of the response, UTF-8 by default, byte-order mark dropped).
---@field url string An absolute http or https URL, a file URL, or a rooted local path (read from disk).
Engine.Web.WebRequest = {}

--- The modal notice dialog of the update flow and the scripts: a title, a message and one or two buttons with callbacks. Its panel "AbnormalPanel" (bundle "Prefabs/Update") is created under the layer "AppMain/UIRoot/Canvas/FX_NOTICE" on the first `Show` and destroyed by `Close`; the layer sorts above every script canvas (`RaiseLayer`). The settings (title, button names, alignment) hold until the next `Close`. The panel's buttons call `ClickConfirm`, `ClickCancel` and `ClickConfirm2`.
---@class Kelvane.Abonormal
Kelvane.Abonormal = {}

---@param cancel string
---@param confirm string
function Kelvane.Abonormal.SetButtonName(cancel, confirm) end

---@param anchor Engine.UI.TextAnchor
function Kelvane.Abonormal.SetTextAnchor(anchor) end

---@param title string
function Kelvane.Abonormal.SetTitle(title) end

--- Shows `text`. With a S.cancel callback the buttons "confirm" and "cancel" show, else "confirm2" alone. A S.confirm closes the dialog unless `stay` is set, then calls `callbackConfirm`; S.cancel closes it and calls `callbackCancel`. Without the notice layer in the scene nothing is shown.
---@param text string
---@param callbackConfirm function
---@param callbackCancel function
---@param stay boolean
---@overload fun(text: string, callbackConfirm: function, callbackCancel: function)
---@overload fun(text: string, callbackConfirm: function)
function Kelvane.Abonormal.Show(text, callbackConfirm, callbackCancel, stay) end

--- A demonstration: once a second it appends a point (10 k, 0) to the UI line on its object.
---@class Kelvane.AddPoint : Engine.Scene.Component
Kelvane.AddPoint = {}

--- The application's configuration: built-in defaults (listed with every key in `ConfigKeys`), overridden by "config.txt", by the encrypted preference override, by fields of the update server's reply and by script writes, in that order. It is the one place configuration lives; nothing else keeps a copy. Scripts read and write the fields under the same names (the constants read-only).
---@class Kelvane.AppConst
---@field ApkName string
---@field AppVersion string `Version` and `VersionFlag` joined by an underscore.
---@field Channel string
---@field ChannelCode string Its first four characters select the desktop rules ("PXPC").
---@field CheckStopServerUrl string
---@field clientIp string
---@field dowloadRetryTimes integer
---@field downloadMergeFile integer 1 merges neighbouring byte ranges into one request.
---@field EnableInstallApk boolean
---@field Environment string "PROD" silences the development log.
---@field ExcuteEnvironment string
---@field FrameworkRoot string The application's data path + "/Pelagix".
---@field GameIp string
---@field GamePort string
---@field GM boolean
---@field isDotBeforeLogin boolean
---@field isGameDotEnable boolean
---@field isReleaseEnvironment boolean
---@field language integer
---@field LuaBundleMode boolean
---@field ReferenceChannel string
---@field showAssertDialog boolean
---@field SocketAddress string
---@field SocketPort integer
---@field UpdateChannel string
---@field UpdateCheck boolean
---@field UpdateMode boolean True: content comes from the writable data folder and bundles; false: straight from the shipped folder.
---@field UpdateUrl string One or more update URLs separated by '\|'.
---@field UseDownloadType Kelvane.DownloadType
---@field Version string
---@field VersionFlag string
---@field Visitor boolean
---@field WebIp string
---@field WebPort string
---@field AppName string
---@field AssetDir string
---@field binKey string
---@field BundleDataName string
---@field EncryptExtName string
---@field HotresRemoteVersion string
---@field HotresVersion string
---@field HotresVersionNum string
---@field InitFile string
---@field InitLuaBundle string
---@field LuaBundleFile string
---@field LuaByteMode boolean
---@field LuaTempDir string
---@field MemoryBundleFile string
---@field ResRootDir string
---@field TimerInterval integer
---@field ZipDirName string
Kelvane.AppConst = {}

--- The loading scene's component: before the scripts switch to the next scene it fetches, verifies and unpacks the content modules that scene needs (`hotres`), then loads the scene in the background with its activation held back for the scripts (`LoadingView.StartLoadingRes`). Every stage is reported to the Lua modules `LoadingCtrl` and `LoadingView`.
---@class Kelvane.AsynLoadScene : Engine.Scene.Component
---@field decompressing boolean
---@field loadCoroutine Engine.Routines.Routine
---@field loadingSlider Engine.UI.Slider
---@field needUpdate boolean
---@field operation Engine.SceneLoading.SceneLoadOperation
---@field targetValue number
---@field updateting boolean
Kelvane.AsynLoadScene = {}

function Kelvane.AsynLoadScene:StartAsynLoadSceneCoroutine() end

--- Stops the routine; a background scene load may then activate.
function Kelvane.AsynLoadScene:StopAsynLoadSceneCoroutine() end

--- What the loading scene is to do next, set by the scripts before they switch to it: the scene to load (`nextSceneIndex`) and the content modules it needs first (`hotres`, 0 = none). The values belong to the run.
---@class Kelvane.AsynLoadSceneGlobe
---@field hotres integer
---@field loadhandler Kelvane.AsynLoadScene
---@field nextSceneIndex integer
Kelvane.AsynLoadSceneGlobe = {}

--- Runs the living loader's check again (after a failure, say).
function Kelvane.AsynLoadSceneGlobe.StartAsynLoadSceneCoroutine() end

--- Stops the living loader's routine and lets its background scene load activate.
function Kelvane.AsynLoadSceneGlobe.StopAsynLoadSceneCoroutine() end

--- A component with cached access to the managers of the facade. A manager that is not registered yet gives none and is looked up again on the next use.
---@class Kelvane.Base : Engine.Scene.Component
Kelvane.Base = {}

--- Base of every long job of the update: a step-wise enumerator over the body that `DoTask` makes, so a routine can run it (or wait on it) one step per frame; drivers read the task's result fields once `isFinish` is true.
---@class Kelvane.BaseEnumerator
---@field isFinish boolean True once the body has ended.
Kelvane.BaseEnumerator = {}

--- Shows web pages. The desktop client has no embedded web view: `GetWebView` and `GetEmbeddedBrowser` answer none (unless the scene data gives a browser component), and `LoadPage` opens the page in the system browser.
---@class Kelvane.BrowserHelper : Engine.Scene.Component
---@field browserObj Engine.Scene.SceneObject The object that would carry the web view.
---@field embeddedBrowser Engine.Scene.Component The desktop browser component, when the scene data gives one.
---@field webView Engine.Scene.Component The mobile web view; none on the desktop.
Kelvane.BrowserHelper = {}

---@return Engine.Scene.Component
function Kelvane.BrowserHelper:GetEmbeddedBrowser() end

---@return Engine.Scene.Component
function Kelvane.BrowserHelper:GetWebView() end

--- Opens `url` (http or https only) in the system browser.
---@param url string
---@return boolean
function Kelvane.BrowserHelper:LoadPage(url) end

--- On a bullet: when its trigger enters a fish hit box (an object tagged "Fish" below a `FishController`), calls the listener with the fish's root object name. Without "stay" the listener is released after the first fish.
---@class Kelvane.BulletCollider : Engine.Scene.Component
Kelvane.BulletCollider = {}

---@param f function
---@param stay? boolean
function Kelvane.BulletCollider:AttachColliderListener(f, stay) end

--- Plays the animator states "Normal", "Jump", "Down" and "Up" with the pointer and calls the script on click.
---@class Kelvane.ButtonAnimation : Engine.Scene.Component
---@field Click function
---@field IsJump boolean
Kelvane.ButtonAnimation = {}

---@param e Engine.Input.PointerEventData
function Kelvane.ButtonAnimation:OnPointerClick(e) end

---@param e Engine.Input.PointerEventData
function Kelvane.ButtonAnimation:OnPointerDown(e) end

---@param e Engine.Input.PointerEventData
function Kelvane.ButtonAnimation:OnPointerUp(e) end

---@param v boolean
function Kelvane.ButtonAnimation:SetIsJump(v) end

--- Reports a press to the script, and on release how long it was held, in seconds of real time.
---@class Kelvane.ButtonPointDown : Engine.Scene.Component
---@field onPressDown function
---@field onPressUp function
Kelvane.ButtonPointDown = {}

---@return boolean
function Kelvane.ButtonPointDown:IsPointerDown() end

---@param e Engine.Input.PointerEventData
function Kelvane.ButtonPointDown:OnPointerDown(e) end

---@param e Engine.Input.PointerEventData
function Kelvane.ButtonPointDown:OnPointerUp(e) end

--- The payload of one game-server frame as the scripts read and write it. Created empty it writes, created over bytes it reads. Integers are little-endian, floats and doubles big-endian; strings and byte runs carry no length of their own (the scripts write length fields themselves).
---@class Kelvane.ByteBuffer
---@field buffLen integer The length of the bytes the buffer was created over (0 for a buffer that writes).
---@field Remaining integer Bytes left to read (0 for a buffer that writes or is closed).
---@overload fun(data: string): Kelvane.ByteBuffer
---@overload fun(): Kelvane.ByteBuffer
Kelvane.ByteBuffer = {}

---@param data string
---@return Kelvane.ByteBuffer
---@overload fun(): Kelvane.ByteBuffer
function Kelvane.ByteBuffer.New(data) end

function Kelvane.ByteBuffer:Close() end

function Kelvane.ByteBuffer:Flush() end

--- Reads `len` bytes for the scripts (a Lua byte string).
---@param len integer
---@return string
function Kelvane.ByteBuffer:ReadBuffer(len) end

---@return integer
function Kelvane.ByteBuffer:ReadByte() end

---@param len integer
---@return string
function Kelvane.ByteBuffer:ReadBytes(len) end

---@return number
function Kelvane.ByteBuffer:ReadDouble() end

---@return number
function Kelvane.ByteBuffer:ReadFloat() end

---@return integer
function Kelvane.ByteBuffer:ReadInt() end

---@return integer
function Kelvane.ByteBuffer:ReadLong() end

---@return integer
function Kelvane.ByteBuffer:ReadShort() end

--- Reads `len` bytes and decodes them as UTF-8.
---@param len integer
---@return string
function Kelvane.ByteBuffer:ReadString(len) end

--- Flushes the writer and returns every byte of the buffer.
---@return string
function Kelvane.ByteBuffer:ToBytes() end

--- Writes the raw bytes of a script byte string.
---@param v string
function Kelvane.ByteBuffer:WriteBuffer(v) end

---@param v integer
function Kelvane.ByteBuffer:WriteByte(v) end

---@param v string
function Kelvane.ByteBuffer:WriteBytes(v) end

---@param v number
function Kelvane.ByteBuffer:WriteDouble(v) end

---@param v number
function Kelvane.ByteBuffer:WriteFloat(v) end

---@param v integer
function Kelvane.ByteBuffer:WriteInt(v) end

---@param v integer
function Kelvane.ByteBuffer:WriteLong(v) end

---@param v integer
function Kelvane.ByteBuffer:WriteShort(v) end

--- Writes the UTF-8 bytes of `v` (no length, no terminator); returns their count.
---@param v string
---@return integer
function Kelvane.ByteBuffer:WriteString(v) end

--- Shakes its camera by moving the viewport's left and bottom edges at `shakeFps` for `setShakeTime` seconds.
---@class Kelvane.CamShake : Engine.Scene.Component
---@field isshakeCamera boolean
---@field setShakeTime number
---@field shakeLevel number
Kelvane.CamShake = {}

function Kelvane.CamShake:shake() end

--- Renders a camera into an image of a requested size and hands the image to a Lua function (sharing). The camera draws into a render target of the screen's size; at the end of the frame the image is read from its bottom rows, centred horizontally. Without a window there are no pixels: the image then stays black, which the log says once per capture.
---@class Kelvane.CaptrueScreenShot : Engine.Scene.Component
---@field rect Rect The requested rectangle; only its size is used.
Kelvane.CaptrueScreenShot = {}

--- Saves `image` as a PNG file named `fileName` (its file name only, ".png" added when missing) in the folder "Screenshots" of the persistent data folder; the file's path, or none when it cannot be written.
---@param image Engine.Rendering.Texture2D
---@param fileName string
---@return string
function Kelvane.CaptrueScreenShot.SavePng(image, fileName) end

---@param camera Engine.Rendering.Camera
---@param rect Rect
---@param func function
function Kelvane.CaptrueScreenShot:CaptureShot(camera, rect, func) end

--- A Catmull-Rom curve over way-points with a phantom point before the first and after the last, a time-to-length table for constant-speed evaluation and the length of every piece between way-points.
---@class Kelvane.CatmullRomCurve
---@field controlPoints any[]
---@field length number
---@field lengthsTable number[]
---@field subdivisionsXSegment integer
---@field timesTable number[]
---@field wpLengths number[]
---@field wps Vector3[]
---@overload fun(points: Vector3[], sub: integer): Kelvane.CatmullRomCurve
Kelvane.CatmullRomCurve = {}

---@param points Vector3[]
---@param sub integer
---@return Kelvane.CatmullRomCurve
function Kelvane.CatmullRomCurve.New(points, sub) end

---@param perc number
---@param wps Vector3[]
---@param controlPoints any[]
---@return Vector3
function Kelvane.CatmullRomCurve.GetPoint(perc, wps, controlPoints) end

--- Turns a fraction of the length into the curve parameter (clamped to [0, 1]).
---@param p number
---@return number
function Kelvane.CatmullRomCurve:ConvertToConstantPathPerc(p) end

--- Sets the phantom points and builds both tables.
---@param closed boolean
function Kelvane.CatmullRomCurve:FinalizePath(closed) end

---@param p number
---@return Vector3
function Kelvane.CatmullRomCurve:GetPoint(p) end

---@param subdivisions integer
function Kelvane.CatmullRomCurve:SetTimeToLengthTables(subdivisions) end

---@param subdivisions integer
function Kelvane.CatmullRomCurve:SetWaypointsLengths(subdivisions) end

--- Copies a whole folder on a pool thread (`CopyDirectory`).
---@class Kelvane.CopyTask : Kelvane.BaseEnumerator
---@field error string
---@field finish boolean
---@field from string
---@field to string
---@overload fun(from: string, to: string): Kelvane.CopyTask
Kelvane.CopyTask = {}

---@param from string
---@param to string
---@return Kelvane.CopyTask
function Kelvane.CopyTask.New(from, to) end

--- Named integers, floats and texts kept in the engine's preference store so that neither names nor values can be read there: the entry name is the MD5 of the name (32 lower-case hex digits), the value Base64 of AES-256-CBC over the zero-padded UTF-8 text. Numbers are kept as invariant decimal text. Three in-memory maps hold values that must not outlive the run. The store and the maps belong to the current run. Main thread only.
---@class Kelvane.CryptoPrefs
Kelvane.CryptoPrefs = {}

--- Clears the whole store, entries not written through this class included.
function Kelvane.CryptoPrefs.DeleteAll() end

---@param key string
function Kelvane.CryptoPrefs.DeleteKey(key) end

---@param key string
---@return number
function Kelvane.CryptoPrefs.GetAppFloat(key) end

---@param key string
---@return integer
function Kelvane.CryptoPrefs.GetAppInt(key) end

---@param key string
---@return string
function Kelvane.CryptoPrefs.GetAppStr(key) end

--- The stored number, or `defaultValue` when missing or not a number.
---@param key string
---@param def? number
---@return number
function Kelvane.CryptoPrefs.GetFloat(key, def) end

--- The stored number, or `defaultValue` when missing or not an integer.
---@param key string
---@param def? integer
---@return integer
function Kelvane.CryptoPrefs.GetInt(key, def) end

--- The stored text, or `defaultValue` when there is no entry. A stored value that does not decrypt (edited or damaged store) is logged and also gives the default, so a bad entry never stops the caller.
---@param key string
---@param def? string
---@return string
function Kelvane.CryptoPrefs.GetString(key, def) end

---@param key string
---@return boolean
function Kelvane.CryptoPrefs.HasKey(key) end

--- Writes the store to disk.
function Kelvane.CryptoPrefs.Save() end

---@param key string
---@param v number
function Kelvane.CryptoPrefs.SetAppFloat(key, v) end

---@param key string
---@param v integer
function Kelvane.CryptoPrefs.SetAppInt(key, v) end

---@param key string
---@param v string
function Kelvane.CryptoPrefs.SetAppStr(key, v) end

---@param key string
---@param val number
function Kelvane.CryptoPrefs.SetFloat(key, val) end

---@param key string
---@param val integer
function Kelvane.CryptoPrefs.SetInt(key, val) end

---@param key string
---@param val string
function Kelvane.CryptoPrefs.SetString(key, val) end

--- A piecewise cubic curve through (Hermite) or near (uniform B-spline) an ordered array of control nodes, evaluated by a normalised length parameter in [0, 1] through its `CurveLength` table. The four control values of the last segment used are cached, so consecutive evaluations on one segment fetch no nodes. All arithmetic is in 32-bit floats; the weights use the single-precision literals 0.33333, 0.16667 and 0.66667.
---@class Kelvane.Curve
---@field autoClose boolean
---@field controlNodeCount integer
---@field curveLength Kelvane.CurveLength
---@field interpolateAccracy integer
---@field interpolationMode Kelvane.InterpolationMode
---@field m_autoClose boolean
---@field m_controlNodesPosition Vector3[]
---@field m_interpolationMode Kelvane.InterpolationMode
---@field m_last_index integer
---@field p0 Vector3
---@field p1 Vector3
---@field p2 Vector3
---@field p3 Vector3
---@field segmentCount integer
---@overload fun(acc: integer): Kelvane.Curve
---@overload fun(close: boolean, mode: Kelvane.InterpolationMode, points: Vector3[], acc: integer): Kelvane.Curve
Kelvane.Curve = {}

---@param acc integer
---@return Kelvane.Curve
---@overload fun(close: boolean, mode: Kelvane.InterpolationMode, points: Vector3[], acc: integer): Kelvane.Curve
function Kelvane.Curve.New(acc) end

---@param index integer
---@param length integer
---@param autoClose boolean
---@param offset integer
---@return integer
function Kelvane.Curve.GetNodeIndex(index, length, autoClose, offset) end

--- Turns the Hermite layout's outer nodes into tangents: P2 = (P1 - P2) x 0.5, P3 = (P3 - P0) x 0.5.
---@param p0 Vector3
---@param p1 Vector3
---@param p2 Vector3
---@param p3 Vector3
---@return Vector3
---@return Vector3
function Kelvane.Curve.RecalcVectors(p0, p1, p2, p3) end

---@param index integer
---@param local_ number
---@return Vector3
function Kelvane.Curve:getNormalIn(index, local_) end

---@param p number
---@param neg boolean
---@return Quaternion
function Kelvane.Curve:getOrientatoinOnCurve(p, neg) end

---@param index integer
---@param local_ number
---@return Vector3
function Kelvane.Curve:getPositionIn(index, local_) end

---@param p number
---@return Vector3
function Kelvane.Curve:GetPositionOnCurve(p) end

--- Simpson's rule on the speed between two local parameters; `step` is not used.
---@param first integer
---@param begin number
---@param end_ number
---@param step number
---@return number
function Kelvane.Curve:getSegmentLengthIn(first, begin, end_, step) end

--- Length of the uniform cubic B-spline's derivative at `local` on segment `index`.
---@param local_ number
---@param index integer
---@return number
function Kelvane.Curve:GetSplineSpeed(local_, index) end

---@param index integer
---@param local_ number
---@return Vector3
function Kelvane.Curve:getTangentIn(index, local_) end

---@param p number
---@return Vector3
function Kelvane.Curve:GetTangentInternal(p) end

---@param p number
---@param neg boolean
---@return Vector3
---@return Quaternion
function Kelvane.Curve:PosAndRotOnCurve(p, neg) end

--- Maps a length fraction to a segment and a local parameter by binary search over the sub-segments.
---@param param number
---@return integer
---@return number
function Kelvane.Curve:RecalculateParam(param) end

--- Stores the nodes (a copy when asked) and adopts `cvlen` or builds the length table.
---@param points Vector3[]
---@param clone boolean
function Kelvane.Curve:SetPoints(points, clone) end

--- Arc-length table of a `Curve`: each sub-segment's share of the whole length, their running sums and the share at which each control node lies. Curves with the same nodes may share one table.
---@class Kelvane.CurveLength
---@field lengthOfCurve number
---@field nodePosInCurve number[]
---@field subSegLength number[]
---@field subSegPos number[]
---@overload fun(): Kelvane.CurveLength
Kelvane.CurveLength = {}

---@return Kelvane.CurveLength
function Kelvane.CurveLength.New() end

--- The share of the length at which each control node lies (exactly 1 at the last node of an open curve).
---@param c Kelvane.Curve
function Kelvane.CurveLength:buildNodePosInCurve(c) end

--- Builds the table: Simpson's rule on the B-spline speed over every sub-segment, then normalises.
---@param c Kelvane.Curve
function Kelvane.CurveLength:CalculateLength(c) end

--- DES text encryption for scripts: DES-CBC with PKCS#7, key and IV both the ASCII bytes of `KEY`, Base64 text outside.
---@class Kelvane.DESEncrypt
---@field KEY string The key text (8 ASCII characters); backed by `DesTextKey`.
Kelvane.DESEncrypt = {}

--- The UTF-8 text of the decrypted Base64 `input`; raises on bad Base64, key or padding.
---@param input string
---@return string
function Kelvane.DESEncrypt.decrypt(input) end

--- Base64 of the DES-CBC encryption of the UTF-8 bytes of `input`.
---@param input string
---@return string
function Kelvane.DESEncrypt.encrypt(input) end

--- A list view whose records may differ in size: each record caches its start and size along the axis; an item is measured after it was bound (its rectangle, or `onGetItemSizeEvent`) and the records after it shift by the difference, keeping the view's trailing end in place.
---@class Kelvane.DListView : Kelvane.ListView
Kelvane.DListView = {}

--- A frames-per-second counter over real time, with an optional on-screen label ("FPS: n", green at 30 or more, red below) drawn on the immediate-mode layer while `isShowTools` is set.
---@class Kelvane.DebugTools : Engine.Scene.Component
---@field isShowTools boolean Shows the label of the current run (scripts read and write it).
Kelvane.DebugTools = {}

---@return integer
function Kelvane.DebugTools.GetFps() end

--- Unpacks archives into their save folders on pool threads, one worker per archive, through `Decompression` (which refuses hostile archives). `error` collects every failure, each after "\n"; the progress goes to the run's `UpdateManager`.
---@class Kelvane.DecompressTask : Kelvane.BaseEnumerator
---@field error string Absent on success; otherwise every failure text, each preceded by "\n".
---@field finish boolean
---@field isStop boolean Set by the owner to stop; workers that have not begun return without unpacking.
---@field updateFiles Kelvane.FileEntity[]
---@overload fun(files: System.Collections.Generic.List_FileEntity): Kelvane.DecompressTask
---@overload fun(files: Kelvane.FileEntity[]): Kelvane.DecompressTask
---@overload fun(task: Kelvane.GetUpdateFilesTask): Kelvane.DecompressTask
Kelvane.DecompressTask = {}

---@param files System.Collections.Generic.List_FileEntity
---@return Kelvane.DecompressTask
---@overload fun(files: Kelvane.FileEntity[]): Kelvane.DecompressTask
---@overload fun(task: Kelvane.GetUpdateFilesTask): Kelvane.DecompressTask
function Kelvane.DecompressTask.New(files) end

--- Keeps its scene object alive across scene loads.
---@class Kelvane.DontDestroyObject : Engine.Scene.Component
Kelvane.DontDestroyObject = {}

--- Downloads a list of files, at most `MaxDownload` at once, each as a `DownloadTask`; the progress goes to the run's `UpdateManager` (and `Progress`) every frame. It never retries: failed files end up in `failedList`.
---@class Kelvane.DownloadFilesTask : Kelvane.BaseEnumerator
---@field MaxDownload integer
---@field allSize integer
---@field currentSize integer
---@field failedList Kelvane.DownloadTask[]
---@field updateFiles Kelvane.FileEntity[]
---@overload fun(files: System.Collections.Generic.List_FileEntity): Kelvane.DownloadFilesTask
---@overload fun(files: Kelvane.FileEntity[]): Kelvane.DownloadFilesTask
Kelvane.DownloadFilesTask = {}

---@param files System.Collections.Generic.List_FileEntity
---@return Kelvane.DownloadFilesTask
---@overload fun(files: Kelvane.FileEntity[]): Kelvane.DownloadFilesTask
function Kelvane.DownloadFilesTask.New(files) end

--- One file fetched in up to `MaxThreadNum` parallel byte ranges (one per whole MiB) after a probing request for its length; the received fragments are written at their offsets by a pool-thread writer into a temporary file beside the destination, which is renamed over it once every part has arrived without error (a failed or interrupted download never leaves a half file under the real name).
---@class Kelvane.DownloadTask
---@field current integer Bytes received by the parts so far.
---@field error string
---@field finish boolean The download has ended, with or without `error`.
---@field length integer Size of the file from the probing response's content length.
---@field path string
---@field url string
Kelvane.DownloadTask = {}

--- Drag call-backs of a scene object, each called with (the bound object, the event data). With a canvas the object follows the pointer. In hand-over mode (`needPanDing`), a drag of an object that sits in a "Grid" and starts mostly horizontally is handed to the enclosing scroll area; one that starts mostly vertically tells the script `TeamPanel.ScrollDragCall` once and then drags the object.
---@class Kelvane.DragBehaviour : Engine.Scene.Component
---@field checkMask integer 0: direction not decided yet; 1: horizontal (the scroll area drags); 2: vertical (the object drags).
---@field mask boolean
---@field needPanDing boolean
---@field obj Engine.Scene.SceneObject
Kelvane.DragBehaviour = {}

---@param f function
function Kelvane.DragBehaviour:SetBeginDrag(f) end

--- The object follows the pointer on the canvas of the object found at the path `panel`.
---@param panel string
function Kelvane.DragBehaviour:SetCanvas(panel) end

---@param f function
function Kelvane.DragBehaviour:SetDrag(f) end

---@param f function
function Kelvane.DragBehaviour:SetEndDrag(f) end

---@param go Engine.Scene.SceneObject
function Kelvane.DragBehaviour:SetGO(go) end

---@param m boolean
---@param s Engine.UI.ScrollArea
function Kelvane.DragBehaviour:SetMask(m, s) end

--- Drags the first point of the UI line on its object to the pointer.
---@class Kelvane.DragUICompont : Engine.Scene.Component
Kelvane.DragUICompont = {}

--- A drop target: a drop on the object calls the script function with (the bound object, the event data).
---@class Kelvane.DropBehaviour : Engine.Scene.Component
---@field obj Engine.Scene.SceneObject
Kelvane.DropBehaviour = {}

--- Sets the drop function, releasing the previous one.
---@param f function
function Kelvane.DropBehaviour:SetDrop(f) end

--- Binds the object; ignored for a missing one.
---@param go Engine.Scene.SceneObject
function Kelvane.DropBehaviour:SetGO(go) end

--- One numbered group of effects of `EffectShowOrHide`.
---@class Kelvane.EffectArrays
---@field effects Engine.Scene.SceneObject[]
Kelvane.EffectArrays = {}

--- Prunes effects by quality once, when created: 3 high, 2 middle, 1 or less low.
---@class Kelvane.EffectLod : Engine.Scene.Component
---@field LodLevel integer
---@field highList Engine.Scene.SceneObject[]
---@field highShowList Engine.Scene.SceneObject[]
---@field middleList Engine.Scene.SceneObject[]
---@field middleShowList Engine.Scene.SceneObject[]
Kelvane.EffectLod = {}

--- Numbered groups of effects (from 1); showing one hides the others.
---@class Kelvane.EffectShowOrHide : Engine.Scene.Component
---@field _Effect Kelvane.EffectArrays[]
Kelvane.EffectShowOrHide = {}

function Kelvane.EffectShowOrHide:HideAllEffect() end

---@param num integer
function Kelvane.EffectShowOrHide:UpdateEffect(num) end

--- Lets scripts (and the update driver) fetch one URL into memory: `CreateWebRequest`, set `url` and `onFinished`, then `Download`.
---@class Kelvane.EngineDownloadComp : Engine.Scene.Component
---@field onCompelete function The Lua function `d` calls, while it is referenced; for a multicast delegate, that of its last handler made from one. None for a delegate of C# code only.
---@field onFinished function Called with the finished request, whether it succeeded or not.
---@field url string
---@field www Engine.Web.WebRequest
Kelvane.EngineDownloadComp = {}

--- A component on a new scene object named after this class.
---@return Kelvane.EngineDownloadComp
function Kelvane.EngineDownloadComp.Get() end

--- The component on `go`, added when missing.
---@param go Engine.Scene.SceneObject
---@return Kelvane.EngineDownloadComp
function Kelvane.EngineDownloadComp.GetComp(go) end

---@return Engine.Web.WebRequest
function Kelvane.EngineDownloadComp:CreateWebRequest() end

--- Starts the fetch of `url`.
function Kelvane.EngineDownloadComp:Download() end

--- Download type 2: the files one after the other, each whole through the engine's web request, then up to `dowloadRetryTimes` retry rounds over the failed ones.
---@class Kelvane.EngineDownloadFilesTask : Kelvane.BaseEnumerator
---@field allSize integer
---@field currentSize integer
---@field failedList Kelvane.EngineDownloadTask[]
---@field updateFiles Kelvane.FileEntity[]
---@overload fun(files: System.Collections.Generic.List_FileEntity): Kelvane.EngineDownloadFilesTask
---@overload fun(files: Kelvane.FileEntity[]): Kelvane.EngineDownloadFilesTask
Kelvane.EngineDownloadFilesTask = {}

---@param files System.Collections.Generic.List_FileEntity
---@return Kelvane.EngineDownloadFilesTask
---@overload fun(files: Kelvane.FileEntity[]): Kelvane.EngineDownloadFilesTask
function Kelvane.EngineDownloadFilesTask.New(files) end

--- One file fetched whole into memory through the engine's web request, then written (through a temporary name).
---@class Kelvane.EngineDownloadTask
---@field downloadSize integer
---@field error string
---@field fileEntity Kelvane.FileEntity
---@field fileSize integer
---@field isDone boolean
---@field isError boolean
---@field path string
---@field url string
Kelvane.EngineDownloadTask = {}

--- Pointer and selection events of a scene object as seven optional call-backs, each called with the listener's own object: click, down, enter, exit, up, select and update-selected.
---@class Kelvane.EventTriggerListener : Engine.Scene.Component
---@field onClick function
---@field onDown function
---@field onEnter function
---@field onExit function
---@field onSelect function
---@field onUp function
---@field onUpdateSelect function
Kelvane.EventTriggerListener = {}

--- The object's listener, added when it has none.
---@param go Engine.Scene.SceneObject
---@return Kelvane.EventTriggerListener
---@overload fun(t: Engine.Scene.Transform): Kelvane.EventTriggerListener
function Kelvane.EventTriggerListener.Get(go) end

--- One archive of a version list: the record as published (name, MD5, size, content stamp, module bits, byte range in the packed file) and the run-time fields the download, verify and unpack tasks use.
---@class Kelvane.FileEntity
---@field check string Stamp of the archive's content: equal stamps mean equal content.
---@field endPos integer Last byte (inclusive) of the archive inside the packed file.
---@field error string Set by the download tasks when this archive failed.
---@field fileName string Archive name relative to the server folder and to the archive folder (normally ending in ".zip").
---@field filePath string Where the archive is stored locally (the archive folder joined with `fileName`).
---@field fileUrl string List URL + "/" + `fileName`.
---@field md5 string MD5 of the archive file, 32 lower-case hexadecimal digits.
---@field module integer 0 = base content; otherwise the bit set of the optional modules it belongs to.
---@field savePath string The folder the archive is unpacked into (the data folder).
---@field size integer
---@field startPos integer First byte of the archive inside the packed file.
---@overload fun(): Kelvane.FileEntity
Kelvane.FileEntity = {}

---@return Kelvane.FileEntity
function Kelvane.FileEntity.New() end

--- Replaces the folder `to` by a copy of `from` (only in update mode).
---@class Kelvane.FirstStartupLoadTask : Kelvane.BaseEnumerator
---@field error string Null on success, else the text for the user.
---@field from string
---@field to string
---@overload fun(from: string, to: string): Kelvane.FirstStartupLoadTask
Kelvane.FirstStartupLoadTask = {}

---@param from string
---@param to string
---@return Kelvane.FirstStartupLoadTask
function Kelvane.FirstStartupLoadTask.New(from, to) end

--- Sprite-animation driver of a fish: plays states of the animator on the same object, puts each state's material on the sprite renderer (the hit flash), and puts the "Idle" material back when a clip ends.
---@class Kelvane.FishAnimator : Kelvane.FishBehaviour
Kelvane.FishAnimator = {}

--- The name of the clip playing on layer 0 ("Idle" when it cannot be told).
---@return string
function Kelvane.FishAnimator:Current() end

--- Called at the end of a clip: the "Idle" material goes back on (ending a hit flash).
---@param name string
function Kelvane.FishAnimator:OnAnimationEnd(name) end

--- The attack area of a fish: reports every other fish whose hit box enters it to the listener (which stays attached).
---@class Kelvane.FishAttackCollider : Engine.Scene.Component
Kelvane.FishAttackCollider = {}

---@param f function
function Kelvane.FishAttackCollider:AddAttackListener(f) end

---@param state boolean
function Kelvane.FishAttackCollider:EnableAttack(state) end

--- The visual driver of a fish: plays its named states (sprite animation or video).
---@class Kelvane.FishBehaviour : Engine.Scene.Component
Kelvane.FishBehaviour = {}

---@param p Kelvane.FishPropertyData
function Kelvane.FishBehaviour:Init(p) end

---@param name string
---@return boolean
function Kelvane.FishBehaviour:IsPlaying(name) end

---@param c Kelvane.FishController
---@param name string
---@return number
function Kelvane.FishBehaviour:Play(c, name) end

---@param s number
function Kelvane.FishBehaviour:Speed(s) end

--- The scripts' handle on a fish (on its root object, whose name identifies the fish): plays named states through the visual driver and switches the fish's hit boxes (the 2D box colliders of the object and its active children).
---@class Kelvane.FishController : Engine.Scene.Component
---@field controller Kelvane.FishBehaviour
---@field enableCollider boolean
Kelvane.FishController = {}

---@param state boolean
function Kelvane.FishController:EnableCollider(state) end

---@param name string
---@return boolean
function Kelvane.FishController:IsPlaying(name) end

---@param name string
---@return number
function Kelvane.FishController:Play(name) end

---@param s number
function Kelvane.FishController:Speed(s) end

--- Video driver of a fish: plays named clips on the video player of the same object and shows its frames in the raw image; a state other than "Idle" falls back to "Idle" once its last frame has been reached.
---@class Kelvane.FishMovies : Kelvane.FishBehaviour
---@field current string
---@field prepareCompleted boolean
Kelvane.FishMovies = {}

---@param m Kelvane.MovieClip
function Kelvane.FishMovies:AddMovie(m) end

--- The animation states of a fish asset (one `PropertyData` each).
---@class Kelvane.FishPropertyData : Engine.Scene.Component
Kelvane.FishPropertyData = {}

---@param p Kelvane.PropertyData
function Kelvane.FishPropertyData:Add(p) end

---@return integer
function Kelvane.FishPropertyData:Count() end

---@param i integer
---@return Kelvane.PropertyData
function Kelvane.FishPropertyData:Get(i) end

--- Fits a canvas to the screen against the 1920 x 1080 design: the canvas scaler matches the height on screens wider than 16:9 and the width otherwise. (Rotation locks of phones have no meaning on the desktop.)
---@class Kelvane.FixScreenRatio : Engine.Scene.Component
---@field height number
---@field screenRate number
---@field width number
---@field windowRate number
Kelvane.FixScreenRatio = {}

--- Letterboxes a canvas and its cameras to 16:9: on a wider screen the viewports narrow and centre, on a taller one they shorten and centre. Recomputed every frame, so window resizes are followed.
---@class Kelvane.FixScreenRatioShare : Engine.Scene.Component
Kelvane.FixScreenRatioShare = {}

--- Activates the game-master panel of the hall screen in the first frame it exists, then stops looking. Survives scene loads.
---@class Kelvane.GMEasterEgg : Engine.Scene.Component
---@field GM Engine.Scene.SceneObject The panel once found.
Kelvane.GMEasterEgg = {}

--- The manager that prepares the writable data folder, runs the update check and finally starts the resource manager and the scripts (registered as "GameManager").
---@class Kelvane.GameManager : Kelvane.Manager
---@field initialize boolean False until the scripts of the current run have been started.
---@field isUpdateModulChange boolean Read and written by the scripts only.
Kelvane.GameManager = {}

--- The byte length of the bundle file prefix (12).
---@return integer
function Kelvane.GameManager.GetBuffKeyLen() end

--- Reads the whole file and loads the bundle from memory after the prefix.
---@param resFile string
---@return Engine.Assets.AssetBundle
function Kelvane.GameManager.LoadAndDecode(resFile) end

--- Loads the bundle in place from the file, starting after the prefix.
---@param filePath string
---@return Engine.Assets.AssetBundle
function Kelvane.GameManager.LoadFromFile(filePath) end

--- Reads `localPath` and writes every byte received to `writePath`, overwriting it.
---@param localPath string
---@param writePath string
function Kelvane.GameManager:ExtractFile(localPath, writePath) end

--- Last step of the start: frame rate, manifest, scripts.
function Kelvane.GameManager:OnInitialize() end

function Kelvane.GameManager:QuitGame() end

--- Asks the server whether it is stopped for maintenance; every outcome goes on with the update check.
function Kelvane.GameManager:RequestStopServerState() end

--- Runs the update check; whatever it reports, the start goes on with `OnInitialize`.
function Kelvane.GameManager:RequestUpdateUrl() end

--- Little-endian writers into byte buffers and an MD5 hex digest.
---@class Kelvane.GameMath
Kelvane.GameMath = {}

---@param input string
---@return string
function Kelvane.GameMath.getMd5Hash(input) end

---@param v integer
---@param data string
---@return boolean
---@overload fun(v: integer, data: string, at: integer): boolean
function Kelvane.GameMath.Int32ToBytes(v, data) end

---@param v integer
---@param data string
---@return boolean
---@overload fun(v: integer, data: string, at: integer): boolean
function Kelvane.GameMath.LongToBytes(v, data) end

---@param v integer
---@param data string
---@return boolean
---@overload fun(v: integer, data: string, at: integer): boolean
function Kelvane.GameMath.Short16ToBytes(v, data) end

---@param v integer
---@param data string
---@return boolean
function Kelvane.GameMath.UInt32ToBytes(v, data) end

---@param v integer
---@param data string
---@return boolean
---@overload fun(v: integer, data: string, at: integer): boolean
function Kelvane.GameMath.Ushort16ToBytes(v, data) end

--- Publishes the size of its rectangle (the first instance becomes `Ins`).
---@class Kelvane.GetCanvasSize : Engine.Scene.Component
---@field Ins Kelvane.GetCanvasSize The first living instance of the current run.
---@field canvasSizeX number
---@field canvasSizeY number
Kelvane.GetCanvasSize = {}

--- Compares the server's version list with the installed one and works out what to download and what to unpack. When the server's list stamp differs from the cached one, the list is downloaded (and, with `UpdateListPublicKey` set, its detached signature checked) and cached; otherwise the cached list is compared again, so an interrupted update resumes. Every failure ends the task with `error` set and `OnCompelete` raised with it; nothing escapes to the frame loop.
---@class Kelvane.GetUpdateFilesTask : Kelvane.BaseEnumerator
---@field dataZipPath string
---@field error string
---@field hasUpdate boolean True when some archive is to be unpacked.
---@field needUncompressFiles Kelvane.FileEntity[] Archives to verify and unpack.
---@field OnCompelete function The script's completion handler (the script assigns `OnCompelete`); called after the event.
---@field remoteVersionNum string
---@field timeOut integer Seconds allowed for the list download.
---@field totalSize integer Bytes to download.
---@field updateFiles Kelvane.FileEntity[] Archives to download.
---@field url string
---@field version string Bytes of the remote list.
---@overload fun(url: string, zipPath: string, remoteVersionNum: string): Kelvane.GetUpdateFilesTask
Kelvane.GetUpdateFilesTask = {}

---@param url string
---@param zipPath string
---@param remoteVersionNum string
---@return Kelvane.GetUpdateFilesTask
function Kelvane.GetUpdateFilesTask.New(url, zipPath, remoteVersionNum) end

--- Greys out the graphic on its object through a material of the shader "UI/UIGray" with the keyword "ORVAN_UI_GRAYSCALE"; the materials are pooled across all instances.
---@class Kelvane.Gray : Engine.Scene.Component
---@field isGray boolean
Kelvane.Gray = {}

function Kelvane.Gray:Clear() end

function Kelvane.Gray:DisableGray() end

function Kelvane.Gray:EnableGray() end

function Kelvane.Gray:Init() end

--- A full-screen tutorial mask: a dark overlay with a round or rectangular hole that starts uncovering the whole canvas and shrinks onto its target. The hole is drawn by the mask's material (shader "UI/GuideHighlightMask", properties "_Center", "_Center2", "_IsSetCenter2", "_Silder", "_Width", "_Height").
---@class Kelvane.GuideHighlightMask : Engine.Scene.Component
Kelvane.GuideHighlightMask = {}

---@param target Engine.UI.Image
---@param canvas Engine.UI.Canvas
---@param cen Vector2
---@param cen2 Vector2
---@param silder number
function Kelvane.GuideHighlightMask:Execute(target, canvas, cen, cen2, silder) end

---@param mask Engine.Scene.SceneObject
---@param area Engine.Scene.SceneObject
---@param canvas Engine.Scene.SceneObject
function Kelvane.GuideHighlightMask:SquareExecute(mask, area, canvas) end

--- A virtualised list of records of one fixed size (the template's): only the records inside the window own an item object. Items are copies of the template recycled through a pool; a new copy is made at most once a frame, a pooled one is reused at once. The work of a frame depends on the items near the window, never on the number of records.
---@class Kelvane.ListView : Kelvane.ListViewBase
---@field Count integer
---@field datas Kelvane.ListViewItemData[]
---@field fixedItemSize number
---@field itemObjectCount integer The number of item objects the list has made (in use, parked or pooled).
---@field template Engine.Scene.SceneObject The item template; setting one on a list that has none yet sets the list up.
---@field usedItems Kelvane.ListViewItem[]
Kelvane.ListView = {}

---@param d Kelvane.ListViewItemData
function Kelvane.ListView:AddData(d) end

--- Adds a plain record and returns it.
---@return Kelvane.ListViewItemData
function Kelvane.ListView:AddLuaData() end

--- Adds `count` plain records (a negative count adds none).
---@param count integer
function Kelvane.ListView:AddLuaDatas(count) end

function Kelvane.ListView:ClearDatas() end

---@param i integer
---@return Kelvane.ListViewItemData
function Kelvane.ListView:GetData(i) end

---@param i integer
---@return number
---@return number
function Kelvane.ListView:GetDataScrollOffset(i) end

---@return integer
---@return integer
function Kelvane.ListView:GetVisibleDataRange() end

---@param reset? boolean
function Kelvane.ListView:ReloadDatas(reset) end

---@param i integer
function Kelvane.ListView:RemoveData(i) end

---@param i integer
function Kelvane.ListView:ScrollTo(i) end

--- Fills the item showing record `i` again (when it has one).
---@param i integer
function Kelvane.ListView:UpdateData(i) end

--- The state every list view shares: its window along one axis, the scroll offset (0 at the start, negative toward later records), the content length and the events through which the scripts fill and follow items.
---@class Kelvane.ListViewBase : Engine.Scene.Component
---@field FAR_POSITION Vector2 Where parked and pooled items wait, outside any window.
---@field axis integer
---@field axisVector2 Vector2
---@field contentSize number
---@field isHorizontal boolean
---@field isViewDirty boolean
---@field itemSpacing number
---@field lastScrollOffset number
---@field leftSide Vector2
---@field listRect Engine.UI.UIRectangle The list's own rectangle, looked up once.
---@field normalizedOffset number
---@field onBecameInvisibleEvent function
---@field onBecameVisibleEvent function
---@field onGetItemSizeEvent function
---@field onInstantiatedEvent function
---@field onItemPlaced function
---@field onReloadDatas function
---@field onScrolling function
---@field onSetupEvent function
---@field onStopAutoScroll function
---@field onViewSizeChanged function
---@field onWillRecycleEvent function
---@field padding Vector2
---@field poolThreshold integer
---@field scrollOffset number
---@field viewSize number
Kelvane.ListViewBase = {}

--- Scrolls the list view beside it by dragging, with inertia after release and, at the ends, a rubber band that springs back (`Elastic`) or a hard stop (`Clamped`). Only the primary button and the pointer that pressed drive it.
---@class Kelvane.ListViewInputHandlerBase : Engine.Scene.Component
---@field listView Kelvane.ListView
---@field m_Damp number
---@field m_Elasticity number
---@field m_IsScrolling boolean
---@field m_MovementType Kelvane.LVMovementType
---@field m_Speed number
Kelvane.ListViewInputHandlerBase = {}

--- A list view item and the record it shows (none while pooled).
---@class Kelvane.ListViewItem : Kelvane.ListViewItemBase
---@field data Kelvane.ListViewItemData
Kelvane.ListViewItem = {}

--- An item object of a list view: a copy of its template, shown at one record's slot while bound.
---@class Kelvane.ListViewItemBase
---@field itemObject Engine.Scene.SceneObject
---@field itemRect Engine.UI.UIRectangle
---@field visible boolean
Kelvane.ListViewItemBase = {}

--- One record of a list view: where it stands, and the item showing it (none while it is off screen).
---@class Kelvane.ListViewItemData
---@field cachedItemSize number
---@field cachedPosition number
---@field dataIndex integer
---@field item Kelvane.ListViewItemBase
---@field userData any A free slot for the scripts' own record (a table, a string).
---@overload fun(): Kelvane.ListViewItemData
Kelvane.ListViewItemData = {}

---@return Kelvane.ListViewItemData
function Kelvane.ListViewItemData.New() end

--- Snaps the list so that one record's centre rests on the focus line (`centerAt` of the window from its leading edge): after a drag it springs to the nearest record, or to the next or previous one when the release was a fling; items away from the line can shrink toward `itemScaleMin`.
---@class Kelvane.ListViewSwipeHandler : Kelvane.ListViewInputHandlerBase
---@field centerAt number
---@field centerOn function
---@field focusedIndex integer
---@field itemScaleMin number
---@field nextPageThreshold number
---@field springStength number
Kelvane.ListViewSwipeHandler = {}

---@param i integer
---@param cb? boolean
function Kelvane.ListViewSwipeHandler:RawScrollTo(i, cb) end

---@param i integer
---@param cb? boolean
function Kelvane.ListViewSwipeHandler:SmoothScrollTo(i, cb) end

--- The loading panel over the boot screen while the update runs: the views "check", "update" (label, progress bar, percent and byte counts), "decompress" and "install". The panel ("LoadingPanel" of "Prefabs/Loading") is made under "AppMain/UIRoot/Canvas/FX_NOTICE" by the first `DisplayLoading` and destroyed by `CloseProgress`; every other operation does nothing while no panel exists. The panel belongs to the run.
---@class Kelvane.LoadingStage
---@field check Engine.Scene.SceneObject
---@field checktext Engine.UI.Label
---@field decompress Engine.Scene.SceneObject
---@field install Engine.Scene.SceneObject
---@field panel Engine.Scene.SceneObject
---@field progress Engine.UI.Label
---@field size Engine.UI.Label
---@field slider Engine.UI.Slider
---@field update Engine.Scene.SceneObject
---@field update_txt Engine.UI.Label
---@field version Engine.UI.Label
Kelvane.LoadingStage = {}

--- Destroys the panel; a later `DisplayLoading` builds a new one.
function Kelvane.LoadingStage.CloseProgress() end

--- Builds the panel on first use, then shows the check view.
function Kelvane.LoadingStage.DisplayLoading() end

--- Shows `content` in the check view.
---@param content string
function Kelvane.LoadingStage.ShowGameInitProgress(content) end

--- Progress of the list comparison: as `UpdateProgress` with "Checking......".
---@param p number
---@param d string
function Kelvane.LoadingStage.UpdateCheckProgress(p, d) end

--- Unpacking progress: the update and decompress views, no label text.
---@param p number
---@param d string
function Kelvane.LoadingStage.UpdateDecompreessProgress(p, d) end

--- Shows only the decompress view.
function Kelvane.LoadingStage.UpdateDecompress() end

--- Shows only the install view.
function Kelvane.LoadingStage.UpdateInstall() end

--- Download progress: the update view with "Updating......", the bar, the percent and `description`.
---@param p number
---@param d string
function Kelvane.LoadingStage.UpdateProgress(p, d) end

--- A lottery reel: its children named "0", "1", ... scroll down endlessly, wrapping from the bottom to the top. `Run` spins it up; the stop (`RunCheck`, after the given delay or when the scripts call it) puts the chosen child a few slots above the rest line and decelerates so that it overshoots the line a little, creeps back onto it and then calls back.
---@class Kelvane.LoopList : Engine.Scene.Component
---@field accelete number
---@field brun boolean
---@field changde_value integer
---@field offsetY number
---@field speed number
---@field time number
Kelvane.LoopList = {}

---@param reset boolean
function Kelvane.LoopList:ResetItems(reset) end

function Kelvane.LoopList:ResetPosition() end

function Kelvane.LoopList:ResetStataus() end

--- Spins the reel; it stops on child `_index` after `delay_time` seconds (0: when `RunCheck` is called).
---@param id integer
---@param f function
---@param delay number
function Kelvane.LoopList:Run(id, f, delay) end

--- Starts the stop: the target goes `changde_value` slots above the rest line and the reel decelerates onto it.
function Kelvane.LoopList:RunCheck() end

--- Ties a scene object (typically a UI panel) to the Lua module table named `luaScriptName`: the object's life-cycle events call that table's "Awake" (with the object), "Start" and "OnDestroy", and the scripts bind their functions to the object's buttons, sliders, toggles, input fields, scroll areas, pointer presses, drags and drops. A module function M.F is looked up by its dotted name; a missing one is logged and skipped.
---@class Kelvane.LuaBehaviour : Kelvane.View
---@field data string Free text carried for the scripts; the component does not read it.
---@field luaScriptName string The Lua module table that receives the events; set on the object template by its author.
Kelvane.LuaBehaviour = {}

--- As `AddBeginDrag`, and switches the grid hand-over on (the flag is not consulted).
---@param go Engine.Scene.SceneObject
---@param f function
---@param isTrue boolean
---@param scroll Engine.UI.ScrollArea
---@overload fun(self: Kelvane.LuaBehaviour, go: Engine.Scene.SceneObject, f: function)
function Kelvane.LuaBehaviour:AddBeginDrag(go, f, isTrue, scroll) end

--- Calls `luafunc`(go) on a click of the object's button (added when missing).
---@param go Engine.Scene.SceneObject
---@param f function
function Kelvane.LuaBehaviour:AddClick(go, f) end

--- As `AddDrag`, and the object follows the pointer on the canvas found at `panel`.
---@param go Engine.Scene.SceneObject
---@param f function
---@param panel string
---@overload fun(self: Kelvane.LuaBehaviour, go: Engine.Scene.SceneObject, f: function)
function Kelvane.LuaBehaviour:AddDrag(go, f, panel) end

--- Adds another drop target to the object: a drop calls `luafunc`(obj, data).
---@param go Engine.Scene.SceneObject
---@param f function
function Kelvane.LuaBehaviour:AddDrop(go, f) end

---@param go Engine.Scene.SceneObject
---@param f function
function Kelvane.LuaBehaviour:AddEndDrag(go, f) end

--- Calls `luafunc`(go, text) when editing of the object's input field ends.
---@param go Engine.Scene.SceneObject
---@param f function
function Kelvane.LuaBehaviour:AddInputFieldEndEditorListener(go, f) end

--- Calls `luafunc`(go) on a pointer press on the object; the first registration wins.
---@param go Engine.Scene.SceneObject
---@param f function
function Kelvane.LuaBehaviour:AddPointerDown(go, f) end

--- Calls `luafunc`(go) when a press on the object is released; the first registration wins.
---@param go Engine.Scene.SceneObject
---@param f function
function Kelvane.LuaBehaviour:AddPointerUp(go, f) end

--- Calls `luafunc`(go, value) when the object's slider changes.
---@param go Engine.Scene.SceneObject
---@param f function
function Kelvane.LuaBehaviour:AddSliderChange(go, f) end

--- Calls `luafunc`(slider) when the slider's value changes.
---@param go Engine.UI.Slider
---@param f function
function Kelvane.LuaBehaviour:AddSliderListener(go, f) end

--- Calls `luafunc`(toggle, isOn) when the toggle changes.
---@param go Engine.UI.Toggle
---@param f function
function Kelvane.LuaBehaviour:AddToggleListener(go, f) end

--- Calls `luafunc`(go, normalised position) when the object's scroll area moves.
---@param go Engine.Scene.SceneObject
---@param f function
function Kelvane.LuaBehaviour:AddValueChange(go, f) end

--- Releases every click-type function; the listeners stay attached (and call nothing).
function Kelvane.LuaBehaviour:ClearClick() end

--- Releases every value-change function; the list keeps its length with empty slots.
function Kelvane.LuaBehaviour:ClearValueChange() end

--- For button events bound on the template: the module's "OnClick" without arguments.
function Kelvane.LuaBehaviour:OnClick() end

--- The module's "OnClick" with the clicked object.
---@param go Engine.Scene.SceneObject
function Kelvane.LuaBehaviour:OnClickEvent(go) end

--- For animation events: the module's "OnTweenAnimCall" with the message.
---@param msg string
function Kelvane.LuaBehaviour:OnTweenAnimCall(msg) end

--- Removes every click listener of the object's button and the binding under its name (the function is not released).
---@param go Engine.Scene.SceneObject
function Kelvane.LuaBehaviour:RemoveClick(go) end

--- The scripts' way back to the managers (as `Kelvane.LuaHelper`), and two call-back relays.
---@class Kelvane.LuaHelper
Kelvane.LuaHelper = {}

---@return Kelvane.GameManager
function Kelvane.LuaHelper.GetGameManager() end

---@return Kelvane.LuaManager
function Kelvane.LuaHelper.GetLuaManager() end

---@return Kelvane.NetworkManager
function Kelvane.LuaHelper.GetNetManager() end

---@return Kelvane.ObjectPoolManager
function Kelvane.LuaHelper.GetPoolManager() end

---@return Kelvane.ResourceManager
function Kelvane.LuaHelper.GetResourceManager() end

---@return Kelvane.SoundManager
function Kelvane.LuaHelper.GetSoundManager() end

--- The client's type of that name: a full name ("Kelvane.Util", "Engine.Scene.SceneObject") or, as the scripts write it, the short name of one of the client's own types ("Button", "LuaBehaviour"); none when there is no such type. Each name is looked up once; later calls read the answer back.
---@param name string
---@return System.Type
function Kelvane.LuaHelper.GetType(name) end

--- Calls `func` (when set) with the bytes, then logs their length.
---@param data string
---@param func function
function Kelvane.LuaHelper.OnCallLuaFunc(data, func) end

--- Logs the text and its length, then calls `func` (when set) with it.
---@param data string
---@param func function
function Kelvane.LuaHelper.OnJsonCallFunc(data, func) end

--- The owner of the single Lua VM (registered as "LuaManager"). Creating the component opens the VM, binds the client's classes and sets the script search path; `InitStart` loads the script bundles, runs "Main.lua" and its `Main`, starts the per-frame script loop and reports the start as complete. The rest of the client calls scripts through `CallFunction` and its relatives; `ResetLua` throws the VM away and starts it again.
---@class Kelvane.LuaManager : Kelvane.Manager
Kelvane.LuaManager = {}

--- Adds a script directory (an absolute path): the VM then looks for DIR/?.lua.
---@param path string
function Kelvane.LuaManager:AddSearchPath(path) end

--- Calls the script function with the values and returns its results; none when it is missing.
---@param name string
---@param ... any
---@return any[]
function Kelvane.LuaManager:CallFunction(name, ...) end

--- Stops the loop (its component stays), disposes the VM and drops the loader.
function Kelvane.LuaManager:Close() end

--- Runs a script file read through the loader; a missing file or a script error throws.
---@param file string
function Kelvane.LuaManager:DoFile(file) end

--- The script function of that global dotted name, or none (a miss is logged). The caller disposes it.
---@param name string
---@return function
function Kelvane.LuaManager:GetFunction(name) end

--- The script function of that global dotted name, or none; a miss is logged only when asked.
---@param name string
---@param log boolean
---@return function
function Kelvane.LuaManager:GetLuaFunction(name, log) end

--- The start sequence: script bundles, "Main.lua" and `Main`, the loop, start complete.
function Kelvane.LuaManager:InitStart() end

--- Whether the loader holds a script bundle of that name; false without a loader.
---@param name string
---@return boolean
function Kelvane.LuaManager:IsLuaBundle(name) end

--- A full garbage collection of the VM.
function Kelvane.LuaManager:LuaGC() end

--- For calls made by the scripts themselves: the VM cannot be closed under the script that is running in it, so the operation runs at the start of the next frame.
function Kelvane.LuaManager:ReloadAll() end

--- Queues `ResetLua` on the main-thread dispatcher; for callers on other threads.
function Kelvane.LuaManager:ReloadAllCor() end

--- Base of the managers on the "GameManager" object; its start and per-frame hooks do nothing.
---@class Kelvane.Manager : Kelvane.Base
Kelvane.Manager = {}

--- The names the managers are registered under in the facade.
---@class Kelvane.ManagerName
---@field Game string
---@field Lua string
---@field Network string
---@field ObjectPool string
---@field Resource string
---@field Sound string
---@field Thread string
---@field Timer string
Kelvane.ManagerName = {}

--- A named video clip of a video-driven fish.
---@class Kelvane.MovieClip
---@overload fun(name: string, clip: Engine.Video.VideoClip): Kelvane.MovieClip
Kelvane.MovieClip = {}

---@param name string
---@param clip Engine.Video.VideoClip
---@return Kelvane.MovieClip
function Kelvane.MovieClip.New(name, clip) end

--- A button with press, release and long-press events on top of the click. A press or long press marks the button pressed so the click that ends it is swallowed. With `changeChildColor` the child texts and images take the disabled colour while the button is disabled and get their own colours back after.
---@class Kelvane.MyButton : Engine.UI.Button
---@field changeChildColor boolean
---@field isPress boolean
Kelvane.MyButton = {}

--- On click: the global script function `functionName`(button object, user info).
---@param fn string
---@param info? string
---@overload fun(self: Kelvane.MyButton, f: function, info?: string)
function Kelvane.MyButton:AddClickEvent(fn, info) end

---@param fn string
---@param info string
---@param interval number
---@overload fun(self: Kelvane.MyButton, f: function, info: string, interval: number)
function Kelvane.MyButton:AddLongPressEvent(fn, info, interval) end

---@param f function
---@param info? string
function Kelvane.MyButton:AddPressEvent(f, info) end

---@param f function
---@param info? string
function Kelvane.MyButton:AddReleaseEvent(f, info) end

--- Removes the script listeners of the button's own events and gives their functions back.
function Kelvane.MyButton:Release() end

--- A horizontal swipe detector: once per touch, when the pointer has travelled more than 5 % of the screen width from where it was pressed, the script function gets true for a swipe to the right, false otherwise.
---@class Kelvane.MyDrag : Engine.Scene.Component
---@field fingerActionSensitivity number
---@field fingerTouchState integer
Kelvane.MyDrag = {}

---@param e Engine.Input.PointerEventData
function Kelvane.MyDrag:OnDrag(e) end

---@param e Engine.Input.PointerEventData
function Kelvane.MyDrag:OnEndDrag(e) end

---@param e Engine.Input.PointerEventData
function Kelvane.MyDrag:OnPointerDown(e) end

---@param e Engine.Input.PointerEventData
function Kelvane.MyDrag:OnPointerEnter(e) end

---@param e Engine.Input.PointerEventData
function Kelvane.MyDrag:OnPointerExit(e) end

---@param e Engine.Input.PointerEventData
function Kelvane.MyDrag:OnPointerUp(e) end

---@param f function
function Kelvane.MyDrag:setFunc(f) end

--- Measures the swipe so far and reports it once it passes the threshold.
function Kelvane.MyDrag:ToAddFingerAction() end

--- The one way from the scripts to the native SDK: login with external accounts, payment, sharing, customer service, phone binding, device identifiers, clipboard, media scan and analytics events. The bridge calls the SDK's methods by name; the SDK answers with string messages to the bridge's scene object, which the bridge hands to the Lua module `BridgeSDK` on the main thread. The WeChat and QQ web logins exchange the authorisation code for a token over HTTP here. The SDK is chosen when the bridge is created (the desktop SDK on this client). The first bridge of a run is that run's `Instance`.
---@class Kelvane.NativeBridge : Engine.Scene.Component
---@field Instance Kelvane.NativeBridge The bridge of the current run, or none.
---@field Browserobj Engine.Scene.SceneObject An embedded browser object hidden after a web login, when one is given.
---@field currType integer Which web login the token and identity steps perform.
---@field loginJson string The login result being assembled; kept across logins.
---@field WechatAPPID string
Kelvane.NativeBridge = {}

--- The IPv4 addresses of `defHostName` (the machine's own name when empty) that are not loopback, in resolver order; when resolution fails, the list ends with the given name.
---@param defHostName string
---@return string[]
function Kelvane.NativeBridge.GetIpList(defHostName) end

function Kelvane.NativeBridge:BindPhone() end

---@param content string
function Kelvane.NativeBridge:CopyTextToClipboard(content) end

function Kelvane.NativeBridge:Customer() end

---@param result string
function Kelvane.NativeBridge:GAME_MIIT_CALL_BACK(result) end

---@param code string
function Kelvane.NativeBridge:GetAccessToken(code) end

---@return string
function Kelvane.NativeBridge:GetDeviceId() end

---@param slotId integer
---@return string
function Kelvane.NativeBridge:GetIMEI(slotId) end

---@return string
function Kelvane.NativeBridge:GetInstallSource() end

--- The IPv4 addresses of `defHostName` (the machine's own name when empty) that are not loopback, in resolver order; when resolution fails, the list ends with the given name.
---@param defHostName string
---@return string[]
function Kelvane.NativeBridge:GetIpList(defHostName) end

---@return string
function Kelvane.NativeBridge:GetMEID() end

function Kelvane.NativeBridge:HideBrowserUI() end

function Kelvane.NativeBridge:InitSDK() end

---@param apkPath string
function Kelvane.NativeBridge:InstallAPK(apkPath) end

---@param call string
function Kelvane.NativeBridge:Login(call) end

function Kelvane.NativeBridge:Logout() end

---@param methed string
---@param arg1 string
---@return string
function Kelvane.NativeBridge:NativeCallArgs1(methed, arg1) end

---@param methed string
---@return string
function Kelvane.NativeBridge:NativeCallNoArgs(methed) end

---@param url string
function Kelvane.NativeBridge:OpenDeepLinkURL(url) end

---@param call string
---@param order string
function Kelvane.NativeBridge:Pay(call, order) end

---@param call string
---@param para string
function Kelvane.NativeBridge:Share(call, para) end

---@param type integer
---@param parent Engine.Scene.Transform
function Kelvane.NativeBridge:ShowBrowserUI(type, parent) end

---@param fileName string
function Kelvane.NativeBridge:UpdatePhoto(fileName) end

---@param userInfo string
function Kelvane.NativeBridge:UploadUserInfo(userInfo) end

---@param state string
function Kelvane.NativeBridge:WeChatLogin(state) end

---@param str string
function Kelvane.NativeBridge:WechatLoginCallback(str) end

--- The scripts' door to the game server: owns the transport they choose, forwards connect, send and close, switches the frame cipher, and hands every transport event to `Network.OnSocket` on the main thread, once a frame, in arrival order (through the facade's "DispatchMessage"). Without a transport every operation does nothing.
---@class Kelvane.NetworkManager : Kelvane.Manager
Kelvane.NetworkManager = {}

--- From any thread: queues an event for the scripts of the calling flow's run.
---@param code integer
---@param data Kelvane.ByteBuffer
function Kelvane.NetworkManager.AddEvent(code, data) end

function Kelvane.NetworkManager:ClearEncryptFun() end

function Kelvane.NetworkManager:Close() end

--- Chooses the transport: `SocketClient` for 1, `NetworkClient` for any other value.
---@param clientType integer
function Kelvane.NetworkManager:InitNet(clientType) end

---@return boolean
function Kelvane.NetworkManager:IsConnected() end

function Kelvane.NetworkManager:OnInit() end

--- Sends the buffer's bytes synchronously; the buffer stays open.
---@param buffer Kelvane.ByteBuffer
function Kelvane.NetworkManager:SendBufferMessageSync(buffer) end

function Kelvane.NetworkManager:SendConnect() end

---@param buffer Kelvane.ByteBuffer
function Kelvane.NetworkManager:SendMessage(buffer) end

---@param bytes string
function Kelvane.NetworkManager:SendMessageSync(bytes) end

--- Installs the connection cipher as the transport's frame transforms.
function Kelvane.NetworkManager:SetDesEncryptFun() end

---@param maxSize integer
function Kelvane.NetworkManager:SetRecvMaxSize(maxSize) end

--- Calls the script function `Network.Unload` when the scripts define it.
function Kelvane.NetworkManager:Unload() end

--- The message names of the facade.
---@class Kelvane.NotiConst
---@field DISPATCH_MESSAGE string
---@field START_UP string
---@field UPDATE_DOWNLOAD string
---@field UPDATE_EXTRACT string
---@field UPDATE_MESSAGE string
---@field UPDATE_PROGRESS string
Kelvane.NotiConst = {}

--- Forwards its object's life-cycle and layout events to the script functions in its fields (each only when set). Canvas-group and canvas changes are noticed once per frame, after the updates.
---@class Kelvane.ObjectEventListener : Engine.Scene.Component
---@field onActivated function
---@field onAnimationApplied function
---@field onBeforeParentChanged function
---@field onCanvasChanged function
---@field onCreate function
---@field onDestroy function
---@field onParentChanged function
---@field onRectSizeChange function
---@field onStart function
---@field onUiGroupChanged function
---@field onUpdate function
Kelvane.ObjectEventListener = {}

--- The listener on `go`, added when it has none.
---@param go Engine.Scene.SceneObject
---@return Kelvane.ObjectEventListener
function Kelvane.ObjectEventListener.Get(go) end

--- The pool manager of the manager registry: scene-object pools by name (`SceneObjectPool`) and plain-object pools by name (`ObjectPool`1`), all parked under one "ObjectPool" child of the manager's object. Its state belongs to this component, so each run (and each test) has its own.
---@class Kelvane.ObjectPoolManager : Kelvane.Manager
Kelvane.ObjectPoolManager = {}

--- A pool of `initSize` copies of `prefab`, replacing (and clearing) a pool of that name; none for a missing template.
---@param name string
---@param initSize integer
---@param maxSize integer
---@param prefab Engine.Scene.SceneObject
---@return Kelvane.SceneObjectPool
function Kelvane.ObjectPoolManager:CreatePool(name, initSize, maxSize, prefab) end

--- The pool's next idle object; none (with the error) for an unknown name or an empty pool.
---@param name string
---@return Engine.Scene.SceneObject
function Kelvane.ObjectPoolManager:Get(name) end

---@param name string
---@return Kelvane.SceneObjectPool
function Kelvane.ObjectPoolManager:GetPool(name) end

---@param name string
---@param go Engine.Scene.SceneObject
function Kelvane.ObjectPoolManager:Release(name, go) end

--- Turns a horizontal scroll area into a pager, one page per child of its content: after a drag it moves to the next or previous page when the drag covered at least half of the scroll range, otherwise back to the current page, and reports page changes. A flick too short to settle by that rule settles on the page nearest to where it was released.
---@class Kelvane.PageView : Engine.Scene.Component
---@field content Engine.UI.UIRectangle
---@field curIndex integer
---@field IsOnDrag function
---@field OnPageChanged function
---@field pageCount integer
Kelvane.PageView = {}

---@param e Engine.Input.PointerEventData
function Kelvane.PageView:OnBeginDrag(e) end

---@param e Engine.Input.PointerEventData
function Kelvane.PageView:OnEndDrag(e) end

--- Moves to page `page` (clamped), firing the change.
---@param page integer
function Kelvane.PageView:PageTo(page) end

--- Measures the pages again (after pages were added or removed).
function Kelvane.PageView:Rebuild() end

--- Arbitrates between a scroll area nested in a pager and the pager: each drag event goes to the outer view too, and its direction decides which of the two may move (mostly sideways: the horizontal one; mostly up or down, 45 degrees included: the vertical one). Both are enabled again when the drag ends.
---@class Kelvane.PageViewRect : Engine.Scene.Component
---@field anotherScrollRect Engine.UI.ScrollArea
---@field pageView Kelvane.PageView
---@field thisIsUpAndDown boolean
Kelvane.PageViewRect = {}

--- Moves its object along a registered path in real time: advances a run-time clock every frame (scaled by `m_timeScale`, after an optional delay), asks the follower for the position, turns the object toward its direction of travel, counts way-points (at most one per update) and calls the scripts at every way-point and at the end of the path.
---@class Kelvane.PathComp : Engine.Scene.Component
---@field curveType Kelvane.PathComp.CurveType
---@field extraRot Quaternion
---@field s_DirUpZ Vector3
---@field s_DirUpZOf2D Vector3
---@field s_RotSpeed number
---@field is2DPath boolean
---@field m_isPause boolean
---@field m_pointID integer
---@field m_runTime number
---@field onFinished function
---@field onInitDirection function
---@field onWaypointChange function
Kelvane.PathComp = {}

---@return number
function Kelvane.PathComp:GetTimeScale() end

--- Starts the object on path `id` at its first way-point.
---@param id integer
---@param mode Kelvane.FacingMode
function Kelvane.PathComp:InitPathData(id, mode) end

---@param t? number
function Kelvane.PathComp:Kill(t) end

function Kelvane.PathComp:Pause() end

function Kelvane.PathComp:Play() end

---@param d number
function Kelvane.PathComp:SetDelay(d) end

---@param l Kelvane.RotationLock
function Kelvane.PathComp:SetLockRotationAxis(l) end

---@param m Kelvane.FacingMode
function Kelvane.PathComp:SetPathMode(m) end

---@param s number
function Kelvane.PathComp:SetTimeScale(s) end

--- Leaves the path and travels to `point` at `speed` world units per scaled second.
---@param point Vector3
---@param speed number
function Kelvane.PathComp:StartMoveOut(point, speed) end

--- Sets the path clock; a positive time runs one update at once.
---@param t number
function Kelvane.PathComp:UpdateRunTime(t) end

--- Authoring helper for objects that carry authored paths: `Convert` makes every authored path on its object or below it play once (loop count 1), whatever the author set.
---@class Kelvane.PathConvert : Engine.Scene.Component
Kelvane.PathConvert = {}

--- Sets the loop count of every authored path found on this object or below it (inactive ones too) to 1.
function Kelvane.PathConvert:Convert() end

--- One authored path: way-points with an optional event name and an animation speed each, the time a fish needs for it, and the curves over the plain and the mirrored way-points, built on first use and cached.
---@class Kelvane.PathData
---@field animSpeeds number[]
---@field catmullCurve Kelvane.CatmullRomCurve
---@field curve Kelvane.Curve
---@field flipCatMullCurve Kelvane.CatmullRomCurve
---@field flipCurve Kelvane.Curve
---@field flipWayPoints Kelvane.Vector3Array
---@field id integer
---@field is3D boolean
---@field pathEvents string[]
---@field pathTime number
---@field wayPoints Kelvane.Vector3Array
Kelvane.PathData = {}

---@return Kelvane.CatmullRomCurve
function Kelvane.PathData:GetCatmullRomCurve() end

---@return Kelvane.Curve
function Kelvane.PathData:GetCurve() end

---@return Kelvane.Vector3Array
function Kelvane.PathData:GetCurWayPoints() end

--- The way-points turned half about the z axis: (-x, -y, z); built once.
---@return Kelvane.Vector3Array
function Kelvane.PathData:GetFlipWayPoints() end

--- The registry of paths: parses "paths.bytes" (bundle "arts/pathbin") once, stretches the way-points to the screen's aspect while parsing, and hands out `PathData` by id. One registry per run: the statics read and write the registry of the current run, so runs side by side (tests) do not meet.
---@class Kelvane.PathMgr
---@field curveInterpolationMode integer
---@field faceCamera Engine.Rendering.Camera The scene camera, kept for the scripts.
---@field Instance Kelvane.PathMgr The registry of the current run (one outside any run).
---@field isStretchPath boolean
---@field screenRatio Vector2
---@field subdivisionsXSegment integer
---@field s_upSideDown boolean
---@field IsInit boolean
Kelvane.PathMgr = {}

function Kelvane.PathMgr:AddPath(...) end

function Kelvane.PathMgr:Clear() end

---@param id integer
---@return Kelvane.PathData
function Kelvane.PathMgr:GetPathData(id) end

--- Parses a path file the scripts supply; `IsInit` is left as it is.
---@param bytes string
function Kelvane.PathMgr:InitByBytes(bytes) end

--- Loads and parses "paths.bytes" of the bundle "arts/pathbin" through the resource manager.
function Kelvane.PathMgr:InitData() end

--- Scales every way-point's x by the ratio's x when x ≥ y, else its y by the ratio's y.
---@param d Kelvane.PathData
function Kelvane.PathMgr:StretchPath(d) end

--- Authoring data of one node of a `PathTag`: its time scale and the event it triggers.
---@class Kelvane.PathNodeParam
---@field eventTrigger string
---@field timeScale number
---@overload fun(): Kelvane.PathNodeParam
Kelvane.PathNodeParam = {}

---@return Kelvane.PathNodeParam
function Kelvane.PathNodeParam.New() end

--- Authoring record placed on an authored path: per-node parameters, whether it is 3D, remarks and a name.
---@class Kelvane.PathTag : Engine.Scene.Component
---@field is3D boolean
---@field nodeParam Kelvane.PathNodeParam[]
---@field pathName string
---@field remarks string
Kelvane.PathTag = {}

--- Properties of one animation state of a fish: whether it can be hit, looping, speed, length and the material it shows.
---@class Kelvane.PropertyData
---@field collision boolean
---@field length number
---@field loop boolean
---@field mat Engine.Rendering.Material
---@field name string
---@field speed number
---@overload fun(): Kelvane.PropertyData
Kelvane.PropertyData = {}

---@return Kelvane.PropertyData
function Kelvane.PropertyData.New() end

--- The codes of the events the transports raise (the scripts compare against the numbers).
---@class Kelvane.Protocal
---@field Connect integer
---@field Disconnect integer
---@field Exception integer
---@field Message integer
Kelvane.Protocal = {}

--- Press-repeat: fires `onClickDown` on press, then `onPress` once the pointer has been held longer than `interval` seconds of game time, every frame from then on (or once per hold with `invokeOnce`), and `onRelease` on release. Leaving the object stops the hold without a release.
---@class Kelvane.RepeatButton : Engine.Scene.Component
---@field interactable boolean
---@field interval number
---@field invokeOnce boolean
---@field isPointerDown boolean
Kelvane.RepeatButton = {}

--- Removes every run-time listener of the three events.
function Kelvane.RepeatButton:RemoveAddListener() end

--- The script-driven download of one resource module (its `HotresCode`): the module's archives that are missing or wrong are downloaded with the path `UseDownloadType` selects (1: packed-file ranges, 2: whole files, 3: ranged parts), the whole module is verified and unpacked, and every stage is reported to the script's callbacks. A failure stops at its stage with `updateting` still set.
---@class Kelvane.ResDownloadComp : Engine.Scene.Component
---@field decompressing boolean
---@field isSkipCompress boolean
---@field needUpdate boolean
---@field onCompressFailed function
---@field onDownloadFailed function
---@field onFinished function
---@field onStartCompress function
---@field onStartDownload function
---@field onVerifyFailed function
---@field updateting boolean
Kelvane.ResDownloadComp = {}

--- The component on `go`, added when missing.
---@param go Engine.Scene.SceneObject
---@return Kelvane.ResDownloadComp
function Kelvane.ResDownloadComp.ResDownload(go) end

---@param code integer
---@param files Kelvane.FileEntity[]
function Kelvane.ResDownloadComp:DownloadWithArray(code, files) end

---@param code integer
---@param files System.Collections.Generic.List_FileEntity
function Kelvane.ResDownloadComp:DownloadWithFiles(code, files) end

---@return integer
function Kelvane.ResDownloadComp:GetAllSize() end

---@return integer
function Kelvane.ResDownloadComp:GetCurrentSize() end

--- 1 when no module download is under way (none started, or the last one completed); otherwise the unpack progress once it began, else the download progress. A download that failed stays under way at its stage.
---@return number
function Kelvane.ResDownloadComp:GetProgress() end

---@param count integer
function Kelvane.ResDownloadComp:SetConcurrentCount(count) end

---@param code integer
function Kelvane.ResDownloadComp:StartDownload(code) end

function Kelvane.ResDownloadComp:Stop() end

--- Turns a (path, asset name) request into a loaded asset: derives the bundle name, loads the bundle from the data folder or else the shipped streaming-assets folder after the bundles it depends on, keeps every loaded bundle until it is released explicitly, and owns the bundle manifest. Acts only when `UpdateMode` is on. Main thread only.
---@class Kelvane.ResourceManager : Kelvane.Manager
---@field LoadedBundleNames string[] Names of the cached bundles.
---@field Manifest Engine.Assets.AssetBundleManifest The manifest in use; none before it was loaded.
---@field ResidentBundleNames string[] Names the unload operations never release.
Kelvane.ResourceManager = {}

---@param name string
function Kelvane.ResourceManager:AddResidentBundleName(name) end

--- Releases every bundle that is not resident, keeping loaded objects.
function Kelvane.ResourceManager:Clear() end

--- Releases every bundle that is not resident and destroys their objects.
function Kelvane.ResourceManager:ForceClear() end

--- Releases one bundle and destroys every object taken from it.
---@param name string
function Kelvane.ResourceManager:ForceUnLoad(name) end

--- The cached bundle of that name; never loads.
---@param name string
---@return Engine.Assets.AssetBundle
function Kelvane.ResourceManager:GetAssetBundle(name) end

--- Only makes sure the configuration record is initialised.
function Kelvane.ResourceManager:Initialize() end

--- Loads the manifest bundle at `path` and takes its manifest (whatever the update mode).
---@param path string
function Kelvane.ResourceManager:InitManifest(path) end

--- Loads the manifest, then releases its bundle keeping the manifest object.
function Kelvane.ResourceManager:InitStartUp() end

---@param path string
---@param name string
---@return any
function Kelvane.ResourceManager:LoadAsset(path, name) end

--- The cached bundle, or the bundle loaded now after its dependencies; none when it is in neither folder.
---@param name string
---@return Engine.Assets.AssetBundle
function Kelvane.ResourceManager:LoadAssetBundle(name) end

---@param path string
---@param name string
---@return Engine.Audio.AudioClip
function Kelvane.ResourceManager:LoadAudioClip(path, name) end

---@param path string
---@param name string
---@return Engine.Rendering.Material
function Kelvane.ResourceManager:LoadMaterial(path, name) end

---@param path string
---@param name string
---@param isPrefab boolean
---@return Engine.Scene.SceneObject
---@overload fun(self: Kelvane.ResourceManager, path: string, name: string): Engine.Scene.SceneObject
function Kelvane.ResourceManager:LoadPrefab(path, name, isPrefab) end

--- A new sprite over the whole texture (pivot in the centre); none when the texture is missing.
---@param path string
---@param name string
---@return Engine.Rendering.Sprite
function Kelvane.ResourceManager:LoadSprite(path, name) end

---@param path string
---@param name string
---@return Engine.Assets.TextAsset
function Kelvane.ResourceManager:LoadText(path, name) end

---@param path string
---@param name string
---@return Engine.Rendering.Texture2D
function Kelvane.ResourceManager:LoadTexture(path, name) end

---@param path string
---@param name string
---@return Engine.Video.VideoClip
function Kelvane.ResourceManager:LoadVideoClip(path, name) end

---@param name string
function Kelvane.ResourceManager:RemoveResidetBundleName(name) end

--- Releases one bundle, keeping the objects already taken from it.
---@param name string
function Kelvane.ResourceManager:UnLoad(name) end

--- (Re)loads the manifest from the data folder, falling back to the shipped copy.
function Kelvane.ResourceManager:UpdateMainifest() end

--- A fixed set of copies of one template, made at construction and parked inactive under the pool root. It hands out the most recently parked copy and never grows: an empty pool answers none with a warning.
---@class Kelvane.SceneObjectPool
---@field Count integer
---@field maxSize integer
---@field poolName string
---@field poolSize integer
Kelvane.SceneObjectPool = {}

--- Destroys every idle copy.
function Kelvane.SceneObjectPool:Clear() end

--- The copy parked last, activated; none (with a warning) when every copy is out.
---@return Engine.Scene.SceneObject
function Kelvane.SceneObjectPool:NextAvailableObject() end

--- Parks `po` when `pool` is this pool's name; else logs the error and leaves it.
---@param pool string
---@param go Engine.Scene.SceneObject
function Kelvane.SceneObjectPool:ReturnObjectToPool(pool, go) end

--- A vertically scrolling grid of equally sized elements: only the elements near the window exist, taken from a pool of template copies, placed, and handed to `SetElement` (indices from 1) to fill. Dragging moves the content; after release it glides on and bounces softly back inside its bounds.
---@class Kelvane.ScrollView : Engine.Scene.Component
---@field content Engine.UI.UIRectangle
---@field Content_x number
---@field Direction Kelvane.EDirection
---@field elementCount integer The number of element objects the grid has made (in use and free).
---@field ElementSize Vector2
---@field OnStartDrag function
---@field SetElement function
---@field Smooth number
---@field Spacing Vector2
---@field template Engine.Scene.SceneObject
---@field Total integer
Kelvane.ScrollView = {}

function Kelvane.ScrollView:Destroy() end

function Kelvane.ScrollView:Hide() end

function Kelvane.ScrollView:Initialize() end

---@param e Engine.Input.PointerEventData
function Kelvane.ScrollView:OnBeginDrag(e) end

---@param e Engine.Input.PointerEventData
function Kelvane.ScrollView:OnDrag(e) end

---@param e Engine.Input.PointerEventData
function Kelvane.ScrollView:OnEndDrag(e) end

---@param left integer
---@param right integer
---@param top integer
---@param bottom integer
function Kelvane.ScrollView:SetOffset(left, right, top, bottom) end

function Kelvane.ScrollView:UpdateRow() end

--- Does nothing (kept for the scripts).
function Kelvane.ScrollView:UpdateUI() end

--- Forces the render queue of every material below its object; animation events also shift its order and position.
---@class Kelvane.SetRenderQueue : Engine.Scene.Component
---@field m_queue integer
---@field posValue number
Kelvane.SetRenderQueue = {}

function Kelvane.SetRenderQueue:AdjustOrderInLayer() end

function Kelvane.SetRenderQueue:UpdateQueue() end

function Kelvane.SetRenderQueue:UpdateWorldPosition() end

--- Music and sound effects for the scripts: one music channel and effect channels by a channel type the scripts choose (created on first use), each an audio source on the manager's own object. Volumes come from the stored preferences "BgmVal" (music) and "SoundVal" (effects), 0 when not stored yet. Without a sound device the sources go through the same states silently. Main thread only.
---@class Kelvane.SoundManager : Kelvane.Manager
---@field BgmAudioSource Engine.Audio.AudioSource The music channel, created when the component starts (or on first use before that).
Kelvane.SoundManager = {}

---@param id integer
---@return Engine.Audio.AudioSource
function Kelvane.SoundManager:AddSource(id) end

---@param audioName string
---@return boolean
function Kelvane.SoundManager:AudioIsTrue(audioName) end

--- Removes the effect channels holding the named clip; a later `PlayAudio` on the same type creates it again.
---@param audioName string
function Kelvane.SoundManager:DeleteAudio(audioName) end

function Kelvane.SoundManager:LoadAll() end

---@param clip Engine.Audio.AudioClip
---@param type integer
---@param loop boolean
---@param wait boolean
function Kelvane.SoundManager:PlayAudio(clip, type, loop, wait) end

---@param audioName string
---@param value number
function Kelvane.SoundManager:SetAudioValue(audioName, value) end

function Kelvane.SoundManager:StopAll() end

---@param audioName string
---@param isStop boolean
function Kelvane.SoundManager:StopAudio(audioName, isStop) end

function Kelvane.SoundManager:StopBgm() end

function Kelvane.SoundManager:UpdateAudioVal() end

--- Letter spacing for the text on its object: the k-th character of every line moves right by k times the spacing.
---@class Kelvane.TextSpacing : Engine.Scene.Component
---@field _textSpacing number
Kelvane.TextSpacing = {}

--- How many parallel workers the file tasks may use, and the door to the platform thread pool. The pool itself is never reconfigured: the two counts only size the tasks' own worker sets.
---@class Kelvane.ThreadManager
---@field MaxCompletionPortThreads integer
---@field MaxWorkerThreads integer
---@field Max integer
---@field Min integer
Kelvane.ThreadManager = {}

--- Reads the pool's limits, logs them and keeps each clamped into `Min`..`Max`.
function Kelvane.ThreadManager.Init() end

--- One record of the timer manager: the object it ticks, how often it was ticked and its flags.
---@class Kelvane.TimerInfo
---@field className string A free label.
---@field delete boolean Removed at the end of the current tick.
---@field stop boolean Paused: skipped by the ticks until resumed.
---@field target any The object to tick: an `ITimerBehaviour`, or a script table with `TimerUpdate`.
---@field tick integer Times this record was ticked.
---@overload fun(className: string, target: any): Kelvane.TimerInfo
Kelvane.TimerInfo = {}

---@param className string
---@param target any
---@return Kelvane.TimerInfo
function Kelvane.TimerInfo.New(className, target) end

--- Ticks its timer records every `Interval` seconds (registered as "TimeManager"). A target is a C# `ITimerBehaviour` or a script table whose `TimerUpdate` (its own or through its metatable) is called with the table as `self`. A target that fails is logged and the other records still tick.
---@class Kelvane.TimerManager : Kelvane.Manager
---@field Interval number The tick period in seconds; setting it does not reschedule a running timer.
Kelvane.TimerManager = {}

--- Adds the record unless it is already there (its flags are left as they are).
---@param info Kelvane.TimerInfo
function Kelvane.TimerManager:AddTimerEvent(info) end

--- Marks the record for removal at the end of the next tick.
---@param info Kelvane.TimerInfo
function Kelvane.TimerManager:RemoveTimerEvent(info) end

---@param info Kelvane.TimerInfo
function Kelvane.TimerManager:ResumeTimerEvent(info) end

--- Sets the period and ticks at once, then every `value` seconds.
---@param value number
function Kelvane.TimerManager:StartTimer(value) end

function Kelvane.TimerManager:StopTimer() end

---@param info Kelvane.TimerInfo
function Kelvane.TimerManager:StopTimerEvent(info) end

--- The turret's effect sets; one set shows at a time.
---@class Kelvane.TurretEffect : Engine.Scene.Component
---@field attackEffects Engine.Scene.SceneObject[]
---@field enterEffects Engine.Scene.SceneObject[]
---@field idleEffects Engine.Scene.SceneObject[]
---@field rampageAttackEffects Engine.Scene.SceneObject[]
---@field rampageIdleEffects Engine.Scene.SceneObject[]
---@field switchEffects Engine.Scene.SceneObject[]
Kelvane.TurretEffect = {}

function Kelvane.TurretEffect:HideAllEffect() end

--- 0 enter, 2 attack, 3 rampage attack, 4 rampage idle, 5 switch, anything else idle.
---@param index integer
function Kelvane.TurretEffect:UpdateEffect(index) end

--- Ciphers, hashes and encodings for the scripts and the network layer: random strings, RSA with XML keys, the connection DES cipher agreed by the key exchange, DES and AES with explicit keys, and Base64. Cipher, padding and Base64 errors are not caught here: they reach the caller.
---@class Kelvane.UEncrypt
---@field DESprivateKey string A free slot for scripts; the host never reads it.
---@field constant string
Kelvane.UEncrypt = {}

--- The inverse of `AESEncrypt`.
---@param data string
---@param key string
---@return string
function Kelvane.UEncrypt.AESDecrypt(data, key) end

--- AES-ECB with PKCS#7; a 16, 24 or 32-byte key selects AES-128, -192 or -256.
---@param data string
---@param key string
---@return string
function Kelvane.UEncrypt.AESEncrypt(data, key) end

---@param data string
---@return string
function Kelvane.UEncrypt.Base64_decode(data) end

---@param data string
---@return string
function Kelvane.UEncrypt.Base64_encode(data) end

--- `length` pseudo-random bytes (not for key material).
---@param length integer
---@return string
function Kelvane.UEncrypt.ByteRandom(length) end

--- The inverse of `DESEncrypt`.
---@param data string
---@param key string
---@return string
function Kelvane.UEncrypt.DESDecrypt(data, key) end

--- The incoming frame transform: decrypts with the connection cipher.
---@param data string
---@return string
function Kelvane.UEncrypt.DESDecryptByBytes(data) end

--- DES-ECB with PKCS#7 under the UTF-8 bytes of `desrgbKey` (must be 8 bytes).
---@param data string
---@param key string
---@return string
function Kelvane.UEncrypt.DESEncrypt(data, key) end

--- The outgoing frame transform: encrypts with the connection cipher.
---@param data string
---@return string
function Kelvane.UEncrypt.DESEncryptByBytes(data) end

--- The client's exchange value: Base64 of G^x mod P for a fresh random private x, or an empty text when the exchange fails. The value stays in `DHprivateKey`; x is dropped.
---@return string
function Kelvane.UEncrypt.DHExchangeEncrypt() end

--- Decrypts with the connection cipher.
---@param data string
---@return string
function Kelvane.UEncrypt.DirectDESDecrypt(data) end

--- Encrypts with the connection cipher.
---@param data string
---@return string
function Kelvane.UEncrypt.DirectDESEncrypt(data) end

--- Encrypts the UTF-8 bytes of `data` with the connection cipher.
---@param data string
---@return string
function Kelvane.UEncrypt.DirectDESEncryptString(data) end

--- `Length` letters drawn uniformly from `constant`.
---@param length integer
---@return string
function Kelvane.UEncrypt.GenerateRandom(length) end

--- Completes the exchange: derives the secret from the server key, installs it as the connection cipher and returns Base64 of the HMAC of the challenge under it.
---@param challenge string
---@param skey string
---@return string
function Kelvane.UEncrypt.GetHmac64String(challenge, skey) end

--- RSA-decrypts (PKCS#1 v1.5) with the XML private key `privateKey`.
---@param data string
---@param privateKey string
---@return string
function Kelvane.UEncrypt.RSADecrypt(data, privateKey) end

--- The UTF-8 bytes of `key` RSA-encrypted (PKCS#1 v1.5) with `RsaPublicKeyXml`.
---@param key string
---@return string
function Kelvane.UEncrypt.RSAEncrypt(key) end

--- A new RSA key pair of the library's default size, both as XML key-value text.
---@return string
---@return string
function Kelvane.UEncrypt.RSAGenerateKey() end

--- Installs the connection cipher of the current run: DES, ECB, PKCS#7 under the 8-byte `key`.
---@param key string
function Kelvane.UEncrypt.SetDesKey(key) end

--- Value bindings that hand the new value to the script function, and a few layout setters. Each one catches any failure and logs it as an information line; none reports an error to its caller. A call-back whose function was released is skipped.
---@class Kelvane.UIEvent
Kelvane.UIEvent = {}

---@param tf Engine.Scene.Transform
---@param f function
function Kelvane.UIEvent.AddInputFieldOnValueChange(tf, f) end

---@param tf Engine.Scene.Transform
---@param f function
function Kelvane.UIEvent.AddSliderOnValueChange(tf, f) end

---@param tf Engine.Scene.Transform
---@param f function
function Kelvane.UIEvent.AddToggleValueChange(tf, f) end

---@param tf Engine.Scene.Transform
---@param s number
function Kelvane.UIEvent.SetHorizontalLayoutGroupSpacing(tf, s) end

---@param tf Engine.Scene.Transform
---@param p number
function Kelvane.UIEvent.SetScrollRectHorizontalNormalizedPosition(tf, p) end

---@param tf Engine.Scene.Transform
---@param p number
function Kelvane.UIEvent.SetScrollRectVerticalNormalizedPosition(tf, p) end

---@param tf Engine.Scene.Transform
---@param s number
function Kelvane.UIEvent.SetVerticalLayoutGroupSpacing(tf, s) end

--- An image whose corners can be pulled apart: each corner moves by its offset and, with `NeedVary`, its texture coordinates move with it, so the picture extends instead of stretching.
---@class Kelvane.UISkewImage : Engine.UI.Image
---@field NeedVary boolean
---@field OffsetLeftButtom Vector3
---@field OffsetLeftTop Vector3
---@field OffsetRightButtom Vector3
---@field OffsetRightTop Vector3
Kelvane.UISkewImage = {}

--- Scales a background so it covers screens of any aspect (the ratio is taken once per process).
---@class Kelvane.UIStretchAdaptater : Engine.Scene.Component
Kelvane.UIStretchAdaptater = {}

--- The scripts' static UI toolkit: find elements below a panel, move transforms, and bind script functions to clicks, presses, value changes and drags. Every binding checks its object first, logs the failure and binds nothing when it is missing; lookups return none instead of failing.
---@class Kelvane.UIUtility
Kelvane.UIUtility = {}

--- As `AddBeginDrag`, with grid hand-over to `scroll` (on whatever `isTrue` says).
---@param go Engine.Scene.SceneObject
---@param f function
---@overload fun(go: Engine.Scene.SceneObject, f: function, isTrue: boolean, scroll: Engine.UI.ScrollArea)
function Kelvane.UIUtility.AddBeginDrag(go, f) end

---@param p Engine.Scene.SceneObject
---@param child string
---@param fn string
---@param info? string
function Kelvane.UIUtility.AddChildClick(p, child, fn, info) end

---@param p Engine.Scene.SceneObject
---@param name string
---@param f function
---@param info? string
function Kelvane.UIUtility.AddChildClickEvent(p, name, f, info) end

---@param p Engine.Scene.SceneObject
---@param name string
---@param f function
function Kelvane.UIUtility.AddChildInputChangeEvent(p, name, f) end

---@param go Engine.Scene.SceneObject
---@param fn string
---@param info? string
function Kelvane.UIUtility.AddClick(go, fn, info) end

---@param go Engine.Scene.SceneObject
---@param f function
---@param info? string
function Kelvane.UIUtility.AddClickEvent(go, f, info) end

---@param go Engine.Scene.SceneObject
---@param f function
---@overload fun(go: Engine.Scene.SceneObject, f: function, panel: string)
function Kelvane.UIUtility.AddDrag(go, f) end

---@param go Engine.Scene.SceneObject
---@param f function
function Kelvane.UIUtility.AddDrop(go, f) end

---@param go Engine.Scene.SceneObject
---@param f function
function Kelvane.UIUtility.AddEndDrag(go, f) end

---@param go Engine.Scene.SceneObject
---@param f function
---@param info? string
function Kelvane.UIUtility.AddInputChangeEvent(go, f, info) end

---@param go Engine.Scene.SceneObject
---@param f function
function Kelvane.UIUtility.AddInputValueChange(go, f) end

---@param go Engine.Scene.SceneObject
---@param f function
---@param info string
---@param interval number
function Kelvane.UIUtility.AddLongPressEvent(go, f, info, interval) end

---@param go Engine.Scene.SceneObject
---@param f function
---@param info? string
function Kelvane.UIUtility.AddPressEvent(go, f, info) end

---@param go Engine.Scene.SceneObject
---@param f function
---@param info? string
function Kelvane.UIUtility.AddReleaseEvent(go, f, info) end

---@param go Engine.Scene.SceneObject
---@param f function
function Kelvane.UIUtility.AddScrollValueChange(go, f) end

---@param go Engine.Scene.SceneObject
---@param f function
function Kelvane.UIUtility.AddSliderEvent(go, f) end

---@param go Engine.Scene.SceneObject
---@param f function
function Kelvane.UIUtility.AddToggleEvent(go, f) end

--- Tweens the anchored position of `target` to the end value; with snapping each step is rounded to whole units.
---@param target Engine.UI.UIRectangle
---@param end_ Vector2
---@param duration number
---@param snapping? boolean
---@return Engine.Tweening.TweenHandle
---@overload fun(target: Engine.UI.UIRectangle, end_: Vector3, duration: number, snapping?: boolean): Engine.Tweening.TweenHandle
function Kelvane.UIUtility.DoMoveAnchorPos(target, end_, duration, snapping) end

---@param p Engine.Scene.Transform
---@param name string
---@return Engine.UI.Button
---@overload fun(p: Engine.Scene.SceneObject, name: string): Engine.UI.Button
function Kelvane.UIUtility.FindButton(p, name) end

---@param p Engine.Scene.Transform
---@param name string
---@return Engine.Scene.Transform
---@overload fun(p: Engine.Scene.SceneObject, name: string): Engine.Scene.Transform
function Kelvane.UIUtility.FindChildObject(p, name) end

---@param p Engine.Scene.Transform
---@param name string
---@return Engine.UI.Image
---@overload fun(p: Engine.Scene.SceneObject, name: string): Engine.UI.Image
function Kelvane.UIUtility.FindImage(p, name) end

---@param p Engine.Scene.Transform
---@param name string
---@return Engine.UI.InputField
---@overload fun(p: Engine.Scene.SceneObject, name: string): Engine.UI.InputField
function Kelvane.UIUtility.FindInput(p, name) end

---@param p Engine.Scene.Transform
---@param name string
---@return Engine.UI.Label
---@overload fun(p: Engine.Scene.SceneObject, name: string): Engine.UI.Label
function Kelvane.UIUtility.FindText(p, name) end

---@param t Engine.Scene.Transform
---@param type string
---@return Engine.Scene.Component
---@overload fun(t: Engine.Scene.Transform, type: System.Type): Engine.Scene.Component
---@overload fun(go: Engine.Scene.SceneObject, type: string): Engine.Scene.Component
function Kelvane.UIUtility.GetOrAddComponent(t, type) end

--- Removes the listeners added at run time to the click of the object's button; authored ones stay.
---@param go Engine.Scene.SceneObject
function Kelvane.UIUtility.RemoveClick(go) end

---@param go Engine.Scene.SceneObject
---@param f number
function Kelvane.UIUtility.ScaleParticles(go, f) end

---@param go Engine.Scene.SceneObject
---@param x number
---@param y number
---@param z number
function Kelvane.UIUtility.ScaleParticlesWithSize(go, x, y, z) end

---@param t Engine.Scene.Transform
---@param o Vector3
function Kelvane.UIUtility.SetLocalPositionOffset(t, o) end

---@param t Engine.Scene.Transform
---@param o Vector3
function Kelvane.UIUtility.SetTransformOffset(t, o) end

---@param t Engine.Scene.Transform
---@param r Engine.Scene.Transform
---@param o Vector3
function Kelvane.UIUtility.SetTransformRelativeLocalOffset(t, r, o) end

---@param t Engine.Scene.Transform
---@param r Engine.Scene.Transform
---@param o Vector3
function Kelvane.UIUtility.SetTransformRelativeOffset(t, r, o) end

--- Bézier evaluation on 3-vectors: p0 and p1 are the end points, cp0 and cp1 the control points.
---@class Kelvane.UiMeshCurve
Kelvane.UiMeshCurve = {}

---@param p0 Vector3
---@param p1 Vector3
---@param cp0 Vector3
---@param cp1 Vector3
---@param t number
---@return Vector3
---@overload fun(p0: Vector3, p1: Vector3, cp0: Vector3, t: number): Vector3
function Kelvane.UiMeshCurve.CalculateBezier(p0, p1, cp0, cp1, t) end

---@param p0 Vector3
---@param p1 Vector3
---@param cp0 Vector3
---@param cp1 Vector3
---@param t number
---@return Vector3
function Kelvane.UiMeshCurve.CalculateBezierDerivative(p0, p1, cp0, cp1, t) end

--- The version lists of the hot update and the optional-module bookkeeping the scripts use. One instance per run (`Instance` is the current run's), created on first use.
---@class Kelvane.UpdateManager
---@field Instance Kelvane.UpdateManager The current run's instance.
---@field allAssetsModule integer
---@field decompressPercent number
---@field description string
---@field hotresUpdateUrl string Base URL of the archives and lists, set by the update driver.
---@field localEntities System.Collections.Generic.Dictionary_string_FileEntity
---@field m_allDownloadHotresSize integer Sum of the sizes of every optional-module archive of the remote list.
---@field m_cacheModuleSize System.Collections.Generic.Dictionary_int_int Cache of `GetUpdateModuleAssetsSize`, cleared by `UpdateVersion`.
---@field percent number
---@field remoteEntities System.Collections.Generic.Dictionary_string_FileEntity
---@field update System.Collections.Generic.Dictionary_string_FileEntity Optional-module archives still to fetch.
---@field updateSize integer A free slot for scripts.
Kelvane.UpdateManager = {}

--- Reads a version list into a map by file name, with the local and remote paths of each archive.
---@param bytes string
---@param url string
---@return System.Collections.Generic.Dictionary_string_FileEntity
function Kelvane.UpdateManager.ParseVersion(bytes, url) end

function Kelvane.UpdateManager:ClearUpdateFiles() end

--- An update of `module` (0 = base) has been unpacked: writes the new local list.
---@param module integer
---@return boolean
function Kelvane.UpdateManager:Complete(module) end

--- Resets the progress and returns the archives still to fetch for the modules in `code`.
---@param code integer
---@return System.Collections.Generic.List_FileEntity
function Kelvane.UpdateManager:GetModuleFileEntity(code) end

--- Like `GetUpdateModuleAssetsSize`, uncached, without archives already downloaded intact.
---@param module integer
---@return integer
function Kelvane.UpdateManager:GetRealUpdateModuleSize(module) end

---@return integer
function Kelvane.UpdateManager:GetTotalHotresSize() end

--- Bytes of the archives still to fetch for `module` (cached until the next list write).
---@param module integer
---@return integer
function Kelvane.UpdateManager:GetUpdateModuleAssetsSize(module) end

---@param name string
---@param e Kelvane.FileEntity
function Kelvane.UpdateManager:InsertUpdateBundle(name, e) end

--- True when an optional archive of a module in `code` is still to fetch; false for 0.
---@param code integer
---@return boolean
function Kelvane.UpdateManager:NeedUpdate(code) end

---@param d System.Collections.Generic.Dictionary_string_FileEntity
function Kelvane.UpdateManager:SetLocalVersion(d) end

---@param d System.Collections.Generic.Dictionary_string_FileEntity
function Kelvane.UpdateManager:SetRemoteVersion(d) end

---@param size integer
function Kelvane.UpdateManager:SetTotalHotresSize(size) end

--- Resets the progress members.
function Kelvane.UpdateManager:Start() end

--- Writes the new local list: the optional records of the local list this update did not touch, then the remote base records and the remote records of `module`. The file is written under a temporary name and renamed over the old one, so an interruption leaves the old list or the new one, never none. The written list also becomes `localEntities`.
---@param module integer
---@return boolean
function Kelvane.UpdateManager:UpdateVersion(module) end

--- Small services for the scripts (as `Kelvane.Util`) and the host: calling script functions by module and name, the data-folder paths, files and hashes, time stamps, number and text formatting, scene-object lookup and device queries. Main thread only.
---@class Kelvane.Util
---@field DataPath string The writable data folder (no trailing separator).
---@field DataZipPath string The folder of the downloaded archives (no trailing separator).
---@field IsWifi boolean Whether the reachability is the local-area (Wi-Fi) kind.
---@field NetAvailable boolean True unless the platform reports no reachability.
---@field constant string
Kelvane.Util = {}

---@param go Engine.Scene.SceneObject
---@param type System.Type
---@return Engine.Scene.Component
---@overload fun(go: Engine.Scene.SceneObject, type: string): Engine.Scene.Component
function Kelvane.Util.Add(go, type) end

--- Gives a 2D fish a shadow under `parent` and returns it (the existing "shade" child when there is one): a copy of the fish image without its animation components, first child, scaled 0.8, moved up by the fish's width / `offset`, black at `alpha`, following the fish's sprite.
---@param fish Engine.UI.Image
---@param parent Engine.Scene.Transform
---@param offset number
---@param alpha number
---@return Engine.Scene.SceneObject
function Kelvane.Util.AddFinshShade(fish, parent, offset, alpha) end

--- Adds a `GMEasterEgg` to `go` when it has none.
---@param go Engine.Scene.SceneObject
function Kelvane.Util.AddGMEasterEgg(go) end

--- Shifts the subtree's orders up so none lies below `orderInLayer`; returns `orderInLayer` plus the shift.
---@param root Engine.Scene.SceneObject
---@param order integer
---@param includeInactive boolean
---@return integer
---@overload fun(root: Engine.Scene.Transform, order: integer, includeInactive: boolean): integer
function Kelvane.Util.AdjustRenderOrder(root, order, includeInactive) end

--- The same shift, and every item also gets the sorting layer id `layerID`.
---@param root Engine.Scene.SceneObject
---@param layerID integer
---@param order integer
---@param includeInactive boolean
---@return integer
---@overload fun(root: Engine.Scene.Transform, layerID: integer, order: integer, includeInactive: boolean): integer
function Kelvane.Util.AdjustRenderOrderAndLayer(root, layerID, order, includeInactive) end

--- The counter-clockwise angle in degrees from +x to (to - from) in the x-y plane, minus 360 for the upper half plane: a value in (-360, 0]; adding 360 to a negative result gives [0, 360).
---@param from Vector3
---@param to Vector3
---@return number
function Kelvane.Util.Angle2D(from, to) end

function Kelvane.Util.ApplicationQuit() end

--- Places a hit effect on a 3D fish: at (x, y, 5), facing the camera, rolled by the fish's pose.
---@param effect Engine.Scene.Transform
---@param pos3D Vector3
---@param cam3d Engine.Scene.Transform
---@param kun Engine.Scene.Transform
function Kelvane.Util.BodyEffect(effect, pos3D, cam3d, kun) end

--- The two texts joined; the first unchanged when the second is missing.
---@param v1 string
---@param v2 string
---@return string
---@overload fun(v1: string, v2: string, v3: string): string
function Kelvane.Util.BuildString(v1, v2) end

--- Calls module.func() when it exists; a miss is logged only when asked.
---@param module string
---@param func string
---@param log? boolean
function Kelvane.Util.CallLuaMethod(module, func, log) end

--- Calls module.func without arguments; a missing function is logged and nothing is called.
---@param module string
---@param func string
---@overload fun(module: string, func: string, t1: any): any
function Kelvane.Util.CallMethod(module, func) end

--- Tweens the alpha of the transform's canvas group to `endValue`; none without a group.
---@param ts Engine.Scene.Transform
---@param endValue number
---@param time number
---@return Engine.Tweening.TweenHandle
function Kelvane.Util.CanvasGroupSetFade(ts, endValue, time) end

--- Tweens the local scale of the object and of every descendant to (scale, scale, scale).
---@param go Engine.Scene.SceneObject
---@param scale number
---@param duration number
function Kelvane.Util.ChangeFxScale(go, scale, duration) end

--- The ray of the 3D camera through the 2D point's screen point, against colliders on the layer "3D" only; an empty hit when nothing is hit.
---@param pos2d Vector3
---@param camera2d Engine.Rendering.Camera
---@param camera3d Engine.Rendering.Camera
---@return Engine.Scene.Transform
---@return Vector3
---@return number
function Kelvane.Util.Check2DHit3D(pos2d, camera2d, camera3d) end

--- False for missing or blank text; otherwise whether the pattern matches the (untrimmed) text. A pattern that backtracks without end on the text is stopped after `FormatMatchTimeout` and counts as no match.
---@param regex string
---@param value string
---@return boolean
function Kelvane.Util.CheckIsFormat(regex, value) end

--- Whether the text holds an address of the form of `UrlPattern`; false for texts over `MaxUrlLength`.
---@param value string
---@return boolean
function Kelvane.Util.CheckIsUrlFormat(value) end

--- The object at the relative path `subnode` under `go`, or none.
---@param go Engine.Scene.SceneObject
---@param subnode string
---@return Engine.Scene.SceneObject
---@overload fun(go: Engine.Scene.Transform, subnode: string): Engine.Scene.SceneObject
function Kelvane.Util.Child(go, subnode) end

--- Destroys every child of the object, the last first.
---@param go Engine.Scene.SceneObject
---@overload fun(go: Engine.Scene.Transform)
function Kelvane.Util.ClearChild(go) end

--- A full collection, the release of unused engine assets and a full collection of the VM.
function Kelvane.Util.ClearMemory() end

--- Destroys the pool of that name (nothing for an empty or unknown name).
---@param name string
function Kelvane.Util.ClearPool(name) end

function Kelvane.Util.ClearPoolAll() end

--- Copies every file below `from` (all levels, except names ending in ".meta") to `to` + its path relative to `from`, creating folders and overwriting files.
---@param from string
---@param to string
---@return boolean
function Kelvane.Util.CopyDirectory(from, to) end

--- A routine that reports `ntype` without the counter, for the caller to run over frames.
---@param ntype integer
---@return any
function Kelvane.Util.CorGameDot(ntype) end

---@param dir string
function Kelvane.Util.CreateDir(dir) end

--- A spawn pool named `poolName` under `parent` (at local position (10000, 10000, 0)) for `prefab`, renamed to the pool's name: no preload, idle instances above `amount` culled after a second. False when the name is taken or the template is missing.
---@param name string
---@param parent Engine.Scene.Transform
---@param prefab Engine.Scene.SceneObject
---@param amount integer
---@return boolean
function Kelvane.Util.CreatePool(name, parent, prefab, amount) end

--- A render texture of (1920 × r) by 1080 pixels without depth buffer, r = screen width ÷ height (whole; at least 1).
---@return Engine.Rendering.Texture
function Kelvane.Util.CreatRender() end

--- Deletes the folder with its content; never one that is, holds or links to the shipped folder (links resolved).
---@param dir string
function Kelvane.Util.DeleteDir(dir) end

--- Every sprite renderer of the active subtree fades to alpha 0 (`came`) or 1 over `time`.
---@param go Engine.Scene.SceneObject
---@param time number
---@param came boolean
function Kelvane.Util.Fade(go, time, came) end

--- Conversion to float, rounded to 2 decimals (ties to even).
---@param o any
---@return number
function Kelvane.Util.Float(o) end

--- The integer with thousands grouping ("1,234,567").
---@param value integer
---@return string
function Kelvane.Util.FormatForMoney(value) end

--- Decimal text with "," every three digits left of the decimal point (never before the first character) and the fraction cut to at most 3 digits, without rounding.
---@param s string
---@return string
function Kelvane.Util.FormatString(s) end

--- Reports the progress event `ntype` (when reporting is on).
---@param ntype integer
function Kelvane.Util.GameDot(ntype) end

--- Reports `ntype`; `onComplete` runs when the report ends (at once when reporting is off).
---@param ntype integer
---@param onComplete function
function Kelvane.Util.GameDotWithCB(ntype, onComplete) end

--- The component of that type on the object at `subnode` under `go`, or none.
---@param go Engine.Scene.SceneObject
---@param subnode string
---@param type System.Type
---@return Engine.Scene.Component
---@overload fun(go: Engine.Scene.SceneObject, subnode: string, type: string): Engine.Scene.Component
---@overload fun(go: Engine.Scene.Transform, subnode: string, type: System.Type): Engine.Scene.Component
---@overload fun(go: Engine.Scene.Transform, subnode: string, type: string): Engine.Scene.Component
function Kelvane.Util.Get(go, subnode, type) end

--- The platform's battery-status code: 0 (unknown) on platforms that do not report it.
---@return integer
function Kelvane.Util.GetBatteryStatus() end

--- Picks with a 2D ray at the first touch (mobile; "0" without a touch) or the mouse (desktop) through the main camera; the name of the fish-controller object that owns the collider hit, else "0".
---@return string
function Kelvane.Util.GetColliderName() end

---@return Kelvane.DEVICE_NAME
function Kelvane.Util.GetDeviceName() end

---@return Kelvane.DEVICE_TYPE
function Kelvane.Util.GetDeviceType() end

--- Decodes PNG or JPEG bytes into a new texture (the 2 × 2 start texture when the bytes are not an image, with a warning).
---@param data string
---@return Engine.Rendering.Texture2D
function Kelvane.Util.GeTexByData(data) end

--- The file's length in bytes.
---@param path string
---@return integer
function Kelvane.Util.GetFileSize(path) end

--- The whole file as text; fails when the file is missing.
---@param path string
---@return string
function Kelvane.Util.GetFileText(path) end

--- The script function of that global dotted name; none without the Lua host. The caller disposes it.
---@param name string
---@param log? boolean
---@return function
function Kelvane.Util.GetFunction(name, log) end

--- (center − pos) turned by −`num` degrees about the z axis.
---@param pos Vector3
---@param center Vector3
---@param num number
---@return Vector3
function Kelvane.Util.GetHeiDongPoin(pos, center, num) end

--- The script function module.func (a miss is logged); none without the Lua host. The caller disposes it.
---@param module string
---@param func string
---@return function
function Kelvane.Util.GetLuaFuncion(module, func) end

---@param name string
---@return Engine.Pooling.InstancePool
function Kelvane.Util.GetPool(name) end

--- The sorting order of a canvas or a renderer; anything else reads as 0.
---@param item any
---@return integer
function Kelvane.Util.GetRenderOrder(item) end

--- The shipped streaming-assets folder with a trailing "/".
---@return string
function Kelvane.Util.GetStreamingAssetUrl() end

--- The platform's system-language code (also logged).
---@return string
function Kelvane.Util.GetSystemLanguage() end

---@param t integer
---@return integer
function Kelvane.Util.GetTextureFormatByInt(t) end

--- Milliseconds since 1970-01-01 00:00 UTC, rounded to the nearest millisecond (ties to even).
---@return integer
function Kelvane.Util.GetTime() end

--- `GetTime` as decimal text.
---@return string
function Kelvane.Util.GetTimeString() end

--- `length` characters drawn uniformly from `constant`.
---@param length integer
---@return string
function Kelvane.Util.GetVKey(length) end

--- General conversion of a number or numeric text to int32.
---@param o any
---@return integer
function Kelvane.Util.Int(o) end

--- Writes the value little-endian at `dataIndex`; false (and the array untouched) when the array is shorter than 4 bytes or the 4 bytes do not fit at that index.
---@param value integer
---@param data string
---@param index? integer
---@return boolean
---@return string
function Kelvane.Util.Int32ToBytes(value, data, index) end

--- The four bytes of the value, least significant first, as decimal numbers joined by ".".
---@param ip integer
---@return string
function Kelvane.Util.IP2String(ip) end

--- False for an empty or missing path; otherwise whether the file exists.
---@param path string
---@return boolean
function Kelvane.Util.IsFileExist(path) end

--- Whether the file cannot be opened for reading without sharing (an I/O failure counts as locked).
---@param path string
---@return boolean
function Kelvane.Util.IsFileLocked(path) end

--- True without a UI event system; otherwise whether the mouse (desktop) or the first touch (mobile) is over a UI element.
---@return boolean
function Kelvane.Util.IsPointerOverUIObject() end

---@param bundle Engine.Assets.AssetBundle
---@param name string
---@return any
function Kelvane.Util.LoadAsset(bundle, name) end

---@param path string
---@return Engine.Audio.AudioClip
function Kelvane.Util.LoadAudioClip(path) end

---@param bundle Engine.Assets.AssetBundle
---@param name string
---@return Engine.Audio.AudioClip
function Kelvane.Util.LoadAudioClipAsset(bundle, name) end

--- The file `DataPath`/`loadPath`, or none when it is missing.
---@param path string
---@return string
function Kelvane.Util.LoadData(path) end

---@param path string
---@return Engine.Rendering.Material
function Kelvane.Util.LoadMaterial(path) end

--- Always none: assets come from bundles.
---@param path string
---@return Engine.Scene.SceneObject
function Kelvane.Util.LoadPrefab(path) end

---@param bundle Engine.Assets.AssetBundle
---@param name string
---@return Engine.Scene.SceneObject
function Kelvane.Util.LoadPrefabAsset(bundle, name) end

---@param path string
---@return Engine.Rendering.Sprite
function Kelvane.Util.LoadSprite(path) end

--- The texture of that name turned into a sprite (`Texture2Sprite`), or none.
---@param bundle Engine.Assets.AssetBundle
---@param name string
---@return Engine.Rendering.Sprite
function Kelvane.Util.LoadSpriteAsset(bundle, name) end

---@param path string
---@return Engine.Rendering.Texture2D
function Kelvane.Util.LoadTexture(path) end

---@param bundle Engine.Assets.AssetBundle
---@param name string
---@return Engine.Rendering.Texture2D
function Kelvane.Util.LoadTextureAsset(bundle, name) end

--- Logs the seconds since start, ":" and the text.
---@param str string
function Kelvane.Util.Log(str) end

--- A line for developers, with the time as `Log` gives it, written only at the debug log level ("LogLevel": "debug").
---@param str string
function Kelvane.Util.LogDebug(str) end

--- Has no effect in this client.
---@param str string
function Kelvane.Util.LogError(str) end

---@param str string
function Kelvane.Util.LogWarning(str) end

--- General conversion of a number or numeric text to int64.
---@param o any
---@return integer
function Kelvane.Util.Long(o) end

--- MD5 of the UTF-8 bytes, 32 lower-case hexadecimal digits.
---@param source string
---@return string
function Kelvane.Util.md5(source) end

--- MD5 of the file's content, 32 lower-case hexadecimal digits; any failure is an error "md5file() fail, error:" + message.
---@param file string
---@return string
function Kelvane.Util.md5file(file) end

--- Adds (offset.x, offset.y, 0) to every way-point of the path component in place; returns the way-points.
---@param path Engine.Tweening.WaypointPath
---@param offset Vector3
---@return Vector3[]
function Kelvane.Util.OffsetPath(path, offset) end

---@param url string
function Kelvane.Util.OpenUrl(url) end

--- The path with "/" as its only separator ("\" and "//" become "/").
---@param path string
---@return string
function Kelvane.Util.PathNormalize(path) end

--- The object at `subnode` under the parent of `go`, or none.
---@param go Engine.Scene.SceneObject
---@param subnode string
---@return Engine.Scene.SceneObject
---@overload fun(go: Engine.Scene.Transform, subnode: string): Engine.Scene.SceneObject
function Kelvane.Util.Peer(go, subnode) end

--- A world point just outside the screen for an object to leave to: right (`toDir` 2), left (1) or the nearer side; at a random height or the object's own; at the object's screen depth.
---@param cameraMain Engine.Rendering.Camera
---@param myTrans Engine.Scene.Transform
---@param bodyWidth number
---@param toDir integer
---@param isRandomY boolean
---@return Vector3
function Kelvane.Util.PointToOutScreen(cameraMain, myTrans, bodyWidth, toDir, isRandomY) end

--- The screen point of `pos2D` in the 2D camera, turned back into a world point by the 3D camera at the same screen depth.
---@param camera2D Engine.Rendering.Camera
---@param camera3D Engine.Rendering.Camera
---@param pos2D Vector3
---@return Vector3
function Kelvane.Util.Pos2DTo3D(camera2D, camera3D, pos2D) end

--- Logs `st` followed by the bytes as upper-case hexadecimal pairs.
---@param bytes string
---@param st string
function Kelvane.Util.PrintBytes(bytes, st) end

function Kelvane.Util.Random(...) end

--- The whole file; fails when the file is missing.
---@param path string
---@return string
function Kelvane.Util.ReadAllBytes(path) end

--- The whole file as text, or none when it is missing.
---@param path string
---@return string
function Kelvane.Util.ReadAllText(path) end

--- A new array with every point mirrored through the origin in x and y.
---@param points Vector3[]
---@return Vector3[]
function Kelvane.Util.ReversePath(points) end

--- Rolls the text from the old score to the new one over `time` seconds: whole numbers, or three decimals when the new score's text has a point; grouped with `FormatString` and, with `pad`, left-padded with "0" to 9 characters. The sequence stays after completing.
---@param oldScore string
---@param newScore string
---@param time number
---@param text Engine.UI.Label
---@param pad? boolean
---@return Engine.Tweening.TweenSequence
function Kelvane.Util.RollText(oldScore, newScore, time, text, pad) end

--- A new texture with width and height swapped: the pixel (x, y) goes to (y, width − 1 − x).
---@param tex Engine.Rendering.Texture2D
---@return Engine.Rendering.Texture2D
function Kelvane.Util.RotateTexture(tex) end

--- Writes the PNG encoding to the data folder + "/" + `savePath`.
---@param tex Engine.Rendering.Texture2D
---@param savePath string
function Kelvane.Util.SaveTexture2D(tex, savePath) end

--- The name of the active scene.
---@return string
function Kelvane.Util.SceneName() end

--- The world point on the rectangle under the first touch (mobile) or the mouse (desktop); zero when the pointer misses its plane.
---@param canvas Engine.UI.UIRectangle
---@param camera Engine.Rendering.Camera
---@return Vector3
function Kelvane.Util.ScreenPointToWorldPointInRectangle(canvas, camera) end

--- Flash: pure red at once, then back to white over `tim` seconds (a running flash starts over).
---@param img Engine.UI.Graphic
---@param tim number
function Kelvane.Util.SetColor(img, tim) end

---@param name Kelvane.DEVICE_NAME
---@param type Kelvane.DEVICE_TYPE
function Kelvane.Util.SetDeviceInformation(name, type) end

--- Tweens the image's alpha to `tim1` over `tim` seconds.
---@param img Engine.UI.Image
---@param tim number
---@param tim1 number
---@return Engine.Tweening.TweenHandle
function Kelvane.Util.SetFade(img, tim, tim1) end

--- Tweens the image's fill amount to `tim1` over `tim` seconds, linearly.
---@param img Engine.UI.Image
---@param tim number
---@param tim1 number
---@return Engine.Tweening.TweenHandle
function Kelvane.Util.SetFillAmount(img, tim, tim1) end

--- The guide mask on `go` highlights `target`'s image within `canvas` with a round hole.
---@param go Engine.Scene.SceneObject
---@param target Engine.Scene.SceneObject
---@param canvas Engine.Scene.SceneObject
---@param cen Vector2
---@param cen2 Vector2
---@param silder number
function Kelvane.Util.SetGuideUI(go, target, canvas, cen, cen2, silder) end

--- Sets the layer of the object and of all its descendants.
---@param go Engine.Scene.SceneObject
---@param layer integer
function Kelvane.Util.SetLayer(go, layer) end

--- Flash of the material's main colour.
---@param m Engine.Rendering.Material
---@param tim number
function Kelvane.Util.SetMaterialColor(m, tim) end

---@param img Engine.UI.RawImage
---@param tim number
function Kelvane.Util.SetRawColor(img, tim) end

---@param img Engine.UI.RawImage
---@param ab number
---@param tim number
function Kelvane.Util.SetRawFade(img, ab, tim) end

--- Decodes the bytes and shows them in the raw image with the full UV rectangle.
---@param raw Engine.UI.RawImage
---@param data string
function Kelvane.Util.SetRawImageByData(raw, data) end

--- Keeps the UI rectangle's width and sets its height (logged "hight" + the value).
---@param go Engine.Scene.SceneObject
---@param hight number
function Kelvane.Util.SetRectTransformHeight(go, hight) end

--- Gives every canvas, then every renderer of the subtree the sorting layer `sortingLayerName`.
---@param root Engine.Scene.SceneObject
---@param layer string
---@param includeInactive boolean
---@overload fun(root: Engine.Scene.Transform, layer: string, includeInactive: boolean)
function Kelvane.Util.SetRenderLayer(root, layer, includeInactive) end

--- Gives every canvas, then every renderer of the subtree the sorting order `orderInLayer`.
---@param root Engine.Scene.SceneObject
---@param order integer
---@param includeInactive boolean
---@overload fun(root: Engine.Scene.Transform, order: integer, includeInactive: boolean)
---@overload fun(item: any, order: integer)
function Kelvane.Util.SetRenderOrder(root, order, includeInactive) end

---@param img Engine.UI.SkeletalImage
---@param ab number
---@param tim number
function Kelvane.Util.SetSkeletonFade(img, ab, tim) end

--- Flash of the renderer's shared material (seen by every renderer sharing it).
---@param r Engine.Rendering.Renderer
---@param tim number
function Kelvane.Util.SetSkinnedMeshRendererColor(r, tim) end

---@param img Engine.Rendering.SpriteRenderer
---@param tim number
function Kelvane.Util.SetSpriteRenderColor(img, tim) end

---@param img Engine.Rendering.SpriteRenderer
---@param tim number
---@param tim1 number
---@return Engine.Tweening.TweenHandle
function Kelvane.Util.SetSpriteRenderFade(img, tim, tim1) end

--- The guide mask on `go` highlights `target` within `canvas` with a rectangular hole.
---@param go Engine.Scene.SceneObject
---@param target Engine.Scene.SceneObject
---@param canvas Engine.Scene.SceneObject
function Kelvane.Util.SetSquareGuideUI(go, target, canvas) end

--- Point (nearest-neighbour) filtering.
---@param tex Engine.Rendering.Texture2D
function Kelvane.Util.SetTexture2DFormate(tex) end

--- Stretches a chain-lightning sprite between two objects (540 units wide per unit of distance, 216 high).
---@param target Engine.Scene.Transform
---@param from Engine.Scene.Transform
---@param chain Engine.Scene.Transform
function Kelvane.Util.ShandianLian(target, from, chain) end

--- A number from `a` to `b` over `t` seconds (quadratic ease-out), handed to `callback` on every update.
---@param a number
---@param bv number
---@param t number
---@param callback function
---@return Engine.Tweening.TweenHandle
function Kelvane.Util.SlotTo(a, bv, t, callback) end

--- Writes the PNG encoding to `path` + `name` (making the folder) or, without a name, to `path`; returns the bytes.
---@param tex Engine.Rendering.Texture2D
---@param path string
---@param name string
---@return string
function Kelvane.Util.Texture2DEncodeToPNG(tex, path, name) end

--- The whole texture as a sprite with its pivot in the middle.
---@param tex Engine.Rendering.Texture2D
---@return Engine.Rendering.Sprite
function Kelvane.Util.Texture2Sprite(tex) end

--- `Time2Stamp` of a local date and time given as a script table with the fields of `os.date("*t")`: `year`, `month`, `day` (required), `hour`, `min`, `sec` (default 0). A missing or out-of-range field is an error naming it.
---@param date table
---@return integer
---@overload fun(text: string): integer
function Kelvane.Util.Time2Stamp(date) end

--- Writes (`second` − 1) as minutes and seconds ("{0:d2}:{1:d2}") into the text, at most once a second of real time per text.
---@param second integer
---@param text Engine.UI.Label
function Kelvane.Util.Timer(second, text) end

--- `size` / 1024, truncated.
---@param size integer
---@return integer
function Kelvane.Util.ToByteUnit(size) end

--- `size` in mebibytes with one decimal, at least "0.1".
---@param size integer
---@return string
function Kelvane.Util.ToByteUnitFormat(size) end

--- A float tween from `startValue` to `endValue` feeding `setter`.
---@param setter function
---@param startValue number
---@param endValue number
---@param duration number
---@return Engine.Tweening.TweenHandle
function Kelvane.Util.TweenFloatTo(setter, startValue, endValue, duration) end

--- Calls `func`(index) whenever the path tween reaches way-point index.
---@param tween Engine.Tweening.TweenHandle
---@param func function
function Kelvane.Util.TweenOnWaypointChange(tween, func) end

--- The text after the last "_" (the whole text when there is none).
---@param uid string
---@return string
function Kelvane.Util.Uid(uid) end

--- Releases engine assets no longer referenced: the managed collector frees unreferenced assets, and the graphics backend frees the GPU copies of textures not drawn in the last frame.
function Kelvane.Util.UnloadUnusedAssets() end

--- Re-packs the subtree's orders into consecutive values above `minOrder`; returns the highest order used.
---@param root Engine.Scene.SceneObject
---@param minOrder integer
---@param includeInactive boolean
---@return integer
---@overload fun(root: Engine.Scene.Transform, minOrder: integer, includeInactive: boolean): integer
function Kelvane.Util.UpdateRenderOrder(root, minOrder, includeInactive) end

--- Sets the sorting layer id on every item, then re-packs as `UpdateRenderOrder`.
---@param root Engine.Scene.SceneObject
---@param layerID integer
---@param minOrder integer
---@param includeInactive boolean
---@return integer
---@overload fun(root: Engine.Scene.Transform, layerID: integer, minOrder: integer, includeInactive: boolean): integer
function Kelvane.Util.UpdateRenderOrderAndLayer(root, layerID, minOrder, includeInactive) end

--- A QR code of `url` drawn black on white at `width` × `height` pixels (with the code's quiet zone); none for an empty text. A text too long for any QR code is an error.
---@param url string
---@param width integer
---@param height integer
---@return Engine.Rendering.Texture2D
function Kelvane.Util.Url2QRCode(url, width, height) end

--- Opens the video file (a frame-sequence clip) at `path` in the transform's video player and plays it.
---@param t Engine.Scene.Transform
---@param location Kelvane.VideoFileLocation
---@param path string
function Kelvane.Util.VedioPlay(t, location, path) end

---@param t Engine.Scene.Transform
function Kelvane.Util.VedioStop(t) end

--- Calls `callback` each time the player reaches its loop point.
---@param player Engine.Video.VideoPlayer
---@param callback function
function Kelvane.Util.VideoLoopPointReached(player, callback) end

--- The engine's value types as the scripts see them: plain tables with the fields x, y, z (w) or r, g, b, a (or x, y, width, height) and a class metatable, the globals `Vector2`, `Vector3`, `Quaternion`, `Color` and `Rect` (`Vector3.New(1, 2, 3)`, arithmetic, `Vector3.zero`, ...). Tables cross into C# as the value types and back.
---@class Kelvane.ValueTypes
Kelvane.ValueTypes = {}

---@param angle number
---@param axis Vector3
---@return Quaternion
function Kelvane.ValueTypes.AngleAxis(angle, axis) end

---@param x number
---@param y number
---@param z number
---@return Quaternion
function Kelvane.ValueTypes.Euler(x, y, z) end

--- Euler angles in degrees, each in [0, 360).
---@param q Quaternion
---@return Vector3
function Kelvane.ValueTypes.EulerAngles(q) end

---@param q Quaternion
---@return Quaternion
function Kelvane.ValueTypes.Inverse(q) end

--- The rotation whose forward axis (+z) points along `forward` with `up` as near up as possible.
---@param forward Vector3
---@param up? Vector3
---@return Quaternion
function Kelvane.ValueTypes.LookRotation(forward, up) end

---@param a Quaternion
---@param b Quaternion
---@return Quaternion
function Kelvane.ValueTypes.Multiply(a, b) end

---@param q Quaternion
---@param v Vector3
---@return Vector3
function Kelvane.ValueTypes.Rotate(q, v) end

--- Moves the four corners of the graphic on its object (bottom-left, top-left, top-right, bottom-right) by their offsets.
---@class Kelvane.VariantImage : Engine.Scene.Component
Kelvane.VariantImage = {}

--- Call after changing the offsets so the graphic is built again.
---@param lb Vector2
---@param lt Vector2
---@param rt Vector2
---@param rb Vector2
function Kelvane.VariantImage:SetCorners(lb, lt, rt, rb) end

---@class Kelvane.Vector3Array
---@field Length integer
Kelvane.Vector3Array = {}

function Kelvane.Vector3Array:Count(...) end

function Kelvane.Vector3Array:Get(...) end

function Kelvane.Vector3Array:Set(...) end

--- Checks downloaded archives against the MD5 of the update list on pool threads: up to `MaxWorkerThreads` workers of about `DefaultFilesCount` files each. A worker stops at its first missing or wrong archive, which goes to `failedList`; the task's `verify` is then false.
---@class Kelvane.VerifyCompressFilesTask : Kelvane.BaseEnumerator
---@field DefaultFilesCount integer
---@field failedList Kelvane.FileEntity[]
---@field finish boolean All workers have reported.
---@field isStop boolean Set by the owner to stop the workers that have not begun.
---@field updateFiles Kelvane.FileEntity[]
---@field verify boolean True until a worker reports a failure.
---@overload fun(files: System.Collections.Generic.List_FileEntity): Kelvane.VerifyCompressFilesTask
---@overload fun(files: Kelvane.FileEntity[]): Kelvane.VerifyCompressFilesTask
---@overload fun(task: Kelvane.GetUpdateFilesTask): Kelvane.VerifyCompressFilesTask
Kelvane.VerifyCompressFilesTask = {}

---@param files System.Collections.Generic.List_FileEntity
---@return Kelvane.VerifyCompressFilesTask
---@overload fun(files: Kelvane.FileEntity[]): Kelvane.VerifyCompressFilesTask
---@overload fun(task: Kelvane.GetUpdateFilesTask): Kelvane.VerifyCompressFilesTask
function Kelvane.VerifyCompressFilesTask.New(files) end

--- Base of the views that listen for messages; `OnMessage` does nothing.
---@class Kelvane.View : Kelvane.Base
Kelvane.View = {}

--- Lets scripts fetch files by URL (one, or several one after the other), copy files into the data folder and run the first-start extraction of the shipped files. Each static form gets or adds the component on the given object, keeps the callback and starts the routine there. A "file:" URL or a plain path is read from the disk; an http(s) URL through an engine web request.
---@class Kelvane.WWWComp : Engine.Scene.Component
---@field loadList Engine.Web.WebRequest[] The requests of the last multi-file fetch, whatever their outcome.
---@field onFinished function The scripts' callback of the last call: the request, the list of requests, or nothing.
Kelvane.WWWComp = {}

---@param go Engine.Scene.SceneObject
---@param url string
---@param f function
function Kelvane.WWWComp.DownloadFile(go, url, f) end

---@param go Engine.Scene.SceneObject
---@param urls string[]
---@param f function
function Kelvane.WWWComp.DownloadFiles(go, urls, f) end

---@param go Engine.Scene.SceneObject
---@param f function
function Kelvane.WWWComp.FirstMoveFiles(go, f) end

---@param go Engine.Scene.SceneObject
---@return Kelvane.WWWComp
function Kelvane.WWWComp.GetComp(go) end

---@param go Engine.Scene.SceneObject
---@param src string[]
---@param dst string[]
---@param f function
function Kelvane.WWWComp.MoveFiles(go, src, dst, f) end

---@param go Engine.Scene.SceneObject
---@param urls string[]
---@param f function
function Kelvane.WWWComp.MoveStreamingAssetsFiles(go, urls, f) end

--- GETs `url`; on success calls `onFinished` with the request, on a failure logs it.
---@param url string
function Kelvane.WWWComp:DownloadFileCor(url) end

--- GETs the URLs one after the other, keeps every request in `loadList` and then calls `onFinished` with the list.
---@param urls string[]
function Kelvane.WWWComp:DownloadFilesCor(urls) end

--- Reads `localPath` (a path, "file:" or http(s) URL) and writes what arrived to `writePath`. Only a target inside the application's writable home is written: a script never writes elsewhere on the machine.
---@param from string
---@param to string
function Kelvane.WWWComp:ExtractFile(from, to) end

--- The net-café build on the Windows desktop: reads the café code from the encrypted file "ch" in the folder Mono/Others of the installation (beside the data folder "qelmo_Data"), with the file encryption's DES and the deployment setting "CafeFileKey". Elsewhere it only hides its text.
---@class Kelvane.WangBaMain : Engine.Scene.Component
---@field code string The café code; empty until read.
---@field IsTrue boolean True on the Windows desktop build.
---@field others string
---@field txText Engine.UI.Label The text element that shows the code, when the scene data gives one.
Kelvane.WangBaMain = {}

--- Reports numbered progress events to the game's log endpoint, one HTTP POST per event (fields "cmd" = "login_before" and "param" = the event's JSON). A per-type counter advances only when the endpoint acknowledges a report with error_code 0. Lives on its own scene object "WebPost".
---@class Kelvane.WebPost : Engine.Scene.Component
---@field Instance Kelvane.WebPost The instance of the current run, made on first use.
---@field serverURL string The endpoint of the current run, built from `WebIp` and `WebPort` when its instance is made.
Kelvane.WebPost = {}

--- A routine that posts the report of `ntype` without the counter; the caller runs it over frames.
---@param ntype integer
---@return any
function Kelvane.WebPost:CorPost(ntype) end

--- Sends the report of `ntype`; `onComplete` runs when it ends, whatever the outcome.
---@param ntype integer
---@param onComplete function
function Kelvane.WebPost:NewPost(ntype, onComplete) end

---@param ntype integer
---@param onComplete function
function Kelvane.WebPost:Post(ntype, onComplete) end

--- Tells the script when the slider on its object is pressed and released.
---@class Kelvane.onSlider : Engine.Scene.Component
---@field onSliderDown function
---@field onSliderUp function
Kelvane.onSlider = {}

--- One download entry: one request's worth of files (one file, or a run of neighbours of the packed file) kept as the update list's own records, its failure budget (2·r attempts, 3·r with MD5s) and the reasons of its failed attempts. One attempt at a time works on an entry; its owner reads it once it has ended.
---@class Pelagix.Download.DownloadData
---@field DownloadSize integer Bytes received by the current attempt.
---@field FailedReason string One line per failed attempt: the failure count, ": ", the reason.
---@field SaveFiles string[]
---@field Status integer
Pelagix.Download.DownloadData = {}

--- The entry's save-file names joined without a separator ("null" without names).
---@return string
function Pelagix.Download.DownloadData:GetSaveFileStr() end

--- Fetches the files of an update as byte ranges of the packed file: entries (one file each, or runs of neighbouring files up to about `MaxMergeCount` bytes when merging), at most `SetConcurrentCount` requests at once, retries first, each body checked by MD5 and handed to the owner in memory. The transfers do not wait for frames: each of the parallel slots runs on the thread pool and starts its next range (a retry first) the moment the previous attempt has ended. What the owner sees stays on the main thread: `Update`, called by the owner every frame, raises the finished entries' `OnFileComplete` / `OnFileError` in the order they ended, then `OnProgress`, and once the last entry is accounted for `OnComplete`, exactly once.
---@class Pelagix.Downloader
---@field ConcurrentCount integer Default parallelism, read by the owner when it creates a downloader.
---@field MaxMergeCount integer Size limit of a merged group in bytes (callers set 524288 before every download).
Pelagix.Downloader = {}

--- MD5 checks of slices of a buffer; hashes render as 32 upper-case hexadecimal digits.
---@class Pelagix.FileCheck
Pelagix.FileCheck = {}

--- True when the MD5 of `buffer[offset .. offset+count)` equals `md5`, ignoring case.
---@param buffer string
---@param offset integer
---@param count integer
---@param md5 string
---@return boolean
function Pelagix.FileCheck.CheckByMD5(buffer, offset, count, md5) end

---@class System.Collections.Generic.Dictionary_int_int
---@field Count integer
System.Collections.Generic.Dictionary_int_int = {}

function System.Collections.Generic.Dictionary_int_int:Clear() end

---@param k integer
---@return boolean
function System.Collections.Generic.Dictionary_int_int:ContainsKey(k) end

---@param k integer
---@return integer
function System.Collections.Generic.Dictionary_int_int:get_Item(k) end

---@param k integer
---@return boolean
---@return integer
function System.Collections.Generic.Dictionary_int_int:TryGetValue(k) end

---@class System.Collections.Generic.Dictionary_string_FileEntity
---@field Count integer
---@field Keys string[]
---@field Values Kelvane.FileEntity[]
System.Collections.Generic.Dictionary_string_FileEntity = {}

function System.Collections.Generic.Dictionary_string_FileEntity:Clear() end

---@param k string
---@return boolean
function System.Collections.Generic.Dictionary_string_FileEntity:ContainsKey(k) end

---@param k string
---@return Kelvane.FileEntity
function System.Collections.Generic.Dictionary_string_FileEntity:get_Item(k) end

---@param k string
---@return boolean
function System.Collections.Generic.Dictionary_string_FileEntity:Remove(k) end

---@param k string
---@return boolean
---@return Kelvane.FileEntity
function System.Collections.Generic.Dictionary_string_FileEntity:TryGetValue(k) end

---@class System.Collections.Generic.List_FileEntity
---@field Count integer
System.Collections.Generic.List_FileEntity = {}

---@param e Kelvane.FileEntity
function System.Collections.Generic.List_FileEntity:Add(e) end

function System.Collections.Generic.List_FileEntity:Clear() end

---@param i integer
---@return Kelvane.FileEntity
function System.Collections.Generic.List_FileEntity:get_Item(i) end

---@return Kelvane.FileEntity[]
function System.Collections.Generic.List_FileEntity:ToArray() end

---@class System.Type
---@field FullName string
---@field Name string
System.Type = {}

--- The update check of every start: asks the update server (one of the "|"-separated URLs of "UpdateUrl") for its release description, offers an installer update when the application itself is outdated, and otherwise compares the list stamp and the archive list, downloads, verifies and unpacks what changed and writes the new local list. The loading panel follows every stage; the notice dialog asks the user whenever something needs a decision. `OnComplete` and then `OnCompleteCB` report (isHotres, isSucess) once per pass.
---@class Version.CheckGameVersion
---@field OnComplete function The handlers of `OnComplete` as they stand (a script reads back the one it added).
---@field OnCompleteCB function The scripts' completion handler, called after `OnComplete`.
---@field OnStartHotres function The scripts' handler called just before archives start downloading.
---@field updateUrlList string[]
---@field update_timeout integer
---@field _index integer
---@overload fun(): Version.CheckGameVersion
Version.CheckGameVersion = {}

---@return Version.CheckGameVersion
function Version.CheckGameVersion.New() end

--- Downloads the application package into the data folder, checks it and hands it to the installer.
---@param url string
function Version.CheckGameVersion.DownloadApk(url) end

--- Raises `OnComplete` (when set), then calls `OnCompleteCB` (when set).
---@param isHotres boolean
---@param isSucces boolean
function Version.CheckGameVersion:OnTaskCompelete(isHotres, isSucces) end

function Version.CheckGameVersion:Start() end

---@enum Engine.Input.PointerButton
Engine.Input.PointerButton = {
    Left = 0,
    Right = 1,
    Middle = 2,
}

---@enum Engine.Rendering.BlendMode
Engine.Rendering.BlendMode = {
    Alpha = 0,
    Additive = 1,
}

---@enum Engine.Tweening.EaseKind
Engine.Tweening.EaseKind = {
    Linear = 0,
    InSine = 1,
    OutSine = 2,
    InOutSine = 3,
    InQuad = 4,
    OutQuad = 5,
    InOutQuad = 6,
    InCubic = 7,
    OutCubic = 8,
    InOutCubic = 9,
    InQuart = 10,
    OutQuart = 11,
    InOutQuart = 12,
    InQuint = 13,
    OutQuint = 14,
    InOutQuint = 15,
    InExpo = 16,
    OutExpo = 17,
    InOutExpo = 18,
    InCirc = 19,
    OutCirc = 20,
    InOutCirc = 21,
    InBack = 22,
    OutBack = 23,
    InOutBack = 24,
    InElastic = 25,
    OutElastic = 26,
    InOutElastic = 27,
    InBounce = 28,
    OutBounce = 29,
    InOutBounce = 30,
}

---@enum Engine.Tweening.LoopMode
Engine.Tweening.LoopMode = {
    Restart = 0,
    Yoyo = 1,
    Incremental = 2,
}

---@enum Engine.Tweening.PathKind
Engine.Tweening.PathKind = {
    Linear = 0,
    CatmullRom = 1,
}

---@enum Engine.UI.TextAnchor
Engine.UI.TextAnchor = {
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

---@enum Kelvane.DEVICE_NAME
Kelvane.DEVICE_NAME = {
    OTHERS = 0,
    XIAOMI = 1,
}

---@enum Kelvane.DEVICE_TYPE
Kelvane.DEVICE_TYPE = {
    OTHERS = 0,
    ANDROID = 1,
    IOS = 2,
    WINDOWS = 3,
}

---@enum Kelvane.DisType
Kelvane.DisType = {
    Exception = 0,
    Disconnect = 1,
}

---@enum Kelvane.DownloadType
Kelvane.DownloadType = {
    NewDownload = 1,
    EngineDownload = 2,
    HttpClientDownload = 3,
}

---@enum Kelvane.EDirection
Kelvane.EDirection = {
    Horizontal = 0,
    Vertical = 1,
}

---@enum Kelvane.FacingMode
Kelvane.FacingMode = {
    FacingIgnore = 0,
    FacingFull3D = 1,
    FacingTopDown = 2,
    FacingSideScroller = 3,
}

---@enum Kelvane.InterpolationMode
Kelvane.InterpolationMode = {
    Hermite = 0,
    Bezier = 1,
    BSpline = 2,
    Linear = 3,
    CustomMatrix = 4,
}

---@enum Kelvane.LVMovementType
Kelvane.LVMovementType = {
    Elastic = 0,
    Clamped = 1,
}

---@enum Kelvane.PathComp.CurveType
Kelvane.PathComp.CurveType = {
    BSpine = 0,
    CatmullRom = 1,
}

---@enum Kelvane.RotationLock
Kelvane.RotationLock = {
    None = 0,
    LockX = 2,
    LockY = 4,
    LockZ = 8,
}

---@enum Kelvane.VideoFileLocation
Kelvane.VideoFileLocation = {
    AbsolutePathOrURL = 0,
    RelativeToStreamingAssetsFolder = 1,
    RelativeToDataFolder = 2,
    RelativeToPersistentDataFolder = 3,
}

-- Lua-side helpers

--- Frame-stepped coroutines resumed by the client's frame loop (the standard library's functions are there too).
--- Starts `f(...)` as a coroutine that the frame loop resumes; returns it.
function coroutine.start(f, ...) end
--- Inside a started coroutine: resumes after `frames` frames (default 1).
function coroutine.step(frames) end
--- Stops a started coroutine; it is not resumed again.
function coroutine.stop(co) end
--- Inside a started coroutine: resumes after `seconds` of game time.
function coroutine.wait(seconds) end

--- Fires every frame after the components' updates: `UpdateBeat:Add(f[, self])` calls `f(self, dt)` or `f(dt)`.
---@class UpdateBeat
UpdateBeat = {}
--- Adds a listener: `f(self, dt)` when `self` is given, else `f(dt)`.
function UpdateBeat:Add(f, obj) end
--- The number of listeners.
function UpdateBeat:Count() end
--- Removes the listener added with the same `f` and `self`; true when one was found.
function UpdateBeat:Remove(f, obj) end

--- Fires every frame after the late updates.
---@class LateUpdateBeat
LateUpdateBeat = {}
--- Adds a listener: `f(self, dt)` when `self` is given, else `f(dt)`.
function LateUpdateBeat:Add(f, obj) end
--- The number of listeners.
function LateUpdateBeat:Count() end
--- Removes the listener added with the same `f` and `self`; true when one was found.
function LateUpdateBeat:Remove(f, obj) end

--- Fires every fixed step.
---@class FixedUpdateBeat
FixedUpdateBeat = {}
--- Adds a listener: `f(self, dt)` when `self` is given, else `f(dt)`.
function FixedUpdateBeat:Add(f, obj) end
--- The number of listeners.
function FixedUpdateBeat:Count() end
--- Removes the listener added with the same `f` and `self`; true when one was found.
function FixedUpdateBeat:Remove(f, obj) end

--- Value type (x, y): arithmetic operators, `Vector2.zero`, `Vector2.one`, ...
---@class Vector2
Vector2 = {}
function Vector2:Clone() end
function Vector2.Distance(a, b) end
function Vector2.Dot(a, b) end
function Vector2:Magnitude() end
function Vector2.New(x, y) end
function Vector2.Normalize(v) end
function Vector2:Set(x, y) end
function Vector2:SqrMagnitude() end

--- Value type (x, y, z): arithmetic operators, `Vector3.zero`, `Vector3.up`, ...
---@class Vector3
Vector3 = {}
function Vector3:Clone() end
function Vector3.Cross(a, b) end
function Vector3.Distance(a, b) end
function Vector3.Dot(a, b) end
function Vector3.Lerp(a, b, t) end
function Vector3:Magnitude() end
function Vector3.New(x, y, z) end
function Vector3.Normalize(v) end
function Vector3.Scale(a, b) end
function Vector3:Set(x, y, z) end
function Vector3:SqrMagnitude() end

--- Value type (x, y, z, w).
---@class Vector4
Vector4 = {}
function Vector4.New(x, y, z, w) end

--- Rotation (x, y, z, w): `Quaternion.identity`, `*` composes and rotates vectors.
---@class Quaternion
Quaternion = {}
function Quaternion.AngleAxis(angle, axis) end
function Quaternion.Euler(x, y, z) end
function Quaternion.Inverse(q) end
function Quaternion.LookRotation(forward, up) end
function Quaternion.New(x, y, z, w) end
function Quaternion:ToEulerAngles() end

--- Colour (r, g, b, a), components 0..1: `Color.white`, `Color.red`, ...
---@class Color
Color = {}
function Color.Lerp(x, y, t) end
function Color.New(r, g, b, a) end

--- Rectangle (x, y, width, height).
---@class Rect
Rect = {}
function Rect:Contains(p) end
function Rect.New(x, y, w, h) end

--- 32-bit bit operations (LuaBitOp).
---@class bit
bit = {}
function bit.arshift(x, n) end
function bit.band(a, b, ...) end
function bit.bnot(x) end
function bit.bor(a, b, ...) end
function bit.bswap(x) end
function bit.bxor(a, b, ...) end
function bit.lshift(x, n) end
function bit.rol(x, n) end
function bit.ror(x, n) end
function bit.rshift(x, n) end
function bit.tobit(x) end
function bit.tohex(x, n) end

--- JSON (`cjson.safe` returns nil and the message instead of raising).
---@class cjson
cjson = {}
function cjson.decode(...) end
function cjson.decode_invalid_numbers(...) end
function cjson.decode_max_depth(...) end
function cjson.encode(...) end
function cjson.encode_empty_table_as_object(...) end
function cjson.encode_invalid_numbers(...) end
function cjson.encode_keep_buffer(...) end
function cjson.encode_max_depth(...) end
function cjson.encode_number_precision(...) end
function cjson.encode_sparse_array(...) end
function cjson.new(...) end

--- Protocol buffers on descriptor sets (lua-protobuf's API; see src/Scripting/README.md).
---@class pb
pb = {}
function pb.clear(...) end
function pb.decode(...) end
function pb.defaults(...) end
function pb.encode(...) end
function pb.enum(...) end
function pb.field(name, key) end
function pb.fields(name) end
function pb.fromhex(s) end
function pb.load(...) end
function pb.loadfile(name) end
function pb.option(...) end
function pb.tohex(s) end
function pb.type(...) end
function pb.types() end
