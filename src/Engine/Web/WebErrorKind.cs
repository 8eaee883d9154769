namespace Engine.Web;

/// <summary>The cause of a network error (<see cref="WebRequestResult.NetworkError"/>), or of a handler failure.</summary>
public enum WebErrorKind
{
    None,

    /// <summary>The host refused or could not be reached.</summary>
    ConnectionFailed,

    /// <summary>The host name did not resolve.</summary>
    NameResolutionFailed,

    /// <summary>The connection was not established within the connect time-out.</summary>
    ConnectTimedOut,

    /// <summary>The whole request took longer than its time-out.</summary>
    TimedOut,

    /// <summary>Aborted or disposed by the caller.</summary>
    Aborted,

    /// <summary>The connection broke, or the response was malformed or cut short.</summary>
    ConnectionLost,

    /// <summary>A local file could not be read.</summary>
    FileError,

    /// <summary>The chunk call-back threw.</summary>
    HandlerFailed,

    /// <summary>The body is larger than the request's <see cref="WebRequest.MaxBodyBytes"/>.</summary>
    BodyTooLarge,

    /// <summary>A redirect that the client does not follow: a loop (too many redirects), https to http, or no location.</summary>
    RedirectNotFollowed,
}
