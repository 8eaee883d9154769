using System.Runtime.CompilerServices;

namespace Kelvane;

/// <summary>
/// "DispatchMessage": hands a network event to the script function <c>Network.OnSocket</c> with its
/// code and buffer. The body is the pair (code, buffer or none), as a <c>KeyValuePair&lt;int, object?&gt;</c>
/// or a value tuple. The function is looked up once per message and released after the call; a missing
/// function is one line in the log.
/// </summary>
public class SocketCommand : ControllerCommand
{
    public const string OnSocketFunction = "Network.OnSocket";

    public override void Execute(IMessage message)
    {
        if (!TryGetEvent(message.Body, out int code, out object? buffer))
        {
            return;
        }
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);
        using var onSocket = lua?.GetFunction(OnSocketFunction);
        onSocket?.Call(code, buffer);
    }

    private static bool TryGetEvent(object? body, out int code, out object? buffer)
    {
        switch (body)
        {
            case KeyValuePair<int, object?> pair:
                (code, buffer) = (pair.Key, pair.Value);
                return true;
            case ITuple { Length: 2 } tuple when tuple[0] is int c:
                (code, buffer) = (c, tuple[1]);
                return true;
            default:
                (code, buffer) = (0, null);
                return false;
        }
    }
}
