using Engine.Core;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// The script errors of one run, as the developer views show them: the error that stopped the start (if
/// any) and the later ones, grouped by their first line with a count. Errors come from the log capture
/// (every logged Lua error with a traceback) and from the Lua host (an error that stopped the start). Any
/// thread may report; the views read on the main thread.
/// </summary>
public sealed class ScriptErrors
{
    /// <summary>At most this many different errors are kept (the oldest go first); repeats only count.</summary>
    public const int MaxKept = 50;

    /// <summary>How many lines of the failing file the detail view shows around the failing line.</summary>
    public const int SourceContext = 4;

    private readonly object _gate = new();
    private readonly List<ScriptError> _errors = [];
    private readonly Runtime _runtime;
    private ScriptError? _fatal;
    private int _total;
    private long _version;

    private ScriptErrors(Runtime runtime) => _runtime = runtime;

    public static ScriptErrors For(Runtime runtime) => runtime.Local(static r => new ScriptErrors(r));

    /// <summary>Reads the source of a script by its file name ("ui/Lobby.lua"); set by the Lua host.</summary>
    public Func<string, byte[]?>? SourceReader { get; set; }

    /// <summary>The error that stopped the start, until the scripts start again.</summary>
    public ScriptError? Fatal
    {
        get
        {
            lock (_gate)
            {
                return _fatal;
            }
        }
    }

    /// <summary>Every error reported, repeats included.</summary>
    public int Total
    {
        get
        {
            lock (_gate)
            {
                return _total;
            }
        }
    }

    /// <summary>Changes whenever an error is reported or the list is cleared.</summary>
    public long Version => Interlocked.Read(ref _version);

    /// <summary>The different errors, oldest first.</summary>
    public IReadOnlyList<ScriptError> Errors
    {
        get
        {
            lock (_gate)
            {
                return [.. _errors];
            }
        }
    }

    /// <summary>The latest error, or none.</summary>
    public ScriptError? Last
    {
        get
        {
            lock (_gate)
            {
                return _last;
            }
        }
    }

    private ScriptError? _last;

    /// <summary>Whether a log message is a script error the views show: an error with a Lua traceback.</summary>
    public static bool IsScriptError(in LogEntry entry) =>
        entry.Level is LogLevel.Error or LogLevel.Exception
        && (entry.Message.Contains("stack traceback:", StringComparison.Ordinal) || entry.Message.StartsWith(LiveScripts.FailurePrefix, StringComparison.Ordinal));

    /// <summary>A later error: the game goes on. The same first line again only counts.</summary>
    public ScriptError Report(string text)
    {
        lock (_gate)
        {
            _total++;
            Interlocked.Increment(ref _version);
            string first = new ScriptError(text, false, null).Message;
            var known = _errors.Find(e => e.Message == first);
            if (known is not null)
            {
                known.Count++;
                _last = known;
                return known;
            }
            var error = new ScriptError(text, false, null);
            Add(error);
            return error;
        }
    }

    /// <summary>An error that stopped the start of the scripts; the error screen shows it until they start again.</summary>
    public ScriptError ReportFatal(string text, string headline)
    {
        var error = new ScriptError(text, true, headline);
        lock (_gate)
        {
            _total++;
            Interlocked.Increment(ref _version);
            // the same error also came through the log; the start-stopping one replaces that entry
            _errors.RemoveAll(e => e.Message == error.Message);
            _fatal = error;
            Add(error);
        }
        return error;
    }

    /// <summary>The scripts started again: the error screen goes; the later errors stay listed.</summary>
    public void ClearFatal()
    {
        lock (_gate)
        {
            if (_fatal is not null)
            {
                _errors.Remove(_fatal);
                _fatal = null;
                _last = _errors.Count > 0 ? _errors[^1] : null;
                Interlocked.Increment(ref _version);
            }
        }
    }

    /// <summary>A file was reloaded without error: its later errors go (the error that stopped the start stays).</summary>
    public void ClearFile(string file)
    {
        lock (_gate)
        {
            if (_errors.RemoveAll(e => !e.Fatal && e.File == file) > 0)
            {
                _last = _errors.Count > 0 ? _errors[^1] : null;
                Interlocked.Increment(ref _version);
            }
        }
    }

    /// <summary>Forgets every error (the overlay's "clear").</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _errors.Clear();
            _fatal = null;
            _last = null;
            _total = 0;
            Interlocked.Increment(ref _version);
        }
    }

    private void Add(ScriptError error)
    {
        error.Source = ReadSource(error);
        _errors.Add(error);
        if (_errors.Count > MaxKept)
        {
            _errors.RemoveAt(_errors.FindIndex(e => !e.Fatal));
        }
        _last = error;
    }

    private List<(int, string)> ReadSource(ScriptError error)
    {
        if (error.File is not { } file || SourceReader is not { } read)
        {
            return [];
        }
        byte[]? bytes;
        try
        {
            bytes = read(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return [];
        }
        if (bytes is null)
        {
            return [];
        }
        string[] lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n');
        int from = Math.Max(1, error.Line - SourceContext);
        int to = Math.Min(lines.Length, error.Line + SourceContext);
        var result = new List<(int, string)>();
        for (int n = from; n <= to; n++)
        {
            result.Add((n, lines[n - 1].TrimEnd('\r').Replace("\t", "    ", StringComparison.Ordinal)));
        }
        return result;
    }

    /// <summary>The text the "copy" key puts on the clipboard: message, file:line, source lines, traceback.</summary>
    public static string CopyText(ScriptError error)
    {
        var sb = new System.Text.StringBuilder();
        if (error.Headline is { } h)
        {
            sb.Append(h).Append('\n');
        }
        sb.Append(error.Text.TrimEnd()).Append('\n');
        if (error.Count > 1)
        {
            sb.Append("(×").Append(error.Count).Append(")\n");
        }
        if (error.Source.Count > 0)
        {
            sb.Append('\n').Append(error.File).Append(":\n");
            foreach (var (n, text) in error.Source)
            {
                sb.Append(n == error.Line ? "> " : "  ").Append(n.ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(4)).Append("  ").Append(text).Append('\n');
            }
        }
        return sb.ToString();
    }
}
