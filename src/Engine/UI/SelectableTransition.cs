namespace Engine.UI;

public enum SelectableTransition
{
    None,

    /// <summary>The target graphic is tinted with the colour of the state.</summary>
    ColorTint,
}
