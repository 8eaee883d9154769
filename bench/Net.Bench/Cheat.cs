using System.Net;
using GameServer;

namespace Net.Bench;

/// <summary>
/// The payout of a cheater (fires straight up, claims five fish on the table per bullet) against an honest shooter
/// (aims at one fish, claims it after the bullet's flight), each at its own table of the same server, with the hit
/// geometry check off (as the server was) and on. Bounded in bullets and time; loopback only.
/// </summary>
internal static class Cheat
{
    public static async Task<int> RunAsync(int bullets)
    {
        foreach (bool check in new[] { false, true })
        {
            await using var server = new DemoGameServer(new GameServerOptions { CheckHitGeometry = check, StartScore = 1_000_000, Seed = 11, SpawnInterval = TimeSpan.FromMilliseconds(200) }).Start();
            var endPoint = new IPEndPoint(IPAddress.Loopback, server.Port);
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(4));
            await using var cheater = await BotClient.ConnectAsync(endPoint, KeyExchangeMode.Legacy, limit.Token);
            await cheater.LoginAsync("cheater", limit.Token);
            await cheater.EnterTableAsync(1, limit.Token);
            await using var honest = await BotClient.ConnectAsync(endPoint, KeyExchangeMode.Legacy, limit.Token);
            await honest.LoginAsync("honest", limit.Token);
            await honest.EnterTableAsync(2, limit.Token);
            var c = HitPlay.RunAsync(cheater, bullets, cheat: true, token: limit.Token);
            var h = HitPlay.RunAsync(honest, bullets, cheat: false, token: limit.Token);
            var cr = await c;
            var hr = await h;
            Console.WriteLine($"cheat: geometry check {(check ? "on " : "off")}: 5-fish claimer {cr.Net:+#;-#;0} over {cr.Bullets} bullets of 10 ({cr.ClaimedFish} fish claimed, {cr.Caught} caught, {server.Tables[0].RefusedClaims} refused); " +
                $"honest {hr.Net:+#;-#;0} ({hr.ClaimedFish} claimed, {hr.Caught} caught, {server.Tables[1].RefusedClaims} refused)");
        }
        return 0;
    }
}
