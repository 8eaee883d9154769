using Kelvane;

namespace Pelagix.Download;

/// <summary>
/// One HTTP attempt for a range of a server file. The attempt runs off the main thread and raises its events
/// on its own thread as the bytes arrive and when it ends; the <see cref="Downloader"/> that owns it moves
/// what its owner sees onto the main thread.
/// </summary>
public abstract class Request
{
    /// <summary>Seconds an attempt may take (four times that for a range over 2 MiB).</summary>
    public static int TIMEOUT = 60;

    protected readonly string m_url;
    protected readonly uint m_startPos;
    protected readonly uint m_endPos;
    protected readonly string m_filePath;
    protected readonly object? m_userData;

    protected Request(string host, string filePath)
        : this(host, filePath, 0, 0, null)
    {
    }

    protected Request(string host, string filePath, uint startPos, uint endPos, object? userData)
    {
        m_url = host + filePath;
        m_filePath = filePath;
        m_startPos = startPos;
        m_endPos = endPos;
        m_userData = userData;
    }

    public event OnSuccessEvent? OnSuccess;

    public event OnFailedEvent? OnFailed;

    public event OnReceiveDataEvent? OnReceiveData;

    public string Url => m_url;

    public uint StartPos => m_startPos;

    public uint EndPos => m_endPos;

    /// <summary>Ends once the attempt has ended and raised its success or failure (or was stopped).</summary>
    public abstract Task Completion { get; }

    public abstract void Start(bool isRetry);

    public abstract void Stop();

    public virtual void Update()
    {
    }

    public virtual void Dispose()
    {
    }

    public void OnSuccessProc(byte[] buff) => Raise(() => OnSuccess?.Invoke(this, m_filePath, buff, m_userData));

    public void OnFailedProc(string reason) => Raise(() => OnFailed?.Invoke(this, m_filePath, reason, m_userData));

    public void OnReceiveDataProc(int size) => Raise(() => OnReceiveData?.Invoke(this, m_filePath, size, m_userData));

    private static void Raise(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception ex)
        {
            LOG.Error(ex.ToString());
        }
    }
}
