namespace Engine.UI;

/// <summary>Children from left to right, <see cref="LayoutGroup.Spacing"/> apart.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 0;
}
