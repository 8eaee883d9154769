/*
 * Checks that a log entry's stack trace, read after the logging call has returned, still begins at
 * the code that logged. Each level is sent through LogFromHere while a listener collects the
 * entry.
 */
using System.Runtime.CompilerServices;
using Engine.Logging;

namespace Engine.Tests;

public sealed class LogEntryTests
{
    /// <summary>
    /// Inlining would remove this method's own frame from the stack, and the test looks for its
    /// name there.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LogFromHere(string text, Action<string> log) => log(text);

    public static TheoryData<string, Action<string>> Levels => new()
    {
        { "info", t => Log.Info(t) },
        { "warning", t => Log.Warning(t) },
        { "error", t => Log.Error(t) },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_stack_trace_read_later_starts_at_the_caller_of_the_log(string level, Action<string> log)
    {
        var seen = new List<LogEntry>();
        // The event is static, so entries from other tests may arrive too; the unique text picks
        // out this one.
        string marker = "stack-" + level + "-" + Guid.NewGuid();
        void Listen(LogEntry e)
        {
            if (e.Message == marker)
            {
                lock (seen)
                {
                    seen.Add(e);
                }
            }
        }
        Log.ReceivedThreaded += Listen;
        try
        {
            LogFromHere(marker, log);
        }
        finally
        {
            // Unsubscribed even after a failure, or the static event would keep the listener.
            Log.ReceivedThreaded -= Listen;
        }
        var entry = Assert.Single(seen);
        // read after the call returned: the stack is the one of the moment it was logged
        string stack = entry.StackTrace;
        Assert.Contains(nameof(LogFromHere), stack, StringComparison.Ordinal);
        Assert.DoesNotContain("Engine.Logging.Log.", stack, StringComparison.Ordinal);
        // A second read must return the same string instance.
        Assert.Same(stack, entry.StackTrace);
        Assert.Equal("given", new LogEntry("m", "given", LogLevel.Info, 1).StackTrace);
    }
}
