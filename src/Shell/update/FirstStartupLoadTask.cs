using System.Collections;
using Engine.Application;
using Engine.Logging;

namespace Kelvane;

/// <summary>Replaces the folder <see cref="to"/> by a copy of <see cref="from"/> (only in update mode).</summary>
public sealed class FirstStartupLoadTask : BaseEnumerator
{
    public const string CopyFailed = "Failed to copy update package, please exit and try again";

    public readonly string from;
    public readonly string to;

    public FirstStartupLoadTask(string from, string to)
    {
        this.from = from ?? throw new ArgumentNullException(nameof(from));
        this.to = to ?? throw new ArgumentNullException(nameof(to));
        Log.Info("FirstStartupLoadTask:from=" + from + ",to=" + to);
    }

    /// <summary>Null on success, else the text for the user.</summary>
    public string? error { get; set; }

    protected override IEnumerator DoTask()
    {
        if (!AppConst.UpdateMode)
        {
            yield break;
        }
        try
        {
            if (Directory.Exists(to))
            {
                // a folder that is or holds the source is never deleted
                if (RealPaths.IsSameOrInside(to, from))
                {
                    Fail("the target " + to + " holds the source " + from);
                    yield break;
                }
                Directory.Delete(to, true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex.Message);
            yield break;
        }
        var copy = new CopyTask(from, to);
        yield return copy;
        if (copy.error is not null)
        {
            Fail(copy.error);
        }
    }

    private void Fail(string why)
    {
        Log.Error("copy error : " + why);
        error = CopyFailed;
    }
}
