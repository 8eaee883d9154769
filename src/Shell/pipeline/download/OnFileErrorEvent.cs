namespace Pelagix;

/// <summary>One download entry gave up.</summary>
public delegate void OnFileErrorEvent(string url, string fileName, string reason, Pelagix.Download.DownloadData data);
