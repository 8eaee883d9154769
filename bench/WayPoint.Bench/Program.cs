using System.Globalization;
using System.Numerics;
using Bench.Shared;
using Engine.Core;
using Engine.Scene;
using Kelvane;
using Scripting;

// What the fish table allocates per frame for its way-point call-backs, headless (no window needed):
//   dotnet run -c Release --project bench/WayPoint.Bench -- [fish] [rounds]
// F fish (default 1000) follow 2-second paths of 12 way-points, restarted at their end, each with a Lua
// onWaypointChange(index, speed, event, points) call-back; the frame loop runs on a 60 Hz test clock. After a
// warm-up, each round of 60 frames measures managed bytes (GC.GetAllocatedBytesForCurrentThread) and Lua heap
// growth (collectgarbage("count") with the collector stopped) per frame; reports the medians over the rounds.
// Rounds alternate with a baseline in which the same call-back is handed the way-points as a fresh Lua table
// per call (how arrays were handed over before they were views), from the component's C# way-point hook.
int fishCount = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 1000;
int rounds = args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 9;
const int Frames = 60, WarmupFrames = 240, Paths = 20, PointsPerPath = 12;

Engine.Logging.Log.ConsoleLevel = Engine.Logging.LogLevel.Error;
var home = Directory.CreateTempSubdirectory("waypoint-bench-").FullName;
using var runtime = new Runtime(new RuntimeOptions
{
    Clock = new TestClock(1 / 60.0),
    Application = new Engine.Application.ApplicationOptions { HomeDirectory = home },
});
using var lua = new LuaState();
LuaBinder.Bind(lua);
lua.DoString("calls = 0 function onWaypoint(i, speed, event, points) calls = calls + 1 end");
var callback = (LuaFunction)lua.GetGlobal("onWaypoint")!;

var random = new Random(3);
for (int p = 0; p < Paths; p++)
{
    var points = new Vector3[PointsPerPath];
    for (int i = 0; i < points.Length; i++)
    {
        points[i] = new Vector3(i * 100f, 300f + 200f * MathF.Sin(i + p), 0f);
    }
    PathMgr.Instance.AddPath(p + 1, 2f, points, Enumerable.Repeat<string?>("ev", PointsPerPath).ToArray(), Enumerable.Repeat(1f, PointsPerPath).ToArray(), false);
}
var fish = new List<PathComp>();
for (int i = 0; i < fishCount; i++)
{
    var comp = new SceneObject("Fish_" + i).AddComponent<PathComp>();
    fish.Add(comp);
    int id = i % Paths + 1;
    comp.onWaypointChange = (LuaFunction)callback.CloneWith(null!);
    comp.Finished = c => c.InitPathData(id, FacingMode.FacingTopDown);
    comp.InitPathData(id, FacingMode.FacingTopDown);
    comp.UpdateRunTime((float)(random.NextDouble() * 2.0)); // spread along the paths
}

for (int i = 0; i < WarmupFrames; i++)
{
    runtime.Step();
}
// the baseline hand-over: the same function, the array pushed as a new table of new vectors on every call
var handlers = new Dictionary<PathComp, LuaFunction>();
void UseTables(bool tables)
{
    foreach (var comp in fish)
    {
        if (tables)
        {
            handlers[comp] = comp.onWaypointChange!;
            comp.onWaypointChange = null;
            var fn = handlers[comp];
            comp.WaypointReached = (c, index) =>
            {
                var data = c.m_pathData!;
                fn.Call(index, data.animSpeeds[index], data.pathEvents[index], data.GetCurWayPoints());
            };
        }
        else if (handlers.TryGetValue(comp, out var fn))
        {
            comp.onWaypointChange = fn;
            comp.WaypointReached = null;
        }
    }
}

var managed = new List<double>();
var luaHeap = new List<double>();
var calls = new List<double>();
var baseManaged = new List<double>();
var baseHeap = new List<double>();
for (int round = 0; round < 2 * rounds; round++)
{
    bool baseline = round % 2 == 1;
    UseTables(baseline);
    for (int i = 0; i < 30; i++)
    {
        runtime.Step(); // settle after the switch
    }
    lua.DoString("collectgarbage('collect') collectgarbage('stop') __kb = collectgarbage('count') __calls = calls");
    double kb0 = Convert.ToDouble(lua.GetGlobal("__kb"), CultureInfo.InvariantCulture);
    long calls0 = Convert.ToInt64(lua.GetGlobal("__calls"), CultureInfo.InvariantCulture);
    long bytes0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < Frames; i++)
    {
        runtime.Step();
    }
    long bytes1 = GC.GetAllocatedBytesForCurrentThread();
    lua.DoString("__kb = collectgarbage('count') __calls = calls collectgarbage('restart')");
    double kb1 = Convert.ToDouble(lua.GetGlobal("__kb"), CultureInfo.InvariantCulture);
    long calls1 = Convert.ToInt64(lua.GetGlobal("__calls"), CultureInfo.InvariantCulture);
    (baseline ? baseManaged : managed).Add((bytes1 - bytes0) / (double)Frames);
    (baseline ? baseHeap : luaHeap).Add((kb1 - kb0) * 1024.0 / Frames);
    if (!baseline)
    {
        calls.Add((calls1 - calls0) / (double)Frames);
    }
}
Console.WriteLine($"way-points: {fishCount} fish, {Paths} paths of {PointsPerPath} way-points in 2 s, {Frames} frames x {rounds} rounds after {WarmupFrames} warm-up frames");
Console.WriteLine($"  way-point call-backs per frame: {Stats.Median(calls):F1}");
Console.WriteLine($"  managed bytes allocated per frame: median {Stats.Median(managed):F1} (rounds: {string.Join(", ", managed.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)))})");
Console.WriteLine($"  Lua heap bytes allocated per frame: median {Stats.Median(luaHeap):F0} (rounds: {string.Join(", ", luaHeap.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)))})");
Console.WriteLine($"  per way-point call-back: managed {Stats.Median(managed) / Math.Max(1, Stats.Median(calls)):F1} bytes, Lua heap {Stats.Median(luaHeap) / Math.Max(1, Stats.Median(calls)):F1} bytes");
Console.WriteLine($"  baseline (a fresh table per call), alternating rounds: managed {Stats.Median(baseManaged):F1} B/frame, Lua heap {Stats.Median(baseHeap):F0} B/frame (rounds: {string.Join(", ", baseHeap.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)))})");
Console.WriteLine($"  Lua heap per frame, views / tables: {Stats.Median(luaHeap) / Math.Max(1, Stats.Median(baseHeap)):F5}");
Console.WriteLine($"  {MachineLoad.Line()}");
try
{
    Directory.Delete(home, true);
}
catch (IOException)
{
}
return 0;
