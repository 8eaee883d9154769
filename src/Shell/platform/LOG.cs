using Engine.Logging;

namespace Kelvane;

/// <summary>
/// The development log, silent in production (<see cref="AppConst.Environment"/> "PROD": the check comes
/// before any formatting), and the hook that copies every platform log message into the log file.
/// </summary>
public static class LOG
{
    public const string Production = "PROD";

    private static bool s_isSaveLog = true;
    private static int s_mainThreadId = -1;
    private static bool s_hooked;
    private static readonly object HookLock = new();

    private static bool Silent => AppConst.Environment == Production;

    public static void Log(string str, params object?[]? objs)
    {
        if (Silent)
        {
            return;
        }
        Engine.Logging.Log.Info(Format(str, objs));
    }

    /// <summary>A development line shown only at the debug log level ("LogLevel": "debug").</summary>
    public static void Debug(string str, params object?[]? objs)
    {
        if (Silent || !Engine.Logging.Log.DebugEnabled)
        {
            return;
        }
        Engine.Logging.Log.Debug(Format(str, objs));
    }

    public static void Warn(string str, params object?[]? objs)
    {
        if (Silent)
        {
            return;
        }
        Engine.Logging.Log.Warning(Format(str, objs));
    }

    public static void Error(string str, params object?[]? objs)
    {
        if (Silent)
        {
            return;
        }
        Engine.Logging.Log.Error(Format(str, objs));
    }

    /// <summary>An error when <paramref name="condition"/> is false; execution goes on either way.</summary>
    public static void Assert(bool condition, string str, params object?[]? objs)
    {
        if (condition || Silent)
        {
            return;
        }
        Engine.Logging.Log.Error(Format(str, objs));
    }

    /// <summary>Captures every platform log message into the log file and opens the file.</summary>
    public static void RegLogHander(bool isSaveLog)
    {
        s_isSaveLog = isSaveLog;
        lock (HookLock)
        {
            if (!s_hooked)
            {
                // every message, from every thread, is taken on the thread that logged it and at once:
                // the main-thread delivery of the platform log comes a frame late and would lose the
                // lines of the last frame at exit
                Engine.Logging.Log.ReceivedThreaded += LogHandlerCallbackThreaded;
                s_hooked = true;
            }
        }
        LogToFile.InitLogFile(s_isSaveLog);
        s_mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Stops capturing (the hook is installed again by the next <see cref="RegLogHander"/>).</summary>
    public static void UnregLogHander()
    {
        lock (HookLock)
        {
            Engine.Logging.Log.ReceivedThreaded -= LogHandlerCallbackThreaded;
            s_hooked = false;
        }
    }

    public static void FlushLog() => LogToFile.FlushLog();

    public static void OnDestory() => LogToFile.OnDestory();

    /// <summary>Whether the calling thread is the one that installed the hook.</summary>
    public static bool IsOnMainThread() => Environment.CurrentManagedThreadId == s_mainThreadId;

    private static void LogHandlerCallbackThreaded(LogEntry entry) => LogHandlerCallback(entry);

    // the stack trace is only turned into text for the assert dialog
    private static void LogHandlerCallback(LogEntry entry)
    {
        try
        {
            // every line carries its level; a script error that repeats is counted, not written again
            bool script = ScriptErrors.IsScriptError(entry);
            if ((script ? FileRepeats.Filter(entry.Message) : entry.Message) is { } line)
            {
                LogToFile.WriteLogToFile(line, entry.Level);
            }
            if (AppConst.showAssertDialog && entry.Level is LogLevel.Error or LogLevel.Assert or LogLevel.Exception)
            {
                AssertDialog.AssertMessageBox(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "截图给开发：[exception message]:{0}\r\n[stack trace]:{1}\r\n", entry.Message, entry.StackTrace));
            }
            if (script && Engine.Core.Runtime.Current is { } rt)
            {
                // the developer's views take the same captured message (and show nothing while the assert window is on)
                ScriptErrors.For(rt).Report(entry.Message);
                ScriptErrorView.Ensure(rt);
            }
        }
        catch (Exception ex)
        {
            if (AppConst.showAssertDialog)
            {
                AssertDialog.AssertMessageBox("截图给开发：LogHandlerCallback try...catch error:" + ex);
            }
        }
    }

    /// <summary>Script errors that repeat in the log file: written once, then at ×10, ×100, ... and the total at the end.</summary>
    public static RepeatFilter FileRepeats { get; } = new();

    private static string Format(string str, object?[]? objs) =>
        objs is { Length: > 0 } ? string.Format(System.Globalization.CultureInfo.InvariantCulture, str, objs) : str;
}
