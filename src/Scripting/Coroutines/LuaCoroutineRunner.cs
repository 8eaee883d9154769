namespace Scripting.Coroutines;

/// <summary>
/// Resumes the scripts' suspended functions from the frame loop. Scripts start them with
/// <c>coroutine.start(f, ...)</c> (which runs f at once up to its first wait) and suspend with
/// <c>coroutine.wait(seconds)</c> (game time, summed from the deltas given to <see cref="Step"/>),
/// <c>coroutine.step([frames])</c> or a plain <c>coroutine.yield()</c> (next frame);
/// <c>coroutine.stop(co)</c> cancels one. <see cref="Step"/> is called once per frame by the owner of the
/// frame loop: a coroutine whose wait began in an earlier frame and is now over is resumed, in start
/// order. An error inside a coroutine is logged with its traceback and ends only that coroutine.
/// </summary>
public sealed class LuaCoroutineRunner : IDisposable
{
    private readonly LuaFunction _step;
    private readonly LuaFunction _count;
    private readonly LuaFunction _start;

    public LuaCoroutineRunner(LuaState state)
    {
        State = state;
        _step = state.GetHelperFunction("loop", "step");
        _count = state.GetHelperFunction("loop", "count");
        _start = state.GetFunction("coroutine.start")
            ?? throw new InvalidOperationException("coroutine.start is missing from the Lua state");
    }

    public LuaState State { get; }

    /// <summary>Coroutines started and not yet finished.</summary>
    public int Count => _count.Invoke<int>();

    /// <summary>Starts a coroutine from C#: runs <paramref name="function"/> up to its first wait.</summary>
    public void Start(LuaFunction function)
    {
        try
        {
            _start.Call(function);
        }
        catch (LuaScriptException ex)
        {
            LuaState.LogCallbackError(ex);
        }
    }

    /// <summary>Advances the coroutine clock by <paramref name="deltaTime"/> seconds and resumes the ones due.</summary>
    public void Step(double deltaTime)
    {
        State.DrainReleases();
        try
        {
            _step.Call(deltaTime);
        }
        catch (LuaScriptException ex)
        {
            LuaState.LogCallbackError(ex);
        }
    }

    public void Dispose()
    {
        _step.Dispose();
        _count.Dispose();
        _start.Dispose();
    }
}
