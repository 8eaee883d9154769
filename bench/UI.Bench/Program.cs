using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Raylib;
using Kelvane;
using UI.Bench;

// The lobby's frame time while its lists scroll, against the same screen standing still, in one run:
//   dotnet run -c Release --project bench/UI.Bench -- lobby [--window] [--lua]
// The lobby (a table list, an item grid, a banner pager, a spinning reel) is built twice, with 100 and with
// 100,000 records. "still": the reel spins, nothing else moves. "scroll": the pointer drags the table list and
// the item grid up and down without pause (items recycle every few frames). Headless by default (the engine and
// the toolkit); --window draws through raylib as well (needs a display: xvfb-run -a). Reports median frame
// times (of the second pass; the first warms the code up), the ratios scroll/still and 100,000/100 records, and
// managed bytes allocated per frame standing still and scrolling, with the number of frames that allocated at
// all and the most one frame allocated. UI_BENCH_ALLOCS=1 lists what allocates, by type (sampled: it sees
// allocations of about 100 KB and up, so a few bytes on one frame show only in the frame counts). --lua fills
// the list and the grid from Lua call-backs instead of C# ones, and adds what one more (untimed) round adds to
// the Lua heap with the Lua collector stopped.

string mode = args.Length > 0 ? args[0] : "lobby";
if (mode != "lobby")
{
    Console.Error.WriteLine("usage: UI.Bench lobby [--window] [--lua]");
    return 2;
}
bool windowed = args.Contains("--window");
bool fromLua = args.Contains("--lua");
const int Frames = 240, Rounds = 5, Warmup = 240;
Engine.Logging.Log.ConsoleLevel = Engine.Logging.LogLevel.Error;


using var ticks = Environment.GetEnvironmentVariable("UI_BENCH_ALLOCS") == "1" ? new Bench.Shared.AllocationSamples() : null;
var results = new Dictionary<(int records, bool scroll), (double ms, double bytes, int allocatingFrames, long most)>();
var luaHeap = new Dictionary<(int records, bool scroll), double>();
foreach (int records in new[] { 100, 100_000, 100, 100_000 })
{
    // the runtime owns its presentation: a window per pass
    IPresentation? window = null;
    if (windowed)
    {
        window = RaylibPresentation.TryOpen(new WindowOptions { Title = "UI.Bench", Width = 1280, Height = 720, Resizable = false, Audio = false }, out var error);
        if (window is null)
        {
            Console.Error.WriteLine($"UI.Bench: {error}");
            return 3;
        }
    }
    var home = Directory.CreateTempSubdirectory("ui-bench-").FullName;
    using var runtime = new Runtime(new RuntimeOptions
    {
        Clock = new TestClock(1.0 / 60.0),
        Application = new Engine.Application.ApplicationOptions { HomeDirectory = home },
        Presentation = window ?? new NullPresentation(1920, 1080),
    });
    using var lua = fromLua ? new Scripting.LuaState() : null;
    if (lua is not null)
    {
        LuaBinder.Bind(lua);
    }
    var lobby = new LobbyScreen(records, lua);
    var input = InputState.For(runtime);
    runtime.Step(2);
    lobby.Reel.Run(3, null, 0f);

    // the pointer in canvas units relative to the centre, turned into screen pixels
    var screen = new Vector2(runtime.Presentation.ScreenWidth, runtime.Presentation.ScreenHeight);
    float scale = Math.Min(screen.X / 1920f, screen.Y / 1080f);
    Vector2 ToScreen(float x, float y) => screen / 2 + new Vector2(x, y) * scale;
    int frame = 0;
    float minOffset = 0f, maxGrid = 0f;
    void ScrollStep()
    {
        // a drag of 40 frames up, then 40 frames down, alternating between the list and the grid
        int phase = frame % 160;
        bool onList = phase < 80;
        int t = phase % 80;
        float x = onList ? -690 : 60, y0 = onList ? -250 : -350;
        float dy = t < 40 ? t * 12f : (80 - t) * 12f;
        if (t == 0)
        {
            input.SetMousePosition(ToScreen(x, y0));
            input.SetMouseButton(PointerButton.Left, true);
        }
        else if (t == 79)
        {
            input.SetMouseButton(PointerButton.Left, false);
        }
        else
        {
            input.SetMousePosition(ToScreen(x, y0 + dy));
        }
        frame++;
    }

    foreach (bool scroll in new[] { false, true, false, true })
    {
        for (int i = 0; i < Warmup; i++)
        {
            if (scroll)
            {
                ScrollStep();
            }
            runtime.Step();
        }
        var times = new List<double>();
        long bytes = 0, most = 0;
        int allocatingFrames = 0;
        for (int r = 0; r < Rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames; i++)
            {
                if (scroll)
                {
                    ScrollStep();
                }
                long frameStart = GC.GetAllocatedBytesForCurrentThread();
                runtime.Step();
                long frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameStart;
                if (frameBytes > 0)
                {
                    allocatingFrames++;
                    most = Math.Max(most, frameBytes);
                }
                if (scroll)
                {
                    minOffset = Math.Min(minOffset, lobby.List.scrollOffset);
                    maxGrid = Math.Max(maxGrid, lobby.Grid.Content!.AnchoredPosition.Y);
                }
            }
            double elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(elapsed / Frames);
            if (lobby.Reel.brun == false)
            {
                lobby.Reel.Run(3, null, 0f);
            }
        }
        results[(records, scroll)] = (Bench.Shared.Stats.Median(times), bytes / (double)(Rounds * Frames), allocatingFrames, most);
        if (lua is not null)
        {
            // one more round, untimed, with the Lua collector stopped: what the call-backs add to the Lua heap
            using var stop = lua.Load("collectgarbage('stop') return collectgarbage('count')");
            using var count = lua.Load("local k = collectgarbage('count') collectgarbage('restart') return k");
            double k0 = stop.Invoke<double>();
            for (int i = 0; i < Frames; i++)
            {
                if (scroll)
                {
                    ScrollStep();
                }
                runtime.Step();
            }
            luaHeap[(records, scroll)] = (count.Invoke<double>() - k0) * 1024 / Frames;
        }
    }
    Console.WriteLine($"records {records,7}: list items {lobby.List.ItemObjectCount}, grid elements {lobby.Grid.ElementObjectCount}, list scrolled to {minOffset:0}, grid to {maxGrid:0}");
}

foreach (var ((records, scroll), (ms, bytes, allocatingFrames, most)) in results)
{
    string heap = luaHeap.TryGetValue((records, scroll), out double h) ? $", Lua heap {h:0.0} B/frame" : "";
    Console.WriteLine($"records {records,7} {(scroll ? "scroll" : "still "),-6}: {ms * 1000,8:0.0} us/frame, {bytes,8:0.0} bytes allocated/frame ({allocatingFrames} of {Rounds * Frames} frames allocated, the most {most} B){heap}");
}
foreach (int records in new[] { 100, 100_000 })
{
    Console.WriteLine($"records {records,7}: scroll/still = {results[(records, true)].ms / results[(records, false)].ms:0.00}x (goal <= 1.3x)");
}
foreach (string line in ticks?.Lines() ?? [])
{
    Console.WriteLine(line);
}
Console.WriteLine(Bench.Shared.MachineLoad.Line());
Console.WriteLine($"scroll 100,000/100 records = {results[(100_000, true)].ms / results[(100, true)].ms:0.00}x");
return 0;
