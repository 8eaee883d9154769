namespace Kelvane;

/// <summary>Where a native SDK sends its answers: string messages to a named scene object's method. Any thread.</summary>
public interface INativeMessageSink
{
    /// <summary>Delivers <paramref name="payload"/> to <paramref name="method"/> of the object <paramref name="objectName"/> on the main thread, after <paramref name="delaySeconds"/> of real time.</summary>
    void SendMessage(string objectName, string method, string payload, float delaySeconds = 0f);
}
