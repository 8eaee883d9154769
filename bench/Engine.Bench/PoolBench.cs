/*
 * Compares the cost of pooled and plain object turnover in a running scene. Run alternates the two
 * ways for a number of rounds, then prints median times, the highest byte counts and the ratio.
 * Each Measure call builds its own runtime, template and pool, so the two ways share only the home
 * directory, which Run creates and finally deletes.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Scene;

using Bench.Shared;

namespace Engine.Bench;

/// <summary>
/// "pools": N fish (default 1,000: a root with a sprite renderer and two children) spawned and despawned every
/// frame through a spawn pool, against the same fish instantiated and destroyed every frame. Reports median
/// frame times, their ratio and the bytes allocated per frame by each.
/// </summary>
public static class PoolBench
{
    private const int Frames = 60, Rounds = 5;

    public static int Run(int n)
    {
        Engine.Logging.Log.ConsoleLevel = Engine.Logging.LogLevel.Error;
        var home = Directory.CreateTempSubdirectory("pool-bench-").FullName;
        try
        {
            var pooled = new List<double>();
            var plain = new List<double>();
            long pooledBytes = 0, plainBytes = 0;
            for (int round = 0; round < Rounds; round++)
            {
                var (pt, pb) = Measure(n, home, usePool: false);
                var (tt, tb) = Measure(n, home, usePool: true);
                plain.Add(pt);
                pooled.Add(tt);
                // Bytes keep the worst round, not the median, so a single allocating round still
                // shows in the report.
                plainBytes = Math.Max(plainBytes, pb);
                pooledBytes = Math.Max(pooledBytes, tb);
            }
            double p = Stats.Median(plain), t = Stats.Median(pooled);
            Console.WriteLine($"pools: {n} fish spawned and despawned per frame, {Frames} frames x {Rounds} rounds");
            Console.WriteLine($"  instantiate/destroy : {p * 1000:F3} ms/frame, {plainBytes / (double)Frames:F0} B/frame");
            Console.WriteLine($"  spawn pool          : {t * 1000:F3} ms/frame, {pooledBytes / (double)Frames:F0} B/frame");
            // Plain time over pooled time: 3 ms against 1 ms prints 3.0x, and a value below 1
            // means the pool was slower.
            Console.WriteLine($"  pool is {p / t:F1}x cheaper");
            return 0;
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    private static SceneObject Fish()
    {
        var fish = SceneObject.CreateTemplate("fish");
        fish.AddComponent<SpriteRenderer>();
        for (int i = 0; i < 2; i++)
        {
            var part = SceneObject.CreateTemplate("part" + i);
            part.AddComponent<SpriteRenderer>();
            part.Transform.SetParent(fish.Transform);
        }
        return fish;
    }

    private static (double secondsPerFrame, long bytes) Measure(int n, string home, bool usePool)
    {
        var clock = new TestClock(1.0 / 60.0);
        using var runtime = new Runtime(new RuntimeOptions { Clock = clock, Application = new Engine.Application.ApplicationOptions { HomeDirectory = home } });
        var template = Fish();
        var table = new SceneObject("table").Transform;
        var pool = InstancePool.Create("fish");
        // Every frame gives back all it took, so at most n instances are out at once and n
        // preloaded ones cover the demand. The plain run fills the pool too, which keeps the two
        // scenes alike.
        var entry = pool.AddPrefab(new PooledPrefab(template) { PreloadAmount = n });
        var live = new SceneObject[n];
        void Frame()
        {
            for (int i = 0; i < n; i++)
            {
                // Rows of 40 by integer division: i = 85 lands at (5, 2, 0).
                var pos = new Vector3(i % 40, i / 40, 0);
                live[i] = usePool ? pool.Spawn(template, pos, Quaternion.Identity, table) : SceneObject.Instantiate(template, table);
                if (!usePool)
                {
                    live[i].Transform.Position = pos;
                }
            }
            // Stepping between the two loops lets each fish live through one whole frame before it
            // goes.
            runtime.Step();
            for (int i = 0; i < n; i++)
            {
                if (usePool)
                {
                    pool.Despawn(live[i]);
                }
                else
                {
                    SceneObject.Destroy(live[i]);
                }
            }
        }
        // Ten untimed frames keep first-use costs out of the figures.
        for (int i = 0; i < 10; i++)
        {
            Frame();
        }
        // Destroys requested after the last warm-up step are still pending, and this step carries
        // them out before the counters start.
        runtime.Step();
        // Counts this thread only; allocations made on other threads are not in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            Frame();
        }
        runtime.Step(); // the destroys of the last frame happen at its end
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Time is already per frame here, while bytes are the round's total, which Run divides
        // when printing.
        return (sw.Elapsed.TotalSeconds / Frames, bytes);
    }

}
