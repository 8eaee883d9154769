/*
 * Registers the start-up update types with a script state, so that scripts can drive the version
 * check, the loading panel, the scene loading and the file fetching and moving. One call to Bind
 * does the whole registration, and the class keeps no state: each lambda forwards to the bound
 * object or static class when a script uses that member. A member given just a getter can't be
 * assigned from a script. Callbacks that receive fetched requests first pass through Requests,
 * which turns the C# list into an array.
 */
using Engine.Scene;
using Engine.UI;
using Engine.Web;
using Scripting;

namespace Kelvane;

/// <summary>
/// <c>Version.CheckGameVersion</c>, <c>Kelvane.LoadingStage</c>, <c>Kelvane.AsynLoadSceneGlobe</c>,
/// <c>Kelvane.AsynLoadScene</c>, <c>Kelvane.WWWComp</c> and <c>Kelvane.FirstStartupLoadTask</c> for the scripts.
/// </summary>
internal static class HotUpdateBindings
{
    public static void Bind(LuaState lua)
    {
        // The two completion hooks behave differently on assignment. OnComplete is added to, while
        // OnCompleteCB and OnStartHotres are overwritten, and assigning nil there passes null on
        // to the object. Reading OnComplete returns ScriptOnComplete, not the combined C#
        // handlers.
        lua.Bind<Version.CheckGameVersion>(b => b
            .Constructor(() => new Version.CheckGameVersion())
            .Static("DownloadApk", (string url) => Version.CheckGameVersion.DownloadApk(url))
            .Field("_index", c => c._index, (c, v) => c._index = v)
            .Field("updateUrlList", c => c.updateUrlList)
            .Field("update_timeout", c => c.update_timeout, (c, v) => c.update_timeout = v)
            .Property("OnComplete", c => c.ScriptOnComplete, (c, f) =>
            {
                // Assigning nil leaves the handlers already added in place, and assigning two
                // functions in turn adds both, since the setter goes through += and never removes.
                if (f is not null)
                {
                    c.OnComplete += f;
                }
            })
            .Property("OnCompleteCB", c => c.OnCompleteCB, (c, f) => c.OnCompleteCB = f)
            .Property("OnStartHotres", c => c.OnStartHotres, (c, f) => c.OnStartHotres = f)
            .Method("Start", (Version.CheckGameVersion c) => c.Start())
            .Method("OnTaskCompelete", (Version.CheckGameVersion c, bool isHotres, bool isSucces) => c.OnTaskCompelete(isHotres, isSucces)));

        // The views are exposed through getters because each read checks that the panel is still
        // alive: before DisplayLoading has built it, or after CloseProgress, they give nil. The
        // progress and view calls also return without effect then, so a script has to call
        // DisplayLoading first. The progress argument p is a fraction, not a percentage: 0.29 sets
        // the slider to 0.29 and shows "29%".
        lua.BindStatic(typeof(LoadingStage), "Kelvane.LoadingStage", b => b
            .StaticProperty("panel", () => LoadingStage.panel)
            .StaticProperty("check", () => LoadingStage.check)
            .StaticProperty("checktext", () => LoadingStage.checktext)
            .StaticProperty("update", () => LoadingStage.update)
            .StaticProperty("update_txt", () => LoadingStage.update_txt)
            .StaticProperty("slider", () => LoadingStage.slider)
            .StaticProperty("progress", () => LoadingStage.progress)
            .StaticProperty("size", () => LoadingStage.size)
            .StaticProperty("decompress", () => LoadingStage.decompress)
            .StaticProperty("install", () => LoadingStage.install)
            .StaticProperty("version", () => LoadingStage.version)
            .Static("DisplayLoading", () => LoadingStage.DisplayLoading())
            .Static("UpdateProgress", (float p, string d) => LoadingStage.UpdateProgress(p, d))
            .Static("UpdateCheckProgress", (float p, string d) => LoadingStage.UpdateCheckProgress(p, d))
            .Static("UpdateDecompreessProgress", (float p, string d) => LoadingStage.UpdateDecompreessProgress(p, d))
            .Static("UpdateDecompress", () => LoadingStage.UpdateDecompress())
            .Static("UpdateInstall", () => LoadingStage.UpdateInstall())
            .Static("ShowGameInitProgress", (string content) => LoadingStage.ShowGameInitProgress(content))
            .Static("CloseProgress", () => LoadingStage.CloseProgress()));

        // These three values are static, so what a script writes here is shared with the C# code
        // that reads them, not held per scene or per script object.
        lua.BindStatic(typeof(AsynLoadSceneGlobe), "Kelvane.AsynLoadSceneGlobe", b => b
            .StaticProperty("nextSceneIndex", () => AsynLoadSceneGlobe.nextSceneIndex, v => AsynLoadSceneGlobe.nextSceneIndex = v)
            .StaticProperty("hotres", () => AsynLoadSceneGlobe.hotres, v => AsynLoadSceneGlobe.hotres = v)
            .StaticProperty("loadhandler", () => AsynLoadSceneGlobe.loadhandler, v => AsynLoadSceneGlobe.loadhandler = v)
            .Static("StartAsynLoadSceneCoroutine", () => AsynLoadSceneGlobe.StartAsynLoadSceneCoroutine())
            .Static("StopAsynLoadSceneCoroutine", () => AsynLoadSceneGlobe.StopAsynLoadSceneCoroutine()));

        // No constructor is bound, so a script works on an instance it is handed. The operation
        // and loadCoroutine fields can be read but not replaced; loading is started and stopped
        // through the two methods.
        lua.Bind<AsynLoadScene>(b => b
            .Field("loadingSlider", c => c.loadingSlider, (c, v) => c.loadingSlider = v)
            .Field("targetValue", c => c.targetValue, (c, v) => c.targetValue = v)
            .Field("operation", c => c.operation)
            .Field("loadCoroutine", c => c.loadCoroutine)
            .Field("updateting", c => c.updateting, (c, v) => c.updateting = v)
            .Field("needUpdate", c => c.needUpdate, (c, v) => c.needUpdate = v)
            .Field("decompressing", c => c.decompressing, (c, v) => c.decompressing = v)
            .Method("StartAsynLoadSceneCoroutine", (AsynLoadScene c) => c.StartAsynLoadSceneCoroutine())
            .Method("StopAsynLoadSceneCoroutine", (AsynLoadScene c) => c.StopAsynLoadSceneCoroutine()));

        // The routine methods have block bodies so that the value of StartRoutine is dropped and
        // the script gets nothing back; the routine runs on the component c itself. Reading
        // loadList makes a new array each time, so changing that array does not change the
        // component's list. DownloadFiles and MoveStreamingAssetsFiles wrap their callback with
        // Requests: a missing callback stays null, and a result that is not a List<WebRequest>
        // reaches the script as an empty array rather than an error.
        lua.Bind<WWWComp>(b => b
            .Static("GetComp", (SceneObject go) => WWWComp.GetComp(go))
            .Static("DownloadFile", (SceneObject go, string url, Action<object?>? f) => WWWComp.DownloadFile(go, url, f))
            .Static("DownloadFiles", (SceneObject go, string[] urls, Action<WebRequest[]>? f) => WWWComp.DownloadFiles(go, urls, Requests(f)))
            .Static("MoveStreamingAssetsFiles", (SceneObject go, string[] urls, Action<WebRequest[]>? f) => WWWComp.MoveStreamingAssetsFiles(go, urls, Requests(f)))
            .Static("MoveFiles", (SceneObject go, string[] src, string[] dst, Action<object?>? f) => WWWComp.MoveFiles(go, src, dst, f))
            .Static("FirstMoveFiles", (SceneObject go, Action<object?>? f) => WWWComp.FirstMoveFiles(go, f))
            .Field("onFinished", c => c.onFinished, (c, v) => c.onFinished = v)
            .Field("loadList", c => c.loadList.ToArray())
            .Method("DownloadFileCor", (WWWComp c, string url) => { c.StartRoutine(c.DownloadFileCor(url)); })
            .Method("DownloadFilesCor", (WWWComp c, string[] urls) => { c.StartRoutine(c.DownloadFilesCor(urls)); })
            .Method("ExtractFile", (WWWComp c, string from, string to) => { c.StartRoutine(c.ExtractFile(from, to)); }));

        // Both paths are fixed by the constructor and can't be changed from a script afterwards,
        // while error can be read and written.
        lua.Bind<FirstStartupLoadTask>(b => b
            .Constructor((string from, string to) => new FirstStartupLoadTask(from, to))
            .Field("from", t => t.from)
            .Field("to", t => t.to)
            .Property("error", t => t.error, (t, v) => t.error = v));
    }

    // the scripts get the fetched requests as a sequence (index 1 = the first URL's)
    private static Action<object?>? Requests(Action<WebRequest[]>? f) =>
        f is null ? null : list => f(list is List<WebRequest> l ? l.ToArray() : Array.Empty<WebRequest>());
}
