namespace Kelvane;

/// <summary>What a timer record ticks.</summary>
public interface ITimerBehaviour
{
    void TimerUpdate();
}
