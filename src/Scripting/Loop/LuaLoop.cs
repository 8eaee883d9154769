using Scripting.Coroutines;

namespace Scripting.Loop;

/// <summary>
/// The script side of the frame loop. Scripts listen with <c>UpdateBeat:Add(f[, self])</c>,
/// <c>LateUpdateBeat:Add(...)</c> and <c>FixedUpdateBeat:Add(...)</c> (and <c>:Remove(f[, self])</c>);
/// a listener is called as f(self, dt) when added with self, else f(dt). The owner of the frame loop
/// calls <see cref="Update"/> every frame (listeners, then the coroutines due), <see cref="LateUpdate"/>
/// after the frame and <see cref="FixedUpdate"/> on every fixed step. A failing listener is logged with
/// its traceback; the others still run. Listeners added during a call run from the next one.
/// </summary>
public sealed class LuaLoop : IDisposable
{
    private readonly LuaFunction _update;
    private readonly LuaFunction _lateUpdate;
    private readonly LuaFunction _fixedUpdate;
    private bool _running = true;

    public LuaLoop(LuaState state)
    {
        State = state;
        _update = state.GetHelperFunction("loop", "update");
        _lateUpdate = state.GetHelperFunction("loop", "lateupdate");
        _fixedUpdate = state.GetHelperFunction("loop", "fixedupdate");
        Coroutines = new LuaCoroutineRunner(state);
    }

    public LuaState State { get; }

    /// <summary>The coroutines stepped by <see cref="Update"/>.</summary>
    public LuaCoroutineRunner Coroutines { get; }

    /// <summary>False after <see cref="Stop"/>: the calls then do nothing.</summary>
    public bool IsRunning => _running && !State.IsDisposed;

    public void Stop() => _running = false;

    public void Start() => _running = true;

    public void Update(double deltaTime)
    {
        if (!IsRunning)
        {
            return;
        }
        Fire(_update, deltaTime);
        Coroutines.Step(deltaTime);
    }

    public void LateUpdate(double deltaTime)
    {
        if (IsRunning)
        {
            Fire(_lateUpdate, deltaTime);
        }
    }

    public void FixedUpdate(double fixedDeltaTime)
    {
        if (IsRunning)
        {
            Fire(_fixedUpdate, fixedDeltaTime);
        }
    }

    private static void Fire(LuaFunction f, double dt)
    {
        try
        {
            f.Call(dt);
        }
        catch (LuaScriptException ex)
        {
            LuaState.LogCallbackError(ex);
        }
    }

    public void Dispose()
    {
        _running = false;
        if (State.IsDisposed)
        {
            return;
        }
        _update.Dispose();
        _lateUpdate.Dispose();
        _fixedUpdate.Dispose();
        Coroutines.Dispose();
    }
}
