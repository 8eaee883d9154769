/*
 * Encodes one message into a growing byte array. The constructor writes the id, each chained call
 * appends its value at the end, and ToArray copies out only the bytes written so far. Fields carry
 * no tags, so the calls must follow the order in which the receiver reads them.
 */
using System.Buffers.Binary;
using System.Text;

namespace GameServer;

/// <summary>Builds a payload in the demo protocol's encoding, starting with its message id.</summary>
public sealed class PayloadWriter
{
    private byte[] _buffer = new byte[64];
    private int _count;

    public PayloadWriter(MessageId id) => U16((ushort)id);

    /// <summary>
    /// Reserves n bytes at the end for the caller to fill at once, since a later resize moves the
    /// data to another array. With 60 of 64 bytes used, 8 more double the buffer to 128.
    /// </summary>
    private Span<byte> Grow(int n)
    {
        if (_count + n > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _count + n));
        }
        var s = _buffer.AsSpan(_count, n);
        _count += n;
        return s;
    }

    public PayloadWriter U8(byte v)
    {
        Grow(1)[0] = v;
        return this;
    }

    public PayloadWriter U16(ushort v)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), v);
        return this;
    }

    public PayloadWriter I16(short v)
    {
        BinaryPrimitives.WriteInt16LittleEndian(Grow(2), v);
        return this;
    }

    public PayloadWriter I32(int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Grow(4), v);
        return this;
    }

    public PayloadWriter I64(long v)
    {
        BinaryPrimitives.WriteInt64LittleEndian(Grow(8), v);
        return this;
    }

    public PayloadWriter Str(string v)
    {
        byte[] b = Encoding.UTF8.GetBytes(v);
        // The prefix counts UTF-8 bytes, not characters; the check runs before anything is
        // appended.
        if (b.Length > ushort.MaxValue)
        {
            throw new ArgumentException("string too long for the protocol");
        }
        U16((ushort)b.Length);
        b.CopyTo(Grow(b.Length));
        return this;
    }

    public PayloadWriter Bytes(ReadOnlySpan<byte> v)
    {
        v.CopyTo(Grow(v.Length));
        return this;
    }

    public byte[] ToArray() => _buffer.AsSpan(0, _count).ToArray();
}
