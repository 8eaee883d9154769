using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Assets;
using Kelvane;

namespace Content;

/// <summary>
/// Publishes a content folder as an update folder that any static web server can serve:
/// <list type="bullet">
/// <item>one zip archive per bundle ("name.zip", one entry "name": the bundle file as the data folder keeps it)
///   and per loose file (loose/path → "path.zip" with the entry "path");</item>
/// <item>"version.txt", the version list (archives in name order, each with its MD5, size, content stamp
///   <c>check</c> — an MD5 over the entries' names and bytes, so it stays when the content stays —, module bits
///   from "modules.json" and its byte range in the packed file);</item>
/// <item>"res_bundle_data.dat", the archives back to back in list order; "version_num.txt", the list's stamp;</item>
/// <item>"release.json", the release description; with a key, "version.txt.sig" and "version_num.txt.sig";</item>
/// <item>"shipped/": the copies of the lists an application ships in its streaming-assets folder.</item>
/// </list>
/// Everything is built and checked in memory; only then are files written, each through a temporary name
/// and a rename, archives first and the lists last, so a server never offers a list whose archives are not
/// there. The same input gives the same bytes.
/// </summary>
public sealed class Publisher
{
    /// <summary>The content folder's module manifest: { "modules": { "archive stem": bit set } }.</summary>
    public const string ModuleManifest = "modules.json";

    public const string LooseFolder = "loose";

    public const string ReleaseFile = "release.json";

    public const string PackedFile = AppConst.BundleDataName;

    /// <summary>The time stamp of every zip entry (zip time starts in 1980).</summary>
    private static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly TextWriter _log;

    public Publisher(TextWriter log) => _log = log;

    /// <exception cref="ContentException">A source is wrong (the message names it); nothing was written.</exception>
    public IReadOnlyList<PublishedArchive> Publish(PublishOptions o)
    {
        if (!Directory.Exists(o.ContentDir))
        {
            throw new ContentException(o.ContentDir, "no such content folder");
        }
        if (o.Overlay is not null && !Directory.Exists(o.Overlay))
        {
            throw new ContentException(o.Overlay, "no such overlay folder");
        }
        string? signKey = null;
        if (o.SignKeyFile is not null)
        {
            signKey = File.Exists(o.SignKeyFile) ? File.ReadAllText(o.SignKeyFile) : throw new ContentException(o.SignKeyFile, "no such key file");
            try
            {
                VersionListSignature.Sign("check"u8, signKey);
            }
            catch (ArgumentException ex)
            {
                throw new ContentException(o.SignKeyFile, ex.Message);
            }
        }
        var previous = ReadPrevious(o.Previous);

        var bundles = BuildBundles(o);
        var sources = new List<(string Name, string EntryName, byte[] Data, string Source)>();
        foreach (var (bundle, (data, source)) in bundles)
        {
            sources.Add((bundle + ".zip", bundle, data, source));
        }
        foreach (var (rel, full) in LooseFiles(o))
        {
            sources.Add((rel + ".zip", rel, File.ReadAllBytes(full), full));
        }
        sources.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        var modules = ReadModules(o, sources.Select(s => s.EntryName).ToHashSet(StringComparer.Ordinal));

        foreach (var s in sources)
        {
            if (VersionList.CheckFileName(s.Name) is { } why)
            {
                throw new ContentException(s.Source, $"archive name \"{s.Name}\" cannot go into a version list: {why}");
            }
        }
        // compressing and hashing is the work: spread it over the cores, keeping the list order
        var archives = sources.AsParallel().AsOrdered()
            .Select(s =>
            {
                byte[] zip = Zip(s.EntryName, s.Data);
                return new PublishedArchive(s.Name, zip, Hex(MD5.HashData(zip)), Check(s.EntryName, s.Data), modules.GetValueOrDefault(s.EntryName), s.Source);
            })
            .ToList();

        // the list, the packed file and the description, in memory
        var records = new List<FileEntity>();
        long pos = 0;
        foreach (var a in archives)
        {
            if (pos + a.Bytes.Length > uint.MaxValue)
            {
                throw new ContentException(a.Source, "the packed file would pass 4 GiB, the limit of the list's byte ranges");
            }
            records.Add(new FileEntity { fileName = a.Name, md5 = a.Md5, size = a.Bytes.Length, check = a.Check, module = a.Module, startPos = (uint)pos, endPos = (uint)(pos + a.Bytes.Length - 1) });
            pos += a.Bytes.Length;
        }
        byte[] list = VersionList.Write(records);
        byte[] stamp = Encoding.ASCII.GetBytes(Hex(MD5.HashData(list)));
        var packed = new byte[pos];
        foreach (var (a, r) in archives.Zip(records))
        {
            a.Bytes.CopyTo(packed, r.startPos);
        }
        string version = o.Version ?? previous.Version ?? AppConst.Version;
        byte[] release = Release(version, o.Url ?? "");

        // write: archives, packed file, description, then the lists
        Directory.CreateDirectory(o.UpdateDir);
        // archives in batches written side by side, each batch's lines printed in list order once it is written
        const int Batch = 256;
        for (int first = 0; first < archives.Count; first += Batch)
        {
            int end = Math.Min(first + Batch, archives.Count);
            Parallel.For(first, end, k => Write(Path.Combine(o.UpdateDir, archives[k].Name), archives[k].Bytes));
            for (int k = first; k < end; k++)
            {
                var (a, r) = (archives[k], records[k]);
                string change = previous.Checks is null ? "" : !previous.Checks.TryGetValue(a.Name, out var old) ? ", new" : old == a.Check ? ", unchanged" : ", changed";
                _log.WriteLine($"publish: [{k + 1}/{archives.Count}] {a.Name}: {a.Bytes.Length} bytes, md5 {a.Md5}, module {a.Module}, bytes {r.startPos}-{r.endPos}{change}");
            }
        }
        Write(Path.Combine(o.UpdateDir, PackedFile), packed);
        Write(Path.Combine(o.UpdateDir, ReleaseFile), release);
        string shipped = o.ShippedDir ?? Path.Combine(o.UpdateDir, "shipped");
        foreach (string dir in new[] { shipped, o.UpdateDir })
        {
            if (signKey is not null)
            {
                Write(Path.Combine(dir, AppConst.HotresVersion + VersionListSignature.Extension), VersionListSignature.Sign(list, signKey));
                Write(Path.Combine(dir, AppConst.HotresVersionNum + VersionListSignature.Extension), VersionListSignature.Sign(stamp, signKey));
            }
            Write(Path.Combine(dir, AppConst.HotresVersion), list);
            Write(Path.Combine(dir, AppConst.HotresVersionNum), stamp);
        }
        RemoveStale(o.UpdateDir, archives.Select(a => a.Name).ToHashSet(StringComparer.Ordinal), signKey is not null);
        if (previous.Checks is not null)
        {
            var published = archives.Select(a => a.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var gone in previous.Checks.Keys.Where(k => !published.Contains(k)).Order(StringComparer.Ordinal))
            {
                _log.WriteLine($"publish: {gone}: no longer published");
            }
        }
        _log.WriteLine($"publish: {archives.Count} archives, {pos} bytes packed, list stamp {Encoding.ASCII.GetString(stamp)}, version {version}{(signKey is null ? "" : ", signed")} -> {o.UpdateDir}");
        return archives;
    }

    /// <summary>A zip with one entry, the same bytes for the same input.</summary>
    public static byte[] Zip(string entryName, byte[] data)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = zip.CreateEntry(entryName, CompressionLevel.Optimal);
            entry.LastWriteTime = EntryTime;
            using var s = entry.Open();
            s.Write(data);
        }
        return ms.ToArray();
    }

    /// <summary>The content stamp: MD5 over each entry's name, a NUL, its length and its bytes.</summary>
    public static string Check(string entryName, byte[] data)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        md5.AppendData(Encoding.UTF8.GetBytes(entryName));
        md5.AppendData(new byte[] { 0 });
        md5.AppendData(BitConverter.GetBytes((long)data.Length));
        md5.AppendData(data);
        return Hex(md5.GetHashAndReset());
    }

    private static string Hex(byte[] hash) => Convert.ToHexStringLower(hash);

    private static byte[] Release(string version, string url)
    {
        var doc = new JsonObject
        {
            ["error_code"] = 0,
            ["version"] = new JsonObject
            {
                ["version"] = version,
                ["url"] = url,
                ["down_type"] = "1",
                ["down_merge"] = "1",
                ["force_update"] = "0",
                ["size"] = "0",
                ["apkurl"] = "",
            },
        };
        return Encoding.UTF8.GetBytes(doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>Builds the bundles (through a scratch folder) and reads them back: bundle name → (file bytes, a source for messages).</summary>
    private SortedDictionary<string, (byte[] Data, string Source)> BuildBundles(PublishOptions o)
    {
        string scratch = Directory.CreateTempSubdirectory("publish-").FullName;
        try
        {
            string input = o.ContentDir;
            var origins = new Dictionary<string, string>(StringComparer.Ordinal);
            if (o.Overlay is not null)
            {
                input = Path.Combine(scratch, "input");
                CopyTree(o.ContentDir, input, origins);
                CopyTree(o.Overlay, input, origins);
            }
            string output = Path.Combine(scratch, "bundles");
            try
            {
                new ContentBuilder(TextWriter.Null).Build(input, output, Path.Combine(scratch, BuiltinResources.FileName));
            }
            catch (ContentException ex) when (origins.Count > 0)
            {
                string full = Path.GetFullPath(ex.SourceFile);
                throw new ContentException(origins.TryGetValue(full, out var origin) ? origin : ex.SourceFile, ex.Problem);
            }
            var result = new SortedDictionary<string, (byte[], string)>(StringComparer.Ordinal);
            foreach (var file in Directory.EnumerateFiles(output, "*" + BundleNames.ShippedExtension))
            {
                string name = Path.GetFileName(file)[..^BundleNames.ShippedExtension.Length];
                result[name] = (File.ReadAllBytes(file), Path.Combine(o.ContentDir, "(bundle " + name + ")"));
            }
            return result;
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    private static void CopyTree(string from, string to, Dictionary<string, string> origins)
    {
        string root = Path.GetFullPath(from);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file);
            if (rel.Split(Path.DirectorySeparatorChar).Any(p => p.StartsWith('.')) || rel.StartsWith("out", StringComparison.Ordinal))
            {
                continue;
            }
            string target = Path.GetFullPath(Path.Combine(to, rel));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
            origins[target] = file;
        }
    }

    /// <summary>The loose files (relative path with "/" → full path), from the overlay where it has one.</summary>
    private static SortedDictionary<string, string> LooseFiles(PublishOptions o)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string dir in new[] { o.ContentDir, o.Overlay }.OfType<string>())
        {
            string root = Path.Combine(dir, LooseFolder);
            if (!Directory.Exists(root))
            {
                continue;
            }
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
                if (!rel.Split('/').Any(p => p.StartsWith('.')))
                {
                    files[rel] = file;
                }
            }
        }
        return files;
    }

    private static Dictionary<string, int> ReadModules(PublishOptions o, HashSet<string> known)
    {
        string file = o.Overlay is not null && File.Exists(Path.Combine(o.Overlay, ModuleManifest)) ? Path.Combine(o.Overlay, ModuleManifest) : Path.Combine(o.ContentDir, ModuleManifest);
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!File.Exists(file))
        {
            return map;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("modules", out var modules) || modules.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException(file, "expected { \"modules\": { \"bundle or loose path\": module bits } }");
            }
            foreach (var p in modules.EnumerateObject())
            {
                if (!known.Contains(p.Name))
                {
                    throw new ContentException(file, $"\"{p.Name}\" is neither a bundle nor a loose file of this publish");
                }
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int bits) || bits < 0 || bits > UpdateManager.allAssetsModule)
                {
                    throw new ContentException(file, $"\"{p.Name}\": module bits must be a whole number from 0 (base) to {UpdateManager.allAssetsModule}");
                }
                map[p.Name] = bits;
            }
        }
        catch (JsonException ex)
        {
            throw new ContentException(file, $"not valid JSON (line {ex.LineNumber + 1})");
        }
        return map;
    }

    private static (string? Version, Dictionary<string, string>? Checks) ReadPrevious(string? dir)
    {
        if (dir is null)
        {
            return (null, null);
        }
        string listFile = Path.Combine(dir, AppConst.HotresVersion);
        if (!File.Exists(listFile))
        {
            throw new ContentException(listFile, "the previous update folder has no version list");
        }
        Dictionary<string, string> checks;
        try
        {
            checks = VersionList.Read(File.ReadAllBytes(listFile), listFile).GroupBy(e => e.fileName).ToDictionary(g => g.Key, g => g.Last().check, StringComparer.Ordinal);
        }
        catch (VersionListFormatException ex)
        {
            throw new ContentException(listFile, ex.Problem);
        }
        string? version = null;
        string releaseFile = Path.Combine(dir, ReleaseFile);
        if (File.Exists(releaseFile))
        {
            try
            {
                version = JsonNode.Parse(File.ReadAllText(releaseFile))?["version"]?["version"]?.GetValue<string>();
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException)
            {
                throw new ContentException(releaseFile, "not a release description: " + ex.Message);
            }
        }
        return (version, checks);
    }

    private static void Write(string path, byte[] bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return; // unchanged: keep the file (and its time stamp, so caches stay valid)
        }
        BundleFile.WriteAtomically(path, bytes);
    }

    private void RemoveStale(string updateDir, HashSet<string> archives, bool signed)
    {
        string root = Path.GetFullPath(updateDir);
        foreach (var file in Directory.EnumerateFiles(root, "*.zip", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            if (!archives.Contains(rel))
            {
                File.Delete(file);
                _log.WriteLine($"publish: removed {rel} (no longer published)");
            }
        }
        if (!signed)
        {
            foreach (var name in new[] { AppConst.HotresVersion, AppConst.HotresVersionNum })
            {
                string sig = Path.Combine(root, name + VersionListSignature.Extension);
                if (File.Exists(sig))
                {
                    File.Delete(sig);
                    _log.WriteLine($"publish: removed {name}{VersionListSignature.Extension} (this publish is not signed)");
                }
            }
        }
    }
}
