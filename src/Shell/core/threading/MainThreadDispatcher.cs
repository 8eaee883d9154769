using System.Collections;
using Engine.Core;
using Engine.Logging;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// Runs actions and routines queued from any thread on the main thread, once a frame, in the order
/// they were queued. An action queued while the queue drains (from the main thread) runs in the same drain.
/// The queue belongs to the run (<see cref="ShellContext"/>).
/// <para>Which queue to use: engine and shell code that only needs an action run on the next frame
/// posts to <see cref="Runtime.MainThread"/> (drained early in every frame, no scene object needed).
/// This dispatcher is the scripts' and the update flow's queue: its work runs as routines on the
/// boot object, during the frame's update, so a queued routine may wait on frames and operations.</para>
/// </summary>
public sealed class MainThreadDispatcher : Component
{
    private ShellContext? _shell;

    /// <summary>The living dispatcher of the current run; an error when there is none.</summary>
    public static MainThreadDispatcher Instance() =>
        ShellContext.Current.Dispatcher
        ?? throw new InvalidOperationException("MainThreadDispatcher: there is no dispatcher object in the scene; add a MainThreadDispatcher component to a scene object first");

    /// <summary>Whether a dispatcher lives in the current run.</summary>
    public static bool Exists() => ShellContext.Current.Dispatcher is not null;

    private Queue<Action> Queue => (_shell ??= Shell()).DispatchQueue;

    private ShellContext Shell() => SceneObject.Runtime is { } rt ? ShellContext.For(rt) : ShellContext.Current;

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
        var shell = _shell ??= Shell();
        if (shell.Dispatcher is null)
        {
            shell.Dispatcher = this;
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
        _shell?.Forget(this);
    }

    private static IEnumerator ActionWrapper(Action action)
    {
        action();
        yield return null;
    }
}
