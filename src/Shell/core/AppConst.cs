using Engine.Core;

namespace Kelvane;

/// <summary>
/// The application's configuration: built-in defaults here, overridden by "config.txt", by the
/// encrypted preference override, by fields of the update server's reply and by script writes, in
/// that order. It is the one place configuration lives; nothing else keeps a copy. Scripts read and
/// write the fields under the same names (the constants read-only).
/// </summary>
public static class AppConst
{
    /// <summary>The update server address used when nothing else is configured.</summary>
    public const string DefaultUpdateUrl = "http://127.0.0.1/game_manager/GMServlet";

    /// <summary>The game server address used when nothing else is configured.</summary>
    public const string DefaultGameIp = "127.0.0.1";

    // ---- settable fields, in declaration order ----

    /// <summary>True: content comes from the writable data folder and bundles; false: straight from the shipped folder.</summary>
    public static bool UpdateMode = true;

    public static bool UpdateCheck = true;

    public static bool LuaBundleMode = true;

    public static bool Visitor = false;

    public static bool GM = false;

    public static bool isReleaseEnvironment = false;

    public static string ExcuteEnvironment = "DEFAULT";

    /// <summary>"PROD" silences the development log.</summary>
    public static string Environment = "PROD";

    public static string VersionFlag = "TEST";

    /// <summary>One or more update URLs separated by '|'.</summary>
    public static string UpdateUrl = DefaultUpdateUrl;

    public static string CheckStopServerUrl = DefaultUpdateUrl;

    public static string ApkName = "/kestrelapp.apk";

    public static bool EnableInstallApk = false;

    public static string Channel = "Default";

    public static string UpdateChannel = string.Empty;

    /// <summary>Its first four characters select the desktop rules ("PXPC").</summary>
    public static string ChannelCode = "PX0SN10000";

    public static string GameIp = DefaultGameIp;

    public static string GamePort = "8888";

    public static string WebIp = "127.0.0.1";

    public static string WebPort = "80";

    public static string Version = "1.0.5.1201";

    public static int SocketPort = 0;

    public static string SocketAddress = string.Empty;

    public static bool showAssertDialog = false;

    public static bool isDotBeforeLogin = true;

    public static bool isGameDotEnable = false;

    public static string? clientIp = null;

    public static DownloadType UseDownloadType = DownloadType.NewDownload;

    public static int dowloadRetryTimes = 2;

    /// <summary>1 merges neighbouring byte ranges into one request.</summary>
    public static int downloadMergeFile = 1;

    public static string ReferenceChannel = string.Empty;

    public static int language = 10;

    /// <summary>
    /// PEM public key (P-256) the published version lists must be signed with; empty (the default) checks no
    /// signature. Set only from "config.txt" (key "UpdateListPublicKey"): neither the stored override nor
    /// the scripts can change it.
    /// </summary>
    public static string UpdateListPublicKey { get; set; } = string.Empty;

    // ---- constants ----

    public const string BundleDataName = "res_bundle_data.dat";

    public const bool LuaByteMode = false;

    public const int TimerInterval = 1;

    /// <summary>Only its byte length matters: the length of the prefix before every bundle file.</summary>
    public const string binKey = "QuillMarshes";

    public const string EncryptExtName = ".bytes";

    public const string AppName = "Pelagix";

    public const string LuaTempDir = "Lua/";

    public const string AssetDir = "StreamingAssets";

    public const string ZipDirName = "Zips";

    public const string ResRootDir = "exportRes/hotres1";

    public const string HotresVersion = "version.txt";

    public const string HotresRemoteVersion = "version_remote.txt";

    public const string InitFile = "init.txt";

    public const string InitLuaBundle = "lua";

    public const string LuaBundleFile = "luabundle.txt";

    public const string MemoryBundleFile = "menory.txt";

    public const string HotresVersionNum = "version_num.txt";

    // ---- derived values ----

    /// <summary><see cref="Version"/> and <see cref="VersionFlag"/> joined by an underscore.</summary>
    public static string AppVersion => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", Version, VersionFlag);

    /// <summary>The application's data path + "/Pelagix".</summary>
    public static string FrameworkRoot => (Runtime.Current?.Application.DataPath ?? AppContext.BaseDirectory.TrimEnd('/')) + "/" + AppName;

    /// <summary>Puts every settable field back to its built-in default (a fresh start, and tests).</summary>
    public static void ResetToDefaults()
    {
        UpdateMode = true;
        UpdateCheck = true;
        LuaBundleMode = true;
        Visitor = false;
        GM = false;
        isReleaseEnvironment = false;
        ExcuteEnvironment = "DEFAULT";
        Environment = "PROD";
        VersionFlag = "TEST";
        UpdateUrl = DefaultUpdateUrl;
        CheckStopServerUrl = DefaultUpdateUrl;
        ApkName = "/kestrelapp.apk";
        EnableInstallApk = false;
        Channel = "Default";
        UpdateChannel = string.Empty;
        ChannelCode = "PX0SN10000";
        GameIp = DefaultGameIp;
        GamePort = "8888";
        WebIp = "127.0.0.1";
        WebPort = "80";
        Version = "1.0.5.1201";
        SocketPort = 0;
        SocketAddress = string.Empty;
        showAssertDialog = false;
        isDotBeforeLogin = true;
        isGameDotEnable = false;
        clientIp = null;
        UseDownloadType = DownloadType.NewDownload;
        dowloadRetryTimes = 2;
        downloadMergeFile = 1;
        ReferenceChannel = string.Empty;
        language = 10;
        UpdateListPublicKey = string.Empty;
    }
}
