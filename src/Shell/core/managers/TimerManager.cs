using Engine.Logging;
using Scripting;

namespace Kelvane;

/// <summary>
/// Ticks its timer records every <see cref="Interval"/> seconds (registered as "TimeManager"). A target is
/// a C# <see cref="ITimerBehaviour"/> or a script table whose <c>TimerUpdate</c> (its own or through its
/// metatable) is called with the table as <c>self</c>. A target that fails is logged and the other
/// records still tick.
/// </summary>
public class TimerManager : Manager
{
    // calls t:TimerUpdate() inside the VM, so a method found through __index works and a Lua error
    // comes back as an exception of this call
    private const string CallTimerUpdate = """
        local t = ...
        local f = t.TimerUpdate
        if type(f) ~= "function" then error("the script table has no function TimerUpdate", 0) end
        f(t)
        """;

    private float _interval;
    private readonly List<TimerInfo> _objects = new();
    private LuaFunction? _callTimerUpdate;

    /// <summary>The tick period in seconds; setting it does not reschedule a running timer.</summary>
    public float Interval
    {
        get => _interval;
        set => _interval = value;
    }

    /// <summary>The records, in the order they tick.</summary>
    public IReadOnlyList<TimerInfo> Timers => _objects;

    protected override void OnStart() => StartTimer(AppConst.TimerInterval);

    /// <summary>Sets the period and ticks at once, then every <paramref name="value"/> seconds.</summary>
    public void StartTimer(float value)
    {
        _interval = value;
        CancelInvoke(Run);
        InvokeRepeating(Run, 0f, _interval);
    }

    public void StopTimer() => CancelInvoke(Run);

    /// <summary>Adds the record unless it is already there (its flags are left as they are).</summary>
    public void AddTimerEvent(TimerInfo info)
    {
        if (!_objects.Contains(info))
        {
            _objects.Add(info);
        }
    }

    /// <summary>Marks the record for removal at the end of the next tick.</summary>
    public void RemoveTimerEvent(TimerInfo info)
    {
        if (_objects.Contains(info) && info is not null)
        {
            info.delete = true;
        }
    }

    public void StopTimerEvent(TimerInfo info)
    {
        if (_objects.Contains(info) && info is not null)
        {
            info.stop = true;
        }
    }

    public void ResumeTimerEvent(TimerInfo info)
    {
        if (_objects.Contains(info) && info is not null)
        {
            info.stop = false;
        }
    }

    /// <summary>One tick: every active record's target is ticked, then the records marked for removal go.</summary>
    public void Run()
    {
        if (_objects.Count == 0)
        {
            return;
        }
        for (int i = 0; i < _objects.Count; i++)
        {
            var info = _objects[i];
            if (info.delete || info.stop)
            {
                continue;
            }
            try
            {
                Tick(info.target);
                info.tick++;
            }
            catch (Exception ex)
            {
                Log.Error("TimerManager: timer \"" + info.className + "\" failed: " + ex.Message);
            }
        }
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            if (_objects[i].delete)
            {
                _objects.RemoveAt(i);
            }
        }
    }

    private void Tick(object? target)
    {
        switch (target)
        {
            case ITimerBehaviour timer:
                timer.TimerUpdate();
                break;
            case LuaTable table:
                CallerFor(table.State).Call(table);
                break;
            default:
                throw new InvalidOperationException("the target is neither an ITimerBehaviour nor a script table with TimerUpdate");
        }
    }

    private LuaFunction CallerFor(LuaState lua)
    {
        if (_callTimerUpdate is not { IsAlive: true } f || f.State != lua)
        {
            _callTimerUpdate?.Dispose();
            _callTimerUpdate = f = lua.Load(CallTimerUpdate, "=TimerManager");
        }
        return f;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        _callTimerUpdate?.Dispose();
        _callTimerUpdate = null;
    }
}
