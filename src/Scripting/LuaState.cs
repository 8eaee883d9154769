using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Logging;
using Scripting.Binding;
using Scripting.Modules;
using Scripting.Native;

namespace Scripting;

/// <summary>
/// The Lua virtual machine of the client (Lua 5.4 through KeraLua, UTF-8 strings) with the binding
/// layer, the 5.1 compatibility prelude and the host's modules opened. One instance per VM; use it on
/// the thread that created it and dispose it there (never leave it to a finalizer).
/// </summary>
public sealed unsafe class LuaState : IDisposable
{
    private static readonly object StatesGate = new();
    private static LuaState?[] s_states = new LuaState?[8];

    private readonly KeraLua.Lua _lua;
    private int _threadId;
    private readonly ConcurrentQueue<int> _pendingReleases = new();
    private readonly List<LuaCallable> _callables = [];
    private readonly int _helpersRef;
    private readonly int _msghRef;
    private readonly int _resolveRef;
    private bool _disposed;

    /// <summary>Creates the VM, opens the standard libraries, the prelude and the host modules.</summary>
    public LuaState()
    {
        _threadId = Environment.CurrentManagedThreadId;
        _lua = new KeraLua.Lua(openLibs: true) { Encoding = Encoding.UTF8 };
        Handle = _lua.Handle;
        CallL = Handle;
        Id = RegisterState(this);
        Objects = new ObjectTable(this);
        Bindings = new LuaBindings(this);

        IntPtr L = Handle;
        // the helpers of boot.lua, called with the error sentinel
        LoadEmbedded(L, "boot.lua");
        LuaApi.lua_pushlightuserdata(L, CallbackTable.Sentinel);
        if (LuaApi.lua_pcall(L, 1, 1, 0) != LuaApi.LUA_OK)
        {
            throw new InvalidOperationException("Lua boot failed: " + LuaText.ToString(L, -1));
        }
        _helpersRef = LuaApi.luaL_ref(L, LuaApi.LUA_REGISTRYINDEX);
        _msghRef = HelperRef("msgh");
        _resolveRef = HelperRef("resolve");
        Raiser = new ReturnHookRaiser(this, L);
        SetHelper(L, "nomember", MakeFunction("nomember", NoMember, "wrap1"));

        // weak-valued handle -> userdata cache
        LuaApi.lua_createtable(L, 0, 0);
        LuaApi.lua_createtable(L, 0, 1);
        LuaText.PushString(L, "__mode");
        LuaText.PushString(L, "v");
        LuaApi.lua_rawset(L, -3);
        LuaApi.lua_setmetatable(L, -2);
        Objects.CacheRef = LuaApi.luaL_ref(L, LuaApi.LUA_REGISTRYINDEX);

        Bindings.BindOpaqueRoot();
        HostModules.Open(this);
    }

    /// <summary>The native lua_State* of the main thread.</summary>
    public IntPtr Handle { get; }

    /// <summary>The underlying KeraLua state, for set-up code that wants its API (not for hot paths).</summary>
    public KeraLua.Lua Lua => _lua;

    public bool IsDisposed => _disposed;

    /// <summary>The bound types of this state.</summary>
    public LuaBindings Bindings { get; }

    /// <summary>
    /// Reads a script by name ("ui/panel/Login.lua") for require, dofile and <see cref="DoFile"/>; null when
    /// there is no such script. The default reads from <see cref="SearchPaths"/>.
    /// </summary>
    public Func<string, byte[]?> ScriptReader { get; set; }
        = static _ => null;

    /// <summary>Directories searched by the default reader, in order ("dir/?.lua" patterns).</summary>
    public List<string> SearchPaths { get; } = [];

    internal int Id { get; }

    internal ObjectTable Objects { get; }

    /// <summary>The short strings the state's scripts passed to the host, for passing them again without a copy.</summary>
    internal SharedStrings SharedStrings { get; } = new();

    /// <summary>Raises the errors of the C# metamethods once their managed frame has returned.</summary>
    internal ReturnHookRaiser Raiser { get; }

    /// <summary>The thread calls from C# run on: the calling coroutine during a call-back, else the main thread.</summary>
    internal IntPtr CallL { get; set; }

    /// <summary>C# objects currently referenced by a userdata.</summary>
    public int ObjectCount => Objects.Count;

    internal static LuaState? FromId(int id)
    {
        LuaState?[] states = s_states;
        return id > 0 && id < states.Length ? states[id] : null;
    }

    private static int RegisterState(LuaState s)
    {
        lock (StatesGate)
        {
            for (int i = 1; i < s_states.Length; i++)
            {
                if (s_states[i] is null)
                {
                    s_states[i] = s;
                    return i;
                }
            }
            int id = s_states.Length;
            var grown = new LuaState?[s_states.Length * 2];
            Array.Copy(s_states, grown, s_states.Length);
            grown[id] = s;
            s_states = grown;
            return id;
        }
    }

    // ------------------------------------------------------------------ running chunks

    /// <summary>Runs Lua source; errors come back as the result, with a traceback.</summary>
    public LuaResult DoString(string code, string chunkName = "=chunk")
        => DoBuffer(LuaText.Utf8.GetBytes(code), chunkName);

    /// <summary>Runs a chunk of Lua source or byte code; errors come back as the result.</summary>
    public LuaResult DoBuffer(ReadOnlySpan<byte> chunk, string chunkName)
    {
        CheckThread();
        DrainReleases();
        IntPtr L = CallL;
        int top = LuaApi.lua_gettop(L);
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, _msghRef);
        try
        {
            if (!LoadChunk(L, chunk, chunkName, out string? error))
            {
                return LuaResult.Failure(error!);
            }
            if (LuaApi.lua_pcall(L, 0, 0, top + 1) != LuaApi.LUA_OK)
            {
                return LuaResult.Failure(LuaText.ToString(L, -1) ?? "(error)");
            }
            return LuaResult.Success;
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    /// <summary>Runs a script read through <see cref="ScriptReader"/> (a path or a module file name).</summary>
    public LuaResult DoFile(string fileName)
    {
        byte[]? bytes = ReadScript(fileName);
        if (bytes is null)
        {
            return LuaResult.Failure($"cannot open {fileName}: No such file or directory");
        }
        return DoBuffer(bytes, "@" + fileName);
    }

    /// <summary>Compiles a chunk without running it.</summary>
    public LuaFunction Load(string code, string chunkName = "=chunk")
    {
        CheckThread();
        IntPtr L = CallL;
        int top = LuaApi.lua_gettop(L);
        try
        {
            if (!LoadChunk(L, LuaText.Utf8.GetBytes(code), chunkName, out string? error))
            {
                throw new LuaScriptException(error!, error!);
            }
            return new LuaFunction(this, L, -1);
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    private static bool LoadChunk(IntPtr L, ReadOnlySpan<byte> chunk, string chunkName, out string? error)
    {
        byte[] name = Encoding.UTF8.GetBytes(chunkName + "\0");
        int status;
        fixed (byte* p = chunk)
        fixed (byte* n = name)
        {
            byte dummy = 0;
            status = LuaApi.luaL_loadbufferx(L, p == null ? &dummy : p, (nuint)chunk.Length, n, null);
        }
        if (status != LuaApi.LUA_OK)
        {
            error = LuaText.ToString(L, -1) ?? "(load error)";
            LuaApi.lua_settop(L, -2);
            return false;
        }
        error = null;
        return true;
    }

    internal byte[]? ReadScript(string fileName)
    {
        byte[]? bytes = ScriptReader(fileName);
        if (bytes is not null)
        {
            return bytes;
        }
        if (Path.IsPathRooted(fileName))
        {
            string path = fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName : fileName + ".lua";
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        string stem = fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName[..^4] : fileName;
        foreach (string dir in SearchPaths)
        {
            string path = Path.Combine(dir, stem + ".lua");
            if (File.Exists(path))
            {
                return File.ReadAllBytes(path);
            }
        }
        return null;
    }

    private void LoadEmbedded(IntPtr L, string name)
    {
        using Stream s = typeof(LuaState).Assembly.GetManifestResourceStream("Scripting.Lua." + name)
            ?? throw new InvalidOperationException("missing embedded script " + name);
        var bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        if (!LoadChunk(L, bytes, "=[host " + name + "]", out string? error))
        {
            throw new InvalidOperationException(error);
        }
    }

    /// <summary>Runs one of the host's embedded scripts with the helpers table as its argument.</summary>
    internal void RunEmbedded(string name, int extraArgs = 0)
    {
        IntPtr L = Handle;
        int top = LuaApi.lua_gettop(L) - extraArgs;
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, _msghRef);
        LoadEmbedded(L, name);
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, _helpersRef);
        for (int i = 0; i < extraArgs; i++)
        {
            LuaApi.lua_pushvalue(L, top + 1 + i);
        }
        if (LuaApi.lua_pcall(L, 1 + extraArgs, 0, top + extraArgs + 1) != LuaApi.LUA_OK)
        {
            string error = LuaText.ToString(L, -1) ?? "(error)";
            LuaApi.lua_settop(L, top);
            throw new InvalidOperationException($"host script {name} failed: {error}");
        }
        LuaApi.lua_settop(L, top);
    }

    // ------------------------------------------------------------------ globals and functions

    /// <summary>The function at a global dotted name ("Game.OnApplicationPause"), or null.</summary>
    public LuaFunction? GetFunction(string name) => Resolve(name, LuaApi.LUA_TFUNCTION, out _) as LuaFunction;

    /// <summary>
    /// The function at a global dotted name, or null; <paramref name="failed"/> tells a lookup that raised
    /// an error (logged with its traceback, for example a C stack overflow) from a name that holds no function.
    /// </summary>
    public LuaFunction? GetFunction(string name, out bool failed) => Resolve(name, LuaApi.LUA_TFUNCTION, out failed) as LuaFunction;

    /// <summary>The table at a global dotted name, or null.</summary>
    public LuaTable? GetTable(string name) => Resolve(name, LuaApi.LUA_TTABLE, out _) as LuaTable;

    /// <summary>The value at a global dotted name (integers as long, other numbers as double).</summary>
    public object? GetGlobal(string name) => Resolve(name, LuaApi.LUA_TNONE, out _);

    private object? Resolve(string name, int wantType, out bool failed)
    {
        failed = false;
        CheckThread();
        IntPtr L = CallL;
        int top = LuaApi.lua_gettop(L);
        try
        {
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, _msghRef);
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, _resolveRef);
            LuaText.PushString(L, name);
            if (LuaApi.lua_pcall(L, 1, 1, top + 1) != LuaApi.LUA_OK)
            {
                Log.Error(LuaText.ToString(L, -1));
                failed = true;
                return null;
            }
            if (wantType != LuaApi.LUA_TNONE && LuaApi.lua_type(L, -1) != wantType)
            {
                return null;
            }
            return LuaValues.Read(this, L, -1);
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    /// <summary>Sets a global dotted name, creating the tables on the way.</summary>
    public void SetGlobal(string name, object? value)
    {
        CheckThread();
        IntPtr L = CallL;
        int top = LuaApi.lua_gettop(L);
        try
        {
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, _msghRef);
            PushHelper(L, "assign");
            LuaText.PushString(L, name);
            LuaValues.Push(this, L, value);
            if (LuaApi.lua_pcall(L, 2, 0, top + 1) != LuaApi.LUA_OK)
            {
                throw new LuaScriptException(LuaText.ToString(L, -1) ?? "(error)", LuaText.ToString(L, -1) ?? "");
            }
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    /// <summary>
    /// Calls the function at a global dotted name with any values; null when there is no such function.
    /// A Lua error throws <see cref="LuaScriptException"/>.
    /// </summary>
    public object?[]? CallFunction(string name, params object?[] args)
    {
        using LuaFunction? f = GetFunction(name);
        return f?.CallWithResults(args);
    }

    /// <summary>A new empty table.</summary>
    public LuaTable NewTable()
    {
        IntPtr L = CallL;
        LuaApi.lua_createtable(L, 0, 0);
        var t = new LuaTable(this, L, -1);
        LuaApi.lua_settop(L, -2);
        return t;
    }

    /// <summary>A Lua function that runs <paramref name="function"/>; its failures are raised by <paramref name="wrapper"/>.</summary>
    internal LuaFunction MakeFunction(string name, LuaRawFunction function, string wrapper = "wrap")
    {
        IntPtr L = CallL;
        PushWrapped(L, new RawCallable(this, name, function), wrapper);
        var f = new LuaFunction(this, L, -1);
        LuaApi.lua_settop(L, -2);
        return f;
    }

    /// <summary>Exposes a function written against the stack under a global dotted name.</summary>
    public void RegisterFunction(string name, LuaRawFunction function)
    {
        IntPtr L = Handle;
        int top = LuaApi.lua_gettop(L);
        PushWrapped(L, new RawCallable(this, name, function), "wrap");
        var f = new LuaFunction(this, L, -1);
        LuaApi.lua_settop(L, top);
        SetGlobal(name, f);
        f.Dispose();
    }

    // ------------------------------------------------------------------ binding entry points

    /// <summary>Binds a class under its script name (its namespace and name, or just its name when it has no namespace).</summary>
    public TypeDescriptor Bind<T>(Action<BindingBuilder<T>> configure) where T : class
        => Bindings.Bind(null, configure);

    /// <summary>Binds a class under an explicit script name.</summary>
    public TypeDescriptor Bind<T>(string scriptName, Action<BindingBuilder<T>> configure) where T : class
        => Bindings.Bind(scriptName, configure);

    /// <summary>
    /// Binds a static class (its statics, static properties and constants) under its script name, or
    /// under <paramref name="scriptName"/> when given: <c>lua.BindStatic(typeof(Util), b =&gt; b.Static(...))</c>.
    /// </summary>
    public TypeDescriptor BindStatic(Type type, Action<BindingBuilder<StaticClass>> configure)
        => Bindings.BindStatic(type, null, configure);

    /// <inheritdoc cref="BindStatic(Type, Action{BindingBuilder{StaticClass}})"/>
    public TypeDescriptor BindStatic(Type type, string scriptName, Action<BindingBuilder<StaticClass>> configure)
        => Bindings.BindStatic(type, scriptName, configure);

    /// <summary>Binds an enum as a read-only table of names to numbers.</summary>
    public void BindEnum<TEnum>(string? scriptName = null) where TEnum : struct, Enum
        => Bindings.BindEnum<TEnum>(scriptName);

    /// <summary>Pushes <paramref name="obj"/> as a global (its same userdata every time).</summary>
    public void SetObject(string name, object obj) => SetGlobal(name, obj);

    /// <summary>
    /// Cuts an object off from the scripts: its userdata stays but any use raises
    /// "attempt to use a released ... object". Returns false if Lua did not hold it.
    /// </summary>
    public bool ReleaseObject(object obj)
    {
        CheckThread();
        return Objects.Release(CallL, obj);
    }

    /// <summary>True while a userdata for <paramref name="obj"/> exists.</summary>
    public bool HoldsObject(object obj) => Objects.Contains(obj);

    // ------------------------------------------------------------------ memory

    /// <summary>Full collection, then the release of references dropped without Dispose.</summary>
    public void Collect()
    {
        CheckThread();
        LuaApi.lua_gc(Handle, LuaApi.LUA_GCCOLLECT, 0);
        DrainReleases();
    }

    /// <summary>Bytes in use by the VM.</summary>
    public long MemoryBytes => LuaApi.lua_gc(Handle, LuaApi.LUA_GCCOUNT, 0) * 1024L;

    internal void QueueRelease(int reference) => _pendingReleases.Enqueue(reference);

    internal void ReleaseReference(int reference)
    {
        if (Environment.CurrentManagedThreadId != _threadId)
        {
            _pendingReleases.Enqueue(reference);
            return;
        }
        LuaApi.luaL_unref(Handle, LuaApi.LUA_REGISTRYINDEX, reference);
    }

    /// <summary>Releases references whose holders were collected without Dispose; called on the main thread.</summary>
    public void DrainReleases()
    {
        if (_disposed)
        {
            return;
        }
        while (_pendingReleases.TryDequeue(out int r))
        {
            LuaApi.luaL_unref(Handle, LuaApi.LUA_REGISTRYINDEX, r);
        }
    }

    // ------------------------------------------------------------------ calls from C#

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int BeginCall(IntPtr L, LuaFunction f)
    {
        int r = f.Ref;
        if (Environment.CurrentManagedThreadId != _threadId)
        {
            ThrowWrongThread();
        }
        int top = LuaApi.lua_gettop(L);
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, _msghRef);
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, r);
        return top;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void EndCall(IntPtr L, int top, int nargs, int nresults)
    {
        if (LuaApi.lua_pcall(L, nargs, nresults, top + 1) != LuaApi.LUA_OK)
        {
            ThrowCallError(L, top);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal TR ReadResult<TR>(IntPtr L, int top)
    {
        try
        {
            return LuaMarshal<TR>.Read(this, L, top + 2);
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowCallError(IntPtr L, int top)
    {
        string full = LuaText.ToString(L, -1) ?? "(error)";
        LuaApi.lua_settop(L, top);
        int cut = full.IndexOf("\nstack traceback:", StringComparison.Ordinal);
        throw new LuaScriptException(cut >= 0 ? full[..cut] : full, full);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowWrongThread()
        => throw new InvalidOperationException("the Lua state is used from a thread other than the one it belongs to (the one that created it, or took it over)");

    /// <summary>
    /// Makes the calling thread the VM's thread: a VM made and prepared (its classes bound) on another thread is
    /// handed to the thread that runs it. The thread that made it must not touch it afterwards, and the hand-over
    /// itself (a task's result, a lock) must order that thread's work before this one's.
    /// </summary>
    public void MoveToCurrentThread()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Volatile.Write(ref _threadId, Environment.CurrentManagedThreadId);
    }

    private void CheckThread()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Environment.CurrentManagedThreadId != _threadId)
        {
            ThrowWrongThread();
        }
    }

    /// <summary>Logs a failure of a script call-back (a Lua error with its traceback) without rethrowing.</summary>
    public static void LogCallbackError(Exception ex)
    {
        if (ex is LuaScriptException lse)
        {
            // the Lua traceback is the stack that matters; capturing the managed one as well would cost
            // more than the call itself when a script fails every frame
            Log.Write(LogLevel.Error, lse.LuaTraceback, lse.LuaTraceback);
        }
        else
        {
            Log.Exception(ex, "Lua call-back");
        }
    }

    // ------------------------------------------------------------------ helpers for the binding

    /// <summary>A function the host scripts left in the helpers table (helpers.table.field).</summary>
    internal LuaFunction GetHelperFunction(string table, string field)
    {
        IntPtr L = Handle;
        int top = LuaApi.lua_gettop(L);
        try
        {
            PushHelper(L, table);
            LuaText.PushString(L, field);
            LuaApi.lua_rawget(L, -2);
            if (LuaApi.lua_type(L, -1) != LuaApi.LUA_TFUNCTION)
            {
                throw new InvalidOperationException($"host function {table}.{field} is missing");
            }
            return new LuaFunction(this, L, -1);
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    // nomember(typeName, key, table...): the error text for a member none of the tables has, with the nearest names
    private static int NoMember(Binding.LuaStack s)
    {
        IntPtr L = s.Handle;
        int n = LuaApi.lua_gettop(L);
        string type = LuaText.ToString(L, 1) ?? "?";
        string key = Binding.MemberErrors.KeyText(L, 2);
        var names = Binding.MemberErrors.Keys(L, Enumerable.Range(3, Math.Max(0, n - 2)));
        return s.Push(Binding.MemberErrors.NoMember(type, key, names));
    }

    private void SetHelper(IntPtr L, string name, LuaFunction f)
    {
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, _helpersRef);
        LuaText.PushString(L, name);
        f.PushOn(L);
        LuaApi.lua_rawset(L, -3);
        LuaApi.lua_settop(L, -2);
        _helperFunctions.Add(f);
    }

    private readonly List<LuaFunction> _helperFunctions = [];

    internal int HelperRef(string name)
    {
        IntPtr L = Handle;
        PushHelper(L, name);
        return LuaApi.luaL_ref(L, LuaApi.LUA_REGISTRYINDEX);
    }

    internal void PushHelper(IntPtr L, string name)
    {
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, _helpersRef);
        LuaText.PushString(L, name);
        LuaApi.lua_rawget(L, -2);
        LuaApi.lua_copy(L, -1, -2);
        LuaApi.lua_settop(L, -2);
    }

    /// <summary>Calls helper <paramref name="name"/> with the <paramref name="nargs"/> values on top; leaves its results.</summary>
    internal void CallHelper(string name, int nargs, int nresults) => CallHelper(Handle, name, nargs, nresults);

    /// <summary>Calls helper <paramref name="name"/> on thread <paramref name="L"/>.</summary>
    internal void CallHelper(IntPtr L, string name, int nargs, int nresults)
    {
        PushHelper(L, name);
        LuaApi.lua_rotate(L, -nargs - 1, 1);
        if (LuaApi.lua_pcall(L, nargs, nresults, 0) != LuaApi.LUA_OK)
        {
            string error = LuaText.ToString(L, -1) ?? "(error)";
            LuaApi.lua_settop(L, -2);
            throw new InvalidOperationException($"binding helper {name} failed: {error}");
        }
    }

    /// <summary>Pushes the C closure of <paramref name="callable"/> wrapped by helper <paramref name="wrapper"/> ("wrap", "wrap0", "wrap1", "wrapsafe").</summary>
    internal void PushWrapped(IntPtr L, LuaCallable callable, string wrapper)
    {
        PushRaw(L, callable);
        CallHelper(L, wrapper, 1, 1);
    }

    /// <summary>Pushes the unwrapped C closure of <paramref name="callable"/> (its failures return the sentinel).</summary>
    internal void PushRaw(IntPtr L, LuaCallable callable)
    {
        if (callable.Id == 0)
        {
            CallbackTable.Add(callable);
            _callables.Add(callable);
        }
        CallbackTable.PushClosure(L, callable);
    }

    /// <summary>
    /// Pushes the C closure of <paramref name="callable"/> that raises its own failures through the return
    /// hook (<see cref="ReturnHookRaiser"/>): no Lua wrapper frame on the way.
    /// </summary>
    internal void PushRaising(IntPtr L, LuaCallable callable)
    {
        if (callable.Id == 0)
        {
            CallbackTable.Add(callable);
            _callables.Add(callable);
        }
        CallbackTable.PushRaisingClosure(L, callable, this);
    }

    // ------------------------------------------------------------------ lifetime

    /// <summary>Closes the VM: every userdata is finalized, every reference becomes invalid.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        if (Environment.CurrentManagedThreadId != _threadId)
        {
            ThrowWrongThread();
        }
        // KeraLua's own Dispose closes the state and takes it off the finalizer queue (its finalizer
        // would otherwise close it again, on the finalizer thread)
        _lua.Dispose();
        _disposed = true;
        foreach (LuaCallable c in _callables)
        {
            CallbackTable.Remove(c);
        }
        _callables.Clear();
        Objects.Clear();
        while (_pendingReleases.TryDequeue(out _))
        {
        }
        lock (StatesGate)
        {
            s_states[Id] = null;
        }
    }
}
