using System.Net;

namespace GameServer;

/// <summary>How a demo game server runs. The defaults serve the demo client on loopback.</summary>
public sealed class GameServerOptions
{
    /// <summary>The address to listen on (loopback unless a deployment says otherwise).</summary>
    public IPAddress Address { get; set; } = IPAddress.Loopback;

    /// <summary>The port; 0 picks a free one (see <see cref="DemoGameServer.Port"/>).</summary>
    public int Port { get; set; }

    public KeyExchangeMode KeyExchangeMode { get; set; } = KeyExchangeMode.Legacy;

    public int TableCount { get; set; } = 8;

    public int SeatsPerTable { get; set; } = 4;

    /// <summary>A table with players spawns one fish this often.</summary>
    public TimeSpan SpawnInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>A fish that is not caught swims out after this long.</summary>
    public TimeSpan FishLifetime { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>The number of authored paths fish are spawned on (path ids 1..N).</summary>
    public int PathCount { get; set; } = 20;

    /// <summary>A client that sends nothing for this long is kicked (reason 1).</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The time a client has to finish the key exchange.</summary>
    public TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The score a new player starts with.</summary>
    public long StartScore { get; set; } = 1000;

    /// <summary>Frames waiting for a slow client before it is dropped.</summary>
    public int SendQueueLimit { get; set; } = 4096;

    /// <summary>The most players logged in at once; a login beyond it is answered with error 12 (server full).</summary>
    public int MaxClients { get; set; } = 2000;

    /// <summary>
    /// The most connections waiting to log in (key exchange and login not done yet); when full, the oldest of them
    /// is closed for a newcomer. Logged-in players do not count.
    /// </summary>
    public int MaxPendingClients { get; set; } = 256;

    /// <summary>The most connections waiting to log in from one address; more from it are closed at accept.</summary>
    public int MaxPendingPerAddress { get; set; } = 32;

    /// <summary>The time a connection has from accept to a login; then it is closed.</summary>
    public TimeSpan LoginTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Serve TLS (the client's "GameTransport" "tls"); the key exchange and frames run inside it unchanged.</summary>
    public bool Tls { get; set; }

    /// <summary>The TLS certificate with its private key; none with <see cref="Tls"/> makes a development one at start.</summary>
    public System.Security.Cryptography.X509Certificates.X509Certificate2? Certificate { get; set; }

    /// <summary>
    /// Hit claims are checked against the table's geometry (<see cref="TableGeometry"/>): a claimed fish the bullet
    /// could not have reached pays nothing. Off only for tests of scoring that claim fish at random.
    /// </summary>
    public bool CheckHitGeometry { get; set; } = true;

    /// <summary>Seeds the tables' random draws (fish kinds, paths, catches); none seeds from the clock.</summary>
    public int? Seed { get; set; }
}
