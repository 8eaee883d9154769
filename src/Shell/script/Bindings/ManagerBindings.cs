/*
 * Gives Lua access to the game, timer, thread and resource managers, along with the timer record
 * that scripts create themselves. Base and Manager are registered first with no members of their
 * own, then each manager adds its calls. The network, sound and pool bindings are run from here
 * too, between the thread and resource managers. Most entries forward directly; a few start a
 * routine, copy a collection or fill in an argument.
 */
using Scripting;

namespace Kelvane;

/// <summary>
/// The managers the scripts reach through <c>LuaHelper</c> (bases first, so each inherits the component
/// members), the timer records and the thread limits.
/// </summary>
internal static class ManagerBindings
{
    /// <summary>
    /// Relies on SceneBindings having run on the same VM, since the component members that managers
    /// inherit are registered there.
    /// </summary>
    public static void Bind(LuaState lua)
    {
        // The empty body is deliberate: it adds no members but still registers the type, which
        // keeps the inheritance chain from component to manager unbroken. Dropping it would leave
        // Manager without a bound base.
        lua.Bind<Base>(_ => { });
        lua.Bind<Manager>(_ => { });

        // ExtractFile only produces a routine body in C#, so the lambda starts it on the manager;
        // without StartRoutine nothing would be extracted. Its braces discard the result, so the
        // script gets no handle and the call returns before the work is finished. The two Load
        // functions are served by BundleLoader although scripts find them on GameManager.
        // initialize is read-only, while isUpdateModulChange can be set from either side.
        lua.Bind<GameManager>(b => b
            .Method("OnInitialize", (GameManager m) => m.OnInitialize())
            .Method("RequestUpdateUrl", (GameManager m) => m.RequestUpdateUrl())
            .Method("RequestStopServerState", (GameManager m) => m.RequestStopServerState())
            .Method("ExtractFile", (GameManager m, string localPath, string writePath) => { m.StartRoutine(m.ExtractFile(localPath, writePath)); })
            .Method("QuitGame", (GameManager m) => m.QuitGame())
            .Static("LoadAndDecode", (string resFile) => BundleLoader.LoadAndDecode(resFile))
            .Static("LoadFromFile", (string filePath) => BundleLoader.LoadFromFile(filePath))
            .Static("GetBuffKeyLen", () => GameManager.GetBuffKeyLen())
            .StaticProperty("initialize", () => GameManager.initialize)
            .StaticProperty("isUpdateModulChange", () => GameManager.isUpdateModulChange, v => GameManager.isUpdateModulChange = v));

        // The event calls identify an event by its TimerInfo, so a script should keep the object
        // it passed to AddTimerEvent in order to stop, resume or remove that event later.
        lua.Bind<TimerManager>(b => b
            .Property("Interval", m => m.Interval, (m, v) => m.Interval = v)
            .Method("StartTimer", (TimerManager m, float value) => m.StartTimer(value))
            .Method("StopTimer", (TimerManager m) => m.StopTimer())
            .Method("AddTimerEvent", (TimerManager m, TimerInfo info) => m.AddTimerEvent(info))
            .Method("RemoveTimerEvent", (TimerManager m, TimerInfo info) => m.RemoveTimerEvent(info))
            .Method("StopTimerEvent", (TimerManager m, TimerInfo info) => m.StopTimerEvent(info))
            .Method("ResumeTimerEvent", (TimerManager m, TimerInfo info) => m.ResumeTimerEvent(info)));

        // Scripts construct this record and hand it to TimerManager. The field setters change that
        // same C# object directly, without going through the manager. Both constructor arguments
        // may be null.
        lua.Bind<TimerInfo>(b => b
            .Constructor((string? className, object? target) => new TimerInfo(className, target))
            .Field("tick", t => t.tick, (t, v) => t.tick = v)
            .Field("stop", t => t.stop, (t, v) => t.stop = v)
            .Field("delete", t => t.delete, (t, v) => t.delete = v)
            .Field("target", t => t.target, (t, v) => t.target = v)
            .Field("className", t => t.className, (t, v) => t.className = v));

        // Min and Max are handed over once as values, whereas the two limits are read and written
        // live. Assigning a limit only runs the property setter; Init is a separate call.
        lua.Bind<ThreadManagerTag>("Kelvane.ThreadManager", b => b
            .Constant("Min", ThreadManager.Min)
            .Constant("Max", ThreadManager.Max)
            .StaticProperty("MaxWorkerThreads", () => ThreadManager.MaxWorkerThreads, v => ThreadManager.MaxWorkerThreads = v)
            .StaticProperty("MaxCompletionPortThreads", () => ThreadManager.MaxCompletionPortThreads, v => ThreadManager.MaxCompletionPortThreads = v)
            .Static("Init", () => ThreadManager.Init()));

        // LuaBinder also calls this binding and the next two later in the same pass, so all three
        // must tolerate running twice on one VM.
        NetworkBindings.Bind(lua);
        SoundBindings.Bind(lua);
        PoolBindings.Bind(lua);

        // The two name lists are copied with ToArray on each read, so a script can loop over one
        // while unloading bundles without disturbing the loop. The copy does not follow later
        // changes, so read the property again for a fresh list, and keep it in a local rather than
        // reading it per step. LoadPrefab without its third argument passes true for isPrefab.
        lua.Bind<ResourceManager>(b => b
            .Property("Manifest", m => m.Manifest)
            .Property("LoadedBundleNames", m => m.LoadedBundleNames.ToArray())
            .Property("ResidentBundleNames", m => m.ResidentBundleNames.ToArray())
            .Method("InitStartUp", (ResourceManager m) => m.InitStartUp())
            .Method("UpdateMainifest", (ResourceManager m) => m.UpdateMainifest())
            .Method("Initialize", (ResourceManager m) => m.Initialize())
            .Method("InitManifest", (ResourceManager m, string path) => m.InitManifest(path))
            .Method("LoadAsset", (ResourceManager m, string path, string name) => m.LoadAsset(path, name))
            .Method("LoadPrefab", (ResourceManager m, string path, string name, bool isPrefab) => m.LoadPrefab(path, name, isPrefab))
            .Method("LoadPrefab", (ResourceManager m, string path, string name) => m.LoadPrefab(path, name, true))
            .Method("LoadSprite", (ResourceManager m, string path, string name) => m.LoadSprite(path, name))
            .Method("LoadTexture", (ResourceManager m, string path, string name) => m.LoadTexture(path, name))
            .Method("LoadAudioClip", (ResourceManager m, string path, string name) => m.LoadAudioClip(path, name))
            .Method("LoadMaterial", (ResourceManager m, string path, string name) => m.LoadMaterial(path, name))
            .Method("LoadVideoClip", (ResourceManager m, string path, string name) => m.LoadVideoClip(path, name))
            .Method("LoadText", (ResourceManager m, string path, string name) => m.LoadText(path, name))
            .Method("LoadAssetBundle", (ResourceManager m, string name) => m.LoadAssetBundle(name))
            .Method("GetAssetBundle", (ResourceManager m, string name) => m.GetAssetBundle(name))
            .Method("AddResidentBundleName", (ResourceManager m, string name) => m.AddResidentBundleName(name))
            .Method("RemoveResidetBundleName", (ResourceManager m, string name) => m.RemoveResidetBundleName(name))
            .Method("UnLoad", (ResourceManager m, string name) => m.UnLoad(name))
            .Method("ForceUnLoad", (ResourceManager m, string name) => m.ForceUnLoad(name))
            .Method("Clear", (ResourceManager m) => m.Clear())
            .Method("ForceClear", (ResourceManager m) => m.ForceClear()));
    }

    /// <summary>
    /// Type argument for the ThreadManager table only; the name scripts see is the string given to
    /// Bind.
    /// </summary>
    private sealed class ThreadManagerTag;
}
