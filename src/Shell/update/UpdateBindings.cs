/*
 * Registers the update bookkeeping with a script state: file entries, the maps and lists that hold
 * them, the manager and the task that works out which files to fetch. Bind is called with the
 * state and stores nothing itself; each lambda acts on the live C# object when a script uses the
 * member. The collection types are bound under names of their own, so that maps and lists returned
 * by other members can be used from scripts. Several members return arrays copied at the time of
 * the read, so a script has to read them again to see later changes.
 */
using Scripting;

namespace Kelvane;

/// <summary>
/// <c>Kelvane.UpdateManager</c>, <c>Kelvane.FileEntity</c>, <c>Kelvane.GetUpdateFilesTask</c> and the maps and
/// lists they hand out (read like the collection types of the original: <c>Count</c>, <c>ContainsKey</c>,
/// <c>TryGetValue</c>, <c>get_Item</c>, <c>Keys</c>, <c>Values</c>).
/// </summary>
internal static class UpdateBindings
{
    public static void Bind(LuaState lua)
    {
        // The byte positions are uint in C# and pass through long on the way to and from scripts.
        // The checked cast throws OverflowException for a negative value or one above 4294967295,
        // instead of wrapping round to a wrong range. Both ends are inclusive: the downloader cuts
        // endPos - startPos + 1 bytes, so 0 and 99 mean 100 bytes.
        lua.Bind<FileEntity>(b => b
            .Constructor(() => new FileEntity())
            .Field("fileName", e => e.fileName, (e, v) => e.fileName = v)
            .Field("filePath", e => e.filePath, (e, v) => e.filePath = v)
            .Field("savePath", e => e.savePath, (e, v) => e.savePath = v)
            .Field("fileUrl", e => e.fileUrl, (e, v) => e.fileUrl = v)
            .Field("size", e => e.size, (e, v) => e.size = v)
            .Field("error", e => e.error, (e, v) => e.error = v)
            .Field("md5", e => e.md5, (e, v) => e.md5 = v)
            .Field("module", e => e.module, (e, v) => e.module = v)
            .Field("check", e => e.check, (e, v) => e.check = v)
            .Field("startPos", e => (long)e.startPos, (e, v) => e.startPos = checked((uint)v))
            .Field("endPos", e => (long)e.endPos, (e, v) => e.endPos = checked((uint)v)));

        // Scripts have no out parameters, so TryGetValue returns a pair: whether the key was
        // found, then the entry, which is null when it was not. get_Item throws
        // KeyNotFoundException naming the key, so it suits keys known to exist. Keys and Values
        // are copies, which lets a script call Remove while walking them; Remove and Clear change
        // the live map. No way to add an entry is bound on the map itself.
        lua.Bind<Dictionary<string, FileEntity>>("System.Collections.Generic.Dictionary_string_FileEntity", b => b
            .Property("Count", d => d.Count)
            .Property("Keys", d => d.Keys.ToArray())
            .Property("Values", d => d.Values.ToArray())
            .Method("ContainsKey", (Dictionary<string, FileEntity> d, string k) => d.ContainsKey(k))
            .Method("TryGetValue", (Dictionary<string, FileEntity> d, string k) => (d.TryGetValue(k, out var v), v))
            .Method("get_Item", (Dictionary<string, FileEntity> d, string k) => d.TryGetValue(k, out var v) ? v : throw new KeyNotFoundException("no entry " + k))
            .Method("Remove", (Dictionary<string, FileEntity> d, string k) => d.Remove(k))
            .Method("Clear", (Dictionary<string, FileEntity> d) => d.Clear()));

        // For a missing key TryGetValue gives false and 0, so the first value must be looked at to
        // tell a missing key from a stored 0.
        lua.Bind<Dictionary<int, int>>("System.Collections.Generic.Dictionary_int_int", b => b
            .Property("Count", d => d.Count)
            .Method("ContainsKey", (Dictionary<int, int> d, int k) => d.ContainsKey(k))
            .Method("TryGetValue", (Dictionary<int, int> d, int k) => (d.TryGetValue(k, out var v), v))
            .Method("get_Item", (Dictionary<int, int> d, int k) => d.TryGetValue(k, out var v) ? v : throw new KeyNotFoundException("no entry " + k))
            .Method("Clear", (Dictionary<int, int> d) => d.Clear()));

        // Here get_Item counts from 0, as in C#, and an index outside the list throws
        // ArgumentOutOfRangeException. ToArray gives a separate sequence, in which scripts count
        // from 1. Add and Clear act on the live list.
        lua.Bind<List<FileEntity>>("System.Collections.Generic.List_FileEntity", b => b
            .Property("Count", l => l.Count)
            .Method("get_Item", (List<FileEntity> l, int i) => l[i])
            .Method("Add", (List<FileEntity> l, FileEntity e) => l.Add(e))
            .Method("Clear", (List<FileEntity> l) => l.Clear())
            .Method("ToArray", (List<FileEntity> l) => l.ToArray()));

        // The entity maps, update and m_cacheModuleSize have no setter, so a script can't swap
        // them for other objects by assignment; SetRemoteVersion and SetLocalVersion are the calls
        // that take a whole map. The percent and description fields can be written here, but a
        // running download pass also overwrites them on the run's manager whenever its byte count
        // changes, with percent as a fraction from 0 to 1.
        lua.Bind<UpdateManager>(b => b
            .StaticProperty("Instance", () => UpdateManager.Instance)
            .Constant("allAssetsModule", UpdateManager.allAssetsModule)
            .Static("ParseVersion", (byte[] bytes, string url) => UpdateManager.ParseVersion(bytes, url))
            .Field("hotresUpdateUrl", m => m.hotresUpdateUrl, (m, v) => m.hotresUpdateUrl = v)
            .Field("remoteEntities", m => m.remoteEntities)
            .Field("localEntities", m => m.localEntities)
            .Field("update", m => m.update)
            .Field("percent", m => m.percent, (m, v) => m.percent = v)
            .Field("decompressPercent", m => m.decompressPercent, (m, v) => m.decompressPercent = v)
            .Field("description", m => m.description, (m, v) => m.description = v)
            .Field("updateSize", m => m.updateSize, (m, v) => m.updateSize = v)
            .Field("m_cacheModuleSize", m => m.m_cacheModuleSize)
            .Field("m_allDownloadHotresSize", m => m.m_allDownloadHotresSize, (m, v) => m.m_allDownloadHotresSize = v)
            .Method("SetRemoteVersion", (UpdateManager m, Dictionary<string, FileEntity> d) => m.SetRemoteVersion(d))
            .Method("SetLocalVersion", (UpdateManager m, Dictionary<string, FileEntity> d) => m.SetLocalVersion(d))
            .Method("ClearUpdateFiles", (UpdateManager m) => m.ClearUpdateFiles())
            .Method("InsertUpdateBundle", (UpdateManager m, string name, FileEntity e) => m.InsertUpdateBundle(name, e))
            .Method("NeedUpdate", (UpdateManager m, int code) => m.NeedUpdate(code))
            .Method("GetModuleFileEntity", (UpdateManager m, int code) => m.GetModuleFileEntity(code))
            .Method("GetUpdateModuleAssetsSize", (UpdateManager m, int module) => m.GetUpdateModuleAssetsSize(module))
            .Method("GetRealUpdateModuleSize", (UpdateManager m, int module) => m.GetRealUpdateModuleSize(module))
            .Method("GetTotalHotresSize", (UpdateManager m) => m.GetTotalHotresSize())
            .Method("SetTotalHotresSize", (UpdateManager m, int size) => m.SetTotalHotresSize(size))
            .Method("Complete", (UpdateManager m, int module) => m.Complete(module))
            .Method("UpdateVersion", (UpdateManager m, int module) => m.UpdateVersion(module))
            .Method("Start", (UpdateManager m) => m.Start()));

        lua.Bind<BaseEnumerator>(b => b
            .Property("isFinish", t => t.isFinish, (t, v) => t.isFinish = v));

        // A script sets up the task through the constructor, timeOut and OnCompelete, and reads
        // the outcome from the other members, which have no setter. The two file lists are copied
        // on each read, so editing the returned sequence leaves the task's own list as it was;
        // keep the result in a local when looping over it. Assigning OnCompelete sets
        // ScriptOnCompelete directly, nil included, unlike OnComplete of the version check, which
        // adds handlers.
        lua.Bind<GetUpdateFilesTask>(b => b
            .Constructor((string url, string zipPath, string remoteVersionNum) => new GetUpdateFilesTask(url, zipPath, remoteVersionNum))
            .Field("url", t => t.url)
            .Field("dataZipPath", t => t.dataZipPath)
            .Field("remoteVersionNum", t => t.remoteVersionNum)
            .Field("timeOut", t => t.timeOut, (t, v) => t.timeOut = v)
            .Field("version", t => t.version)
            .Field("error", t => t.error)
            // the lists as sequences (the tasks and the downloader take them back)
            .Field("updateFiles", t => t.updateFiles.ToArray())
            .Field("needUncompressFiles", t => t.needUncompressFiles.ToArray())
            .Field("totalSize", t => t.totalSize)
            .Property("hasUpdate", t => t.hasUpdate)
            .Property("OnCompelete", t => t.ScriptOnCompelete, (t, f) => t.ScriptOnCompelete = f));
    }
}
