namespace Engine.Logging;

/// <summary>One message of the platform log: its text, the stack trace where it was raised and its level.</summary>
public readonly record struct LogEntry(string Message, string StackTrace, LogLevel Level, int ThreadId);
