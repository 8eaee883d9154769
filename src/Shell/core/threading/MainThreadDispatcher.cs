using System.Collections;
using Engine.Core;
using Engine.Logging;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// Runs actions and routines queued from any thread on the main thread, once a frame, in the order
/// they were queued. An action queued while the queue drains (from the main thread) runs in the same drain.
/// </summary>
public sealed class MainThreadDispatcher : Component
{
    private static readonly Queue<Action> s_executionQueue = new();
    private static MainThreadDispatcher? s_instance;

    /// <summary>The living dispatcher; an error when there is none.</summary>
    public static MainThreadDispatcher Instance()
    {
        if (!Exists())
        {
            throw new InvalidOperationException("MainThreadDispatcher: there is no dispatcher object in the scene; add a MainThreadDispatcher component to a scene object first");
        }
        return s_instance!;
    }

    /// <summary>Whether a dispatcher lives in the current run.</summary>
    public static bool Exists() => s_instance is { IsDestroyed: false } d && d.SceneObject.Runtime is { } rt && rt == Runtime.Current;

    /// <summary>From any thread: starts <paramref name="routine"/> on the dispatcher during the next drain.</summary>
    public void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        lock (s_executionQueue)
        {
            s_executionQueue.Enqueue(() => StartRoutine(routine));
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
        if (!Exists())
        {
            s_instance = this;
            SceneObject.SurviveSceneLoads();
        }
    }

    protected override void OnFrame()
    {
        lock (s_executionQueue)
        {
            while (s_executionQueue.Count > 0)
            {
                var next = s_executionQueue.Dequeue();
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
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private static IEnumerator ActionWrapper(Action action)
    {
        action();
        yield return null;
    }
}
