namespace Engine.UI;

/// <summary>Vertical metrics of a font at a pixel size: ascent above and descent below the baseline (both positive), and the extra line gap.</summary>
public readonly record struct FontLineMetrics(float Ascent, float Descent, float LineGap)
{
    public float LineHeight => Ascent + Descent + LineGap;
}
