namespace Kelvane;

/// <summary>The codes of the events the transports raise (the scripts compare against the numbers).</summary>
public static class Protocal
{
    /// <summary>The connection is up.</summary>
    public const int Connect = 101;

    /// <summary>Connecting failed, or the connection broke on an error.</summary>
    public const int Exception = 102;

    /// <summary>The server closed the connection.</summary>
    public const int Disconnect = 103;

    /// <summary>One frame arrived; the event carries its payload.</summary>
    public const int Message = 104;
}
