namespace Pelagix.Download;

/// <summary>
/// Collects a body in memory: a 1 MiB buffer that grows by 2 MiB when a write does not fit, trimmed to the
/// body's exact length at the end. Each received chunk is copied once, into the buffer.
/// </summary>
public sealed class FileWriterBuffer : IFileWriter
{
    public const int BUFF_LENGTH = 1048576;
    public const int BUFF_EXPAND_STEP = 2097152;

    private byte[]? m_data;
    private MemoryStream? m_dataStream;
    private BinaryWriter? m_streamWrite;
    private bool m_isEnd;

    public byte[]? Data => m_isEnd ? m_data : null;

    public void Write(byte[] buff, int pos, int len)
    {
        ArgumentNullException.ThrowIfNull(buff);
        m_isEnd = false;
        MakeRoom(len);
        m_streamWrite!.Write(buff, pos, len);
    }

    public void WriteEnd()
    {
        m_isEnd = true;
        if (m_dataStream is null)
        {
            return;
        }
        int length = (int)m_dataStream.Position;
        CloseStreams();
        if (m_data!.Length > length)
        {
            var exact = new byte[length];
            Buffer.BlockCopy(m_data, 0, exact, 0, length);
            m_data = exact;
        }
    }

    public void Clear() => CloseStreams();

    private void MakeRoom(int n)
    {
        m_data ??= new byte[BUFF_LENGTH];
        if (m_dataStream is null)
        {
            m_dataStream = new MemoryStream(m_data, 0, m_data.Length, writable: true, publiclyVisible: true);
            m_streamWrite = new BinaryWriter(m_dataStream);
        }
        long position = m_dataStream.Position;
        if (position + n > m_data.Length)
        {
            var grown = new byte[m_data.Length + Math.Max(BUFF_EXPAND_STEP, (int)(position + n - m_data.Length))];
            Buffer.BlockCopy(m_data, 0, grown, 0, (int)position);
            CloseStreams();
            m_data = grown;
            m_dataStream = new MemoryStream(m_data, 0, m_data.Length, writable: true, publiclyVisible: true) { Position = position };
            m_streamWrite = new BinaryWriter(m_dataStream);
        }
    }

    private void CloseStreams()
    {
        m_streamWrite?.Dispose();
        m_dataStream?.Dispose();
        m_streamWrite = null;
        m_dataStream = null;
    }
}
