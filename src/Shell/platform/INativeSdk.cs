namespace Kelvane;

/// <summary>
/// The native SDK behind <see cref="NativeBridge"/>: methods called by name with string or int arguments,
/// answering later through <see cref="INativeMessageSink.SendMessage"/> to the bridge's scene object.
/// </summary>
public interface INativeSdk
{
    /// <summary>
    /// Calls <paramref name="method"/> with string or int arguments; the result is the method's string, or
    /// none. <paramref name="kind"/> says what a method named by the scripts is for (a real SDK knows it by name).
    /// </summary>
    string? Call(string method, NativeCallKind kind, params object[] args);
}
