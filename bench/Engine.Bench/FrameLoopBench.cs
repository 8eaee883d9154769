using BenchmarkDotNet.Attributes;
using Engine.Application;
using Engine.Core;
using Engine.Scene;

namespace Engine.Bench;

/// <summary>
/// The frame loop's cost for 10,000 components with a per-frame call-back, against calling 10,000
/// delegates from an array, each bound to its own object. Both do the same work per call.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    public const int Count = 10_000;

    private sealed class Ticker : Component
    {
        public long Ticks;

        protected override void OnFrame() => Ticks++;
    }

    private sealed class Counter
    {
        public long Ticks;

        public void Tick() => Ticks++;
    }

    private Runtime _runtime = null!;
    private Action[] _delegates = null!;
    private string _home = null!;

    [GlobalSetup]
    public void Setup()
    {
        _home = Directory.CreateTempSubdirectory("bench-").FullName;
        _runtime = new Runtime(new RuntimeOptions
        {
            Clock = new TestClock(),
            Application = new ApplicationOptions { HomeDirectory = _home },
        });
        for (int i = 0; i < Count; i++)
        {
            new SceneObject("t" + i).AddComponent<Ticker>();
        }
        _runtime.Step(); // starts them
        _delegates = new Action[Count];
        for (int i = 0; i < Count; i++)
        {
            // one delegate per target object, as 10,000 separate call-backs would be
            _delegates[i] = new Counter().Tick;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_home, true);
    }

    [Benchmark(Baseline = true, Description = "10,000 delegates from an array")]
    public void Delegates()
    {
        var d = _delegates;
        for (int i = 0; i < d.Length; i++)
        {
            d[i]();
        }
    }

    [Benchmark(Description = "one frame, 10,000 components")]
    public void Frame() => _runtime.Step();
}
