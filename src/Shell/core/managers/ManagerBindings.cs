/*
 * Exposes manager calls, timer records and thread limits to Lua by registering delegates on the
 * `LuaState` passed in. Each entry forwards to the C# member when a script uses it, so registering
 * runs none of them. Scripts build a `TimerInfo`, hand it to `TimerManager`, and can then change
 * its flags directly.
 */
using Scripting;

namespace Kelvane;

/// <summary>
/// The managers the scripts reach through <c>LuaHelper</c> (bases first, so each inherits the component
/// members), the timer records and the thread limits.
/// </summary>
internal static class ManagerBindings
{
    public static void Bind(LuaState lua)
    {
        lua.Bind<Base>(_ => { });
        lua.Bind<Manager>(_ => { });

        // `ExtractFile` yields a routine, so the binding starts it on the manager; the script gets
        // no result back and cannot tell from the call when extraction ends.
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

        // Writing `Interval` only stores the number; a running timer keeps its old period until
        // `StartTimer`, which cancels and reschedules. Records are matched by reference, so
        // scripts must pass back the same `TimerInfo` they added.
        lua.Bind<TimerManager>(b => b
            .Property("Interval", m => m.Interval, (m, v) => m.Interval = v)
            .Method("StartTimer", (TimerManager m, float value) => m.StartTimer(value))
            .Method("StopTimer", (TimerManager m) => m.StopTimer())
            .Method("AddTimerEvent", (TimerManager m, TimerInfo info) => m.AddTimerEvent(info))
            .Method("RemoveTimerEvent", (TimerManager m, TimerInfo info) => m.RemoveTimerEvent(info))
            .Method("StopTimerEvent", (TimerManager m, TimerInfo info) => m.StopTimerEvent(info))
            .Method("ResumeTimerEvent", (TimerManager m, TimerInfo info) => m.ResumeTimerEvent(info)));

        // `Run` reads these fields live: setting `delete` skips the record and drops it in that
        // tick's sweep, as `RemoveTimerEvent` would.
        lua.Bind<TimerInfo>(b => b
            .Constructor((string? className, object? target) => new TimerInfo(className, target))
            .Field("tick", t => t.tick, (t, v) => t.tick = v)
            .Field("stop", t => t.stop, (t, v) => t.stop = v)
            .Field("delete", t => t.delete, (t, v) => t.delete = v)
            .Field("target", t => t.target, (t, v) => t.target = v)
            .Field("className", t => t.className, (t, v) => t.className = v));

        // Only `Init` clamps, turning 1 into 2 and 500 into 10; a count assigned by a script is
        // stored unchanged.
        lua.BindStatic(typeof(ThreadManager), "Kelvane.ThreadManager", b => b
            .Constant("Min", ThreadManager.Min)
            .Constant("Max", ThreadManager.Max)
            .StaticProperty("MaxWorkerThreads", () => ThreadManager.MaxWorkerThreads, v => ThreadManager.MaxWorkerThreads = v)
            .StaticProperty("MaxCompletionPortThreads", () => ThreadManager.MaxCompletionPortThreads, v => ThreadManager.MaxCompletionPortThreads = v)
            .Static("Init", () => ThreadManager.Init()));
    }
}
