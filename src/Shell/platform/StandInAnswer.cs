namespace Kelvane;

/// <summary>One answer of the stand-in file: how the call ends, after how many seconds, and the text to send instead of the default.</summary>
public readonly record struct StandInAnswer(StandInOutcome Outcome, float Delay, string? Payload);
