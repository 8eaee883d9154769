using System.Collections;
using Engine.Core;
using Engine.Logging;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// Runs actions and routines queued from any thread on the main thread, once a frame, in the order
/// they were queued. An action queued while the queue drains (from the main thread) runs in the same drain.
/// The queue belongs to the run.
/// <para>Which queue to use: engine and shell code that only needs an action run on the next frame
/// posts to <see cref="Runtime.MainThread"/> (drained early in every frame, no scene object needed).
/// This dispatcher is the scripts' and the update flow's queue: its work runs as routines on the
/// boot object, during the frame's update, so a queued routine may wait on frames and operations.</para>
/// </summary>
public sealed class MainThreadDispatcher : Component
{
    private RunQueue? _run;

    /// <summary>The living dispatcher of the current run; an error when there is none.</summary>
    public static MainThreadDispatcher Instance() =>
        Live(Runtime.Current)
        ?? throw new InvalidOperationException("MainThreadDispatcher: there is no dispatcher object in the scene; add a MainThreadDispatcher component to a scene object first");

    /// <summary>Whether a dispatcher lives in the current run.</summary>
    public static bool Exists() => Live(Runtime.Current) is not null;

    /// <summary>The living dispatcher of <paramref name="runtime"/> (of the code outside any run for none), or none.</summary>
    internal static MainThreadDispatcher? Live(Runtime? runtime)
    {
        var d = RunState.For(runtime, static r => new RunQueue(r)).Dispatcher;
        return d is { IsDestroyed: false } && (runtime is null || d.SceneObject.Runtime == runtime) ? d : null;
    }

    private Queue<Action> Queue => (_run ??= Run()).Actions;

    private RunQueue Run() => RunState.For(SceneObject.Runtime ?? Runtime.Current, static r => new RunQueue(r));

    /// <summary>From any thread: starts <paramref name="routine"/> on the dispatcher during the next drain.</summary>
    public void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var queue = Queue;
        lock (queue)
        {
            queue.Enqueue(() => StartRoutine(routine));
        }
    }

    /// <summary>From any thread: runs <paramref name="action"/> during the next drain (as a routine that then waits one frame).</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(ActionWrapper(action));
    }

    protected override void OnCreated()
    {
        var run = _run ??= Run();
        if (Live(run.Runtime) is null)
        {
            run.Dispatcher = this;
            SceneObject.SurviveSceneLoads();
        }
    }

    protected override void OnFrame()
    {
        var queue = Queue;
        lock (queue)
        {
            while (queue.Count > 0)
            {
                var next = queue.Dequeue();
                try
                {
                    next();
                }
                catch (Exception ex)
                {
                    // one failing action must not hold back the ones queued after it
                    Log.Exception(ex, "MainThreadDispatcher");
                }
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (_run is { } run && run.Dispatcher == this)
        {
            run.Dispatcher = null;
        }
    }

    // the dispatcher of one run and the actions queued for it; lock the queue itself
    private sealed class RunQueue(Runtime? runtime)
    {
        public Runtime? Runtime { get; } = runtime;

        public MainThreadDispatcher? Dispatcher;

        public Queue<Action> Actions { get; } = new();
    }

    private static IEnumerator ActionWrapper(Action action)
    {
        action();
        yield return null;
    }
}
