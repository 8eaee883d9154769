namespace Engine.Routines;

/// <summary>Something a routine can wait for: it resumes on the first frame that finds it done.</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
