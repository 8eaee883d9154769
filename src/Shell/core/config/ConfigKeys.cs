/*
 * Ties configuration names to the static properties that hold their values: each row carries a
 * getter and a setter lambda, so the table stores defaults but no current values, and reading or
 * setting a key goes straight to the property behind it. A row is built by a factory of ConfigKey
 * and may then be replaced by a copy from FromReply, AsSecret or AsSetting, which keeps the same
 * delegates. The filtered views run over the table again at each enumeration and keep its row
 * order, so moving a row also moves it in InFile. Find goes through a dictionary built once from
 * the same rows, and ResetAll walks the whole table.
 */
using static Kelvane.ConfigOverride;
using static Kelvane.ConfigSource;

namespace Kelvane;

/// <summary>
/// Every configuration key in one table. The defaults of <see cref="AppConst"/>, "config.txt"
/// (<see cref="AppMain.InitConfig"/>: the keys it reads, in this order), the encrypted override
/// (<see cref="AppMain.ReplaceConfig"/>: the keys it may change), the script fields of
/// <c>Kelvane.AppConst</c> and the deployment settings of <see cref="SecuritySettings"/> all come from it.
/// </summary>
public static class ConfigKeys
{
    /// <summary>The keys: those of "config.txt" first, in the order they are read, then the rest.</summary>
    public static IReadOnlyList<ConfigKey> All { get; } = new[]
    {
        ConfigKey.Text("Channel", Required, Fixed, "Default", () => AppConst.Channel, v => AppConst.Channel = v ?? string.Empty),
        ConfigKey.Text("UpdateChannel", Optional, Fixed, string.Empty, () => AppConst.UpdateChannel, v => AppConst.UpdateChannel = v ?? string.Empty),
        ConfigKey.Text("ChannelCode", Required, Fixed, "PX0SN10000", () => AppConst.ChannelCode, v => AppConst.ChannelCode = v ?? string.Empty),
        ConfigKey.Flag("LuaBundleMode", Required, Fixed, defaultValue: true, () => AppConst.LuaBundleMode, v => AppConst.LuaBundleMode = v),
        ConfigKey.Flag("UpdateMode", Required, Fixed, defaultValue: true, () => AppConst.UpdateMode, v => AppConst.UpdateMode = v),
        ConfigKey.Flag("UpdateCheck", Required, Fixed, defaultValue: true, () => AppConst.UpdateCheck, v => AppConst.UpdateCheck = v),
        ConfigKey.Text("UpdateUrl", Required, MayOverride, AppConst.DefaultUpdateUrl, () => AppConst.UpdateUrl, v => AppConst.UpdateUrl = v ?? string.Empty),
        ConfigKey.Text("CheckStopServerUrl", Required, MayOverride, AppConst.DefaultUpdateUrl, () => AppConst.CheckStopServerUrl, v => AppConst.CheckStopServerUrl = v ?? string.Empty),
        ConfigKey.Flag("GM", Required, MayOverride, defaultValue: false, () => AppConst.GM, v => AppConst.GM = v),
        ConfigKey.Flag("Visitor", Required, MayOverride, defaultValue: false, () => AppConst.Visitor, v => AppConst.Visitor = v),
        ConfigKey.Text("Environment", Required, MayOverride, "PROD", () => AppConst.Environment, v => AppConst.Environment = v ?? string.Empty),
        ConfigKey.Text("VersionFlag", Required, MayOverride, "TEST", () => AppConst.VersionFlag, v => AppConst.VersionFlag = v ?? string.Empty),
        ConfigKey.Text("ExcuteEnvironment", Required, Fixed, "DEFAULT", () => AppConst.ExcuteEnvironment, v => AppConst.ExcuteEnvironment = v ?? string.Empty),
        ConfigKey.Flag("isReleaseEnvironment", Required, Fixed, defaultValue: false, () => AppConst.isReleaseEnvironment, v => AppConst.isReleaseEnvironment = v),
        ConfigKey.Flag("EnableInstallApk", Optional, Fixed, defaultValue: false, () => AppConst.EnableInstallApk, v => AppConst.EnableInstallApk = v),
        ConfigKey.Flag("isDotBeforeLogin", Optional, Fixed, defaultValue: true, () => AppConst.isDotBeforeLogin, v => AppConst.isDotBeforeLogin = v),
        ConfigKey.Flag("isGameDotEnable", Optional, Fixed, defaultValue: false, () => AppConst.isGameDotEnable, v => AppConst.isGameDotEnable = v),
        ConfigKey.Text("GameIp", Required, MayOverride, AppConst.DefaultGameIp, () => AppConst.GameIp, v => AppConst.GameIp = v ?? string.Empty),
        ConfigKey.Text("GamePort", Required, MayOverride, AppConst.DefaultGamePort, () => AppConst.GamePort, v => AppConst.GamePort = v ?? string.Empty),
        ConfigKey.Text("WebIp", Required, MayOverride, "127.0.0.1", () => AppConst.WebIp, v => AppConst.WebIp = v ?? string.Empty),
        ConfigKey.Text("WebPort", Required, MayOverride, "80", () => AppConst.WebPort, v => AppConst.WebPort = v ?? string.Empty),
        ConfigKey.Text("Version", Optional, Fixed, "1.0.5.1201", () => AppConst.Version, v => AppConst.Version = v ?? string.Empty),
        ConfigKey.Text("ReferenceChannel", Optional, Fixed, string.Empty, () => AppConst.ReferenceChannel, v => AppConst.ReferenceChannel = v ?? string.Empty),

        // deployment settings: optional in "config.txt", checked by their setters, never logged
        ConfigKey.Text("RsaPublicKeyXml", Optional, Fixed, SecuritySettings.DefaultRsaPublicKeyXml, () => SecuritySettings.RsaPublicKeyXml, v => SecuritySettings.RsaPublicKeyXml = v!).AsSecret(),
        ConfigKey.Text("DesTextKey", Optional, Fixed, SecuritySettings.DefaultDesTextKey, () => SecuritySettings.DesTextKey, v => SecuritySettings.DesTextKey = v!).AsSecret(),
        ConfigKey.Text("PrefsKey", Optional, Fixed, SecuritySettings.DefaultPrefsKey, () => SecuritySettings.PrefsKey, v => SecuritySettings.PrefsKey = v!).AsSecret(),
        ConfigKey.Text("PrefsIV", Optional, Fixed, SecuritySettings.DefaultPrefsIV, () => SecuritySettings.PrefsIV, v => SecuritySettings.PrefsIV = v!).AsSecret(),
        ConfigKey.Text("KeyExchangeMode", Optional, Fixed, "legacy", () => SecuritySettings.KeyExchangeMode == KeyExchangeMode.Sound ? "sound" : "legacy", v => SecuritySettings.KeyExchangeMode = ParseKeyExchangeMode(v)).AsSetting(),
        ConfigKey.Text("CafeFileKey", Optional, Fixed, SecuritySettings.DefaultCafeFileKey, () => SecuritySettings.CafeFileKey, v => SecuritySettings.CafeFileKey = v!).AsSecret(),
        ConfigKey.Text("WechatAPPID", Optional, Fixed, string.Empty, () => SdkSettings.WechatAPPID, v => SdkSettings.WechatAPPID = v ?? string.Empty).AsSecret(),
        ConfigKey.Text("WechatAPPSecret", Optional, Fixed, string.Empty, () => SdkSettings.WechatAPPSecret, v => SdkSettings.WechatAPPSecret = v ?? string.Empty).AsSecret(),
        ConfigKey.Text("QQAPPID", Optional, Fixed, string.Empty, () => SdkSettings.QQAPPID, v => SdkSettings.QQAPPID = v ?? string.Empty).AsSecret(),
        ConfigKey.Text("QQAPPKey", Optional, Fixed, string.Empty, () => SdkSettings.QQAPPKey, v => SdkSettings.QQAPPKey = v ?? string.Empty).AsSecret(),
        ConfigKey.Text("WechatApiHost", Optional, Fixed, SdkSettings.DefaultWechatApiHost, () => SdkSettings.WechatApiHost, v => SdkSettings.WechatApiHost = v!).AsSetting(),
        ConfigKey.Text("QQApiHost", Optional, Fixed, SdkSettings.DefaultQQApiHost, () => SdkSettings.QQApiHost, v => SdkSettings.QQApiHost = v!).AsSetting(),
        ConfigKey.Text("QQRedirectHost", Optional, Fixed, string.Empty, () => SdkSettings.QQRedirectHost, v => SdkSettings.QQRedirectHost = v ?? string.Empty).AsSetting(),
        ConfigKey.Text("LogLevel", Optional, Fixed, "info", () => Engine.Logging.Log.DebugEnabled ? "debug" : "info", v => Engine.Logging.Log.DebugEnabled = string.Equals(v, "debug", StringComparison.OrdinalIgnoreCase)).AsSetting(),
        ConfigKey.Text("UpdateListPublicKey", Optional, Fixed, string.Empty, () => AppConst.UpdateListPublicKey, v => AppConst.UpdateListPublicKey = v ?? string.Empty).AsSetting(),
        ConfigKey.Text("GameTransport", Optional, Fixed, "tcp", () => GameChannelSettings.TransportText, v => GameChannelSettings.TransportText = v ?? "tcp").AsSetting(),
        ConfigKey.Text("GameServerPin", Optional, Fixed, string.Empty, () => GameChannelSettings.PinText, v => GameChannelSettings.PinText = v ?? string.Empty).AsSetting(),
        ConfigKey.Limit("NetworkQueueEvents", NetworkQueueSettings.DefaultMaxEvents, () => NetworkQueueSettings.MaxEvents, v => NetworkQueueSettings.MaxEvents = v),
        ConfigKey.Limit("NetworkQueueBytes", (int)NetworkQueueSettings.DefaultMaxBytes, () => (int)NetworkQueueSettings.MaxBytes, v => NetworkQueueSettings.MaxBytes = v),
        ConfigKey.Limit("NetworkEventsPerFrame", NetworkQueueSettings.DefaultEventsPerFrame, () => NetworkQueueSettings.EventsPerFrame, v => NetworkQueueSettings.EventsPerFrame = v),

        // bounds of what the update server's answers may cost: a body past its bound fails that request
        ConfigKey.Limit("MaxReleaseDescriptionBytes", 1 << 20, () => AppConst.MaxReleaseDescriptionBytes, v => AppConst.MaxReleaseDescriptionBytes = v),
        ConfigKey.Limit("MaxVersionNumBytes", 4096, () => AppConst.MaxVersionNumBytes, v => AppConst.MaxVersionNumBytes = v),
        ConfigKey.Limit("MaxVersionListBytes", 64 << 20, () => AppConst.MaxVersionListBytes, v => AppConst.MaxVersionListBytes = v),
        ConfigKey.Limit("MaxFetchBytes", 64 << 20, () => AppConst.MaxFetchBytes, v => AppConst.MaxFetchBytes = v),
        ConfigKey.Limit("MaxPackageBytes", int.MaxValue, () => AppConst.MaxPackageBytes, v => AppConst.MaxPackageBytes = v),
        ConfigKey.Text("ScriptErrorView", Optional, Fixed, ScriptErrorSettings.Developer, () => ScriptErrorSettings.View, v => ScriptErrorSettings.View = v ?? string.Empty).AsSetting(),

        // set by scripts or by the update server's reply only
        ConfigKey.Text("ApkName", None, Fixed, "/kestrelapp.apk", () => AppConst.ApkName, v => AppConst.ApkName = v ?? string.Empty),
        ConfigKey.Number("SocketPort", 0, () => AppConst.SocketPort, v => AppConst.SocketPort = v),
        ConfigKey.Text("SocketAddress", None, Fixed, string.Empty, () => AppConst.SocketAddress, v => AppConst.SocketAddress = v ?? string.Empty),
        ConfigKey.Flag("showAssertDialog", None, Fixed, defaultValue: false, () => AppConst.showAssertDialog, v => AppConst.showAssertDialog = v),
        ConfigKey.Text("clientIp", None, Fixed, null, () => AppConst.clientIp, v => AppConst.clientIp = v).FromReply("clientIp"),
        ConfigKey.Choice("UseDownloadType", DownloadType.NewDownload, () => AppConst.UseDownloadType, v => AppConst.UseDownloadType = v).FromReply("down_type"),
        ConfigKey.Number("dowloadRetryTimes", 2, () => AppConst.dowloadRetryTimes, v => AppConst.dowloadRetryTimes = v),
        ConfigKey.Number("downloadMergeFile", 1, () => AppConst.downloadMergeFile, v => AppConst.downloadMergeFile = v).FromReply("down_merge"),
        ConfigKey.Number("language", 10, () => AppConst.language, v => AppConst.language = v),
    };

    /// <summary>
    /// Must stay below All: static initializers run in textual order, so placed above it this would
    /// see a null list and ToDictionary would throw. Two rows with the same name also throw here,
    /// which surfaces as a TypeInitializationException on the first use of the class, so a new row
    /// needs a name of its own. The ordinal comparer makes lookups case-sensitive: Find("GM") gives
    /// the key while Find("gm") gives null. A null name is not treated as unknown; the dictionary
    /// throws ArgumentNullException for it.
    /// </summary>
    private static readonly Dictionary<string, ConfigKey> ByName = All.ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>The keys "config.txt" reads, in order.</summary>
    public static IEnumerable<ConfigKey> InFile => All.Where(k => k.File != None);

    /// <summary>The keys the encrypted override may change.</summary>
    public static IEnumerable<ConfigKey> Overridable => All.Where(k => k.Overridable);

    /// <summary>The keys scripts see as fields of <c>Kelvane.AppConst</c>.</summary>
    public static IEnumerable<ConfigKey> Scripted => All.Where(k => k.Scripted);

    /// <summary>The key of that name, or none.</summary>
    public static ConfigKey? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>Puts every key back to its default.</summary>
    public static void ResetAll()
    {
        // Walks the full table rather than one of the filtered views, so secrets, settings, byte
        // limits and the keys that only scripts or the server's reply set go back too. Keys are
        // reset one after another in row order with nothing caught or rolled back: if a setter
        // rejects its default, the exception leaves the loop with the earlier rows already reset
        // and the later ones still holding their old values.
        foreach (var key in All)
        {
            // The default passes through the same setter as a configured value, so it has to be
            // one the setter accepts and is converted on the way. For instance "legacy" goes
            // through ParseKeyExchangeMode and becomes KeyExchangeMode.Legacy, and "info" for
            // LogLevel is compared with "debug" and so turns DebugEnabled off. The null default of
            // clientIp is stored as null because its setter has no fallback, while setters written
            // with ?? string.Empty would turn a null into an empty string. Flags and numbers are
            // unboxed by an exact cast, such as the int 10 of language, which the typed factory
            // parameters guarantee.
            key.Reset();
        }
    }

    /// <summary>"legacy" (the default) or "sound"; the game server must use the same mode.</summary>
    private static KeyExchangeMode ParseKeyExchangeMode(string? text) => text switch
    {
        "legacy" => KeyExchangeMode.Legacy,
        "sound" => KeyExchangeMode.Sound,
        _ => throw new ArgumentException("KeyExchangeMode is \"legacy\" or \"sound\""),
    };
}
