using Engine.Logging;

namespace Kelvane;

/// <summary>
/// Stand-in for the update driver until the hot update lands: it checks nothing and reports
/// "no hot update, success" as soon as it is started.
/// </summary>
public sealed class UpdateCheckPlaceholder
{
    /// <summary>Raised with (isHotres, isSucess) when the check ends.</summary>
    public event Action<bool, bool>? OnComplete;

    public void Start()
    {
        Log.Info("CheckGameVersion: no update driver in this build, the update check completes at once (isHotres=false, isSucess=true)");
        OnComplete?.Invoke(false, true);
    }
}
