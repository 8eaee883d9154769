namespace Pelagix;

/// <summary>Total bytes received so far.</summary>
public delegate void OnProgressEvent(int size);
