using System.Globalization;
using Engine.Core;
using Engine.Logging;
using Engine.Scene;
using Engine.SceneLoading;
using Scripting;

namespace Kelvane;

/// <summary>
/// The owner of the single Lua VM (registered as "LuaManager"). Creating the component opens the VM,
/// binds the client's classes and sets the script search path; <see cref="InitStart"/> loads the script
/// bundles, runs "Main.lua" and its <c>Main</c>, starts the per-frame script loop and reports the start
/// as complete. The rest of the client calls scripts through <see cref="CallFunction(string)"/> and its
/// relatives; <see cref="ResetLua"/> throws the VM away and starts it again.
/// </summary>
public class LuaManager : Manager, IDisposable
{
    public const string MainFile = "Main.lua";
    public const string MainFunction = "Main";
    public const string LevelLoadedFunction = "OnLevelWasLoaded";

    private LuaState? _lua;
    private LuaLoader? _loader;
    private LuaLooper? _loop;
    private LuaFunction? _levelLoaded;
    private SceneDirector? _scenes;

    /// <summary>The VM; none before creation and after <see cref="Close"/>.</summary>
    public LuaState? lua => _lua is { IsDisposed: false } l ? l : null;

    /// <summary>The script file source; none after <see cref="Close"/>.</summary>
    public LuaLoader? loader => _loader;

    /// <summary>The per-frame script loop component, once <see cref="InitStart"/> has run.</summary>
    public LuaLooper? loop => _loop;

    /// <summary>The script function <c>OnLevelWasLoaded</c>, fetched when "Main.lua" has run.</summary>
    public LuaFunction? levelLoaded => _levelLoaded;

    protected override void OnCreated()
    {
        Init();
        _scenes = (SceneObject.Runtime ?? Runtime.Current)?.Scenes;
        if (_scenes is not null)
        {
            _scenes.SceneLoaded += OnSceneLoaded;
        }
    }

    private bool _releasesDestroyed;

    private void ReleaseDestroyed(object destroyed)
    {
        if (_lua is { IsDisposed: false } l)
        {
            l.ReleaseObject(destroyed);
        }
    }

    protected override void OnDestroyed()
    {
        if (_releasesDestroyed && SceneObject.Runtime is { } rt)
        {
            rt.Destroyed -= ReleaseDestroyed;
            _releasesDestroyed = false;
        }
        if (_scenes is not null)
        {
            _scenes.SceneLoaded -= OnSceneLoaded;
            _scenes = null;
        }
        Close();
    }

    /// <summary>Creation: the loader, the VM with its modules and bound classes, the script search path.</summary>
    private void Init()
    {
        _loader = new LuaLoader();
        // the VM made and bound on a spare core at start-up when there is one, else one made here
        var prepared = PreparedLuaState.Take();
        _lua = prepared ?? new LuaState();
        var loaderRef = _loader;
        _lua.ScriptReader = name => loaderRef.ReadFile(name);
        if (prepared is null)
        {
            LuaBinder.Bind(_lua);
        }
        if (!_releasesDestroyed && SceneObject.Runtime is { } runtime)
        {
            // a destroyed object the scripts still hold raises the binding's "released object" error when used
            runtime.Destroyed += ReleaseDestroyed;
            _releasesDestroyed = true;
        }
        if (LiveScripts.Of(SceneObject.Runtime ?? Runtime.Current)?.Folder is { } live)
        {
            // a folder of loose scripts given on the command line comes first, and no script bundle is read
            _loader.beZip = false;
            AddSearchPath(live);
        }
        if (AppConst.UpdateMode)
        {
            AddSearchPath(Util.DataPath);
        }
        else
        {
            AddSearchPath(App.PersistentDataPath + "/" + AppConst.AssetDir);
        }
        if ((SceneObject.Runtime ?? Runtime.Current) is { } rt)
        {
            // the error views show the lines around a failing line, read the way the VM reads scripts
            ScriptErrors.For(rt).SourceReader = name => loaderRef.ReadFile(name);
        }
    }

    /// <summary>The start sequence: script bundles, "Main.lua" and <c>Main</c>, the loop, start complete.</summary>
    public void InitStart()
    {
        if (lua is null)
        {
            Log.Error("LuaManager InitStart: the Lua VM is closed");
            return;
        }
        InitLuaBundle();
        StartMain();
        StartLooper();
        facade.GetManager<GameManager>(ManagerName.Game)?.GameInitComplete();
    }

    private void InitLuaBundle()
    {
        var l = _loader!;
        Log.Info("loader.beZip=" + (l.beZip ? "True" : "False"));
        if (l.beZip && Directory.Exists(Util.DataPath))
        {
            l.LoadLuaBundles();
        }
    }

    private void StartMain()
    {
        var vm = _lua!;
        var result = vm.DoFile(MainFile);
        if (!result.Ok)
        {
            // a broken or missing entry script is reported (and shown); the start still completes
            Log.Write(LogLevel.Error, result.Error!, result.Error!);
            // an error in the scripts stops the start on the error screen; a client without any entry script
            // (no content at all) only says so in the log, as before
            if (!result.Error!.StartsWith("cannot open " + MainFile, StringComparison.Ordinal))
            {
                StartFailed(result.Error!, "The scripts did not start: " + MainFile + " did not load");
            }
        }
        _levelLoaded?.Dispose();
        _levelLoaded = GetFunction(LevelLoadedFunction);
        using var main = GetFunction(MainFunction);
        if (main is null)
        {
            if (result.Ok)
            {
                StartFailed(MainFile + " defines no function " + MainFunction, "The scripts did not start: no function " + MainFunction);
            }
            else if (result.Error!.StartsWith("cannot open " + MainFile, StringComparison.Ordinal) && (SceneObject.Runtime ?? Runtime.Current) is { } none)
            {
                ScriptErrors.For(none).ClearFatal();
            }
            return;
        }
        try
        {
            main.Call();
        }
        catch (LuaScriptException ex)
        {
            LuaState.LogCallbackError(ex);
            StartFailed(ex.LuaTraceback, "The scripts did not start: " + MainFunction + "() raised an error");
            return;
        }
        if (result.Ok && (SceneObject.Runtime ?? Runtime.Current) is { } rt)
        {
            ScriptErrors.For(rt).ClearFatal();
        }
    }

    /// <summary>Whether the last start of the scripts stopped on an error (see <see cref="ScriptErrors.Fatal"/>).</summary>
    public bool StartFailedWithError => (SceneObject.Runtime ?? Runtime.Current) is { } rt && ScriptErrors.For(rt).Fatal is not null;

    private void StartFailed(string text, string headline)
    {
        if ((SceneObject.Runtime ?? Runtime.Current) is not { } rt)
        {
            return;
        }
        ScriptErrors.For(rt).ReportFatal(text, headline);
        ScriptErrorView.Ensure(rt);
    }

    private void StartLooper()
    {
        if (_loop is not null)
        {
            // a second start replaces the loop: two loops would fire every script event twice
            _loop.Stop();
            Component.Destroy(_loop);
        }
        _loop = SceneObject.AddComponent<LuaLooper>();
        _loop.luaState = _lua;
    }

    private void OnSceneLoaded(Scene scene, int level)
    {
        if (lua is null)
        {
            return;
        }
        if (_levelLoaded is { IsAlive: true } f)
        {
            try
            {
                f.Call(level);
            }
            catch (LuaScriptException ex)
            {
                LuaState.LogCallbackError(ex);
            }
        }
        lua?.DrainReleases();
    }

    // ------------------------------------------------------------------ calls into the scripts

    /// <summary>Calls the script function of that global dotted name without arguments; a miss is logged.</summary>
    public void CallFunction(string funcName)
    {
        if (lua is null)
        {
            return;
        }
        using var f = Fetch(funcName, logMiss: false, out bool failed);
        if (f is null)
        {
            if (!failed)
            {
                LogCallMiss(funcName);
            }
            return;
        }
        f.Call();
    }

    /// <summary>Calls the script function with the values and returns its results; none when it is missing.</summary>
    public object?[]? CallFunction(string funcName, params object?[] args)
    {
        if (lua is null)
        {
            return null;
        }
        using var f = Fetch(funcName, logMiss: false, out bool failed);
        if (f is null)
        {
            if (!failed)
            {
                LogCallMiss(funcName);
            }
            return null;
        }
        return f.CallWithResults(args ?? [null]);
    }

    /// <summary>Calls the script function without arguments and returns its first result; the type's default when it is missing.</summary>
    public TR? CallFunction<TR>(string funcName)
    {
        using var f = FetchTyped<TR>(funcName);
        return f is null ? default : f.Invoke<TR>();
    }

    /// <summary>Calls the script function with one typed value and returns its first result; the type's default when it is missing.</summary>
    public TR? CallFunction<T1, TR>(string funcName, T1 arg1)
    {
        using var f = FetchTyped<TR>(funcName);
        return f is null ? default : f.Invoke<T1, TR>(arg1);
    }

    /// <summary>Calls the script function with two typed values and returns its first result; the type's default when it is missing.</summary>
    public TR? CallFunction<T1, T2, TR>(string funcName, T1 arg1, T2 arg2)
    {
        using var f = FetchTyped<TR>(funcName);
        return f is null ? default : f.Invoke<T1, T2, TR>(arg1, arg2);
    }

    /// <summary>Calls the script function with two typed values, no result; a missing function is an error in the log.</summary>
    public void CallFunctionNoRet<T1, T2>(string funcName, T1 arg1, T2 arg2)
    {
        if (lua is null)
        {
            return;
        }
        using var f = Fetch(funcName, logMiss: false, out bool failed);
        if (f is null)
        {
            if (!failed)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "LuaManager CallFunctionNoRet func is null funcName = {0}", funcName));
            }
            return;
        }
        f.Call(arg1, arg2);
    }

    /// <summary>The script function of that global dotted name, or none (a miss is logged). The caller disposes it.</summary>
    public LuaFunction? GetFunction(string funcName) => Fetch(funcName, logMiss: true);

    /// <summary>The script function of that global dotted name, or none; a miss is logged only when asked.</summary>
    public LuaFunction? GetLuaFunction(string funcName, bool beLogMiss) => Fetch(funcName, beLogMiss);

    /// <summary>Runs a script file read through the loader; a missing file or a script error throws.</summary>
    public void DoFile(string filename)
    {
        var vm = lua ?? throw new InvalidOperationException("the Lua VM is closed");
        var result = vm.DoFile(filename);
        if (!result.Ok)
        {
            string full = result.Error!;
            int cut = full.IndexOf("\nstack traceback:", StringComparison.Ordinal);
            throw new LuaScriptException(cut >= 0 ? full[..cut] : full, full);
        }
    }

    /// <summary>Adds a script directory (an absolute path): the VM then looks for DIR/?.lua.</summary>
    public void AddSearchPath(string path)
    {
        var l = _loader ?? throw new InvalidOperationException("the Lua loader is closed");
        l.AddSearchPath(path);
    }

    /// <summary>Whether the loader holds a script bundle of that name; false without a loader.</summary>
    public bool IsLuaBundle(string bundleName) => _loader?.ContainsBundle(bundleName) ?? false;

    /// <summary>A full garbage collection of the VM.</summary>
    public void LuaGC() => lua?.Collect();

    // ------------------------------------------------------------------ reset and close

    /// <summary>Tears the VM down and starts it again from scratch: creation, then the start sequence.</summary>
    public void ResetLua()
    {
        if (_loop is not null)
        {
            _loop.Stop();
            Component.Destroy(_loop);
            _loop = null;
        }
        _levelLoaded?.Dispose();
        _levelLoaded = null;
        if (_lua is not null)
        {
            _lua.Dispose();
            _lua = null;
        }
        // the old loader's script bundles stay loaded; the new loader opens the files again, so a
        // reload after an update reads the new scripts
        _loader = null;
        Init();
        InitStart();
    }

    /// <summary>Same as <see cref="ResetLua"/>.</summary>
    public void ReloadAll() => ResetLua();

    /// <summary>Queues <see cref="ResetLua"/> on the main-thread dispatcher; for callers on other threads.</summary>
    public void ReloadAllCor() => MainThreadDispatcher.Instance().Enqueue(ResetLua);

    /// <summary>
    /// For calls made by the scripts themselves: the VM cannot be closed under the script that is
    /// running in it, so the operation runs at the start of the next frame.
    /// </summary>
    internal void Defer(Action action)
    {
        var rt = SceneObject.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("the Lua manager needs a running runtime");
        rt.MainThread.Post(action);
    }

    /// <summary>Stops the loop (its component stays), disposes the VM and drops the loader.</summary>
    public void Close()
    {
        _loop?.Stop();
        _levelLoaded?.Dispose();
        _levelLoaded = null;
        if (_lua is not null)
        {
            _lua.Dispose();
            _lua = null;
        }
        _loader = null;
    }

    /// <summary>Same as <see cref="Close"/>.</summary>
    public void Dispose()
    {
        Close();
        GC.SuppressFinalize(this);
    }

    // ------------------------------------------------------------------ helpers

    private LuaFunction? Fetch(string funcName, bool logMiss) => Fetch(funcName, logMiss, out _);

    /// <summary>
    /// The function, or none. A lookup that failed with an error (the error and its traceback are in the
    /// log, <paramref name="failed"/> is set) is not a missing function and is not logged as one.
    /// </summary>
    internal LuaFunction? Fetch(string funcName, bool logMiss, out bool failed)
    {
        failed = false;
        var vm = lua;
        if (vm is null || string.IsNullOrEmpty(funcName))
        {
            if (logMiss)
            {
                LogMiss(funcName);
            }
            return null;
        }
        var f = vm.GetFunction(funcName, out failed);
        if (f is null && logMiss && !failed)
        {
            LogMiss(funcName);
        }
        return f;
    }

    private LuaFunction? FetchTyped<TR>(string funcName)
    {
        if (lua is null)
        {
            return null;
        }
        var f = Fetch(funcName, logMiss: false, out bool failed);
        if (f is null && !failed && !typeof(TR).IsValueType)
        {
            LogCallMiss(funcName);
        }
        return f;
    }

    private static void LogMiss(string funcName) =>
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Lua function {0} does not exist", funcName));

    private static void LogCallMiss(string funcName) =>
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "LuaManager CallFunction func is null funcName = {0}", funcName));

    private Engine.Application.ApplicationServices App =>
        (SceneObject.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("the Lua manager needs a running runtime")).Application;
}
