/*
 * Publishes the client's configuration, manager names and message names to Lua as three tables
 * under the Kelvane prefix. Mutable settings go through getter and setter lambdas, so scripts and
 * C# share one copy, held in the static members of AppConst. Constants are handed over as values
 * while Bind runs. The private tag classes at the end only supply a type argument for each table
 * and carry no data.
 */
using Scripting;

namespace Kelvane;

/// <summary><c>Kelvane.AppConst</c> (fields read and write, constants read-only), the manager and message names.</summary>
internal static class ConfigBindings
{
    /// <summary>
    /// Runs late in LuaBinder's pass, after the managers. Constants are evaluated during this call,
    /// so whatever supplies them must be ready by then, while the property lambdas touch AppConst
    /// only when a script uses them.
    /// </summary>
    public static void Bind(LuaState lua)
    {
        // Bound by type alone, with no explicit script name, unlike the three tables that follow.
        lua.BindEnum<DownloadType>();
        // Each StaticProperty lambda reads or writes AppConst at the moment of access. If a script
        // assigns GamePort, the setter stores it in AppConst.GamePort and the next C# read sees
        // it; a change made in C# is likewise visible to the next script read. AppVersion and
        // FrameworkRoot have a getter only. The strings are the keys scripts index by, so a C#
        // member can be renamed freely, but changing a string breaks the scripts that use it. A
        // new setting needs its own line here before scripts can reach it.
        lua.Bind<AppConstTag>("Kelvane.AppConst", b => b
            .StaticProperty("UpdateMode", () => AppConst.UpdateMode, v => AppConst.UpdateMode = v)
            .StaticProperty("UpdateCheck", () => AppConst.UpdateCheck, v => AppConst.UpdateCheck = v)
            .StaticProperty("LuaBundleMode", () => AppConst.LuaBundleMode, v => AppConst.LuaBundleMode = v)
            .StaticProperty("Visitor", () => AppConst.Visitor, v => AppConst.Visitor = v)
            .StaticProperty("GM", () => AppConst.GM, v => AppConst.GM = v)
            .StaticProperty("isReleaseEnvironment", () => AppConst.isReleaseEnvironment, v => AppConst.isReleaseEnvironment = v)
            .StaticProperty("ExcuteEnvironment", () => AppConst.ExcuteEnvironment, v => AppConst.ExcuteEnvironment = v)
            .StaticProperty("Environment", () => AppConst.Environment, v => AppConst.Environment = v)
            .StaticProperty("VersionFlag", () => AppConst.VersionFlag, v => AppConst.VersionFlag = v)
            .StaticProperty("UpdateUrl", () => AppConst.UpdateUrl, v => AppConst.UpdateUrl = v)
            .StaticProperty("CheckStopServerUrl", () => AppConst.CheckStopServerUrl, v => AppConst.CheckStopServerUrl = v)
            .StaticProperty("ApkName", () => AppConst.ApkName, v => AppConst.ApkName = v)
            .StaticProperty("EnableInstallApk", () => AppConst.EnableInstallApk, v => AppConst.EnableInstallApk = v)
            .StaticProperty("Channel", () => AppConst.Channel, v => AppConst.Channel = v)
            .StaticProperty("UpdateChannel", () => AppConst.UpdateChannel, v => AppConst.UpdateChannel = v)
            .StaticProperty("ChannelCode", () => AppConst.ChannelCode, v => AppConst.ChannelCode = v)
            .StaticProperty("GameIp", () => AppConst.GameIp, v => AppConst.GameIp = v)
            .StaticProperty("GamePort", () => AppConst.GamePort, v => AppConst.GamePort = v)
            .StaticProperty("WebIp", () => AppConst.WebIp, v => AppConst.WebIp = v)
            .StaticProperty("WebPort", () => AppConst.WebPort, v => AppConst.WebPort = v)
            .StaticProperty("Version", () => AppConst.Version, v => AppConst.Version = v)
            .StaticProperty("SocketPort", () => AppConst.SocketPort, v => AppConst.SocketPort = v)
            .StaticProperty("SocketAddress", () => AppConst.SocketAddress, v => AppConst.SocketAddress = v)
            .StaticProperty("showAssertDialog", () => AppConst.showAssertDialog, v => AppConst.showAssertDialog = v)
            .StaticProperty("isDotBeforeLogin", () => AppConst.isDotBeforeLogin, v => AppConst.isDotBeforeLogin = v)
            .StaticProperty("isGameDotEnable", () => AppConst.isGameDotEnable, v => AppConst.isGameDotEnable = v)
            .StaticProperty("clientIp", () => AppConst.clientIp, v => AppConst.clientIp = v)
            .StaticProperty("UseDownloadType", () => AppConst.UseDownloadType, v => AppConst.UseDownloadType = v)
            .StaticProperty("dowloadRetryTimes", () => AppConst.dowloadRetryTimes, v => AppConst.dowloadRetryTimes = v)
            .StaticProperty("downloadMergeFile", () => AppConst.downloadMergeFile, v => AppConst.downloadMergeFile = v)
            .StaticProperty("ReferenceChannel", () => AppConst.ReferenceChannel, v => AppConst.ReferenceChannel = v)
            .StaticProperty("language", () => AppConst.language, v => AppConst.language = v)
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

        // Scripts get the same name values that C# uses, so a lookup by manager name agrees on
        // both sides without the text being repeated in Lua. A manager missing from this list has
        // no constant for scripts, even if C# has one.
        lua.Bind<ManagerNameTag>("Kelvane.ManagerName", b => b
            .Constant("Lua", ManagerName.Lua)
            .Constant("Game", ManagerName.Game)
            .Constant("Timer", ManagerName.Timer)
            .Constant("Sound", ManagerName.Sound)
            .Constant("Network", ManagerName.Network)
            .Constant("Thread", ManagerName.Thread)
            .Constant("ObjectPool", ManagerName.ObjectPool)
            .Constant("Resource", ManagerName.Resource));

        // Shares the message identifiers, so a message sent from one side can be matched on the
        // other by comparing with the same value. The values come from NotiConst, so editing them
        // there changes both sides together.
        lua.Bind<NotiConstTag>("Kelvane.NotiConst", b => b
            .Constant("START_UP", NotiConst.START_UP)
            .Constant("DISPATCH_MESSAGE", NotiConst.DISPATCH_MESSAGE)
            .Constant("UPDATE_MESSAGE", NotiConst.UPDATE_MESSAGE)
            .Constant("UPDATE_EXTRACT", NotiConst.UPDATE_EXTRACT)
            .Constant("UPDATE_DOWNLOAD", NotiConst.UPDATE_DOWNLOAD)
            .Constant("UPDATE_PROGRESS", NotiConst.UPDATE_PROGRESS));
    }

    /// <summary>
    /// Stands in as the type argument for the AppConst table, whose script name comes from the
    /// string passed to Bind. It has no members and is not instantiated here.
    /// </summary>
    private sealed class AppConstTag;

    /// <summary>
    /// Kept separate from the other tags so that each table is bound under a type of its own.
    /// </summary>
    private sealed class ManagerNameTag;

    /// <summary>
    /// Private to this class, so no other binding can register against the same type by accident.
    /// </summary>
    private sealed class NotiConstTag;
}
