namespace Engine.Logging;

/// <summary>Severity of a log message, in the order the platform log reports them.</summary>
public enum LogLevel
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Info = 3,
    Exception = 4,

    /// <summary>Detail for developers (a line per shot, per catch): written only while <see cref="Log.DebugEnabled"/> is on.</summary>
    Debug = 5,
}
