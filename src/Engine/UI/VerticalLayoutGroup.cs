namespace Engine.UI;

/// <summary>Children from top to bottom, <see cref="LayoutGroup.Spacing"/> apart.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 1;
}
