namespace Pelagix.Download;

/// <summary>The state of a download entry; anything but SUCCESS or FAILED after an attempt means "try again".</summary>
public enum DownloadStatus
{
    NONE = 0,
    DOWNLOADING = 1,
    SUCCESS = 2,
    FAILED = 3,
}
