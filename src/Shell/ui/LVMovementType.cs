namespace Kelvane;

/// <summary>How a list view's scrolling treats its ends: spring back after over-stretching, or stop hard.</summary>
public enum LVMovementType
{
    Elastic = 0,
    Clamped = 1,
}
