using System.Buffers.Binary;
using System.Text;

namespace Kelvane;

/// <summary>
/// The payload of one game-server frame as the scripts read and write it. Created empty it writes,
/// created over bytes it reads. Integers are little-endian, floats and doubles big-endian; strings
/// and byte runs carry no length of their own (the scripts write length fields themselves).
/// </summary>
public sealed class ByteBuffer : IDisposable
{
    private MemoryStream? _stream;
    private BinaryWriter? _writer;
    private BinaryReader? _reader;

    /// <summary>The length of the bytes the buffer was created over (0 for a buffer that writes).</summary>
    public int buffLen;

    public ByteBuffer()
    {
        _stream = new MemoryStream();
        _writer = new BinaryWriter(_stream);
    }

    public ByteBuffer(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _stream = new MemoryStream(data, writable: false);
        _reader = new BinaryReader(_stream);
        buffLen = data.Length;
    }

    /// <summary>Bytes left to read (0 for a buffer that writes or is closed).</summary>
    public int Remaining => _reader is null || _stream is null ? 0 : (int)(_stream.Length - _stream.Position);

    public void Close()
    {
        _writer?.Close();
        _reader?.Close();
        _stream?.Close();
        _writer = null;
        _reader = null;
        _stream = null;
    }

    /// <summary>Same as <see cref="Close"/>.</summary>
    public void Dispose() => Close();

    public void WriteByte(byte v) => Writer.Write(v);

    public void WriteInt(int v) => Writer.Write(v);

    public void WriteShort(ushort v) => Writer.Write(v);

    public void WriteLong(long v) => Writer.Write(v);

    public void WriteFloat(float v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleBigEndian(b, v);
        Writer.Write(b);
    }

    public void WriteDouble(double v)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleBigEndian(b, v);
        Writer.Write(b);
    }

    /// <summary>Writes the UTF-8 bytes of <paramref name="v"/> (no length, no terminator); returns their count.</summary>
    public int WriteString(string v)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(v ?? string.Empty);
        Writer.Write(bytes);
        return bytes.Length;
    }

    public void WriteBytes(byte[] v)
    {
        ArgumentNullException.ThrowIfNull(v);
        Writer.Write(v);
    }

    /// <summary>Writes the raw bytes of a script byte string.</summary>
    public void WriteBuffer(byte[] strBuffer) => WriteBytes(strBuffer);

    public byte ReadByte() => Reader.ReadByte();

    public int ReadInt() => Reader.ReadInt32();

    public ushort ReadShort() => Reader.ReadUInt16();

    public long ReadLong() => Reader.ReadInt64();

    public float ReadFloat() => BinaryPrimitives.ReadSingleBigEndian(ReadExactly(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleBigEndian(ReadExactly(8));

    /// <summary>Reads <paramref name="len"/> bytes and decodes them as UTF-8.</summary>
    public string ReadString(ushort len) => Encoding.UTF8.GetString(ReadExactly(len));

    public byte[] ReadBytes(int len) => ReadExactly(len);

    /// <summary>Reads <paramref name="len"/> bytes for the scripts (a Lua byte string).</summary>
    public byte[] ReadBuffer(int len) => ReadExactly(len);

    /// <summary>Flushes the writer and returns every byte of the buffer.</summary>
    public byte[] ToBytes()
    {
        _writer?.Flush();
        return (_stream ?? throw Closed()).ToArray();
    }

    public void Flush() => _writer?.Flush();

    private BinaryWriter Writer => _writer ?? throw (_stream is null ? Closed() : new InvalidOperationException("this ByteBuffer was created over bytes and only reads"));

    private BinaryReader Reader => _reader ?? throw (_stream is null ? Closed() : new InvalidOperationException("this ByteBuffer was created empty and only writes"));

    private byte[] ReadExactly(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var r = Reader;
        if (count > Remaining)
        {
            throw new EndOfStreamException("ByteBuffer: " + count + " bytes asked, " + Remaining + " left");
        }
        return r.ReadBytes(count);
    }

    private static ObjectDisposedException Closed() => new(nameof(ByteBuffer), "the ByteBuffer is closed");
}
