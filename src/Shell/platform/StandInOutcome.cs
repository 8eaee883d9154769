/*
 * Names the ways a simulated call can end, with fixed numeric values.
 */
namespace Kelvane;

public enum StandInOutcome
{
    Success = 0,
    Cancel = 1,
    Failure = 2,
}
