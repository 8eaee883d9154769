using System.Runtime.InteropServices;
using Engine.Logging;
using Scripting.Native;

namespace Scripting.Modules;

/// <summary>
/// The C modules the system ships for Lua 5.4 (lpeg from lua-lpeg, socket.core from lua-socket). Such a
/// module takes the Lua API from the host process, so the client's own liblua54 is first made global
/// (it is already loaded; it is opened again with RTLD_NOLOAD | RTLD_GLOBAL), then the module's library
/// is opened and its luaopen_ function becomes the loader of package.preload. Scripts still load nothing
/// from disk: only these fixed libraries, by their sonames. A missing library leaves a loader that raises
/// an error naming the package to install; the client says so once in its log.
/// </summary>
internal static partial class NativeModules
{
    /// <summary>One native module: the name scripts require, the library's soname, its entry point and its package.</summary>
    internal sealed record Module(string Name, string Library, string Entry, string Package)
    {
        public IntPtr Open;     // the luaopen_ function, or zero
        public string? Problem; // why it is missing
        public bool Reported;
    }

    internal static readonly Module[] Modules =
    [
        new("lpeg", "liblua5.4-lpeg.so.2", "luaopen_lpeg", "lua-lpeg"),
        new("socket.core", "liblua5.4-socket.so.2", "luaopen_socket_core", "lua-socket"),
    ];

    private static readonly object Gate = new();
    private static bool s_resolved;
    private static string? s_globalProblem;

    private const int RTLDLAZY = 0x1;
    private const int RTLDNOW = 0x2;
    private const int RTLDNOLOAD = 0x4;
    private const int RTLDGLOBAL = 0x100;

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlopen(string? file, int mode);

    [LibraryImport("libc", EntryPoint = "dlsym", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlsym(IntPtr handle, string name);

    [DllImport("libc", EntryPoint = "dlerror")]
    private static extern IntPtr dlerror();

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(IntPtr addr, out DlInfo info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr Base;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("lua54", CallingConvention = CallingConvention.Cdecl, EntryPoint = "lua_pushcclosure")]
    private static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);

    /// <summary>True when the module's library is present and its entry point was found.</summary>
    public static bool IsAvailable(string name)
    {
        Resolve();
        return Array.Find(Modules, m => m.Name == name)?.Open != IntPtr.Zero;
    }

    /// <summary>
    /// The loader of every module as a table name -> C function, or name -> message for a missing one
    /// (modules.lua turns those into package.preload entries).
    /// </summary>
    public static LuaTable Loaders(LuaState state)
    {
        Resolve();
        return Loaders(state, Modules);
    }

    /// <summary>The loader table of the given (probed) modules.</summary>
    internal static LuaTable Loaders(LuaState state, IReadOnlyList<Module> modules)
    {
        IntPtr L = state.Handle;
        LuaApi.lua_createtable(L, 0, modules.Count);
        foreach (Module m in modules)
        {
            LuaText.PushString(L, m.Name);
            if (m.Open != IntPtr.Zero)
            {
                lua_pushcclosure(L, m.Open, 0);
            }
            else
            {
                LuaText.PushString(L, m.Problem);
                ReportOnce(m);
            }
            LuaApi.lua_rawset(L, -3);
        }
        var t = new LuaTable(state, L, -1);
        LuaApi.lua_settop(L, -2);
        return t;
    }

    private static void ReportOnce(Module m)
    {
        lock (Gate)
        {
            if (m.Reported)
            {
                return;
            }
            m.Reported = true;
        }
        Log.Warning(m.Problem!);
    }

    private static void Resolve()
    {
        lock (Gate)
        {
            if (s_resolved)
            {
                return;
            }
            s_resolved = true;
            s_globalProblem = MakeLuaGlobal();
            foreach (Module m in Modules)
            {
                ProbeGuarded(m);
            }
        }
    }

    /// <summary>
    /// Probes a C module the system does not ship (the benches load lua-cjson as a baseline) the way the
    /// shipped ones are; <see cref="Loaders(LuaState, IReadOnlyList{Module})"/> then hands out its loader.
    /// </summary>
    internal static Module ProbeOther(Module m)
    {
        Resolve();
        lock (Gate)
        {
            ProbeGuarded(m);
        }
        return m;
    }

    private static void ProbeGuarded(Module m)
    {
        try
        {
            Probe(m, s_globalProblem);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // a C library without dlopen in libc (older glibc keeps it in libdl)
            m.Problem = $"{m.Name} is not available on this client: install the Debian package {m.Package} ({ex.Message})";
        }
    }

    /// <summary>Opens the module's library and finds its entry point, or records why it cannot.</summary>
    internal static void Probe(Module m, string? globalProblem)
    {
        string missing = $"{m.Name} is not available on this client: install the Debian package {m.Package}";
        if (globalProblem is not null)
        {
            m.Problem = $"{missing} ({globalProblem})";
            return;
        }
        dlerror();
        IntPtr lib = dlopen(m.Library, RTLDNOW);
        if (lib == IntPtr.Zero)
        {
            m.Problem = $"{missing} ({LastError() ?? "cannot open " + m.Library})";
            return;
        }
        IntPtr entry = dlsym(lib, m.Entry);
        if (entry == IntPtr.Zero)
        {
            m.Problem = $"{missing} ({m.Library} has no {m.Entry})";
            return;
        }
        m.Open = entry;
    }

    /// <summary>Opens the already loaded liblua54 again with its symbols made global; null on success.</summary>
    private static string? MakeLuaGlobal()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "native Lua modules are loaded on Linux only";
        }
        try
        {
            IntPtr lua = NativeLibrary.Load("lua54", typeof(NativeModules).Assembly, null);
            IntPtr symbol = NativeLibrary.GetExport(lua, "lua_gettop");
            if (dladdr(symbol, out DlInfo info) == 0 || info.FileName == IntPtr.Zero)
            {
                return "the Lua runtime's file is not known";
            }
            string path = Marshal.PtrToStringUTF8(info.FileName)!;
            dlerror();
            if (dlopen(path, RTLDLAZY | RTLDNOLOAD | RTLDGLOBAL) == IntPtr.Zero)
            {
                return "the Lua runtime could not be made global: " + (LastError() ?? path);
            }
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return ex.Message;
        }
    }

    private static string? LastError()
    {
        IntPtr e = dlerror();
        return e == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(e);
    }
}
