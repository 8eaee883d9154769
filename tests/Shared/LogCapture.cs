/*
 * Subscribes to the log on construction, keeps entries that match both the creating thread and the
 * marker, and on Dispose unsubscribes and restores the console echo.
 */
using Engine.Logging;

namespace TestSupport;

/// <summary>Collects the log messages of the current thread that contain a marker, while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly string _marker;
    private readonly bool _echo;

    public LogCapture(string marker)
    {
        _marker = marker;
        // The echo setting is static, so its old value is kept for Dispose to put back.
        _echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        Log.ReceivedThreaded += OnLog;
    }

    public List<LogEntry> Entries { get; } = [];

    private void OnLog(LogEntry e)
    {
        if (e.ThreadId == _thread && e.Message.Contains(_marker, StringComparison.Ordinal))
        {
            Entries.Add(e);
        }
    }

    public void Dispose()
    {
        Log.ReceivedThreaded -= OnLog;
        Log.EchoToConsole = _echo;
    }
}
