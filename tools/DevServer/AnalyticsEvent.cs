namespace DevServer;

/// <summary>One analytics post the sink received: its form fields "cmd" and "param", and when it came.</summary>
public sealed record AnalyticsEvent(string Cmd, string Param, DateTimeOffset Received);
