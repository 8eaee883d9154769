using System.Buffers.Binary;
using Scripting.Binding;

namespace Scripting.Modules;

/// <summary>
/// The output of a codec's encoder: a byte array that grows as the writes need and is kept from one
/// encode to the next. <see cref="Lease{T}"/> hands it to one encode at a time.
/// </summary>
internal abstract class EncodeBuffer
{
    protected byte[] _buf = new byte[256];
    protected int _len;

    public ReadOnlySpan<byte> Written => _buf.AsSpan(0, _len);

    public void Reset() => _len = 0;

    /// <summary>True while an encode writes into this buffer.</summary>
    public bool Busy { get; private set; }

    /// <summary>Room for <paramref name="n"/> more bytes.</summary>
    protected void Ensure(int n)
    {
        if (_len + n > _buf.Length)
        {
            Array.Resize(ref _buf, Math.Max(_buf.Length * 2, _len + n));
        }
    }

    /// <summary>Appends four bytes, little-endian (both formats write their fixed-width numbers so).</summary>
    protected void Append32(uint v)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_buf.AsSpan(_len), v);
        _len += 4;
    }

    /// <summary>Appends eight bytes, little-endian.</summary>
    protected void Append64(ulong v)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(_buf.AsSpan(_len), v);
        _len += 8;
    }

    /// <summary>The value an encode takes (argument 2) must be a table: an argument error naming the function otherwise.</summary>
    public static void RequireTable(LuaStack s, string function)
    {
        if (s.TypeOf(2) != LuaValueType.Table)
        {
            throw new LuaBindingException($"bad argument #2 to '{function}' (table expected, got {s.TypeNameAt(2)})");
        }
    }

    /// <summary>
    /// <paramref name="shared"/>, emptied, for one encode; or, when it is already writing (a finalizer run by
    /// the collector in the middle of an encode may encode too), a fresh one of its own.
    /// </summary>
    public static Lease<T> Take<T>(T shared, Func<T> fresh) where T : EncodeBuffer
        => new(shared.Busy ? fresh() : shared);

    /// <summary>One encode's hold on a buffer; disposing it frees the buffer for the next.</summary>
    public readonly ref struct Lease<T> where T : EncodeBuffer
    {
        internal Lease(T buffer)
        {
            Buffer = buffer;
            buffer.Busy = true;
            buffer.Reset();
        }

        public T Buffer { get; }

        public void Dispose() => Buffer.Busy = false;
    }
}
