/*
 * Gathers chunks through a stream laid over a plain array, so the array itself becomes the result.
 * Write first has MakeRoom provide space and an open stream; WriteEnd then closes the stream and
 * makes the array available through Data. Calls must not overlap, as nothing here locks.
 */
namespace Pelagix.Download;

/// <summary>
/// Collects a body in memory: a 1 MiB buffer that grows by 2 MiB when a write does not fit, trimmed to the
/// body's exact length at the end. Each received chunk is copied once, into the buffer.
/// </summary>
public sealed class FileWriterBuffer : IFileWriter
{
    public const int BUFF_LENGTH = 1048576;
    public const int BUFF_EXPAND_STEP = 2097152;

    private byte[]? _data;
    private MemoryStream? _dataStream;
    private BinaryWriter? _streamWrite;
    private bool _isEnd;

    public byte[]? Data => _isEnd ? _data : null;

    public void Write(byte[] buff, int pos, int len)
    {
        ArgumentNullException.ThrowIfNull(buff);
        _isEnd = false;
        MakeRoom(len);
        _streamWrite!.Write(buff, pos, len);
    }

    public void WriteEnd()
    {
        _isEnd = true;
        // No open stream means nothing was written since the last close, so a repeated call keeps
        // the earlier result.
        if (_dataStream is null)
        {
            return;
        }
        // Read before closing, because the stream's position is the only record of the body's
        // length.
        int length = (int)_dataStream.Position;
        CloseStreams();
        if (_data!.Length > length)
        {
            var exact = new byte[length];
            Buffer.BlockCopy(_data, 0, exact, 0, length);
            _data = exact;
        }
    }

    public void Clear() => CloseStreams();

    private void MakeRoom(int n)
    {
        _data ??= new byte[BUFF_LENGTH];
        if (_dataStream is null)
        {
            _dataStream = new MemoryStream(_data, 0, _data.Length, writable: true, publiclyVisible: true);
            _streamWrite = new BinaryWriter(_dataStream);
        }
        long position = _dataStream.Position;
        if (position + n > _data.Length)
        {
            // A stream over a given array cannot grow, hence the larger copy. At position
            // 1,000,000 with 100,000 more bytes, 51,424 are missing, so the full step applies:
            // 3,145,728 bytes.
            var grown = new byte[_data.Length + Math.Max(BUFF_EXPAND_STEP, (int)(position + n - _data.Length))];
            Buffer.BlockCopy(_data, 0, grown, 0, (int)position);
            CloseStreams();
            _data = grown;
            _dataStream = new MemoryStream(_data, 0, _data.Length, writable: true, publiclyVisible: true) { Position = position };
            _streamWrite = new BinaryWriter(_dataStream);
        }
    }

    /// <summary>
    /// Leaves the array in place; the null fields make MakeRoom open a new stream at position 0.
    /// </summary>
    private void CloseStreams()
    {
        _streamWrite?.Dispose();
        _dataStream?.Dispose();
        _streamWrite = null;
        _dataStream = null;
    }
}
