namespace Kelvane;

/// <summary>The drag axis of a grid scroll view.</summary>
public enum EDirection
{
    Horizontal = 0,
    Vertical = 1,
}
