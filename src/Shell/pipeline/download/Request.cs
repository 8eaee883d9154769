using Kelvane;

namespace Pelagix.Download;

/// <summary>One HTTP attempt for a range of a server file; success and failure reach the subscribers on the main thread.</summary>
public abstract class Request
{
    /// <summary>Seconds an attempt may take (four times that for a range over 2 MiB).</summary>
    public static int TIMEOUT = 60;

    protected readonly string m_url;
    protected readonly uint m_startPos;
    protected readonly uint m_endPos;
    protected readonly string m_filePath;
    protected readonly object? m_userData;
    private readonly Engine.Core.Runtime? _runtime = Engine.Core.Runtime.Current;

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

    public abstract void Start(bool isRetry);

    public abstract void Stop();

    public virtual void Update()
    {
    }

    public virtual void Dispose()
    {
    }

    public void OnSuccessProc(byte[] buff)
    {
        var handlers = OnSuccess;
        if (handlers is null)
        {
            return;
        }
        Post(() => handlers(this, m_filePath, buff, m_userData));
    }

    public void OnFailedProc(string reason)
    {
        var handlers = OnFailed;
        if (handlers is null)
        {
            return;
        }
        Post(() => handlers(this, m_filePath, reason, m_userData));
    }

    public void OnReceiveDataProc(int size)
    {
        try
        {
            OnReceiveData?.Invoke(this, m_filePath, size, m_userData);
        }
        catch (Exception ex)
        {
            LOG.Error(ex.ToString());
        }
    }

    /// <summary>Runs a raise on the main thread at the next drain: the run's dispatcher when it has one, else the runtime's queue.</summary>
    private void Post(Action raise)
    {
        void Guarded()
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
        if (_runtime is not null && Kelvane.MainThreadDispatcher.Live(_runtime) is { } dispatcher)
        {
            dispatcher.Enqueue(Guarded);
        }
        else if (_runtime is not null)
        {
            _runtime.MainThread.Post(Guarded);
        }
        else
        {
            Guarded();
        }
    }
}
