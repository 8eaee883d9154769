using Engine.Core;

namespace Kelvane;

/// <summary>
/// The application's configuration: built-in defaults (listed with every key in <see cref="ConfigKeys"/>), overridden by "config.txt", by the
/// encrypted preference override, by fields of the update server's reply and by script writes, in
/// that order. It is the one place configuration lives; nothing else keeps a copy. Scripts read and
/// write the fields under the same names (the constants read-only).
/// </summary>
public static class AppConst
{
    static AppConst() => ResetToDefaults();

    /// <summary>The update server address used when nothing else is configured.</summary>
    public const string DefaultUpdateUrl = "http://127.0.0.1/game_manager/GMServlet";

    /// <summary>The game server address used when nothing else is configured.</summary>
    public const string DefaultGameIp = "127.0.0.1";

    /// <summary>The game server port of the shipped configuration when it names no server of its own.</summary>
    public const string DefaultGamePort = "8888";

    // ---- settable fields, in declaration order; the static constructor gives them their defaults ----

    /// <summary>True: content comes from the writable data folder and bundles; false: straight from the shipped folder.</summary>
    public static bool UpdateMode;

    public static bool UpdateCheck;

    public static bool LuaBundleMode;

    public static bool Visitor;

    public static bool GM;

    public static bool isReleaseEnvironment;

    public static string ExcuteEnvironment = string.Empty;

    /// <summary>"PROD" silences the development log.</summary>
    public static string Environment = string.Empty;

    public static string VersionFlag = string.Empty;

    /// <summary>One or more update URLs separated by '|'.</summary>
    public static string UpdateUrl = string.Empty;

    public static string CheckStopServerUrl = string.Empty;

    public static string ApkName = string.Empty;

    public static bool EnableInstallApk;

    public static string Channel = string.Empty;

    public static string UpdateChannel = string.Empty;

    /// <summary>Its first four characters select the desktop rules ("PXPC").</summary>
    public static string ChannelCode = string.Empty;

    public static string GameIp = string.Empty;

    public static string GamePort = string.Empty;

    public static string WebIp = string.Empty;

    public static string WebPort = string.Empty;

    public static string Version = string.Empty;

    public static int SocketPort;

    public static string SocketAddress = string.Empty;

    public static bool showAssertDialog;

    public static bool isDotBeforeLogin;

    public static bool isGameDotEnable;

    public static string? clientIp;

    public static DownloadType UseDownloadType;

    public static int dowloadRetryTimes;

    /// <summary>1 merges neighbouring byte ranges into one request.</summary>
    public static int downloadMergeFile;

    public static string ReferenceChannel = string.Empty;

    public static int language;

    /// <summary>
    /// PEM public key (P-256) the published version lists must be signed with; empty (the default) checks no
    /// signature. A deployment setting of "config.txt" (key "UpdateListPublicKey"): neither the stored
    /// override nor the scripts can change it. A value that is not such a key is refused.
    /// </summary>
    public static string UpdateListPublicKey
    {
        get => s_updateListPublicKey;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > 0 && !VersionListSignature.IsValidPublicKey(value))
            {
                throw new ArgumentException("UpdateListPublicKey is not a P-256 public key in PEM form", nameof(value));
            }
            s_updateListPublicKey = value;
        }
    }

    private static string s_updateListPublicKey = string.Empty;

    /// <summary>Most bytes of the release description (key "MaxReleaseDescriptionBytes").</summary>
    public static int MaxReleaseDescriptionBytes
    {
        get => s_maxReleaseDescriptionBytes;
        set => s_maxReleaseDescriptionBytes = Bound(value, "MaxReleaseDescriptionBytes");
    }

    /// <summary>Most bytes of the list stamp "version_num.txt" (key "MaxVersionNumBytes").</summary>
    public static int MaxVersionNumBytes
    {
        get => s_maxVersionNumBytes;
        set => s_maxVersionNumBytes = Bound(value, "MaxVersionNumBytes");
    }

    /// <summary>Most bytes of the version list "version.txt" (key "MaxVersionListBytes").</summary>
    public static int MaxVersionListBytes
    {
        get => s_maxVersionListBytes;
        set => s_maxVersionListBytes = Bound(value, "MaxVersionListBytes");
    }

    /// <summary>Most bytes of a fetch into memory the scripts start (key "MaxFetchBytes").</summary>
    public static int MaxFetchBytes
    {
        get => s_maxFetchBytes;
        set => s_maxFetchBytes = Bound(value, "MaxFetchBytes");
    }

    /// <summary>Most bytes of the application package the in-app installer downloads (key "MaxPackageBytes").</summary>
    public static int MaxPackageBytes
    {
        get => s_maxPackageBytes;
        set => s_maxPackageBytes = Bound(value, "MaxPackageBytes");
    }

    private static int s_maxPackageBytes = int.MaxValue;
    private static int s_maxReleaseDescriptionBytes = 1 << 20;
    private static int s_maxVersionNumBytes = 4096;
    private static int s_maxVersionListBytes = 64 << 20;
    private static int s_maxFetchBytes = 64 << 20;

    private static int Bound(int value, string name) =>
        value >= 1 ? value : throw new ArgumentOutOfRangeException(name, value, name + " is a number of bytes of at least 1");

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
        foreach (var key in ConfigKeys.All)
        {
            if (key.Scripted)
            {
                key.Reset();
            }
        }
        s_updateListPublicKey = string.Empty;
    }
}
