using System.Net;
using GameServer;
using Net.Bench;

// dotnet run -c Release --project bench/Net.Bench -- <suite>
// suites: roundtrip (64-byte payloads through NetworkClient with DES against a raw socket, same echo, same run)
//         roundtrip-tls (the same through NetworkClient+DES over TLS against over plain TCP, alternating rounds)
//         burst [MB] [bounded|unbounded] [stall s] (a burst of 5-byte frames against the event queue; run under DOTNET_GCHeapHardLimit)
//         cheat [bullets] (payout of a 5-fish claimer against an honest shooter, hit geometry check off and on)
//         flood [N] (honest logins while N silent connections are open against the demo game server)
//         load (200 bots x 1,000 echo messages through the demo game server, key exchange and DES on)
string suite = args.Length > 0 ? args[0] : "roundtrip";
switch (suite)
{
    case "roundtrip":
        RoundTrips.Run(rounds: 21, perRound: 5000);
        return 0;
    case "roundtrip-tls":
        TlsRoundTrips.Run(rounds: 21, perRound: 5000);
        return 0;
    case "burst":
        return Burst.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 50, args.Length <= 2 || args[2] != "unbounded",
            args.Length > 3 ? double.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 2);
    case "cheat":
        return await Cheat.RunAsync(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 294);
    case "flood":
        return await Flood.RunAsync(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000, 20);
    case "load":
        await using (var server = new DemoGameServer(new GameServerOptions { TableCount = 50, SeatsPerTable = 4, SpawnInterval = TimeSpan.FromMilliseconds(500), MaxPendingPerAddress = 256 }).Start())
        {
            var r = await LoadRun.RunAsync(new IPEndPoint(IPAddress.Loopback, server.Port), 200, 1000, KeyExchangeMode.Legacy, TimeSpan.FromSeconds(120), tableCount: 50);
            Console.WriteLine($"load: {r.Bots} bots x {r.MessagesPerBot} messages, {r.MessagesDelivered} delivered in order in {r.Elapsed.TotalSeconds:F2} s = {r.MessagesPerSecond:F0} messages/s; failures {r.Failures.Count}; server errors {server.ServerErrors}, protocol errors {server.ProtocolErrors}");
            return r.Failures.Count == 0 && server.ServerErrors == 0 ? 0 : 1;
        }
    default:
        Console.Error.WriteLine("suites: roundtrip, roundtrip-tls, burst, cheat, flood, load");
        return 2;
}
