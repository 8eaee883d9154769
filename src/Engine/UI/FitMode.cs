/*
 * Names two sizing choices: no constraint, or the preferred size.
 */
namespace Engine.UI;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}
