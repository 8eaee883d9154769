using System.Buffers.Binary;
using System.Text;

namespace GameServer;

/// <summary>Reads a payload: integers little-endian, strings as a 16-bit byte count then UTF-8. Running past the end is a protocol error.</summary>
public ref struct PayloadReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public PayloadReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
    }

    public readonly int Remaining => _data.Length - _pos;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || n > Remaining)
        {
            throw new ProtocolException("payload too short: " + n + " bytes wanted, " + Remaining + " left");
        }
        var s = _data.Slice(_pos, n);
        _pos += n;
        return s;
    }

    public byte U8() => Take(1)[0];

    public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public short I16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long I64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public string Str()
    {
        int n = U16();
        try
        {
            return new UTF8Encoding(false, true).GetString(Take(n));
        }
        catch (DecoderFallbackException)
        {
            throw new ProtocolException("a string is not UTF-8");
        }
    }

    /// <summary>A string, or none when its bytes are not UTF-8 (the bytes are read either way).</summary>
    public string? StrOrNull()
    {
        int n = U16();
        try
        {
            return new UTF8Encoding(false, true).GetString(Take(n));
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    public ReadOnlySpan<byte> Rest() => Take(Remaining);

    /// <summary>A message must be read to its end: trailing bytes are a protocol error.</summary>
    public readonly void End()
    {
        if (Remaining != 0)
        {
            throw new ProtocolException(Remaining + " unexpected bytes at the end of a message");
        }
    }
}
