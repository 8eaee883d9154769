/*
 * Scans the text once from left to right and emits one styled entry per visible character,
 * consuming the tags it understands. The current size and colour change as tags are applied, with
 * the earlier values kept on separate stacks for the closing tags. The caller owns the result
 * list, which is emptied first and can be reused.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>
/// Splits text with the tags &lt;size=N&gt;, &lt;color=#RRGGBB[AA]|name&gt;, &lt;b&gt; and &lt;i&gt; (and their
/// closing tags) into styled characters. A tag that is not recognised, or a closing tag without its opening
/// one, stays in the text as written.
/// </summary>
internal static class RichTextParser
{
    /// <summary>
    /// Source is the character's index in the unparsed text, so it jumps over removed tags:
    /// "a&lt;b&gt;c" yields sources 0 and 4.
    /// </summary>
    public readonly record struct StyledChar(char Char, float Size, Color Color, int Source);

    public static void Parse(string text, float baseSize, Color baseColor, bool richText, List<StyledChar> into)
    {
        into.Clear();
        if (!richText || !text.Contains('<'))
        {
            // no tag can start: every character as it is (and nothing allocated for the tag stacks)
            for (int i = 0; i < text.Length; i++)
            {
                into.Add(new StyledChar(text[i], baseSize, baseColor, i));
            }
            return;
        }
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        int bold = 0, italic = 0;
        float size = baseSize;
        var color = baseColor;
        int p = 0;
        while (p < text.Length)
        {
            char c = text[p];
            if (c == '<')
            {
                // Without a closing bracket, or with an unknown tag, only the '<' is emitted and
                // scanning goes on at the next character. In "<<b>x" the first '<' therefore stays
                // as text and the tag after it still applies.
                int end = text.IndexOf('>', p + 1);
                if (end > p)
                {
                    string tag = text.Substring(p + 1, end - p - 1);
                    if (TryApply(tag))
                    {
                        p = end + 1;
                        continue;
                    }
                }
            }
            into.Add(new StyledChar(c, size, color, p));
            p++;
        }

        bool TryApply(string tag)
        {
            if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
            {
                // The invariant culture keeps "1.5" valid whatever the system's decimal sign. Zero
                // and negative sizes are refused, which leaves the tag visible.
                if (float.TryParse(tag.AsSpan(5).Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0)
                {
                    sizes.Push(size);
                    size = s;
                    return true;
                }
                return false;
            }
            if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            {
                if (TryColor(tag[6..].Trim('"'), out var col))
                {
                    colors.Push(color);
                    // The tag replaces the hue, but its alpha is multiplied by the base alpha, so
                    // fading the whole text fades coloured parts too: 0.5 in the tag on a base of
                    // 0.5 gives 0.25.
                    color = new Color(col.R, col.G, col.B, col.A * baseColor.A);
                    return true;
                }
                return false;
            }
            switch (tag.ToLowerInvariant())
            {
                // The guards let a closing tag through only while one of its kind is open. Each
                // kind is tracked separately, so tags that overlap instead of nesting still close
                // correctly.
                case "/size" when sizes.Count > 0:
                    size = sizes.Pop();
                    return true;
                case "/color" when colors.Count > 0:
                    color = colors.Pop();
                    return true;
                case "b":
                    bold++;
                    return true;
                case "/b" when bold > 0:
                    bold--;
                    return true;
                case "i":
                    italic++;
                    return true;
                case "/i" when italic > 0:
                    italic--;
                    return true;
                default:
                    return false;
            }
        }
    }

    private static bool TryColor(string value, out Color color)
    {
        if (value.StartsWith('#'))
        {
            return Color.TryParseHtml(value, out color);
        }
        color = value.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Gray,
            _ => default,
        };
        // The default colour marks an unknown name, so a name mapped to a value equal to it would
        // be refused.
        return color != default;
    }
}
