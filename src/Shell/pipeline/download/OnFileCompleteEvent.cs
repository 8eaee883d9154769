namespace Pelagix;

/// <summary>One download entry finished and verified.</summary>
public delegate void OnFileCompleteEvent(string fileName, byte[] buff, Pelagix.Download.DownloadData data);
