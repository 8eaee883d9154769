using Engine.Core;
using Engine.Scene;
using Scripting;
using Scripting.Loop;

namespace Kelvane;

/// <summary>
/// The per-frame script loop on the Lua manager's object: every frame it fires the scripts'
/// <c>UpdateBeat</c> and resumes their coroutines, after the frame <c>LateUpdateBeat</c>, and on every
/// fixed step <c>FixedUpdateBeat</c>. It turns only while it has a VM and is not stopped.
/// </summary>
public sealed class LuaLooper : Component
{
    [NotCloned]
    private LuaLoop? _loop;

    /// <summary>The VM the loop drives; setting it starts the loop on that VM.</summary>
    public LuaState? luaState
    {
        get => _loop?.State;
        set
        {
            _loop?.Dispose();
            _loop = value is null ? null : new LuaLoop(value);
        }
    }

    /// <summary>The script side of the loop (its coroutines), or none.</summary>
    public LuaLoop? Loop => _loop;

    public bool IsRunning => _loop is { IsRunning: true };

    /// <summary>Stops the loop; the component stays until it is destroyed.</summary>
    public void Stop()
    {
        _loop?.Stop();
    }

    protected override void OnFrame()
    {
        if (_loop is { IsRunning: true } loop)
        {
            loop.Update(Time.DeltaTime);
        }
    }

    protected override void OnLateFrame()
    {
        if (_loop is { IsRunning: true } loop)
        {
            loop.LateUpdate(Time.DeltaTime);
        }
    }

    protected override void OnFixedStep()
    {
        if (_loop is { IsRunning: true } loop)
        {
            loop.FixedUpdate(Time.FixedDeltaTime);
        }
    }

    protected override void OnDestroyed()
    {
        var loop = _loop;
        _loop = null;
        if (loop is not null && !loop.State.IsDisposed)
        {
            loop.Dispose();
        }
    }

    private GameTime Time => (SceneObject.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("the script loop needs a running runtime")).Time;
}
