namespace Kelvane;

/// <summary>Evaluation rule of a <see cref="Curve"/>; only <see cref="Hermite"/> and <see cref="BSpline"/> are evaluated.</summary>
public enum InterpolationMode
{
    Hermite = 0,
    Bezier = 1,
    BSpline = 2,
    Linear = 3,
    CustomMatrix = 4,
}
