namespace Kelvane;

/// <summary>What carries the frames to the game server; the server must use the same ("GameTransport").</summary>
public enum GameTransport
{
    /// <summary>Plain TCP: the frames as they are ("tcp", the default).</summary>
    Tcp = 0,

    /// <summary>TLS over TCP (1.3 where both ends offer it), the server's certificate checked ("tls").</summary>
    Tls = 1,
}
