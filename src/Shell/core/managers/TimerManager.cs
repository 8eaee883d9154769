namespace Kelvane;

/// <summary>Ticks its timer records every <see cref="Interval"/> seconds (registered as "TimeManager").</summary>
public class TimerManager : Manager
{
    private float interval;
    private readonly List<TimerInfo> objects = new();

    /// <summary>The tick period in seconds; setting it does not reschedule a running timer.</summary>
    public float Interval
    {
        get => interval;
        set => interval = value;
    }

    /// <summary>The records, in the order they tick.</summary>
    public IReadOnlyList<TimerInfo> Timers => objects;

    protected override void OnStart() => StartTimer(AppConst.TimerInterval);

    /// <summary>Sets the period and ticks at once, then every <paramref name="value"/> seconds.</summary>
    public void StartTimer(float value)
    {
        interval = value;
        CancelInvoke(Run);
        InvokeRepeating(Run, 0f, interval);
    }

    public void StopTimer() => CancelInvoke(Run);

    /// <summary>Adds the record unless it is already there (its flags are left as they are).</summary>
    public void AddTimerEvent(TimerInfo info)
    {
        if (!objects.Contains(info))
        {
            objects.Add(info);
        }
    }

    /// <summary>Marks the record for removal at the end of the next tick.</summary>
    public void RemoveTimerEvent(TimerInfo info)
    {
        if (objects.Contains(info) && info is not null)
        {
            info.delete = true;
        }
    }

    public void StopTimerEvent(TimerInfo info)
    {
        if (objects.Contains(info) && info is not null)
        {
            info.stop = true;
        }
    }

    public void ResumeTimerEvent(TimerInfo info)
    {
        if (objects.Contains(info) && info is not null)
        {
            info.stop = false;
        }
    }

    /// <summary>One tick: every active record's target is ticked, then the records marked for removal go.</summary>
    public void Run()
    {
        if (objects.Count == 0)
        {
            return;
        }
        for (int i = 0; i < objects.Count; i++)
        {
            var info = objects[i];
            if (info.delete || info.stop)
            {
                continue;
            }
            if (info.target is not ITimerBehaviour timer)
            {
                throw new InvalidOperationException("TimerManager: the target of timer \"" + info.className + "\" does not implement ITimerBehaviour");
            }
            timer.TimerUpdate();
            info.tick++;
        }
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (objects[i].delete)
            {
                objects.RemoveAt(i);
            }
        }
    }
}
