using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine.Logging;

/// <summary>
/// The platform log. Any thread may log. <see cref="ReceivedThreaded"/> fires at once on the logging
/// thread; <see cref="Received"/> fires on the main thread when a runtime drains the queue at the
/// start of its next frame (see <see cref="DrainToMainThread"/>). Messages are also written to the
/// standard error stream unless <see cref="EchoToConsole"/> is turned off.
/// </summary>
public static class Log
{
    private static readonly ConcurrentQueue<LogEntry> Pending = new();
    private const int MaxPending = 10_000;

    /// <summary>Raised on the thread that logged, for every message.</summary>
    public static event Action<LogEntry>? ReceivedThreaded;

    /// <summary>Raised on the main thread, for every message, at the start of the next frame.</summary>
    public static event Action<LogEntry>? Received;

    /// <summary>Repeated errors echoed to the console: each is printed once, then at ×10, ×100, ...</summary>
    public static RepeatFilter ConsoleRepeats { get; } = new();

    /// <summary>Whether messages are echoed to the standard error stream.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Lowest level echoed to the console (errors are 0, infos 3).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Exception;

    /// <summary>Whether <see cref="Debug"/> lines are written ("LogLevel": "debug" in the configuration); off by default.</summary>
    public static bool DebugEnabled { get; set; }

    /// <summary>A line for developers, dropped unless <see cref="DebugEnabled"/> is on (the check comes before any formatting).</summary>
    public static void Debug(object? message)
    {
        if (DebugEnabled)
        {
            Write(new LogEntry(message?.ToString() ?? "Null", CaptureStack(), LogLevel.Debug, Environment.CurrentManagedThreadId));
        }
    }

    public static void Info(object? message) => Write(new LogEntry(message?.ToString() ?? "Null", CaptureStack(), LogLevel.Info, Environment.CurrentManagedThreadId));

    public static void Warning(object? message) => Write(new LogEntry(message?.ToString() ?? "Null", CaptureStack(), LogLevel.Warning, Environment.CurrentManagedThreadId));

    public static void Error(object? message) => Write(new LogEntry(message?.ToString() ?? "Null", CaptureStack(), LogLevel.Error, Environment.CurrentManagedThreadId));

    /// <summary>Logs an exception with its own stack trace.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        string text = context is null
            ? $"{exception.GetType().Name}: {exception.Message}"
            : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(LogLevel.Exception, text, exception.ToString());
    }

    public static void Write(LogLevel level, string message, string stackTrace) =>
        Write(new LogEntry(message, stackTrace, level, Environment.CurrentManagedThreadId));

    private static void Write(LogEntry entry)
    {
        if (EchoToConsole && entry.Level <= ConsoleLevel)
        {
            // the same error again (a listener failing every frame) is counted, not printed again
            string? text = entry.Level is LogLevel.Error or LogLevel.Exception ? ConsoleRepeats.Filter(entry.Message) : entry.Message;
            if (text is not null)
            {
                Console.Error.WriteLine($"[{entry.Level}] {text}");
            }
        }
        if (Received is not null && Pending.Count < MaxPending)
        {
            Pending.Enqueue(entry);
        }
        var threaded = ReceivedThreaded;
        if (threaded is null)
        {
            return;
        }
        foreach (Action<LogEntry> handler in threaded.GetInvocationList())
        {
            try
            {
                handler(entry);
            }
            catch (Exception ex)
            {
                // a failing log listener must not take the logging thread down
                Console.Error.WriteLine($"log listener failed: {ex.Message}");
            }
        }
    }

    /// <summary>Delivers queued messages to <see cref="Received"/>; called by the frame loop on the main thread.</summary>
    public static void DrainToMainThread()
    {
        var handler = Received;
        while (Pending.TryDequeue(out var entry))
        {
            if (handler is null)
            {
                continue;
            }
            foreach (Action<LogEntry> h in handler.GetInvocationList())
            {
                try
                {
                    h(entry);
                }
                catch (Exception ex)
                {
                    Console.Error.WriteLine($"log listener failed: {ex.Message}");
                }
            }
        }
    }

    // the caller of Info/Warning/Error is the first frame; its text is made only when read
    private static StackTrace CaptureStack() => new(2, false);
}
