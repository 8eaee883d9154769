namespace GameServer;

/// <summary>
/// How the server's half of the key exchange travels. Both ends must use the same mode.
/// </summary>
public enum KeyExchangeMode
{
    /// <summary>
    /// The server sends its exponent s in the clear and the client raises its public value to it.
    /// Anyone who sees both messages can compute the key: compatibility only, no secrecy.
    /// </summary>
    Legacy = 0,

    /// <summary>The server sends G^s; the client keeps its exponent x and computes (G^s)^x. Classic Diffie-Hellman.</summary>
    Sound = 1,
}
