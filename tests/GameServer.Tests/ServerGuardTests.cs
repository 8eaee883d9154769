using System.Buffers.Binary;
using System.Net.Sockets;

namespace GameServer.Tests;

/// <summary>What the server refuses from a client that does not play fair: degenerate keys, bad names, false claims, floods.</summary>
public sealed class ServerGuardTests
{
    internal static byte[] Framed(byte[] payload)
    {
        var f = new byte[payload.Length + 2];
        BinaryPrimitives.WriteUInt16BigEndian(f, (ushort)payload.Length);
        payload.CopyTo(f, 2);
        return f;
    }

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
        Assert.Equal(0, await s.ReadAsync(new byte[1]).AsTask().WaitAsync(TimeSpan.FromSeconds(5)));
    }
}
