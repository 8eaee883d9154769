namespace Pelagix.Download;

/// <summary>The receive handler of an <see cref="HttpRequest"/>: chunks go into a fresh <see cref="FileWriterBuffer"/>.</summary>
public sealed class HttpDownloadHandler
{
    private readonly IFileWriter _buffer = new FileWriterBuffer();
    private readonly HttpRequest _request;

    public HttpDownloadHandler(HttpRequest request) => _request = request ?? throw new ArgumentNullException(nameof(request));

    /// <summary>The announced length is not used.</summary>
    public void ReceiveContentLength(int contentLength)
    {
    }

    /// <summary>Keeps <paramref name="len"/> bytes of <paramref name="buff"/>; always asks for more.</summary>
    public bool ReceiveData(byte[]? buff, int len)
    {
        if (buff is not null && len != 0 && buff.Length > 0)
        {
            _buffer.Write(buff, 0, len);
            _request.OnReceiveDataProc(len);
        }
        return true;
    }

    public void CompleteContent() => _buffer.WriteEnd();

    public byte[]? GetData() => _buffer.Data;
}
