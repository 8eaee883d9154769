/*
 * Tells the scheduler which phase or condition resumes a waiting routine.
 */
namespace Engine.Routines;

internal enum WaitKind
{
    None,
    Frame,
    GameTime,
    RealTime,
    EndOfFrame,
    FixedStep,
    Routine,
    Pending,
}
