namespace Kelvane;

/// <summary>
/// One transport event on its way to the scripts: the event code (<see cref="Protocal"/>) and, for a
/// received frame, the buffer over its payload. The body of the "DispatchMessage" message.
/// </summary>
public sealed class SocketEvent
{
    public SocketEvent(int code, ByteBuffer? buffer)
    {
        Code = code;
        Buffer = buffer;
        Size = buffer?.buffLen ?? 0;
    }

    public int Code { get; }

    public ByteBuffer? Buffer { get; }

    /// <summary>The payload's size in bytes when queued (0 without a buffer): what the event holds in the queue.</summary>
    public int Size { get; }

    public override string ToString() => "SocketEvent(" + Code + (Buffer is null ? ")" : ", " + Buffer.buffLen + " bytes)");
}
