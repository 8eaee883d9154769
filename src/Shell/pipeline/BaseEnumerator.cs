using System.Collections;

namespace Kelvane;

/// <summary>
/// Base of every long job of the update: a step-wise enumerator over the body that <see cref="DoTask"/>
/// makes, so a routine can run it (or wait on it) one step per frame; drivers read the task's result
/// fields once <see cref="isFinish"/> is true.
/// </summary>
public abstract class BaseEnumerator : IEnumerator
{
    /// <summary>The running body; made on the first step.</summary>
    protected IEnumerator? task;

    /// <summary>True once the body has ended.</summary>
    public bool isFinish { get; set; }

    public object? Current => task?.Current;

    /// <summary>The task's body as a fresh step-wise enumerator.</summary>
    protected abstract IEnumerator DoTask();

    public bool MoveNext()
    {
        if (isFinish)
        {
            return false;
        }
        task ??= DoTask();
        if (task.MoveNext())
        {
            return true;
        }
        isFinish = true;
        return false;
    }

    public void Reset()
    {
        task = null;
        isFinish = false;
    }
}
