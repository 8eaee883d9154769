namespace Pelagix.Download;

/// <summary>The receive handler of an <see cref="HttpRequest"/>: chunks go into a fresh <see cref="FileWriterBuffer"/>.</summary>
public sealed class HttpDownloadHandler
{
    private readonly IFileWriter m_buffer = new FileWriterBuffer();
    private readonly HttpRequest m_request;

    public HttpDownloadHandler(HttpRequest request) => m_request = request ?? throw new ArgumentNullException(nameof(request));

    /// <summary>The announced length is not used.</summary>
    public void ReceiveContentLength(int contentLength)
    {
    }

    /// <summary>Keeps <paramref name="len"/> bytes of <paramref name="buff"/>; always asks for more.</summary>
    public bool ReceiveData(byte[]? buff, int len)
    {
        if (buff is not null && len != 0 && buff.Length > 0)
        {
            m_buffer.Write(buff, 0, len);
            m_request.OnReceiveDataProc(len);
        }
        return true;
    }

    public void CompleteContent() => m_buffer.WriteEnd();

    public byte[]? GetData() => m_buffer.Data;
}
