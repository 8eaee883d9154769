namespace Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at the rectangle's width (at spaces; anywhere between wide characters).</summary>
    Wrap,

    /// <summary>Lines run past the rectangle.</summary>
    Overflow,
}
