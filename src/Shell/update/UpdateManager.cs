using Engine.Core;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// The version lists of the hot update and the optional-module bookkeeping the scripts use. One instance per
/// run (<see cref="Instance"/> is the current run's), created on first use.
/// </summary>
public sealed class UpdateManager
{
    /// <summary>The bit set of all optional modules (bits 0-10).</summary>
    public const int allAssetsModule = 2047;


    /// <summary>Base URL of the archives and lists, set by the update driver.</summary>
    public string hotresUpdateUrl = string.Empty;

    public Dictionary<string, FileEntity> remoteEntities = new(StringComparer.Ordinal);

    public Dictionary<string, FileEntity> localEntities = new(StringComparer.Ordinal);

    /// <summary>Optional-module archives still to fetch.</summary>
    public Dictionary<string, FileEntity> update = new(StringComparer.Ordinal);

    public float percent;

    public float decompressPercent;

    public string description = string.Empty;

    /// <summary>A free slot for scripts.</summary>
    public long updateSize;

    /// <summary>Cache of <see cref="GetUpdateModuleAssetsSize"/>, cleared by <see cref="UpdateVersion"/>.</summary>
    public Dictionary<int, int> m_cacheModuleSize = new();

    /// <summary>Sum of the sizes of every optional-module archive of the remote list.</summary>
    public int m_allDownloadHotresSize;

    private UpdateManager()
    {
    }

    /// <summary>The current run's instance.</summary>
    public static UpdateManager Instance => For(Runtime.Current ?? throw new InvalidOperationException("UpdateManager needs a running runtime"));

    public static UpdateManager For(Runtime runtime) => runtime.Local(static _ => new UpdateManager());

    /// <summary>Reads a version list into a map by file name, with the local and remote paths of each archive.</summary>
    /// <exception cref="VersionListFormatException">The list is damaged or names a file it may not.</exception>
    public static Dictionary<string, FileEntity> ParseVersion(byte[] bytes, string url) => ParseVersion(bytes, url, url + "/" + AppConst.HotresVersion);

    /// <summary><see cref="ParseVersion(byte[], string)"/> naming the list's <paramref name="source"/> in errors.</summary>
    public static Dictionary<string, FileEntity> ParseVersion(byte[] bytes, string url, string source)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var records = VersionList.Read(bytes, source);
        string dataZipPath = AppPaths.DataZipPath;
        string dataPath = AppPaths.DataPath;
        var map = new Dictionary<string, FileEntity>(records.Count, StringComparer.Ordinal);
        foreach (var e in records)
        {
            e.filePath = dataZipPath + "/" + e.fileName;
            e.savePath = dataPath;
            e.fileUrl = url + "/" + e.fileName;
            if (map.ContainsKey(e.fileName) && AppConst.Environment != LOG.Production)
            {
                Log.Error("ParseVersion fileName AlreadyExist = " + e.fileName);
            }
            map[e.fileName] = e;
        }
        return map;
    }

    public void SetRemoteVersion(Dictionary<string, FileEntity> dic) => remoteEntities = dic ?? throw new ArgumentNullException(nameof(dic));

    public void SetLocalVersion(Dictionary<string, FileEntity> dic) => localEntities = dic ?? throw new ArgumentNullException(nameof(dic));

    public void ClearUpdateFiles() => update.Clear();

    public void InsertUpdateBundle(string filename, FileEntity entity)
    {
        LOG.Log("need update => {0}", filename);
        update[filename] = entity;
    }

    /// <summary>True when an optional archive of a module in <paramref name="code"/> is still to fetch; false for 0.</summary>
    public bool NeedUpdate(int code)
    {
        if (code == 0)
        {
            return false;
        }
        foreach (var e in update.Values)
        {
            if ((e.module & code) != 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Resets the progress and returns the archives still to fetch for the modules in <paramref name="code"/>.</summary>
    public List<FileEntity> GetModuleFileEntity(int code)
    {
        Start();
        return update.Values.Where(e => (e.module & code) != 0).ToList();
    }

    /// <summary>Bytes of the archives still to fetch for <paramref name="module"/> (cached until the next list write).</summary>
    public int GetUpdateModuleAssetsSize(int module)
    {
        if (m_cacheModuleSize.TryGetValue(module, out int cached))
        {
            return cached;
        }
        int sum = 0;
        foreach (var e in update.Values)
        {
            if ((module & e.module) != 0)
            {
                sum = unchecked(sum + (int)e.size);
            }
        }
        m_cacheModuleSize[module] = sum;
        return sum;
    }

    /// <summary>Like <see cref="GetUpdateModuleAssetsSize"/>, uncached, without archives already downloaded intact.</summary>
    public int GetRealUpdateModuleSize(int module)
    {
        int sum = 0;
        string zipPath = AppPaths.DataZipPath;
        foreach (var e in update.Values)
        {
            if ((module & e.module) == 0)
            {
                continue;
            }
            string path = zipPath + "/" + e.fileName;
            if (File.Exists(path) && Md5Matches(path, e.md5))
            {
                continue;
            }
            sum = unchecked(sum + (int)e.size);
        }
        return sum;
    }

    public int GetTotalHotresSize() => m_allDownloadHotresSize;

    public void SetTotalHotresSize(int size) => m_allDownloadHotresSize = size;

    /// <summary>An update of <paramref name="module"/> (0 = base) has been unpacked: writes the new local list.</summary>
    /// <returns>False when the list could not be written (the old list stays).</returns>
    public bool Complete(int module)
    {
        LOG.Log("update finishend {0}", module);
        return UpdateVersion(module);
    }

    /// <summary>
    /// Writes the new local list: the optional records of the local list this update did not touch, then the
    /// remote base records and the remote records of <paramref name="module"/>. The file is written under a
    /// temporary name and renamed over the old one, so an interruption leaves the old list or the new one,
    /// never none. The written list also becomes <see cref="localEntities"/>.
    /// </summary>
    /// <returns>False when the list could not be written (logged; the old list stays).</returns>
    public bool UpdateVersion(int module)
    {
        var list = new List<FileEntity>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var l in localEntities.Values)
        {
            if (l.module != 0 && (l.module & module) == 0)
            {
                index[l.fileName] = list.Count;
                list.Add(l);
            }
        }
        var taken = new List<string>();
        foreach (var r in remoteEntities.Values)
        {
            if (r.module != 0 && (r.module & module) == 0)
            {
                continue;
            }
            if (index.Remove(r.fileName, out int at))
            {
                list[at] = null!;
            }
            list.Add(r);
            taken.Add(r.fileName);
        }
        list.RemoveAll(e => e is null);

        string target = AppPaths.DataPath + "/" + AppConst.HotresVersion;
        if (!WriteAtomically(target, VersionList.Write(list)))
        {
            return false;
        }
        foreach (var name in taken)
        {
            update.Remove(name);
        }
        m_cacheModuleSize.Clear();
        var written = new Dictionary<string, FileEntity>(list.Count, StringComparer.Ordinal);
        foreach (var e in list)
        {
            written[e.fileName] = e;
        }
        localEntities = written;
        return true;
    }

    /// <summary>Resets the progress members.</summary>
    public void Start()
    {
        percent = 0;
        decompressPercent = 0;
        description = string.Empty;
    }

    /// <summary>Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/> and renames it over the old file.</summary>
    internal static bool WriteAtomically(string path, byte[] bytes)
    {
        try
        {
            WriteAtomicallyOrThrow(path, bytes);
            return true;
        }
        catch (IOException ex)
        {
            Log.Error("UpdateVersion: " + ex.Message);
            return false;
        }
    }

    /// <summary>Like <see cref="WriteAtomically"/>, but a failure throws (after removing the temporary file).</summary>
    internal static void WriteAtomicallyOrThrow(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                Log.Warning("could not remove " + temp + ": " + cleanup.Message);
            }
            throw new IOException("could not write " + path + ": " + ex.Message, ex);
        }
    }

    internal static bool Md5Matches(string path, string md5)
    {
        try
        {
            return Md5Text.Same(Util.md5file(path), md5);
        }
        catch (InvalidOperationException ex)
        {
            Log.Warning(ex.Message);
            return false;
        }
    }
}
