namespace Engine.Application;

/// <summary>Where the application's folders are and which platform it plays.</summary>
public sealed class ApplicationOptions
{
    /// <summary>The application home; persistent data lives below it. Default: a folder under the user's local data.</summary>
    public string? HomeDirectory { get; set; }

    /// <summary>The read-only content shipped beside the executable. Default: "StreamingAssets" beside the executable.</summary>
    public string? StreamingAssetsPath { get; set; }

    /// <summary>The application's own data folder. Default: the executable's folder.</summary>
    public string? DataPath { get; set; }

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxPlayer;

    /// <summary>Overrides the system language name ("Chinese", "English", ...).</summary>
    public string? SystemLanguage { get; set; }

    /// <summary>Overrides reachability (tests).</summary>
    public NetworkReachability? Reachability { get; set; }

    /// <summary>Company and product name, used for the default home folder.</summary>
    public string ProductName { get; set; } = "FishClient";

    public string Version { get; set; } = "1.0.0";

    /// <summary>Command used to open URLs; default "xdg-open".</summary>
    public string UrlOpener { get; set; } = "xdg-open";
}
