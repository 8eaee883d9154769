using System.Buffers.Binary;
using System.Text;

namespace Kelvane;

/// <summary>
/// The payload of one game-server frame as the scripts read and write it. Created empty it writes,
/// created over bytes it reads. Integers are little-endian, floats and doubles big-endian; strings
/// and byte runs carry no length of their own (the scripts write length fields themselves).
/// </summary>
public sealed class ByteBuffer
{
    private MemoryStream? stream;
    private BinaryWriter? writer;
    private BinaryReader? reader;

    /// <summary>The length of the bytes the buffer was created over (0 for a buffer that writes).</summary>
    public int buffLen;

    public ByteBuffer()
    {
        stream = new MemoryStream();
        writer = new BinaryWriter(stream);
    }

    public ByteBuffer(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        stream = new MemoryStream(data, writable: false);
        reader = new BinaryReader(stream);
        buffLen = data.Length;
    }

    /// <summary>Bytes left to read (0 for a buffer that writes or is closed).</summary>
    public int Remaining => reader is null || stream is null ? 0 : (int)(stream.Length - stream.Position);

    public void Close()
    {
        writer?.Close();
        reader?.Close();
        stream?.Close();
        writer = null;
        reader = null;
        stream = null;
    }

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
        writer?.Flush();
        return (stream ?? throw Closed()).ToArray();
    }

    public void Flush() => writer?.Flush();

    private BinaryWriter Writer => writer ?? throw (stream is null ? Closed() : new InvalidOperationException("this ByteBuffer was created over bytes and only reads"));

    private BinaryReader Reader => reader ?? throw (stream is null ? Closed() : new InvalidOperationException("this ByteBuffer was created empty and only writes"));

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
