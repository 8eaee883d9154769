namespace Pelagix.Download;

/// <summary>A request attempt failed for <paramref name="reason"/>.</summary>
public delegate void OnFailedEvent(Request request, string filePath, string reason, object? userData);
