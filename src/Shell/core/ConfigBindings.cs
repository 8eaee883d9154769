/*
 * Exposes the configuration and the facade's names to Lua scripts as three static classes. Bind
 * registers the download enum and then the classes; for the configuration it calls Fields, which
 * turns each scripted configuration key into a readable and writable property. The properties work
 * through the keys' own getters and setters, so no second copy of a setting is held here, while
 * constants are passed by value.
 */
using Scripting;
using Scripting.Binding;

namespace Kelvane;

/// <summary><c>Kelvane.AppConst</c> (fields read and write, constants read-only), the manager and message names.</summary>
internal static class ConfigBindings
{
    public static void Bind(LuaState lua)
    {
        lua.BindEnum<DownloadType>();
        // Settable fields come from the key table, but constants are listed by hand, so a new one
        // in AppConst stays invisible to scripts until it is added here. The two derived values
        // are lambdas evaluated at each read: after a script sets Version to "2" with VersionFlag
        // "b", AppVersion reads "2_b".
        lua.BindStatic(typeof(AppConst), "Kelvane.AppConst", b => b
            .Fields(ConfigKeys.Scripted)
            .StaticProperty("AppVersion", () => AppConst.AppVersion)
            .StaticProperty("FrameworkRoot", () => AppConst.FrameworkRoot)
            .Constant("BundleDataName", AppConst.BundleDataName)
            .Constant("LuaByteMode", AppConst.LuaByteMode)
            .Constant("TimerInterval", AppConst.TimerInterval)
            .Constant("binKey", AppConst.binKey)
            .Constant("EncryptExtName", AppConst.EncryptExtName)
            .Constant("AppName", AppConst.AppName)
            .Constant("LuaTempDir", AppConst.LuaTempDir)
            .Constant("AssetDir", AppConst.AssetDir)
            .Constant("ZipDirName", AppConst.ZipDirName)
            .Constant("ResRootDir", AppConst.ResRootDir)
            .Constant("HotresVersion", AppConst.HotresVersion)
            .Constant("HotresRemoteVersion", AppConst.HotresRemoteVersion)
            .Constant("InitFile", AppConst.InitFile)
            .Constant("InitLuaBundle", AppConst.InitLuaBundle)
            .Constant("LuaBundleFile", AppConst.LuaBundleFile)
            .Constant("MemoryBundleFile", AppConst.MemoryBundleFile)
            .Constant("HotresVersionNum", AppConst.HotresVersionNum));

        // Script name and value can differ by more than a suffix: Timer holds "TimeManager", so
        // scripts should use the constant, not build the string.
        lua.BindStatic(typeof(ManagerName), "Kelvane.ManagerName", b => b
            .Constant("Lua", ManagerName.Lua)
            .Constant("Game", ManagerName.Game)
            .Constant("Timer", ManagerName.Timer)
            .Constant("Sound", ManagerName.Sound)
            .Constant("Network", ManagerName.Network)
            .Constant("Thread", ManagerName.Thread)
            .Constant("ObjectPool", ManagerName.ObjectPool)
            .Constant("Resource", ManagerName.Resource));

        lua.BindStatic(typeof(NotiConst), "Kelvane.NotiConst", b => b
            .Constant("START_UP", NotiConst.START_UP)
            .Constant("DISPATCH_MESSAGE", NotiConst.DISPATCH_MESSAGE)
            .Constant("UPDATE_MESSAGE", NotiConst.UPDATE_MESSAGE)
            .Constant("UPDATE_EXTRACT", NotiConst.UPDATE_EXTRACT)
            .Constant("UPDATE_DOWNLOAD", NotiConst.UPDATE_DOWNLOAD)
            .Constant("UPDATE_PROGRESS", NotiConst.UPDATE_PROGRESS));
    }

    // a field per configuration key, typed after its kind
    private static BindingBuilder<StaticClass> Fields(this BindingBuilder<StaticClass> b, IEnumerable<ConfigKey> keys)
    {
        foreach (var key in keys)
        {
            // The kind must match the delegates' real type, because a wrong pairing throws
            // InvalidCastException here and ends the binding.
            switch (key.Kind)
            {
                case ConfigKind.Flag:
                    b.StaticProperty(key.Name, (Func<bool>)key.Getter, (Action<bool>)key.Setter);
                    break;
                case ConfigKind.Text:
                    b.StaticProperty(key.Name, (Func<string?>)key.Getter, (Action<string?>)key.Setter);
                    break;
                case ConfigKind.Number:
                    b.StaticProperty(key.Name, (Func<int>)key.Getter, (Action<int>)key.Setter);
                    break;
                // Every other kind is taken as DownloadType, so a new kind with another value type
                // needs its own case.
                default:
                    b.StaticProperty(key.Name, (Func<DownloadType>)key.Getter, (Action<DownloadType>)key.Setter);
                    break;
            }
        }
        // Returning the same builder lets Bind continue its call chain.
        return b;
    }
}
