/*
 * Runs the play at one table. Join seats a session and Leave frees its seat; in between, Fire
 * charges the player and stores a bullet, and Hit takes that bullet out and draws which claimed
 * fish are caught. The server's timer calls Tick, which spawns and expires fish and drops old
 * bullets. Each of these changes state under one lock, and Fire, Hit and Tick copy the seated
 * players there so they can send afterwards.
 */
namespace GameServer;

/// <summary>
/// One table: up to its seat count of players, the fish swimming on it and the bullets in flight.
/// The table decides every hit. All state is guarded by the table's lock; messages go out after
/// the lock is released.
/// </summary>
public sealed class GameTable
{
    /// <summary>The most fish one bullet may claim.</summary>
    public const int MaxHitFish = 5;

    /// <summary>Bullets one player may have in flight.</summary>
    public const int MaxBullets = 64;

    private readonly object _gate = new();
    private readonly ClientSession?[] _seats;
    private readonly Dictionary<int, Fish> _fish = new();
    /// <summary>
    /// Keyed by player as well as bullet id, so two players may use the same bullet id at once.
    /// </summary>
    private readonly Dictionary<(int Player, int Bullet), Bullet> _bullets = new();
    /// <summary>
    /// Random is not thread-safe, so it is drawn from only while the lock is held.
    /// </summary>
    private readonly Random _random;
    private readonly GameServerOptions _options;
    private int _nextFishId = 1;
    /// <summary>
    /// When the next fish is due, on the same millisecond clock as the now arguments; 0 until the
    /// first Tick.
    /// </summary>
    private long _nextSpawn;

    internal GameTable(int id, GameServerOptions options, Random random)
    {
        Id = id;
        _options = options;
        _random = random;
        _seats = new ClientSession?[options.SeatsPerTable];
    }

    public int Id { get; }

    public int Seats => _seats.Length;

    public int Players
    {
        get
        {
            lock (_gate)
            {
                return _seats.Count(s => s is not null);
            }
        }
    }

    public int FishCount
    {
        get
        {
            lock (_gate)
            {
                return _fish.Count;
            }
        }
    }

    internal readonly record struct Fish(int Id, ushort PathId, ushort Kind, long SpawnTime);

    /// <summary>
    /// Keeps cost, time and angle from the shot, so Hit pays and checks by these and not by
    /// anything in the claim.
    /// </summary>
    private readonly record struct Bullet(int Cost, long FiredAt, short Angle);

    /// <summary>Seats the session; its seat, or -1 when the table is full. Returns the fish on the table.</summary>
    internal int Join(ClientSession session, out List<Fish> fish)
    {
        lock (_gate)
        {
            // Copied under the same lock that assigns the seat: a fish is either in this list or
            // spawned later, when Tick already counts the session among the players. The list is
            // filled even when the table is full.
            fish = _fish.Values.ToList();
            for (int i = 0; i < _seats.Length; i++)
            {
                if (_seats[i] is null)
                {
                    _seats[i] = session;
                    return i;
                }
            }
            return -1;
        }
    }

    internal void Leave(ClientSession session)
    {
        lock (_gate)
        {
            for (int i = 0; i < _seats.Length; i++)
            {
                if (_seats[i] == session)
                {
                    _seats[i] = null;
                }
            }
            // Account ids start at 1, so -1 matches no bullet when the session never logged in.
            int player = session.Account?.Id ?? -1;
            // ToList finishes the search before the dictionary is changed. The cost of these
            // bullets is not paid back.
            foreach (var key in _bullets.Keys.Where(k => k.Player == player).ToList())
            {
                _bullets.Remove(key);
            }
        }
    }

    /// <summary>Fires a bullet: 0 when accepted, otherwise the error code to send back.</summary>
    internal ushort Fire(ClientSession session, int bulletId, int cost, short angle, long now)
    {
        // The session must be logged in; Hit relies on the same.
        var account = session.Account!;
        byte[] fired;
        List<ClientSession> players;
        lock (_gate)
        {
            if (_bullets.ContainsKey((account.Id, bulletId)))
            {
                return ErrorCode.DuplicateBullet;
            }
            if (_bullets.Count(k => k.Key.Player == account.Id) >= MaxBullets)
            {
                return ErrorCode.TooManyBullets;
            }
            // Spending comes after the other checks, so a duplicate or a 65th bullet is refused
            // without costing anything.
            if (!account.TrySpend(cost))
            {
                return ErrorCode.NotEnoughScore;
            }
            _bullets[(account.Id, bulletId)] = new Bullet(cost, now, angle);
            // Built after the spend, so the score sent already has the cost taken off.
            fired = new PayloadWriter(MessageId.Fired).I32(account.Id).I32(bulletId).I16(angle).I64(account.Score).ToArray();
            players = SeatedLocked();
        }
        foreach (var p in players)
        {
            p.Send(fired);
        }
        return 0;
    }

    /// <summary>Decides a hit claim: the bullet is used up, each claimed fish still on the table may be caught.</summary>
    internal ushort Hit(ClientSession session, int bulletId, ReadOnlySpan<int> fishIds, long now)
    {
        var account = session.Account!;
        var w = new PayloadWriter(MessageId.HitResult).I32(account.Id).I32(bulletId);
        var caught = new List<(int Fish, int Reward)>();
        List<ClientSession> players;
        lock (_gate)
        {
            // Removing the bullet first means it pays at most once: a second claim with the same
            // id gets UnknownBullet, even if the first caught nothing.
            if (!_bullets.Remove((account.Id, bulletId), out var bullet))
            {
                return ErrorCode.UnknownBullet;
            }
            var seen = new HashSet<int>();
            var claimed = new List<Fish>();
            foreach (int id in fishIds)
            {
                // Repeated ids and fish already gone are skipped without an error: a claim of 7,
                // 7, 9 with 9 gone leaves only fish 7.
                if (seen.Add(id) && _fish.TryGetValue(id, out var f))
                {
                    claimed.Add(f);
                }
            }
            foreach (var fish in Touchable(bullet, claimed, now))
            {
                int id = fish.Id;
                int m = FishKinds.Multiplier(fish.Kind);
                // Next(m) gives 0 to m - 1, so a multiplier of 5 catches one time in five and pays
                // five times the cost.
                if (_random.Next(m) == 0)
                {
                    _fish.Remove(id);
                    caught.Add((id, bullet.Cost * m));
                }
            }
            long total = caught.Sum(c => (long)c.Reward);
            long score = total > 0 ? account.Add(total) : account.Score;
            // The count goes before the pairs of fish and reward, and the score after them.
            w.U8((byte)caught.Count);
            foreach (var (f, r) in caught)
            {
                w.I32(f).I32(r);
            }
            w.I64(score);
            players = SeatedLocked();
        }
        byte[] result = w.ToArray();
        // The 1 marks a caught fish; Tick sends 0 for one that swam out. Each player gets these
        // messages before the hit result.
        var gone = caught.Select(c => new PayloadWriter(MessageId.FishGone).I32(c.Fish).U8(1).ToArray()).ToList();
        foreach (var p in players)
        {
            foreach (var g in gone)
            {
                p.Send(g);
            }
            p.Send(result);
        }
        return 0;
    }

    /// <summary>Spawns fish that are due, lets old fish swim out and forgets stale bullets.</summary>
    internal void Tick(long now)
    {
        var messages = new List<byte[]>();
        List<ClientSession> players;
        lock (_gate)
        {
            players = SeatedLocked();
            if (players.Count == 0)
            {
                // An empty table stands still: nothing spawns or expires. Moving the due time
                // along prevents a backlog, so the first tick with a player finds one fish due,
                // not many.
                _nextSpawn = now;
                return;
            }
            long lifetime = (long)_options.FishLifetime.TotalMilliseconds;
            // With the default 20 s, a fish spawned at 1,000 leaves on the first tick at or after
            // 21,000.
            foreach (var f in _fish.Values.Where(f => now - f.SpawnTime >= lifetime).ToList())
            {
                _fish.Remove(f.Id);
                messages.Add(new PayloadWriter(MessageId.FishGone).I32(f.Id).U8(0).ToArray());
            }
            // Bullets never claimed would otherwise count against MaxBullets for as long as the
            // player stays. After 10 s a claim gets UnknownBullet.
            foreach (var key in _bullets.Where(b => now - b.Value.FiredAt > 10_000).Select(b => b.Key).ToList())
            {
                _bullets.Remove(key);
            }
            // At least 1 ms, so the due time moves forward with each spawn in the loop below.
            long interval = Math.Max(1, (long)_options.SpawnInterval.TotalMilliseconds);
            // Starting from 0, the loop would fill the table at once. A due time more than one
            // interval ahead can come from the clock being set back, and would stall spawning.
            if (_nextSpawn == 0 || _nextSpawn > now + interval)
            {
                _nextSpawn = now;
            }
            // Catches up on missed spawns: due at 5,000 with an interval of 1,000 and now 7,200,
            // three fish appear and the next is due at 8,000. They all carry now as spawn time.
            while (_nextSpawn <= now && _fish.Count < 200)
            {
                var fish = new Fish(_nextFishId++, (ushort)_random.Next(1, _options.PathCount + 1), (ushort)FishKinds.Draw(_random), now);
                _fish[fish.Id] = fish;
                messages.Add(WriteFish(new PayloadWriter(MessageId.FishSpawn), fish).ToArray());
                _nextSpawn += interval;
            }
            // Reached only when the 200-fish limit stopped the loop; the missed spawns are
            // dropped, so no burst follows once there is room.
            if (_nextSpawn <= now)
            {
                _nextSpawn = now + interval;
            }
        }
        foreach (var p in players)
        {
            foreach (var m in messages)
            {
                p.Send(m);
            }
        }
    }

    /// <summary>
    /// Updated and read with Interlocked, because the property reads it without taking the lock.
    /// </summary>
    private long _refusedClaims;

    /// <summary>Claimed fish the bullet could not have reached (they paid nothing).</summary>
    public long RefusedClaims => Interlocked.Read(ref _refusedClaims);

    /// <summary>The claimed fish the bullet could have touched together; the others pay nothing.</summary>
    private List<Fish> Touchable(Bullet bullet, List<Fish> claimed, long now)
    {
        if (!_options.CheckHitGeometry || claimed.Count == 0)
        {
            return claimed;
        }
        // Returns indexes into claimed, which the last line turns back into fish.
        var together = TableGeometry.Demo.TouchedTogether(bullet.Angle, bullet.FiredAt, now, claimed.Select(f => ((int)f.PathId, (int)f.Kind, f.SpawnTime)).ToList());
        // With three fish claimed and one touchable, this adds 2.
        Interlocked.Add(ref _refusedClaims, claimed.Count - together.Count);
        return together.Select(i => claimed[i]).ToList();
    }

    /// <summary>
    /// The order of the fields is the wire layout of a fish, so changing it changes the protocol.
    /// </summary>
    internal static PayloadWriter WriteFish(PayloadWriter w, Fish f) => w.I32(f.Id).U16(f.PathId).U16(f.Kind).I64(f.SpawnTime);

    /// <summary>
    /// Call only with the lock held. The new list stays valid after the lock is released, though a
    /// player in it may have left by the time of sending.
    /// </summary>
    private List<ClientSession> SeatedLocked()
    {
        var list = new List<ClientSession>(_seats.Length);
        foreach (var s in _seats)
        {
            if (s is not null)
            {
                list.Add(s);
            }
        }
        return list;
    }
}
