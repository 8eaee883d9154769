namespace Engine.Routines;

/// <summary>Yield to resume on the first frame on which the condition holds (checked once a frame).</summary>
public sealed class WaitUntil : IPendingOperation
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool IsDone => _condition();
}
