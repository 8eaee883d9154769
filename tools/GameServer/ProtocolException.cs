namespace GameServer;

/// <summary>A client broke the protocol: its connection ends, nothing else is affected.</summary>
public sealed class ProtocolException : Exception
{
    public ProtocolException(string message)
        : base(message)
    {
    }
}
