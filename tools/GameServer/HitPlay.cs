using System.Numerics;

namespace GameServer;

/// <summary>
/// A bot's shooting at a table, for tests and the cheat bench: an honest shooter aims at a fish on the table
/// (where <see cref="TableGeometry"/> puts it), waits for the bullet's flight and claims that fish; a cheater fires
/// straight up and claims five fish on the table at once. The bot must already sit at a table; the server's clock
/// is taken to be this machine's (loopback).
/// </summary>
public static class HitPlay
{
    public sealed record Result(int Bullets, int ClaimedFish, int Caught, long StartScore, long EndScore)
    {
        public long Net => EndScore - StartScore;
    }

    public static async Task<Result> RunAsync(BotClient bot, int bullets, bool cheat, int cost = 10, int firstBulletId = 1, CancellationToken token = default)
    {
        var fish = new Dictionary<int, (int Path, int Kind, long Spawn)>();
        long start = bot.Score, score = bot.Score;
        int claimed = 0, caught = 0;
        long lastShot = 0;
        static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        // reads until a message of one of the ids arrives, keeping track of the fish on the way
        async Task<byte[]> Until(params MessageId[] ids)
        {
            while (true)
            {
                byte[] m = await bot.ReceiveAsync(token).ConfigureAwait(false);
                var r = new PayloadReader(m);
                var id = (MessageId)r.U16();
                switch (id)
                {
                    case MessageId.FishSpawn:
                        int f = r.I32();
                        int path = r.U16(), kind = r.U16();
                        fish[f] = (path, kind, r.I64());
                        break;
                    case MessageId.FishGone:
                        fish.Remove(r.I32());
                        break;
                }
                if (ids.Contains(id))
                {
                    return m;
                }
            }
        }

        // fish swim onto the table from outside: wait until some are on it
        long until = Now() + 4000;
        while (Now() < until)
        {
            await bot.SendAsync(new PayloadWriter(MessageId.Heartbeat).I64(0).ToArray(), token).ConfigureAwait(false);
            await Until(MessageId.HeartbeatAck).ConfigureAwait(false);
            await Task.Delay(100, token).ConfigureAwait(false);
        }

        for (int b = 0; b < bullets; b++)
        {
            long now = Now();
            // one shot at most every 150 ms, the demo cannon's pace
            if (now - lastShot < 150)
            {
                await Task.Delay(TimeSpan.FromMilliseconds(150 - (now - lastShot)), token).ConfigureAwait(false);
                now = Now();
            }
            lastShot = now;
            var onTable = fish
                .Select(kv => (Id: kv.Key, kv.Value, At: TableGeometry.Demo.FishAt(kv.Value.Path, kv.Value.Kind, (now - kv.Value.Spawn) / 1000.0)))
                .Where(x => x.At is { } p && Math.Abs(p.X) < TableGeometry.HalfWidth - 1 && Math.Abs(p.Y) < TableGeometry.HalfHeight - 0.5)
                .OrderBy(x => Vector2.Distance(x.At!.Value, TableGeometry.Cannon))
                .ToList();
            if (onTable.Count == 0)
            {
                await bot.SendAsync(new PayloadWriter(MessageId.Heartbeat).I64(0).ToArray(), token).ConfigureAwait(false);
                await Until(MessageId.HeartbeatAck).ConfigureAwait(false);
                b--;
                continue;
            }
            int bulletId = firstBulletId + b;
            List<int> claim;
            short angle;
            double flight = 0;
            if (cheat)
            {
                angle = 0;
                claim = onTable.Take(GameTable.MaxHitFish).Select(x => x.Id).ToList();
            }
            else
            {
                var target = onTable[0];
                flight = Math.Max(0, (Vector2.Distance(target.At!.Value, TableGeometry.Cannon) - TableGeometry.MuzzleOffset) / TableGeometry.BulletSpeed);
                angle = TableGeometry.Demo.AimAt(target.Value.Path, target.Value.Kind, (now - target.Value.Spawn) / 1000.0, flight);
                claim = [target.Id];
            }
            await bot.SendAsync(new PayloadWriter(MessageId.Fire).I32(bulletId).U16((ushort)cost).I16(angle).ToArray(), token).ConfigureAwait(false);
            var fired = new PayloadReader(await Until(MessageId.Fired, MessageId.Error).ConfigureAwait(false));
            if ((MessageId)fired.U16() == MessageId.Error)
            {
                break;
            }
            fired.I32();
            fired.I32();
            fired.I16();
            score = fired.I64();
            if (flight > 0)
            {
                await Task.Delay(TimeSpan.FromSeconds(flight), token).ConfigureAwait(false);
            }
            var hit = new PayloadWriter(MessageId.Hit).I32(bulletId).U8((byte)claim.Count);
            foreach (int f in claim)
            {
                hit.I32(f);
            }
            await bot.SendAsync(hit.ToArray(), token).ConfigureAwait(false);
            claimed += claim.Count;
            var result = new PayloadReader(await Until(MessageId.HitResult).ConfigureAwait(false));
            result.U16();
            result.I32();
            result.I32();
            int n = result.U8();
            for (int i = 0; i < n; i++)
            {
                fish.Remove(result.I32());
                result.I32();
            }
            caught += n;
            score = result.I64();
        }
        return new Result(bullets, claimed, caught, start, score);
    }
}
