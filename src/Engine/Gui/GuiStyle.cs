using Engine.Rendering;
using Engine.UI;

namespace Engine.Gui;

/// <summary>How an immediate-mode element looks: text size, colour, alignment and wrapping, and its background.</summary>
public sealed class GuiStyle
{
    public int FontSize = 14;

    public Color TextColor = Color.White;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    public bool WordWrap;

    /// <summary>Background colour (transparent: none).</summary>
    public Color BackgroundColor = Color.Clear;

    /// <summary>Background picture, tinted by <see cref="BackgroundColor"/> (white when that is transparent).</summary>
    public Texture2D? Background;

    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();

    public static GuiStyle DefaultLabel => new();

    public static GuiStyle DefaultButton => new() { Alignment = TextAnchor.MiddleCenter, BackgroundColor = new Color(0.3f, 0.3f, 0.3f, 0.9f) };

    public static GuiStyle DefaultWindow => new() { Alignment = TextAnchor.UpperCenter, BackgroundColor = new Color(0.1f, 0.1f, 0.1f, 0.9f), FontSize = 16 };
}
