using System.Buffers.Binary;

namespace Kelvane;

/// <summary>
/// Cuts a received byte stream into frames: a 2-byte big-endian payload length, then the payload.
/// Only the unread tail is kept between reads, so the accumulator never holds more than one partial
/// frame plus one read. Used by one receive completion at a time.
/// </summary>
public sealed class FrameSplitter
{
    /// <summary>The largest payload a frame can carry.</summary>
    public const int MaxPayload = ushort.MaxValue;

    private byte[] _buffer = new byte[256];
    private int _count;

    /// <summary>Bytes received and not yet delivered.</summary>
    public int Pending => _count;

    /// <summary>
    /// Appends <paramref name="length"/> bytes and hands every complete payload to <paramref name="deliver"/>,
    /// in order. While more than 2 bytes are unread a length is read; a frame not complete yet waits
    /// for the next bytes. An empty frame that ends exactly at the end of the data waits too.
    /// </summary>
    public void OnReceive(ReadOnlySpan<byte> bytes, Action<byte[]> deliver)
    {
        if (_count + bytes.Length > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _count + bytes.Length));
        }
        bytes.CopyTo(_buffer.AsSpan(_count));
        _count += bytes.Length;
        int pos = 0;
        while (_count - pos > 2)
        {
            int n = BinaryPrimitives.ReadUInt16BigEndian(_buffer.AsSpan(pos));
            if (_count - pos - 2 < n)
            {
                break;
            }
            byte[] payload = _buffer.AsSpan(pos + 2, n).ToArray();
            pos += 2 + n;
            deliver(payload);
        }
        if (pos > 0)
        {
            Buffer.BlockCopy(_buffer, pos, _buffer, 0, _count - pos);
            _count -= pos;
        }
        // after a large frame, give the memory back once the tail is small again
        if (_buffer.Length > 65536 && _count < 16384)
        {
            Array.Resize(ref _buffer, Math.Max(256, _count));
        }
    }

    /// <summary>Forgets unread bytes (a new connection starts on a frame boundary).</summary>
    public void Reset()
    {
        _count = 0;
        if (_buffer.Length > 65536)
        {
            _buffer = new byte[256];
        }
    }

    /// <summary>[N high, N low] followed by the payload.</summary>
    public static byte[] Frame(ReadOnlySpan<byte> payload)
    {
        if (payload.Length > MaxPayload)
        {
            throw new ArgumentException("a frame payload is at most " + MaxPayload + " bytes, got " + payload.Length);
        }
        var frame = new byte[payload.Length + 2];
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)payload.Length);
        payload.CopyTo(frame.AsSpan(2));
        return frame;
    }
}
