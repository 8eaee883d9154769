namespace Engine.Logging;

/// <summary>Severity of a log message, in the order the platform log reports them.</summary>
public enum LogLevel
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Info = 3,
    Exception = 4,
}
