using System.Diagnostics;
using System.Numerics;
using Bench.Shared;
using Engine.Core;
using Engine.Scene;
using Engine.Tweening;

namespace Engine.Bench;

/// <summary>
/// "tweens": N transforms (default 10,000) moved by N position tweens through the frame loop, against the
/// same N transforms moved by a plain loop after an otherwise empty frame (per object: its own clock, start
/// and end in flat arrays, the same ease function evaluated per object, the same world-position write), with
/// the same values: the loop keeps its clocks in doubles and takes the fraction as the tweens do, so both
/// forms end every round at the same bits (the run checks it). Both scenes
/// are built once and stay alive; after a warm-up of a few seconds (long enough for the runtime to finish
/// compiling the hot code in its optimising tier) they run in alternating rounds. Reports median frame times,
/// min/median/max of the per-round ratios, the bytes allocated per frame by each and the machine's load.
/// With <c>--handles</c> the runner's lane is off: every tween's frame goes through its handle.
/// </summary>
public static class TweenBench
{
    private const int FramesPerRound = 100, Rounds = 21;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(4);

    public static int Run(int n, bool handles = false)
    {
        Engine.Logging.Log.ConsoleLevel = Engine.Logging.LogLevel.Error;
        var home = Directory.CreateTempSubdirectory("tween-bench-").FullName;
        try
        {
            using var tweens = new Scene(n, home, useTweens: true);
            if (handles)
            {
                TweenRunner.For(tweens.Runtime).UsesLane = false;
            }
            using var plain = new Scene(n, home, useTweens: false);
            var clock = Stopwatch.StartNew();
            int warmups = 0;
            while (clock.Elapsed < WarmUp || warmups < 5)
            {
                tweens.Round();
                plain.Round();
                warmups++;
            }
            // bytes count from here: the warm-up's first frames grow the play list once
            tweens.ForgetBytes();
            plain.ForgetBytes();
            var result = PairedRounds.Run(0, Rounds, tweens.Round, plain.Round);
            Console.WriteLine($"tweens: {n} position tweens{(handles ? " through their handles" : "")}, {FramesPerRound} frames x {Rounds} alternating rounds after {warmups} warm-up rounds ({clock.Elapsed.TotalSeconds:F1} s)");
            Console.WriteLine($"  plain loop : {Stats.Median(result.Baseline):F4} ms/frame, {plain.BytesPerFrame:F1} B/frame");
            Console.WriteLine($"  tweens     : {Stats.Median(result.Candidate):F4} ms/frame, {tweens.BytesPerFrame:F1} B/frame");
            if (Environment.GetEnvironmentVariable("TWEEN_BENCH_BYTES") == "1")
            {
                Console.WriteLine($"  bytes per round (tweens): {string.Join(", ", tweens.RoundBytes)}");
            }
            Console.WriteLine($"  last object at {tweens.Last} (tweens) and {plain.Last} (plain loop){(tweens.Last == plain.Last ? "" : ": NOT THE SAME")}");
            Console.WriteLine($"  ratio per round: {result.Ratio.Format("0.00", "x")} (goal <= 1.5x at 10,000, <= 2x at 100,000)");
            Console.WriteLine($"  {MachineLoad.Line()}");
            return 0;
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    private sealed class Scene : IDisposable
    {
        private const float Duration = 100_000f; // long: every frame of the run is mid-tween
        private readonly Runtime _runtime;
        private readonly Transform[] _ts;
        private readonly Vector3[] _ends;
        private readonly double[] _elapsed;
        private readonly Vector3[] _starts;
        private readonly bool _useTweens;
        private long _bytes, _frames;

        public Scene(int n, string home, bool useTweens)
        {
            _useTweens = useTweens;
            _runtime = new Runtime(new RuntimeOptions { Clock = new TestClock(1.0 / 60.0), Application = new Engine.Application.ApplicationOptions { HomeDirectory = home } });
            _ts = new Transform[n];
            _ends = new Vector3[n];
            _elapsed = new double[n];
            _starts = new Vector3[n];
            _runtime.MakeCurrent();
            for (int i = 0; i < n; i++)
            {
                _ts[i] = new SceneObject("t" + i).Transform;
                _ends[i] = new Vector3(i % 100, i / 100, 0);
            }
            if (useTweens)
            {
                for (int i = 0; i < n; i++)
                {
                    _ts[i].MoveTo(_ends[i], Duration).SetEase(EaseKind.OutQuad);
                }
            }
        }

        public Runtime Runtime => _runtime;

        /// <summary>Where the last object is now (both forms must agree).</summary>
        public Vector3 Last => _ts[^1].Position;

        public List<long> RoundBytes { get; } = new();

        public void ForgetBytes()
        {
            _bytes = _frames = 0;
            RoundBytes.Clear();
        }

        public double BytesPerFrame => _frames == 0 ? 0 : _bytes / (double)_frames;

        /// <summary>One round of frames; returns ms per frame.</summary>
        public double Round()
        {
            _runtime.MakeCurrent();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int f = 0; f < FramesPerRound; f++)
            {
                _runtime.Step();
                if (!_useTweens)
                {
                    PlainFrame();
                }
            }
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerRound;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            _bytes += bytes;
            RoundBytes.Add(bytes);
            _frames += FramesPerRound;
            return ms;
        }

        // the hand-written form: per object its own clock, start, end and ease evaluation, in flat arrays
        private void PlainFrame()
        {
            double dt = _runtime.Time.DeltaTime;
            const double PerSecond = 1.0 / Duration;
            var ts = _ts;
            var elapsed = _elapsed;
            var starts = _starts;
            var ends = _ends;
            for (int i = 0; i < ts.Length; i++)
            {
                double t = elapsed[i] += dt;
                float e = Easing.Evaluate(EaseKind.OutQuad, (float)(t * PerSecond));
                ts[i].Position = starts[i] + (ends[i] - starts[i]) * e;
            }
        }

        public void Dispose() => _runtime.Dispose();
    }
}
