namespace Pelagix.Download;

/// <summary>A request delivered its body.</summary>
public delegate void OnSuccessEvent(Request request, string filePath, byte[] buff, object? userData);
