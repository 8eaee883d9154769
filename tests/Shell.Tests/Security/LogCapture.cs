/*
 * Subscribes to the log event on construction, keeps the entries whose thread id matches the
 * constructing thread, and unsubscribes on Dispose.
 */
using Engine.Logging;

namespace Shell.Tests.Security;

/// <summary>Collects the platform log messages written on the current thread while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<LogEntry> _entries = [];

    public LogCapture()
    {
        Log.ReceivedThreaded += OnLog;
    }

    public IReadOnlyList<string> Messages
    {
        get
        {
            lock (_entries)
            {
                // ToArray copies the messages while the lock is held, so a caller can enumerate
                // the result while OnLog goes on adding entries.
                return _entries.Select(e => e.Message).ToArray();
            }
        }
    }

    public void Dispose() => Log.ReceivedThreaded -= OnLog;

    private void OnLog(LogEntry entry)
    {
        if (entry.ThreadId != _thread)
        {
            return;
        }
        lock (_entries)
        {
            _entries.Add(entry);
        }
    }
}
