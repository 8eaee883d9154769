using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// The log file "output_log.txt" in "/Log/" of the persistent-data folder: one time-stamped line per
/// message, from any thread, written under one lock and flushed after every line. It is created anew
/// at every start.
/// </summary>
public static class LogToFile
{
    public const string FolderName = "/Log/";
    public const string FileName = "output_log.txt";

    private static readonly object LockObj = new();
    private static string s_strLogFile = string.Empty;
    private static bool s_bWriteToFile;
    private static FileStream? s_fileStream;
    private static StreamWriter? s_writer;

    // set while a write failure is being reported, so the report of a failing write cannot recurse
    [ThreadStatic]
    private static bool s_reporting;

    /// <summary>The log file's path; empty until the file is opened.</summary>
    public static string LogFilePath => s_strLogFile;

    /// <summary>Whether the file is open for writing.</summary>
    public static bool IsOpen
    {
        get
        {
            lock (LockObj)
            {
                return s_writer is not null;
            }
        }
    }

    /// <summary>Opens the log file in the persistent-data folder of the current run, replacing an earlier one.</summary>
    public static void InitLogFile(bool bWrite)
    {
        string? persistent = Runtime.Current?.Application.PersistentDataPath;
        InitLogFile(bWrite, persistent);
    }

    /// <summary>Opens the log file in <paramref name="persistentDataPath"/> + "/Log/", replacing an earlier one.</summary>
    public static void InitLogFile(bool bWrite, string? persistentDataPath)
    {
        string? failure = null;
        lock (LockObj)
        {
            s_bWriteToFile = bWrite;
            if (!bWrite || s_writer is not null)
            {
                return;
            }
            try
            {
                if (string.IsNullOrEmpty(persistentDataPath))
                {
                    throw new InvalidOperationException("there is no persistent data folder");
                }
                string folder = persistentDataPath + FolderName;
                Directory.CreateDirectory(folder);
                string path = folder + FileName;
                var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
                s_fileStream = stream;
                s_writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                s_strLogFile = path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException or ArgumentException)
            {
                s_writer = null;
                s_fileStream?.Dispose();
                s_fileStream = null;
                failure = "initLogFile errormsg:" + ex;
            }
        }
        if (failure is not null)
        {
            Log.Error(failure);
        }
    }

    /// <summary>The line written for <paramref name="log"/> at <paramref name="time"/>.</summary>
    public static string FormatLine(string log, int logTag, DateTime time) => logTag <= 0
        ? string.Format(CultureInfo.InvariantCulture, "{0:yyyy-MM-dd HH:mm:ss}: {1}", time, log)
        : FormatLine(log, logTag.ToString(CultureInfo.InvariantCulture), time);

    /// <summary>The line for <paramref name="log"/> with a tag: "[tag]yyyy-MM-dd HH:mm:ss: text".</summary>
    public static string FormatLine(string log, string tag, DateTime time) =>
        string.Format(CultureInfo.InvariantCulture, "[{2}]{0:yyyy-MM-dd HH:mm:ss}: {1}", time, log, tag);

    public static void WriteLogToFile(string log, int logTag) => Write(log, logTag, flush: false);

    /// <summary>Writes a captured message with its level as the line's tag ("[Error]2024-03-05 14:07:09: text").</summary>
    public static void WriteLogToFile(string log, LogLevel level) => Write(log, LevelTag(level), flush: false);

    /// <summary>The tag of a level: "Error", "Warning", "Info", "Assert", "Exception".</summary>
    public static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Error => "Error",
        LogLevel.Warning => "Warning",
        LogLevel.Info => "Info",
        LogLevel.Assert => "Assert",
        _ => "Exception",
    };

    /// <summary>Writes the line, then flushes the file.</summary>
    public static void WriteLogToFileFlush(string log, int logTag) => Write(log, logTag, flush: true);

    public static void FlushLog()
    {
        string? failure = null;
        lock (LockObj)
        {
            try
            {
                s_writer?.Flush();
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                failure = "FlushLog errormsg:" + ex;
            }
        }
        Report(failure);
    }

    /// <summary>Flushes and closes the file; later writes do nothing.</summary>
    public static void OnDestory()
    {
        // the totals of script errors that kept repeating since their last line
        foreach (string total in LOG.FileRepeats.Totals())
        {
            Write(total, LevelTag(LogLevel.Error), flush: false);
        }
        lock (LockObj)
        {
            try
            {
                s_writer?.Flush();
                s_writer?.Dispose();
                s_fileStream?.Dispose();
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // closing: nothing left to report to
                _ = ex;
            }
            s_writer = null;
            s_fileStream = null;
        }
    }

    private static void Write(string log, int logTag, bool flush) =>
        Write(log, logTag <= 0 ? null : logTag.ToString(CultureInfo.InvariantCulture), flush);

    private static void Write(string log, string? tag, bool flush)
    {
        if (!s_bWriteToFile || string.IsNullOrEmpty(s_strLogFile))
        {
            return;
        }
        string? failure = null;
        lock (LockObj)
        {
            try
            {
                if (s_writer is not null)
                {
                    s_writer.WriteLine(tag is null ? FormatLine(log, 0, DateTime.Now) : FormatLine(log, tag, DateTime.Now));
                    if (flush)
                    {
                        s_writer.Flush();
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                failure = "writeLogToFile errormsg:" + ex;
            }
        }
        Report(failure);
    }

    private static void Report(string? failure)
    {
        if (failure is null || s_reporting)
        {
            return;
        }
        s_reporting = true;
        try
        {
            Log.Error(failure);
        }
        finally
        {
            s_reporting = false;
        }
    }
}
