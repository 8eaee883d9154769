/*
 * Pins the byte layout ByteBuffer writes and checks that reads take it back. A buffer made without
 * arguments is for writing, and one made over a byte array is for reading, so the round trip goes
 * through ToBytes() into a second buffer. Strings and byte runs carry no length of their own, so a
 * reader must know the counts and follow the order of the writes.
 */
using Kelvane;

namespace Shell.Tests.Net;

public sealed class ByteBufferTests
{
    /// <summary>
    /// Integers go low byte first but float and double high byte first: 0x0102 becomes 02 01, while
    /// 1.0f (0x3F800000) becomes 3F 80 00 00.
    /// </summary>
    public static TheoryData<string, Action<ByteBuffer>, byte[]> Writes => new()
    {
        { "byte", b => b.WriteByte(0xAB), [0xAB] },
        { "short", b => b.WriteShort(0x0102), [0x02, 0x01] },
        { "int", b => b.WriteInt(-2), [0xFE, 0xFF, 0xFF, 0xFF] },
        { "long", b => b.WriteLong(0x0102030405060708), [8, 7, 6, 5, 4, 3, 2, 1] },
        { "float", b => b.WriteFloat(1.0f), [0x3F, 0x80, 0, 0] },
        { "double", b => b.WriteDouble(-2.0), [0xC0, 0, 0, 0, 0, 0, 0, 0] },
        { "string", b => b.WriteString("é1"), [0xC3, 0xA9, 0x31] },
        { "bytes", b => b.WriteBytes([0, 1, 0]), [0, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Writes_use_the_wire_byte_orders(string kind, Action<ByteBuffer> write, byte[] expected)
    {
        var b = new ByteBuffer();
        write(b);
        Assert.True(expected.SequenceEqual(b.ToBytes()), kind);
    }

    [Fact]
    public void Reads_invert_the_writes()
    {
        var w = new ByteBuffer();
        w.WriteByte(200);
        w.WriteShort(65535);
        w.WriteInt(int.MinValue);
        w.WriteLong(long.MaxValue);
        w.WriteFloat(3.5f);
        w.WriteDouble(Math.PI);
        int n = w.WriteString("鱼fish");
        w.WriteBuffer([9, 0, 9]);
        var r = new ByteBuffer(w.ToBytes());
        // WriteString returns UTF-8 bytes, not characters: 3 for the first character plus 4 for
        // "fish". ReadString needs that same count.
        Assert.Equal(7, n);
        Assert.Equal(200, r.ReadByte());
        Assert.Equal(65535, r.ReadShort());
        Assert.Equal(int.MinValue, r.ReadInt());
        Assert.Equal(long.MaxValue, r.ReadLong());
        Assert.Equal(3.5f, r.ReadFloat());
        Assert.Equal(Math.PI, r.ReadDouble());
        Assert.Equal("鱼fish", r.ReadString(7));
        Assert.Equal(new byte[] { 9, 0, 9 }, r.ReadBuffer(3));
        Assert.Equal(0, r.Remaining);
        Assert.Throws<EndOfStreamException>(() => r.ReadByte());
        // A read that asks for more than is left throws instead of returning a short array.
        Assert.Throws<EndOfStreamException>(() => new ByteBuffer([1]).ReadBytes(2));
    }

    [Fact]
    public void Close_drops_the_stream()
    {
        var b = new ByteBuffer();
        b.WriteInt(1);
        b.Close();
        Assert.Throws<ObjectDisposedException>(() => b.ToBytes());
        Assert.Throws<ObjectDisposedException>(() => b.WriteInt(2));
        Assert.Throws<InvalidOperationException>(() => new ByteBuffer([1]).WriteByte(1));
    }
}
