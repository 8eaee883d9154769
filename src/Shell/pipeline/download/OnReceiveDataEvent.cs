namespace Pelagix.Download;

/// <summary>A request received <paramref name="size"/> more bytes.</summary>
public delegate void OnReceiveDataEvent(Request request, string filePath, int size, object? userData);
