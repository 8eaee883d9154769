namespace Kelvane;

/// <summary>One record of the timer manager: the object it ticks, how often it was ticked and its flags.</summary>
public class TimerInfo
{
    /// <summary>Times this record was ticked.</summary>
    public long tick;

    /// <summary>Paused: skipped by the ticks until resumed.</summary>
    public bool stop;

    /// <summary>Removed at the end of the current tick.</summary>
    public bool delete;

    /// <summary>The object to tick: an <see cref="ITimerBehaviour"/>, or a script table with <c>TimerUpdate</c>.</summary>
    public object? target;

    /// <summary>A free label.</summary>
    public string? className;

    public TimerInfo(string? className, object? target)
    {
        this.className = className;
        this.target = target;
        delete = false;
    }
}
