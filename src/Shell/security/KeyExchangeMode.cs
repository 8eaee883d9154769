namespace Kelvane;

/// <summary>
/// How the connection key is agreed with the game server; the server must use the same mode.
/// </summary>
public enum KeyExchangeMode
{
    /// <summary>
    /// The client keeps G^x and raises it to the server key sent in the clear. Existing servers speak
    /// it; it gives no secrecy (an observer of both messages computes the key).
    /// </summary>
    Legacy = 0,

    /// <summary>
    /// The client keeps x and raises the server's G^s to it: textbook Diffie-Hellman, but in a 64-bit group whose
    /// P − 1 is smooth, so x is cheap to recover from G^x: no secrecy against an eavesdropper either. For an open
    /// network use the TLS transport ("GameTransport" "tls").
    /// </summary>
    Sound = 1,
}
