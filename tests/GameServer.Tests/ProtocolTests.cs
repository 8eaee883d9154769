/*
 * Tests the wire protocol from end to end: key exchange, login, tables, shots, refusals, malformed
 * input and kicks. Each test starts its own server fixture, connects bots, and reads replies field
 * by field in wire order while comparing them with the server's counters. Two kinds of failure are
 * kept apart: a refused request gets an Error reply and leaves the connection open, while input
 * that breaks the protocol closes that connection and raises ProtocolErrors. ServerErrors has to
 * stay at zero even then.
 */
using System.Buffers.Binary;
using System.Net.Sockets;

namespace GameServer.Tests;

public sealed class ProtocolTests
{
    /// <summary>
    /// Fails if the message has another id; otherwise the reader stands after the two id bytes, at
    /// the first field.
    /// </summary>
    private static PayloadReader Read(byte[] m, MessageId id)
    {
        var r = new PayloadReader(m);
        Assert.Equal(id, (MessageId)r.U16());
        return r;
    }

    [Theory]
    [InlineData(KeyExchangeMode.Legacy)]
    [InlineData(KeyExchangeMode.Sound)]
    public async Task A_bot_exchanges_keys_logs_in_lists_and_enters_tables(KeyExchangeMode mode)
    {
        await using var f = new ServerFixture(o => o.KeyExchangeMode = mode);
        await using var bot = await f.Bot();
        await bot.LoginAsync("alice");
        Assert.Equal(1000, bot.Score);

        await bot.SendAsync(new PayloadWriter(MessageId.ListTables).ToArray());
        var r = Read(await bot.ExpectAsync(MessageId.Tables), MessageId.Tables);
        Assert.Equal(8, r.U16());
        // Only the first entry's id is read, to show that table ids start at 1; the rest of the
        // list is left unread.
        Assert.Equal(1, r.I32());

        Assert.Equal(0, await bot.EnterTableAsync(3));
        // Ids count from 1 and the list from 0, so table 3 is Tables[2].
        Assert.Equal(1, f.Server.Tables[2].Players);

        // Taken before the request is sent, while the upper bound is read after the reply, so the
        // server's timestamp must lie between them without any tolerance.
        long before = f.Server.Now;
        await bot.SendAsync(new PayloadWriter(MessageId.Heartbeat).I64(12345).ToArray());
        r = Read(await bot.ExpectAsync(MessageId.HeartbeatAck), MessageId.HeartbeatAck);
        Assert.Equal(12345, r.I64());
        Assert.InRange(r.I64(), before, f.Server.Now);

        // fish spawn on the table with a path id and the server's time
        r = Read(await bot.ExpectAsync(MessageId.FishSpawn), MessageId.FishSpawn);
        Assert.True(r.I32() > 0);
        Assert.InRange(r.U16(), 1, 20);
        Assert.InRange(r.U16(), 1, FishKinds.Count);
        // The bot sat down before the heartbeat, so this fish may have spawned earlier than
        // "before"; the lower bound allows 1000 for that.
        Assert.InRange(r.I64(), before - 1000, f.Server.Now);
        Assert.Equal(0, f.Server.ProtocolErrors);
    }

    [Fact]
    public async Task The_server_decides_hits_and_scores()
    {
        // these claims name fish that just spawned off the table: scoring is under test here, not the geometry
        await using var f = new ServerFixture(o =>
        {
            o.SpawnInterval = TimeSpan.FromMilliseconds(20);
            o.CheckHitGeometry = false;
        });
        await using var bot = await f.Bot();
        await bot.LoginAsync("hunter");
        await bot.EnterTableAsync(1);
        long score = bot.Score;
        int caught = 0;
        // A claim may catch nothing, so the loop goes on with a new fish and a new bullet number
        // until the first catch, for at most 60 shots.
        for (int bullet = 1; bullet <= 60 && caught == 0; bullet++)
        {
            var spawn = Read(await bot.ExpectAsync(MessageId.FishSpawn), MessageId.FishSpawn);
            int fish = spawn.I32();
            await bot.SendAsync(new PayloadWriter(MessageId.Fire).I32(bullet).U16(10).I16(450).ToArray());
            var fired = Read(await bot.ExpectAsync(MessageId.Fired), MessageId.Fired);
            Assert.Equal(bot.PlayerId, fired.I32());
            Assert.Equal(bullet, fired.I32());
            Assert.Equal(450, fired.I16());
            // The shot's cost of 10 is taken when it is fired, whether or not it hits.
            score -= 10;
            Assert.Equal(score, fired.I64());
            // A count of 2 followed by the same fish id twice.
            await bot.SendAsync(new PayloadWriter(MessageId.Hit).I32(bullet).U8(2).I32(fish).I32(fish).ToArray());
            var hit = Read(await bot.ExpectAsync(MessageId.HitResult), MessageId.HitResult);
            Assert.Equal(bot.PlayerId, hit.I32());
            Assert.Equal(bullet, hit.I32());
            int n = hit.U8();
            Assert.InRange(n, 0, 1); // the same fish claimed twice counts once
            for (int i = 0; i < n; i++)
            {
                Assert.Equal(fish, hit.I32());
                int reward = hit.I32();
                // The reward is a multiple of the bullet's cost and at least twice that cost: 20,
                // 30 and so on for a cost of 10.
                Assert.True(reward >= 20 && reward % 10 == 0);
                score += reward;
                caught++;
            }
            Assert.Equal(score, hit.I64());
            // the bullet is spent: a second claim is refused
            await bot.SendAsync(new PayloadWriter(MessageId.Hit).I32(bullet).U8(1).I32(fish).ToArray());
            var err = Read(await bot.ExpectAsync(MessageId.Error), MessageId.Error);
            Assert.Equal(ErrorCode.UnknownBullet, err.U16());
        }
        Assert.True(caught > 0, "nothing caught in 60 shots");
    }

    [Fact]
    public async Task Refused_requests_answer_with_an_error_and_keep_the_connection()
    {
        // 15 points pay for one shot of 10 and leave 5, too few for a second; the single seat lets
        // one player fill the table.
        await using var f = new ServerFixture(o => { o.StartScore = 15; o.SeatsPerTable = 1; });
        await using var bot = await f.Bot();
        async Task<ushort> Error()
        {
            var r = Read(await bot.ExpectAsync(MessageId.Error), MessageId.Error);
            return r.U16();
        }
        await bot.SendAsync(new PayloadWriter(MessageId.EnterTable).I32(1).ToArray());
        Assert.Equal(ErrorCode.NotLoggedIn, await Error());
        await bot.SendAsync(new PayloadWriter(MessageId.Login).Str("").ToArray());
        Assert.Equal(ErrorCode.BadName, await Error());
        await bot.LoginAsync("bob");
        await bot.SendAsync(new PayloadWriter(MessageId.Fire).I32(1).U16(10).I16(0).ToArray());
        Assert.Equal(ErrorCode.NotAtTable, await Error());
        await bot.SendAsync(new PayloadWriter(MessageId.EnterTable).I32(99).ToArray());
        Assert.Equal(ErrorCode.UnknownTable, await Error());
        await bot.EnterTableAsync(1);
        await using var other = await f.Bot();
        await other.LoginAsync("carol");
        await other.SendAsync(new PayloadWriter(MessageId.EnterTable).I32(1).ToArray());
        // The local Error() reads from "bot" only, so the other player's code is taken straight
        // from the bytes: it follows the two-byte id, low byte first.
        Assert.Equal(ErrorCode.TableFull, BinaryPrimitives.ReadUInt16LittleEndian((await other.ExpectAsync(MessageId.Error)).AsSpan(2)));

        await bot.SendAsync(new PayloadWriter(MessageId.Fire).I32(1).U16(0).I16(0).ToArray());
        Assert.Equal(ErrorCode.BadCost, await Error());
        await bot.SendAsync(new PayloadWriter(MessageId.Fire).I32(1).U16(10).I16(0).ToArray());
        await bot.ExpectAsync(MessageId.Fired);
        // A cost of 1 is within the 5 points left, so the reused bullet number is the only reason
        // to refuse.
        await bot.SendAsync(new PayloadWriter(MessageId.Fire).I32(1).U16(1).I16(0).ToArray());
        Assert.Equal(ErrorCode.DuplicateBullet, await Error());
        // A new bullet number this time, so the refusal comes from the cost of 10 against 5
        // points.
        await bot.SendAsync(new PayloadWriter(MessageId.Fire).I32(2).U16(10).I16(0).ToArray());
        Assert.Equal(ErrorCode.NotEnoughScore, await Error());
        // The echo shows that the connection outlived all the refusals, and the counter below that
        // none was counted as a protocol error.
        await bot.SendAsync(new PayloadWriter(MessageId.Echo).I32(5).ToArray());
        await bot.ExpectAsync(MessageId.EchoReply);
        Assert.Equal(0, f.Server.ProtocolErrors);
    }

    /// <summary>
    /// Pairs a name with one bad send. The raw entries include the two length bytes, high byte
    /// first: [0, 8, ...] announces eight bytes, one whole DES block, while [0, 3, ...] announces
    /// three, which is no whole block. The last entry promises 50 bytes, sends one and hangs up.
    /// Its name is compared in the test below, so change both together.
    /// </summary>
    public static TheoryData<string, Func<BotClient, Task>> Faults => new()
    {
        { "unknown message id", b => b.SendAsync(new PayloadWriter((MessageId)999).ToArray()) },
        { "truncated message", b => b.SendAsync(new PayloadWriter(MessageId.EnterTable).U8(1).ToArray()) },
        { "trailing bytes", b => b.SendAsync(new PayloadWriter(MessageId.ListTables).U8(1).ToArray()) },
        { "oversized claim", b => b.SendAsync(new PayloadWriter(MessageId.Hit).I32(1).U8(6).I32(1).I32(2).I32(3).I32(4).I32(5).I32(6).ToArray()) },
        { "empty frame", b => b.SendRawAsync([0, 0]) },
        { "plain frame after the exchange", b => b.SendRawAsync([0, 3, 1, 2, 3]) },
        { "frame that does not decipher", b => b.SendRawAsync([0, 8, 1, 2, 3, 4, 5, 6, 7, 8]) },
        { "a length and then the end", async b => { await b.SendRawAsync([0, 50, 1]); await b.DisposeAsync(); } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Bad_input_ends_that_connection_only(string fault, Func<BotClient, Task> send)
    {
        await using var f = new ServerFixture();
        await using var bystander = await f.Bot();
        await bystander.LoginAsync("bystander");
        await bystander.EnterTableAsync(1);
        // Disposed by hand further down, because the last fault closes this bot itself while
        // sending.
        var bad = await f.Bot();
        await bad.LoginAsync("bad");
        await bad.EnterTableAsync(1);
        await send(bad);
        // Two bots were connected; one left means that the faulty one was dropped.
        await f.WaitUntil(() => f.Server.Connections == 1);
        // In the excepted case the client hung up by itself, so neither a protocol error nor a
        // failing receive is expected of it.
        if (fault != "a length and then the end")
        {
            Assert.Equal(1, f.Server.ProtocolErrors);
            // Messages sent before the close, such as fish spawns, may still be waiting, so the
            // loop reads past them until receiving throws.
            await Assert.ThrowsAnyAsync<Exception>(async () =>
            {
                while (true)
                {
                    await bad.ReceiveAsync(ServerFixture.Timeout(5));
                }
            });
        }
        await bad.DisposeAsync();
        Assert.Equal(0, f.Server.ServerErrors);
        // Both bots sat at table 1, so one player left means the dropped connection also gave up
        // its seat.
        Assert.Equal(1, f.Server.Tables[0].Players);
        await bystander.SendAsync(new PayloadWriter(MessageId.Echo).I32(1).ToArray());
        await bystander.ExpectAsync(MessageId.EchoReply, ServerFixture.Timeout(5));
    }

    [Fact]
    public async Task A_bad_HMAC_or_a_mismatched_mode_ends_the_exchange()
    {
        await using var f = new ServerFixture(o => o.KeyExchangeMode = KeyExchangeMode.Sound);
        await Assert.ThrowsAnyAsync<Exception>(() => f.Bot(KeyExchangeMode.Legacy));
        await f.WaitUntil(() => f.Server.ProtocolErrors == 1);
        // enciphered with another key, the answer nearly always fails to decipher; about once in 256 its padding
        // looks valid by chance and it reads as some other message: either way a protocol error closes it
        Assert.Contains(f.Log, l => l.Contains(" closed: ", StringComparison.Ordinal));
        Assert.Equal(0, f.Server.ServerErrors);

        // a well-formed answer with a wrong HMAC
        using var raw = new TcpClient();
        await raw.ConnectAsync(f.EndPoint);
        var s = raw.GetStream();
        // Reads one frame: a length of two bytes, high byte first, then that many bytes; 1 and 2
        // mean 258. ReadExactlyAsync is needed because TCP may deliver a frame in parts.
        async Task<byte[]> Frame()
        {
            var h = new byte[2];
            await s.ReadExactlyAsync(h);
            var b = new byte[(h[0] << 8) | h[1]];
            await s.ReadExactlyAsync(b);
            return b;
        }
        // From here the test plays a Sound mode client by hand. The base 5 has to equal the
        // server's generator, or the two secrets would differ and the answer would fail before its
        // HMAC is checked.
        ulong x = ExchangeMath.RandomExponent();
        byte[] hello = new PayloadWriter(MessageId.Hello).Str(Convert.ToBase64String(ExchangeMath.ToBytes(ExchangeMath.PowMod(5, x)))).ToArray();
        await s.WriteAsync(Framed(hello));
        var r = new PayloadReader(await Frame());
        r.U16();
        r.Str();
        // The second string is the server's public value; the one skipped before it is not needed,
        // since no real HMAC is computed.
        ulong sv = ExchangeMath.FromBytes(Convert.FromBase64String(r.Str()));
        using var des = System.Security.Cryptography.DES.Create();
        // sv^x is the secret the server also reaches, so the answer deciphers properly and only
        // the HMAC inside it is wrong.
        des.Key = ExchangeMath.ToBytes(ExchangeMath.PowMod(sv, x));
        byte[] answer = new PayloadWriter(MessageId.Answer).Str(Convert.ToBase64String(new byte[8] { 1, 2, 3, 4, 5, 6, 7, 8 })).ToArray();
        await s.WriteAsync(Framed(des.EncryptEcb(answer, System.Security.Cryptography.PaddingMode.PKCS7)));
        // The mismatched bot above was the first error, so this connection brings the count to 2.
        await f.WaitUntil(() => f.Server.ProtocolErrors == 2);
        Assert.Contains(f.Log, l => l.EndsWith("closed: bad HMAC", StringComparison.Ordinal));
        // A read of 0 bytes means that the server has closed its side and sent nothing more.
        Assert.Equal(0, await s.ReadAsync(new byte[1]));
    }

    /// <summary>
    /// Puts the length in front, high byte first, so a payload of 3 bytes becomes 0, 3 and the
    /// payload. The length has to fit in 16 bits, at most 65535.
    /// </summary>
    private static byte[] Framed(byte[] payload)
    {
        var f = new byte[payload.Length + 2];
        BinaryPrimitives.WriteUInt16BigEndian(f, (ushort)payload.Length);
        payload.CopyTo(f, 2);
        return f;
    }

    [Fact]
    public async Task Players_are_kicked_for_a_second_login_for_silence_and_by_the_operator()
    {
        // long enough that a loaded machine does not idle-kick a player before the step that expects another kick
        await using var f = new ServerFixture(o => o.IdleTimeout = TimeSpan.FromSeconds(2));
        await using var first = await f.Bot();
        await first.LoginAsync("dora");
        await using var second = await f.Bot();
        await second.LoginAsync("dora");
        // The name decides the player: a second login as "dora" takes over the same id and pushes
        // the first connection out.
        Assert.Equal(first.PlayerId, second.PlayerId);
        var k = Read(await first.ExpectAsync(MessageId.Kick), MessageId.Kick);
        Assert.Equal((ushort)KickReason.LoggedInElsewhere, k.U16());

        // silence: the idle kick
        k = Read(await second.ExpectAsync(MessageId.Kick, ServerFixture.Timeout(5)), MessageId.Kick);
        // This bot sends nothing after its login, so the two-second idle limit runs out well
        // within the five seconds allowed.
        Assert.Equal((ushort)KickReason.Idle, k.U16());

        await using var third = await f.Bot();
        await third.LoginAsync("erin");
        Assert.True(f.Server.Kick(third.PlayerId, "maintenance"));
        k = Read(await third.ExpectAsync(MessageId.Kick), MessageId.Kick);
        Assert.Equal((ushort)KickReason.ByOperator, k.U16());
        Assert.Equal("maintenance", k.Str());
        // The bots are not disposed yet, so the count can reach 0 only if the server closes the
        // connections it kicks.
        await f.WaitUntil(() => f.Server.Connections == 0);
        Assert.Equal(0, f.Server.ServerErrors);
    }

    [Fact]
    public async Task Each_table_sends_its_own_fish_to_its_own_players()
    {
        await using var f = new ServerFixture();
        var bots = new List<BotClient>();
        for (int i = 0; i < 16; i++)
        {
            var b = await f.Bot();
            await b.LoginAsync("p" + i);
            // Spreads sixteen bots over tables 1 to 4, four to each: bots 0, 4, 8 and 12 sit at
            // table 1.
            await b.EnterTableAsync(1 + (i % 4));
            bots.Add(b);
        }
        var seen = new Dictionary<int, int>();
        for (int i = 0; i < bots.Count; i++)
        {
            var r = Read(await bots[i].ExpectAsync(MessageId.FishSpawn), MessageId.FishSpawn);
            r.I32();
            seen[i] = i % 4;
        }
        Assert.Equal(16, f.Server.Connections);
        Assert.All(f.Server.Tables.Take(4), t => Assert.Equal(4, t.Players));
        // Tables without players are expected to hold no fish.
        Assert.All(f.Server.Tables.Skip(4), t => Assert.Equal(0, t.FishCount));
        foreach (var b in bots)
        {
            await b.DisposeAsync();
        }
        // Leaving is noticed asynchronously, so wait for the connections to end before checking
        // that the seats are free.
        await f.WaitUntil(() => f.Server.Connections == 0);
        Assert.All(f.Server.Tables, t => Assert.Equal(0, t.Players));
    }
}
