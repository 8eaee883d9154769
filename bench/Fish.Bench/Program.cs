using Bench.Shared;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scene;
using Fish.Bench;
using Kelvane;
using Scripting;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

// The fish scene against raw raylib, run under a display (xvfb-run -a on a server):
//   dotnet run -c Release --project bench/Fish.Bench -- table [fish] [bullets]
// "table": F fish (default 1000) following authored paths with sprite animators, hit boxes and Lua way-point
// call-backs, plus B bullets (default 200: circle triggers reporting to a Lua listener), through the whole frame
// loop and the raylib backend; against raw raylib drawing F + B sprites with the same textures in the same window
// and run (raylib's own batch, BeginDrawing / DrawTexturePro / EndDrawing, as its examples draw). Scene and raw run
// in alternating rounds after warm-up rounds; reports median frame times, min/median/max of the per-round ratios,
// the machine's load and managed bytes allocated per frame in steady state. Beside each round it also times raw
// raylib drawing the way the window does (its batch shape, flushes and late swap): what the engine itself adds.
// FISH_BENCH_BREAKDOWN=1 adds where the frame's time goes (phase by phase, in the window and headless) and the
// simulation with paths, colliders or animators switched off; FISH_BENCH_ROUNDS=N runs N rounds instead of 21,
// FISH_BENCH_PHASE_FRAMES=N times the window's phases over N frames (bytes allocated are shown by phase). bench/Fish.Bench/run-table runs 250, 1,000, 4,000 and 10,000 fish and prints the per-fish slope.

string mode = args.Length > 0 ? args[0] : "table";
if (mode != "table")
{
    Console.Error.WriteLine("usage: Fish.Bench table [fish] [bullets]");
    return 2;
}
int fishCount = args.Length > 1 && int.TryParse(args[1], out var f1) && f1 > 0 ? f1 : 1000;
int bulletCount = args.Length > 2 && int.TryParse(args[2], out var b1) && b1 >= 0 ? b1 : 200;
// FISH_BENCH_ROUNDS=N: fewer rounds for a quick look (figures for notes use the default 21)
int Rounds = int.TryParse(Environment.GetEnvironmentVariable("FISH_BENCH_ROUNDS"), out var r1) && r1 > 0 ? r1 : 21;
const int Width = 1280, Height = 720, Frames = 60, Warmups = 3, FishW = 48, FishH = 32, BulletSize = 12;

var window = RaylibPresentation.TryOpen(new WindowOptions { Title = "Fish.Bench", Width = Width, Height = Height, Resizable = false, Audio = false }, out var error);
if (window is null)
{
    Console.Error.WriteLine($"Fish.Bench: {error}");
    return 3;
}
Engine.Logging.Log.ConsoleLevel = Engine.Logging.LogLevel.Error;
var home = Directory.CreateTempSubdirectory("fish-bench-").FullName;
using var runtime = new Runtime(new RuntimeOptions
{
    Application = new Engine.Application.ApplicationOptions { HomeDirectory = home },
    Presentation = window,
});
using var lua = new LuaState();
LuaBinder.Bind(lua);
lua.DoString("waypoints = 0 hits = 0 function onWaypoint(i, speed, event, points) waypoints = waypoints + 1 end function onHit(name) hits = hits + 1 end");

// one world unit per pixel, origin at the bottom-left of the window
var camObj = new SceneObject("Camera");
var camera = camObj.AddComponent<Camera>();
camera.OrthographicSize = Height / 2f;
camera.BackgroundColor = Color.Black;
camObj.Transform.Position = new Vector3(Width / 2f, Height / 2f, -10);

// four animation frames of a fish and a bullet, drawn here
Texture2D FishFrame(int phase)
{
    var t = new Texture2D(FishW, FishH) { Name = "fish" + phase };
    for (int y = 0; y < FishH; y++)
    {
        for (int x = 0; x < FishW; x++)
        {
            float u = (x - FishW * 0.55f) / (FishW * 0.4f), v = (y - FishH / 2f) / (FishH * 0.4f);
            bool body = u * u + v * v <= 1f;
            bool tail = x < FishW * 0.25f && MathF.Abs(y - FishH / 2f - (phase - 1.5f) * 2f) < (FishW * 0.25f - x) * 0.9f + 2f;
            t.SetPixel32(x, y, body ? new Color32((byte)(200 + phase * 15), 120, 40, 255) : tail ? new Color32(180, 80, 20, 255) : new Color32(0, 0, 0, 0));
        }
    }
    t.Apply();
    return t;
}
var fishTextures = Enumerable.Range(0, 4).Select(FishFrame).ToArray();
var fishSprites = fishTextures.Select(t => Sprite.Create(t, 1f)).ToArray();
var bulletTexture = new Texture2D(BulletSize, BulletSize) { Name = "bullet" };
for (int y = 0; y < BulletSize; y++)
{
    for (int x = 0; x < BulletSize; x++)
    {
        float dx = x - BulletSize / 2f + 0.5f, dy = y - BulletSize / 2f + 0.5f;
        bulletTexture.SetPixel32(x, y, dx * dx + dy * dy <= BulletSize * BulletSize / 4f ? new Color32(255, 240, 120, 255) : new Color32(0, 0, 0, 0));
    }
}
bulletTexture.Apply();
var bulletSprite = Sprite.Create(bulletTexture, 1f);

// sixteen paths: waves across the window, both ways, 40 to 70 seconds each
PathMgr.isStretchPath = false;
for (int p = 0; p < 16; p++)
{
    var pts = new Vector3[8];
    float y0 = 60 + p * 38;
    for (int i = 0; i < pts.Length; i++)
    {
        float x = -60 + (Width + 120) * i / (pts.Length - 1f);
        pts[i] = new Vector3(p % 2 == 0 ? x : Width - x, y0 + 40 * MathF.Sin(i * 1.3f + p), 0);
    }
    PathMgr.Instance.AddPath(p + 1, 40 + p * 2, pts, Enumerable.Repeat<string?>(null, pts.Length).Select((e, i) => i % 3 == 1 ? "turn" : null).ToArray(), Enumerable.Repeat(1f, pts.Length).ToArray(), false);
}
var controller = new AnimatorController()
    .Add(new AnimatorState("Idle", new SpriteClip("idle", fishSprites, 8f, loop: true)))
    .Add(new AnimatorState("Hit", new SpriteClip("hit", fishSprites, 16f, loop: false), next: "Idle"));
var onWaypoint = lua.GetFunction("onWaypoint")!;
var template = new SceneObject("fish template");
template.SetActive(false);
var props = template.AddComponent<FishPropertyData>();
props.properties.Add(new PropertyData { name = "Idle", loop = true });
props.properties.Add(new PropertyData { name = "Hit" });
template.AddComponent<SpriteRenderer>().Sprite = fishSprites[0];
template.AddComponent<Animator>().Controller = controller;
var driver = template.AddComponent<FishAnimator>();
var box = new SceneObject("body") { Tag = "Fish" };
box.Transform.SetParent(template.Transform, false);
box.AddComponent<BoxCollider2D>().Size = new Vector2(FishW * 0.8f, FishH * 0.6f);
template.AddComponent<PathComp>();
template.AddComponent<FishController>().controller = driver;
var rng = new Random(7);
var sceneObjects = new List<Transform>();
for (int i = 0; i < fishCount; i++)
{
    var fish = SceneObject.Instantiate(template);
    sceneObjects.Add(fish.Transform);
    fish.Name = "Fish_" + i;
    fish.SetActive(true);
    var pc = fish.GetComponent<PathComp>()!;
    pc.onWaypointChange = onWaypoint;
    int path = i % 16 + 1;
    pc.Finished = c => c.InitPathData(path, FacingMode.FacingSideScroller);
    pc.InitPathData(path, FacingMode.FacingSideScroller);
    pc.UpdateRunTime((float)rng.NextDouble() * 38f);
}
var onHit = lua.GetFunction("onHit")!;
for (int i = 0; i < bulletCount; i++)
{
    var b = new SceneObject("bullet" + i);
    sceneObjects.Add(b.Transform);
    b.Transform.Position = new Vector3(rng.Next(0, Width), rng.Next(0, Height), 0);
    b.AddComponent<SpriteRenderer>().Sprite = bulletSprite;
    b.AddComponent<CircleCollider2D>().Radius = BulletSize / 2f;
    b.GetComponent<CircleCollider2D>()!.IsTrigger = true;
    b.AddComponent<BulletCollider>().AttachColliderListener(onHit, true);
    var mover = b.AddComponent<BulletMover>();
    float a = (float)(rng.NextDouble() * Math.PI * 2);
    mover.Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 300f;
    mover.Max = new Vector2(Width, Height);
}

// the same textures for the raw loop (one per fish frame and the bullet), at the same places
Raylib_cs.Texture2D Upload(Texture2D t)
{
    var image = RL.GenImageColor(t.Width, t.Height, new RlColor(0, 0, 0, 0));
    for (int y = 0; y < t.Height; y++)
    {
        for (int x = 0; x < t.Width; x++)
        {
            var p = t.GetPixel32(x, t.Height - 1 - y);
            RL.ImageDrawPixel(ref image, x, y, new RlColor(p.R, p.G, p.B, p.A));
        }
    }
    var tex = RL.LoadTextureFromImage(image);
    RL.UnloadImage(image);
    // sampled as the engine samples it (bilinear by default): on a software renderer the filter is a large part of the cost
    RL.SetTextureFilter(tex, t.FilterMode == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
    return tex;
}
var rawFish = fishTextures.Select(Upload).ToArray();
var rawBullet = Upload(bulletTexture);
// the raw loop draws the scene's picture: every object where the scene last put it (fish crowd along their paths,
// which matters to a tiled software renderer), refreshed before each raw round
var rawPositions = new Vector2[fishCount + bulletCount];
var rawAngles = new float[rawPositions.Length];
void SnapshotScene()
{
    for (int i = 0; i < rawPositions.Length; i++)
    {
        var t = sceneObjects[i];
        var p = t.Position;
        rawPositions[i] = new Vector2(p.X, p.Y);
        var right = t.Right;
        rawAngles[i] = -MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
    }
}

int quads = 0;

double EngineFrames(out double bytesPerFrame)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    long t0 = Stopwatch.GetTimestamp(); // no Stopwatch object: the bytes counted are the frames' own
    for (int f = 0; f < Frames; f++)
    {
        runtime.Step();
    }
    window.FinishFrame();
    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / Frames;
    bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
    quads = window.QuadsDrawn;
    return ms;
}

// the same frames without drawing: what the simulation (paths, animators, physics, Lua) costs on its own
double SimulationFrames()
{
    runtime.SetPresentation(new NullPresentation(Width, Height));
    var sw = Stopwatch.StartNew();
    for (int f = 0; f < Frames; f++)
    {
        runtime.Step();
    }
    double ms = sw.Elapsed.TotalMilliseconds / Frames;
    runtime.SetPresentation(window);
    return ms;
}

// the frames drawn by the window with the camera seeing nothing: clear and present only
double EmptyDrawFrames()
{
    camera.CullingMask = 0;
    var sw = Stopwatch.StartNew();
    for (int f = 0; f < Frames; f++)
    {
        runtime.Step();
    }
    window.FinishFrame();
    double ms = sw.Elapsed.TotalMilliseconds / Frames;
    camera.CullingMask = -1;
    return ms;
}

// raw raylib as its examples draw: raylib's own batch, BeginDrawing, DrawTexturePro per sprite, EndDrawing; "tuned":
// the same calls through a batch of the window's shape, handed to the renderer every RaylibPresentation.FlushQuads
// sprites in the first half of the frame and swapped when the next frame is drawn, as the window does (what the
// engine adds over raw drawing)
IntPtr tunedBatch = System.Runtime.InteropServices.Marshal.AllocHGlobal(System.Runtime.InteropServices.Marshal.SizeOf<Raylib_cs.RenderBatch>());
System.Runtime.InteropServices.Marshal.StructureToPtr(Raylib_cs.Rlgl.LoadRenderBatch(RaylibPresentation.BatchBuffers, RaylibPresentation.BatchQuads), tunedBatch, false);
unsafe double RawFrames(bool tuned)
{
    SnapshotScene();
    var white = new RlColor(255, 255, 255, 255);
    window.FinishFrame();
    if (tuned)
    {
        Raylib_cs.Rlgl.SetRenderBatchActive((Raylib_cs.RenderBatch*)tunedBatch);
    }
    else
    {
        Raylib_cs.Rlgl.SetRenderBatchActive(null);
    }
    var sw = Stopwatch.StartNew();
    for (int f = 0; f < Frames; f++)
    {
        RL.PollInputEvents();
        if (tuned && f > 0)
        {
            RL.SwapScreenBuffer();
        }
        RL.BeginDrawing();
        RL.ClearBackground(new RlColor(0, 0, 0, 255));
        for (int i = 0; i < rawPositions.Length; i++)
        {
            var p = rawPositions[i];
            bool bullet = i >= fishCount;
            var tex = bullet ? rawBullet : rawFish[(f / 8) & 3]; // the fish animate in step, as in the scene
            var src = new RlRect(0, 0, tex.Width, tex.Height);
            RL.DrawTexturePro(tex, src, new RlRect(p.X, Height - p.Y, tex.Width, tex.Height), new Vector2(tex.Width / 2f, tex.Height / 2f), bullet ? 0f : rawAngles[i], white);
            if (tuned && (i + 1) % RaylibPresentation.FlushQuads == 0 && 2 * (rawPositions.Length - i - 1) >= rawPositions.Length)
            {
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                GlFlush();
            }
        }
        if (tuned)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            GlFlush();
        }
        else
        {
            RL.EndDrawing();
        }
    }
    if (tuned)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
    }
    double ms = sw.Elapsed.TotalMilliseconds / Frames;
    Raylib_cs.Rlgl.SetRenderBatchActive(null);
    return ms;
}

// the draw list alone (renderers listed for the camera, in order), as the window builds it every frame
double DrawListFrames()
{
    var world = RenderWorld.For(runtime);
    var sw = Stopwatch.StartNew();
    int sink = 0;
    for (int f = 0; f < Frames; f++)
    {
        sink += world.BuildDrawList(camera).Count;
    }
    return sw.Elapsed.TotalMilliseconds / Frames + (sink == 12345 ? 1 : 0);
}

// texture changes between consecutive quads of one engine frame (each one ends a batch of raylib's)
int TextureChanges()
{
    var list = RenderWorld.For(runtime).BuildDrawList(camera);
    var quadsOut = new List<RenderQuad>(4);
    Texture? last = null;
    int changes = 0;
    for (int i = 0; i < list.Count; i++)
    {
        quadsOut.Clear();
        list[i].Renderer?.CollectQuads(quadsOut);
        foreach (var q in quadsOut)
        {
            if (!ReferenceEquals(q.Texture, last))
            {
                changes++;
                last = q.Texture;
            }
        }
    }
    return changes;
}

// alternating rounds of the scene and raw raylib after warm-up rounds (uploads, JIT tiers, driver caches, Lua);
// the simulation alone and the empty frame are measured beside each round
using var samples = Environment.GetEnvironmentVariable("FISH_BENCH_ALLOCS") == "1" ? new AllocationSamples() : null;
var bytes = new List<double>();
var simulation = new List<double>();
var empty = new List<double>();
var tunedRaw = new List<double>();
var tunedRatios = new List<double>();
int round = 0;
var paired = PairedRounds.Run(Warmups, Rounds, () =>
{
    double ms = EngineFrames(out double b);
    if (round++ >= Warmups)
    {
        bytes.Add(b);
        simulation.Add(SimulationFrames());
        empty.Add(EmptyDrawFrames());
        double t = RawFrames(tuned: true);
        tunedRaw.Add(t);
        tunedRatios.Add(ms / t);
    }
    return ms;
}, () => RawFrames(tuned: false));
var engine = paired.Candidate;
var raw = paired.Baseline;
if (Environment.GetEnvironmentVariable("FISH_BENCH_BREAKDOWN") == "1")
{
    // where an engine frame's time goes, phase by phase: in the window, headless, and headless with each frame
    // as long as in the window (the same game time per frame: paths, bullets and contacts move as far)
    var phases = new FramePhases(runtime, window);
    runtime.SetPresentation(phases);
    // FISH_BENCH_PHASE_FRAMES=N: the window's phases over N frames (rare allocations show with their phase)
    int phaseFrames = int.TryParse(Environment.GetEnvironmentVariable("FISH_BENCH_PHASE_FRAMES"), out var pf) && pf > 0 ? pf : Frames;
    string PhaseRun(string what, int sleepMs, int frames = Frames)
    {
        phases.Reset();
        int gc0 = GC.CollectionCount(0), gc2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        double slept = 0;
        for (int f = 0; f < frames; f++)
        {
            if (sleepMs > 0)
            {
                long s0 = Stopwatch.GetTimestamp();
                Thread.Sleep(sleepMs);
                slept += Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
            }
            phases.Step(runtime);
        }
        double total = (Stopwatch.GetElapsedTime(start).TotalMilliseconds - slept) / frames;
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
        var parts = string.Join(", ", FramePhases.Names.Select((n, i) => $"{n} {phases.Ms(i):F3}" + (phases.Bytes(i) > 0 ? $" ({phases.Bytes(i)} B)" : "")));
        return $"  {what} {total:F3} ms: {parts}; GCs gen0 {GC.CollectionCount(0) - gc0}, gen2 {GC.CollectionCount(2) - gc2}, pauses {(GC.GetTotalPauseDuration() - pause).TotalMilliseconds:F1} ms, {perFrame:F1} B/frame";
    }
    PhaseRun("warm-up", 0);
    string inWindow = PhaseRun("engine frame", 0, phaseFrames);
    double windowFrame = Enumerable.Range(0, FramePhases.Names.Length).Sum(phases.Ms);
    phases.Inner = new NullPresentation(Width, Height);
    string headless = PhaseRun("headless frame", 0);
    string paced = PhaseRun($"headless frame after a {(int)windowFrame} ms sleep", (int)windowFrame);
    double headlessFrame = phases.Ms(1) + phases.Ms(2);
    runtime.Time.TimeScale = (float)(windowFrame / 2.6);
    string scaled = PhaseRun($"headless frame, time x {runtime.Time.TimeScale:F1}", 0);
    runtime.Time.TimeScale = 1f / runtime.Time.TimeScale;
    string coldSlow = PhaseRun($"headless frame after a sleep, time x {runtime.Time.TimeScale:F2}", (int)windowFrame);
    runtime.Time.TimeScale = 1;
    Console.WriteLine(scaled);
    Console.WriteLine(coldSlow);
    phases.Inner = window;
    runtime.SetPresentation(window);
    Console.WriteLine(inWindow);
    Console.WriteLine(headless);
    Console.WriteLine(paced);
    // and raw raylib's frame (its own batch), split alike
    window.FinishFrame();
    unsafe
    {
        Raylib_cs.Rlgl.SetRenderBatchActive(null);
    }
    double rawSwap = 0, rawDraw = 0;
    SnapshotScene();
    var white = new RlColor(255, 255, 255, 255);
    for (int f = 0; f < Frames; f++)
    {
        long t0 = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        RL.ClearBackground(new RlColor(0, 0, 0, 255));
        for (int i = 0; i < rawPositions.Length; i++)
        {
            var p = rawPositions[i];
            bool bullet = i >= fishCount;
            var tex = bullet ? rawBullet : rawFish[(f / 8) & 3];
            RL.DrawTexturePro(tex, new RlRect(0, 0, tex.Width, tex.Height), new RlRect(p.X, Height - p.Y, tex.Width, tex.Height), new Vector2(tex.Width / 2f, tex.Height / 2f), bullet ? 0f : rawAngles[i], white);
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        long t1 = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        rawDraw += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        rawSwap += Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
    }
    Console.WriteLine($"  raw frame: drawing {rawDraw / Frames:F3}, swap {rawSwap / Frames:F3}");
    // the simulation with one kind of component switched off at a time
    void Toggle<T>(bool on) where T : Component
    {
        foreach (var t in sceneObjects)
        {
            foreach (var c in t.SceneObject.GetComponentsInChildren<T>(includeInactive: true))
            {
                c.Enabled = on;
            }
        }
    }
    double full = SimulationFrames();
    Toggle<PathComp>(false);
    double noPaths = SimulationFrames();
    Toggle<PathComp>(true);
    Toggle<Collider2D>(false);
    double noColliders = SimulationFrames();
    Toggle<Collider2D>(true);
    Toggle<Animator>(false);
    double noAnimators = SimulationFrames();
    Toggle<Animator>(true);
    Console.WriteLine($"  simulation {full:F3} ms/frame; without paths {noPaths:F3}, without colliders {noColliders:F3}, without animators {noAnimators:F3}");
}
lua.DoString("summary = waypoints .. ' way-point call-backs, ' .. hits .. ' hits'");
double me = Stats.Median(engine), mr = Stats.Median(raw);
Console.WriteLine($"table: {fishCount} fish + {bulletCount} bullets, {Width} x {Height}, {Frames} frames x {Rounds} rounds; {lua.GetGlobal("summary")}; quads per engine frame {quads}; contacts in the last frame {Physics2DWorld.For(runtime).ContactCount}, box pairs tested {Physics2DWorld.For(runtime).PairsTested}");
Console.WriteLine($"  fish scene   : {me:F3} ms/frame (rounds: {string.Join(", ", engine.Select(x => x.ToString("F3", CultureInfo.InvariantCulture)))})");
Console.WriteLine($"  raw raylib   : {mr:F3} ms/frame (rounds: {string.Join(", ", raw.Select(x => x.ToString("F3", CultureInfo.InvariantCulture)))})");
Console.WriteLine($"  texture changes in the engine's draw order: {TextureChanges()} (raw: 2)");
Console.WriteLine($"  the camera's draw list alone (listing, order): {DrawListFrames():F3} ms/frame");
Console.WriteLine($"  of which simulation without drawing: {Stats.Median(simulation):F3} ms/frame; simulation, clear and present with nothing in view: {Stats.Median(empty):F3} ms/frame");
Console.WriteLine($"  ratio scene / raw per round: {paired.Ratio.Format("0.000", "x")} (goal <= 1.25); ratio of the medians {me / mr:F3}");
Console.WriteLine($"  raw raylib drawing as the window does (batch of {RaylibPresentation.BatchBuffers} x {RaylibPresentation.BatchQuads} quads, flush every {RaylibPresentation.FlushQuads} in the first half, swap before the next frame): {Stats.Median(tunedRaw):F3} ms/frame; scene / that per round: {Stats.Median(tunedRatios):F3} ({tunedRatios.Min():F3}-{tunedRatios.Max():F3})");
Console.WriteLine($"  per fish and frame: scene {me / fishCount * 1000:F3} us, raw {mr / fishCount * 1000:F3} us (with the {bulletCount} bullets)");
Console.WriteLine($"  {MachineLoad.Line()}");
Console.WriteLine($"  managed bytes allocated per frame (steady state): {string.Join(", ", bytes.Select(x => x.ToString("F1", CultureInfo.InvariantCulture)))} (goal 0)");
foreach (string line in samples?.Lines() ?? [])
{
    Console.WriteLine(line);
}
foreach (var t in rawFish)
{
    RL.UnloadTexture(t);
}
RL.UnloadTexture(rawBullet);
Raylib_cs.Rlgl.UnloadRenderBatch(System.Runtime.InteropServices.Marshal.PtrToStructure<Raylib_cs.RenderBatch>(tunedBatch));
System.Runtime.InteropServices.Marshal.FreeHGlobal(tunedBatch);
try
{
    Directory.Delete(home, true);
}
catch (IOException)
{
}
return 0;

static partial class Program
{
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();
}
