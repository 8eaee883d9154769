using Engine.Logging;

namespace Kelvane;

/// <summary>
/// How many parallel workers the file tasks may use, and the door to the platform thread pool.
/// The pool itself is never reconfigured: the two counts only size the tasks' own worker sets.
/// </summary>
public static class ThreadManager
{
    public const int Min = 2;
    public const int Max = 10;

    public static int MaxWorkerThreads { get; set; } = 2;

    public static int MaxCompletionPortThreads { get; set; } = 2;

    /// <summary>Reads the pool's limits, logs them and keeps each clamped into <see cref="Min"/>..<see cref="Max"/>.</summary>
    public static void Init()
    {
        ThreadPool.GetMaxThreads(out int workers, out int ports);
        Init(workers, ports);
    }

    /// <summary>As <see cref="Init()"/>, for limits the pool reported by other means.</summary>
    public static void Init(int workers, int ports)
    {
        Log.Info("线程:MaxWorkerThreads=" + workers + ",MaxCompletionPortThreads=" + ports);
        MaxWorkerThreads = Clamp(workers);
        MaxCompletionPortThreads = Clamp(ports);
    }

    /// <summary>Queues <paramref name="callback"/>(<paramref name="state"/>) on the platform thread pool.</summary>
    public static bool QueueUserWorkItem(WaitCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return ThreadPool.QueueUserWorkItem(callback, state);
    }

    private static int Clamp(int value) => value <= 1 ? Min : Math.Min(value, Max);
}
