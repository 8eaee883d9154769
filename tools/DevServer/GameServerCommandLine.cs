using System.Globalization;
using System.Net;
using GameServer;

namespace DevServer;

/// <summary>
/// The game server's options among the DevServer's: <c>--game [--game-port N] [--key-exchange legacy|sound]
/// [--tables N] [--seats N]</c>. With --game and no --update, --port is the game server's port.
/// </summary>
public static class GameServerCommandLine
{
    public const string Usage = "       DevServer --game [--port N | --game-port N] [--listen ADDRESS] [--key-exchange legacy|sound] [--tables N] [--seats N] [--no-hit-check]\n" +
        "                 [--tls [--tls-cert cert.pem --tls-key key.pem | --tls-cert server.pfx]]  (TLS; without --tls-cert a development certificate made at start; a .pfx password from GAME_TLS_PFX_PASSWORD)";

    /// <summary>The game server's options when --game is among <paramref name="rest"/>, else null; unknown options remain in <paramref name="rest"/>.</summary>
    /// <exception cref="ArgumentException">A bad value (the message says what).</exception>
    public static GameServerOptions? Parse(DevServerCommandLine cl, IReadOnlyList<string> args)
    {
        var rest = cl.Rest;
        if (!rest.Remove("--game"))
        {
            return null;
        }
        var options = new GameServerOptions { Port = cl.Update is null ? cl.Port : 0 };
        // the listen address given for the update server applies to the game server too
        for (int i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--listen" && IPAddress.TryParse(args[i + 1], out var ip))
            {
                options.Address = ip;
            }
        }
        string? certificateFile = null, keyFile = null;
        for (int i = 0; i < rest.Count; i++)
        {
            string a = rest[i];
            string Value()
            {
                if (i + 1 >= rest.Count)
                {
                    throw new ArgumentException($"{a} needs a value");
                }
                string v = rest[i + 1];
                rest.RemoveRange(i, 2);
                i--;
                return v;
            }
            switch (a)
            {
                case "--game-port":
                    options.Port = Number(a, Value(), 0, 65535);
                    break;
                case "--key-exchange":
                    options.KeyExchangeMode = Value() switch
                    {
                        "legacy" => KeyExchangeMode.Legacy,
                        "sound" => KeyExchangeMode.Sound,
                        _ => throw new ArgumentException("--key-exchange is legacy or sound"),
                    };
                    break;
                case "--tables":
                    options.TableCount = Number(a, Value(), 1, 1000);
                    break;
                case "--seats":
                    options.SeatsPerTable = Number(a, Value(), 1, 64);
                    break;
                case "--no-hit-check":
                    // for clients on a test clock: hit claims are paid without the geometry check
                    options.CheckHitGeometry = false;
                    rest.RemoveAt(i);
                    i--;
                    break;
                case "--tls":
                    options.Tls = true;
                    rest.RemoveAt(i);
                    i--;
                    break;
                case "--tls-cert":
                    certificateFile = Value();
                    break;
                case "--tls-key":
                    keyFile = Value();
                    break;
            }
        }
        if (certificateFile is not null)
        {
            options.Tls = true;
            options.Certificate = ServerCertificate.Load(certificateFile, keyFile);
        }
        else if (keyFile is not null)
        {
            throw new ArgumentException("--tls-key goes with --tls-cert");
        }
        return options;
    }

    private static int Number(string option, string text, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n
            : throw new ArgumentException($"{option} needs a whole number from {min} to {max}");
}
