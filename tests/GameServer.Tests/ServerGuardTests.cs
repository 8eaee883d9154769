/*
 * Drives the server with hostile or idle clients and checks its counters, its log and what the
 * client sees on the socket. Raw sockets are used where a well-behaved bot could not send the bad
 * input or stay silent, and bots stand for honest players who must not suffer. Each test starts
 * its own server with limits small enough to be reached quickly. Since the server reacts on its
 * own time, tests wait for a counter to move before they check the rest.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace GameServer.Tests;

/// <summary>What the server refuses from a client that does not play fair: degenerate keys, bad names, false claims, floods.</summary>
public sealed class ServerGuardTests
{
    /// <summary>
    /// Puts the payload length in front as two bytes, high byte first: 3 bytes of payload become 00
    /// 03 and then the payload. The cast keeps 16 bits, so the payload must not exceed 65535 bytes.
    /// </summary>
    internal static byte[] Framed(byte[] payload)
    {
        var f = new byte[payload.Length + 2];
        BinaryPrimitives.WriteUInt16BigEndian(f, (ushort)payload.Length);
        payload.CopyTo(f, 2);
        return f;
    }

    /// <summary>
    /// Modulo P, powers of 0 and 1 stay 0 and 1, and powers of P - 1 are only 1 or P - 1, so the
    /// shared key would be known beforehand. P and the largest ulong lie outside the range of
    /// residues.
    /// </summary>
    [Theory]
    [InlineData(0UL)]
    [InlineData(1UL)]
    [InlineData(ExchangeMath.P - 1)]
    [InlineData(ExchangeMath.P)]
    [InlineData(ulong.MaxValue)]
    public async Task A_client_value_that_fixes_the_key_ends_the_exchange(ulong value)
    {
        await using var f = new ServerFixture();
        using var raw = new TcpClient();
        await raw.ConnectAsync(f.EndPoint);
        var s = raw.GetStream();
        await s.WriteAsync(Framed(new PayloadWriter(MessageId.Hello).Str(Convert.ToBase64String(ExchangeMath.ToBytes(value))).ToArray()));
        await f.WaitUntil(() => f.Server.ProtocolErrors == 1);
        Assert.Contains(f.Log, l => l.EndsWith("closed: client value out of range", StringComparison.Ordinal));
        // A read of 0 bytes means the server closed its side; the time limit turns a connection
        // left open into a failure instead of a hang.
        Assert.Equal(0, await s.ReadAsync(new byte[1]).AsTask().WaitAsync(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public async Task A_login_name_that_is_not_UTF8_is_a_bad_name_and_the_connection_stays()
    {
        await using var f = new ServerFixture();
        await using var bot = await f.Bot();
        // The length 3 and the bytes are written by hand because a C# string could not carry them:
        // 0xC3 opens a two-byte UTF-8 sequence, and 0x28 is no continuation byte.
        var login = new PayloadWriter(MessageId.Login).U16(3).Bytes([0x41, 0xC3, 0x28]).ToArray();
        await bot.SendAsync(login);
        var r = new PayloadReader(await bot.ExpectAsync(MessageId.Error, ServerFixture.Timeout(5)));
        // Skips the message id, which stands before the error code.
        r.U16();
        Assert.Equal(ErrorCode.BadName, r.U16());
        // still connected, and a proper name logs in
        await bot.LoginAsync("zoë");
        Assert.Equal(1000, bot.Score);
        Assert.Equal(0, f.Server.ProtocolErrors);
    }

    /// <summary>Connects from <paramref name="from"/> (any address of 127.0.0.0/8) and sends nothing.</summary>
    internal static async Task<Socket?> Silent(IPEndPoint server, IPAddress from)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            // Port 0 lets the system pick a free port, so only the source address is fixed. The
            // caller owns the returned socket; null means that binding or connecting failed.
            s.Bind(new IPEndPoint(from, 0));
            await s.ConnectAsync(server);
            return s;
        }
        catch (SocketException)
        {
            s.Dispose();
            return null;
        }
    }

    [Fact]
    public async Task Silent_connections_cannot_keep_players_out_and_logged_in_players_are_never_closed_for_them()
    {
        // The timeouts of 30 s keep the login and handshake limits from clearing the silent
        // connections, so room has to come from eviction. Ten connections per address just meet
        // the limit per address, which leaves the total of 100 as the limit under test.
        await using var f = new ServerFixture(o =>
        {
            o.MaxClients = 300;
            o.MaxPendingClients = 100;
            o.MaxPendingPerAddress = 10;
            o.LoginTimeout = TimeSpan.FromSeconds(30);
            o.HandshakeTimeout = TimeSpan.FromSeconds(30);
        });
        await using var early = await f.Bot();
        await early.LoginAsync("early");

        // 600 silent connections from 60 addresses: twice the players' budget
        var silent = new List<Socket>();
        for (int a = 0; a < 60; a++)
        {
            var from = IPAddress.Parse("127.0.1." + (a + 2));
            for (int i = 0; i < 10; i++)
            {
                if (await Silent(f.EndPoint, from) is { } s)
                {
                    silent.Add(s);
                }
            }
        }
        try
        {
            // 600 silent connections and the early bot make 601.
            await f.WaitUntil(() => f.Server.Accepted >= 601);
            Assert.InRange(f.Server.PendingConnections, 1, 100);
            // With at most 100 of the 600 still pending, about 500 must have gone; asking for 400
            // leaves some slack.
            Assert.True(f.Server.Evicted >= 400);

            // an honest client gets in and plays; the early player was never touched
            var clock = System.Diagnostics.Stopwatch.StartNew();
            await using var honest = await f.Bot();
            await honest.LoginAsync("honest", ServerFixture.Timeout(5));
            clock.Stop();
            Assert.Equal(1000, honest.Score);
            await early.SendAsync(new PayloadWriter(MessageId.Echo).I32(7).ToArray());
            await early.ExpectAsync(MessageId.EchoReply, ServerFixture.Timeout(5));
            Assert.NotNull(f.Server.FindPlayer(early.PlayerId));

            // an address past its limit is turned away at accept
            var from = IPAddress.Parse("127.0.2.1");
            var mine = new List<Socket>();
            // Twelve attempts against a limit of ten leave two to be refused.
            for (int i = 0; i < 12; i++)
            {
                if (await Silent(f.EndPoint, from) is { } s)
                {
                    mine.Add(s);
                }
            }
            await f.WaitUntil(() => f.Server.RefusedAtAccept >= 2);
            silent.AddRange(mine);
        }
        finally
        {
            foreach (var s in silent)
            {
                s.Dispose();
            }
        }
    }

    [Fact]
    public async Task A_connection_that_does_not_log_in_in_time_is_closed()
    {
        await using var f = new ServerFixture(o => o.LoginTimeout = TimeSpan.FromMilliseconds(300));
        // One client sends nothing and the other finishes the key exchange without logging in;
        // both must be gone before the counts reach zero.
        using var s = await Silent(f.EndPoint, IPAddress.Loopback);
        await using var exchanged = await f.Bot();
        await f.WaitUntil(() => f.Server.PendingConnections == 0 && f.Server.Connections == 0);
        Assert.Contains(f.Log, l => l.EndsWith("did not log in within 0.3 s", StringComparison.Ordinal));
        Assert.Equal(0, await s!.ReceiveAsync(new byte[1]).WaitAsync(TimeSpan.FromSeconds(5)));
    }
}
