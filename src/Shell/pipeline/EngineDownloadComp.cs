using System.Collections;
using Engine.Scene;
using Engine.Web;

namespace Kelvane;

/// <summary>Lets scripts (and the update driver) fetch one URL into memory: <c>CreateWebRequest</c>, set <c>url</c> and <c>onFinished</c>, then <c>Download</c>.</summary>
public sealed class EngineDownloadComp : Component, IDisposable
{
    /// <summary>Seconds a fetch may take.</summary>
    public const int Timeout = 20;

    public string url = string.Empty;

    /// <summary>Called with the finished request, whether it succeeded or not.</summary>
    public Action<WebRequest>? onFinished;

    public WebRequest? www;

    public event OnCompeleteEvent? onCompelete;

    /// <summary>The handlers of <see cref="onCompelete"/> as they stand (a script reads back the one it added).</summary>
    internal OnCompeleteEvent? CompeleteHandlers => onCompelete;

    /// <summary>A component on a new scene object named after this class.</summary>
    public static EngineDownloadComp Get() => new SceneObject(nameof(EngineDownloadComp)).AddComponent<EngineDownloadComp>();

    /// <summary>The component on <paramref name="go"/>, added when missing.</summary>
    public static EngineDownloadComp GetComp(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<EngineDownloadComp>() ?? go.AddComponent<EngineDownloadComp>();
    }

    public WebRequest CreateWebRequest()
    {
        www?.Dispose();
        www = new WebRequest(url) { Timeout = Timeout, MaxBodyBytes = AppConst.MaxFetchBytes };
        return www;
    }

    /// <summary>Starts the fetch of <see cref="url"/>.</summary>
    public void Download() => StartRoutine(Fetch());

    private IEnumerator Fetch()
    {
        var request = www ?? CreateWebRequest();
        request.Url = url;
        yield return request.Send();
        onFinished?.Invoke(request);
        onCompelete?.Invoke(request);
    }

    protected override void OnDestroyed() => Dispose();

    /// <summary>Releases the request (destroying the component does it too).</summary>
    public void Dispose()
    {
        www?.Dispose();
        www = null;
    }
}
