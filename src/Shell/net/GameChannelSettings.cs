namespace Kelvane;

/// <summary>
/// How the transports reach the game server: plain TCP or TLS ("GameTransport"), and for TLS the pinned
/// server certificates or keys ("GameServerPin", no secret: fingerprints only). Both are deployment settings
/// of "config.txt"; the server must use the same transport. A transport reads them when it connects.
/// </summary>
public static class GameChannelSettings
{
    private static volatile int s_transport = (int)GameTransport.Tcp;
    private static volatile string s_pinText = string.Empty;
    private static volatile ServerCertificatePins s_pins = ServerCertificatePins.None;

    public static GameTransport Transport
    {
        get => (GameTransport)s_transport;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "unknown game transport");
            }
            s_transport = (int)value;
        }
    }

    /// <summary>"tcp" or "tls".</summary>
    public static string TransportText
    {
        get => Transport == GameTransport.Tls ? "tls" : "tcp";
        set => Transport = value switch
        {
            "tcp" => GameTransport.Tcp,
            "tls" => GameTransport.Tls,
            _ => throw new ArgumentException("GameTransport is \"tcp\" or \"tls\""),
        };
    }

    /// <summary>The pin list as configured (see <see cref="ServerCertificatePins"/>); empty trusts the system's certificate store.</summary>
    public static string PinText
    {
        get => s_pinText;
        set
        {
            var pins = ServerCertificatePins.Parse(value);
            s_pins = pins;
            s_pinText = value ?? string.Empty;
        }
    }

    public static ServerCertificatePins Pins => s_pins;

    /// <summary>The time the TLS handshake may take after the connection is up.</summary>
    public static TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>What a transport connects with now.</summary>
    internal static GameChannel Snapshot() => new(Transport, s_pins, HandshakeTimeout);

    public static void Reset()
    {
        s_transport = (int)GameTransport.Tcp;
        s_pinText = string.Empty;
        s_pins = ServerCertificatePins.None;
        HandshakeTimeout = TimeSpan.FromSeconds(10);
    }
}
