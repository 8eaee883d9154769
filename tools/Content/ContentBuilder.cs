/*
 * Runs a content build as a line of stages: scan the sources, find the files that other sources
 * use, fill one BundlePlan per bundle, check references between bundles, serialize, load
 * everything back, and only then write. Add carries a source through Produce, which makes its
 * payload, and records it in the plan of its bundle. Helpers report bad input as FormatException,
 * and Produce and ConsumedFiles turn that into a ContentException naming the source. Plans are
 * kept in ordinal name order, which fixes the order of the script list, the manifest and the
 * output.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Engine.Assets;

namespace Content;

/// <summary>
/// Turns a content folder (see <see cref="SourceScanner"/>) into prefixed bundle files named as the loaders
/// ask for them ("name.assetbundle"), the manifest bundle "StreamingAssets", and the built-in content file.
/// Everything is built and checked in memory first (every asset is loaded back through the engine), so a
/// failing build writes nothing. The same sources always give the same bytes.
/// </summary>
public sealed class ContentBuilder
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private readonly TextWriter _log;

    public ContentBuilder(TextWriter log) => _log = log;

    /// <summary>Builds <paramref name="contentDir"/> into <paramref name="outputDir"/>; built-in content goes to <paramref name="builtinFile"/> (default: the output folder).</summary>
    /// <exception cref="ContentException">A source is wrong; nothing was written.</exception>
    public BuildSummary Build(string contentDir, string outputDir, string? builtinFile = null)
    {
        var clock = Stopwatch.StartNew();
        if (!Directory.Exists(contentDir))
        {
            throw new ContentException(contentDir, "no such content folder");
        }
        // Has to run before Check, which loads prefabs back and needs the component types to be
        // known.
        ContentAssemblies.Load();
        var skipped = new List<string>();
        var assets = SourceScanner.ScanAssets(contentDir);
        var scripts = SourceScanner.ScanScripts(contentDir);
        var builtin = SourceScanner.ScanBuiltin(contentDir);
        // Taken over both sets, because a shader or video in either one may name files that the
        // scan also returned as sources.
        var consumed = ConsumedFiles(assets.Concat(builtin));

        var plans = new SortedDictionary<string, BundlePlan>(StringComparer.Ordinal);
        // All path sources of a bundle are merged into one text asset, so they are handled as a
        // group here and skipped by the loop that follows.
        foreach (var group in assets.Where(s => s.Format == SourceFormat.Path).GroupBy(s => s.Bundle))
        {
            var plan = Plan(plans, group.Key);
            var first = group.First();
            // Recorded by hand because this asset bypasses Add; a later text source with the same
            // name in this bundle is then reported as a duplicate.
            plan.Sources[(PathSources.AssetName, AssetKind.Text)] = first.RelativePath;
            // Passing ParseJson in gives path files the same comment and comma rules and the same
            // error text as other JSON sources.
            plan.Writer.Add(PathSources.AssetName, AssetKind.Text, PathSources.Build(group, path => ParseJson(File.ReadAllBytes(path))));
            // The first file of the group stands for the merged asset as its origin.
            plan.Origins.Add(first with { AssetName = PathSources.AssetName });
        }
        foreach (var s in assets.Where(s => !consumed.Contains(s.Path) && s.Format != SourceFormat.Path))
        {
            // Only the exact name or the name followed by "_" is refused, so a bundle called
            // "luaui" passes.
            if (s.Bundle == BundleNames.ScriptBundle || s.Bundle.StartsWith(BundleNames.ScriptBundle + "_", StringComparison.Ordinal))
            {
                throw new ContentException(s.Path, $"bundle {s.Bundle}: names \"lua\" and \"lua_...\" belong to scripts (put scripts in lua/)");
            }
            // The manifest name is compared without regard to case, so "streamingassets" is
            // refused too. The built-in name is compared with its extension added, because
            // BuiltinResources gives a whole file name.
            if (string.Equals(s.Bundle, BundleNames.ManifestBundle, StringComparison.OrdinalIgnoreCase) || s.Bundle + BundleNames.ShippedExtension == BuiltinResources.FileName)
            {
                throw new ContentException(s.Path, $"bundle {s.Bundle}: this name is reserved (manifest, built-in content)");
            }
            Add(plans, s, skipped);
        }
        foreach (var s in scripts)
        {
            Add(plans, s, skipped);
        }
        if (scripts.Count > 0)
        {
            // Read after the scripts were added, so each "lua_..." bundle is in it. Bundles lua_a
            // and lua_b give the text "lua_a\nlua_b\n"; with only the plain script bundle the list
            // asset is empty.
            var list = plans.Keys.Where(b => b.StartsWith(BundleNames.ScriptBundle + "_", StringComparison.Ordinal)).ToList();
            var lua = Plan(plans, BundleNames.ScriptBundle);
            lua.Writer.Add(BundleNames.ScriptBundleList, AssetKind.Text, Encoding.UTF8.GetBytes(string.Concat(list.Select(b => b + "\n"))));
        }
        foreach (var plan in plans.Values)
        {
            // This waits until the plans are complete, since a bundle may refer to one that is
            // planned after it.
            foreach (var (dep, source) in plan.References)
            {
                if (!plans.ContainsKey(dep))
                {
                    throw new ContentException(source, $"refers to bundle {dep}, which this build does not make");
                }
            }
        }

        // Serialized once: the arrays that Check loads are the same ones written to disk later.
        var containers = plans.ToDictionary(p => p.Key, p => p.Value.Writer.ToArray(), StringComparer.Ordinal);
        Check(plans, containers);
        var manifest = AssetBundleManifest.Create(plans.ToDictionary(p => p.Key, p => (IEnumerable<string>)p.Value.References.Select(r => r.Bundle).ToList()));
        var manifestContainer = new AssetBundleWriter(BundleNames.ManifestBundle).Add(BundleNames.ManifestAsset, AssetKind.Manifest, manifest.ToJson()).ToArray();

        byte[]? builtinContainer = null;
        if (builtin.Count > 0)
        {
            var plan = new BundlePlan(new AssetBundleWriter("builtin"));
            // Add picks the plan by the source's Bundle, so built-in sources must carry the bundle
            // name "builtin" to land in this plan; another name would open a second plan that is
            // not serialized here.
            var one = new SortedDictionary<string, BundlePlan>(StringComparer.Ordinal) { ["builtin"] = plan };
            foreach (var s in builtin.Where(s => !consumed.Contains(s.Path)))
            {
                Add(one, s, skipped);
            }
            // Add records only references that leave the bundle, so a single entry is already an
            // error and the loop throws on its first pass.
            foreach (var (dep, source) in plan.References)
            {
                throw new ContentException(source, $"built-in content may refer only to built-in assets (refers to bundle {dep})");
            }
            builtinContainer = plan.Writer.ToArray();
            Check(one, new Dictionary<string, byte[]> { ["builtin"] = builtinContainer });
        }

        // all checked: write
        Directory.CreateDirectory(outputDir);
        var written = new List<string>();
        long bytes = 0;
        // One more than the content bundles, for the manifest. Two bundles are logged as [1/3] and
        // [2/3], and the manifest as [3/3].
        int total = containers.Count + 1;
        // Updates written and bytes of the enclosing method. The name is added before the log
        // line, so the progress count starts at 1.
        void Write(string name, byte[] container, int count)
        {
            BundleFile.Write(Path.Combine(outputDir, BundleNames.ShippedFileName(name)), container);
            written.Add(name);
            // The size on disk is the prefix that BundleFile puts in front plus the container.
            bytes += BundleFile.PrefixLength + container.Length;
            _log.WriteLine($"content: [{written.Count}/{total}] {name}: {count} asset{(count == 1 ? "" : "s")}, {BundleFile.PrefixLength + container.Length} bytes");
        }
        foreach (var (name, container) in containers)
        {
            Write(name, container, plans[name].Writer.Count);
        }
        // Written after the bundles it describes, so a write that fails earlier does not leave a
        // new manifest pointing at bundles that were not written.
        Write(BundleNames.ManifestBundle, manifestContainer, 1);
        // Counts the content bundles' assets, the script list included, but not the manifest's own
        // asset or the built-in ones; bytes covers all of them.
        int assetCount = plans.Values.Sum(p => p.Writer.Count);
        if (builtinContainer is not null)
        {
            string file = builtinFile ?? Path.Combine(outputDir, BuiltinResources.FileName);
            BundleFile.Write(file, builtinContainer);
            bytes += BundleFile.PrefixLength + builtinContainer.Length;
            _log.WriteLine($"content: built-in content: {builtin.Count - builtin.Count(s => consumed.Contains(s.Path))} sources, {BundleFile.PrefixLength + builtinContainer.Length} bytes -> {file}");
        }
        // Comes after the writes, so when one of them throws no old bundle has been deleted yet.
        RemoveStale(outputDir, written);
        _log.WriteLine($"content: built {written.Count} bundles ({assetCount} assets, {bytes} bytes) from {contentDir} into {outputDir} in {clock.ElapsedMilliseconds} ms"
            + (skipped.Count > 0 ? $"; skipped {skipped.Count}" : ""));
        return new BuildSummary(written, assetCount, bytes, skipped);
    }

    /// <summary>
    /// Produces the payload and files it in the plan of the source's bundle, creating that plan if
    /// needed. A null payload is a font that was not found: it is noted in skipped and the build
    /// goes on, and no plan is created for it.
    /// </summary>
    private void Add(SortedDictionary<string, BundlePlan> plans, SourceFile s, List<string> skipped)
    {
        var payload = Produce(s, out var refs);
        if (payload is null)
        {
            string why = $"{s.RelativePath}: no font file found on this machine, font \"{s.AssetName}\" left out";
            skipped.Add(why);
            _log.WriteLine($"content: skipped {why}");
            return;
        }
        var plan = Plan(plans, s.Bundle);
        // The key is name and kind together, so a texture and a sound may share a name but two
        // textures may not.
        if (plan.Sources.TryGetValue((s.AssetName, s.Kind), out var other))
        {
            throw new ContentException(s.Path, $"bundle {s.Bundle} already has the {s.Kind} \"{s.AssetName}\" from {other}");
        }
        plan.Sources[(s.AssetName, s.Kind)] = s.RelativePath;
        plan.Writer.Add(s.AssetName, s.Kind, payload);
        plan.Origins.Add(s);
        foreach (var r in refs)
        {
            // A bundle does not depend on itself, so only references to other named bundles become
            // dependencies.
            if (r.Length > 0 && r != s.Bundle)
            {
                plan.References.Add((r, s.Path));
            }
        }
    }

    /// <summary>
    /// Returns the bundle's plan, creating it on first use, so a bundle exists as soon as something
    /// is planned for it.
    /// </summary>
    private static BundlePlan Plan(SortedDictionary<string, BundlePlan> plans, string bundle)
    {
        if (!plans.TryGetValue(bundle, out var plan))
        {
            plans[bundle] = plan = new BundlePlan(new AssetBundleWriter(bundle));
        }
        return plan;
    }

    /// <summary>The payload of a source; null for a font that is not on this machine.</summary>
    private static byte[]? Produce(SourceFile s, out List<string> references)
    {
        // Only the JSON case fills this list; sources of the other formats give no references.
        references = new List<string>();
        try
        {
            switch (s.Format)
            {
                case SourceFormat.Copy:
                    var bytes = File.ReadAllBytes(s.Path);
                    CheckFileKind(s, bytes);
                    return bytes;
                case SourceFormat.Json:
                    var json = File.ReadAllBytes(s.Path);
                    // Parsing validates the file and collects its references; the payload stays
                    // the file's own bytes, comments and trailing commas included.
                    using (var doc = ParseJson(json))
                    {
                        CollectReferences(doc.RootElement, references);
                    }
                    return json;
                case SourceFormat.Shader:
                    using (var doc = ParseJson(File.ReadAllBytes(s.Path)))
                    {
                        var e = doc.RootElement;
                        string name = e.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
                        // A missing, null or empty name ends up as the same error.
                        return AssetPayloads.Shader(name.Length > 0 ? name : throw new FormatException("a shader needs \"name\""),
                            Stage(s, e, "vertex"), Stage(s, e, "fragment"));
                    }
                case SourceFormat.Video:
                    using (var doc = ParseJson(File.ReadAllBytes(s.Path)))
                    {
                        var e = doc.RootElement;
                        float rate = e.TryGetProperty("frameRate", out var r) ? r.GetSingle() : throw new FormatException("a video needs \"frameRate\"");
                        // VideoFrames returns a lazy query over the document, so ToList must run
                        // before the using block disposes it.
                        var frames = VideoFrames(s, e).Select(Frame).ToList();
                        return AssetPayloads.Video(frames, rate);
                    }
                case SourceFormat.GeneratedTexture:
                    using (var doc = ParseJson(File.ReadAllBytes(s.Path)))
                    {
                        return TextureGenerator.Generate(doc.RootElement);
                    }
                case SourceFormat.GeneratedSound:
                    using (var doc = ParseJson(File.ReadAllBytes(s.Path)))
                    {
                        return SoundGenerator.Generate(doc.RootElement);
                    }
                case SourceFormat.FontSearch:
                    using (var doc = ParseJson(File.ReadAllBytes(s.Path)))
                    {
                        var found = FontSearch.Find(doc.RootElement);
                        if (found is null)
                        {
                            return null;
                        }
                        var font = File.ReadAllBytes(found);
                        // The copy with Path set to the found file makes the message name the font
                        // itself; the ContentException still names the description that asked for
                        // it.
                        CheckFileKind(s with { Path = found }, font);
                        return font;
                    }
                default:
                    throw new FormatException($"unknown source format {s.Format}");
            }
        }
        catch (Exception ex) when (ex is FormatException or JsonException or InvalidOperationException or KeyNotFoundException or ArgumentException or IOException)
        {
            // JsonElement throws InvalidOperationException for a value of the wrong kind, so a
            // badly shaped description is reported against its file and not as a crash.
            // UnauthorizedAccessException is not in the filter and reaches ContentTool.Run as it
            // is.
            throw new ContentException(s.Path, ex.Message);
        }
    }

    /// <summary>
    /// Compares the leading bytes with what the kind requires and throws when they differ. Kinds
    /// without a case here pass unchecked.
    /// </summary>
    private static void CheckFileKind(SourceFile s, byte[] bytes)
    {
        switch (s.Kind)
        {
            case AssetKind.Texture when !bytes.AsSpan().StartsWith(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }):
                throw new FormatException("not a PNG file");
            case AssetKind.AudioClip when Engine.Audio.AudioClip.Sniff(bytes) == Engine.Audio.AudioFormat.Unknown:
                throw new FormatException("not a WAV or OGG file");
            // TrueType files start with the bytes 0, 1, 0, 0 or with "true", OpenType files with
            // CFF outlines start with "OTTO", and a collection starts with neither.
            case AssetKind.Font when !(bytes.AsSpan().StartsWith(new byte[] { 0, 1, 0, 0 }) || bytes.AsSpan().StartsWith("true"u8) || bytes.AsSpan().StartsWith("OTTO"u8)):
                throw new FormatException($"{s.Path} is not a TrueType or OpenType font (collections are not supported)");
        }
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    private static JsonDocument ParseJson(byte[] json)
    {
        try
        {
            return JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"not valid JSON (line {ex.LineNumber + 1}): {ex.Message.Split(" Path:")[0]}");
        }
    }

    /// <summary>
    /// Walks the whole tree depth first. The list may hold a bundle many times; the set in
    /// BundlePlan drops the repeats for one source.
    /// </summary>
    private static void CollectReferences(JsonElement e, List<string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                if (AssetReference.IsReference(e))
                {
                    // A reference is a leaf: only its bundle is kept, and its own properties are
                    // not searched.
                    into.Add(AssetReference.Parse(e).Bundle);
                    return;
                }
                foreach (var p in e.EnumerateObject())
                {
                    CollectReferences(p.Value, into);
                }
                break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray())
                {
                    CollectReferences(x, into);
                }
                break;
        }
    }

    /// <summary>A video frame: a PNG file, or a texture description drawn here.</summary>
    private static byte[] Frame(string path)
    {
        if (!path.EndsWith(".texgen.json", StringComparison.OrdinalIgnoreCase))
        {
            return File.ReadAllBytes(path);
        }
        using var doc = ParseJson(File.ReadAllBytes(path));
        return TextureGenerator.Generate(doc.RootElement);
    }

    /// <summary>
    /// An inline text under the stage's name wins; otherwise "vertex" looks for "vertexFile",
    /// relative to the description's folder, and with neither the stage is an empty string.
    /// ConsumedFiles looks for the same "File" keys, so the two must change together.
    /// </summary>
    private static string Stage(SourceFile s, JsonElement e, string stage)
    {
        if (e.TryGetProperty(stage, out var inline))
        {
            return inline.GetString() ?? "";
        }
        return e.TryGetProperty(stage + "File", out var file)
            ? File.ReadAllText(Path.Combine(Path.GetDirectoryName(s.Path)!, file.GetString() ?? ""))
            : "";
    }

    /// <summary>
    /// Gives full paths because ConsumedFiles compares them as strings with SourceFile.Path, which
    /// must have the same full form to match. The check for "frames" runs at the call, while the
    /// paths are made only when enumerated.
    /// </summary>
    private static IEnumerable<string> VideoFrames(SourceFile s, JsonElement e)
    {
        if (!e.TryGetProperty("frames", out var frames) || frames.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("a video needs \"frames\": [PNG files beside it]");
        }
        return frames.EnumerateArray().Select(f => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(s.Path)!, f.GetString() ?? "")));
    }

    /// <summary>Files that shader and video descriptions use; they are not assets of their own.</summary>
    private static HashSet<string> ConsumedFiles(IEnumerable<SourceFile> sources)
    {
        // Ordinal, so a path in a description must match the scanned one exactly, letter case
        // included.
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sources.Where(s => s.Format is SourceFormat.Shader or SourceFormat.Video))
        {
            try
            {
                using var doc = ParseJson(File.ReadAllBytes(s.Path));
                var e = doc.RootElement;
                if (s.Format == SourceFormat.Video)
                {
                    // UnionWith reads the lazy paths at once, while the document is still open.
                    set.UnionWith(VideoFrames(s, e));
                }
                foreach (var key in new[] { "vertexFile", "fragmentFile" })
                {
                    if (e.TryGetProperty(key, out var f))
                    {
                        set.Add(Path.GetFullPath(Path.Combine(Path.GetDirectoryName(s.Path)!, f.GetString() ?? "")));
                    }
                }
            }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or IOException or ArgumentException)
            {
                throw new ContentException(s.Path, ex.Message);
            }
        }
        return set;
    }

    /// <summary>Loads every asset back through the engine, so what the game will load is known to work.</summary>
    private static void Check(SortedDictionary<string, BundlePlan> plans, IReadOnlyDictionary<string, byte[]> containers)
    {
        // All containers are opened in one scope before the first asset is loaded, so an asset can
        // refer to a bundle that sorts after its own.
        var scope = new AssetBundleScope();
        var bundles = containers.ToDictionary(c => c.Key, c => AssetBundle.LoadFromMemory(c.Value, c.Key, scope));
        try
        {
            foreach (var (name, plan) in plans)
            {
                // Text assets are not loaded back. The keys of plans and containers must agree,
                // since the bundle is looked up by plan name.
                foreach (var s in plan.Origins.Where(o => o.Kind != AssetKind.Text))
                {
                    try
                    {
                        if (bundles[name].LoadAsset(s.AssetName, AssetBundle.ObjectTypeOf(s.Kind)) is null)
                        {
                            throw new ContentException(s.Path, "the built asset cannot be found again");
                        }
                    }
                    catch (PrefabFormatException ex)
                    {
                        // Prefab errors carry the path of the object inside the prefab; it is put
                        // in the message when there is one.
                        throw new ContentException(s.Path, ex.ObjectPath.Length > 0 ? $"object \"{ex.ObjectPath}\": {ex.Problem}" : ex.Problem);
                    }
                    catch (AssetBundleFormatException ex)
                    {
                        throw new ContentException(s.Path, ex.Problem);
                    }
                }
            }
        }
        finally
        {
            // In a finally block, so a failed check does not leave bundles loaded in the process.
            foreach (var b in bundles.Values)
            {
                b.Unload(true);
            }
        }
    }

    private void RemoveStale(string outputDir, List<string> written)
    {
        // written holds bundle names, the manifest's included, and they are turned into file names
        // to compare with the folder.
        var keep = new HashSet<string>(written.Select(BundleNames.ShippedFileName), StringComparer.Ordinal);
        // Looks only at files with the bundle extension directly in the output folder. Sorting
        // reads the whole listing before the first deletion and keeps the log order stable.
        foreach (var f in Directory.EnumerateFiles(outputDir, "*" + BundleNames.ShippedExtension).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(f);
            // The built-in file is not in written, so it is spared by name, even when this build
            // made none.
            if (!keep.Contains(name) && name != BuiltinResources.FileName)
            {
                File.Delete(f);
                _log.WriteLine($"content: removed {name} (no longer built)");
            }
        }
    }

    /// <summary>
    /// What one bundle will hold while it is being put together: Add fills the plan, Build
    /// serializes its Writer, and Check goes through its Origins.
    /// </summary>
    private sealed class BundlePlan(AssetBundleWriter writer)
    {
        public AssetBundleWriter Writer { get; } = writer;

        /// <summary>
        /// Maps asset name and kind to the relative path of its source, to name the earlier file
        /// when a duplicate turns up.
        /// </summary>
        public Dictionary<(string, AssetKind), string> Sources { get; } = new();

        public List<SourceFile> Origins { get; } = new();

        /// <summary>
        /// Other bundles referred to, each with the source that does so, for the error message; the
        /// set gives them a fixed order.
        /// </summary>
        public SortedSet<(string Bundle, string Source)> References { get; } = new();
    }
}
