namespace Engine.UI;

public enum InputLineType
{
    /// <summary>Return ends the edit.</summary>
    SingleLine,

    /// <summary>Return starts a new line.</summary>
    MultiLineNewline,
}
