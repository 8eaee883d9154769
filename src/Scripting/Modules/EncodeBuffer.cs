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
