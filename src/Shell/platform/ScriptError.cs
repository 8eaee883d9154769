namespace Kelvane;

/// <summary>
/// One script error as the developer views show it: its first line (the message with the script's
/// file:line), the full text with the Lua traceback, where it happened, how often it came, and whether it
/// stopped the start.
/// </summary>
public sealed class ScriptError
{
    internal ScriptError(string text, bool fatal, string? headline)
    {
        Text = text;
        Message = FirstLine(text);
        Fatal = fatal;
        Headline = headline;
        (File, Line) = Locate(Message);
        Where = File is null ? null : File + ":" + Line.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Count = 1;
    }

    /// <summary>The error message (the text before the traceback, on one line), usually "file.lua:42: what went wrong".</summary>
    public string Message { get; }

    /// <summary>The whole text: the message and the Lua traceback.</summary>
    public string Text { get; }

    /// <summary>What stopped the start, for an error that did ("Main.lua did not load"); none otherwise.</summary>
    public string? Headline { get; }

    /// <summary>The script file the error names (as the loader knows it: "ui/Lobby.lua"), or none.</summary>
    public string? File { get; }

    /// <summary>"file:line", or none.</summary>
    public string? Where { get; }

    /// <summary>The line in <see cref="File"/>, or 0.</summary>
    public int Line { get; }

    /// <summary>Whether it stopped the start of the scripts.</summary>
    public bool Fatal { get; }

    /// <summary>How often the same error came (grouped by its first line).</summary>
    public int Count { get; internal set; }

    /// <summary>The text lines of the file around <see cref="Line"/>, when the file was at hand.</summary>
    public IReadOnlyList<(int Number, string Text)> Source { get; internal set; } = [];

    // the message is everything before the traceback, on one line ("error loading module 'ui/Lobby': ui/Lobby.lua:9: ...")
    private static string FirstLine(string text)
    {
        int cut = text.IndexOf("stack traceback:", StringComparison.Ordinal);
        string head = cut >= 0 ? text[..cut] : text;
        return string.Join(" ", head.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0));
    }

    /// <summary>The file and line a Lua error message starts with ("ui/Lobby.lua:42: ..."), or none.</summary>
    public static (string? File, int Line) Locate(string message)
    {
        // "coroutine error: file:line: ...", "[string \"x\"]:3: ...", "file.lua:42: ..."
        string m = message.StartsWith("coroutine error: ", StringComparison.Ordinal) ? message["coroutine error: ".Length..] : message;
        int colon = m.IndexOf(".lua:", StringComparison.Ordinal);
        if (colon < 0)
        {
            return (null, 0);
        }
        int start = colon;
        while (start > 0 && m[start - 1] is not (' ' or '\t' or '"' or '\'' or '('))
        {
            start--;
        }
        string file = m[start..(colon + 4)];
        int i = colon + 5;
        int line = 0;
        while (i < m.Length && char.IsAsciiDigit(m[i]))
        {
            line = line * 10 + (m[i] - '0');
            i++;
        }
        return line > 0 ? (file.StartsWith('@') ? file[1..] : file, line) : (null, 0);
    }
}
