using Engine.Logging;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// Shows web pages. The desktop client has no embedded web view: <see cref="GetWebView"/> and
/// <see cref="GetEmbeddedBrowser"/> answer none (unless the scene data gives a browser component), and
/// <see cref="LoadPage"/> opens the page in the system browser.
/// </summary>
public sealed class BrowserHelper : Component
{
    /// <summary>The mobile web view; none on the desktop.</summary>
    public Component? webView;

    /// <summary>The desktop browser component, when the scene data gives one.</summary>
    public Component? embeddedBrowser;

    /// <summary>The object that would carry the web view.</summary>
    public SceneObject? browserObj;

    protected override void OnCreated()
    {
        if (embeddedBrowser is { IsDestroyed: false })
        {
            embeddedBrowser.SceneObject.SetActive(false);
        }
        Log.Info("BrowserHelper: no web view on the desktop; pages open in the system browser");
    }

    public Component? GetWebView() => webView;

    public Component? GetEmbeddedBrowser() => embeddedBrowser;

    /// <summary>Opens <paramref name="url"/> (http or https only) in the system browser.</summary>
    public bool LoadPage(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("BrowserHelper: not a web address, not opened: " + url);
            return false;
        }
        return SceneObject.Runtime?.Application.OpenURL(url) ?? false;
    }
}
