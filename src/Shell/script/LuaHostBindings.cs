/*
 * Exposes host objects to the scripts of one Lua VM: the manager that owns the VM, the names of a
 * Type, and static helpers for reaching managers and handing data to a script function. A script
 * call enters the lambda registered here, which forwards to the C# member. Registration only
 * stores these lambdas, so the manager's methods run later, when a script calls them.
 */
using Scripting;
using Scripting.Binding;

namespace Kelvane;

/// <summary>
/// <c>Kelvane.LuaManager</c> and <c>Kelvane.LuaHelper</c>. A script that resets or closes the VM it runs
/// in gets the operation at the start of the next frame: the VM cannot be closed under its own call.
/// </summary>
internal static class LuaHostBindings
{
    public static void Bind(LuaState lua)
    {
        // A null Items becomes an empty array because CallFunction turns a null args into one null
        // argument; CallFunction("f") must reach f with zero arguments. ReloadAllCor needs no
        // Defer since it queues ResetLua itself.
        lua.Bind<LuaManager>(b => b
            .Method("InitStart", (LuaManager m) => m.InitStart())
            .Method("IsLuaBundle", (LuaManager m, string name) => m.IsLuaBundle(name))
            .Method("ReloadAll", (LuaManager m) => m.Defer(m.ResetLua))
            .Method("ReloadAllCor", (LuaManager m) => m.ReloadAllCor())
            .Method("AddSearchPath", (LuaManager m, string path) => m.AddSearchPath(path))
            .Method("DoFile", (LuaManager m, string file) => m.DoFile(file))
            .Method("CallFunction", (LuaManager m, string name, ParamArray<object?> args) => m.CallFunction(name, args.Items ?? []))
            .Method("GetFunction", (LuaManager m, string name) => m.GetFunction(name))
            .Method("GetLuaFunction", (LuaManager m, string name, bool log) => m.GetLuaFunction(name, log))
            .Method("LuaGC", (LuaManager m) => m.LuaGC())
            .Method("Close", (LuaManager m) => m.Defer(m.Close)));

        lua.Bind<Type>("System.Type", b => b
            .Property("FullName", t => t.FullName)
            .Property("Name", t => t.Name));

        lua.BindStatic(typeof(LuaHelper), "Kelvane.LuaHelper", b => b
            .Static("GetType", (string name) => LuaHelper.GetType(name))
            .Static("GetNetManager", () => LuaHelper.GetNetManager())
            .Static("GetSoundManager", () => LuaHelper.GetSoundManager())
            .Static("GetGameManager", () => LuaHelper.GetGameManager())
            .Static("GetPoolManager", () => LuaHelper.GetPoolManager())
            .Static("GetResourceManager", () => LuaHelper.GetResourceManager())
            .Static("GetLuaManager", () => LuaHelper.GetLuaManager())
            .Static("OnCallLuaFunc", (byte[] data, LuaFunction? func) =>
            {
                // The wrapper owns func and disposes it even when the helper throws, so the helper
                // must not keep it for later. A null func is skipped by using.
                using (func)
                {
                    LuaHelper.OnCallLuaFunc(data, func);
                }
            })
            .Static("OnJsonCallFunc", (string data, LuaFunction? func) =>
            {
                // Same ownership as in OnCallLuaFunc: func lives only for this call.
                using (func)
                {
                    LuaHelper.OnJsonCallFunc(data, func);
                }
            }));
    }
}
