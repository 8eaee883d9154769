using System.Collections;
using Engine.Logging;

namespace Kelvane;

/// <summary>Copies a whole folder on a pool thread (<see cref="Util.CopyDirectory"/>).</summary>
public sealed class CopyTask : BaseEnumerator
{
    public readonly string from;
    public readonly string to;
    private volatile string? _error;
    private volatile bool _finish;

    public CopyTask(string from, string to)
    {
        this.from = from ?? throw new ArgumentNullException(nameof(from));
        this.to = to ?? throw new ArgumentNullException(nameof(to));
    }

    public string? error => _error;

    public bool finish => _finish;

    protected override IEnumerator DoTask()
    {
        Log.Info("开始复制 from=" + from + ",to=" + to);
        ThreadManager.QueueUserWorkItem(Process, null);
        while (!_finish)
        {
            yield return null;
        }
    }

    public void Process(object? state)
    {
        try
        {
            Util.CopyDirectory(from, to);
        }
        catch (Exception ex)
        {
            _error = ex.Message;
        }
        finally
        {
            _finish = true;
        }
    }
}
