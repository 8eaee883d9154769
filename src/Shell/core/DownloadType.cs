namespace Kelvane;

/// <summary>How a hot update downloads its archives; the update server's "down_type" picks one.</summary>
public enum DownloadType
{
    /// <summary>Byte ranges of the packed file through the download engine.</summary>
    NewDownload = 1,

    /// <summary>One engine web request per archive.</summary>
    EngineDownload = 2,

    /// <summary>Multi-part HTTP client download per archive.</summary>
    HttpClientDownload = 3,
}
