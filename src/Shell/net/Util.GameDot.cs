using System.Collections;

namespace Kelvane;

public static partial class Util
{
    /// <summary>Reports the progress event <paramref name="ntype"/> (when reporting is on).</summary>
    public static void GameDot(int ntype) => WebPost.Instance.Post(ntype, null);

    /// <summary>Reports <paramref name="ntype"/>; <paramref name="onComplete"/> runs when the report ends (at once when reporting is off).</summary>
    public static void GameDotWithCB(int ntype, Action? onComplete) => WebPost.Instance.Post(ntype, onComplete);

    /// <summary>A routine that reports <paramref name="ntype"/> without the counter, for the caller to run over frames.</summary>
    public static IEnumerator CorGameDot(int ntype) => WebPost.Instance.CorPost(ntype);
}
