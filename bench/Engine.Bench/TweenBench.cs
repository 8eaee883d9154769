using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.Tweening;

using Bench.Shared;

namespace Engine.Bench;

/// <summary>
/// "tweens": N transforms (default 10,000) moved by N position tweens through the frame loop, against the
/// same N transforms moved by a plain loop after an otherwise empty frame (per object: its own clock, start
/// and end in flat arrays, the same ease function evaluated per object), with the same values. Reports median frame times, their ratio and the bytes allocated per frame by each.
/// </summary>
public static class TweenBench
{
    private const int Frames = 200, Rounds = 5;

    public static int Run(int n)
    {
        Engine.Logging.Log.ConsoleLevel = Engine.Logging.LogLevel.Error;
        var home = Directory.CreateTempSubdirectory("tween-bench-").FullName;
        try
        {
            var tween = new List<double>();
            var plain = new List<double>();
            long tweenBytes = 0, plainBytes = 0;
            for (int round = 0; round < Rounds; round++)
            {
                var (pt, pb) = Measure(n, home, useTweens: false);
                var (tt, tb) = Measure(n, home, useTweens: true);
                plain.Add(pt);
                tween.Add(tt);
                plainBytes = Math.Max(plainBytes, pb);
                tweenBytes = Math.Max(tweenBytes, tb);
            }
            double p = Stats.Median(plain), t = Stats.Median(tween);
            Console.WriteLine($"tweens: {n} position tweens, {Frames} frames x {Rounds} rounds");
            Console.WriteLine($"  plain loop : {p * 1000:F3} ms/frame, {plainBytes / (double)Frames:F1} B/frame");
            Console.WriteLine($"  tweens     : {t * 1000:F3} ms/frame, {tweenBytes / (double)Frames:F1} B/frame");
            Console.WriteLine($"  ratio      : {t / p:F2}x (goal <= 2x)");
            return 0;
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    private static (double secondsPerFrame, long bytes) Measure(int n, string home, bool useTweens)
    {
        var clock = new TestClock(1.0 / 60.0);
        using var runtime = new Runtime(new RuntimeOptions { Clock = clock, Application = new Engine.Application.ApplicationOptions { HomeDirectory = home } });
        var ts = new Transform[n];
        var ends = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            ts[i] = new SceneObject("t" + i).Transform;
            ends[i] = new Vector3(i % 100, i / 100, 0);
        }
        const float Duration = 1000f; // long: every frame of the run is mid-tween
        if (useTweens)
        {
            for (int i = 0; i < n; i++)
            {
                ts[i].MoveTo(ends[i], Duration).SetEase(EaseKind.OutQuad);
            }
        }
        // the hand-written form: per object its own clock, start, end and ease evaluation, in flat arrays
        var elapsed = new float[n];
        var starts = new Vector3[n];
        void PlainFrame()
        {
            runtime.Step();
            float dt = runtime.Time.DeltaTime;
            for (int i = 0; i < ts.Length; i++)
            {
                float t = elapsed[i] += dt;
                float e = Easing.Evaluate(EaseKind.OutQuad, t / Duration);
                ts[i].Position = starts[i] + (ends[i] - starts[i]) * e;
            }
        }
        for (int i = 0; i < 20; i++)
        {
            if (useTweens)
            {
                runtime.Step();
            }
            else
            {
                PlainFrame();
            }
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            if (useTweens)
            {
                runtime.Step();
            }
            else
            {
                PlainFrame();
            }
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalSeconds / Frames, bytes);
    }

}
