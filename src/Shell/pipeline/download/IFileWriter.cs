namespace Pelagix.Download;

/// <summary>A sink for the bytes of a response body.</summary>
public interface IFileWriter
{
    void Write(byte[] buff, int pos, int len);

    void WriteEnd();

    void Clear();

    /// <summary>The body once <see cref="WriteEnd"/> has run; absent before, or when nothing was written.</summary>
    byte[]? Data { get; }
}
