using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Logging;
using Scripting;

namespace Kelvane;

/// <summary>
/// Scripts run from a folder of loose Lua files (<c>--scripts DIR</c>), reloaded while the game runs: the
/// folder is looked at four times a second, and a changed ".lua" file reloads that module in place (see
/// "livereload.lua": its tables are merged into the ones the game holds, then its <c>OnReload</c> runs). A
/// file that does not compile or fails while running is reported as a script error and the old code goes on;
/// saving it fixed reloads it and clears its errors. While the start itself failed (the error screen), a
/// change starts the scripts again from "Main.lua".
/// </summary>
public sealed class LiveScripts
{
    /// <summary>How often the folder is looked at, in seconds of real time.</summary>
    public const double PollSeconds = 0.25;

    /// <summary>The start of the log line a failed reload writes (a script error the views show).</summary>
    public const string FailurePrefix = "live reload: ";

    private const string ScriptResource = "Kelvane.livereload.lua";

    private readonly Runtime _runtime;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Dictionary<string, (DateTime Time, long Length)> _seen = new(StringComparer.Ordinal);
    private double _next;
    private LuaState? _vm;
    private LuaFunction? _reload;

    private LiveScripts(Runtime runtime) => _runtime = runtime;

    public static LiveScripts For(Runtime runtime) => runtime.Local(static r => new LiveScripts(r));

    /// <summary>The live scripts of a run, when it has them.</summary>
    public static LiveScripts? Of(Runtime? runtime) => runtime?.FindLocal<LiveScripts>() is { Folder: not null } l ? l : null;

    /// <summary>The folder the scripts are read from (absolute), or none.</summary>
    public string? Folder { get; private set; }

    /// <summary>Modules reloaded so far.</summary>
    public int Reloads { get; private set; }

    /// <summary>Reloads that failed (the old code kept running).</summary>
    public int Failures { get; private set; }

    /// <summary>Starts reading the scripts from <paramref name="folder"/> and watching it.</summary>
    public void Watch(string folder)
    {
        if (Folder is not null)
        {
            throw new InvalidOperationException("the scripts are already read from " + Folder);
        }
        Folder = Path.GetFullPath(folder);
        if (!Directory.Exists(Folder))
        {
            throw new DirectoryNotFoundException("no script folder " + Folder);
        }
        _seen = Scan();
        _runtime.AddFrameStep(FramePoint.AfterUpdate, "live reload", Poll);
        Log.Info($"client: scripts from {Folder} ({_seen.Count} files), reloaded when saved");
    }

    /// <summary>Looks at the folder now (otherwise every <see cref="PollSeconds"/>); reloads what changed.</summary>
    public void Poll()
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (Folder is null || now < _next)
        {
            return;
        }
        _next = now + PollSeconds;
        var current = Scan();
        var changed = current.Where(kv => !_seen.TryGetValue(kv.Key, out var old) || old != kv.Value).Select(kv => kv.Key).Order(StringComparer.Ordinal).ToList();
        _seen = current;
        foreach (string file in changed)
        {
            Reload(file);
        }
    }

    private Dictionary<string, (DateTime, long)> Scan()
    {
        var files = new Dictionary<string, (DateTime, long)>(StringComparer.Ordinal);
        try
        {
            foreach (string path in Directory.EnumerateFiles(Folder!, "*.lua", SearchOption.AllDirectories))
            {
                var info = new FileInfo(path);
                files[Path.GetRelativePath(Folder!, path).Replace('\\', '/')] = (info.LastWriteTimeUtc, info.Length);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // a folder being rewritten: the next look sees it whole
            return _seen;
        }
        return files;
    }

    /// <summary>Reloads the module of <paramref name="file"/> ("ui/Lobby.lua", relative to the folder).</summary>
    public bool Reload(string file)
    {
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);
        if (lua?.lua is not { } vm)
        {
            return false;
        }
        if (ScriptErrors.For(_runtime).Fatal is not null)
        {
            Log.Info($"live reload: {file} changed; the scripts start again from {LuaManager.MainFile}");
            lua.ResetLua();
            return ScriptErrors.For(_runtime).Fatal is null;
        }
        byte[] source;
        try
        {
            source = File.ReadAllBytes(Path.Combine(Folder!, file));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // still being written: look again next time
            _seen.Remove(file);
            return false;
        }
        var watch = Stopwatch.StartNew();
        string module = file.EndsWith(".lua", StringComparison.Ordinal) ? file[..^4] : file;
        object?[] result;
        try
        {
            result = ReloadFunction(vm).CallWithResults(module, file, source);
        }
        catch (LuaScriptException ex)
        {
            result = [false, ex.Message];
        }
        if (result is [true, ..])
        {
            Reloads++;
            ScriptErrors.For(_runtime).ClearFile(file);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "live reload: {0} reloaded in {1:F1} ms ({2} tables merged)",
                file, watch.Elapsed.TotalMilliseconds, result.Length > 1 ? result[1] : 0));
            return true;
        }
        Failures++;
        string error = result.Length > 1 ? result[1]?.ToString() ?? "(error)" : "(error)";
        Log.Error(FailurePrefix + error + "\n(the old code of " + file + " keeps running)");
        return false;
    }

    private LuaFunction ReloadFunction(LuaState vm)
    {
        if (_vm != vm || _reload is null || !_reload.IsAlive)
        {
            _reload?.Dispose();
            using var stream = typeof(LiveScripts).Assembly.GetManifestResourceStream(ScriptResource)
                ?? throw new InvalidOperationException("missing resource " + ScriptResource);
            using var reader = new StreamReader(stream);
            using var chunk = vm.Load(reader.ReadToEnd(), "=[live reload]");
            _reload = chunk.CallWithResults()[0] as LuaFunction ?? throw new InvalidOperationException("the reload script returned no function");
            _vm = vm;
        }
        return _reload;
    }
}
