using System.Diagnostics;
using Engine.Assets;
using Engine.Core;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// Content reloaded while the game runs from loose scripts (<c>--scripts demo/lua</c> with its content folder
/// <c>demo/content</c> beside it, in a checkout with the content tool): a saved prefab source or path file
/// ("*.json") rebuilds the bundles with the content tool (<c>tools/Content build</c>, in its own process, into a
/// scratch folder), every bundle whose bytes changed is written over the client's copy in the data folder and
/// released from the resource manager (the objects already made from it stay as they are), the path file is
/// read again when its bundle changed, and the scripts' <c>OnContentReload(bundleName)</c> runs for each, so a
/// screen can build itself again from the new prefab. Art, sound and fonts are made by the tool too and reload the
/// same way; what is already on the screen changes only when the scripts make it again.
/// </summary>
public sealed class LiveContent
{
    public const double PollSeconds = 0.5;

    public const string ScriptHook = "OnContentReload";

    private readonly Runtime _runtime;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Dictionary<string, (DateTime, long)> _seen = new(StringComparer.Ordinal);
    private double _next;
    private Process? _build;
    private string? _output;
    private Stopwatch? _buildWatch;

    private LiveContent(Runtime runtime) => _runtime = runtime;

    public static LiveContent For(Runtime runtime) => runtime.Local(static r => new LiveContent(r));

    /// <summary>The content folder watched ("demo/content"), or none.</summary>
    public string? Folder { get; private set; }

    /// <summary>The game folder the content tool builds ("demo").</summary>
    public string? GameFolder { get; private set; }

    /// <summary>The content tool's project.</summary>
    public string? ToolProject { get; private set; }

    /// <summary>Bundles written and released so far.</summary>
    public int Reloads { get; private set; }

    /// <summary>
    /// Watches the content folder beside a loose-scripts folder when there is one and the content tool is found
    /// in the checkout above it; false (and one line saying why) otherwise.
    /// </summary>
    public bool TryWatch(string scriptsFolder)
    {
        string game = Path.GetDirectoryName(Path.GetFullPath(scriptsFolder).TrimEnd('/', '\\'))!;
        string content = Path.Combine(game, "content");
        // the checkout the game folder is in, else the one the client was built in
        string? tool = FindTool(game) ?? FindTool(AppContext.BaseDirectory);
        if (!Directory.Exists(content) || tool is null)
        {
            Log.Info($"client: content is not reloaded (no {content} with the content tool of a checkout above it)");
            return false;
        }
        Folder = content;
        GameFolder = game;
        ToolProject = tool;
        _seen = Scan();
        _runtime.AddFrameStep(FramePoint.AfterUpdate, "live content", Poll);
        Log.Info($"client: content from {content} rebuilt with the content tool when a source is saved");
        return true;
    }

    // the newest built Content.dll beside the tool's project (Debug or Release), or none
    private string? BuiltTool()
    {
        string bin = Path.Combine(Path.GetDirectoryName(ToolProject!)!, "bin");
        if (!Directory.Exists(bin))
        {
            return null;
        }
        return Directory.EnumerateFiles(bin, "Content.dll", SearchOption.AllDirectories)
            .Where(f => File.Exists(Path.ChangeExtension(f, ".runtimeconfig.json")))
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .FirstOrDefault();
    }

    private static string? FindTool(string from)
    {
        for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tools", "Content", "Content.csproj");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public void Poll()
    {
        if (_build is { } running)
        {
            if (running.HasExited)
            {
                Finish(running);
            }
            return;
        }
        double now = _clock.Elapsed.TotalSeconds;
        if (Folder is null || now < _next)
        {
            return;
        }
        _next = now + PollSeconds;
        var current = Scan();
        bool changed = current.Count != _seen.Count || current.Any(kv => !_seen.TryGetValue(kv.Key, out var old) || old != kv.Value);
        _seen = current;
        if (changed)
        {
            StartBuild();
        }
    }

    private Dictionary<string, (DateTime, long)> Scan()
    {
        var files = new Dictionary<string, (DateTime, long)>(StringComparer.Ordinal);
        try
        {
            foreach (string path in Directory.EnumerateFiles(Folder!, "*", SearchOption.AllDirectories))
            {
                var info = new FileInfo(path);
                files[path] = (info.LastWriteTimeUtc, info.Length);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return _seen;
        }
        return files;
    }

    private void StartBuild()
    {
        _output = Directory.CreateTempSubdirectory("live-content-").FullName;
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // the tool as the checkout last built it (the client's build builds it), else through "dotnet run"
        string[] tool = BuiltTool() is { } dll ? [dll] : ["run", "--project", ToolProject!, "--"];
        foreach (string a in tool.Concat(["build", GameFolder!, _output]))
        {
            psi.ArgumentList.Add(a);
        }
        _buildWatch = Stopwatch.StartNew();
        try
        {
            _build = Process.Start(psi);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error("content reload: the content tool did not start: " + ex.Message);
            return;
        }
        // read the output as it comes so a full pipe never stalls the tool
        _buildOutput = _build!.StandardOutput.ReadToEndAsync();
        _buildErrors = _build.StandardError.ReadToEndAsync();
        Log.Info("content reload: a content source changed; building the bundles");
    }

    private Task<string>? _buildOutput;
    private Task<string>? _buildErrors;

    private void Finish(Process build)
    {
        _build = null;
        int code = build.ExitCode;
        string errors = (_buildErrors?.Result ?? "").Trim();
        string output = (_buildOutput?.Result ?? "").Trim();
        build.Dispose();
        if (code != 0)
        {
            // a source that does not build: the game keeps the bundles it has
            Log.Error("content reload: the content tool failed (" + code + "), the old content stays: " + (errors.Length > 0 ? errors : output));
            return;
        }
        var changed = new List<string>();
        string data = Util.DataPath;
        string shipped = AppPaths.StreamingAssetsPath;
        foreach (string built in Directory.EnumerateFiles(_output!, "*" + BundleNames.ShippedExtension))
        {
            string name = Path.GetFileName(built)[..^BundleNames.ShippedExtension.Length];
            if (name is "builtin" || name.StartsWith(AppConst.InitLuaBundle, StringComparison.Ordinal))
            {
                // the built-in content and the scripts: not reloaded here (the scripts come from the loose folder)
                continue;
            }
            string inData = Path.Combine(data, name);
            string current = File.Exists(inData) ? inData : Path.Combine(shipped, name + BundleNames.ShippedExtension);
            byte[] bytes = File.ReadAllBytes(built);
            if (File.Exists(current) && File.ReadAllBytes(current).AsSpan().SequenceEqual(bytes))
            {
                continue;
            }
            Directory.CreateDirectory(data);
            File.WriteAllBytes(inData, bytes);
            changed.Add(name);
        }
        try
        {
            Directory.Delete(_output!, recursive: true);
        }
        catch (IOException)
        {
            // a scratch folder left behind in the temporary folder
        }
        var resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource);
        foreach (string name in changed)
        {
            resources?.UnLoad(name);
            if (name == "arts_pathbin" && PathMgr.Instance.IsInit)
            {
                PathMgr.Instance.Clear();
                PathMgr.Instance.InitData();
            }
            Reloads++;
            Log.Info($"content reload: {name} rebuilt and reloaded ({_buildWatch!.Elapsed.TotalMilliseconds:F0} ms after the save was seen)");
            var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);
            using var hook = lua?.GetLuaFunction(ScriptHook, false);
            if (hook is not null)
            {
                try
                {
                    hook.Call(name);
                }
                catch (Scripting.LuaScriptException ex)
                {
                    Scripting.LuaState.LogCallbackError(ex);
                }
            }
        }
        if (changed.Count == 0)
        {
            Log.Info("content reload: the bundles built are the ones the game has");
        }
    }
}
