namespace Engine.Web;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>A response arrived in full with a status below 400.</summary>
    Success,

    /// <summary>No complete response: connection refused, name not resolved, time-out, aborted, connection lost, file unreadable.</summary>
    NetworkError,

    /// <summary>A complete response with a status of 400 or more; the body is kept.</summary>
    HttpError,

    /// <summary>The chunk call-back threw; the transfer was stopped.</summary>
    DataProcessingError,
}
