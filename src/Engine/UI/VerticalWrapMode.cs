namespace Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rectangle's height are not shown (the first always is).</summary>
    Truncate,

    /// <summary>Lines run past the rectangle.</summary>
    Overflow,
}
