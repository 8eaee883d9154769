/*
 * Registers on one script state what scripts may read, set and call on the download types. Each
 * Bind call pairs a script name with a small lambda, so a member without an entry here is out of a
 * script's reach, and one without a setter is read-only. Lists go out as new arrays, which are
 * snapshots: a script must read the property again to see later changes. Events take a longer
 * path, where Hold ties the script function to the component's scene object and a wrapping
 * delegate is then added as a handler.
 */
using Engine.Web;
using Pelagix;
using Pelagix.Download;
using Scripting;

namespace Kelvane;

/// <summary>
/// The download and file tasks as the scripts see them: constructors, result and progress fields (readable
/// while a task runs), the engine's statics, <c>FileCheck</c> and the one-URL fetch component.
/// </summary>
internal static class PipelineBindings
{
    public static void Bind(LuaState lua)
    {
        // Read-only for scripts. The text is asked for only when there are bytes, so a request
        // without a body yields null for both.
        lua.Bind<WebRequest>("Engine.Web.WebRequest", b => b
            .Property("url", r => r.Url)
            .Property("isDone", r => r.IsDone)
            .Property("isNetworkError", r => r.IsNetworkError)
            .Property("isHttpError", r => r.IsHttpError)
            .Property("error", r => r.Error)
            .Property("responseCode", r => r.ResponseCode)
            .Property("downloadedBytes", r => r.DownloadedBytes)
            .Property("text", r => r.Bytes is null ? null : r.Text)
            .Property("bytes", r => r.Bytes));

        // Takes a list, an array or the task that finds the files; an array is first copied into a
        // list, so later changes to it do not reach the task. Of the properties only isStop can be
        // set.
        lua.Bind<VerifyCompressFilesTask>(b => b
            .Constructor((List<FileEntity> files) => new VerifyCompressFilesTask(files))
            .Constructor((FileEntity[] files) => new VerifyCompressFilesTask(files.ToList()))
            .Constructor((GetUpdateFilesTask task) => new VerifyCompressFilesTask(task))
            .Constant("DefaultFilesCount", VerifyCompressFilesTask.DefaultFilesCount)
            .Property("finish", t => t.finish)
            .Property("verify", t => t.verify)
            .Property("isStop", t => t.isStop, (t, v) => t.isStop = v)
            .Property("failedList", t => t.failedList.ToArray())
            .Property("updateFiles", t => t.updateFiles.ToArray()));

        // Offers the same three ways to construct as the verify task, and again isStop is the one
        // value a script can change.
        lua.Bind<DecompressTask>(b => b
            .Constructor((List<FileEntity> files) => new DecompressTask(files))
            .Constructor((FileEntity[] files) => new DecompressTask(files.ToList()))
            .Constructor((GetUpdateFilesTask task) => new DecompressTask(task))
            .Property("finish", t => t.finish)
            .Property("error", t => t.error)
            .Property("isStop", t => t.isStop, (t, v) => t.isStop = v)
            .Property("updateFiles", t => t.updateFiles.ToArray()));

        // A script picks both paths when it constructs the task and cannot change them afterwards.
        lua.Bind<CopyTask>(b => b
            .Constructor((string from, string to) => new CopyTask(from, to))
            .Property("from", t => t.from)
            .Property("to", t => t.to)
            .Property("finish", t => t.finish)
            .Property("error", t => t.error));

        // Has no constructor here; scripts meet these objects in the failedList of a
        // DownloadFilesTask. The error can be set while finish is still false, because the writer
        // first empties its queue, so a script should wait for finish before it judges the result.
        lua.Bind<DownloadTask>(b => b
            .Property("url", t => t.url)
            .Property("path", t => t.path)
            .Property("length", t => t.length)
            .Property("current", t => t.current)
            .Property("finish", t => t.finish)
            .Property("error", t => t.error));

        // The size total is fixed at construction, while currentSize is worked out anew on each
        // pass. The failed list grows during the run and is final only when the task has ended.
        lua.Bind<DownloadFilesTask>(b => b
            .Constructor((List<FileEntity> files) => new DownloadFilesTask(files))
            .Constructor((FileEntity[] files) => new DownloadFilesTask(files.ToList()))
            .Constant("MaxDownload", DownloadFilesTask.MaxDownload)
            .Property("allSize", t => t.allSize)
            .Property("currentSize", t => t.currentSize)
            .Property("failedList", t => t.failedList.ToArray())
            .Property("updateFiles", t => t.updateFiles.ToArray()));

        // Also without a constructor: scripts get these from the failedList below. By then the
        // task has been disposed, but the values bound here are plain fields that outlive the
        // request, and downloadSize is 0 since nothing was written.
        lua.Bind<EngineDownloadTask>(b => b
            .Property("url", t => t.url)
            .Property("path", t => t.path)
            .Property("error", t => t.error)
            .Property("fileSize", t => t.fileSize)
            .Property("fileEntity", t => t.fileEntity)
            .Property("isError", t => t.isError)
            .Property("isDone", t => t.isDone)
            .Property("downloadSize", t => t.downloadSize));

        // Each retry round empties failedList before it starts, so a read in the middle of a round
        // shows only the failures of that round so far. An empty array means success only after
        // the task has ended.
        lua.Bind<EngineDownloadFilesTask>(b => b
            .Constructor((List<FileEntity> files) => new EngineDownloadFilesTask(files))
            .Constructor((FileEntity[] files) => new EngineDownloadFilesTask(files.ToList()))
            .Property("allSize", t => t.allSize)
            .Property("currentSize", t => t.currentSize)
            .Property("failedList", t => t.failedList.ToArray())
            .Property("updateFiles", t => t.updateFiles.ToArray()));

        // A null url is stored as an empty string because the field is not nullable. Assigning
        // onFinished replaces the earlier callback, while assigning onCompelete adds a handler;
        // after a fetch onFinished is called first. The request in www can be read but not set,
        // and CreateWebRequest disposes the previous one, so a script should not keep using that.
        lua.Bind<EngineDownloadComp>(b => b
            .Static("Get", () => EngineDownloadComp.Get())
            .Static("GetComp", (Engine.Scene.SceneObject go) => EngineDownloadComp.GetComp(go))
            .Field("url", c => c.url, (c, v) => c.url = v ?? string.Empty)
            .Field("onFinished", c => c.onFinished, (c, v) => c.onFinished = v)
            .Field("www", c => c.www)
            .Property("onCompelete", c => LuaDelegateOrigins.Of(c.CompeleteHandlers), (c, f) =>
            {
                // Assigning nil adds no handler and also removes none of those already there.
                if (Hold(c, f) is { } fn)
                {
                    // The event needs a delegate of its own type, so the function is wrapped in
                    // one. Remember keeps the link between the two, which lets the getter above
                    // return the script's function instead of the wrapper.
                    c.onCompelete += LuaDelegateOrigins.Remember<OnCompeleteEvent>(fn, w => ScriptCalls.Call(fn, w));
                }
            })
            .Method("CreateWebRequest", (EngineDownloadComp c) => c.CreateWebRequest())
            .Method("Download", (EngineDownloadComp c) => c.Download()));

        // The callbacks are plain fields here, so a second assignment replaces the first, unlike
        // the events of HotResDownloader. Lists and arrays have methods with separate names
        // instead of overloads.
        lua.Bind<ResDownloadComp>(b => b
            .Static("ResDownload", (Engine.Scene.SceneObject go) => ResDownloadComp.ResDownload(go))
            .Field("isSkipCompress", c => c.isSkipCompress, (c, v) => c.isSkipCompress = v)
            .Field("updateting", c => c.updateting, (c, v) => c.updateting = v)
            .Field("needUpdate", c => c.needUpdate, (c, v) => c.needUpdate = v)
            .Field("decompressing", c => c.decompressing, (c, v) => c.decompressing = v)
            .Field("onFinished", c => c.onFinished, (c, v) => c.onFinished = v)
            .Field("onDownloadFailed", c => c.onDownloadFailed, (c, v) => c.onDownloadFailed = v)
            .Field("onVerifyFailed", c => c.onVerifyFailed, (c, v) => c.onVerifyFailed = v)
            .Field("onCompressFailed", c => c.onCompressFailed, (c, v) => c.onCompressFailed = v)
            .Field("onStartDownload", c => c.onStartDownload, (c, v) => c.onStartDownload = v)
            .Field("onStartCompress", c => c.onStartCompress, (c, v) => c.onStartCompress = v)
            .Method("StartDownload", (ResDownloadComp c, int code) => c.StartDownload(code))
            .Method("DownloadWithFiles", (ResDownloadComp c, int code, List<FileEntity> files) => c.DownloadWithFiles(code, files))
            .Method("DownloadWithArray", (ResDownloadComp c, int code, FileEntity[] files) => c.DownloadWithArray(code, files))
            .Method("SetConcurrentCount", (ResDownloadComp c, int count) => c.SetConcurrentCount(count))
            .Method("GetProgress", (ResDownloadComp c) => c.GetProgress())
            .Method("GetAllSize", (ResDownloadComp c) => c.GetAllSize())
            .Method("GetCurrentSize", (ResDownloadComp c) => c.GetCurrentSize())
            .Method("Stop", (ResDownloadComp c) => c.Stop()));

        // Get and SetDownloadFiles are each bound twice under one name and differ in their
        // arguments; the array form copies into a list. The getters of the events go through
        // Handlers, because C# lets code outside the declaring class only add or remove an event's
        // handlers, not read them.
        lua.Bind<Download.HotResDownloader>(b => b
            .Static("Get", () => Download.HotResDownloader.Get())
            .Static("Get", (Engine.Scene.SceneObject go) => Download.HotResDownloader.Get(go))
            .Property("IsSuccess", d => d.IsSuccess)
            .Property("AllSize", d => d.AllSize)
            .Property("CurrentSize", d => d.CurrentSize)
            .Method("SetDownloadFiles", (Download.HotResDownloader d, List<FileEntity> files, string url, string path) => d.SetDownloadFiles(files, url, path))
            .Method("SetDownloadFiles", (Download.HotResDownloader d, FileEntity[] files, string url, string path) => d.SetDownloadFiles(files.ToList(), url, path))
            .Method("SetConcurrentCount", (Download.HotResDownloader d, int count) => d.SetConcurrentCount(count))
            .Method("StartWithCB", (Download.HotResDownloader d, Action<bool> cb) => d.StartWithCB(ok => cb(ok)))
            .Method("StartWithCor", (Download.HotResDownloader d) => d.StartWithCor())
            .Property("OnProgress", d => LuaDelegateOrigins.Of(d.Handlers.Progress), (d, f) =>
            {
                if (Hold(d, f) is { } fn)
                {
                    // The script function receives the size as its one argument.
                    d.OnProgress += LuaDelegateOrigins.Remember<OnProgressEvent>(fn, size => ScriptCalls.Call(fn, size));
                }
            })
            .Property("OnFileComplete", d => LuaDelegateOrigins.Of(d.Handlers.FileComplete), (d, f) =>
            {
                if (Hold(d, f) is { } fn)
                {
                    // The script gets the length of buff in place of buff itself, so the content
                    // is not passed on to it.
                    d.OnFileComplete += LuaDelegateOrigins.Remember<OnFileCompleteEvent>(fn, (name, buff, data) => ScriptCalls.Call(fn, name, buff.Length, data));
                }
            })
            .Property("OnFileError", d => LuaDelegateOrigins.Of(d.Handlers.FileError), (d, f) =>
            {
                if (Hold(d, f) is { } fn)
                {
                    // All four values are passed on unchanged and in the same order.
                    d.OnFileError += LuaDelegateOrigins.Remember<OnFileErrorEvent>(fn, (url, name, reason, data) => ScriptCalls.Call(fn, url, name, reason, data));
                }
            })
            .Property("OnComplete", d => LuaDelegateOrigins.Of(d.Handlers.Complete), (d, f) =>
            {
                if (Hold(d, f) is { } fn)
                {
                    // The flag given to the script is the event's own argument; a script that asks
                    // later can read IsSuccess.
                    d.OnComplete += LuaDelegateOrigins.Remember<OnCompleteEvent>(fn, ok => ScriptCalls.Call(fn, ok));
                }
            })
            .Method("Stop", (Download.HotResDownloader d) => d.Stop()));

        // Both are static, so a script that sets one changes it for all users of Downloader, not
        // for a single download.
        lua.Bind<Downloader>("Pelagix.Downloader", b => b
            .StaticProperty("ConcurrentCount", () => Downloader.ConcurrentCount, v => Downloader.ConcurrentCount = v)
            .StaticProperty("MaxMergeCount", () => Downloader.MaxMergeCount, v => Downloader.MaxMergeCount = v));

        // The type is passed as a value, since C# does not accept a static class as a type
        // argument.
        lua.BindStatic(typeof(FileCheck), "Pelagix.FileCheck", b => b
            .Static("CheckByMD5", (byte[] buffer, int offset, int count, string md5) => FileCheck.CheckByMD5(buffer, offset, count, md5)));

        // Status goes out as a number, so scripts compare it with integers and a reordering of the
        // enum would change what they see. SaveFiles stays null if there is no list.
        lua.Bind<DownloadData>(b => b
            .Property("Status", d => (int)d.Status)
            .Property("FailedReason", d => d.FailedReason)
            .Property("DownloadSize", d => d.DownloadSize)
            .Property("SaveFiles", d => d.SaveFiles?.ToArray())
            .Method("GetSaveFileStr", (DownloadData d) => d.GetSaveFileStr()));
    }

    // an event a script assigns gets the function as one more handler, given back when the object is destroyed
    private static LuaFunction? Hold(Engine.Scene.Component c, LuaFunction? f)
    {
        // The scene object is the owner, so components on the same object share its lifetime for
        // their functions. Returning the function lets callers hold it and test it for null in one
        // expression.
        ScriptFunctions.Hold(c.SceneObject, f);
        return f;
    }
}
