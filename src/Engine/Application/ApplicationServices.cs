using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using Engine.Core;
using Engine.Logging;

namespace Engine.Application;

/// <summary>
/// The application's folders, platform and device facts, frame rate, quit and URL opening.
/// All folders are rooted in one application home so several clients and tests run side by side.
/// </summary>
public sealed class ApplicationServices
{
    private readonly Runtime _runtime;
    private readonly ApplicationOptions _options;
    private string? _deviceId;

    internal ApplicationServices(Runtime runtime, ApplicationOptions options)
    {
        _runtime = runtime;
        _options = options;
        string exeDir = AppContext.BaseDirectory;
        HomeDirectory = HomeDirectoryFor(options);
        // the home is the persistent-data folder itself: logs, preferences and downloads live at its top
        PersistentDataPath = HomeDirectory;
        StreamingAssetsPath = Path.GetFullPath(options.StreamingAssetsPath ?? Path.Combine(exeDir, "StreamingAssets"));
        DataPath = Path.GetFullPath(options.DataPath ?? exeDir).TrimEnd('/');
        TemporaryCachePath = Path.Combine(HomeDirectory, "cache");
        Directory.CreateDirectory(PersistentDataPath);
        Platform = options.Platform;
    }

    public string HomeDirectory { get; }

    /// <summary>The application home the options lead to: the given folder, or one under the user's local data.</summary>
    public static string HomeDirectoryFor(ApplicationOptions options) => Path.GetFullPath(options.HomeDirectory ?? Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        options.ProductName));

    /// <summary>The writable folder that survives runs.</summary>
    public string PersistentDataPath { get; }

    /// <summary>Read-only content shipped with the application.</summary>
    public string StreamingAssetsPath { get; }

    public string DataPath { get; }

    public string TemporaryCachePath { get; }

    public RuntimePlatform Platform { get; set; }

    public bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public bool IsEditor => Platform is RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor;

    public string ProductName => _options.ProductName;

    public string Version => _options.Version;

    /// <summary>Language name of the system, as "Chinese", "ChineseSimplified", "English", ...</summary>
    public string SystemLanguage => _options.SystemLanguage ?? LanguageOf(CultureInfo.CurrentUICulture);

    public NetworkReachability InternetReachability
    {
        get
        {
            if (_options.Reachability is { } forced)
            {
                return forced;
            }
            try
            {
                return NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    public string DeviceModel
    {
        get
        {
            try
            {
                const string dmi = "/sys/devices/virtual/dmi/id/product_name";
                if (File.Exists(dmi))
                {
                    string model = File.ReadAllText(dmi).Trim();
                    if (model.Length > 0)
                    {
                        return model;
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // fall through to the generic name
            }
            return Environment.OSVersion.Platform + " PC";
        }
    }

    public string DeviceName => Environment.MachineName;

    /// <summary>The clipboard: the system's through the window backend, otherwise one kept in memory.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>A stable identifier of this installation: made once at random and kept in the application home.</summary>
    public string DeviceUniqueIdentifier
    {
        get
        {
            if (_deviceId is not null)
            {
                return _deviceId;
            }
            string file = Path.Combine(HomeDirectory, "device-id");
            try
            {
                if (File.Exists(file))
                {
                    string kept = File.ReadAllText(file).Trim();
                    if (kept.Length == 32)
                    {
                        return _deviceId = kept;
                    }
                }
                string made = Guid.NewGuid().ToString("N");
                File.WriteAllText(file, made);
                return _deviceId = made;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"application: cannot keep the device id: {ex.Message}");
                return _deviceId = Guid.NewGuid().ToString("N");
            }
        }
    }

    /// <summary>Battery level 0 to 1; -1 when unknown (desktops).</summary>
    public float BatteryLevel => -1f;

    public int ScreenWidth => _runtime.Presentation.ScreenWidth;

    public int ScreenHeight => _runtime.Presentation.ScreenHeight;

    /// <summary>Frames per second the loop aims at; -1 runs unpaced. 60 until something sets it.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            TargetFrameRateSet = true;
        }
    }

    private int _targetFrameRate = 60;

    /// <summary>
    /// Whether <see cref="TargetFrameRate"/> was set (by the game, normally at the end of its start); until then
    /// the rate is the engine's default.
    /// </summary>
    public bool TargetFrameRateSet { get; private set; }

    /// <summary>Seconds of idleness before the screen sleeps; -1 never.</summary>
    public int SleepTimeout { get; set; } = -2;

    public bool IsFocused { get; internal set; } = true;

    public bool IsQuitting { get; internal set; }

    /// <summary>
    /// Asks the loop to end after the current frame; components get their quit call-back. After a
    /// <see cref="Fail"/> the run keeps its failure's exit code.
    /// </summary>
    public void Quit(int exitCode = 0)
    {
        if (FatalError is null || exitCode != 0)
        {
            ExitCode = exitCode;
        }
        IsQuitting = true;
    }

    public int ExitCode { get; private set; }

    /// <summary>Why the run cannot do its work (set by <see cref="Fail"/>), or none.</summary>
    public string? FatalError { get; private set; }

    /// <summary>
    /// Records a failure the run cannot recover from: the loop goes on (a dialog may tell the user) but
    /// the run ends with a non-zero exit code however it ends. The first reason is kept.
    /// </summary>
    public void Fail(string reason, int exitCode = 1)
    {
        FatalError ??= reason;
        ExitCode = exitCode != 0 ? exitCode : 1;
    }

    /// <summary>Opens a URL with the desktop's opener. The URL is passed as one argument, never through a shell.</summary>
    public bool OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo(_options.UrlOpener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"application: cannot open {url}: {ex.Message}");
            return false;
        }
    }

    private static string LanguageOf(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "zh" => culture.Name.Contains("Hant", StringComparison.Ordinal) || culture.Name is "zh-TW" or "zh-HK"
            ? "ChineseTraditional" : "ChineseSimplified",
        "en" => "English",
        "ja" => "Japanese",
        "ko" => "Korean",
        "fr" => "French",
        "de" => "German",
        "es" => "Spanish",
        "ru" => "Russian",
        "pt" => "Portuguese",
        "it" => "Italian",
        "iv" => "English",
        _ => "Unknown",
    };
}
