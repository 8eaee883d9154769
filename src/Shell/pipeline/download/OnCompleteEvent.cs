namespace Pelagix;

/// <summary>Every entry has ended; true when none failed.</summary>
public delegate void OnCompleteEvent(bool isSucces);
