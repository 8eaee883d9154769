namespace Engine.Logging;

/// <summary>
/// One message of the platform log: its text, the stack trace where it was raised and its level. The stack
/// is captured when the message is logged and turned into text only when <see cref="StackTrace"/> is read
/// (most messages are never asked for it, and the text costs far more than the capture).
/// </summary>
public readonly record struct LogEntry
{
    // a string, or a captured stack rendered on first read
    private readonly object? _stack;

    public LogEntry(string message, string stackTrace, LogLevel level, int threadId)
        : this(message, (object?)stackTrace, level, threadId)
    {
    }

    internal LogEntry(string message, System.Diagnostics.StackTrace stack, LogLevel level, int threadId)
        : this(message, new CapturedStack(stack), level, threadId)
    {
    }

    private LogEntry(string message, object? stack, LogLevel level, int threadId)
    {
        Message = message;
        _stack = stack;
        Level = level;
        ThreadId = threadId;
    }

    public string Message { get; init; }

    /// <summary>The stack trace where the message was raised, as text.</summary>
    public string StackTrace => _stack switch
    {
        string text => text,
        CapturedStack captured => captured.Text,
        _ => string.Empty,
    };

    public LogLevel Level { get; init; }

    public int ThreadId { get; init; }

    private sealed class CapturedStack(System.Diagnostics.StackTrace stack)
    {
        private string? _text;

        public string Text => _text ??= stack.ToString();
    }
}
