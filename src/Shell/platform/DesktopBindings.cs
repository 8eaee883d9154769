using Engine;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Scripting;

namespace Kelvane;

/// <summary><c>Kelvane.CaptrueScreenShot</c>, <c>Kelvane.BrowserHelper</c>, <c>Kelvane.GMEasterEgg</c>, <c>Kelvane.WangBaMain</c> and <c>Kelvane.DontDestroyObject</c>.</summary>
internal static class DesktopBindings
{
    public static void Bind(LuaState lua)
    {
        lua.Bind<CaptrueScreenShot>(b => b
            .Property("rect", c => c.rect, (c, v) => c.rect = v)
            .Method("CaptureShot", (CaptrueScreenShot c, Camera? camera, Rect rect, LuaFunction? func) => c.CaptureShot(camera, rect, func))
            .Static("SavePng", (Texture2D? image, string? fileName) => CaptrueScreenShot.SavePng(image, fileName)));

        lua.Bind<BrowserHelper>(b => b
            .Property("webView", h => h.webView, (h, v) => h.webView = v)
            .Property("embeddedBrowser", h => h.embeddedBrowser, (h, v) => h.embeddedBrowser = v)
            .Property("browserObj", h => h.browserObj, (h, v) => h.browserObj = v)
            .Method("LoadPage", (BrowserHelper h, string url) => h.LoadPage(url))
            .Method("GetWebView", (BrowserHelper h) => h.GetWebView())
            .Method("GetEmbeddedBrowser", (BrowserHelper h) => h.GetEmbeddedBrowser()));

        lua.Bind<GMEasterEgg>(b => b
            .Property("GM", g => g.GM));

        lua.Bind<WangBaMain>(b => b
            .StaticProperty("IsTrue", () => WangBaMain.IsTrue, v => WangBaMain.IsTrue = v)
            .StaticProperty("code", () => WangBaMain.code, v => WangBaMain.code = v ?? string.Empty)
            .StaticProperty("others", () => WangBaMain.others, v => WangBaMain.others = v ?? string.Empty)
            .Property("txText", w => w.txText, (w, v) => w.txText = v));

        lua.Bind<DontDestroyObject>(_ => { });
    }
}
