namespace DevServer;

/// <summary>The maintenance notice the stop-server request is answered with while the server "is stopped".</summary>
public sealed record StopNotice(string Title, string Content);
